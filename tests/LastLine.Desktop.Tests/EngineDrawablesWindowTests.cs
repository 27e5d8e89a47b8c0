using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Desktop;
using LastLine.Engine.Effects;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The engine's animated drawables in a real window: two soldiers made of red, green and blue pictures (the
/// right one flipped and flashing white), a burst of yellow sparks, a cyan trail behind a moving node and a
/// gold floating number. The screenshot is kept as artifacts/window-engine-drawables.png.
/// </summary>
public sealed class EngineDrawablesWindowTests
{
    private const string SkeletonJson = """
    {
      "bones": [ { "name": "root" }, { "name": "hip", "parent": "root", "y": 0.9 }, { "name": "arm", "parent": "hip", "x": 0.1, "y": 0.5 } ],
      "slots": [ { "name": "body", "bone": "hip", "attachment": "body" }, { "name": "arm", "bone": "arm", "attachment": "arm" } ],
      "skins": { "default": {
        "body": { "body": { "region": "body" } },
        "arm": { "arm": { "region": "arm" }, "gun": { "region": "gun" } } } },
      "animations": { "aim": { "slots": { "arm": { "attachment": [ { "time": 0, "name": "arm" } ] } } } }
    }
    """;

    private static Texture Atlas()
    {
        const int w = 128, h = 64;
        var px = new byte[w * h * 4];
        void Fill(int x0, int y0, int x1, int y1, byte r, byte g, byte b)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * w + x) * 4;
                    px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                }
        }
        Fill(0, 0, 40, 60, 220, 30, 30);  // body: red
        Fill(40, 0, 90, 12, 30, 200, 30); // arm: green, pointing right from its pivot
        Fill(90, 0, 110, 12, 30, 30, 220);
        return new Texture("soldier atlas", w, h) { Pixels = px };
    }

    private sealed class Mover : Component
    {
        private int _frames;
        protected override void OnFrame()
        {
            Node.LocalPosition = new Vector3(-4 + 0.12f * _frames, -4, 0);
            if (++_frames == 40) Runtime.Current.App.Quit();
        }
    }

    [SkippableFact]
    public void Skeletons_sparks_trails_and_numbers_show_in_the_window()
    {
        using var display = VirtualDisplay.Open(out var reason);
        if (display is null)
        {
            if (DisplayNeeds.UnderCi) Assert.Fail(reason + " Under CI the window tests must run.");
            Skip.If(true, reason);
        }
        var atlas = Atlas();
        var regions = new Dictionary<string, Sprite>
        {
            ["body"] = new("body", atlas, new RectF(0, 0, 40, 60), new Vector2(0.5f, 0.5f), 100),
            ["arm"] = new("arm", atlas, new RectF(40, 0, 50, 12), new Vector2(0, 0.5f), 100),
            ["gun"] = new("gun", atlas, new RectF(90, 0, 20, 12), new Vector2(0, 0.5f), 100),
        };
        var data = SkeletonLoader.Load(SkeletonJson, n => regions.GetValueOrDefault(n), "window soldier")!;
        Assert.NotNull(data);

        var runtime = new Runtime();
        runtime.Scenes.Register("Drawables", scene =>
        {
            scene.CreateNode("Camera").AddComponent<Camera>().Background = Color.FromBytes(40, 40, 48);
            foreach (var (name, x, flashed) in new[] { ("left", -2.5f, false), ("right", 2.5f, true) })
            {
                var n = scene.CreateNode(name);
                n.LocalPosition = new Vector3(x, 0, 0);
                n.LocalScale = new Vector3(3, 3, 1);
                var view = n.AddComponent<SkeletonAnimator>();
                view.Data = data;
                view.SortingLayer = "AI";
                view.FlipX = flashed;
                view.SetClip(0, "aim", true);
                if (flashed) { view.FillColor = Color.White; view.FillPhase = 1; }
            }
            var sparks = scene.CreateNode("sparks");
            sparks.LocalPosition = new Vector3(0, 5, 0);
            var e = sparks.AddComponent<ParticleEmitter>();
            e.BurstCount = 40; e.LifeMin = e.LifeMax = 10; e.SpeedMin = 0.5f; e.SpeedMax = 1.5f; e.Drag = 1;
            e.SizeMin = e.SizeMax = 0.25f; e.StartColor = e.EndColor = Color.FromBytes(250, 230, 40);

            var bullet = scene.CreateNode("bullet");
            var trail = bullet.AddComponent<Trail>();
            trail.Time = 2; trail.StartWidth = trail.EndWidth = 0.3f;
            trail.StartColor = trail.EndColor = Color.FromBytes(40, 230, 230);
            bullet.AddComponent<Mover>();

            var texts = scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
            texts.HoldTime = 10;
            texts.Show(new FloatingTextRequest { Position = new Vector2(0, -7), Text = "999", Size = 240, RiseSpeed = 0, Color = Color.FromBytes(0xFC, 0xD0, 0x6B) });
        });
        runtime.Scenes.Load("Drawables");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-engine-drawables.png");
        File.Delete(shot);
        using (var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Frames = 200, // a backstop: the mover quits at 40
            ScreenshotPath = shot,
            FontFiles = DesktopHostOptions.BundledFonts(RepoPaths.Assets),
        }))
        {
            host.Run();
        }
        var pic = Picture.Load(shot);
        var box = Letterbox.Fit(pic.Width, pic.Height);
        var camera = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(540, 960);
        int CountAround(Vector2 world, float halfW, float halfH, Func<(byte R, byte G, byte B), bool> test)
        {
            var a = box.ToWindow(Vector2.Transform(world + new Vector2(-halfW, halfH), camera));
            var b = box.ToWindow(Vector2.Transform(world + new Vector2(halfW, -halfH), camera));
            return pic.Count((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, test);
        }
        static bool Red((byte R, byte G, byte B) c) => c.R > 180 && c.G < 80 && c.B < 80;
        static bool Green((byte R, byte G, byte B) c) => c.G > 160 && c.R < 80 && c.B < 80;
        static bool White((byte R, byte G, byte B) c) => c.R > 220 && c.G > 220 && c.B > 220;
        static bool Yellow((byte R, byte G, byte B) c) => c.R > 200 && c.G > 190 && c.B < 90;
        static bool Cyan((byte R, byte G, byte B) c) => c.G > 190 && c.B > 190 && c.R < 90;
        static bool Gold((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 140;

        // the left soldier: a red body 1.2 × 1.8 around (−2.5, 2.7), its green arm reaching right of it
        Assert.True(CountAround(new Vector2(-2.5f, 2.7f), 0.5f, 0.8f, Red) > 600, "no red body on the left");
        Assert.True(CountAround(new Vector2(-1.1f, 4.2f), 0.7f, 0.12f, Green) > 60, "no arm to the right of the left soldier");
        // the right soldier flashes white and, flipped, reaches left
        Assert.Equal(0, CountAround(new Vector2(2.5f, 2.7f), 0.6f, 0.9f, Red));
        Assert.True(CountAround(new Vector2(2.5f, 2.7f), 0.5f, 0.8f, White) > 600, "the flashed soldier is not white");
        Assert.True(CountAround(new Vector2(1.1f, 4.2f), 0.7f, 0.12f, White) > 60, "the flipped arm does not reach left");
        Assert.Equal(0, CountAround(new Vector2(3.9f, 4.2f), 0.7f, 0.12f, White));
        // sparks around their emitter, the trail along the bullet's path, the number at the bottom
        Assert.True(CountAround(new Vector2(0, 5), 2.5f, 2.5f, Yellow) > 200, "no sparks");
        Assert.True(CountAround(new Vector2(-1.7f, -4), 2f, 0.3f, Cyan) > 300, "no trail");
        Assert.True(CountAround(new Vector2(0, -7), 2f, 1f, Gold) > 300, "no floating number");
    }
}

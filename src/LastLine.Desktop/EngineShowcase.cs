/*
 * Builds a small scene wholly from data in code, so that a screenshot can be checked by the colour
 * and place of its shapes. Configure paints the atlas, cuts sprites from it, loads the skeleton
 * with them, and registers a scene builder before loading that scene by name. Build then places
 * the camera, soldiers, sparks, trail and number, with settings that keep them steady; Mover is
 * the one part here that runs code per frame.
 */
using System.Numerics;
using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Effects;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Desktop;

/// <summary>
/// A check scene of the engine's animated drawables, shown instead of the game with the hidden option
/// <c>--test-scene engine-drawables</c>: two soldiers made of red, green and blue pictures (the right one flipped
/// and flashing white), a burst of yellow sparks, a cyan trail behind a moving node and a gold floating number.
/// The window tests read its screenshot; it needs no asset.
/// </summary>
public static class EngineShowcase
{
    public const string Name = "engine-drawables";

    /// <summary>
    /// The region names must match the keys of the dictionary in Configure, and "aim" must match
    /// the clip name set in Build.
    /// </summary>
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

    public static void Configure(Runtime runtime)
    {
        var atlas = Atlas();
        // These rectangles are x, y, width and height, while Fill in Atlas takes corners, so the
        // two must be changed together: the arm's 40 + 50 gives Fill's right edge of 90. The arm
        // and gun pivot at their left edge, the body at its centre.
        var regions = new Dictionary<string, Sprite>
        {
            ["body"] = new("body", atlas, new RectF(0, 0, 40, 60), new Vector2(0.5f, 0.5f), 100),
            ["arm"] = new("arm", atlas, new RectF(40, 0, 50, 12), new Vector2(0, 0.5f), 100),
            ["gun"] = new("gun", atlas, new RectF(90, 0, 20, 12), new Vector2(0, 0.5f), 100),
        };
        // A region name without a sprite resolves to null. If the load gives no skeleton, the
        // throw comes before the scene is registered.
        var data = SkeletonLoader.Load(SkeletonJson, n => regions.GetValueOrDefault(n), "engine showcase soldier")
            ?? throw new InvalidOperationException("the showcase skeleton did not load");
        // The builder captures the loaded data, so both soldiers share one SkeletonData.
        runtime.Scenes.Register(Name, scene => Build(scene, data));
        runtime.Scenes.Load(Name);
    }

    private static void Build(Scene scene, SkeletonData data)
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
            // The fill is set once and not changed again here, so the white does not depend on
            // when the picture is taken.
            if (flashed) { view.FillColor = Color.White; view.FillPhase = 1; }
        }

        var sparks = scene.CreateNode("sparks");
        sparks.LocalPosition = new Vector3(0, 5, 0);
        var e = sparks.AddComponent<ParticleEmitter>();
        // Equal minimum and maximum fix the lifetime and size, and equal colours avoid a fade;
        // only the speed is given a range, which spreads the burst.
        e.BurstCount = 40; e.LifeMin = e.LifeMax = 10; e.SpeedMin = 0.5f; e.SpeedMax = 1.5f; e.Drag = 1;
        e.SizeMin = e.SizeMax = 0.25f; e.StartColor = e.EndColor = Color.FromBytes(250, 230, 40);

        var bullet = scene.CreateNode("bullet");
        var trail = bullet.AddComponent<Trail>();
        trail.Time = 2; trail.StartWidth = trail.EndWidth = 0.3f;
        trail.StartColor = trail.EndColor = Color.FromBytes(40, 230, 230);
        bullet.AddComponent<Mover>();

        var texts = scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
        // The long hold and zero rise speed keep the number in place for the screenshot.
        texts.HoldTime = 1000;
        texts.Show(new FloatingTextRequest { Position = new Vector2(0, -7), Text = "999", Size = 240, RiseSpeed = 0, Color = Color.FromBytes(0xFC, 0xD0, 0x6B) });
    }

    private static Texture Atlas()
    {
        const int w = 128, h = 64;
        var px = new byte[w * h * 4];
        // The right and bottom edges are exclusive. Bounds are not checked, so a rectangle must
        // stay within 128 by 64: too wide would spill into the next row, too tall would run off
        // the array.
        void Fill(int x0, int y0, int x1, int y1, byte r, byte g, byte b)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    // Rows follow one another at four bytes a pixel, so x 40, y 1 starts at (128 +
                    // 40) * 4 = 672. Pixels left unpainted keep alpha 0.
                    int i = (y * w + x) * 4;
                    px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                }
        }
        Fill(0, 0, 40, 60, 220, 30, 30);  // body: red
        Fill(40, 0, 90, 12, 30, 200, 30); // arm: green, pointing right from its pivot
        Fill(90, 0, 110, 12, 30, 30, 220);
        return new Texture("showcase atlas", w, h) { Pixels = px };
    }

    /// <summary>Carries the trail from left to right at 0.12 units a frame, then holds it.</summary>
    private sealed class Mover : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            // Position comes from the frame count, not from elapsed time, so a given frame shows
            // the same place at any drawing speed. The first frame gives x = -3.88, and the
            // fortieth gives -4 + 4.8 = 0.8, where it stays.
            if (_frames < 40) _frames++;
            Node.LocalPosition = new Vector3(-4 + 0.12f * _frames, -4, 0);
        }
    }
}

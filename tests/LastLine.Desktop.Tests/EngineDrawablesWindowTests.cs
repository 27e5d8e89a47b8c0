using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The engine's animated drawables in a real window: the executable shows its check scene
/// (<c>--test-scene engine-drawables</c>: two skeleton soldiers of red, green and blue pictures, the right one
/// flipped and flashing white, a burst of yellow sparks, a cyan trail, a gold floating number). The screenshot
/// is kept as artifacts/window-engine-drawables.png. It runs in its own process: the window library supports
/// one window per process.
/// </summary>
public sealed class EngineDrawablesWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void Skeletons_sparks_trails_and_numbers_show_in_the_window()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-engine-drawables.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "engine-drawables", "--frames", "45", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);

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

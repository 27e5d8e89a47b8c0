using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The flying kinds, the flying boss and the drone in the real window (<c>--test-scene battle-fly</c>) over a stand-in
/// hero. The screenshot is kept as artifacts/window-battle-fly.png.
/// </summary>
public sealed class FlyWindowTests
{
    private const float Ground = -3.83f;

    [SkippableFact]
    public void FliersHoverOverTheHeroUnderTheirBarsWithTheirAimedShotsOnTheWay()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-battle-fly.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "battle-fly", "--frames", "160", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, result.ToString());
        var pic = Picture.Load(shot);
        Assert.Equal(0, pic.Count(0, 0, pic.Width, pic.Height, c => c.R > 240 && c.G < 20 && c.B > 240));

        // the fliers hover at 0.9 (well above the hero), the ground under them is clear of them
        static bool Ink((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 70;
        var (ax0, ay0, ax1, ay1) = Window(pic, -4.5f, 0f, 5.4f, 2.2f);
        Assert.True(pic.Count(ax0, ay0, ax1, ay1, Ink) > 600, "no fliers in the air");
        // head bars above them
        static bool HpRed((byte R, byte G, byte B) c) => c.R > 170 && c.G < 90 && c.B < 90;
        var (hx0, hy0, hx1, hy1) = Window(pic, -4.5f, 2.4f, 5.4f, 4.0f);
        Assert.True(pic.Count(hx0, hy0, hx1, hy1, HpRed) > 60, "no head bars over the fliers");
        // the purple aimed shots between the fliers and the hero
        static bool Orb((byte R, byte G, byte B) c) => c.R > 150 && c.G < 110 && c.B > 180;
        var (sx0, sy0, sx1, sy1) = Window(pic, -4.5f, Ground + 1.5f, 5.4f, 0.9f);
        Assert.True(pic.Count(sx0, sy0, sx1, sy1, Orb) > 15, "no aimed shots on the way");
    }

    private static (int X0, int Y0, int X1, int Y1) Window(Picture pic, float left, float bottom, float right, float top)
    {
        var box = Letterbox.Fit(pic.Width, pic.Height);
        var camera = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(540, 960);
        var a = box.ToWindow(Vector2.Transform(new Vector2(left, top), camera));
        var b = box.ToWindow(Vector2.Transform(new Vector2(right, bottom), camera));
        return ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
    }
}

using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>
/// Spawned enemies in the real window (<c>--test-scene battle-combat</c>): a wave walks in from both sides towards a
/// stand-in hero and shoots at it, every enemy under its head bar. The screenshot is kept as
/// artifacts/window-battle-combat.png.
/// </summary>
public sealed class CombatWindowTests
{
    private const float Ground = -3.83f;

    [SkippableFact]
    public void SpawnedEnemiesWalkAndShootUnderTheirHeadBars()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-battle-combat.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "battle-combat", "--frames", "160", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal(0, pic.Count(0, 0, pic.Width, pic.Height, c => c.R > 240 && c.G < 20 && c.B > 240));

        // head bars: the red health fill over the enemies on both sides of the hero
        static bool HpRed((byte R, byte G, byte B) c) => c.R > 170 && c.G < 90 && c.B < 90;
        foreach (var (left, right) in new[] { (0.2f, 1.6f), (-2.4f, -1.0f), (2.6f, 4.6f) })
        {
            var (x0, y0, x1, y1) = Window(pic, left, Ground + 2.0f, right, Ground + 2.9f);
            Assert.True(pic.Count(x0, y0, x1, y1, HpRed) > 20, $"no head bar over the enemy between x {left} and {right}");
        }
        // enemies drawn with their outlines near the hero
        var (ex0, ey0, ex1, ey1) = Window(pic, 0.3f, Ground, 1.5f, Ground + 1.8f);
        Assert.True(pic.Count(ex0, ey0, ex1, ey1, c => c.R < 60 && c.G < 60 && c.B < 70) > 150, "no enemy next to the hero");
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

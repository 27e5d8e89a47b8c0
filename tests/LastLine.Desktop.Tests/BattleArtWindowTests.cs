using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The battle's art through the real window: the executable shows its check scenes (<c>--test-scene</c>
/// battle-actors, battle-effects, battle-field, battle-backgrounds) with the baked atlases, skeletons and effect
/// templates, the scene stands still after a moment, and the screenshots are kept as artifacts/window-&lt;scene&gt;.png
/// for a person to look at. Each picture is checked for what must be on it: a drawn figure in every cell of the
/// actors, something playing in every cell of the effects, a field covered by the chapter's background, twenty
/// different chapter strips, and nowhere the checker of a missing picture.
/// </summary>
public sealed class BattleArtWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private static readonly (int R, int G, int B) Backdrop = (0x5a, 0x6e, 0x8a);

    private static Picture Shoot(string scene)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-{scene}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", scene, "--frames", "70", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.DoesNotContain("placeholder", result.StdErr + result.StdOut);
        var pic = Picture.Load(shot);
        Assert.Equal(0, pic.Count(0, 0, pic.Width, pic.Height, c => c.R > 240 && c.G < 20 && c.B > 240));
        return pic;
    }

    /// <summary>A world rectangle (left, bottom, right, top) as window pixels.</summary>
    private static (int X0, int Y0, int X1, int Y1) Window(Picture pic, float left, float bottom, float right, float top)
    {
        var box = Letterbox.Fit(pic.Width, pic.Height);
        var camera = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(540, 960);
        var a = box.ToWindow(Vector2.Transform(new Vector2(left, top), camera));
        var b = box.ToWindow(Vector2.Transform(new Vector2(right, bottom), camera));
        return ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
    }

    private static bool Ink((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 70;

    private static bool NotBackdrop((byte R, byte G, byte B) c) => !Picture.Near(c, Backdrop.R, Backdrop.G, Backdrop.B, 10);

    /// <summary>
    /// The cells of a grid over the view (<paramref name="columns"/> across, six down) in which <paramref name="drawn"/>
    /// does not hold; <paramref name="inset"/> gives each cell's part to look at (left, bottom, right, top, in units
    /// from the cell's own edges).
    /// </summary>
    private static List<int> EmptyCells(Picture pic, int columns, int cells, (float L, float B, float R, float T) inset,
        Func<(int X0, int Y0, int X1, int Y1), bool> drawn)
    {
        float w = 10.8f / columns, h = 19.2f / 6;
        var empty = new List<int>();
        for (var i = 0; i < cells; i++)
        {
            var left = -5.4f + w * (i % columns);
            var top = 9.6f - h * (i / columns);
            if (!drawn(Window(pic, left + inset.L, top - h + inset.B, left + w - inset.R, top - inset.T))) empty.Add(i);
        }
        return empty;
    }

    [SkippableFact]
    public void EveryActorIsDrawnInItsCell()
    {
        var pic = Shoot("battle-actors");
        // Above the label: the figure with its dark outline and its colours.
        var empty = EmptyCells(pic, 5, 29, (0.1f, 0.5f, 0.1f, 0.1f),
            r => pic.Count(r.X0, r.Y0, r.X1, r.Y1, Ink) >= 60 && pic.Count(r.X0, r.Y0, r.X1, r.Y1, NotBackdrop) >= 600);
        Assert.True(empty.Count == 0, "cells without a figure: " + string.Join(", ", empty));
        Assert.True(pic.DistinctColors(2) > 400, "the actors look flat");
    }

    [SkippableFact]
    public void EveryEffectAndProjectileShowsInMidPlay()
    {
        var pic = Shoot("battle-effects");
        var empty = EmptyCells(pic, 6, 36, (0.05f, 19.2f / 6 * 0.15f, 0.05f, 0.05f), r => pic.Count(r.X0, r.Y0, r.X1, r.Y1, NotBackdrop) >= 120);
        Assert.True(empty.Count == 0, "cells where nothing plays: " + string.Join(", ", empty));
    }

    [SkippableFact]
    public void TheFieldIsCoveredByTheChaptersBackgroundWithTheFightOnIt()
    {
        var pic = Shoot("battle-field");
        Assert.True(pic.Count(0, 0, pic.Width, pic.Height, c => Picture.Near(c, Backdrop.R, Backdrop.G, Backdrop.B, 4)) < pic.Width * pic.Height / 100,
            "the camera's backdrop shows through: the background does not cover the view");
        const float ground = -3.83f;
        // The hero, its gun and the zombie it shoots stand out by their outlines against the scenery.
        var (hx0, hy0, hx1, hy1) = Window(pic, -1.2f, ground, 0.4f, ground + 1.9f);
        Assert.True(pic.Count(hx0, hy0, hx1, hy1, Ink) > 150, "no hero at its place");
        var (zx0, zy0, zx1, zy1) = Window(pic, 2.4f, ground, 3.8f, ground + 1.9f);
        Assert.True(pic.Count(zx0, zy0, zx1, zy1, Ink) > 150, "no zombie at its place");
        // The hit on the zombie glows.
        var (fx0, fy0, fx1, fy1) = Window(pic, 2.6f, ground + 0.5f, 3.4f, ground + 1.4f);
        Assert.True(pic.Count(fx0, fy0, fx1, fy1, c => c.R > 210 && c.G > 140 && c.B < 120) > 40, "no hit flash on the zombie");
    }

    [SkippableFact]
    public void EachChapterStripHasItsOwnColours()
    {
        var pic = Shoot("battle-backgrounds");
        var looks = new HashSet<(int, int, int)>();
        for (var c = 0; c < 20; c++)
        {
            var x = -5.4f + 2.16f * (c % 5 + 0.5f);
            var y = 9.6f - 3.8f * (c / 5) - 2.6f;
            var (x0, y0, x1, y1) = Window(pic, x - 0.8f, y + 1.2f, x + 0.8f, y + 2.2f);
            long r = 0, g = 0, b = 0, n = 0;
            for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                var p = pic[px, py];
                r += p.R; g += p.G; b += p.B; n++;
            }
            Assert.True(n > 0);
            looks.Add(((int)(r / n / 10), (int)(g / n / 10), (int)(b / n / 10)));
        }
        Assert.True(looks.Count >= 18, $"only {looks.Count} different skies among the twenty chapters");
    }
}

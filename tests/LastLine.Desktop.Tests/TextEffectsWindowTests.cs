using System.Text.RegularExpressions;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.UI;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The text showcase template ("Res/GameTests/TextEffects") drawn by the real executable in a 540×960 window (half the
/// canvas: canvas point (x, y) is window pixel (x/2, 960 − y/2)). Texts sized to their content carry a flat
/// background on their own rectangle, so the picture shows the measured box behind the drawn glyphs; below them,
/// texts with the game's vertical gradient. The template names a game component, so it lives apart from the
/// engine's own samples under Res/Tests. The picture is kept in artifacts/window-text-effects.png.
/// </summary>
public sealed class TextEffectsShot : IDisposable
{
    public static readonly (int R, int G, int B) Background = (40, 40, 40);

    public TextEffectsShot()
    {
        if (!DisplayNeeds.HasDisplay && ProcessRunner.Which("Xvfb") is null) return;
        var shot = Path.Combine(RepoPaths.Artifacts, "window-text-effects.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", "30", "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/TextEffects" };
        var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2), env);
        Ran = result.ExitCode == 0;
        Report = result.ToString();
        StdOut = result.StdOut;
        StdErr = result.StdErr;
        if (Ran && File.Exists(shot)) Picture = Picture.Load(shot);
    }

    public bool Ran { get; }
    public string Report { get; } = "the game did not run";
    public string StdOut { get; } = "";
    public string StdErr { get; } = "";
    public Picture? Picture { get; }

    public Picture Require()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        Assert.True(Ran && Picture is not null, Report);
        return Picture!;
    }

    public void Dispose() { }
}

public sealed class TextEffectsWindowTests(TextEffectsShot shot) : IClassFixture<TextEffectsShot>
{
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public int Width => X1 - X0 + 1;
        public int Height => Y1 - Y0 + 1;
        public override string ToString() => $"x {X0}..{X1}, y {Y0}..{Y1}";
    }

    private static Box? Bounds(Picture pic, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(pic[x, y]))
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        return maxX < 0 ? null : new Box(minX, minY, maxX, maxY);
    }

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) k, int tolerance = 8) => Picture.Near(c, k.R, k.G, k.B, tolerance);

    /// <summary>The flat background of a fitted text and the glyphs drawn on it (anything neither it nor the window's background).</summary>
    private (Box bubble, Box ink) Measure(Picture pic, (int R, int G, int B) bubble, int y0, int y1)
    {
        var b = Bounds(pic, 0, y0, pic.Width, y1, c => Near(c, bubble, 2));
        var ink = Bounds(pic, 0, y0, pic.Width, y1, c => !Near(c, bubble, 10) && !Near(c, TextEffectsShot.Background, 10));
        Assert.True(b is not null && ink is not null, "the fitted text is not drawn");
        return (b!.Value, ink!.Value);
    }

    // a pixel of slack below: parentheses reach a hair under the font's descender line, which ends the line box
    private static void AssertInside(Box outer, Box inner, string what) =>
        Assert.True(inner.X0 >= outer.X0 && inner.X1 <= outer.X1 && inner.Y0 >= outer.Y0 && inner.Y1 <= outer.Y1 + 1,
            $"{what}: glyphs at {inner} run out of the fitted box at {outer}");

    // one line, sized on both axes: its box starts where it is anchored and ends where the glyphs end
    [SkippableTheory]
    [InlineData("生命值 +1250 (满级) still", 64, 47, 95, 191, 50, 105)]
    [InlineData("<color=#ffd24a>x100</color> 金币 iii", 56, 106, 63, 159, 110, 165)]
    public void A_text_sized_to_its_content_gets_the_box_its_glyphs_fill(string text, float size, int r, int g, int b, int y0, int y1)
    {
        var pic = shot.Require();
        var (bubble, ink) = Measure(pic, (r, g, b), y0, y1);
        Assert.Equal((30, y0), (bubble.X0, bubble.Y0));
        AssertInside(bubble, ink, text);
        // the box ends where the last glyph does, give or take its side bearings (a pixel or two here)
        Assert.InRange(bubble.X1 - ink.X1, 0, 4);
        Assert.InRange(ink.X0 - bubble.X0, 0, 4);
        // one line high: the glyphs fill most of it, with the font's room above and below
        Assert.InRange(bubble.Height, size * 0.5f * 1.1f, size * 0.5f * 1.5f);
        Assert.InRange(ink.Height, bubble.Height * 0.6f, bubble.Height);

        // the layout's estimate would have given a visibly different box: the fonts are what measured it
        float estimate = new EstimatedTextMeasurer().Measure(text, size, float.PositiveInfinity, true, 1).X * 0.5f;
        Assert.True(Math.Abs(estimate - bubble.Width) > 10, $"estimate {estimate} px, fitted {bubble.Width} px");
    }

    // a paragraph sized on its height only: it wraps at its width, and the box ends under its last line
    [SkippableFact]
    public void A_wrapped_text_sized_to_its_height_ends_under_its_last_line()
    {
        var pic = shot.Require();
        var (bubble, ink) = Measure(pic, (47, 143, 79), 165, 400);
        Assert.Equal((30, 170, 300), (bubble.X0, bubble.Y0, bubble.Width));
        AssertInside(bubble, ink, "paragraph");

        // lines are the bands of rows with glyphs in them
        int lines = 0;
        bool inLine = false;
        for (int y = bubble.Y0; y <= bubble.Y1; y++)
        {
            bool any = pic.Count(bubble.X0, y, bubble.X1 + 1, y + 1, c => c.R > 200 && c.G > 200 && c.B > 200) > 0;
            if (any && !inLine) lines++;
            inLine = any;
        }
        Assert.True(lines >= 3, $"{lines} lines");
        float lineHeight = bubble.Height / (float)lines;
        Assert.InRange(lineHeight, 22 * 1.1f, 22 * 1.5f);
        Assert.InRange(bubble.Y1 - ink.Y1, 0, lineHeight * 0.5f);
        Assert.InRange(ink.Y0 - bubble.Y0, 0, lineHeight * 0.5f);
    }

    // the gradient text: pure red at the top of the glyphs, pure blue at the bottom, their half-way mix between
    [SkippableFact]
    public void A_gradient_text_runs_from_its_top_colour_to_its_bottom_colour()
    {
        var pic = shot.Require();
        static bool Ink((byte R, byte G, byte B) c) => c.G < 50 && (c.R > 90 || c.B > 90);
        var ink = Bounds(pic, 20, 375, 520, 525, Ink);
        Assert.True(ink is not null, "the gradient text is not drawn");
        var box = ink!.Value;
        Assert.True(box.Height > 80, $"glyphs at {box}");

        // mean red and blue of the glyph pixels in five bands from the top down
        var red = new double[5];
        var blue = new double[5];
        for (int band = 0; band < 5; band++)
        {
            int ya = box.Y0 + box.Height * band / 5, yb = box.Y0 + box.Height * (band + 1) / 5;
            long rs = 0, bs = 0, n = 0;
            for (int y = ya; y < yb; y++)
                for (int x = box.X0; x <= box.X1; x++)
                {
                    var c = pic[x, y];
                    if (!Ink(c) || c.R + c.B < 200) continue; // glyph interiors, not their blended edges
                    rs += c.R; bs += c.B; n++;
                }
            Assert.True(n > 50, $"band {band}: {n} glyph pixels");
            red[band] = rs / (double)n;
            blue[band] = bs / (double)n;
        }
        string bands = string.Join(", ", Enumerable.Range(0, 5).Select(i => $"({red[i]:0}, {blue[i]:0})"));
        Assert.True(red[0] > 200 && blue[0] < 60, $"top band is not red: {bands}");
        Assert.True(blue[4] > 200 && red[4] < 60, $"bottom band is not blue: {bands}");
        Assert.True(red[2] is > 90 and < 170 && blue[2] is > 90 and < 170, $"middle band is not the mix: {bands}");
        for (int i = 1; i < 5; i++)
            Assert.True(red[i] < red[i - 1] && blue[i] > blue[i - 1], $"the colours do not run top to bottom: {bands}");
    }

    [SkippableFact]
    public void The_gradient_replaces_run_colours_keeps_the_outline_and_fades_with_its_group()
    {
        var pic = shot.Require();
        static bool Yellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 200 && c.B < 80;
        static bool Orange((byte R, byte G, byte B) c) => c.R > 220 && c.G is > 80 and < 150 && c.B < 60;
        static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 120;
        static bool Black((byte R, byte G, byte B) c) => c.R < 15 && c.G < 15 && c.B < 15;

        // "Lv.99 关卡" with a green run, yellow to orange, black outline
        const int y0 = 560, y1 = 660;
        Assert.Equal(0, pic.Count(20, y0, 520, y1, Green));
        Assert.True(pic.Count(20, y0, 520, y1, Black) > 300, "the outline keeps its colour");
        var yellow = Bounds(pic, 20, y0, 520, y1, Yellow);
        var orange = Bounds(pic, 20, y0, 520, y1, Orange);
        Assert.True(yellow is not null && orange is not null, "both gradient colours show");
        Assert.True(yellow!.Value.Y0 < orange!.Value.Y0 && yellow.Value.Y1 < orange.Value.Y1, $"yellow at {yellow}, orange at {orange}");

        // a white-to-white gradient under a half-transparent group: half way to the background
        var faded = pic.Count(20, 700, 520, 800, c => Picture.Near(c, 147, 147, 147, 8));
        var full = pic.Count(20, 700, 520, 800, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(faded > 300, $"{faded} half-faded pixels");
        Assert.Equal(0, full);
    }

    [SkippableFact]
    public void Text_effects_and_fitting_draw_and_update_without_allocating()
    {
        shot.Require();
        var output = shot.StdOut;
        Assert.DoesNotContain("[error]", shot.StdErr);
        var draw = Regex.Match(output, @"Drawing allocated (\d+) bytes over (\d+) steady frames");
        var update = Regex.Match(output, @"Updating allocated (\d+) bytes");
        Assert.True(draw.Success && update.Success, shot.Report);
        Assert.Equal(("0", "0"), (draw.Groups[1].Value, update.Groups[1].Value));
    }
}

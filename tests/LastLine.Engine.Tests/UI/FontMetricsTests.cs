/*
 * Measures text with the bundled fonts and checks widths, wrapping, caching and failed loading
 * without opening a window. A FontSet holds its faces in order of preference, and a
 * FontTextMeasurer built on it turns text, font size and width limit into a width and height. The
 * measuring tests share one loaded set, while the loading test builds its own from a temporary
 * folder.
 */
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

/// <summary>Measuring texts headless with the bundled fonts' own metrics, and what happens when fonts are missing or damaged.</summary>
public class FontMetricsTests
{
    /// <summary>
    /// Load returns null when no font could be used; throwing here stops the tests at the cause
    /// instead of at a later null.
    /// </summary>
    private static readonly FontSet Fonts = FontSet.Load(FontSet.BundledFiles(ContentManager.Current.Root))
                                            ?? throw new InvalidOperationException("the bundled fonts did not load");

    [Fact]
    public void The_bundled_fonts_give_real_glyph_widths_with_CJK_from_the_fallback_font()
    {
        var m = new FontTextMeasurer(Fonts, windowScale: 1);
        // The infinite width limit rules out wrapping, so X is the plain sum along one line.
        float W = m.Measure("WWWW", 40, float.PositiveInfinity, false, 1).X, i = m.Measure("iiii", 40, float.PositiveInfinity, false, 1).X;
        Assert.True(W > 2.5f * i, $"W×4 {W}, i×4 {i}");
        // a CJK glyph is one em wide (the font size is the em size), from the second font
        Assert.Equal(160, m.Measure("金币金币", 40, float.PositiveInfinity, false, 1).X, 1);
        // Glyph 0 means the face lacks the character: the first face has none for 金, so measuring
        // has to go on to the second.
        Assert.Equal(0, Fonts.Faces[0].GlyphOf('金'));
        Assert.NotEqual(0, Fonts.Faces[1].GlyphOf('金'));
        // markup takes no room; a line is the Latin font's line
        Assert.Equal(m.Measure("金币 x100", 40, float.PositiveInfinity, false, 1), m.Measure("<color=#ff0000>金币</color> x100", 40, float.PositiveInfinity, true, 1));
        Assert.Equal(Fonts.LineHeight(40), m.Measure("金", 40, float.PositiveInfinity, false, 1).Y, 2);
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(0.5f, 40f)]
    [InlineData(0.37f, 90f)]
    public void Wrapping_keeps_every_line_inside_the_width_and_explicit_breaks_add_lines(float scale, float size)
    {
        var m = new FontTextMeasurer(Fonts, scale);
        const string text = "每一波僵尸都比上一波更强，Wave 12 brings 3 bosses！守住最后防线，升级你的武器和护盾。";
        var one = m.Measure(text, size, float.PositiveInfinity, false, 1);
        var wrapped = m.Measure(text, size, 400, false, 1);
        Assert.True(wrapped.X <= 400, $"{wrapped.X} wide");
        // The unwrapped text is one line high, so dividing the heights gives the line count. The
        // width divided by 400 and rounded down is the fewest lines to expect, as breaks only
        // waste room.
        int lines = (int)MathF.Round(wrapped.Y / one.Y);
        Assert.True(lines >= (int)(one.X / 400), $"{lines} lines for {one.X} at 400");
        Assert.Equal(2 * one.Y, m.Measure("金币\n金币", size, float.PositiveInfinity, false, 1).Y, 2);
    }

    [Fact]
    public void Measuring_again_allocates_nothing_and_texts_under_a_pixel_get_the_estimate()
    {
        var m = new FontTextMeasurer(Fonts);
        const string text = "关卡 <color=#ffd85a>12</color> / 50";
        // The first call does the work and fills the cache. The 100 repeats must then neither
        // allocate nor raise Measured, so keep this call ahead of the allocation reading.
        m.Measure(text, 48, float.PositiveInfinity, true, 1);
        int measured = m.Measured;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 100; k++) m.Measure(text, 48, float.PositiveInfinity, true, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(measured, m.Measured);
        Assert.Equal(new EstimatedTextMeasurer().Measure("金币", 1f, float.PositiveInfinity, false, 1), m.Measure("金币", 1f, float.PositiveInfinity, false, 1));
        Assert.Equal(System.Numerics.Vector2.Zero, m.Measure("", 30, 100, false, 1));
    }

    [Fact]
    public void A_missing_or_damaged_font_is_logged_and_skipped()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastline-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var damaged = Path.Combine(dir, "damaged.ttf");
            File.WriteAllBytes(damaged, [0, 1, 0, 0, 0, 9, 0, 0, 1, 2, 3]);
            using var log = new MemoryLogSink();
            // Console output is a global switch, so the finally block turns it back on even when a
            // load throws.
            Log.SetConsoleOutput(false);
            FontSet? none, some;
            try
            {
                none = FontSet.Load([Path.Combine(dir, "missing.ttf"), damaged]);
                // The damaged file comes first, to show that loading goes on past it to a good
                // font.
                some = FontSet.Load([damaged, FontSet.BundledFiles(ContentManager.Current.Root)[1]]);
            }
            finally { Log.SetConsoleOutput(true); }
            Assert.Null(none);
            Assert.NotNull(some);
            Assert.Single(some.Faces);
            Assert.True(log.Contains("missing.ttf", LogLevel.Error), log.ToString());
            // Once for each of the two loads that met the file.
            Assert.Equal(2, log.Count("damaged.ttf"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

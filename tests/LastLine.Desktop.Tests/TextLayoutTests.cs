/*
 * Checks text layout, the layout cache and font loading against the bundled font files. Most tests
 * go through Font, which is the library's font for Size, and state wrap widths as the measured
 * width of a sample string, so expectations follow the fonts and not fixed pixel numbers. Lines
 * turns a built layout back into strings for comparison. The cache tests drive frames by hand with
 * EndFrame, since a layout's age is counted in frames. xUnit makes a new instance for each test
 * case, so each has its own FontLibrary, released in Dispose.
 */
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Desktop;
using LastLine.Engine.Desktop.Text;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>Line breaking and colour runs with the real bundled fonts (measuring needs no window).</summary>
public sealed class TextLayoutTests : IDisposable
{
    private const int Size = 40;
    private readonly FontLibrary _fonts = new(DesktopHostOptions.BundledFonts(RepoPaths.Assets));

    public void Dispose() => _fonts.Dispose();

    private FontStashSharp.SpriteFontBase Font => _fonts.Get(Size)!;

    private float Measure(string s) => Font.MeasureString(s).X;

    /// <summary>
    /// Joins the runs of each line, from FirstRun on for RunCount runs, so the strings show what
    /// the layout would draw and leave out characters that belong to no run, such as a space
    /// dropped at a break.
    /// </summary>
    private string[] Lines(string text, float wrap, bool rich = false)
    {
        var layout = TextLayoutBuilder.Build(rich ? RichText.Parse(text) : RichText.Plain(text), Font, wrap);
        return layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstRun, l.RunCount)
            .Select(r => layout.Text.Substring(layout.Runs[r].Start, layout.Runs[r].Length)))).ToArray();
    }

    /// <summary>
    /// The second value is the text whose width is the limit, and | marks a break in the third.
    /// With room for "获得10" the number 100 moves down whole; with room for "一二三" the comma may not
    /// open a line, so 三 goes down with it. A word too long for any line, "abcdefghij", is cut
    /// where it must be, and an empty line stays as a line.
    /// </summary>
    [Theory]
    [InlineData("最后防线最后防线最后防线", "最后防线", "最后防线|最后防线|最后防线")]
    [InlineData("alpha beta gamma", "alpha beta", "alpha beta|gamma")]
    [InlineData("alpha beta gamma", "alpha beta ", "alpha beta|gamma")]
    [InlineData("一二三，四五六", "一二三", "一二|三，四|五六")]
    [InlineData("（注意）这里", "（注意", "（注|意）这|里")]
    [InlineData("（注意）这里", "（注意）", "（注意）|这里")]
    [InlineData("获得100金币", "获得10", "获得|100金|币")]
    [InlineData("abcdefghij", "abcd", "abcd|efgh|ij")]
    [InlineData("a\n\nb", "a", "a||b")]
    [InlineData("line one\r\nline two", "line one line two", "line one|line two")]
    [InlineData("no wrap at all here", "", "no wrap at all here")]
    public void Lines_break_where_a_reader_expects(string text, string fitting, string expected)
    {
        // Half a pixel of slack keeps rounding from pushing out a text that just fits; a width of
        // 0 means no wrapping.
        float wrap = fitting.Length == 0 ? 0 : Measure(fitting) + 0.5f;
        Assert.Equal(expected, string.Join("|", Lines(text, wrap)));
    }

    [Fact]
    public void Wrapped_lines_fit_their_width_and_keep_every_character()
    {
        const string text = "每一波僵尸都比上一波更强，Wave 12 brings 3 bosses！守住最后防线，升级你的武器和护盾。";
        float wrap = Measure("每一波僵尸都比");
        var layout = TextLayoutBuilder.Build(RichText.Plain(text), Font, wrap);
        Assert.True(layout.Lines.Length > 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= wrap + 0.01f, $"a line is {l.Width} wide for {wrap}"));
        // Spaces are removed from both sides because a break may swallow the space it falls on;
        // every other character must survive in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(Lines(text, wrap)).Replace(" ", ""));
        Assert.DoesNotContain(Lines(text, wrap), l => l.Length > 0 && "，。！".Contains(l[0]));
    }

    [Fact]
    public void Colour_runs_follow_the_text_across_wrapped_lines()
    {
        const string text = "<color=#ff0000>红色文字很长</color>普通<color=#00ff00>绿</color>";
        // There is room for five of the six red characters, so the red run is split in two and 长
        // opens the second line with its colour kept.
        var layout = TextLayoutBuilder.Build(RichText.Parse(text), Font, Measure("红色文字很") + 0.5f);

        var runs = layout.Runs.Select(r => (layout.Text.Substring(r.Start, r.Length), r.HasColor ? r.Color.ToHex() : "-")).ToArray();
        Assert.Equal([("红色文字很", "#ff0000"), ("长", "#ff0000"), ("普通", "-"), ("绿", "#00ff00")], runs);
        Assert.Equal([(0, 1), (1, 3)], layout.Lines.Select(l => (l.FirstRun, l.RunCount)).ToArray());
        // a run in the middle of a line starts where the text before it ends
        Assert.Equal(Measure("长"), layout.Runs[2].X, 1f);
        Assert.Equal(Measure("长普通"), layout.Runs[3].X, 1f);
    }

    [Fact]
    public void A_cached_layout_is_found_again_without_allocating()
    {
        var cache = new TextLayoutCache();
        const string text = "关卡 <color=#ffd85a>12</color> / 50";
        var first = cache.Get(text, rich: true, Font, Size, wrapWidth: 0);
        // A repeat before measuring, so that one-time costs of the hit path are not counted below.
        cache.Get(text, rich: true, Font, Size, wrapWidth: 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = cache.Get(text, rich: true, Font, Size, wrapWidth: 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        Assert.Equal(1, cache.Built);
        // The rich flag and the size are part of the key: the same string with either changed must
        // not return the first layout.
        Assert.NotSame(first, cache.Get(text, rich: false, Font, Size, wrapWidth: 0));
        Assert.NotSame(first, cache.Get(text, rich: true, Font, Size + 4, wrapWidth: 0));
    }

    [Fact]
    public void Layouts_not_drawn_for_a_while_are_dropped()
    {
        var cache = new TextLayoutCache { KeepFrames = 10 };
        cache.Get("伤害 -120", false, Font, Size, 0);
        // 240 frames is far beyond KeepFrames, leaving time for the unused text to be dropped; the
        // one requested in each frame is what remains.
        for (int i = 0; i < 240; i++)
        {
            cache.Get("常驻", false, Font, Size, 0);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Passing_numbers_refill_the_layouts_the_cache_dropped_and_stop_allocating()
    {
        var cache = new TextLayoutCache { KeepFrames = 10 };
        // the strings a battle's numbers are drawn with are made by the game ahead; the cache makes only layouts
        var numbers = Enumerable.Range(0, 2000).Select(i => (-i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Shared by both calls of Frames, which take 4 * 240 = 960 numbers each. That makes 1920
        // of the 2000, so no number comes round twice and the second pass cannot succeed by
        // finding old entries.
        int next = 0;
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                for (int k = 0; k < 4; k++) cache.Get(numbers[next++ % numbers.Length], false, Font, Size, 0);
                cache.Get("波次 3", false, Font, Size, 0);
                cache.EndFrame();
            }
        }
        Frames(240); // the first numbers are dropped and kept as spares
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // a refilled layout is the new text's own: its text, its run and its width
        var refilled = cache.Get(numbers[next % numbers.Length], false, Font, Size, 0);
        // Index 1920 is next, the text "-13440", which the cache has not seen; stale text, run
        // length or width from an earlier use would show here.
        Assert.Equal(numbers[next % numbers.Length], refilled.Text);
        Assert.Equal((0, refilled.Text.Length), (refilled.Runs[0].Start, refilled.Runs[0].Length));
        Assert.Equal(Measure(refilled.Text), refilled.Width, 0.5f);
        Assert.Equal(Measure(refilled.Text), refilled.Lines[0].Width, 0.5f);
    }

    [Fact]
    public void A_dropped_layout_of_several_runs_or_lines_is_not_refilled_for_a_different_shape()
    {
        var cache = new TextLayoutCache { KeepFrames = 10 };
        var two = cache.Get("第一行\n第二行", false, Font, Size, 0);
        var rich = cache.Get("<color=#ff0000>红</color>白", true, Font, Size, 0);
        // Enough empty frames to drop both layouts, so the next request could pick them as spares
        // if shape were ignored.
        for (int i = 0; i < 240; i++) cache.EndFrame();
        var plain = cache.Get("-42", false, Font, Size, 0);
        Assert.NotSame(two, plain);
        Assert.NotSame(rich, plain);
        // The test still holds this layout, so a refill in place would show as changed text or
        // line count.
        Assert.Equal(2, two.Lines.Length); // left as it was
        Assert.Equal("第一行\n第二行", two.Text);
    }

    /// <summary>
    /// 3 and 9000 show the results staying within bounds, 6 and 256; the others land on a nearby
    /// size, such as 75 on 76.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(20.4f, 20)]
    [InlineData(75f, 76)]
    [InlineData(150f, 152)]
    [InlineData(9000f, 256)]
    public void Font_sizes_round_to_a_few_rasterised_sizes(float pixels, int size) =>
        Assert.Equal(size, FontLibrary.Quantize(pixels));

    [Fact]
    public void Latin_digits_come_from_the_Latin_font_and_CJK_from_the_fallback()
    {
        // both fonts are in: a CJK glyph and a digit both measure as real glyphs, digits narrower than CJK
        Assert.True(_fonts.HasFonts);
        float digit = Measure("0"), cjk = Measure("线");
        // At size 40 a digit must be 16 to 28 pixels wide and the CJK glyph 28 to 44, so the
        // ranges meet but do not overlap.
        Assert.InRange(digit, Size * 0.4f, Size * 0.7f);
        Assert.InRange(cjk, Size * 0.7f, Size * 1.1f);
    }

    /// <summary>
    /// The last argument of Equal is the number of decimal places compared.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf", 1.16f)]
    [InlineData("DroidSansFallbackFull.ttf", 1.31f)]
    public void Line_to_em_ratio_is_read_from_the_font_tables(string file, float ratio) =>
        Assert.Equal(ratio, EmSizedFontLoader.LineToEmRatio(File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "Fonts", file))), 2);

    /// <summary>
    /// Inputs of 0, 6 and 16 bytes must all give 0 and no exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 })]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0xff, 0xff, 0xff, 0xf0 })]
    public void Broken_font_tables_give_no_ratio_instead_of_failing(byte[] data) =>
        Assert.Equal(0f, EmSizedFontLoader.LineToEmRatio(data));

    [Fact]
    public void Missing_fonts_are_logged_and_leave_no_font()
    {
        // The sink is created before the library so that it is already there when the failed load
        // is logged.
        using var log = new LastLine.Engine.Diagnostics.MemoryLogSink();
        using var none = new FontLibrary(["/nonexistent/a.ttf"]);
        Assert.False(none.HasFonts);
        Assert.Null(none.Get(20));
        Assert.True(log.Contains("No font could be loaded"));
    }
}

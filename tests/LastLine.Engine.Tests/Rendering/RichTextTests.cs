/*
 * Checks how RichText.Parse splits colour markup into plain text and coloured spans. The theories
 * cover well-formed tags, malformed tags that must remain visible as text, and mixtures of both.
 * Describe flattens the spans into one comparable string, and AssertRunsCoverText checks that they
 * tile the text without gaps.
 */
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Rendering;

public class RichTextTests
{
    /// <summary>
    /// Expected runs are written as "text" for the text's own colour and "#rrggbb:text" for a coloured run,
    /// separated by '|'.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    [InlineData("获得<color=#ffd85a>100</color>金币", "获得|#ffd85a:100|金币")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>d", "#ff0000:a|#00ff00:b|#ff0000:c|d")]
    [InlineData("x<color=#0000ff>unclosed to the end", "x|#0000ff:unclosed to the end")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>", "#ff0000:a|#00ff00:b")]
    [InlineData("<COLOR=#FF0000>caps</Color>", "#ff0000:caps")]
    [InlineData("<color=\"#ff0000\">quoted</color>", "#ff0000:quoted")]
    [InlineData("<color=red>named</color>", "#ff0000:named")]
    [InlineData("<color=#ff000080>alpha</color>", "#ff0000:alpha")]
    [InlineData("<color=#ff0000></color>empty run", "empty run")]
    [InlineData("<color=#ff0000>same</color><color=#ff0000>merged</color>", "#ff0000:samemerged")]
    [InlineData("a\n<color=#ff0000>b\nc</color>", "a\n|#ff0000:b\nc")]
    public void Well_formed_markup_gives_plain_text_and_colour_runs(string source, string expected)
    {
        var rich = RichText.Parse(source);
        // Nested tags work like a stack: in the red and green case the first close returns to red
        // for "c" and the second to the text's own colour for "d".
        Assert.Equal(expected, Describe(rich));
        Assert.Equal(source, rich.Source);
        AssertRunsCoverText(rich);
    }

    [Theory]
    [InlineData("<color=#zzzzzz>bad hex</color>", "<color=#zzzzzz>bad hex</color>")]
    [InlineData("<color=#ff00>short</color>", "<color=#ff00>short</color>")]
    [InlineData("<color=sky>unknown name</color>", "<color=sky>unknown name</color>")]
    [InlineData("<color=#ff0000 no end", "<color=#ff0000 no end")]
    [InlineData("<color=>empty", "<color=>empty")]
    [InlineData("<color>no value</color>", "<color>no value</color>")]
    [InlineData("stray </color> close", "stray </color> close")]
    [InlineData("<b>bold</b> stays", "<b>bold</b> stays")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#ff0000\n>split</color>", "<color=#ff0000\n>split</color>")]
    public void Malformed_markup_is_shown_as_written(string source, string expectedText)
    {
        var rich = RichText.Parse(source);
        Assert.Equal(expectedText, rich.Text);
        // A rejected tag must not colour anything either, so showing it as text is only half of
        // the check.
        Assert.All(rich.Spans, s => Assert.False(s.HasColor));
        AssertRunsCoverText(rich);
    }

    /// <summary>
    /// A rejected opening tag does not count as open, so in the first case the single close ends
    /// the red. In the second the extra close has nothing to end and becomes text.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>red <color=#bad>still red</color> end", "#ff0000:red <color=#bad>still red| end")]
    [InlineData("<color=#ff0000>a</color></color>b", "#ff0000:a|</color>b")]
    [InlineData("<color=<color=#00ff00>x</color>", "<color=|#00ff00:x")]
    public void Malformed_tags_beside_good_ones_keep_the_good_ones(string source, string expected)
    {
        var rich = RichText.Parse(source);
        Assert.Equal(expected, Describe(rich));
        AssertRunsCoverText(rich);
    }

    [Fact]
    public void Alpha_of_an_eight_digit_colour_is_kept()
    {
        var rich = RichText.Parse("<color=#ff000080>x</color>");
        // Hex 80 is 128 of 255. Describe shows six digits only, so alpha needs this check of its
        // own.
        Assert.Equal(128 / 255f, rich.Spans[0].Color.A, 3);
    }

    /// <summary>
    /// Neighbouring spans of one colour would appear as two runs, which is how the merging case is
    /// verified. Text holding the separator would be ambiguous, so the cases avoid it.
    /// </summary>
    private static string Describe(RichText rich) =>
        string.Join("|", rich.Spans.Select(s =>
        {
            var t = rich.Text.Substring(s.Start, s.Length);
            return s.HasColor ? s.Color.ToHex() + ":" + t : t;
        }));

    /// <summary>
    /// Spans must be non-empty, in order and adjacent, with the last ending at the text's end.
    /// Empty text passes only without spans, since zero then equals its length.
    /// </summary>
    private static void AssertRunsCoverText(RichText rich)
    {
        int at = 0;
        foreach (var s in rich.Spans)
        {
            Assert.Equal(at, s.Start);
            Assert.True(s.Length > 0);
            at = s.End;
        }
        Assert.Equal(rich.Text.Length, at);
    }
}

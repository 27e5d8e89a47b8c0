using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

/// <summary>
/// A text set from characters (a counter) keeps them in the label's buffer: the string is made only when the text
/// is read (drawn or measured), once per change, and what is drawn is the characters last set.
/// </summary>
public class TextCharsTests
{
    [Theory]
    [InlineData(0L, null, null, "0")]
    [InlineData(12345L, null, null, "12345")]
    [InlineData(-7L, null, null, "-7")]
    [InlineData(long.MaxValue, null, null, "9223372036854775807")]
    [InlineData(long.MinValue, "x ", "/30", "x -9223372036854775808/30")]
    [InlineData(42L, "x ", null, "x 42")]
    [InlineData(3L, null, "/1.2万", "3/1.2万")]
    public void A_number_is_shown_with_its_prefix_and_suffix(long value, string? prefix, string? suffix, string shown)
    {
        var text = new UiText();
        text.SetNumber(value, prefix, suffix);
        Assert.Equal(shown, text.Chars.ToString());
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void Characters_make_no_string_until_the_text_is_read_and_the_draw_shows_the_last_ones()
    {
        var f = new UiFixture();
        var text = f.Box(f.CanvasNode, "Coin", Vector2.Zero, new Vector2(400, 100)).Node.AddComponent<UiText>();
        text.SetNumber(1); // the buffer is made with the first characters
        _ = text.Text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 500; i++) text.SetNumber(i, "x ");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("x 499", text.Chars.ToString());

        f.Step();
        var drawn = Assert.Single(f.Draws.Items.ToArray(), c => c.Kind == DrawKind.Text);
        Assert.Equal("x 499", drawn.Text);
        // read again without a change: the same string
        Assert.Same(text.Text, text.Text);
        // the same characters again change nothing, and a plain string set afterwards wins
        text.SetText("x 499");
        Assert.Same(drawn.Text, text.Text);
        text.Text = "完";
        Assert.Equal("完", text.Chars.ToString());
        text.SetText("x 500");
        Assert.Equal("x 500", text.Text);
    }

    [Fact]
    public void A_longer_text_than_the_buffer_grows_it()
    {
        var text = new UiText();
        text.SetText("1");
        var longer = new string('9', 100);
        text.SetText(longer);
        Assert.Equal(longer, text.Text);
        text.SetText("");
        Assert.Equal("", text.Text);
    }
}

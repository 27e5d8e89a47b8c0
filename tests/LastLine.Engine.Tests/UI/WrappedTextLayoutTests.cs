using System.Numerics;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

/// <summary>
/// Wrapped texts whose width a layout group sets (the usual list of rows with descriptions): their height must
/// come from the width they get in the same layout, not from the one they had before.
/// </summary>
public class WrappedTextLayoutTests
{
    private const float Glyph = 40, Line = 40 * 1.2f;
    private const string Twenty = "一二三四五六七八九十一二三四五六七八九十"; // 800 wide on one line

    private sealed record Column(UiFixture F, UiRect Col, UiRect Text, UiRect? Panel);

    // a column pinned to the top of the canvas, fitted to its height: a 50-high header, then the text
    // (alone, or inside a panel with its own column and padding)
    private static Column Build(float width, float innerPadding, bool nested, bool expand)
    {
        var f = new UiFixture();
        var col = f.Rect(f.CanvasNode, "Col", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(width, 0));
        var v = col.Node.AddComponent<UiVerticalLayout>();
        v.Spacing = 10;
        v.ControlChildWidth = v.ControlChildHeight = true;
        v.ForceExpandWidth = expand;
        col.Node.AddComponent<UiContentFitter>().VerticalFit = UiFitMode.PreferredSize;
        f.Box(col.Node, "Header", Vector2.Zero, new Vector2(10, 10)).Node.AddComponent<UiLayoutElement>().PreferredHeight = 50;
        var holder = col.Node;
        UiRect? panel = null;
        if (nested)
        {
            panel = f.Box(col.Node, "Panel", Vector2.Zero, new Vector2(10, 10));
            var pv = panel.Node.AddComponent<UiVerticalLayout>();
            pv.Padding = new UiPadding(innerPadding, innerPadding, 5, 5);
            pv.ControlChildWidth = pv.ControlChildHeight = true;
            pv.ForceExpandWidth = expand;
            holder = panel.Node;
        }
        var text = f.Box(holder, "Desc", Vector2.Zero, new Vector2(10, 10));
        var t = text.Node.AddComponent<UiText>();
        t.FontSize = Glyph;
        t.Text = Twenty;
        return new Column(f, col, text, panel);
    }

    private static void AssertColumn(Column c, float textWidth, int lines)
    {
        Assert.Equal(textWidth, c.Text.Width, 2);
        Assert.Equal(lines * Line, c.Text.Height, 2);
        float body = lines * Line + (c.Panel is null ? 0 : 10);
        if (c.Panel is not null) Assert.Equal(body, c.Panel.Height, 2);
        Assert.Equal(50 + 10 + body, c.Col.Height, 2);
        // the text sits right under the header (and the panel's top padding)
        float top = c.Col.ScreenRect.YMax - 60 - (c.Panel is null ? 0 : 5);
        Assert.Equal(top, c.Text.ScreenRect.YMax, 2);
    }

    // column width, panel padding, nested, expand → the text's width and its lines
    [Theory]
    [InlineData(400, 0, false, false, 400, 2)]
    [InlineData(400, 0, false, true, 400, 2)]
    [InlineData(200, 0, false, true, 200, 4)]
    [InlineData(1000, 0, false, false, 800, 1)] // narrower than the column: not widened without expand
    [InlineData(1000, 0, false, true, 1000, 1)]
    [InlineData(400, 20, true, false, 360, 3)]
    [InlineData(400, 20, true, true, 360, 3)]
    [InlineData(1000, 20, true, false, 800, 1)]
    [InlineData(300, 30, true, true, 240, 4)]
    public void A_wrapped_text_in_a_width_controlling_column_gets_its_height_in_the_first_layout(
        float width, float padding, bool nested, bool expand, float textWidth, int lines)
    {
        var c = Build(width, padding, nested, expand);
        c.F.Step();
        long passes = c.F.Ui.Layout.Passes;
        AssertColumn(c, textWidth, lines);
        Assert.Equal(passes, c.F.Ui.Layout.Passes); // reading the sizes found nothing left to lay out
    }

    // a later change of the column's width settles in the one layout that follows it
    [Theory]
    [InlineData(400, false, 200, 200, 4)]
    [InlineData(200, false, 1000, 1000, 1)]
    [InlineData(1000, true, 300, 260, 4)]
    [InlineData(300, true, 500, 460, 2)]
    public void A_width_change_rewraps_the_text_in_one_layout(float width, bool nested, float later, float textWidth, int lines)
    {
        var c = Build(width, 20, nested, expand: true);
        c.F.Step();
        c.Col.Size = new Vector2(later, c.Col.Size.Y);
        c.F.Step();
        AssertColumn(c, textWidth, lines);
        long laid = c.F.Ui.Layout.RectsLaidOut;
        c.F.Step(3);
        Assert.Equal(laid, c.F.Ui.Layout.RectsLaidOut);
    }

    // a new description in a laid-out list rewraps and resizes the rows around it in the one layout that follows
    [Theory]
    [InlineData(false, 5, 400, 1)]
    [InlineData(false, 35, 400, 4)]
    [InlineData(true, 35, 360, 4)]
    [InlineData(true, 9, 360, 1)]
    public void A_new_text_rewraps_in_one_layout(bool nested, int glyphs, float textWidth, int lines)
    {
        var c = Build(400, 20, nested, expand: true);
        c.F.Step();
        c.Text.Node.GetComponent<UiText>()!.Text = new string('字', glyphs);
        c.F.Step();
        AssertColumn(c, textWidth, lines);
    }

    // a row sizing the text to a set width: the row is as high as the taller of the icon and the wrapped text
    [Theory]
    [InlineData(300, 3, 3 * Line)] // seven glyphs a line
    [InlineData(200, 4, 4 * Line)]
    [InlineData(800, 1, 100)] // one line, lower than the icon
    public void A_row_takes_the_height_of_a_text_wrapped_at_the_width_it_sets(float textWidth, int lines, float rowHeight)
    {
        var f = new UiFixture();
        var row = f.Box(f.CanvasNode, "Row", Vector2.Zero, new Vector2(1000, 0));
        var h = row.Node.AddComponent<UiHorizontalLayout>();
        h.ControlChildWidth = h.ControlChildHeight = true;
        row.Node.AddComponent<UiContentFitter>().VerticalFit = UiFitMode.PreferredSize;
        var icon = f.Box(row.Node, "Icon", Vector2.Zero, new Vector2(10, 10)).Node.AddComponent<UiLayoutElement>();
        icon.PreferredWidth = icon.PreferredHeight = 100;
        var text = f.Box(row.Node, "Desc", Vector2.Zero, new Vector2(10, 10));
        var t = text.Node.AddComponent<UiText>();
        t.FontSize = Glyph;
        t.Text = Twenty;
        text.Node.AddComponent<UiLayoutElement>().PreferredWidth = textWidth;
        f.Step();
        Assert.Equal(textWidth, text.Width, 2);
        Assert.Equal(lines * Line, text.Height, 2);
        Assert.Equal(rowHeight, row.Height, 2);
    }
}

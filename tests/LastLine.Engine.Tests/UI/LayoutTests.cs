/*
 * Checks where UI rectangles land on the screen and when they are laid out again. Each test builds
 * a small tree under the canvas of its own UiFixture, calls Step to run frames, and compares the
 * results with positions and sizes worked out by hand. Screen y grows upwards, so the top edge of
 * a rectangle is its YMax and rows that follow downwards have smaller y values. Some tests read a
 * property straight after a change, without a Step, because the value must already be up to date
 * at that moment.
 */
using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares the four numbers separately, to two decimal places, so float rounding in the layout
    /// does not fail a test and a failure names the part that differs.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // canvas size (as the window gives it) → where anchored rectangles land on the screen
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)] // a tall phone
    [InlineData(1440, 1920)] // a wide tablet
    public void Anchors_and_pivots_follow_the_canvas(float w, float h)
    {
        // A rectangle's position runs from its anchor point to its pivot, and its size is added to
        // the span between its anchors. For the bar that gives a width of w - 20, and for the
        // top-right box a left edge at w - 20 - 200 = w - 220.
        var f = new UiFixture();
        f.Canvas.Size = new Vector2(w, h);
        var root = f.CanvasNode;
        // pinned to the top-right corner, pivot at its own top-right, 20 in from each edge
        var topRight = f.Rect(root, "TopRight", Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        // stretched across the bottom, 50 high, inset 10 at each side
        var bar = f.Rect(root, "Bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-20, 50));
        // centred, with a child anchored to its lower-left quarter
        var mid = f.Rect(root, "Mid", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 100), new Vector2(400, 400));
        // With size zero the child is exactly as large as its anchor span, half of 400 in each
        // direction, so it must come out 200 by 200 at the lower-left corner of its parent.
        var quarter = f.Rect(mid.Node, "Quarter", Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        f.Step();

        AssertRect(new RectF(w - 220, h - 120, 200, 100), topRight.ScreenRect);
        AssertRect(new RectF(10, 30, w - 20, 50), bar.ScreenRect);
        AssertRect(new RectF(w / 2 - 200, h / 2 - 100, 400, 400), mid.ScreenRect);
        AssertRect(new RectF(w / 2 - 200, h / 2 - 100, 200, 200), quarter.ScreenRect);
    }

    /// <summary>
    /// Position is relative to the anchor, so a resize must leave it alone while ScreenRect moves.
    /// On the 1440 wide canvas the right edge is at 1440 - 30 = 1410 and the left edge 100 before
    /// it, at 1310.
    /// </summary>
    [Fact]
    public void Resizing_the_canvas_keeps_anchored_positions_and_moves_with_the_anchors()
    {
        var f = new UiFixture();
        var r = f.Rect(f.CanvasNode, "Corner", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 40), new Vector2(100, 100));
        f.Step();
        Assert.Equal(new Vector2(-30, 40), r.Position);
        f.Canvas.Size = new Vector2(1440, 1920);
        f.Step();
        Assert.Equal(new Vector2(-30, 40), r.Position);
        AssertRect(new RectF(1440 - 130, 40, 100, 100), r.ScreenRect);
    }

    [Fact]
    public void Moving_the_node_moves_the_rectangle_and_is_kept_on_relayout()
    {
        var f = new UiFixture();
        var r = f.Box(f.CanvasNode, "B", new Vector2(0, 0), new Vector2(100, 100));
        f.Step();
        var p = r.Node.LocalPosition;
        // Writing the node's position must feed back into the rectangle's anchored Position. If it
        // did not, the next layout would put the node back where it was and undo the tween.
        r.Node.LocalPosition = p with { X = p.X - 1000 }; // as a local-x tween does
        Assert.Equal(-1000, r.Position.X, 3);
        f.Canvas.Size = new Vector2(1200, 1920);
        f.Step();
        Assert.Equal(-1000, r.Position.X, 3);
        // The box is anchored at the centre, now x = 600 on the 1200 wide canvas. Moved by -1000
        // and with half its width of 50 taken off, its left edge is at -450.
        Assert.Equal(600 - 1000 - 50, r.ScreenRect.X, 2);
    }

    [Fact]
    public void Nothing_changing_lays_nothing_out()
    {
        var f = new UiFixture();
        for (int i = 0; i < 20; i++) f.Image(f.CanvasNode, "I" + i, new Vector2(i * 10, 0), new Vector2(50, 50));
        // Lets the first layout finish before the baseline is read, since building the tree lays
        // rectangles out too.
        f.Step(2);
        var pass = f.Ui.Layout;
        // The counter only has meaning as a difference: 30 idle frames must add 0, and one resized
        // image among the 20 must add 1.
        long before = pass.RectsLaidOut;
        f.Step(30);
        Assert.Equal(before, pass.RectsLaidOut);
        // one change lays out that rectangle only
        f.CanvasNode.Children[3].GetComponent<UiRect>()!.Size = new Vector2(60, 60);
        f.Step();
        Assert.Equal(before + 1, pass.RectsLaidOut);
    }

    [Fact]
    public void Horizontal_layout_places_children_with_padding_spacing_and_alignment()
    {
        var f = new UiFixture();
        var row = f.Box(f.CanvasNode, "Row", Vector2.Zero, new Vector2(600, 200));
        var h = row.Node.AddComponent<UiHorizontalLayout>();
        // The arguments are left, right, top and bottom, as the expected rectangles show: 10
        // before the first child, 20 after the last, 5 above and 15 below.
        h.Padding = new UiPadding(10, 20, 5, 15);
        h.Spacing = 30;
        h.ChildAlignment = UiAlignment.MiddleLeft;
        var a = f.Box(row.Node, "A", Vector2.Zero, new Vector2(100, 50));
        var b = f.Box(row.Node, "B", Vector2.Zero, new Vector2(150, 80));
        f.Step();
        var rr = row.ScreenRect;
        // inner box: x from rr.X+10, y from rr.Y+15 to rr.YMax-5 (height 180): middle → centred in it
        AssertRect(new RectF(rr.X + 10, rr.Y + 15 + (180 - 50) / 2f, 100, 50), a.ScreenRect);
        AssertRect(new RectF(rr.X + 10 + 100 + 30, rr.Y + 15 + (180 - 80) / 2f, 150, 80), b.ScreenRect);
        // The preferred width is what the children, gaps and side padding need, here 310, and does
        // not depend on the 600 the row really has.
        Assert.Equal(10 + 100 + 30 + 150 + 20, h.PreferredWidth, 2);

        // reordering swaps them; hiding one closes the gap
        b.Node.SetSiblingIndex(0);
        f.Step();
        Assert.Equal(rr.X + 10, b.ScreenRect.X, 2);
        b.Node.SetActive(false);
        // With B inactive, A must move up to the left padding edge; an inactive child takes
        // neither width nor spacing.
        f.Step();
        Assert.Equal(rr.X + 10, a.ScreenRect.X, 2);
    }

    [Fact]
    public void Negative_spacing_of_minus_the_preferred_width_stacks_the_children()
    {
        // the hall's tab bar opens by tweening its spacing from minus its preferred width
        var f = new UiFixture();
        var row = f.Box(f.CanvasNode, "Row", Vector2.Zero, new Vector2(1000, 100));
        var h = row.Node.AddComponent<UiHorizontalLayout>();
        h.Spacing = 10;
        var kids = Enumerable.Range(0, 5).Select(i => f.Box(row.Node, "T" + i, Vector2.Zero, new Vector2(100, 100))).ToList();
        f.Step();
        float pref = h.PreferredWidth;
        // Five children of 100 and four gaps of 10 make 540. With spacing -540 each child then
        // starts 100 - 540 = -440 from the one before.
        Assert.Equal(540, pref, 2);
        h.Spacing = -pref;
        f.Step();
        // each child starts (width - preferred) after the one before: they pile up behind the first
        var x0 = kids[0].ScreenRect.X;
        for (int i = 1; i < 5; i++) Assert.Equal(x0 + i * (100 - pref), kids[i].ScreenRect.X, 2);
        // The starting x was read while the children were stacked and is used again here, so the
        // first child must stay put while the others spread out at steps of 100 + 10.
        h.Spacing = 10;
        f.Step();
        for (int i = 1; i < 5; i++) Assert.Equal(x0 + i * 110, kids[i].ScreenRect.X, 2);
    }

    [Fact]
    public void Vertical_layout_controls_and_expands_child_sizes()
    {
        var f = new UiFixture();
        var col = f.Box(f.CanvasNode, "Col", Vector2.Zero, new Vector2(300, 500));
        var v = col.Node.AddComponent<UiVerticalLayout>();
        v.Spacing = 20;
        // Control lets the layout set the child sizes, so the 10 by 10 given to the boxes below is
        // replaced; force expand then hands out the space left over after the preferred heights.
        v.ControlChildWidth = v.ControlChildHeight = true;
        v.ForceExpandWidth = v.ForceExpandHeight = true;
        var a = f.Box(col.Node, "A", Vector2.Zero, new Vector2(10, 10));
        var b = f.Box(col.Node, "B", Vector2.Zero, new Vector2(10, 10));
        a.Node.AddComponent<UiLayoutElement>().PreferredHeight = 100;
        b.Node.AddComponent<UiLayoutElement>().PreferredHeight = 100;
        f.Step();
        var cr = col.ScreenRect;
        // 500 - 200 - 20 = 280 free, shared evenly: each 240 high, full width, top to bottom
        AssertRect(new RectF(cr.X, cr.YMax - 240, 300, 240), a.ScreenRect);
        AssertRect(new RectF(cr.X, cr.Y, 300, 240), b.ScreenRect);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitter_sizes_the_content_to_it()
    {
        var f = new UiFixture();
        // The width of 340 holds three cells and two gaps (3 * 100 + 2 * 20). The height starts at
        // 0 and the pivot is at the top, so the fitter makes the content grow downwards.
        var content = f.Rect(f.CanvasNode, "Content", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(340, 0));
        var g = content.Node.AddComponent<UiGridLayout>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(20, 10);
        g.Constraint = UiGridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var fit = content.Node.AddComponent<UiContentFitter>();
        fit.VerticalFit = UiFitMode.PreferredSize;
        // Seven cells in three columns need three rows, the last with one cell. Cell 3 opens the
        // second row, so its lower edge is 80 + 10 + 80 = 170 below the top.
        var cells = Enumerable.Range(0, 7).Select(i => f.Box(content.Node, "C" + i, Vector2.Zero, Vector2.One)).ToList();
        f.Step();
        Assert.Equal(3 * 80 + 2 * 10, content.Height, 2); // three rows
        var top = content.ScreenRect;
        AssertRect(new RectF(top.X, top.YMax - 80, 100, 80), cells[0].ScreenRect);
        AssertRect(new RectF(top.X + 120, top.YMax - 80, 100, 80), cells[1].ScreenRect);
        AssertRect(new RectF(top.X, top.YMax - 170, 100, 80), cells[3].ScreenRect);
        // removing every child at once shrinks the content to nothing
        content.Node.RemoveAllChildren();
        f.Step();
        Assert.Equal(0, content.Height, 2);
    }

    [Fact]
    public void A_fitter_sizes_a_text_to_its_estimated_size()
    {
        var f = new UiFixture();
        var r = f.Box(f.CanvasNode, "Label", Vector2.Zero, new Vector2(10, 10));
        var text = r.Node.AddComponent<UiText>();
        text.FontSize = 40;
        text.Text = "金币x100"; // two CJK glyphs and four Latin ones
        var fit = r.Node.AddComponent<UiContentFitter>();
        fit.HorizontalFit = fit.VerticalFit = UiFitMode.PreferredSize;
        f.Step();
        // A CJK glyph counts as one font size and a Latin one as 0.55 of it, so the width is 80 +
        // 88 = 168. One line is 1.2 font sizes high, here 48.
        Assert.Equal(2 * 40 + 4 * 40 * 0.55f, r.Width, 2);
        Assert.Equal(40 * 1.2f, r.Height, 2);
        text.Text = "<color=#ff0000>金币</color>";
        Assert.Equal(80, r.Width, 2); // markup takes no room; reading the size lays out first
    }

    [Fact]
    public void A_text_fitted_to_its_height_wraps_at_the_width_it_gets()
    {
        var f = new UiFixture();
        var r = f.Box(f.CanvasNode, "Para", Vector2.Zero, new Vector2(400, 10));
        var text = r.Node.AddComponent<UiText>();
        text.FontSize = 40;
        text.Text = "一二三四五六七八九十一二三四五六七八九十"; // ten glyphs to a line at 400
        var fit = r.Node.AddComponent<UiContentFitter>();
        fit.VerticalFit = UiFitMode.PreferredSize;
        f.Step();
        Assert.Equal(400, r.Width, 2);
        Assert.Equal(2 * 48, r.Height, 2);
        // Only the width changes. At 200 five glyphs fit on a line, so the 20 glyphs take four
        // lines, and the height read next must show it without a Step.
        r.Size = new Vector2(200, r.Size.Y);
        Assert.Equal(4 * 48, r.Height, 2);
    }

    [Fact]
    public void Screen_point_to_local_point_in_a_rectangle()
    {
        var f = new UiFixture();
        var r = f.Rect(f.CanvasNode, "Stick", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(360, 360));
        r.Node.LocalScale = new Vector3(2, 2, 1);
        f.Step();
        // The local point is measured from the pivot and divided by the scale. The pivot is at
        // (100, 200), so the point lies (50, 80) away from it on screen, which is (25, 40) at
        // scale 2.
        Assert.True(r.ScreenPointToLocal(new Vector2(100 + 50, 200 + 80), out var local));
        Assert.Equal(new Vector2(25, 40), local);
    }
}

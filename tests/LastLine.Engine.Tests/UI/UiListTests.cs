/*
 * Tests how UiList builds, reuses, binds and orders rows made from a template inside a laid-out
 * container. Setup writes the row template to temporary content and builds a column with a header
 * and a footer, between which the rows must stay. Each test then drives the list through SetCount
 * and reads the effects from the bind callback, the list's counters and the container's children.
 * ListRowProbe is the component the list looks for on each row, and its static counter is shared
 * by the tests.
 */
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tests.Content;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

/// <summary>A list row of the tests: counts its creations and shows its item's text.</summary>
public sealed class ListRowProbe : Component
{
    /// <summary>
    /// Static, so rows created by other tests add to it too. A test that reads it must set it to 0
    /// first.
    /// </summary>
    public static int Creations;
    public UiText? label;
    /// <summary>
    /// Starts at -1 because 0 is a real index, so an unbound row can't pass for the first one.
    /// </summary>
    public int BoundIndex = -1;

    protected internal override void OnCreated() => Creations++;
}

public class UiListTests
{
    /// <summary>
    /// The preferred height of 60 is what the expected container height in the first test is
    /// reckoned from.
    /// </summary>
    private const string Row = """
        { "name": "Row",
          "components": [ { "type": "UiRect", "fields": { "Size": [200, 60] } },
                          { "type": "UiLayoutElement", "fields": { "PreferredHeight": 60 } },
                          { "type": "ListRowProbe", "fields": { "label": "@Txt" } } ],
          "children": [ { "name": "Txt", "components": [ { "type": "UiText" } ] } ] }
        """;

    /// <summary>
    /// The caller must dispose the returned TempContent. The content node starts with height 0 and
    /// is fitted to its children, so its height shows which rows take part in the layout.
    /// </summary>
    private static (UiFixture f, Node content, Node footer, TempContent c) Setup()
    {
        var c = new TempContent();
        c.Write("Res/UI/Row.json", Row);
        var f = new UiFixture();
        var content = f.Rect(f.CanvasNode, "Content", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 0));
        var v = content.Node.AddComponent<UiVerticalLayout>();
        v.ControlChildHeight = true;
        content.Node.AddComponent<UiContentFitter>().VerticalFit = UiFitMode.PreferredSize;
        var header = f.Box(content.Node, "Header", Vector2.Zero, new Vector2(200, 40));
        header.Node.AddComponent<UiLayoutElement>().PreferredHeight = 40;
        var footer = f.Box(content.Node, "Footer", Vector2.Zero, new Vector2(200, 40));
        footer.Node.AddComponent<UiLayoutElement>().PreferredHeight = 40;
        return (f, content.Node, footer.Node, c);
    }

    [Fact]
    public void Rows_are_built_once_reused_when_the_list_shrinks_and_grows_and_bound_every_time()
    {
        var (f, content, footer, c) = Setup();
        using var _ = c;
        string[] items = ["金币", "钻石", "体力", "碎片", "宝箱"];
        var bound = new List<int>();
        // The callback captures the variable items, not the array it holds now, so an array
        // assigned later is what the next binding reads. With firstSiblingIndex 1, row i becomes
        // child 1 + i, just after the header.
        var list = new UiList<ListRowProbe>(content, c.Manager.Load<Template>("Res/UI/Row"), (row, i) =>
        {
            row.label!.Text = items[i];
            row.BoundIndex = i;
            bound.Add(i);
        }, firstSiblingIndex: 1);
        ListRowProbe.Creations = 0;

        Assert.Equal(3, list.SetCount(3));
        var first = Enumerable.Range(0, 3).Select(i => list[i]).ToList();
        Assert.Equal([0, 1, 2], bound);
        Assert.Equal(["金币", "钻石", "体力"], first.Select(r => r.label!.Text));

        // Cleared so that the next check sees the second call alone: growing from 3 to 5 binds the
        // three old rows again too.
        bound.Clear();
        list.SetCount(5);
        Assert.Equal(5, list.Instantiated);
        Assert.Equal(5, ListRowProbe.Creations);
        Assert.Equal(first, Enumerable.Range(0, 3).Select(i => list[i])); // the first rows are the same objects
        Assert.Equal([0, 1, 2, 3, 4], bound);

        items = ["甲", "乙", "丙", "丁", "戊"];
        // Shrinking binds the remaining rows again, which is how they pick up the new array.
        list.SetCount(2);
        Assert.Equal((2, 5), (list.Count, list.Built));
        Assert.Equal(["甲", "乙"], new[] { list[0].label!.Text, list[1].label!.Text });
        var kept = content.Children.Where(n => n.Name == "Row").ToList();
        Assert.Equal([true, true, false, false, false], kept.Select(n => n.ActiveSelf));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);

        f.Step();
        // This gives 200; if the three hidden rows still counted, it would be 380.
        Assert.Equal(40 + 2 * 60 + 40, content.GetComponent<UiRect>()!.Height, 2); // hidden rows take no room

        list.SetCount(4);
        Assert.Equal(5, list.Instantiated); // grown again from the kept rows
        Assert.Equal(5, ListRowProbe.Creations);
        Assert.Equal(kept.Take(4), Enumerable.Range(0, 4).Select(i => list[i].Node));
        Assert.Equal(3, list[3].BoundIndex);
        Assert.Equal("丁", list[3].label!.Text);

        // the rows stay together between what the container had before and after them
        Assert.Equal(["Header", "Row", "Row", "Row", "Row", "Row", "Footer"], content.Children.Select(n => n.Name));
        Assert.Same(footer, content.Children[^1]);
    }

    [Fact]
    public void A_row_removed_from_outside_is_built_again_in_its_place_in_the_order()
    {
        var (_, content, _, c) = Setup();
        using var __ = c;
        var list = new UiList<ListRowProbe>(content, c.Manager.Load<Template>("Res/UI/Row"), (row, i) => row.BoundIndex = i, firstSiblingIndex: 1);
        list.SetCount(3);
        // Rows 0 and 2 are held because removing row 1 moves the old row 2 up to index 1, leaving
        // the last index for a new row.
        var (a, b) = (list[0], list[2]);
        list[1].Node.Remove();
        list.SetCount(3);
        // Three rows at first and one replacement: the counter adds up the rows made and does not
        // fall when one is removed.
        Assert.Equal(4, list.Instantiated);
        Assert.Same(a, list[0]);
        Assert.Same(b, list[1]);
        Assert.False(list[2].IsRemoved);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Select(i => list[i].BoundIndex));
        Assert.Equal(["Header", "Row", "Row", "Row", "Footer"], content.Children.Select(n => n.Name));
    }

    [Fact]
    public void A_missing_or_unfit_item_template_shows_nothing_and_says_so_once()
    {
        using var log = UiFixture.Quiet();
        var (_, content, _, c) = Setup();
        using var __ = c;
        c.Write("Res/UI/Plain.json", """{ "name": "Plain", "components": [ { "type": "UiRect" } ] }""");

        // The callback throws, so any attempt to bind a row would fail the test.
        var none = new UiList<ListRowProbe>(content, null, (_, _) => throw new InvalidOperationException("no row to bind"));
        Assert.Equal(0, none.SetCount(3));
        Assert.Equal(0, none.SetCount(3));

        var unfit = new UiList<ListRowProbe>(content, c.Manager.Load<Template>("Res/UI/Plain"), (_, _) => throw new InvalidOperationException("no row to bind"));
        Assert.Equal(0, unfit.SetCount(2));
        Assert.Equal(0, unfit.SetCount(2));
        // The one copy made of Plain turned out to lack a ListRowProbe and was taken out of the
        // container, as the next check confirms.
        Assert.Equal(1, unfit.Instantiated); // tried once, not on every change
        Assert.DoesNotContain(content.Children, n => n.Name == "Plain" && !n.IsRemoved);

        Assert.Equal(1, log.Count("no item template"));
        Assert.Equal(1, log.Count("has no ListRowProbe"));
        Assert.Throws<ArgumentOutOfRangeException>(() => unfit.SetCount(-1));
    }
}

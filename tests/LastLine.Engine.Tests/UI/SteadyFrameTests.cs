/*
 * Guards the cost of an idle UI: once a canvas has settled, further frames must allocate no
 * managed memory and lay out no rectangle. The single test builds a busy canvas with a layout
 * group, a clipped scroll view, texts with markup and buttons, warms it up, and then compares two
 * counters across 120 frames.
 */
using System.Numerics;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void A_canvas_that_does_not_change_allocates_nothing_and_lays_nothing_out()
    {
        var f = new UiFixture();
        var list = f.Box(f.CanvasNode, "List", Vector2.Zero, new Vector2(800, 1600));
        var v = list.Node.AddComponent<UiVerticalLayout>();
        v.Spacing = 4;
        var view = f.Box(f.CanvasNode, "View", new Vector2(0, -700), new Vector2(400, 200));
        view.Node.AddComponent<UiClip>();
        view.Node.AddComponent<UiImage>();
        var content = f.Box(view.Node, "Content", Vector2.Zero, new Vector2(400, 600));
        view.Node.AddComponent<UiScrollView>().Content = content;
        for (int i = 0; i < 40; i++)
        {
            var row = f.Image(list.Node, "Row" + i, Vector2.Zero, new Vector2(800, 30));
            var label = f.Box(row.Node, "Txt", Vector2.Zero, new Vector2(300, 30)).Node.AddComponent<UiText>();
            label.Text = "第" + i + "行 <color=#ff0000>红</color>";
            f.Button(row.Node, "Btn", new Vector2(300, 0), new Vector2(100, 30)).OnClick.AddListener(() => { });
        }
        // The pointer rests over the list without pressing, so it is inside the UI during the
        // measured frames.
        f.T.Runtime.Input.SetPointer(new Vector2(540, 960), false);
        // First-time work such as the initial layout belongs in these frames, before either
        // baseline is taken.
        f.Step(60);
        long laid = f.Ui.Layout.RectsLaidOut;
        // Counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(laid, f.Ui.Layout.RectsLaidOut);
        Assert.Equal(40 * 3 + 1, f.Draws.Count); // rows, labels, buttons and the viewport
    }
}

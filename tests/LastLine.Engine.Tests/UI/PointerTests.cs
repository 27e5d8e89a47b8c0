/*
 * Checks which node a pointer position hits and which events follow from a press, a move and a
 * release. Tests place graphics on the fixture's canvas, run a Step so that rectangles exist, then
 * either ask RaycastUi directly or drive the pointer with Tap, Press, Release and Drag. The direct
 * queries cover draw order, canvas groups and canvas sort order; the driven ones cover buttons,
 * toggles, sliders, custom handlers and world hit areas. The points used assume a 1080 by 1920
 * canvas, whose centre is (540, 960).
 */
using System.Numerics;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Topmost_graphic_takes_the_pointer_and_texts_let_it_through()
    {
        var f = new UiFixture();
        var back = f.Button(f.CanvasNode, "Back", Vector2.Zero, new Vector2(400, 400));
        // The back button spans x 340 to 740 and the front one 540 to 740, so x = 390 is over the
        // back button alone and x = 640 is over both.
        var front = f.Button(f.CanvasNode, "Front", new Vector2(100, 0), new Vector2(200, 200));
        var label = f.Box(front.Node, "Label", Vector2.Zero, new Vector2(200, 200)).Node.AddComponent<UiText>();
        label.Text = "开始";
        f.Step();
        var centre = new Vector2(540, 960);
        Assert.Same(back.Node, f.Ui.Events.RaycastUi(centre - new Vector2(150, 0)));
        // over the front button's label: the text does not catch it, the button under it does
        Assert.Same(front.Node, f.Ui.Events.RaycastUi(centre + new Vector2(100, 0)));
        Assert.True(f.Ui.IsPointerOverUi(centre));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(10, 10)));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_reach_below()
    {
        var f = new UiFixture();
        var below = f.Button(f.CanvasNode, "Below", Vector2.Zero, new Vector2(300, 300));
        // Made after the button and larger than it, so the panel lies on top and covers it
        // completely.
        var panel = f.Image(f.CanvasNode, "Panel", Vector2.Zero, new Vector2(600, 600));
        var group = panel.Node.AddComponent<UiCanvasGroup>();
        f.Step();
        var p = new Vector2(540, 960);
        Assert.Same(panel.Node, f.Ui.Events.RaycastUi(p));
        // The group's change must count for the very next raycast; no Step runs in between.
        group.BlocksInput = false;
        Assert.Same(below.Node, f.Ui.Events.RaycastUi(p));
        // alpha alone does not stop a panel from blocking
        group.BlocksInput = true;
        group.Alpha = 0;
        Assert.Same(panel.Node, f.Ui.Events.RaycastUi(p));
    }

    [Fact]
    public void Higher_sort_order_canvas_is_hit_first()
    {
        var f = new UiFixture();
        var other = f.T.Scene.CreateNode("Overlay");
        var overlay = other.AddComponent<UiCanvas>();
        var top = f.Image(other, "Top", Vector2.Zero, new Vector2(100, 100));
        var under = f.Image(f.CanvasNode, "Under", Vector2.Zero, new Vector2(100, 100));
        f.Step();
        var p = new Vector2(540, 960);
        // Both images sit at the same point, so the canvas sort order alone decides, and flipping
        // it must flip the hit without another Step.
        overlay.SortOrder = -1;
        Assert.Same(under.Node, f.Ui.Events.RaycastUi(p));
        overlay.SortOrder = 5;
        Assert.Same(top.Node, f.Ui.Events.RaycastUi(p));
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button()
    {
        var f = new UiFixture();
        var a = f.Button(f.CanvasNode, "A", new Vector2(-200, 0), new Vector2(200, 200));
        var b = f.Button(f.CanvasNode, "B", new Vector2(200, 0), new Vector2(200, 200));
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);
        f.Step();
        var pa = UiFixture.Center(a.Rect());
        var pb = UiFixture.Center(b.Rect());

        f.Tap(pa);
        Assert.Equal(1, clicksA);
        // pressed on A, released on B: nobody clicks
        f.Press(pa);
        Assert.True(a.IsPressed);
        // The release goes to a different button, yet A must still drop its pressed state, or it
        // would stay held down with no finger on it.
        f.Release(pb);
        Assert.False(a.IsPressed);
        Assert.Equal((1, 0), (clicksA, clicksB));
        // pressed on empty screen, released on B: no click either
        f.Press(new Vector2(5, 5));
        f.Release(pb);
        Assert.Equal(0, clicksB);
        // a tap within one frame still clicks
        f.T.Runtime.Input.SetPointer(pb, true);
        f.T.Runtime.Input.SetPointer(pb, false);
        f.Step(2);
        Assert.Equal(1, clicksB);
    }

    [Fact]
    public void Every_click_handler_runs_in_order_even_when_one_throws()
    {
        // Captures the log for this test, so the error from the throwing handler can be counted
        // below.
        using var log = UiFixture.Quiet();
        var f = new UiFixture();
        var btn = f.Button(f.CanvasNode, "Btn", Vector2.Zero, new Vector2(200, 200));
        var order = new List<int>();
        btn.OnClick.AddListener(() => order.Add(1));
        btn.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        btn.OnClick.AddListener(() => order.Add(3));
        f.Step();
        f.Tap(UiFixture.Center(btn.Rect()));
        // The second handler's exception is caught and logged once, and the third one still runs.
        Assert.Equal([1, 3], order);
        Assert.Equal(1, log.Count("boom"));
    }

    [Fact]
    public void Not_interactable_buttons_and_groups_do_not_click()
    {
        var f = new UiFixture();
        var panel = f.Box(f.CanvasNode, "Panel", Vector2.Zero, new Vector2(500, 500));
        var group = panel.Node.AddComponent<UiCanvasGroup>();
        var btn = f.Button(panel.Node, "Btn", Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        f.Step();
        var p = UiFixture.Center(btn.Rect());
        // One switch is off at a time: first the button's own, then the group's with the button on
        // again. The last tap, with both on, shows that the point does hit the button.
        btn.Interactable = false;
        f.Tap(p);
        btn.Interactable = true;
        group.Interactable = false;
        f.Tap(p);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        f.Tap(p);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_feedback_tints_the_target_while_held()
    {
        var f = new UiFixture();
        var btn = f.Button(f.CanvasNode, "Btn", Vector2.Zero, new Vector2(200, 200));
        btn.PressedScale = 0.9f;
        f.Step();
        var p = UiFixture.Center(btn.Rect());
        f.Press(p);
        // The button is the first thing drawn, so item 0 is its quad. A width of 200 at scale 0.9
        // gives 180.
        var q = f.Draws.Items[0];
        Assert.Equal(btn.PressedColor, q.Color);
        Assert.Equal(180, q.P1.X - q.P0.X, 2); // drawn at 0.9 while held
        Assert.Equal(Vector3.One, btn.Node.LocalScale); // the node itself is not scaled
        f.Release(p);
        Assert.Equal(btn.NormalColor, f.Draws.Items[0].Color);
    }

    /// <summary>
    /// Writes down the pointer events it receives, in order. It is no graphic itself, so it hears
    /// of them only through a hit on a child or on a world hit area of its node.
    /// </summary>
    private sealed class Recorder : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerPress(UiPointerEvent e) => Events.Add("press");
        public void OnPointerRelease(UiPointerEvent e) => Events.Add("release");
        public void OnPointerClick(UiPointerEvent e) => Events.Add("click");
    }

    [Fact]
    public void Any_component_can_handle_the_pointer_and_events_bubble_to_it()
    {
        var f = new UiFixture();
        var parent = f.Box(f.CanvasNode, "Parent", Vector2.Zero, new Vector2(300, 300));
        var rec = parent.Node.AddComponent<Recorder>();
        var child = f.Image(parent.Node, "Child", Vector2.Zero, new Vector2(100, 100));
        f.Step();
        // The tap hits the child image, which has no handler for these events, so they must travel
        // up to the recorder on the parent.
        f.Tap(UiFixture.Center(child.Rect));
        Assert.Equal(["press", "release", "click"], rec.Events);
    }

    [Fact]
    public void World_hit_areas_get_the_pointer_only_where_no_UI_is()
    {
        var f = new UiFixture();
        f.T.Scene.CreateNode("Cam").AddComponent<LastLine.Engine.Rendering.Camera>();
        var thing = f.T.Scene.CreateNode("Chest");
        thing.AddComponent<WorldHitArea>().Size = new Vector2(2, 2);
        var rec = thing.AddComponent<Recorder>();
        // Spans x 740 to 940, well clear of the screen centre used for the first tap.
        var cover = f.Image(f.CanvasNode, "Cover", new Vector2(300, 0), new Vector2(200, 200));
        f.Step();
        f.Tap(new Vector2(540, 960)); // world origin, no UI there
        Assert.Equal(["press", "release", "click"], rec.Events);
        thing.LocalPosition = new Vector3(3, 0, 0); // now under the UI image
        f.Tap(new Vector2(840, 960));
        // Still the three events of the first tap: the image takes the second one although it has
        // no handler of its own.
        Assert.Equal(3, rec.Events.Count);
        _ = cover;
    }

    [Fact]
    public void Toggle_set_before_its_handler_is_added_fires_nothing()
    {
        var f = new UiFixture();
        var toggle = f.Image(f.CanvasNode, "Toggle", Vector2.Zero, new Vector2(100, 100)).Node.AddComponent<UiToggle>();
        var check = f.Image(toggle.Node, "Check", Vector2.Zero, new Vector2(50, 50)).Node;
        toggle.Checkmark = check;
        var seen = new List<bool>();
        // Setting the value shows the check mark at once, with no frame run, which is why it is
        // read before the first Step.
        toggle.IsOn = true;            // set from the save first...
        toggle.OnValueChanged.AddListener(seen.Add); // ...then wired
        Assert.Empty(seen);
        Assert.True(check.ActiveSelf);
        f.Step();
        f.Tap(UiFixture.Center(toggle.Node.GetComponent<UiRect>()!));
        // The tap turns the toggle from on to off, so the listener sees a single false.
        Assert.Equal([false], seen);
        Assert.False(check.ActiveSelf);
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([false], seen);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_clamps()
    {
        var f = new UiFixture();
        var slider = f.Image(f.CanvasNode, "Slider", Vector2.Zero, new Vector2(400, 40)).Node.AddComponent<UiSlider>();
        // Both rectangles stretch over their parents, so the fill area is 400 wide like the slider
        // and a value of 0.5 makes the fill 200.
        var fillArea = f.Rect(slider.Node, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = f.Rect(fillArea.Node, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.Node.AddComponent<UiImage>();
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // Set after the listener was added, so this 0.5 is values[0], and the first value from the
        // pointer is values[1].
        slider.Value = 0.5f;
        f.Step();
        Assert.Equal(200, fill.Width, 2);
        var r = slider.Node.GetComponent<UiRect>()!.ScreenRect;
        // Begins 100 into the 400 wide slider, which is 0.25, and ends 500 past its right edge,
        // where the value must stop at 1.
        f.Drag(new Vector2(r.X + 100, r.Center.Y), new Vector2(r.X + 900, r.Center.Y));
        Assert.Equal(0.25f, values[1], 3);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(400, fill.Width, 2);
        slider.Interactable = false;
        // On an interactable slider this tap would give 10 / 400 = 0.025, so an unchanged 1 shows
        // that the input was ignored.
        f.Tap(new Vector2(r.X + 10, r.Center.Y));
        Assert.Equal(1f, slider.Value);
    }
}

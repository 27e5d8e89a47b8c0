/*
 * Checks how scroll content follows a drag, what happens at its ends, and how scrolling shares the
 * pointer with buttons and other drag handlers. Build makes the same vertical list for each test,
 * and the tests then drag over it and read the content's local y or the normalised position. That
 * position is 1 at the top and 0 at the bottom; the content is 1200 high in a viewport of 400, so
 * the full way is 800. Moving the finger up raises the content and lowers the normalised position.
 */
using System.Numerics;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// Counts drag starts and ends. Placed on the same node as the scroll view, it shows that both
    /// components get the events.
    /// </summary>
    private sealed class DragWatcher : Component, IBeginDragHandler, IEndDragHandler
    {
        public int Begins, Ends;
        public void OnBeginDrag(UiPointerEvent e) => Begins++;
        public void OnEndDrag(UiPointerEvent e) => Ends++;
    }

    /// <summary>A 400×400 clipped viewport at the screen centre with a 400×1200 content anchored at its top.</summary>
    private static (UiFixture f, UiScrollView view, UiRect content) Build(UiScrollMovement movement, bool inertia = true)
    {
        var f = new UiFixture();
        var viewRect = f.Box(f.CanvasNode, "Scroll View", Vector2.Zero, new Vector2(400, 400));
        viewRect.Node.AddComponent<UiImage>();
        viewRect.Node.AddComponent<UiClip>();
        // The anchors span the viewport's width, so a size of 0 in x means 400 wide. With anchor
        // and pivot at the top, the content starts flush with the viewport's top edge.
        var content = f.Rect(viewRect.Node, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        var view = viewRect.Node.AddComponent<UiScrollView>();
        view.Content = content;
        view.Horizontal = false;
        view.Movement = movement;
        view.Inertia = inertia;
        // Lays everything out, so callers can read positions and start dragging at once.
        f.Step();
        return (f, view, content);
    }

    [Fact]
    public void Drag_moves_content_and_inertia_carries_it_on_until_it_stops_inside()
    {
        var (f, view, content) = Build(UiScrollMovement.Elastic);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3); // at the top
        var start = content.Node.LocalPosition.Y;
        // Kept pressed so the position can be checked before inertia adds to it: 300 of 800 gives
        // 1 - 0.375 = 0.625.
        f.Drag(new Vector2(540, 900), new Vector2(540, 1200), steps: 10, release: false);
        Assert.Equal(start + 300, content.Node.LocalPosition.Y, 1); // follows the finger from the press point
        Assert.Equal(0.625f, view.VerticalNormalizedPosition, 2);
        Assert.True(view.Velocity.Y > 0);
        f.Release(new Vector2(540, 1200));
        float atRelease = content.Node.LocalPosition.Y;
        f.Step(10);
        Assert.True(content.Node.LocalPosition.Y > atRelease + 20, "the content glides on after the release");
        f.Step(600);
        // The velocity must reach exactly zero, not merely fade, or the view would go on moving
        // its content by tiny steps.
        Assert.Equal(Vector2.Zero, view.Velocity);
        float n = view.VerticalNormalizedPosition;
        Assert.InRange(n, -0.001f, 0.625f); // came to rest inside the ends (the bottom at most)
    }

    [Fact]
    public void Clamped_content_cannot_be_pulled_past_its_ends()
    {
        var (f, view, content) = Build(UiScrollMovement.Clamped);
        var top = content.Node.LocalPosition.Y;
        f.Drag(new Vector2(540, 1000), new Vector2(540, 700)); // pull down past the top
        Assert.Equal(top, content.Node.LocalPosition.Y, 2);
        // A move of 1100 is more than the 800 there is, so the content must stop at top + 800.
        f.Drag(new Vector2(540, 800), new Vector2(540, 1900), steps: 20); // far past the bottom
        f.Step(300);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(top + 800, content.Node.LocalPosition.Y, 2);
    }

    [Fact]
    public void Elastic_content_gives_way_less_than_the_pull_and_springs_back()
    {
        var (f, view, content) = Build(UiScrollMovement.Elastic);
        var top = content.Node.LocalPosition.Y;
        f.Drag(new Vector2(540, 1100), new Vector2(540, 900), release: false);
        float pulled = top - content.Node.LocalPosition.Y;
        // A pull of 200 has to move the content, but by less than 200, since it is already at its
        // top end.
        Assert.InRange(pulled, 1, 199);
        f.Release(new Vector2(540, 900));
        f.Step(120);
        Assert.Equal(top, content.Node.LocalPosition.Y, 1);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalised_position_sets_the_content_and_other_components_hear_the_drag()
    {
        // Without inertia the content stays where the release leaves it, so the position after the
        // drag can be worked out: 0.5 - 100 / 800 = 0.375.
        var (f, view, content) = Build(UiScrollMovement.Elastic, inertia: false);
        var watcher = view.Node.AddComponent<DragWatcher>();
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        view.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 3);
        f.Drag(new Vector2(540, 900), new Vector2(540, 1000));
        Assert.Equal((1, 1), (watcher.Begins, watcher.Ends));
        // the view shares the begin/end drag events with its neighbour and still scrolls
        Assert.Equal(0.5f - 100f / 800f, view.VerticalNormalizedPosition, 2);
        _ = content;
    }

    [Fact]
    public void Dragging_a_list_does_not_click_the_button_it_started_on()
    {
        var (f, view, content) = Build(UiScrollMovement.Elastic);
        var item = f.Rect(content.Node, "Item", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -100), new Vector2(300, 100));
        item.Node.AddComponent<UiImage>();
        var btn = item.Node.AddComponent<UiButton>();
        int clicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        f.Step();
        var p = UiFixture.Center(btn.Rect());
        Assert.Same(btn.Node, f.Ui.Events.RaycastUi(p));
        // The press lands on the button, but 150 is far enough to become a drag, which goes to the
        // list and cancels the click.
        f.Drag(p, p + new Vector2(0, 150));
        Assert.Equal(0, clicks);
        // At rest the content's local y is 200, half the viewport above its centre, so the drag
        // alone brings it to 350.
        Assert.True(content.Node.LocalPosition.Y > 300, "the list scrolled");
        Assert.False(btn.IsPressed);
        // Inertia from the drag would carry the button away from the point worked out next, so the
        // movement is stopped before the list goes back to its top.
        view.StopMovement();
        view.VerticalNormalizedPosition = 1;
        f.Step();
        // a small wobble below the threshold is still a click
        p = UiFixture.Center(btn.Rect());
        Assert.Same(btn.Node, f.Ui.Events.RaycastUi(p));
        f.Press(p);
        Assert.True(btn.IsPressed, "pressed");
        f.MoveTo(p + new Vector2(0, 4));
        f.Release(p + new Vector2(0, 4));
        Assert.Equal(1, clicks);
        _ = view;
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_not_hit()
    {
        var (f, _, content) = Build(UiScrollMovement.Elastic);
        // The content's centre is at y = 560, so this button's centre is at 260, on the screen but
        // 500 below the viewport's lower edge at 760.
        var below = f.Button(content.Node, "Far", new Vector2(0, -300), new Vector2(300, 100));
        f.Step();
        var p = UiFixture.Center(below.Rect());
        Assert.InRange(p.Y, 0, 760); // on the screen, under the viewport's bottom edge
        Assert.NotSame(below.Node, f.Ui.Events.RaycastUi(p));
    }

    [Fact]
    public void Scrolling_keeps_running_while_the_game_is_paused()
    {
        var (f, view, content) = Build(UiScrollMovement.Elastic);
        f.T.Runtime.Clock.TimeScale = 0.001f;
        var start = content.Node.LocalPosition.Y;
        f.Drag(new Vector2(540, 900), new Vector2(540, 1100));
        f.Step(5);
        // The drag itself accounts for 200, so anything above that comes from gliding after the
        // release, which at a time scale of 0.001 would hardly show if it used game time.
        Assert.True(content.Node.LocalPosition.Y > start + 200, "inertia runs on real time");
        _ = view;
    }
}

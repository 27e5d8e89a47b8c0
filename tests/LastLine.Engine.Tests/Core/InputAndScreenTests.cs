/*
 * Checks three separate parts of the engine's input and output. The input tests feed pointer and
 * key changes between steps and read the resulting edges, which change when the runtime steps. The
 * letterbox theory maps window sizes onto a 1080 by 1920 canvas and back. The sorting test
 * collects scene sprites into a DrawList and recovers their order from the drawn positions.
 */
using System.Numerics;
using LastLine.Engine.Input;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Core;

public class InputAndScreenTests
{
    [Fact]
    public void Tap_between_two_frames_still_gives_down_then_up()
    {
        var t = new TestRuntime();
        var input = t.Runtime.Input;
        // Press and release both arrive before the first step. If just the last state counted, the
        // tap would be lost; instead the press shows in the first step and the release in the
        // second.
        input.SetPointer(new Vector2(10, 20), true);
        input.SetPointer(new Vector2(10, 20), false);
        t.Step();
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        t.Step();
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        t.Step();
        Assert.False(input.PointerUp || input.PointerDown);
    }

    [Fact]
    public void Held_pointer_and_key_edges()
    {
        var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.SetPointer(new Vector2(1, 1), true);
        input.SetKey(Key.F1, true);
        t.Step();
        Assert.True(input.PointerDown && input.GetKeyDown(Key.F1));
        // Moves the pointer without touching its pressed state, so the next step has a delta of
        // (5,1) - (1,1) = (4,0) but no new down edge.
        input.SetPointerPosition(new Vector2(5, 1));
        t.Step();
        Assert.False(input.PointerDown || input.GetKeyDown(Key.F1));
        Assert.True(input.PointerHeld && input.GetKey(Key.F1));
        Assert.Equal(new Vector2(4, 0), input.PointerDelta);
        input.SetPointer(new Vector2(5, 1), false);
        input.SetKey(Key.F1, false);
        t.Step();
        Assert.True(input.PointerUp && input.GetKeyUp(Key.F1));
    }

    // window size → expected scale and offsets
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 960, 0.5f, 270f, 0f)]     // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // tall window: bars top and bottom
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    public void Letterbox_fits_the_reference_canvas(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w/1080 and h/1920, and the rest is split evenly. For 1080 by
        // 960 that is min(1, 0.5) = 0.5, so the canvas is 540 wide and each bar is (1080 - 540) /
        // 2 = 270.
        var lb = Letterbox.Fit(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
        // corners map both ways; screen space has y up, the window y down
        Assert.Equal(new Vector2(ox, oy + 1920 * scale), lb.ToWindow(Vector2.Zero));
        var back = lb.ToScreen(lb.ToWindow(new Vector2(300, 700)));
        Assert.Equal(300, back.X, 2);
        Assert.Equal(700, back.Y, 2);
        // Bites in the wide window row, where ox is 270 and the probed point at x = 265 lies in
        // the left bar.
        Assert.False(lb.IsInside(new Vector2(ox - 5, h / 2f)) && ox > 0);
    }

    [Fact]
    public void World_sprites_sort_by_layer_then_order_then_submission()
    {
        var t = new TestRuntime();
        var cam = t.Scene.CreateNode("cam").AddComponent<Camera>();
        var tex = new Texture("t", 4, 4);
        SpriteRenderer Add(string name, string layer, int order)
        {
            var r = t.Scene.CreateNode(name).AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(tex);
            r.SortingLayer = layer;
            r.OrderInLayer = order;
            return r;
        }
        // Submission order differs from the expected order on purpose. The two sprites in "AI"
        // with order -3 tie on layer and order, so their submission alone separates them.
        Add("bullet", "Bullet", 0);
        Add("ai-high", "AI", 5);
        Add("ai-low", "AI", -3);
        // Order 100 is the highest here, yet this sprite must come first, because the layer
        // outranks the order within it.
        Add("bg", "Background", 100);
        Add("ai-low-2", "AI", -3);
        var list = new DrawList();
        t.Runtime.Drawables.Collect(list, t.Runtime.Scenes);
        Assert.Equal(5, list.Count);
        var order = new List<float>();
        // identify by x of the corner: give each a distinct position
        t.Scene.Find("bg")!.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        t.Scene.Find("ai-low")!.LocalPosition = new System.Numerics.Vector3(2, 0, 0);
        t.Scene.Find("ai-low-2")!.LocalPosition = new System.Numerics.Vector3(3, 0, 0);
        t.Scene.Find("ai-high")!.LocalPosition = new System.Numerics.Vector3(4, 0, 0);
        t.Scene.Find("bullet")!.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        // Reuses the list that already holds five items. Collect has to start it afresh, or the
        // comparison below would see ten.
        t.Runtime.Drawables.Collect(list, t.Runtime.Scenes);
        // Turns the middle of the drawn item back into world x: 540 is half the canvas width and
        // one unit spans 100 pixels. The node at x = 2 is centred at 740, and (740 - 540) / 100 =
        // 2.
        foreach (var c in list.Items) order.Add(MathF.Round((c.P0.X + c.P1.X) / 2 - 540) / 100);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], order);
        Assert.Equal(cam.Background, list.Background);
    }
}

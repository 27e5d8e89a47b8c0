/*
 * Checks the quads that UI images produce: where each lands, which part of the texture it shows,
 * and its order, colour and clip. Each test builds widgets on a UiFixture, steps one frame and
 * inspects the recorded draw commands. Destination rectangles have y going up from the lower-left
 * corner, whereas source rectangles count y down from the top of the texture, so vertical
 * expectations are flipped between the two.
 */
using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// Four bytes for each of the 64 × 64 pixels.
    /// </summary>
    private static readonly Texture Tex = new("t", 64, 64) { Pixels = new byte[64 * 64 * 4] };

    /// <summary>
    /// Runs one frame so that changes made just before are laid out and drawn, then copies the
    /// sprite commands out in draw order. Call it again after a change, because the returned list
    /// does not follow later frames.
    /// </summary>
    private static List<DrawCommand> Draw(UiFixture f)
    {
        f.Step();
        return f.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).ToList();
    }

    /// <summary>
    /// P3 is the lower-left corner and P1 the one opposite, so this holds for upright quads only,
    /// not rotated ones.
    /// </summary>
    private static RectF Dest(DrawCommand c) => new(c.P3.X, c.P3.Y, c.P1.X - c.P3.X, c.P1.Y - c.P3.Y);

    [Fact]
    public void Sliced_image_keeps_corners_and_stretches_edges()
    {
        var f = new UiFixture();
        // a 64×64 region at (0,0) with borders left 10, bottom 12, right 14, top 16
        var sprite = new Sprite("frame", Tex, new RectF(0, 0, 64, 64), new Vector2(0.5f), 100, new Vector4(10, 12, 14, 16));
        var img = f.Rect(f.CanvasNode, "Frame", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(300, 150)).Node.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Kind = UiImageKind.Sliced;
        var quads = Draw(f);
        // Nine quads in rows from the bottom up, left to right: index 0 is bottom left, 4 the
        // centre and 8 top right.
        Assert.Equal(9, quads.Count);
        // bottom-left corner: 10×12 on screen, from the texture's lower-left (source y from the top: 52..64)
        var bl = quads[0];
        Assert.Equal(new RectF(100, 200, 10, 12), Dest(bl));
        Assert.Equal(new RectF(0, 52, 10, 12), bl.Source);
        // centre stretches between the borders
        var centre = quads[4];
        // The side borders take 10 + 14 = 24 and the lower and upper ones 12 + 16 = 28, leaving
        // 276 × 122 on screen and 40 × 36 in the texture. The source starts at y 16 because the
        // top border comes first there.
        Assert.Equal(new RectF(110, 212, 300 - 24, 150 - 28), Dest(centre));
        Assert.Equal(new RectF(10, 16, 64 - 24, 64 - 28), centre.Source);
        // top-right corner: 14×16 at the far corner, texture top right
        var tr = quads[8];
        Assert.Equal(new RectF(400 - 14, 350 - 16, 14, 16), Dest(tr));
        Assert.Equal(new RectF(50, 0, 14, 16), tr.Source);
    }

    [Fact]
    public void Sliced_borders_shrink_evenly_in_a_small_rectangle()
    {
        var f = new UiFixture();
        var sprite = new Sprite("frame", Tex, new RectF(0, 0, 64, 64), new Vector2(0.5f), 100, new Vector4(20, 20, 20, 20));
        var img = f.Rect(f.CanvasNode, "Small", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 100)).Node.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Kind = UiImageKind.Sliced;
        var quads = Draw(f);
        // width 20 < 40 of borders: each side 10, the middle column has no width and is skipped
        Assert.Equal(6, quads.Count);
        Assert.All(quads, q => Assert.Equal(10, Dest(q).Width, 3));
    }

    // fill method, from the end, amount → expected dest and source rectangles
    [Theory]
    [InlineData(UiFillMethod.Horizontal, false, 0.25f, 100, 100, 50, 80, 0, 0, 16, 64)]
    [InlineData(UiFillMethod.Horizontal, true, 0.25f, 250, 100, 50, 80, 48, 0, 16, 64)]
    [InlineData(UiFillMethod.Vertical, false, 0.5f, 100, 100, 200, 40, 0, 32, 64, 32)]
    [InlineData(UiFillMethod.Vertical, true, 0.5f, 100, 140, 200, 40, 0, 0, 64, 32)]
    public void Filled_image_cuts_rectangle_and_texture_alike(UiFillMethod method, bool fromEnd, float amount,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        var f = new UiFixture();
        var sprite = new Sprite("bar", Tex, new RectF(0, 0, 64, 64), new Vector2(0.5f));
        var img = f.Rect(f.CanvasNode, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80)).Node.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Kind = UiImageKind.Filled;
        img.FillMethod = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = amount;
        // At 0.25 the 200-wide bar shows 50 units and 16 of 64 texels; from the end both start
        // three quarters along, at 100 + 150 = 250 and at 48. At 0.5 the vertical fill keeps the
        // lower 40 units, which is source y 32 to 64, and from the end the upper 40, source y 0 to
        // 32.
        var q = Assert.Single(Draw(f));
        var d = Dest(q);
        Assert.Equal(new RectF(dx, dy, dw, dh), d);
        Assert.Equal(new RectF(sx, sy, sw, sh), q.Source);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_empty_draws_nothing()
    {
        var f = new UiFixture();
        var img = f.Image(f.CanvasNode, "I", Vector2.Zero, new Vector2(10, 10));
        img.Sprite = new Sprite("s", Tex, new RectF(0, 0, 64, 64), new Vector2(0.5f));
        img.Kind = UiImageKind.Filled;
        img.FillAmount = 3;
        Assert.Equal(1, img.FillAmount);
        // NaN fails every comparison and so slips through an ordinary clamp; it has to become 0,
        // and a fill of 0 gives no quad at all.
        img.FillAmount = float.NaN;
        Assert.Equal(0, img.FillAmount);
        Assert.Empty(Draw(f));
    }

    [Fact]
    public void Layers_draw_back_to_front_and_group_alpha_multiplies()
    {
        var f = new UiFixture();
        // Layers become canvas children in the order given and are drawn in that order. The image
        // on Front is created before the one on Later, so the result shows that layer order
        // decides, not creation order.
        f.Canvas.CreateLayers("Later", "Middle_2", "Middle_1", "Middle_0", "Front");
        var front = f.Image(f.CanvasNode.Children[4], "OnFront", Vector2.Zero, new Vector2(10, 10));
        var later = f.Image(f.CanvasNode.Children[0], "OnLater", Vector2.Zero, new Vector2(10, 10));
        front.Color = Color.Red;
        later.Color = Color.Green;
        var group = f.CanvasNode.Children[4].AddComponent<UiCanvasGroup>();
        group.Alpha = 0.5f;
        var quads = Draw(f);
        Assert.Equal(2, quads.Count);
        Assert.Equal(Color.Green, quads[0].Color); // Later first, under Front
        Assert.Equal(new Color(1, 0, 0, 0.5f), quads[1].Color);
        // At zero alpha the group's image is left out of the draw list instead of being drawn
        // invisibly, so only the green quad remains.
        group.Alpha = 0;
        Assert.Single(Draw(f));
    }

    [Fact]
    public void Clip_cuts_off_children_outside_the_viewport()
    {
        var f = new UiFixture();
        var view = f.Box(f.CanvasNode, "Viewport", Vector2.Zero, new Vector2(200, 200));
        view.Node.AddComponent<UiClip>();
        var inside = f.Image(view.Node, "In", Vector2.Zero, new Vector2(50, 50));
        // Centred 500 units to the side, far beyond the 200-wide viewport, so it must yield no
        // command. The inner image yields one that carries the viewport's rectangle as its clip.
        var outside = f.Image(view.Node, "Out", new Vector2(500, 0), new Vector2(50, 50));
        var quads = Draw(f);
        var q = Assert.Single(quads);
        Assert.True(q.Clipped);
        Assert.Equal(view.ScreenRect, q.Clip);
        _ = inside; _ = outside;
    }

    [Fact]
    public void World_canvas_draws_in_its_sorting_layer_at_world_scale()
    {
        var f = new UiFixture();
        var camNode = f.T.Scene.CreateNode("Main Camera");
        camNode.AddComponent<Camera>();
        var bar = f.T.Scene.CreateNode("HeadBar");
        bar.LocalPosition = new Vector3(2, 3, 0);
        bar.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var canvas = bar.AddComponent<UiCanvas>();
        canvas.Mode = UiCanvasMode.World;
        canvas.SortingLayer = "Bullet";
        bar.GetComponent<UiRect>()!.Size = new Vector2(160, 20);
        bar.AddComponent<UiImage>().Color = Color.Red;
        f.Step();
        // World-space commands come first in the list, and WorldCount says how many there are.
        var world = f.Draws.Items[..f.Draws.WorldCount].ToArray();
        var q = Assert.Single(world);
        // 160×20 canvas units at 0.01 → 1.6×0.2 world units → 160×20 screen pixels, centred on (2, 3)
        Assert.Equal(540 + 200 - 80, q.P3.X, 2);
        Assert.Equal(960 + 300 - 10, q.P3.Y, 2);
        Assert.Equal(160, q.P1.X - q.P3.X, 2);
        Assert.False(canvas.AcceptsInput);
    }
}

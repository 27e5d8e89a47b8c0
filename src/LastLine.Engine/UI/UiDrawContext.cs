using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.UI;

/// <summary>The state a canvas hands each graphic while it draws: where to add commands, the node's screen mapping, the group alpha and the clip.</summary>
public struct UiDrawContext
{
    internal DrawContext Target;
    internal bool World;
    internal string SortingLayer;
    internal int OrderInLayer;

    /// <summary>The node's local space to screen space.</summary>
    public Matrix3x2 Matrix;

    /// <summary>Product of the canvas groups' alphas above and at the node.</summary>
    public float Alpha;

    public RectF Clip;
    public bool Clipped;

    internal UiDrawContext(DrawContext target, bool world, string sortingLayer, int order)
    {
        Target = target;
        World = world;
        SortingLayer = sortingLayer;
        OrderInLayer = order;
        Matrix = Matrix3x2.Identity;
        Alpha = 1;
        Clip = default;
        Clipped = false;
    }

    /// <summary>Adds a command (sorted in the canvas's layer for world canvases) with the current clip.</summary>
    public ref DrawCommand Add()
    {
        ref var c = ref World ? ref Target.AddWorld(SortingLayer, OrderInLayer) : ref Target.List.Add();
        c.Clip = Clip;
        c.Clipped = Clipped;
        return ref c;
    }

    /// <summary>False when the screen bounds lie wholly outside the clip (nothing to draw).</summary>
    public readonly bool Visible(RectF screenBounds) =>
        !Clipped || (screenBounds.X <= Clip.XMax && screenBounds.XMax >= Clip.X && screenBounds.Y <= Clip.YMax && screenBounds.YMax >= Clip.Y);

    /// <summary>Adds a textured quad for a local rectangle and a source region (texture pixels, from the top left).</summary>
    public void AddQuad(Texture texture, RectF local, RectF source, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        var m = Matrix;
        var p0 = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var p1 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var p3 = Vector2.Transform(new Vector2(local.X, local.Y), m);
        if (Clipped)
        {
            float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
            float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
            if (!Visible(new RectF(x0, y0, x1 - x0, y1 - y0))) return;
        }
        ref var c = ref Add();
        c.Kind = DrawKind.Sprite;
        c.Texture = texture;
        c.Source = source;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Color = color;
    }
}

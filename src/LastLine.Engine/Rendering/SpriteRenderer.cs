using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Rendering;

/// <summary>
/// Draws a sprite at its node in the world, sorted by <see cref="SortingLayer"/> then <see cref="OrderInLayer"/>.
/// <see cref="FillColor"/> and <see cref="FillPhase"/> make the hurt flash: at phase 1 the picture is a
/// silhouette in the fill colour. <see cref="Size"/>, when set, stretches the sprite to that many world units
/// (sliced sprites keep their borders).
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public string SortingLayer { get; set; } = "Default";
    public int OrderInLayer { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Color FillColor { get; set; } = Color.White;
    public float FillPhase { get; set; }

    /// <summary>Drawn size in world units; zero means the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    public bool IsWorld => true;
    public int ScreenOrder => 0;

    public void Draw(DrawContext ctx)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0) return;
        float ppu = sprite.PixelsPerUnit <= 0 ? 100 : sprite.PixelsPerUnit;
        var size = Size == Vector2.Zero ? sprite.Size / ppu : Size;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = Node.WorldMatrix * ctx.WorldToScreen;
        ref var c = ref ctx.AddWorld(SortingLayer, OrderInLayer);
        c.Kind = DrawKind.Sprite;
        c.Texture = sprite.Texture;
        var src = sprite.Region;
        if (FlipX) src = src with { X = src.X + src.Width, Width = -src.Width };
        if (FlipY) src = src with { Y = src.Y + src.Height, Height = -src.Height };
        c.Source = src;
        c.P0 = Vector2.Transform(new Vector2(x0, y1), m);
        c.P1 = Vector2.Transform(new Vector2(x1, y1), m);
        c.P2 = Vector2.Transform(new Vector2(x1, y0), m);
        c.P3 = Vector2.Transform(new Vector2(x0, y0), m);
        c.Color = Color;
        c.FillColor = FillColor;
        c.FillPhase = FillPhase;
    }
}

/// <summary>
/// A text in the world (titles, labels that live in the scene rather than on the canvas). <see cref="FontSize"/>
/// is in reference pixels; <see cref="BoxSize"/> is the layout box in world units around the node.
/// </summary>
public sealed class TextRenderer : Component, IDrawable
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public Vector2 BoxSize { get; set; } = new(10, 1);
    public string SortingLayer { get; set; } = "Top";
    public int OrderInLayer { get; set; }
    public bool Rich { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    public bool IsWorld => true;
    public int ScreenOrder => 0;

    public void Draw(DrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var center = ctx.ToScreen(new Vector2(Node.Position.X, Node.Position.Y));
        float ppu = ctx.Camera?.PixelsPerUnit ?? 100f;
        var scale = Node.LossyScale;
        var box = new Vector2(BoxSize.X * ppu * scale.X, BoxSize.Y * ppu * scale.Y);
        ref var c = ref ctx.AddWorld(SortingLayer, OrderInLayer);
        c.Kind = DrawKind.Text;
        c.Text = Text;
        c.FontSize = FontSize * scale.Y * ppu / 100f;
        c.Box = new RectF(center.X - box.X / 2, center.Y - box.Y / 2, box.X, box.Y);
        c.Color = Color;
        c.Align = Align;
        c.VAlign = VAlign;
        c.Rich = Rich;
        c.OutlineColor = OutlineColor;
        c.OutlineWidth = OutlineWidth;
    }
}

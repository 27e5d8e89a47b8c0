using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.UI;

/// <summary>
/// Draws a sprite over its rectangle: stretched (<see cref="UiImageKind.Simple"/>, optionally keeping the
/// sprite's aspect), nine-sliced by the sprite's borders (<see cref="UiImageKind.Sliced"/>, borders shrunk
/// evenly when the rectangle is smaller than they are), or partly (<see cref="UiImageKind.Filled"/>: the
/// <see cref="FillAmount"/> nearest the fill origin, the texture cut with it). Without a sprite it draws a plain
/// rectangle in its colour. One sprite pixel is one canvas unit at 100 pixels per unit.
/// </summary>
public sealed class UiImage : UiGraphic, IUiLayoutSource
{
    private Sprite? _sprite;
    private float _fill = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            ContentChanged();
        }
    }

    public UiImageKind Kind { get; set; }

    public UiFillMethod FillMethod { get; set; }

    /// <summary>Fill from the left (or bottom) when false, from the right (or top) when true.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>The drawn part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A simple image keeps the sprite's aspect, centred in its rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A sliced image draws its centre slice (off: a frame only).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>The sprite's size in canvas units (its pixels at 100 per unit).</summary>
    public Vector2 NativeSize
    {
        get
        {
            if (_sprite is null) return Vector2.Zero;
            float k = 100f / (_sprite.PixelsPerUnit <= 0 ? 100f : _sprite.PixelsPerUnit);
            return _sprite.Size * k;
        }
    }

    /// <summary>Sizes the rectangle to the sprite.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var n = NativeSize;
        Rect.SetSize(n.X, n.Y);
    }

    public Vector2 PreferredSize(UiRect rect) => _sprite is null ? new Vector2(-1, -1) : NativeSize;

    public override void Emit(ref UiDrawContext dc, UiRect rect)
    {
        var color = DrawColor(dc);
        if (color.A <= 0) return;
        var r = rect.RectNow;
        var sprite = _sprite;
        if (sprite is null)
        {
            var local = Kind == UiImageKind.Filled ? FillRect(r, _fill) : r;
            dc.AddQuad(Texture.WhitePixel, local, new RectF(0, 0, 1, 1), color);
            return;
        }
        switch (Kind)
        {
            case UiImageKind.Sliced when sprite.Border != Vector4.Zero:
                EmitSliced(ref dc, r, sprite, color);
                break;
            case UiImageKind.Filled:
                if (_fill <= 0) return;
                dc.AddQuad(sprite.Texture, FillRect(r, _fill), FillSource(sprite.Region, _fill), color);
                break;
            default:
                dc.AddQuad(sprite.Texture, PreserveAspect ? Fit(r, sprite.Size) : r, sprite.Region, color);
                break;
        }
    }

    private RectF FillRect(RectF r, float f)
    {
        if (FillMethod == UiFillMethod.Horizontal)
        {
            float w = r.Width * f;
            return FillFromEnd ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
        }
        float h = r.Height * f;
        return FillFromEnd ? r with { Y = r.YMax - h, Height = h } : r with { Height = h };
    }

    /// <summary>The source cut that matches <see cref="FillRect"/> (source y runs from the top).</summary>
    private RectF FillSource(RectF src, float f)
    {
        if (FillMethod == UiFillMethod.Horizontal)
        {
            float w = src.Width * f;
            return FillFromEnd ? src with { X = src.XMax - w, Width = w } : src with { Width = w };
        }
        float h = src.Height * f;
        return FillFromEnd ? src with { Height = h } : src with { Y = src.YMax - h, Height = h };
    }

    private static RectF Fit(RectF r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return r;
        float s = Math.Min(r.Width / spriteSize.X, r.Height / spriteSize.Y);
        float w = spriteSize.X * s, h = spriteSize.Y * s;
        return new RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private void EmitSliced(ref UiDrawContext dc, RectF r, Sprite sprite, Color color)
    {
        var src = sprite.Region;
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        float k = 100f / (sprite.PixelsPerUnit <= 0 ? 100f : sprite.PixelsPerUnit);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // borders wider than the rectangle shrink evenly
        if (l + ri > r.Width && l + ri > 0) { float s = r.Width / (l + ri); l *= s; ri *= s; }
        if (bo + t > r.Height && bo + t > 0) { float s = r.Height / (bo + t); bo *= s; t *= s; }

        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        // source columns from the left, rows from the top of the texture
        Span<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        Span<float> sy = [src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new RectF(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                if (source.Width <= 0 || source.Height <= 0) continue;
                dc.AddQuad(sprite.Texture, local, source, color);
            }
        }
    }
}

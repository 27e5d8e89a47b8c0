using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Which texels of a picture are not fully transparent, one bit each, row by row. It lets the renderer draw
/// a sprite over only the part of its region that shows: pictures are cut with a transparent margin, skeleton
/// parts and effects often with half their area clear, and software GL pays for every covered pixel, clear or not.
/// </summary>
internal sealed class AlphaMask
{
    private readonly ulong[] _bits;
    private readonly int _words;

    private AlphaMask(int width, int height)
    {
        Width = width;
        Height = height;
        _words = (width + 63) >> 6;
        _bits = new ulong[_words * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The mask of RGBA pixels (rows from the top; alpha is every fourth byte).</summary>
    public static AlphaMask FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var m = new AlphaMask(width, height);
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            var bits = m._bits.AsSpan(y * m._words, m._words);
            for (int x = 0; x < width; x++)
                if (row[x * 4 + 3] != 0) bits[x >> 6] |= 1UL << (x & 63);
        }
        return m;
    }

    /// <summary>
    /// The smallest rectangle of texels in [x0, x1) × [y0, y1) holding every texel that is not clear; false when
    /// all of them are clear. The bounds are clamped to the picture.
    /// </summary>
    public bool Bounds(int x0, int y0, int x1, int y1, out int bx0, out int by0, out int bx1, out int by1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        bx0 = int.MaxValue; bx1 = int.MinValue; by0 = int.MaxValue; by1 = int.MinValue;
        if (x0 >= x1 || y0 >= y1) return false;
        int w0 = x0 >> 6, w1 = (x1 - 1) >> 6;
        ulong first = ~0UL << (x0 & 63);
        ulong last = ~0UL >> (63 - ((x1 - 1) & 63));
        for (int y = y0; y < y1; y++)
        {
            int row = y * _words;
            for (int w = w0; w <= w1; w++)
            {
                ulong bits = _bits[row + w];
                if (w == w0) bits &= first;
                if (w == w1) bits &= last;
                if (bits == 0) continue;
                int lo = (w << 6) + BitOperations.TrailingZeroCount(bits);
                if (lo < bx0) bx0 = lo;
                break;
            }
            for (int w = w1; w >= w0; w--)
            {
                ulong bits = _bits[row + w];
                if (w == w0) bits &= first;
                if (w == w1) bits &= last;
                if (bits == 0) continue;
                int hi = (w << 6) + 63 - BitOperations.LeadingZeroCount(bits) + 1;
                if (hi > bx1) bx1 = hi;
                if (y < by0) by0 = y;
                by1 = y + 1;
                break;
            }
        }
        return bx1 > bx0;
    }
}

/// <summary>
/// The part of a sprite's region worth drawing: the region cut down to the texels that are not clear, with a
/// texel of margin so that linear filtering at the new edges reads the same texels as before. A pixel left out
/// samples only clear texels, which add nothing under premultiplied blending (nor under the hurt flash, whose
/// fill is weighted by the texel's alpha), so the picture is the same.
/// </summary>
internal static class SpriteTrim
{
    /// <summary>Regions whose visible part is at least this share of them are drawn whole.</summary>
    public const float KeepWholeAbove = 0.9f;

    /// <summary>
    /// The visible part of <paramref name="source"/> (texels; a negative width or height is a flipped region) as
    /// fractions of the region along its own width and height. <see cref="Trim.Empty"/> when nothing shows,
    /// <see cref="Trim.Whole"/> when cutting is not worth it.
    /// </summary>
    public static Trim Find(AlphaMask mask, RectF source)
    {
        float ax = Math.Min(source.X, source.XMax), bx = Math.Max(source.X, source.XMax);
        float ay = Math.Min(source.Y, source.YMax), by = Math.Max(source.Y, source.YMax);
        // linear filtering reads the texel on either side of a sample, half a texel out: one texel of margin
        int x0 = (int)MathF.Floor(ax) - 1, x1 = (int)MathF.Ceiling(bx) + 1;
        int y0 = (int)MathF.Floor(ay) - 1, y1 = (int)MathF.Ceiling(by) + 1;
        if (!mask.Bounds(x0, y0, x1, y1, out int cx0, out int cy0, out int cx1, out int cy1)) return Trim.Empty;
        float tx0 = Math.Max(ax, cx0 - 1), tx1 = Math.Min(bx, cx1 + 1);
        float ty0 = Math.Max(ay, cy0 - 1), ty1 = Math.Min(by, cy1 + 1);
        if (!(tx1 > tx0) || !(ty1 > ty0)) return Trim.Empty;
        float share = (tx1 - tx0) * (ty1 - ty0) / Math.Max(1e-6f, (bx - ax) * (by - ay));
        if (share >= KeepWholeAbove) return Trim.Whole;
        // fractions along the region as it is drawn (from X toward X + Width, which may run backwards)
        float s0 = (tx0 - source.X) / source.Width, s1 = (tx1 - source.X) / source.Width;
        float t0 = (ty0 - source.Y) / source.Height, t1 = (ty1 - source.Y) / source.Height;
        if (s0 > s1) (s0, s1) = (s1, s0);
        if (t0 > t1) (t0, t1) = (t1, t0);
        return new Trim(s0, t0, s1, t1);
    }

    /// <summary>True when the corners (in order around the quad) form a parallelogram: texture coordinates then vary linearly over it, and a part of it keeps them.</summary>
    public static bool IsParallelogram(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var d = p0 + p2 - p1 - p3;
        float size = Math.Max(Math.Abs(p2.X - p0.X) + Math.Abs(p2.Y - p0.Y), 1f);
        return Math.Abs(d.X) + Math.Abs(d.Y) <= size * 1e-4f;
    }

    /// <summary>The point at fractions (s along the top edge, t down the left edge) of a parallelogram.</summary>
    public static Vector2 At(Vector2 p0, Vector2 p1, Vector2 p3, float s, float t) => p0 + s * (p1 - p0) + t * (p3 - p0);
}

/// <summary>Fractions [S0, S1] × [T0, T1] of a region (0..1 from its X and Y toward X + Width and Y + Height).</summary>
internal readonly record struct Trim(float S0, float T0, float S1, float T1)
{
    public static readonly Trim Whole = new(0, 0, 1, 1);
    public static readonly Trim Empty = new(0, 0, 0, 0);
    public bool IsEmpty => !(S1 > S0) || !(T1 > T0);
    public bool IsWhole => S0 == 0 && T0 == 0 && S1 == 1 && T1 == 1;
}

using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>Whether a few rectangles together cover an area: what lets the renderer leave out a hidden background.</summary>
internal static class CanvasCover
{
    /// <summary>Most rectangles looked at.</summary>
    public const int MaxRects = 8;

    // float edges of neighbouring pictures may miss each other by a hair; no pixel centre fits in this
    private const float Slack = 0.01f;

    /// <summary>The rectangle of a quad whose corners (top left, top right, bottom right, bottom left) are axis-aligned.</summary>
    public static bool AxisAligned(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, out RectF rect)
    {
        rect = default;
        bool rows = p0.Y == p1.Y && p2.Y == p3.Y && p0.X == p3.X && p1.X == p2.X;
        bool columns = p0.X == p1.X && p2.X == p3.X && p0.Y == p3.Y && p1.Y == p2.Y; // turned a quarter
        if (!rows && !columns) return false;
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), p2.X), x1 = MathF.Max(MathF.Max(p0.X, p1.X), p2.X);
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), p2.Y), y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), p2.Y);
        if (!(x1 > x0) || !(y1 > y0)) return false;
        rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>True when every point of <paramref name="area"/> lies in at least one of <paramref name="rects"/>.</summary>
    public static bool Covers(ReadOnlySpan<RectF> rects, RectF area)
    {
        if (rects.Length == 0 || rects.Length > MaxRects) return false;
        // the edges cut the area into cells; each cell is either wholly inside a rectangle or not
        Span<float> xs = stackalloc float[2 * MaxRects + 2];
        Span<float> ys = stackalloc float[2 * MaxRects + 2];
        int nx = 0, ny = 0;
        xs[nx++] = area.X; xs[nx++] = area.XMax;
        ys[ny++] = area.Y; ys[ny++] = area.YMax;
        foreach (var r in rects)
        {
            if (r.X > area.X && r.X < area.XMax) xs[nx++] = r.X;
            if (r.XMax > area.X && r.XMax < area.XMax) xs[nx++] = r.XMax;
            if (r.Y > area.Y && r.Y < area.YMax) ys[ny++] = r.Y;
            if (r.YMax > area.Y && r.YMax < area.YMax) ys[ny++] = r.YMax;
        }
        xs = xs[..nx];
        ys = ys[..ny];
        xs.Sort();
        ys.Sort();
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            if (xs[i + 1] - xs[i] <= Slack) continue;
            float cx = (xs[i] + xs[i + 1]) / 2;
            for (int j = 0; j + 1 < ys.Length; j++)
            {
                if (ys[j + 1] - ys[j] <= Slack) continue;
                float cy = (ys[j] + ys[j + 1]) / 2;
                bool inside = false;
                foreach (var r in rects)
                    if (cx >= r.X - Slack && cx <= r.XMax + Slack && cy >= r.Y - Slack && cy <= r.YMax + Slack) { inside = true; break; }
                if (!inside) return false;
            }
        }
        return true;
    }
}

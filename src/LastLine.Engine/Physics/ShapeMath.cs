using System.Numerics;

namespace LastLine.Engine.Physics;

/// <summary>
/// Overlap tests between world shapes. Each gives whether the shapes overlap (touching counts) and, when they
/// do, the unit normal pointing from the first shape to the second and the depth to push them apart by.
/// </summary>
internal static class ShapeMath
{
    public static bool Overlap(in WorldShape a, in WorldShape b, out Vector2 normal, out float depth)
    {
        if (a.IsCircle && b.IsCircle) return CircleCircle(a, b, out normal, out depth);
        if (a.IsCircle) return CircleBox(a, b, out normal, out depth);
        if (b.IsCircle)
        {
            bool hit = CircleBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    /// <summary>
    /// Whether the shapes overlap, decided by the very same comparisons as <see cref="Overlap"/> but without working
    /// out the normal and the depth (for queries, which only ask whether).
    /// </summary>
    public static bool Touch(in WorldShape a, in WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return !((b.Center - a.Center).LengthSquared() > r * r); // written as Overlap's test, NaN included
        }
        if (a.IsCircle) return CircleTouchesBox(a, b);
        if (b.IsCircle) return CircleTouchesBox(b, a);
        var d = b.Center - a.Center;
        return ShadowsMeet(a, b, a.AxisX, d) && ShadowsMeet(a, b, a.AxisY, d) && ShadowsMeet(a, b, b.AxisX, d) && ShadowsMeet(a, b, b.AxisY, d);
    }

    private static bool CircleTouchesBox(in WorldShape c, in WorldShape b)
    {
        var local = c.Center - b.Center;
        float lx = Vector2.Dot(local, b.AxisX), ly = Vector2.Dot(local, b.AxisY);
        if (MathF.Abs(lx) <= b.HalfX && MathF.Abs(ly) <= b.HalfY) return true;
        float cx = Math.Clamp(lx, -b.HalfX, b.HalfX), cy = Math.Clamp(ly, -b.HalfY, b.HalfY);
        var closest = b.Center + b.AxisX * cx + b.AxisY * cy;
        return !((c.Center - closest).LengthSquared() > c.Radius * c.Radius);
    }

    /// <summary>True when the boxes' shadows on the axis overlap.</summary>
    private static bool ShadowsMeet(in WorldShape a, in WorldShape b, Vector2 axis, Vector2 d)
    {
        float ra = a.HalfX * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfY * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.HalfX * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfY * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return !(ra + rb - MathF.Abs(Vector2.Dot(d, axis)) < 0);
    }

    private static bool CircleCircle(in WorldShape a, in WorldShape b, out Vector2 normal, out float depth)
    {
        var d = b.Center - a.Center;
        float r = a.Radius + b.Radius;
        float dist2 = d.LengthSquared();
        if (dist2 > r * r) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        depth = r - dist;
        return true;
    }

    /// <summary>Circle <paramref name="c"/> against box <paramref name="b"/>; the normal points from the circle to the box.</summary>
    private static bool CircleBox(in WorldShape c, in WorldShape b, out Vector2 normal, out float depth)
    {
        var local = c.Center - b.Center;
        float lx = Vector2.Dot(local, b.AxisX), ly = Vector2.Dot(local, b.AxisY);
        if (MathF.Abs(lx) <= b.HalfX && MathF.Abs(ly) <= b.HalfY)
        {
            // centre inside the box: leave through the nearest face
            float px = b.HalfX - MathF.Abs(lx), py = b.HalfY - MathF.Abs(ly);
            Vector2 outward;
            if (px < py) { outward = b.AxisX * (lx < 0 ? -1 : 1); depth = c.Radius + px; }
            else { outward = b.AxisY * (ly < 0 ? -1 : 1); depth = c.Radius + py; }
            normal = -outward;
            return true;
        }
        float cx = Math.Clamp(lx, -b.HalfX, b.HalfX), cy = Math.Clamp(ly, -b.HalfY, b.HalfY);
        var closest = b.Center + b.AxisX * cx + b.AxisY * cy;
        var diff = c.Center - closest;
        float dist2 = diff.LengthSquared();
        if (dist2 > c.Radius * c.Radius) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(dist2);
        var fromBox = dist > 1e-6f ? diff / dist : b.AxisY;
        normal = -fromBox;
        depth = c.Radius - dist;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        var d = b.Center - a.Center;
        return Axis(a, b, a.AxisX, d, ref normal, ref depth)
            && Axis(a, b, a.AxisY, d, ref normal, ref depth)
            && Axis(a, b, b.AxisX, d, ref normal, ref depth)
            && Axis(a, b, b.AxisY, d, ref normal, ref depth);
    }

    private static bool Axis(in WorldShape a, in WorldShape b, Vector2 axis, Vector2 d, ref Vector2 normal, ref float depth)
    {
        float ra = a.HalfX * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfY * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.HalfX * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfY * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        float dist = Vector2.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < 0) return false;
        if (overlap < depth - 1e-6f)
        {
            depth = overlap;
            normal = dist < 0 ? -axis : axis;
        }
        return true;
    }
}

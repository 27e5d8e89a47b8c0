/*
 * Builds circles and boxes whose world bounds, Min and Max, are computed once in the factory, so
 * changing a field afterwards leaves the bounds stale.
 */
using System.Numerics;

namespace LastLine.Engine.Physics;

/// <summary>A shape placed in the world: a circle, or an oriented box with unit axes and half extents.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Tells which size fields count: a circle leaves HalfX and HalfY at zero, a box leaves Radius
    /// at zero.
    /// </summary>
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2 AxisX;   // unit
    public Vector2 AxisY;   // unit, AxisX turned a quarter counter-clockwise
    public float HalfX;
    public float HalfY;
    public Vector2 Min;
    public Vector2 Max;

    public static WorldShape Circle(Vector2 center, float radius)
    {
        // A negative radius would put Min beyond Max.
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            IsCircle = true,
            Center = center,
            Radius = radius,
            AxisX = Vector2.UnitX,
            AxisY = Vector2.UnitY,
            Min = center - new Vector2(radius),
            Max = center + new Vector2(radius),
        };
    }

    public static WorldShape Box(Vector2 center, Vector2 axisX, float halfX, float halfY)
    {
        // Normalizing a zero axis would give NaN, so a length of about 1e-6 or less falls back to
        // the unrotated X axis.
        var ax = axisX.LengthSquared() > 1e-12f ? Vector2.Normalize(axisX) : Vector2.UnitX;
        var ay = new Vector2(-ax.Y, ax.X);
        halfX = MathF.Abs(halfX);
        halfY = MathF.Abs(halfY);
        // Projects both half extents onto the world axes: axis (0.6, 0.8) with halves 2 and 1
        // gives (2.0, 2.2).
        var ext = new Vector2(MathF.Abs(ax.X) * halfX + MathF.Abs(ay.X) * halfY, MathF.Abs(ax.Y) * halfX + MathF.Abs(ay.Y) * halfY);
        return new WorldShape
        {
            IsCircle = false,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            HalfX = halfX,
            HalfY = halfY,
            Min = center - ext,
            Max = center + ext,
        };
    }

    /// <summary>
    /// Touching edges count as overlap; any NaN bound makes it false.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;
}

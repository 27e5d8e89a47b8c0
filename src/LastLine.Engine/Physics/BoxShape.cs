using System.Numerics;

namespace LastLine.Engine.Physics;

/// <summary>A box collision shape: <see cref="Size"/> in the node's local units around <see cref="PhysicsShape.Offset"/>.</summary>
public sealed class BoxShape : PhysicsShape
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    private protected override WorldShape Compute(in Matrix3x2 m)
    {
        var center = Vector2.Transform(Offset, m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        return WorldShape.Box(center, ax, _size.X * 0.5f * ax.Length(), _size.Y * 0.5f * ay.Length());
    }
}

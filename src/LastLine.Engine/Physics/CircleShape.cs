using System.Numerics;

namespace LastLine.Engine.Physics;

/// <summary>A circle collision shape; its radius grows with the larger of the node's two world scales.</summary>
public sealed class CircleShape : PhysicsShape
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    private protected override WorldShape Compute(in Matrix3x2 m)
    {
        var center = Vector2.Transform(Offset, m);
        float scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        return WorldShape.Circle(center, _radius * scale);
    }
}

using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// Turns its node so that its +x axis points along the way its <see cref="target"/> (by default its parent) moved
/// since the last frame. A projectile resets it at every launch, so a reused projectile does not turn towards the
/// place where its last flight ended.
/// </summary>
public sealed class LookAtDirection : Component
{
    /// <summary>The node whose motion is followed; the parent when not set.</summary>
    public Node? target;
    /// <summary>Movements shorter than this keep the current facing.</summary>
    public float minStep = 0.0001f;

    private Vector3 _last;
    private bool _hasLast;

    private Node Followed => target ?? Node.Parent ?? Node;

    /// <summary>Starts afresh from where the followed node stands now.</summary>
    public void ResetFacing()
    {
        _hasLast = false;
        Node.LocalRotation = 0;
    }

    protected override void OnActivated() => ResetFacing();

    protected override void OnTaken() => ResetFacing();

    protected override void OnLateFrame()
    {
        var now = Followed.Position;
        if (_hasLast)
        {
            var d = now - _last;
            if (d.LengthSquared() > minStep * minStep)
            {
                float world = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                Node.LocalRotation = world - (Node.Parent?.Rotation ?? 0);
            }
        }
        _last = now;
        _hasLast = true;
    }

    /// <summary>The world angle the node faces, in degrees.</summary>
    public float Facing => Node.Rotation;
}

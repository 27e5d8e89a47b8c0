using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Physics;

/// <summary>
/// Makes a node (and the shapes on it and below it) a moving body. Each physics step, before the components'
/// frame hooks, a dynamic body gains <see cref="PhysicsWorld.Gravity"/> × <see cref="GravityScale"/> × the frame
/// time in velocity; every body then moves by its velocity, and solid overlaps push dynamic bodies out.
/// Switching <see cref="Kind"/> takes effect at the next step.
/// </summary>
public sealed class PhysicsBody : Component
{
    private static int _nextKey;

    internal PhysicsWorld? World;
    internal readonly int Key = Interlocked.Increment(ref _nextKey); // tells bodies apart in the broadphase, never 0
    private float _mass = 1f;

    public BodyKind Kind { get; set; } = BodyKind.Dynamic;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    /// <summary>Share of a push between two dynamic bodies: the lighter one moves more.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Convenience for the game's "made kinematic" switch.</summary>
    public bool IsKinematic
    {
        get => Kind == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// <summary>World position of the body's node (x, y).</summary>
    public Vector2 Position
    {
        get { var p = Node.Position; return new Vector2(p.X, p.Y); }
        set { var p = Node.Position; Node.Position = new Vector3(value, p.Z); }
    }

    protected internal override void OnActivated()
    {
        World = Node.Runtime!.Physics;
        World.AddBody(this);
    }

    protected internal override void OnDeactivated() => World?.RemoveBody(this);

    protected internal override void OnRemoved() => World?.RemoveBody(this);
}

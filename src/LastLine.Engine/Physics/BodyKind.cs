namespace LastLine.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum BodyKind
{
    /// <summary>Falls with gravity, moves by its velocity and is pushed out of solid shapes.</summary>
    Dynamic,
    /// <summary>Moves by its velocity only; pushes dynamic bodies but is never pushed, and passes through
    /// other kinematic bodies and static shapes.</summary>
    Kinematic,
}

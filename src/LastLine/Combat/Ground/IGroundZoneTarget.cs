namespace LastLine.Combat;

/// <summary>
/// What the ground zones (fire, the slowing puddle) ask of the actor standing in them: whether it is immune to traps,
/// and slowing it down. The hero answers; an actor without it is never immune and is not slowed.
/// </summary>
public interface IGroundZoneTarget
{
    bool immuneTrap { get; }
    void ReduceMoveSpeed(float speed);
}

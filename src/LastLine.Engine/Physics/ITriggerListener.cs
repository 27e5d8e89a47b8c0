namespace LastLine.Engine.Physics;

/// <summary>
/// A component on a trigger's node (or on the node of its body) that hears overlaps of that shape with others.
/// <see cref="OnTriggerBegin"/> comes once per entry, <see cref="OnTriggerStay"/> on every physics step the
/// shapes overlap (the first one included), <see cref="OnTriggerEnd"/> once when they part or one of them is
/// switched off or removed.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerBegin(PhysicsShape own, PhysicsShape other);
    void OnTriggerStay(PhysicsShape own, PhysicsShape other) { }
    void OnTriggerEnd(PhysicsShape own, PhysicsShape other) { }
}

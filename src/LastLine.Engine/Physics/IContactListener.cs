namespace LastLine.Engine.Physics;

/// <summary>
/// A component on a solid shape's node (or on the node of its body) that hears touching solid shapes:
/// <see cref="OnContactBegin"/> once per contact, <see cref="OnContactStay"/> on every physics step the shapes
/// touch (the first one included), <see cref="OnContactEnd"/> when they part or one is switched off or removed.
/// Solid contacts exist between shapes when at least one of them belongs to a dynamic body.
/// </summary>
public interface IContactListener
{
    void OnContactBegin(PhysicsShape own, PhysicsShape other) { }
    void OnContactStay(PhysicsShape own, PhysicsShape other);
    void OnContactEnd(PhysicsShape own, PhysicsShape other) { }
}

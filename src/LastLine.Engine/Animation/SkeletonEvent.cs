namespace LastLine.Engine.Animation;

/// <summary>
/// A named event of a clip ("fire"), as delivered to listeners: its name, the time in the clip at which it
/// stands, and the values it carries (the event's declared defaults unless the key sets its own). One instance
/// exists per key of the clip; listeners may keep it.
/// </summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(string name, float time, int intValue, float floatValue, string stringValue)
    {
        Name = name;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public string Name { get; }
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string String { get; }

    public override string ToString() => $"{Name}@{Time}";
}

namespace LastLine.Engine.Animation;

/// <summary>
/// An animation of a skeleton: bone timelines (rotate, translate, scale), slot timelines (attachment, colour)
/// and named events at points in time. Its <see cref="Duration"/> is the time of its last key unless the file
/// gives a longer one.
/// </summary>
public sealed class SkeletonClip
{
    /// <summary>The clip with no keys that fades a track out ("empty animation").</summary>
    public static readonly SkeletonClip Empty = new("<empty>", 0);

    internal BoneTimeline[] BoneTimelines = [];
    internal SlotColorTimeline[] ColorTimelines = [];
    internal SlotAttachmentTimeline[] AttachmentTimelines = [];
    internal SkeletonEvent[] Events = [];
    internal bool[] KeysRotate = [], KeysTranslate = [], KeysScale = [], KeysColor = [], KeysAttachment = [];

    internal SkeletonClip(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; internal set; }

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<SkeletonEvent> EventKeys => Events;

    public bool IsEmpty => ReferenceEquals(this, Empty);

    internal static bool Has(bool[] flags, int index) => (uint)index < (uint)flags.Length && flags[index];

    public override string ToString() => Name;
}

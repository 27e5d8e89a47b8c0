using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// A slot of a skeleton instance: the attachment it shows and its colour at rest (set by the setup pose, the
/// skin and code), and what the clips applied over that in the last update.
/// </summary>
public sealed class SkeletonSlot
{
    internal SkeletonSlot(SlotData data, SkeletonBone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
        AppliedColor = Color;
    }

    public SlotData Data { get; }
    public SkeletonBone Bone { get; }
    public string Name => Data.Name;
    public int Index => Data.Index;

    /// <summary>The attachment shown at rest, or null for none.</summary>
    public SkeletonAttachment? Attachment { get; set; }

    public Color Color { get; set; }

    /// <summary>What the last update showed.</summary>
    public SkeletonAttachment? AppliedAttachment { get; internal set; }

    public Color AppliedColor { get; internal set; }

    internal void ResetApplied()
    {
        AppliedAttachment = Attachment;
        AppliedColor = Color;
    }

    public override string ToString() => Name;
}

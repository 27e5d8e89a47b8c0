using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>A slot as loaded: the bone it hangs on, the attachment it shows in the setup pose, and its colour.
/// Slots draw in the order they are listed.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }

    /// <summary>Name of the attachment shown in the setup pose, or null for none.</summary>
    public string? Attachment { get; internal set; }

    public Color Color { get; internal set; } = Color.White;

    public override string ToString() => Name;
}

namespace LastLine.Engine.Animation;

/// <summary>A bone of a skeleton as loaded: its parent (null for a root) and its setup pose.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }

    /// <summary>Setup position in the parent bone's space (skeleton units).</summary>
    public float X { get; internal set; }
    public float Y { get; internal set; }

    /// <summary>Setup rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1;
    public float ScaleY { get; internal set; } = 1;

    /// <summary>Drawn length (for tools); not used by the runtime.</summary>
    public float Length { get; internal set; }

    public override string ToString() => Name;
}

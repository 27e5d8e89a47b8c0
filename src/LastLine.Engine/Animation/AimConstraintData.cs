namespace LastLine.Engine.Animation;

/// <summary>
/// Turns <see cref="Bone"/> so that its x axis points at <see cref="Target"/> (plus <see cref="Offset"/> degrees),
/// blended with the animated rotation by <see cref="Mix"/> (0 to 1). Code that moves the target bone (an aim
/// cross-hair) thereby aims an arm. The target must not hang below the turned bone.
/// </summary>
public sealed class AimConstraintData
{
    internal AimConstraintData(string name, BoneData bone, BoneData target)
    {
        Name = name;
        Bone = bone;
        Target = target;
    }

    public string Name { get; }
    public BoneData Bone { get; }
    public BoneData Target { get; }
    public float Mix { get; internal set; } = 1;
    public float Offset { get; internal set; }
}

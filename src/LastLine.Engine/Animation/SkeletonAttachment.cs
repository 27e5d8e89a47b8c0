using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// A picture that a slot shows: an atlas region placed in its bone's space. The region's pivot sits at
/// (<see cref="X"/>, <see cref="Y"/>); the picture is <see cref="Width"/> × <see cref="Height"/> skeleton units,
/// turned by <see cref="Rotation"/> and scaled by <see cref="ScaleX"/>, <see cref="ScaleY"/>.
/// </summary>
public sealed class SkeletonAttachment
{
    internal SkeletonAttachment(string name, Sprite region)
    {
        Name = name;
        Region = region;
    }

    public string Name { get; }
    public Sprite Region { get; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1;
    public float ScaleY { get; internal set; } = 1;
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public Color Color { get; internal set; } = Color.White;

    /// <summary>Attachment space to bone space.</summary>
    internal Matrix3x2 Offset;

    /// <summary>The corners before <see cref="Offset"/>: lower left and upper right.</summary>
    internal Vector2 Min, Max;

    internal void Prepare()
    {
        Offset = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(X, Y);
        Min = new Vector2(-Region.Pivot.X * Width, -Region.Pivot.Y * Height);
        Max = Min + new Vector2(Width, Height);
    }

    public override string ToString() => Name;
}

using LastLine.Bake.Skeletons;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// A baked picture of a skeleton part. Its sprite pivot is stored to two decimals, so it can miss the joint by a
/// fraction of a pixel; <see cref="ShiftX"/>, <see cref="ShiftY"/> (units) put the joint back where it was drawn.
/// </summary>
public sealed record Part(string Region, double ShiftX, double ShiftY)
{
    /// <summary>The attachment that shows this part with its joint at (x, y) of the bone, turned and scaled.</summary>
    public RigAttachment At(double x = 0, double y = 0, double rotation = 0, double scaleX = 1, double scaleY = 1, string? color = null)
    {
        var r = rotation * Math.PI / 180;
        var sx = ShiftX * scaleX;
        var sy = ShiftY * scaleY;
        return new RigAttachment(Region, x + sx * Math.Cos(r) - sy * Math.Sin(r), y + sx * Math.Sin(r) + sy * Math.Cos(r), rotation, scaleX, scaleY, color);
    }
}

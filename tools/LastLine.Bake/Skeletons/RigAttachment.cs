namespace LastLine.Bake.Skeletons;

/// <summary>A picture a slot can show: an atlas region whose pivot sits at (X, Y) of the slot's bone.</summary>
public sealed record RigAttachment(string Region, double X = 0, double Y = 0, double Rotation = 0, double ScaleX = 1, double ScaleY = 1, string? Color = null);

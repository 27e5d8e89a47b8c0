namespace LastLine.Bake.Skeletons;

/// <summary>A bone of a generated skeleton: its setup pose in its parent's space (skeleton units, degrees).</summary>
public sealed record RigBone(string Name, string? Parent, double X, double Y, double Rotation = 0, double ScaleX = 1, double ScaleY = 1);

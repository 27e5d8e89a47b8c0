namespace LastLine.Bake.Skeletons;

/// <summary>Turns a bone so that its x axis points at a target bone (an aim cross-hair that code moves).</summary>
public sealed record RigAim(string Name, string Bone, string Target, double Mix = 1, double Offset = 0);

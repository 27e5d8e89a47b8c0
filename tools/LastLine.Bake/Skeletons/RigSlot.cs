namespace LastLine.Bake.Skeletons;

/// <summary>A slot in draw order: the bone it hangs on, the attachment it shows in the setup pose, its colour.</summary>
public sealed record RigSlot(string Name, string Bone, string? Attachment, string? Color = null);

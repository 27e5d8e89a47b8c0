namespace LastLine.Bake.Skeletons;

/// <summary>A named set of attachments by slot and attachment name. The skin "default" holds what every skin shares.</summary>
public sealed class RigSkin(string name)
{
    public const string Default = "default";

    public string Name { get; } = name;

    /// <summary>Slot name → attachment name → picture, in the order they were added.</summary>
    public List<(string Slot, string Attachment, RigAttachment Picture)> Entries { get; } = [];

    public RigSkin Add(string slot, string attachment, RigAttachment picture)
    {
        if (Entries.Any(e => e.Slot == slot && e.Attachment == attachment))
            throw new InvalidOperationException($"skin {Name}: slot {slot} already has attachment {attachment}");
        Entries.Add((slot, attachment, picture));
        return this;
    }

    public bool Has(string slot, string attachment) => Entries.Any(e => e.Slot == slot && e.Attachment == attachment);
}

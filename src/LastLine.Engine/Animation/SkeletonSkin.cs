namespace LastLine.Engine.Animation;

/// <summary>
/// A named set of attachments per slot. A skeleton looks an attachment up in its current skin first and then
/// in the skin named "default", so a skin only needs to hold what differs (a weapon's pictures, a broken shield).
/// </summary>
public sealed class SkeletonSkin
{
    public const string DefaultName = "default";

    private readonly Dictionary<(int slot, string name), SkeletonAttachment> _attachments = new();

    internal SkeletonSkin(string name) { Name = name; }

    public string Name { get; }

    public int Count => _attachments.Count;

    public SkeletonAttachment? Get(int slotIndex, string name) =>
        _attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    internal void Add(int slotIndex, SkeletonAttachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    /// <summary>Every (slot index, attachment) of the skin.</summary>
    public IEnumerable<(int Slot, SkeletonAttachment Attachment)> All() =>
        _attachments.Select(kv => (kv.Key.slot, kv.Value));

    public override string ToString() => Name;
}

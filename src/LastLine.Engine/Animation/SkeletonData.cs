namespace LastLine.Engine.Animation;

/// <summary>
/// A loaded skeleton file (see docs/skeletons.md): bones in parent-first order, slots in draw order, skins,
/// clips, declared events and aim constraints. Shared by every <see cref="Skeleton"/> made from it; never changed
/// after loading.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonSkin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> _clips = new(StringComparer.Ordinal);
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<AimConstraintData> _aims = new();

    internal SkeletonData(string name) { Name = name; }

    /// <summary>The file the data came from (used in log lines).</summary>
    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyList<AimConstraintData> AimConstraints => _aims;
    public IReadOnlyCollection<SkeletonSkin> Skins => _skins.Values;
    public IReadOnlyCollection<SkeletonClip> Clips => _clips.Values;

    /// <summary>The skin named "default", or null when the file has none.</summary>
    public SkeletonSkin? DefaultSkin => FindSkin(SkeletonSkin.DefaultName);

    internal Dictionary<string, (int Int, float Float, string String)> EventDefaults { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> EventNames => EventDefaults.Keys;

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);

    /// <summary>The skin of that name, or null when the skeleton has none by that name.</summary>
    public SkeletonSkin? FindSkin(string name) => _skins.GetValueOrDefault(name);

    public SkeletonClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    internal void AddBone(BoneData b) { _bones.Add(b); _bonesByName[b.Name] = b; }
    internal void AddSlot(SlotData s) { _slots.Add(s); _slotsByName[s.Name] = s; }
    internal void AddSkin(SkeletonSkin s) => _skins[s.Name] = s;
    internal void AddClip(SkeletonClip c) => _clips[c.Name] = c;
    internal void AddAim(AimConstraintData a) => _aims.Add(a);

    public override string ToString() => Name;
}

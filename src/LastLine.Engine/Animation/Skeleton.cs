using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// One posable instance of <see cref="SkeletonData"/>: its bones, slots and skin, a placement in its node's
/// space (<see cref="X"/>, <see cref="Y"/>) and a scale that flips it (<see cref="ScaleX"/> −1 faces left).
/// </summary>
public sealed class Skeleton
{
    private readonly SkeletonBone[] _bones;
    private readonly SkeletonSlot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new SkeletonBone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new SkeletonBone(bd, bd.Parent is null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new SkeletonSlot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
            _slots[i] = new SkeletonSlot(data.Slots[i], _bones[data.Slots[i].Bone.Index]);
        SetSlotsToSetupPose();
        ResetPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<SkeletonBone> Bones => _bones;
    public IReadOnlyList<SkeletonSlot> Slots => _slots;

    /// <summary>The current skin, or null when only the default skin is used.</summary>
    public SkeletonSkin? Skin { get; private set; }

    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Mirrors the skeleton about its vertical axis (a negative <see cref="ScaleX"/>).</summary>
    public bool FlipX
    {
        get => ScaleX < 0;
        set => ScaleX = value ? -MathF.Abs(ScaleX) : MathF.Abs(ScaleX);
    }

    /// <summary>Tint of every slot.</summary>
    public Color Color { get; set; } = Color.White;

    public SkeletonBone? FindBone(string name) => Data.FindBone(name) is { } b ? _bones[b.Index] : null;

    public SkeletonSlot? FindSlot(string name) => Data.FindSlot(name) is { } s ? _slots[s.Index] : null;

    /// <summary>The attachment of that name for a slot: from the current skin, else from the default skin.</summary>
    public SkeletonAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.Get(slotIndex, name) ?? Data.DefaultSkin?.Get(slotIndex, name);

    /// <summary>Wears the skin of that name; false (and nothing changes) when the skeleton has no such skin.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null) return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Wears a skin (null: the default skin alone). Slots showing an attachment change to the new skin's
    /// attachment of the same name; a picture of the old skin that the new one lacks comes off. Without a skin
    /// before, slots take their setup attachments from the new skin.
    /// </summary>
    public void SetSkin(SkeletonSkin? skin)
    {
        if (ReferenceEquals(skin, Skin)) return;
        var old = Skin;
        Skin = skin;
        foreach (var slot in _slots)
        {
            var name = slot.Attachment?.Name ?? (old is null ? slot.Data.Attachment : null);
            if (name is null) continue;
            var next = GetAttachment(slot.Index, name);
            if (next is not null) slot.Attachment = next;
            else if (old is not null && ReferenceEquals(old.Get(slot.Index, name), slot.Attachment)) slot.Attachment = null;
        }
    }

    /// <summary>Slots back to their setup attachments (looked up through the current skin) and colours.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots)
        {
            slot.Color = slot.Data.Color;
            slot.Attachment = slot.Data.Attachment is { } n ? GetAttachment(slot.Index, n) : null;
        }
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Starts a frame's pose from the rest pose of bones and slots (clips are applied over it).</summary>
    internal void ResetPose()
    {
        for (int i = 0; i < _bones.Length; i++) _bones[i].ResetApplied();
        for (int i = 0; i < _slots.Length; i++) _slots[i].ResetApplied();
    }

    /// <summary>Computes every bone's transform into skeleton space from the applied pose, then the aims.</summary>
    public void UpdateWorldTransform()
    {
        UpdateFrom(0);
        var aims = Data.AimConstraints;
        for (int i = 0; i < aims.Count; i++) ApplyAim(aims[i]);
    }

    private void UpdateFrom(int first)
    {
        for (int i = first; i < _bones.Length; i++) _bones[i].UpdateWorld(ScaleX, ScaleY, X, Y);
    }

    private void ApplyAim(AimConstraintData aim)
    {
        var bone = _bones[aim.Bone.Index];
        var target = _bones[aim.Target.Index];
        var t = target.SkeletonPosition;
        System.Numerics.Vector2 local;
        if (bone.Parent is { } p) local = p.SkeletonToLocal(t);
        else local = new System.Numerics.Vector2(ScaleX == 0 ? 0 : (t.X - X) / ScaleX, ScaleY == 0 ? 0 : (t.Y - Y) / ScaleY);
        float dx = local.X - bone.AX, dy = local.Y - bone.AY;
        if (dx * dx + dy * dy < 1e-12f) return;
        float desired = MathF.Atan2(dy, dx) * (180f / MathF.PI) + aim.Offset;
        float delta = desired - bone.ARotation;
        delta -= 360f * MathF.Round(delta / 360f);
        bone.ARotation += delta * aim.Mix;
        UpdateFrom(bone.Data.Index);
    }
}

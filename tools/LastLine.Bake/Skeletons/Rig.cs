/*
 * Collects the parts of one skeleton in memory and checks that they refer to each other correctly.
 * Bones, slots and clips are added through methods that refuse a repeated name, and a bone or slot
 * must name a bone that is already there. Skins, aims and clip contents may be filled in any
 * order, so their references are checked only by Validate, to be called once the rig is complete.
 * All lookups are by name over the lists.
 */
namespace LastLine.Bake.Skeletons;

/// <summary>
/// A skeleton as a generator builds it: bones (parents first), slots in draw order, skins, aims, events and clips.
/// <see cref="Name"/> is its logical path ("Res/Skeletons/AI/3001"); it is written to assets/&lt;Name&gt;.json.
/// Skeleton units are world units: a picture of 100 px (at 100 px per unit) is one unit wide.
/// </summary>
public sealed class Rig(string name)
{
    public string Name { get; } = name;
    public List<RigBone> Bones { get; } = [];
    public List<RigSlot> Slots { get; } = [];
    /// <summary>
    /// The default skin is created with the rig and must stay first, since DefaultSkin takes index
    /// 0.
    /// </summary>
    public List<RigSkin> Skins { get; } = [new RigSkin(RigSkin.Default)];
    public List<RigAim> Aims { get; } = [];
    public SortedSet<string> EventNames { get; } = new(StringComparer.Ordinal);
    public List<RigClip> Clips { get; } = [];

    public RigSkin DefaultSkin => Skins[0];

    /// <summary>
    /// Requiring the parent to exist already keeps the list parents first and rules out cycles,
    /// which SetupPosition relies on to reach a root. A null parent makes a root.
    /// </summary>
    public RigBone Bone(string name, string? parent, double x, double y, double rotation = 0, double scaleX = 1, double scaleY = 1)
    {
        if (FindBone(name) != null) throw new InvalidOperationException($"{Name}: bone {name} added twice");
        if (parent != null && FindBone(parent) == null) throw new InvalidOperationException($"{Name}: bone {name} names unknown parent {parent}");
        var bone = new RigBone(name, parent, x, y, rotation, scaleX, scaleY);
        Bones.Add(bone);
        return bone;
    }

    public RigBone? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    /// <summary>
    /// The order of calls is the draw order. The attachment is not checked here, because the skin
    /// that holds it may be filled later.
    /// </summary>
    public RigSlot Slot(string name, string bone, string? attachment = null, string? color = null)
    {
        if (Slots.Any(s => s.Name == name)) throw new InvalidOperationException($"{Name}: slot {name} added twice");
        if (FindBone(bone) == null) throw new InvalidOperationException($"{Name}: slot {name} names unknown bone {bone}");
        var slot = new RigSlot(name, bone, attachment, color);
        Slots.Add(slot);
        return slot;
    }

    /// <summary>A slot on a bone showing one picture of the default skin, attachment named like the slot.</summary>
    public RigSlot Picture(string slot, string bone, RigAttachment picture)
    {
        // Using the slot's name for the attachment too makes the slot's setup attachment resolve
        // in the default skin.
        var s = Slot(slot, bone, slot);
        DefaultSkin.Add(slot, slot, picture);
        return s;
    }

    /// <summary>
    /// Gets or creates: unlike bones, slots and clips, asking again for a name returns the same
    /// skin, so several callers can add to it.
    /// </summary>
    public RigSkin Skin(string name)
    {
        var skin = Skins.FirstOrDefault(s => s.Name == name);
        if (skin != null) return skin;
        skin = new RigSkin(name);
        Skins.Add(skin);
        return skin;
    }

    /// <summary>
    /// Takes the bone names unchecked; Validate looks them up.
    /// </summary>
    public void Aim(string name, string bone, string target, double mix = 1, double offset = 0) =>
        Aims.Add(new RigAim(name, bone, target, mix, offset));

    public RigClip Clip(string name, double duration)
    {
        if (Clips.Any(c => c.Name == name)) throw new InvalidOperationException($"{Name}: clip {name} added twice");
        var clip = new RigClip(name, duration);
        Clips.Add(clip);
        return clip;
    }

    public RigClip? FindClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>A copy of a clip under another name (the same motion reached by two names).</summary>
    public void Alias(string name, string of)
    {
        // The source must exist and should be finished, as anything added to it later does not
        // reach the copy. Clip then refuses a name already in use.
        var source = FindClip(of) ?? throw new InvalidOperationException($"{Name}: no clip {of} to copy");
        var clip = Clip(name, source.Duration);
        // ToList gives the copy its own key lists, so adding keys to one clip leaves the other
        // alone.
        foreach (var (bone, timeline, keys) in source.BoneLines) clip.BoneLines.Add((bone, timeline, keys.ToList()));
        foreach (var (slot, keys) in source.AttachmentLines) clip.AttachmentLines.Add((slot, keys.ToList()));
        foreach (var (slot, keys) in source.ColorLines) clip.ColorLines.Add((slot, keys.ToList()));
        clip.Events.AddRange(source.Events);
    }

    /// <summary>Where a bone's origin lies in the setup pose, in skeleton space.</summary>
    public (double X, double Y) SetupPosition(string bone)
    {
        var chain = new List<RigBone>();
        // Walks from the bone up to its root, then reverses, because each bone's offset is
        // expressed in its parent's space.
        for (var b = FindBone(bone) ?? throw new InvalidOperationException($"{Name}: no bone {bone}"); b != null; b = b.Parent == null ? null : FindBone(b.Parent))
            chain.Add(b);
        chain.Reverse();
        double x = 0, y = 0, rot = 0, sx = 1, sy = 1;
        foreach (var b in chain)
        {
            // Moves by the bone's offset, scaled and turned by its ancestors only. With a root at
            // (1, 0), rotation 90 and scale 2, a child at (1, 0) has a scaled offset of (2, 0),
            // which turns into (0, 2), so it lies at (1, 2).
            var r = rot * Math.PI / 180;
            var lx = b.X * sx;
            var ly = b.Y * sy;
            x += lx * Math.Cos(r) - ly * Math.Sin(r);
            y += lx * Math.Sin(r) + ly * Math.Cos(r);
            // The bone's own rotation and scale come in after its position is fixed, so they
            // affect only its descendants. Rotations add up in degrees and scales multiply per
            // axis.
            rot += b.Rotation;
            sx *= b.ScaleX;
            sy *= b.ScaleY;
        }
        return (x, y);
    }

    /// <summary>Checks that every name a clip, skin or aim uses exists; throws on the first miss.</summary>
    public void Validate()
    {
        foreach (var slot in Slots)
        {
            // Any skin will do, not just the default one; a slot without an attachment starts
            // empty and passes.
            if (slot.Attachment != null && !Skins.Any(s => s.Has(slot.Name, slot.Attachment)))
                throw new InvalidOperationException($"{Name}: slot {slot.Name} shows {slot.Attachment}, which no skin holds");
        }
        foreach (var skin in Skins)
        foreach (var (slot, _, _) in skin.Entries)
            if (Slots.All(s => s.Name != slot)) throw new InvalidOperationException($"{Name}: skin {skin.Name} names unknown slot {slot}");
        foreach (var aim in Aims)
            if (FindBone(aim.Bone) == null || FindBone(aim.Target) == null) throw new InvalidOperationException($"{Name}: aim {aim.Name} names an unknown bone");
        foreach (var clip in Clips)
        {
            foreach (var (bone, _, _) in clip.BoneLines)
                if (FindBone(bone) == null) throw new InvalidOperationException($"{Name}: clip {clip.Name} names unknown bone {bone}");
            foreach (var (slot, keys) in clip.AttachmentLines)
            {
                if (Slots.All(s => s.Name != slot)) throw new InvalidOperationException($"{Name}: clip {clip.Name} names unknown slot {slot}");
                // A null attachment is allowed as a key and needs no skin entry.
                foreach (var (_, att) in keys)
                    if (att != null && !Skins.Any(s => s.Has(slot, att)))
                        throw new InvalidOperationException($"{Name}: clip {clip.Name} shows {att} in slot {slot}, which no skin holds");
            }
            foreach (var (slot, _) in clip.ColorLines)
                if (Slots.All(s => s.Name != slot)) throw new InvalidOperationException($"{Name}: clip {clip.Name} tints unknown slot {slot}");
            // Events must be declared in EventNames before validation; adding one to a clip does
            // not declare it.
            foreach (var (_, ev) in clip.Events)
                if (!EventNames.Contains(ev)) throw new InvalidOperationException($"{Name}: clip {clip.Name} raises undeclared event {ev}");
        }
    }
}

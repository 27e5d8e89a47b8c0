using LastLine.Bake.Skeletons;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// What an enemy kind is made of while it is built: its part sheet, its rig and its body, with the helpers the kinds
/// share (the fire event, a fade at the end of the death clip, slots inserted at a place in the draw order).
/// </summary>
public sealed class EnemyRig
{
    public EnemyRig(string id, Humanoid? body, string textures = "Res/Textures/Actors/AI")
    {
        Sheet = new PartSheet($"{textures}/{id}");
        Rig = new Rig($"Res/Skeletons/AI/{id}");
        Body = body;
        body?.Build(Sheet, Rig);
        Rig.EventNames.Add("fire");
    }

    public PartSheet Sheet { get; }
    public Rig Rig { get; }
    public Humanoid? Body { get; }
    public Humanoid H => Body ?? throw new InvalidOperationException($"{Rig.Name} has no body");

    /// <summary>A picture slot placed in the draw order just after <paramref name="after"/> (first when null).</summary>
    public void PictureAfter(string? after, string slot, string bone, RigAttachment picture, bool shown = true)
    {
        var index = after == null ? 0 : Rig.Slots.FindIndex(s => s.Name == after) + 1;
        if (after != null && index == 0) throw new InvalidOperationException($"{Rig.Name}: no slot {after}");
        Rig.Slots.Insert(index, new RigSlot(slot, bone, shown ? slot : null));
        Rig.DefaultSkin.Add(slot, slot, picture);
    }

    /// <summary>Every slot fades to nothing over the end of the clip (dying enemies leave the field).</summary>
    public void FadeOut(RigClip clip, double from = 0.75)
    {
        foreach (var slot in Rig.Slots)
        {
            var rgb = (slot.Color ?? "#ffffff")[..7];
            clip.Tint(slot.Name, (clip.Duration * from, rgb + "ff"), (clip.Duration, rgb + "00"));
        }
    }

    /// <summary>The death clip of a walking kind: falling over backwards, then fading out.</summary>
    public RigClip Dead(string name = "dead", double duration = 1.0, Action<Motion>? change = null)
    {
        var m = H.Fall();
        change?.Invoke(m);
        var clip = m.WriteTo(Rig.Clip(name, duration), 24);
        FadeOut(clip);
        return clip;
    }
}

namespace LastLine.Bake.Skeletons;

/// <summary>
/// One clip of a generated skeleton. Motion is written either as explicit keys or as a function of the clip's
/// progress u (0 at the start, 1 at the end) sampled into keys; a looping clip's function should give the same
/// value at 0 and 1, so that the loop has no jump.
/// </summary>
public sealed class RigClip(string name, double duration)
{
    public string Name { get; } = name;
    public double Duration { get; } = duration;

    public List<(string Bone, string Timeline, List<RigKey> Keys)> BoneLines { get; } = [];
    public List<(string Slot, List<(double Time, string? Name)> Keys)> AttachmentLines { get; } = [];
    public List<(string Slot, List<(double Time, string Color)> Keys)> ColorLines { get; } = [];
    public List<(double Time, string Name)> Events { get; } = [];

    RigClip Line(string bone, string timeline, IEnumerable<RigKey> keys)
    {
        if (BoneLines.Any(l => l.Bone == bone && l.Timeline == timeline))
            throw new InvalidOperationException($"clip {Name}: bone {bone} has two {timeline} timelines");
        var list = keys.OrderBy(k => k.Time).ToList();
        if (list.Count == 0) throw new InvalidOperationException($"clip {Name}: {timeline} of {bone} has no keys");
        if (list.Any(k => k.Time < 0 || k.Time > Duration + 1e-9))
            throw new InvalidOperationException($"clip {Name}: a key of {bone} lies outside the clip");
        BoneLines.Add((bone, timeline, list));
        return this;
    }

    public bool Keys(string bone, string timeline) => BoneLines.Any(l => l.Bone == bone && l.Timeline == timeline);

    public RigClip Rotate(string bone, params (double T, double Angle)[] keys) =>
        Line(bone, "rotate", keys.Select(k => new RigKey(k.T, k.Angle)));

    public RigClip Translate(string bone, params (double T, double X, double Y)[] keys) =>
        Line(bone, "translate", keys.Select(k => new RigKey(k.T, k.X, k.Y)));

    public RigClip Scale(string bone, params (double T, double X, double Y)[] keys) =>
        Line(bone, "scale", keys.Select(k => new RigKey(k.T, k.X, k.Y)));

    static IEnumerable<double> Samples(int samples)
    {
        for (var i = 0; i <= samples; i++) yield return (double)i / samples;
    }

    /// <summary>Rotation as a function of progress, sampled at <paramref name="samples"/> + 1 even steps.</summary>
    public RigClip Rotate(string bone, Func<double, double> angle, int samples = 16) =>
        Line(bone, "rotate", Samples(samples).Select(u => new RigKey(u * Duration, angle(u))));

    public RigClip Translate(string bone, Func<double, (double X, double Y)> offset, int samples = 16) =>
        Line(bone, "translate", Samples(samples).Select(u => { var (x, y) = offset(u); return new RigKey(u * Duration, x, y); }));

    public RigClip Scale(string bone, Func<double, (double X, double Y)> scale, int samples = 16) =>
        Line(bone, "scale", Samples(samples).Select(u => { var (x, y) = scale(u); return new RigKey(u * Duration, x, y); }));

    /// <summary>Which attachment a slot shows from each key on (null: nothing).</summary>
    public RigClip Show(string slot, params (double T, string? Name)[] keys)
    {
        if (AttachmentLines.Any(l => l.Slot == slot)) throw new InvalidOperationException($"clip {Name}: slot {slot} keyed twice");
        AttachmentLines.Add((slot, keys.OrderBy(k => k.T).ToList()));
        return this;
    }

    /// <summary>Slot colours (#rrggbb or #rrggbbaa), blended between keys.</summary>
    public RigClip Tint(string slot, params (double T, string Color)[] keys)
    {
        if (ColorLines.Any(l => l.Slot == slot)) throw new InvalidOperationException($"clip {Name}: slot {slot} tinted twice");
        ColorLines.Add((slot, keys.OrderBy(k => k.T).ToList()));
        return this;
    }

    public RigClip Event(double time, string name)
    {
        if (time < 0 || time > Duration) throw new InvalidOperationException($"clip {Name}: event {name} outside the clip");
        Events.Add((time, name));
        return this;
    }
}

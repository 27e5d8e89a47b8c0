using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// Plays clips of one skeleton on numbered tracks. Each frame the tracks pose the skeleton in ascending order,
/// starting from the rest pose: track 0 (the body) first, then higher tracks (shooting, aiming) over it, each
/// replacing the properties its clip keys (weighted by the play's <see cref="ClipPlay.Alpha"/>).
/// <para>Setting a clip on a busy track fades it in over the old one for <see cref="ClipPlay.MixDuration"/>
/// seconds (the default comes from <see cref="DefaultMix"/> and <see cref="SetMix"/>); an empty clip fades the
/// track out. Queued clips (<see cref="AddClip(int,SkeletonClip,bool,float)"/>) follow when the one before them
/// has played for their delay, or at its end.</para>
/// <para>Events (named clip events, completion, start, interruption, end) are collected during
/// <see cref="Update"/> and delivered by <see cref="DispatchNotices"/>, after the pose is applied, so listeners
/// see the bones where the frame shows them and may set new clips safely. A named event is delivered when the
/// play's time passes it; an event at time 0 is delivered at the first update of every play, so a clip that is
/// restarted again and again delivers it on every restart.</para>
/// </summary>
public sealed class ClipPlayer
{
    internal enum Notice : byte { Start, Interrupt, End, Complete, Event }

    private readonly record struct Pending(Notice Kind, ClipPlay Play, SkeletonEvent? Event);

    private sealed class Snapshot
    {
        public float[] X = [], Y = [], Rot = [], SX = [], SY = [];
        public Color[] Colors = [];
        public SkeletonAttachment?[] Attachments = [];

        public void Ensure(int bones, int slots)
        {
            if (X.Length < bones) { X = new float[bones]; Y = new float[bones]; Rot = new float[bones]; SX = new float[bones]; SY = new float[bones]; }
            if (Colors.Length < slots) { Colors = new Color[slots]; Attachments = new SkeletonAttachment?[slots]; }
        }
    }

    private const int MaxMixChain = 4;

    private readonly List<ClipPlay?> _tracks = new();
    private readonly List<Pending> _pending = new();
    private readonly List<ClipPlay> _toRecycle = new();
    private readonly Stack<ClipPlay> _pool = new();
    private readonly List<Snapshot> _snapshots = new();
    private readonly Dictionary<(string, string), float> _mixes = new();
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private bool _dispatching;

    public ClipPlayer(SkeletonData? data = null) { Data = data; }

    /// <summary>The data whose clips are found by name.</summary>
    public SkeletonData? Data { get; set; }

    /// <summary>Speed of every track.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Mix duration of a new play when no pair mix is set.</summary>
    public float DefaultMix { get; set; }

    public int TrackCount => _tracks.Count;

    public event Action<ClipPlay>? Started;
    public event Action<ClipPlay>? Interrupted;
    public event Action<ClipPlay>? Ended;
    public event Action<ClipPlay>? Completed;
    public event Action<ClipPlay, SkeletonEvent>? EventFired;

    /// <summary>
    /// Makes ahead what playing clips on <paramref name="tracks"/> tracks takes at most: the plays of each track's
    /// longest mix chain and of a queued clip, the poses a mix keeps for <paramref name="bones"/> bones and
    /// <paramref name="slots"/> slots, and room for a frame's notices. A view made ahead (a pooled enemy built
    /// before the fight) plays, mixes and recycles its first clips without allocating.
    /// </summary>
    public void Reserve(int tracks, int bones, int slots)
    {
        tracks = Math.Clamp(tracks, 1, 64);
        int plays = tracks * (MaxMixChain + 2);
        _pool.EnsureCapacity(plays);
        while (_pool.Count < plays) _pool.Push(new ClipPlay());
        _toRecycle.EnsureCapacity(plays);
        _pending.EnsureCapacity(plays * 4);
        _tracks.EnsureCapacity(tracks);
        while (_snapshots.Count < MaxMixChain) _snapshots.Add(new Snapshot());
        foreach (var snap in _snapshots) snap.Ensure(bones, slots);
    }

    /// <summary>Sets the mix duration used when clip <paramref name="to"/> replaces clip <paramref name="from"/>.</summary>
    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = MathF.Max(0, duration);

    public float GetMix(SkeletonClip from, SkeletonClip to) =>
        _mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;

    /// <summary>The play that is current on a track, or null.</summary>
    public ClipPlay? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    // ---- setting and queueing -------------------------------------------------------------

    /// <summary>Plays the named clip now on the track; null (with one error line per name) when there is none.</summary>
    public ClipPlay? SetClip(int track, string name, bool loop) =>
        Find(name) is { } clip ? SetClip(track, clip, loop) : null;

    /// <summary>Plays a clip now on the track, fading it in over what played there; drops what was queued.</summary>
    public ClipPlay SetClip(int track, SkeletonClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureTrack(track);
        var current = _tracks[track];
        var play = Rent(track, clip, loop);
        if (current is not null)
        {
            EndQueue(current);
            play.MixDuration = GetMix(current.Clip, clip);
            if (current.LastTime < 0)
            {
                // never shown: drop it and fade from what it was fading from
                play.MixingFrom = current.MixingFrom;
                current.MixingFrom = null;
                End(current);
            }
            else
            {
                Queue(Notice.Interrupt, current);
                play.MixingFrom = current;
            }
            TrimChain(play);
        }
        else play.MixDuration = DefaultMix;
        _tracks[track] = play;
        Queue(Notice.Start, play);
        return play;
    }

    /// <summary>Queues the named clip after what the track plays; null when there is no such clip.</summary>
    public ClipPlay? AddClip(int track, string name, bool loop, float delay) =>
        Find(name) is { } clip ? AddClip(track, clip, loop, delay) : null;

    /// <summary>
    /// Queues a clip on the track. With <paramref name="delay"/> above 0 it starts that many seconds after the play
    /// before it: counted from now when that play is already current, from its start when it is queued itself.
    /// With 0 or less it starts when the play before it ends (for a loop: at the end of its current turn), moved
    /// earlier by a negative delay. On an empty track it starts after <paramref name="delay"/> seconds.
    /// </summary>
    public ClipPlay AddClip(int track, SkeletonClip clip, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureTrack(track);
        var current = _tracks[track];
        if (current is null)
        {
            var first = SetClip(track, clip, loop);
            first.Delay = MathF.Max(0, delay);
            return first;
        }
        var last = current;
        while (last.Next is not null) last = last.Next;
        var play = Rent(track, clip, loop);
        play.MixDuration = GetMix(last.Clip, clip);
        float from = ReferenceEquals(last, current) ? MathF.Max(0, current.TrackTime) : 0;
        if (delay > 0) play.StartAt = from + delay;
        else
        {
            float d = last.Clip.Duration;
            float end = d <= 0 ? from : last.Loop ? MathF.Max(d, MathF.Ceiling(from / d) * d) : d;
            play.StartAt = MathF.Max(0, end + delay);
        }
        last.Next = play;
        return play;
    }

    /// <summary>Fades the track out over <paramref name="mixDuration"/> seconds, now.</summary>
    public ClipPlay SetEmpty(int track, float mixDuration)
    {
        var play = SetClip(track, SkeletonClip.Empty, false);
        play.MixDuration = MathF.Max(0, mixDuration);
        return play;
    }

    /// <summary>Queues a fade-out of the track (delay as for <see cref="AddClip(int,SkeletonClip,bool,float)"/>).</summary>
    public ClipPlay AddEmpty(int track, float mixDuration, float delay)
    {
        var play = AddClip(track, SkeletonClip.Empty, false, delay);
        play.MixDuration = MathF.Max(0, mixDuration);
        return play;
    }

    /// <summary>Ends everything on the track at once; the track then shows the rest pose.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count || _tracks[track] is not { } current) return;
        EndQueue(current);
        EndChain(current);
        _tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private SkeletonClip? Find(string name)
    {
        var clip = Data?.FindClip(name);
        if (clip is null && _missingReported.Add(name))
            Log.Error($"Skeleton \"{Data?.Name ?? "(none)"}\" has no animation named \"{name}\".");
        return clip;
    }

    private void EnsureTrack(int track)
    {
        if (track < 0 || track > 63) throw new ArgumentOutOfRangeException(nameof(track), "Tracks are numbered 0 to 63.");
        while (_tracks.Count <= track) _tracks.Add(null);
    }

    private ClipPlay Rent(int track, SkeletonClip clip, bool loop)
    {
        var play = _pool.Count > 0 ? _pool.Pop() : new ClipPlay();
        play.Reset(track, clip, loop);
        return play;
    }

    private void TrimChain(ClipPlay play)
    {
        int depth = 0;
        for (var p = play; p.MixingFrom is not null; p = p.MixingFrom)
        {
            if (++depth < MaxMixChain) continue;
            var tail = p.MixingFrom;
            p.MixingFrom = null;
            EndChain(tail);
            break;
        }
    }

    private void EndQueue(ClipPlay play)
    {
        var next = play.Next;
        play.Next = null;
        while (next is not null)
        {
            var after = next.Next;
            next.Next = null;
            End(next);
            next = after;
        }
    }

    private void EndChain(ClipPlay play)
    {
        for (ClipPlay? p = play; p is not null;)
        {
            var from = p.MixingFrom;
            p.MixingFrom = null;
            End(p);
            p = from;
        }
    }

    private void End(ClipPlay play)
    {
        if (play.IsEnded) return;
        play.IsEnded = true;
        Queue(Notice.End, play);
        _toRecycle.Add(play);
    }

    private void Queue(Notice kind, ClipPlay play, SkeletonEvent? e = null) => _pending.Add(new Pending(kind, play, e));

    // ---- time ------------------------------------------------------------------------------

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var play = _tracks[t];
            if (play is null) continue;
            float d = delta * play.TimeScale;
            if (play.Delay > 0)
            {
                play.Delay -= d;
                if (play.Delay > 0) continue;
                d = -play.Delay;
                play.Delay = 0;
            }

            if (play.MixingFrom is not null)
            {
                AdvanceFrom(play.MixingFrom, delta);
                play.MixTime += delta;
                if (play.MixTime >= play.MixDuration)
                {
                    var from = play.MixingFrom;
                    play.MixingFrom = null;
                    EndChain(from);
                }
            }

            float prev = play.LastTime;
            play.TrackTime += d;
            Notices(play, prev, play.TrackTime);
            play.LastTime = play.TrackTime;

            if (play.Next is { } next && play.TrackTime >= next.StartAt)
            {
                play.Next = null;
                Queue(Notice.Interrupt, play);
                next.MixingFrom = play;
                TrimChain(next);
                _tracks[t] = next;
                Queue(Notice.Start, next);
            }
            else if (play.Clip.IsEmpty && play.MixingFrom is null && play.Next is null)
            {
                // the fade-out is done: the track is free again
                _tracks[t] = null;
                End(play);
            }
        }
    }

    private void AdvanceFrom(ClipPlay from, float delta)
    {
        for (var p = from; p is not null; p = p.MixingFrom)
        {
            p.TrackTime += delta * p.TimeScale;
            p.LastTime = p.TrackTime;
            if (p.MixingFrom is null) continue;
            p.MixTime += delta;
            if (p.MixTime < p.MixDuration) continue;
            var older = p.MixingFrom;
            p.MixingFrom = null;
            EndChain(older);
        }
    }

    /// <summary>Queues the named events and completions passed between two track times (prev below 0: the start).</summary>
    private void Notices(ClipPlay play, float prev, float now)
    {
        var clip = play.Clip;
        float d = clip.Duration;
        var events = clip.Events;
        if (!play.Loop || d <= 0)
        {
            for (int i = 0; i < events.Length; i++)
            {
                float et = events[i].Time;
                if (et > prev && et <= now) Queue(Notice.Event, play, events[i]);
            }
            if (prev < d && now >= d || d <= 0 && prev < 0) Queue(Notice.Complete, play);
            return;
        }

        int firstTurn = prev < 0 ? 0 : (int)MathF.Floor(prev / d);
        int lastTurn = (int)MathF.Floor(now / d);
        if (lastTurn - firstTurn > 8) firstTurn = lastTurn - 8; // a huge step: only the recent turns speak
        for (int k = firstTurn; k <= lastTurn; k++)
        {
            float baseTime = k * d;
            for (int i = 0; i < events.Length; i++)
            {
                float et = baseTime + events[i].Time;
                if (et > prev && et <= now) Queue(Notice.Event, play, events[i]);
            }
            float end = baseTime + d;
            if (end > prev && end <= now) Queue(Notice.Complete, play);
        }
    }

    /// <summary>Delivers the notices collected since the last call, then recycles plays that ended.</summary>
    public void DispatchNotices()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var n = _pending[i];
                try
                {
                    n.Play.Raise(n.Kind, n.Event);
                    switch (n.Kind)
                    {
                        case Notice.Start: Started?.Invoke(n.Play); break;
                        case Notice.Interrupt: Interrupted?.Invoke(n.Play); break;
                        case Notice.End: Ended?.Invoke(n.Play); break;
                        case Notice.Complete: Completed?.Invoke(n.Play); break;
                        case Notice.Event: EventFired?.Invoke(n.Play, n.Event!); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"Skeleton \"{Data?.Name}\": a {n.Kind} listener of \"{n.Play.Clip.Name}\" failed: {ex}");
                }
            }
            _pending.Clear();
            for (int i = 0; i < _toRecycle.Count; i++) _pool.Push(_toRecycle[i]);
            _toRecycle.Clear();
        }
        finally { _dispatching = false; }
    }

    /// <summary>One frame for a skeleton: advance, pose, bone transforms, then the notices.</summary>
    public void Step(Skeleton skeleton, float delta)
    {
        Update(delta);
        Apply(skeleton);
        skeleton.UpdateWorldTransform();
        DispatchNotices();
    }

    // ---- posing ----------------------------------------------------------------------------

    /// <summary>Poses the skeleton from its rest pose by every track (call <see cref="Skeleton.UpdateWorldTransform"/> after).</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.ResetPose();
        for (int t = 0; t < _tracks.Count; t++)
        {
            var play = _tracks[t];
            if (play is null || play.Delay > 0) continue;
            ApplyPlay(skeleton, play, 0);
        }
    }

    private void ApplyPlay(Skeleton sk, ClipPlay play, int depth)
    {
        if (play.MixingFrom is not { } from)
        {
            ApplyClip(sk, play.Clip, play.ClipTime, play.Alpha, 1, null, play.Alpha > 0);
            return;
        }

        float m = play.MixDuration > 0 ? Math.Clamp(play.MixTime / play.MixDuration, 0, 1) : 1;
        var snap = Snap(sk, depth);
        ApplyPlay(sk, from, depth + 1);       // the pose the old plays give
        bool fromHolds = m < from.AttachmentThreshold;
        var bones = sk.Bones;
        var slots = sk.Slots;
        if (!fromHolds)
            for (int i = 0; i < slots.Count; i++) slots[i].AppliedAttachment = snap.Attachments[i];

        // the new play: what it would give alone (its keys over the pose below the track), reached by m
        ApplyClip(sk, play.Clip, play.ClipTime, play.Alpha, m, snap, !fromHolds && play.Alpha > 0);
        var clip = play.Clip;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (!SkeletonClip.Has(clip.KeysRotate, i)) b.ARotation += Turn(b.ARotation, snap.Rot[i]) * m;
            if (!SkeletonClip.Has(clip.KeysTranslate, i)) { b.AX += (snap.X[i] - b.AX) * m; b.AY += (snap.Y[i] - b.AY) * m; }
            if (!SkeletonClip.Has(clip.KeysScale, i)) { b.AScaleX += (snap.SX[i] - b.AScaleX) * m; b.AScaleY += (snap.SY[i] - b.AScaleY) * m; }
        }
        for (int i = 0; i < slots.Count; i++)
            if (!SkeletonClip.Has(clip.KeysColor, i)) slots[i].AppliedColor = Color.Lerp(slots[i].AppliedColor, snap.Colors[i], m);
    }

    /// <summary>Shortest signed turn in degrees from one angle to another.</summary>
    private static float Turn(float from, float to)
    {
        float d = to - from;
        return d - 360f * MathF.Round(d / 360f);
    }

    private Snapshot Snap(Skeleton sk, int depth)
    {
        while (_snapshots.Count <= depth) _snapshots.Add(new Snapshot());
        var s = _snapshots[depth];
        var bones = sk.Bones;
        var slots = sk.Slots;
        s.Ensure(bones.Count, slots.Count);
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            s.X[i] = b.AX; s.Y[i] = b.AY; s.Rot[i] = b.ARotation; s.SX[i] = b.AScaleX; s.SY[i] = b.AScaleY;
        }
        for (int i = 0; i < slots.Count; i++)
        {
            s.Colors[i] = slots[i].AppliedColor;
            s.Attachments[i] = slots[i].AppliedAttachment;
        }
        return s;
    }

    /// <summary>
    /// Applies a clip at a time. Each keyed property is first blended from the base (the snapshot, or the current
    /// pose without one) towards the keyed value by <paramref name="alpha"/>; the current pose then moves to that
    /// result by <paramref name="mix"/>.
    /// </summary>
    private static void ApplyClip(Skeleton sk, SkeletonClip clip, float time, float alpha, float mix, Snapshot? snap, bool attachments)
    {
        var bones = sk.Bones;
        var lines = clip.BoneTimelines;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var bone = bones[line.Bone];
            var data = bone.Data;
            line.Sample(time, out float a, out float b);
            switch (line.Property)
            {
                case BoneProperty.Rotate:
                {
                    float baseRot = snap is null ? bone.ARotation : snap.Rot[line.Bone];
                    float target = baseRot + Turn(baseRot, data.Rotation + a) * alpha;
                    bone.ARotation += Turn(bone.ARotation, target) * mix;
                    break;
                }
                case BoneProperty.Translate:
                {
                    float bx = snap is null ? bone.AX : snap.X[line.Bone], by = snap is null ? bone.AY : snap.Y[line.Bone];
                    float tx = bx + (data.X + a - bx) * alpha, ty = by + (data.Y + b - by) * alpha;
                    bone.AX += (tx - bone.AX) * mix;
                    bone.AY += (ty - bone.AY) * mix;
                    break;
                }
                default:
                {
                    float bx = snap is null ? bone.AScaleX : snap.SX[line.Bone], by = snap is null ? bone.AScaleY : snap.SY[line.Bone];
                    float tx = bx + (data.ScaleX * a - bx) * alpha, ty = by + (data.ScaleY * b - by) * alpha;
                    bone.AScaleX += (tx - bone.AScaleX) * mix;
                    bone.AScaleY += (ty - bone.AScaleY) * mix;
                    break;
                }
            }
        }

        var slots = sk.Slots;
        var colors = clip.ColorTimelines;
        for (int i = 0; i < colors.Length; i++)
        {
            var line = colors[i];
            var slot = slots[line.Slot];
            var baseColor = snap is null ? slot.AppliedColor : snap.Colors[line.Slot];
            var target = Color.Lerp(baseColor, line.Sample(time), alpha);
            slot.AppliedColor = Color.Lerp(slot.AppliedColor, target, mix);
        }

        if (!attachments) return;
        var atts = clip.AttachmentTimelines;
        for (int i = 0; i < atts.Length; i++)
        {
            var line = atts[i];
            if (!line.Sample(time, out var name)) continue;
            slots[line.Slot].AppliedAttachment = name is null ? null : sk.GetAttachment(line.Slot, name);
        }
    }
}

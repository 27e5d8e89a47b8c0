namespace LastLine.Engine.Animation;

/// <summary>
/// One clip playing (or queued) on a track of a <see cref="ClipPlayer"/>. Its settings can be changed after
/// <c>SetClip</c>/<c>AddClip</c> gave it: <see cref="TimeScale"/> at any time, <see cref="MixDuration"/> and
/// <see cref="AttachmentThreshold"/> before its next update.
/// <para>A play is valid until its <see cref="Ended"/> event; after that the player may reuse the object for a later
/// clip, so code should not keep it beyond that.</para>
/// </summary>
public sealed class ClipPlay
{
    internal float LastTime = -1;   // track time at the last update (-1: never updated)
    internal float StartAt;         // for a queued play: the previous play's track time at which this one starts
    internal bool IsEnded;

    public int Track { get; internal set; }

    public SkeletonClip Clip { get; internal set; } = SkeletonClip.Empty;

    public bool Loop { get; set; }

    /// <summary>Speed of this play (1 normal, 3.2 faster, 0 frozen).</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Weight of this play over what the lower tracks (or the rest pose) give: 0 to 1.</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Seconds over which this play fades in over the one it replaced (0: at once).</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of fading done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>
    /// While this play is being faded out, its attachment keys stay in force as long as the fade has done less
    /// than this share (0 to 1). 0: its pictures give way at once; 1: they hold until the fade is complete.
    /// </summary>
    public float AttachmentThreshold { get; set; }

    /// <summary>Seconds left before a play queued on an empty track starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played (this play's time scale applied).</summary>
    public float TrackTime { get; set; }

    /// <summary>The time within the clip: wrapped for a loop, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            float d = Clip.Duration;
            if (d <= 0) return 0;
            if (Loop) return TrackTime % d;
            return MathF.Min(TrackTime, d);
        }
    }

    /// <summary>True once the clip has played to its end at least once.</summary>
    public bool IsComplete => TrackTime >= Clip.Duration && LastTime >= 0;

    /// <summary>The play this one is fading in over, or null.</summary>
    public ClipPlay? MixingFrom { get; internal set; }

    /// <summary>The play queued to follow this one on its track, or null.</summary>
    public ClipPlay? Next { get; internal set; }

    /// <summary>The clip became current on its track.</summary>
    public event Action<ClipPlay>? Started;

    /// <summary>Another play replaced this one (which may still fade out).</summary>
    public event Action<ClipPlay>? Interrupted;

    /// <summary>This play is over for good (faded out, cleared or replaced before it ever played).</summary>
    public event Action<ClipPlay>? Ended;

    /// <summary>The clip reached its end (once, or at every loop).</summary>
    public event Action<ClipPlay>? Completed;

    /// <summary>A named event of the clip was passed.</summary>
    public event Action<ClipPlay, SkeletonEvent>? EventFired;

    internal void Raise(ClipPlayer.Notice kind, SkeletonEvent? e)
    {
        switch (kind)
        {
            case ClipPlayer.Notice.Start: Started?.Invoke(this); break;
            case ClipPlayer.Notice.Interrupt: Interrupted?.Invoke(this); break;
            case ClipPlayer.Notice.End: Ended?.Invoke(this); break;
            case ClipPlayer.Notice.Complete: Completed?.Invoke(this); break;
            case ClipPlayer.Notice.Event: EventFired?.Invoke(this, e!); break;
        }
    }

    internal void Reset(int track, SkeletonClip clip, bool loop)
    {
        Track = track;
        Clip = clip;
        Loop = loop;
        TimeScale = 1;
        Alpha = 1;
        MixDuration = 0;
        MixTime = 0;
        AttachmentThreshold = 0;
        Delay = 0;
        TrackTime = 0;
        LastTime = -1;
        StartAt = 0;
        IsEnded = false;
        MixingFrom = null;
        Next = null;
        Started = null;
        Interrupted = null;
        Ended = null;
        Completed = null;
        EventFired = null;
    }

    public override string ToString() => $"{Track}:{Clip.Name}";
}

using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Timing;

/// <summary>A scheduled callback; <see cref="Cancel"/> makes sure it never runs again.</summary>
public sealed class TimerHandle
{
    internal Action Callback = null!;
    internal double Due;
    internal float Interval;
    internal bool Repeat;
    internal bool RealTime;
    internal int OwnerGeneration;
    // bumped at every (re)arming: a list entry made for an earlier arming no longer runs this handle
    internal int Stamp;
    // made by TimerService.Post: never handed out, so the service takes it back once it ended
    internal bool Pooled;
    private bool _active = true;

    /// <summary>The node the timer belongs to (null: the runtime's own).</summary>
    public Node? Owner { get; internal set; }

    /// <summary>False once it ran (one-shot), was cancelled, or its owner was removed or returned to a pool.</summary>
    public bool IsActive
    {
        get => _active && (Owner is not { } o || (!o.IsRemoved && o.Generation == OwnerGeneration));
        internal set => _active = value;
    }

    public void Cancel() => _active = false;

    /// <summary>
    /// A handle made ahead and not armed (not active): <see cref="TimerService.Restart"/> arms it. A pooled object
    /// makes its handles when it is built, so that its first use allocates none.
    /// </summary>
    public static TimerHandle Unarmed() => new() { _active = false };
}

/// <summary>
/// One-shot and repeating callbacks in game (scaled) or real time. A timer bound to an owner node ends when the
/// owner is removed or returned to a pool; while the owner is merely inactive it keeps counting and fires
/// (the same rule as tweens, see docs/runtime.md). Timers run in the timer phase of a frame, after routines; a
/// callback that throws is logged and its timer cancelled. A repeating timer runs at most once per frame.
/// A timer armed during the timer phase first runs in a later frame. <see cref="Post"/> (no handle) and
/// <see cref="Restart"/> (the caller's own handle armed again) schedule without allocating once warm.
/// </summary>
public sealed class TimerService
{
    private readonly struct Entry(TimerHandle handle, int stamp)
    {
        public readonly TimerHandle Handle = handle;
        public readonly int Stamp = stamp;
        public bool Current => Handle.Stamp == Stamp;
    }

    private readonly List<Entry> _timers = new();
    private readonly Stack<TimerHandle> _free = new();
    private int _postedMade, _mostListed;
    private readonly FrameClock _clock;

    internal TimerService(FrameClock clock) { _clock = clock; }

    public int Count => _timers.Count;

    public TimerHandle After(float seconds, Action callback, bool realTime = false, Node? owner = null) =>
        Add(seconds, 0, false, callback, realTime, owner);

    public TimerHandle Every(float interval, Action callback, float firstDelay = -1, bool realTime = false, Node? owner = null) =>
        Add(firstDelay < 0 ? interval : firstDelay, Math.Max(interval, 0.0001f), true, callback, realTime, owner);

    /// <summary>
    /// A one-shot timer nobody needs to cancel: it ends when it ran or when its owner is removed or returned to a
    /// pool, and its handle is reused.
    /// </summary>
    public void Post(float seconds, Action callback, bool realTime = false, Node? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TimerHandle t;
        if (_free.Count > 0) t = _free.Pop();
        else
        {
            t = new TimerHandle { Pooled = true };
            _postedMade++;
        }
        Arm(t, seconds, 0, false, callback, realTime, owner);
    }

    /// <summary>
    /// Makes spare handles for <see cref="Post"/> up to <paramref name="headroom"/> times the most made so far, plus
    /// <paramref name="extra"/>, and room in the timer list for as many times the most timers listed at once: a
    /// scene past its first moments (a battle's warm-up) posts its later peaks without allocating. Gives how many
    /// handles were made.
    /// </summary>
    public int Warm(float headroom, int extra = 0)
    {
        int want = (int)MathF.Ceiling(_postedMade * headroom) + extra;
        int made = 0;
        _free.EnsureCapacity(Math.Max(want, _postedMade));
        for (; _postedMade < want; _postedMade++, made++) _free.Push(new TimerHandle { Pooled = true });
        _timers.EnsureCapacity((int)MathF.Ceiling(_mostListed * headroom) + extra);
        return made;
    }

    /// <summary>
    /// Arms <paramref name="handle"/> again as a one-shot timer (a new handle when null), replacing what it was
    /// set to before, whether that is still pending or not; gives the handle.
    /// </summary>
    public TimerHandle Restart(TimerHandle? handle, float seconds, Action callback, bool realTime = false, Node? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (handle is null || handle.Pooled) return Add(seconds, 0, false, callback, realTime, owner);
        Arm(handle, seconds, 0, false, callback, realTime, owner);
        return handle;
    }

    private TimerHandle Add(float delay, float interval, bool repeat, Action callback, bool realTime, Node? owner)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new TimerHandle();
        Arm(t, delay, interval, repeat, callback, realTime, owner);
        return t;
    }

    private void Arm(TimerHandle t, float delay, float interval, bool repeat, Action callback, bool realTime, Node? owner)
    {
        t.Callback = callback;
        t.Due = (realTime ? _clock.RealTime : _clock.Time) + Math.Max(0, delay);
        t.Interval = interval;
        t.Repeat = repeat;
        t.RealTime = realTime;
        t.Owner = owner;
        t.OwnerGeneration = owner?.Generation ?? 0;
        t.IsActive = true;
        t.Stamp++;
        _timers.Add(new Entry(t, t.Stamp));
        if (_timers.Count > _mostListed) _mostListed = _timers.Count;
    }

    internal void Run()
    {
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _timers[i];
            var t = e.Handle;
            if (!e.Current || !t.IsActive) continue;
            double now = t.RealTime ? _clock.RealTime : _clock.Time;
            if (now < t.Due - 1e-9) continue;
            if (t.Repeat) t.Due += t.Interval;
            else t.IsActive = false;
            try
            {
                t.Callback();
            }
            catch (Exception ex)
            {
                Log.Error($"Timer callback failed: {ex}");
                if (e.Current) t.IsActive = false; // not a new arming the callback made before it threw
            }
            if (e.Current && t.Repeat && t.IsActive && t.Due <= now) t.Due = now + t.Interval; // fell far behind: no burst
        }
        // drop the ended entries and those of an earlier arming, keeping the order of the rest
        int kept = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            var e = _timers[i];
            if (e.Current && e.Handle.IsActive)
            {
                _timers[kept++] = e;
                continue;
            }
            if (e.Current && e.Handle.Pooled) Release(e.Handle);
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
    }

    private void Release(TimerHandle t)
    {
        t.Callback = null!;
        t.Owner = null;
        t.Stamp++; // no entry left runs it
        _free.Push(t);
    }
}

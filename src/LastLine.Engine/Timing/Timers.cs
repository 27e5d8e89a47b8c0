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
}

/// <summary>
/// One-shot and repeating callbacks in game (scaled) or real time. A timer bound to an owner node ends when the
/// owner is removed or returned to a pool; while the owner is merely inactive it keeps counting and fires
/// (the same rule as tweens, see docs/runtime.md). Timers run in the timer phase of a frame, after routines; a
/// callback that throws is logged and its timer cancelled. A repeating timer runs at most once per frame.
/// </summary>
public sealed class TimerService
{
    private readonly List<TimerHandle> _timers = new();
    private readonly FrameClock _clock;

    internal TimerService(FrameClock clock) { _clock = clock; }

    public int Count => _timers.Count;

    public TimerHandle After(float seconds, Action callback, bool realTime = false, Node? owner = null) =>
        Add(seconds, 0, false, callback, realTime, owner);

    public TimerHandle Every(float interval, Action callback, float firstDelay = -1, bool realTime = false, Node? owner = null) =>
        Add(firstDelay < 0 ? interval : firstDelay, Math.Max(interval, 0.0001f), true, callback, realTime, owner);

    private TimerHandle Add(float delay, float interval, bool repeat, Action callback, bool realTime, Node? owner)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new TimerHandle
        {
            Callback = callback,
            Due = (realTime ? _clock.RealTime : _clock.Time) + Math.Max(0, delay),
            Interval = interval,
            Repeat = repeat,
            RealTime = realTime,
            Owner = owner,
            OwnerGeneration = owner?.Generation ?? 0,
        };
        _timers.Add(t);
        return t;
    }

    internal void Run()
    {
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (!t.IsActive) continue;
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
                t.IsActive = false;
            }
            if (t.Repeat && t.IsActive && t.Due <= now) t.Due = now + t.Interval; // fell far behind: no burst
        }
        _timers.RemoveAll(static t => !t.IsActive);
    }
}

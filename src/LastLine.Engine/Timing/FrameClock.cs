namespace LastLine.Engine.Timing;

/// <summary>
/// The frame clock of the running <see cref="Runtime"/>.
/// <para><see cref="DeltaTime"/> is the unscaled delta times <see cref="TimeScale"/>. The unscaled delta is the
/// wall time since the previous frame, capped at <see cref="MaxDeltaTime"/> so that a stall does not teleport
/// the battle; the uncapped gap is kept in <see cref="LastFrameGap"/> for code that must credit time the loop
/// did not run (a machine that slept).</para>
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Largest unscaled delta one frame may report.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled (real) seconds since the runtime started, capped per frame like the delta.</summary>
    public double RealTime { get; private set; }

    /// <summary>Uncapped wall seconds between the previous frame and this one.</summary>
    public double LastFrameGap { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        LastFrameGap = realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

/// <summary>Supplies wall time to a host loop.</summary>
public interface IFrameSource
{
    /// <summary>Seconds since the previous call (the first call gives one nominal frame).</summary>
    double NextDelta();
}

/// <summary>A clock that advances by the same step every frame: tests, benchmarks, headless runs.</summary>
public sealed class FixedStepSource(double step = 1.0 / 60.0) : IFrameSource
{
    public double Step { get; set; } = step;

    /// <summary>When set, the next frame reports this gap once instead of the step (simulates a stall or sleep).</summary>
    public double? NextGap { get; set; }

    public double NextDelta()
    {
        if (NextGap is { } gap) { NextGap = null; return gap; }
        return Step;
    }
}

/// <summary>Wall time from a stopwatch.</summary>
public sealed class StopwatchSource : IFrameSource
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _last = double.NaN;

    public double NextDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double d = double.IsNaN(_last) ? 1.0 / 60.0 : now - _last;
        _last = now;
        return d;
    }
}

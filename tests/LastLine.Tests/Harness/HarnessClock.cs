using LastLine.Engine.Timing;

namespace LastLine.Tests.Harness;

/// <summary>
/// The harness's frame source: a fixed step, with one-off gaps (a machine that slept), and the wall time that
/// has passed so far, from which the game's calendar clock is derived.
/// </summary>
public sealed class HarnessClock(double step = 1.0 / 60.0) : IFrameSource
{
    public double Step { get; set; } = step;

    /// <summary>When set, the next frame follows this many wall seconds instead of one step.</summary>
    public double? NextGap { get; set; }

    /// <summary>Wall seconds handed to the frame loop so far.</summary>
    public double Elapsed { get; private set; }

    public double NextDelta()
    {
        double d = NextGap ?? Step;
        NextGap = null;
        Elapsed += d;
        return d;
    }
}

using System.Diagnostics;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Keeps the loop near the target frame rate when vertical sync does not: the host presents with vsync, and
/// only when the first frames show that presenting does not wait (far more frames per second than any display
/// refreshes) does the pacer start to wait out the rest of each target frame. A display faster than the target
/// is left alone: following its refresh is smoother than skipping some of it.
/// </summary>
internal sealed class FramePacer
{
    private const int SampleFrames = 60;
    private const double UnsyncedFrameSeconds = 1.0 / 300.0;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _frameStart;
    private double _sampleStart;
    private int _sampled = -10; // the first frames are slow (loading, compiling): not sampled

    /// <summary>Frames per second to hold; 0 or less runs free.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True once the pacer has found that presenting does not wait for the display.</summary>
    public bool Limiting { get; private set; }

    /// <summary>Call at the start of each frame.</summary>
    public void BeginFrame()
    {
        _frameStart = _watch.Elapsed.TotalSeconds;
        if (Limiting || _sampled > SampleFrames) return;
        if (_sampled == 0) _sampleStart = _frameStart;
        if (_sampled == SampleFrames)
        {
            double average = (_frameStart - _sampleStart) / SampleFrames;
            Limiting = average < UnsyncedFrameSeconds;
        }
        _sampled++;
    }

    /// <summary>Call after presenting: waits out the frame when limiting.</summary>
    public void EndFrame()
    {
        if (!Limiting || TargetFrameRate <= 0) return;
        double due = _frameStart + 1.0 / TargetFrameRate;
        while (true)
        {
            double left = due - _watch.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(1);
            else Thread.Yield();
        }
    }
}

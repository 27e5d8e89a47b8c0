namespace LastLine.Engine.Timing;

/// <summary>
/// Something a routine can yield to be resumed later. <see cref="Begin"/> is called when the routine yields it,
/// <see cref="IsDone"/> once per frame afterwards (in the routine phase of the frame) until it answers true.
/// </summary>
public interface IRoutineWait
{
    void Begin(FrameClock clock);
    bool IsDone(FrameClock clock);
}

/// <summary>Resumes after the given number of frames (1 = next frame, like yielding null).</summary>
public sealed class WaitFrames(int frames) : IRoutineWait
{
    private long _resumeFrame;
    public int Frames { get; } = Math.Max(1, frames);
    public void Begin(FrameClock clock) => _resumeFrame = clock.FrameCount + Frames;
    public bool IsDone(FrameClock clock) => clock.FrameCount >= _resumeFrame;
}

/// <summary>Resumes once the given game (scaled) seconds have passed. Follows the time scale.</summary>
public sealed class WaitSeconds(float seconds) : IRoutineWait
{
    private double _until;
    public float Seconds { get; } = seconds;
    public void Begin(FrameClock clock) => _until = clock.Time + Seconds;
    public bool IsDone(FrameClock clock) => clock.Time >= _until - 1e-9;
}

/// <summary>Resumes once the given real seconds have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : IRoutineWait
{
    private double _until;
    public float Seconds { get; } = seconds;
    public void Begin(FrameClock clock) => _until = clock.RealTime + Seconds;
    public bool IsDone(FrameClock clock) => clock.RealTime >= _until - 1e-9;
}

/// <summary>Resumes in the first frame whose check finds the condition true.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public void Begin(FrameClock clock) { }
    public bool IsDone(FrameClock clock) => condition();
}

/// <summary>Resumes in the first frame whose check finds the condition false.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public void Begin(FrameClock clock) { }
    public bool IsDone(FrameClock clock) => !condition();
}

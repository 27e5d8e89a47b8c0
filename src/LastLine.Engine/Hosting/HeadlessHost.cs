using LastLine.Engine.Rendering;
using LastLine.Engine.Timing;

namespace LastLine.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: a fixed step by default, optionally collecting the draw list of each
/// frame (so tests can see what would be drawn). Stops after the given frames or when the game asks to quit.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, IFrameSource? source = null)
    {
        Runtime = runtime;
        Source = source ?? new FixedStepSource();
    }

    public Runtime Runtime { get; }
    public IFrameSource Source { get; }

    /// <summary>When true each frame's draw list is collected into <see cref="Draws"/>.</summary>
    public bool CollectDraws { get; set; }

    public DrawList Draws { get; } = new();

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Runtime.Tick(Source.NextDelta());
        if (CollectDraws) Runtime.Drawables.Collect(Draws, Runtime.Scenes);
    }

    /// <summary>Runs frames until the count is reached or a quit is asked; gives the frames run.</summary>
    public int Run(int frames)
    {
        int n = 0;
        while (n < frames && !Runtime.App.QuitRequested)
        {
            Step();
            n++;
        }
        return n;
    }

    /// <summary>Ends the application: components hear the quit once.</summary>
    public void Shutdown() => Runtime.App.NotifyQuit();

    /// <summary>Runs frames until the condition holds (checked after each frame) or the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }
}

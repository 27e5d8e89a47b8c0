/*
 * Wires a seeded runtime, a fixed-step time source and a headless host together and loads an empty
 * scene, so Scene is usable straight after construction and Step advances simulated time by
 * exactly frames × step, the same on each run.
 */
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Engine.Tests;

/// <summary>A fresh runtime with a fixed 1/60 s step and an empty scene, for engine tests.</summary>
public sealed class TestRuntime
{
    public TestRuntime(double step = 1.0 / 60.0)
    {
        Runtime = new Runtime(seed: 1234);
        Source = new FixedStepSource(step);
        Host = new HeadlessHost(Runtime, Source);
        Runtime.Scenes.Register("Test", _ => { });
        Runtime.Scenes.Load("Test");
    }

    public Runtime Runtime { get; }
    public FixedStepSource Source { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.Scenes.Active;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }
}

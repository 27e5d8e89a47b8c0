/*
 * Measures one headless frame of a scene whose 2,000 nodes each spin and bob: setup registers and
 * loads the scene and wraps its runtime in a host, which every benchmark call then steps once, so
 * motion carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>The headless frame with 2,000 nodes, each carrying two per-frame components.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        protected override void OnFrame() => Node.LocalRotation += 90f * Runtime.Clock.DeltaTime;
    }

    private sealed class Bobber : Component
    {
        private float _phase;
        protected override void OnFrame()
        {
            _phase += Runtime.Clock.DeltaTime;
            var p = Node.LocalPosition;
            // Sets the height outright from the sine, between -1 and 1, and keeps X and Z.
            Node.LocalPosition = new Vector3(p.X, MathF.Sin(_phase), p.Z);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 1);
        runtime.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var n = scene.CreateNode("n" + i);
                // Integer division makes 40 rows of 50, so node 123 starts at (23, 2); the row
                // lasts only until Bobber first overwrites Y.
                n.LocalPosition = new Vector3(i % 50, i / 50, 0);
                n.AddComponent<Spinner>();
                n.AddComponent<Bobber>();
            }
        });
        runtime.Scenes.Load("Bench");
        _host = new HeadlessHost(runtime, new FixedStepSource());
        _host.Run(5);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}

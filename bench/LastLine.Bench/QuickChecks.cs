/*
 * Times named per-frame scenarios and prints mean milliseconds and allocated bytes per frame. Run
 * looks each name up in Scenarios and calls its factory, which builds and sets up a bench object
 * and returns the step to repeat. Measure then warms that step up and times it. Factories with
 * more to report also store a callback in AfterRun under the scenario's own name, and Run prints
 * its text after the figures. Two names, startup and physics-scaling, bypass this path because
 * they are not a repeated frame step.
 */
using System.Diagnostics;

namespace LastLine.Bench;

/// <summary>
/// Steady-state checks: warm a scenario up, then run frames and report the mean time and the bytes allocated
/// per frame on this thread. A scenario registers itself in <see cref="Scenarios"/>.
/// </summary>
public static class QuickChecks
{
    /// <summary>Name → (setup returning the per-frame step).</summary>
    public static readonly Dictionary<string, Func<Action>> Scenarios = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frame2000"] = () => { var s = new HeadlessFrameBench(); s.Setup(); return s.Frame; },
        ["ui400"] = UiCanvasBenchQuick,
        ["physics300x600"] = () => { var s = new PhysicsQueryBench { WideScans = true }; s.Setup(); return s.Frame; },
        ["skeletons150"] = () => { var s = new SkeletonBench(); s.Setup(); return s.Frame; },
        ["skeletons150draw"] = () => { var s = new SkeletonBench(); s.Setup(); return s.FrameAndDraw; },
        ["combat200base"] = () => { var s = new CombatBaselineBench(); s.Setup(); return s.Frame; },
        ["combat200"] = CombatBenchQuick,
        ["gatling200base"] = () => { var s = new HeroGatlingBench { Firing = false }; s.Setup(); return s.Frame; },
        ["gatling200"] = GatlingBenchQuick,
        ["ground200"] = GroundKindsBenchQuick,
        ["fly200"] = () => { var s = new FlyCombatBench(); s.Setup(); return s.Frame; },
        ["battleheavy"] = BattleHeavyQuick,
        ["autosavebase"] = () => { var s = new AutosaveBench(); s.Setup(); return s.WriteSameBytes; },
        ["autosave"] = AutosaveBenchQuick,
    };

    /// <summary>
    /// Takes the same setup as autosavebase but steps Save instead of WriteSameBytes, so the two
    /// results can be set against each other.
    /// </summary>
    private static Action AutosaveBenchQuick()
    {
        var s = new AutosaveBench();
        s.Setup();
        // The key must equal the scenario's name, since Run looks the extra text up by the name it
        // was given. Assigning through the indexer lets a scenario named twice replace its
        // callback instead of throwing on a duplicate key.
        AfterRun["autosave"] = s.Describe;
        return s.Save;
    }

    private static Action BattleHeavyQuick()
    {
        var b = new BattleRunBench();
        // Boot comes before HeavyLevel, whose return value is the step that gets measured.
        b.Boot();
        AfterRun["battleheavy"] = b.Describe;
        return b.HeavyLevel();
    }

    private static Action GatlingBenchQuick()
    {
        var s = new HeroGatlingBench();
        s.Setup();
        AfterRun["gatling200"] = s.Describe;
        return s.Frame;
    }

    private static Action GroundKindsBenchQuick()
    {
        var s = new GroundKindsBench();
        s.Setup();
        AfterRun["ground200"] = s.Describe;
        return s.Frame;
    }

    private static Action UiCanvasBenchQuick()
    {
        var s = new UiCanvasBench();
        s.Setup();
        // The lambda reads LaidOut only when Run calls it after Measure, so the count also covers
        // the warm-up frames.
        AfterRun["ui400"] = () => $"  {UiCanvasBench.NodeCount} UI nodes, {s.LaidOut} rectangles laid out while measuring";
        return s.Frame;
    }

    private static Action CombatBenchQuick()
    {
        var s = new CombatBench();
        s.Setup();
        AfterRun["combat200"] = s.Describe;
        return s.Frame;
    }

    /// <summary>Extra lines a scenario prints after its figures.</summary>
    private static readonly Dictionary<string, Func<string>> AfterRun = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Returns 0 when all names ran and 2 at the first unknown one. Scenarios ahead of the unknown
    /// name have already printed their results; those behind it are not run.
    /// </summary>
    public static int Run(string[] names)
    {
        // No names means all registered scenarios plus startup; physics-scaling runs only when
        // asked for by name.
        if (names.Length == 0) names = [.. Scenarios.Keys, "startup"];
        foreach (var name in names)
        {
            if (name.Equals("startup", StringComparison.OrdinalIgnoreCase))
            {
                var (bootMs, bootFrames) = StartupBench.Measure();
                Console.WriteLine($"startup: {bootMs:F2} ms from the start button to the scene Game ({bootFrames} frames)");
                continue;
            }
            if (name.Equals("physics-scaling", StringComparison.OrdinalIgnoreCase))
            {
                PhysicsScaling.Print();
                continue;
            }
            if (!Scenarios.TryGetValue(name, out var make)) { Console.Error.WriteLine($"unknown scenario {name}"); return 2; }
            var step = make();
            AllocProbe? probe = null;
            // The variable's presence is what counts. The probe is created after 300 unprobed
            // steps, which keeps first-use allocations out of its type counts, and the measured
            // run grows from 3000 to 30000 frames.
            if (Environment.GetEnvironmentVariable("ALLOC_PROBE") is not null)
            {
                for (int i = 0; i < 300; i++) step();
                probe = new AllocProbe();
            }
            var (ms, bytes) = Measure(step, frames: probe is null ? 3000 : 30000);
            if (probe is not null) foreach (var (t, n) in probe.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  alloc {t}: {n}");
            Console.WriteLine($"{name}: {ms:F4} ms/frame, {bytes:F1} bytes/frame");
            if (AfterRun.TryGetValue(name, out var extra)) Console.WriteLine(extra());
        }
        return 0;
    }

    /// <summary>
    /// The byte count covers the calling thread only, so work a frame hands to other threads is
    /// missing from it. The frames argument is the divisor of both results and must be above zero.
    /// </summary>
    public static (double msPerFrame, double bytesPerFrame) Measure(Action frame, int warmup = 300, int frames = 3000)
    {
        for (int i = 0; i < warmup; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The stopwatch object is itself allocated between the two byte readings. Spread over 3000
        // frames, its few dozen bytes print as 0.0.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (after - before) / (double)frames);
    }
}

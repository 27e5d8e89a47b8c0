using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Content;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Hosting;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>
/// A heavy battle field, headless: 200 live enemies spawned by the registry from their templates (skeletons, head
/// bars, colliders) walking to a stand-in hero and shooting at it, and 300 arcing shots in flight (kept topped up from
/// their pool), each querying its circle every frame. <see cref="Baseline"/> is the same 200 skeletons animating on
/// their own, measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class CombatBench
{
    public const int Enemies = 200;
    public const int Shots = 300;
    private const float Ground = -3.83f;

    private HeadlessHost _host = null!;
    private Runtime _runtime = null!;
    private readonly BenchCombatField.ShotTopUp _shots = new(Shots);

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 1);
        _host = BenchCombatField.Start(_runtime);
        _runtime.AddSystem(FramePhase.Physics, Tick);
        _runtime.AddSystem(FramePhase.Animate, MarkAnimate);
        _runtime.AddSystem(FramePhase.Layout, MarkLayout);

        var ids = AIDefine.All;
        for (int i = 0; i < Enemies; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            float x = side * (1.0f + (i / 2) * 0.35f); // from next to the hero out to about 36 units
            var ai = AIManager.instance.AddAI(ids[i % 12], new Vector3(x, Ground, 0), false, 1f, false)!;
            ai.SubHp(1); // its head bar shows
        }
        WarmUp();
    }

    /// <summary>
    /// Runs the field until it is steady: the far enemies take some thirty seconds to reach the hero, and the pools
    /// (shots, the shot sound's voices) grow until the most that ever fly or sound at once. Steady means no frame
    /// allocated for the last ten seconds (capped at three minutes of game time).
    /// </summary>
    private void WarmUp()
    {
        int quiet = 0;
        for (int i = 0; i < WarmUpCap && quiet < QuietFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
            WarmUpFrames = i + 1;
        }
    }

    private const int QuietFrames = 600;
    private const int WarmUpCap = 10800;

    /// <summary>Frames the set-up ran before the field was steady.</summary>
    public int WarmUpFrames { get; private set; }

    private void Tick()
    {
        AllocationProbe.Mark("engine to physics (clock, input, UI routing, physics step)");
        AIManager.instance.OnUpdate();
        AllocationProbe.Mark("enemies");
        _shots.Run();
        AllocationProbe.Mark("shots top-up");
        WeaponManager.instance.OnUpdate();
        AllocationProbe.Mark("projectiles");
        HeadInfoUIManager.instance.OnUpdate();
        AllocationProbe.Mark("head bars");
        PropManager.instance.OnUpdate();
        EffectSystem.instance.OnUpdate();
        SoundSystem.instance.OnUpdate();
        AllocationProbe.Mark("props, effects, sounds");
    }

    private static void MarkAnimate() => AllocationProbe.Mark("engine after physics (frame hooks, routines, timers, tweens, skeletons, effects, audio)");

    private static void MarkLayout() => AllocationProbe.Mark("late hooks, layout");

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>Live enemies and shots after the run (to print beside the figures).</summary>
    public string Describe() =>
        $"  after {WarmUpFrames} warm-up frames: {AIManager.instance.aiBases.Count} enemies, {WeaponManager.instance.weaponBases.Count} shots live, " +
        $"{HeadInfoUIManager.instance.headInfoUIs.Count} head bars, {WeaponManager.instance.GetWeaponObjectPool(WeaponType.EnemyBullet)!.IdleCount} idle shots, " +
        $"{SoundSystem.instance.PoolCounts.live + SoundSystem.instance.PoolCounts.idle} sound objects";
}

/// <summary>The baseline of <see cref="CombatBench"/>: the same 200 enemy skeletons animating, nothing else.</summary>
[MemoryDiagnoser]
public class CombatBaselineBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 1);
        runtime.Scenes.Register("Bench", scene =>
        {
            var ids = AIDefine.All;
            for (int i = 0; i < CombatBench.Enemies; i++)
            {
                var n = scene.CreateNode("e" + i);
                n.Position = new Vector3((i % 2 == 0 ? 1 : -1) * (1 + (i / 2) * 0.35f), -3.83f, 0);
                var view = n.AddComponent<SkeletonAnimator>();
                view.Data = ContentManager.Current.Load<SkeletonData>("Res/Skeletons/AI/" + ids[i % 12]);
                view.SetClip(0, i % 3 == 0 ? "shoot" : "run", true);
            }
        });
        runtime.Scenes.Load("Bench");
        _host = new HeadlessHost(runtime, new FixedStepSource());
        _host.Run(5);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _host.Step();
}

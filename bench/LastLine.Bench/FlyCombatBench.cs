using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Hosting;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>
/// The heaviest mix, headless: 200 live enemies of every kind (ground, flying, bosses) and the hero's drone, spawned by the registry from their templates (skeletons, head
/// bars, colliders) walking to a stand-in hero and shooting at it, and 300 arcing shots in flight (kept topped up from
/// their pool), each querying its circle every frame. <see cref="Baseline"/> is the same 200 skeletons animating on
/// their own (<see cref="CombatBaselineBench"/>), measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class FlyCombatBench
{
    public const int Enemies = CombatBench.Enemies;
    public const int Shots = CombatBench.Shots;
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

        var ids = AIDefine.All;
        for (int i = 0; i < Enemies; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            float x = side * (1.0f + (i / 2) * 0.35f); // from next to the hero out to about 36 units
            var ai = AIManager.instance.AddAI(ids[i % ids.Length], new Vector3(x, Ground, 0), false, 1f, false)!;
            ai.AddHp(1e9f); // nobody dies during the run
            ai.SubHp(1); // its head bar shows
        }
        PlayerDataManager.instance.playerData.droneLevel = 3;
        AIManager.instance.InitUAV();
        _host.Run(120); // past the first volleys: every projectile kind has its pool
    }

    private void Tick()
    {
        AIManager.instance.OnUpdate();
        _shots.Run();
        WeaponManager.instance.OnUpdate();
        HeadInfoUIManager.instance.OnUpdate();
        PropManager.instance.OnUpdate();
        EffectSystem.instance.OnUpdate();
        SoundSystem.instance.OnUpdate();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>Live enemies and shots after the run (to print beside the figures).</summary>
    public string Describe() =>
        $"  {AIManager.instance.aiBases.Count} enemies, {WeaponManager.instance.weaponBases.Count} shots live, " +
        $"{HeadInfoUIManager.instance.headInfoUIs.Count} head bars, {WeaponManager.instance.GetWeaponObjectPool(WeaponType.EnemyBullet)!.IdleCount} idle shots";
}


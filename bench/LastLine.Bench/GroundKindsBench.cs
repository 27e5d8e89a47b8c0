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
/// The ground kinds' heavy mix, headless: 200 live enemies of every ground kind and both ground bosses, spawned by the
/// registry from their templates on a road with a ground collider, fighting a stand-in hero with their own
/// projectiles (slime shots, triple shots, bombs, bottles and their fires, missile volleys with their markers and
/// bursts, melee blows, spikes, fuses, bounces, mines laid and flights). An enemy that leaves the field (a bomber that
/// blew up, a mine layer that got away) is replaced by a new one of its id where the first one started, so the field
/// stays at 200. Compare with <see cref="CombatBaselineBench"/> (the same count of skeletons animating) in the same run.
/// </summary>
[MemoryDiagnoser]
public class GroundKindsBench
{
    public const int Enemies = 200;
    private const float Ground = -3.83f;

    public static readonly int[] Ids =
    [
        AIDefine.NORMAL, AIDefine.SHOOT, AIDefine.MUTONG, AIDefine.BURN, AIDefine.BETTER_SHOOT, AIDefine.BLAST_SHIELD,
        AIDefine.SPIKE_SHIELD, AIDefine.ROCKET, AIDefine.BETTER_ROCKET, AIDefine.THROW_BOMB, AIDefine.BOMB_SELF,
        AIDefine.TRAP, 3013, AIDefine.ROCKET_BOSS, AIDefine.MELEE_BOSS,
    ];

    private HeadlessHost _host = null!;
    private readonly AIBase?[] _slots = new AIBase?[Enemies];
    private readonly Vector3[] _starts = new Vector3[Enemies];
    private int _replaced;

    [GlobalSetup]
    public void Setup()
    {
        // a scenario run before this one in the same process leaves its field in the shared managers
        AIManager.instance.Clear();
        WeaponManager.instance.Clear();
        HeadInfoUIManager.instance.Clear();
        var runtime = new Runtime(seed: 1);
        _host = BenchCombatField.Start(runtime, pd =>
        {
            pd.curPlayChapter = 3;
            pd.curPlayLevel = 7;
            pd.isCameraShake = false;
        }, groundWidth: 90);
        runtime.AddSystem(FramePhase.Physics, Tick);

        for (int i = 0; i < Enemies; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            _starts[i] = new Vector3(side * (1.0f + (i / 2) * 0.35f), Ground, 0);
            _slots[i] = Spawn(i);
        }
        // past the first volleys, fuses and escapes, so that every pool has grown to what the mix needs
        _host.Run(1200);
    }

    private AIBase? Spawn(int i)
    {
        var ai = AIManager.instance.AddAI(Ids[i % Ids.Length], _starts[i], false, 1f, false);
        ai?.SubHp(1); // its head bar shows
        return ai;
    }

    private void Tick()
    {
        AIManager.instance.OnUpdate();
        WeaponManager.instance.OnUpdate();
        HeadInfoUIManager.instance.OnUpdate();
        PropManager.instance.OnUpdate();
        EffectSystem.instance.OnUpdate();
        SoundSystem.instance.OnUpdate();
        KeepTheFieldFull();
    }

    private void KeepTheFieldFull()
    {
        var live = AIManager.instance.aiBases;
        for (int i = 0; i < Enemies; i++)
        {
            var ai = _slots[i];
            if (ai is not null && live.Contains(ai)) continue;
            _slots[i] = Spawn(i);
            _replaced++;
        }
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>What is on the field after the run (to print beside the figures).</summary>
    public string Describe()
    {
        var w = WeaponManager.instance;
        return $"  {AIManager.instance.aiBases.Count} enemies, {w.weaponBases.Count} projectiles live " +
               $"(shots {w.LiveCount(WeaponType.EnemyBullet)}, missiles {w.LiveCount(WeaponType.Missile)}, bombs {w.LiveCount(WeaponType.BombWeapon)}, " +
               $"bottles {w.LiveCount(WeaponType.BottleWeapon)}, fires {w.LiveCount(WeaponType.FireWeapon)}), " +
               $"{EffectSystem.instance.LiveEffects.Count} effects, {_replaced} enemies replaced";
    }
}

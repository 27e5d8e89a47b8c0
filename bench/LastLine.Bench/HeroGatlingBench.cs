using System.Numerics;
using BenchmarkDotNet.Attributes;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.Hosting;
using LastLine.Engine.Templates;
using LastLine.Engine.Timing;

namespace LastLine.Bench;

/// <summary>
/// The hero's gatling at its highest fire rate (a shot every 0.09 s, the shortest gap) into 200 enemies standing
/// in its scan box, headless: the real hero from its template, built from a record, scanning, aiming, firing on its
/// shoot clip's events, its bullets hitting through their circle queries, hit flashes, damage numbers and sounds.
/// The magazine is kept full so the gatling never ends. <see cref="Baseline"/> is the same field with the hero
/// holding its fire, measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class HeroGatlingBench
{
    public const int Enemies = 200;
    private const float Ground = BenchCombatField.Ground;

    private HeadlessHost _host = null!;
    private HeroBase _hero = null!;
    private int _shotsAtStart;
    private int _frames;

    /// <summary>True: the gatling fires; false: the hero holds its fire (the baseline).</summary>
    public bool Firing = true;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(seed: 1);
        _host = BenchCombatField.Start(runtime, static pd =>
        {
            pd.curPlayChapter = 5;
            pd.curPlayLevel = 10;
            pd.isCameraShake = false;
            pd.gameState = GameState.Play;
            pd.WeaponEquip = new EquipSaveData(10011, 5);
        }, realHero: true);
        _hero = HeroManager.instance.InitHero()!;
        _hero.isInvincible = true;
        runtime.AddSystem(FramePhase.Physics, Tick);

        var ids = AIDefine.All;
        for (int i = 0; i < Enemies; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            float x = side * (1.2f + (i / 2) % 25 * 0.11f); // all within the scan box (±4.15)
            var ai = AIManager.instance.AddAI(ids[i % 12], new Vector3(x, Ground, 0), false, 1f, false)!;
            ai.AddHp(1e9f);
            ai.SetIsStopTime(true); // they stand where they are: the field stays in range
        }
        if (Firing) _hero.HandleGatling();
        else _hero.SetIsStopAction(true);
        _host.Run(240);
        _shotsAtStart = _hero.currentAmmo;
    }

    private void Tick()
    {
        if (Firing && _hero.currentAmmo < 50) _hero.currentAmmo = HeroBase.GatlingRounds; // the gatling never runs dry
        AIManager.instance.OnUpdate();
        HeroManager.instance.OnUpdate();
        WeaponManager.instance.OnUpdate();
        HeadInfoUIManager.instance.OnUpdate();
        PropManager.instance.OnUpdate();
        EffectSystem.instance.OnUpdate();
        SoundSystem.instance.OnUpdate();
        _frames++;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    public string Describe() =>
        $"  {AIManager.instance.aiBases.Count} enemies in range, gap {_hero._shotGapMax:0.00} s, sound {_hero._bulletSound}, "
        + $"{WeaponManager.instance.LiveCount(WeaponType.Bullet)} bullets live, {EffectSystem.instance.LiveEffects.Count} effects live, "
        + $"attacking {_hero.isAttack}, target {(_hero.attackTarget is null ? "none" : "set")}";
}

/// <summary>The baseline of <see cref="HeroGatlingBench"/>: the same hero and 200 enemies, the hero holding its fire.</summary>
[MemoryDiagnoser]
public class HeroGatlingBaselineBench
{
    private readonly HeroGatlingBench _field = new() { Firing = false };

    [GlobalSetup]
    public void Setup() => _field.Setup();

    [Benchmark(Baseline = true)]
    public void Frame() => _field.Frame();
}

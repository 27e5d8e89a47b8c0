using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Combat;

/// <summary>
/// A stand-in for the hero: an actor on the layer "Hero" with a box collider, that records every hit it takes
/// and never dies unless told to.
/// </summary>
public sealed class StandInHero : Actor, AntiAirModule, IGroundZoneTarget
{
    /// <summary>The anti-air share the hero's cards would give it.</summary>
    public float ReduceHarm;

    public readonly List<float> Hits = new();
    public readonly List<AIBase> Haters = new();
    /// <summary>The speeds a ground zone slowed the hero to.</summary>
    public readonly List<float> Slowed = new();
    public bool Dead;
    public bool ImmuneTrap;

    public bool immuneTrap => ImmuneTrap;
    public void ReduceMoveSpeed(float speed) => Slowed.Add(speed);
    public void SetMoveSpeed(float speed) => nowMoveSpeed = speed;

    public override void OnInitData(int chapter, int level) { }
    public override bool IsDead() => Dead;
    public override void BeAttacked(float subHp, bool isCanRepel, Node? enemyTrans, float repelValue, bool isCrit) => Hits.Add(subHp);
    public float GetNowReduceHarm() => ReduceHarm;
    public override void AddBeHatedAIs(AIBase aiBase) => Haters.Add(aiBase);
    public override void RemoveBeHatedAIs(AIBase aiBase) => Haters.Remove(aiBase);
}

/// <summary>Names the stand-in hero's node to the enemies.</summary>
public sealed class StandInHeroManager(Func<Node?> hero) : IHeroManager
{
    public Node? GetHeroNode() => hero();
}

/// <summary>
/// A running game with the combat managers started and ticked once per frame in the order the battle will tick
/// them, and a stand-in hero on the ground at x = 0.
/// </summary>
public sealed class CombatField : IDisposable
{
    public const float Ground = -3.83f;

    public GameHarness H { get; }
    public StandInHero Hero { get; }
    public Node HeroNode => Hero.Node;
    private readonly Action _tick;

    public CombatField(int chapter = 1, int level = 1)
    {
        Node? heroNode = null;
        // the field ticks the battle itself: the state machine stands aside
        H = new GameHarness(beforeBoot: _ =>
        {
            GameLinks.GameManager = new RecordingGameManager(new CallRecord());
            GameLinks.HeroManager = new StandInHeroManager(() => heroNode);
        });
        H.BootToGame();
        H.EnableGameLog();
        var record = H.Record!;
        record.curPlayChapter = chapter;
        record.curPlayLevel = level;
        record.isCameraShake = false;

        heroNode = H.Runtime.Scenes.Active.CreateNode("Hero");
        heroNode.Layer = Layers.NameToLayer(LayerDefine.HERO_LAYER);
        heroNode.Position = new Vector3(0, Ground, 0);
        heroNode.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        var box = heroNode.AddComponent<BoxShape>();
        box.Size = new Vector2(0.8f, 1.8f);
        box.Offset = new Vector2(0, 0.9f);
        box.IsTrigger = true;
        Hero = heroNode.AddComponent<StandInHero>();
        Hero.OnInit();

        WeaponManager.instance.OnInit();
        HeadInfoUIManager.instance.OnInit();
        PropManager.instance.OnInit();
        AIManager.instance.OnInit();
        _tick = () =>
        {
            AIManager.instance.OnUpdate();
            WeaponManager.instance.OnUpdate();
            HeadInfoUIManager.instance.OnUpdate();
            PropManager.instance.OnUpdate();
        };
        H.Runtime.AddSystem(FramePhase.Physics, _tick);
    }

    public Runtime Runtime => H.Runtime;

    public AIBase Spawn(int id, float x) =>
        AIManager.instance.AddAI(id, new Vector3(x, Ground, 0), false, 1f, false)
        ?? throw new InvalidOperationException($"enemy {id} did not spawn:\n{H.Logs}");

    public void Step(int frames = 1) => H.Step(frames);

    public void StepSeconds(double s) => H.StepSeconds(s);

    public bool RunUntil(Func<bool> condition, int maxFrames = 900) => H.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        H.Runtime.RemoveSystem(FramePhase.Physics, _tick);
        H.Dispose();
    }
}

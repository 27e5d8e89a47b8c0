using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Physics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Desktop;

/// <summary>
/// The check scene <c>--test-scene battle-fly</c>: the flying kinds, the flying boss and the hero's drone spawned by the
/// enemy registry from their templates over a stand-in hero: aimed shots, fireballs and falling bombs on their way,
/// a flier falling after its death, and the drone shooting a walker, all run by the combat managers. It stands still after <see cref="FreezeAt"/>
/// seconds of game time so that a screenshot shows the same picture on every machine.
/// </summary>
public static class FlyShowcase
{
    public const string Name = "battle-fly";
    public const float FreezeAt = 2.2f;
    public const float Ground = -3.83f;

    public static void Configure(Runtime runtime)
    {
        runtime.Clock.MaxDeltaTime = 1f / 60;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(Name, Build);
        runtime.Scenes.Load(Name);
    }

    private static void Build(Scene scene)
    {
        scene.CreateNode("Main Camera").AddComponent<Camera>().Background = Color.FromBytes(0x5a, 0x6e, 0x8a);
        var strip = scene.CreateNode("GroundBg1");
        strip.LocalPosition = new Vector3(0, Ground, 0);
        var bg = strip.AddComponent<SpriteRenderer>();
        bg.Sprite = ContentManager.Current.Load<Sprite>("Res/Textures/Battle/Ground/chapter1");
        bg.SortingLayer = "Background";
        var road = scene.CreateNode("Chapter1background1");
        road.LocalPosition = new Vector3(0, Ground, 0);
        var rr = road.AddComponent<SpriteRenderer>();
        rr.Sprite = ContentManager.Current.Load<Sprite>("Res/Textures/Battle/Set1/background1");
        rr.SortingLayer = "Ground";
        scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
        foreach (var parent in new[] { "EffectParent", "SoundParent", "UIParent", "PropParent", "WeaponParent" }) scene.CreateNode(parent);

        var hero = scene.CreateNode("Hero");
        hero.Layer = Layers.NameToLayer(LayerDefine.HERO_LAYER);
        hero.Position = new Vector3(-0.4f, Ground, 0);
        ContentManager.Current.Load<Template>("Res/Prefabs/Hero/Views/1001")?.Instantiate(hero);
        hero.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        var box = hero.AddComponent<BoxShape>();
        box.Size = new Vector2(0.8f, 1.8f);
        box.Offset = new Vector2(0, 0.9f);
        box.IsTrigger = true;
        hero.AddComponent<StandInHero>();
        GameLinks.HeroManager = new FixedHero(hero);

        scene.CreateNode("Battle").AddComponent<Battle>();
    }

    private sealed class FixedHero(Node hero) : IHeroManager
    {
        public Node? GetHeroNode() => hero;
    }

    /// <summary>A target that takes the hits and never falls.</summary>
    private sealed class StandInHero : Actor
    {
        public override void OnInitData(int chapter, int level) { }
        public override bool IsDead() => false;
    }

    /// <summary>Starts the managers, spawns the wave and ticks the managers every frame; freezes the scene at the end.</summary>
    private sealed class Battle : Component
    {
        private bool _frozen;
        private AIBase? _victim;
        private AIBase? _walker;

        protected override void OnStarted()
        {
            DataManager.instance.OnInit();
            var pd = PlayerDataManager.instance.playerData;
            pd.curPlayChapter = 2;
            pd.curPlayLevel = 5;
            pd.isCameraShake = false;
            EffectSystem.instance.OnInit();
            SoundSystem.instance.OnInit();
            WeaponManager.instance.OnInit();
            HeadInfoUIManager.instance.OnInit();
            PropManager.instance.OnInit();
            AIManager.instance.OnInit();
            (GameLinks.HeroManager?.GetHeroNode()?.GetComponent<Actor>())?.OnInit();

            (int id, float x)[] wave =
            [
                (AIDefine.FLY_SHOOT, 3.2f), (AIDefine.BETTER_FLY_SHOOT, -3.4f), (AIDefine.RAID_FLY, 1.6f),
                (AIDefine.RAID_BURN_FLY, -1.2f), (AIDefine.CUT_SPEED_FLY, 0.6f), (AIDefine.FLY_BOSS, 4.6f),
            ];
            foreach (var (id, x) in wave)
            {
                var ai = AIManager.instance.AddAI(id, new Vector3(x, Ground, 0), false, 1f, false);
                ai?.SubHp(ai.nowMaxHp * 0.3f); // shows the head bar, part spent
            }
            _walker = AIManager.instance.AddAI(AIDefine.NORMAL, new Vector3(-4.4f, Ground, 0), false, 1f, false);
            _walker?.AddHp(5000);
            _victim = AIManager.instance.AddAI(AIDefine.FLY_SHOOT, new Vector3(-2.2f, Ground, 0), false, 1f, false);
            pd.droneLevel = 3;
            AIManager.instance.InitUAV();
        }

        protected override void OnFrame()
        {
            if (_frozen) return;
            if (_victim is not null && Runtime.Clock.Time > 1.0f)
            {
                _victim.BeAttacked(_victim.nowHp + 100, false, null, 0, true);
                _victim = null;
            }
            AIManager.instance.OnUpdate();
            WeaponManager.instance.OnUpdate();
            HeadInfoUIManager.instance.OnUpdate();
            PropManager.instance.OnUpdate();
            EffectSystem.instance.OnUpdate();
            SoundSystem.instance.OnUpdate();
            if (Runtime.Clock.Time >= FreezeAt)
            {
                _frozen = true;
                Runtime.Clock.TimeScale = 0;
            }
        }
    }
}

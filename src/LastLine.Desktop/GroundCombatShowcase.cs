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
/// Check scenes of the ground enemy kinds, one per family, each fighting a stand-in hero on the road with its real
/// projectiles and effects: <c>battle-ground-shooters</c> (throwers of slime, bottles and bombs),
/// <c>battle-ground-missiles</c> (the bazookas and the missile boss), <c>battle-ground-melee</c> (claws, shields,
/// the self-bomber and the hammer boss) and <c>battle-ground-movers</c> (the drum, the bouncing blobs and the mine
/// layer). Each stands still at its own moment of game time so that a screenshot shows the same picture everywhere.
/// </summary>
public static class GroundCombatShowcase
{
    public const float Ground = -3.83f;

    private sealed record Family(string Name, float FreezeAt, (int Id, float X)[] Wave);

    private static readonly Family[] Families =
    [
        new("battle-ground-shooters", 1.45f, [(AIDefine.SHOOT, 3.4f), (AIDefine.BETTER_SHOOT, 5.0f), (AIDefine.BURN, -2.4f), (AIDefine.THROW_BOMB, -3.9f)]),
        new("battle-ground-missiles", 1.25f, [(AIDefine.ROCKET, 2.9f), (AIDefine.BETTER_ROCKET, -3.1f), (AIDefine.ROCKET_BOSS, 4.3f)]),
        new("battle-ground-melee", 1.5f, [(AIDefine.NORMAL, 1.0f), (AIDefine.BLAST_SHIELD, -1.2f), (AIDefine.SPIKE_SHIELD, 4.8f), (AIDefine.BOMB_SELF, -2.3f), (AIDefine.MELEE_BOSS, 2.6f)]),
        new("battle-ground-movers", 1.7f, [(AIDefine.MUTONG, 5.6f), (3013, 3.0f), (3013, -4.6f), (AIDefine.TRAP, -5.4f)]),
    ];

    public static IReadOnlyList<string> Names { get; } = Families.Select(f => f.Name).ToArray();

    public static void Configure(Runtime runtime, string name)
    {
        var family = Families.First(f => f.Name == name);
        runtime.Clock.MaxDeltaTime = 1f / 60;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(name, scene => Build(scene, family));
        runtime.Scenes.Load(name);
    }

    private static void Build(Scene scene, Family family)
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
        // the road's surface for what bounces on it
        var surface = scene.CreateNode("GroundCollider");
        surface.Tag = TanTiaoAI.GroundTag;
        surface.Position = new Vector3(0, Ground - 0.5f, 0);
        surface.AddComponent<BoxShape>().Size = new Vector2(40, 1);
        scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
        foreach (var parent in new[] { "EffectParent", "SoundParent", "UIParent", "PropParent", "WeaponParent" }) scene.CreateNode(parent);

        var hero = scene.CreateNode("Hero");
        hero.Layer = Layers.NameToLayer(LayerDefine.HERO_LAYER);
        hero.Position = new Vector3(-0.2f, Ground, 0);
        ContentManager.Current.Load<Template>("Res/Prefabs/Hero/Views/1001")?.Instantiate(hero);
        hero.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        var box = hero.AddComponent<BoxShape>();
        box.Size = new Vector2(0.8f, 1.8f);
        box.Offset = new Vector2(0, 0.9f);
        box.IsTrigger = true;
        hero.AddComponent<StandInHero>();
        GameLinks.HeroManager = new FixedHero(hero);

        scene.CreateNode("Battle").AddComponent<Battle>().Family = family;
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

    /// <summary>Starts the managers, spawns the family and ticks the managers every frame; freezes the scene at its moment.</summary>
    private sealed class Battle : Component
    {
        public Family Family = null!;
        private bool _frozen;
        private bool _shieldBroken;
        private readonly List<AIBase> _spawned = new();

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
            foreach (var (id, x) in Family.Wave)
            {
                var ai = AIManager.instance.AddAI(id, new Vector3(x, Ground, 0), false, 1f, false);
                if (ai is null) continue;
                ai.SubHp(ai.nowMaxHp * 0.2f); // shows the head bar, part spent
                _spawned.Add(ai);
            }
        }

        protected override void OnFrame()
        {
            if (_frozen) return;
            if (!_shieldBroken && Runtime.Clock.Time > 0.5f)
            {
                // the blast shield's shield gives way, so the picture shows its bare skin
                _shieldBroken = true;
                foreach (var ai in _spawned)
                    if (ai is BlastShieldAI shield) shield.BeAttacked(shield.nowShield + shield.nowDefense + 1, false, null, 0, false);
            }
            AIManager.instance.OnUpdate();
            WeaponManager.instance.OnUpdate();
            HeadInfoUIManager.instance.OnUpdate();
            PropManager.instance.OnUpdate();
            EffectSystem.instance.OnUpdate();
            SoundSystem.instance.OnUpdate();
            if (Runtime.Clock.Time >= Family.FreezeAt)
            {
                _frozen = true;
                Runtime.Clock.TimeScale = 0;
            }
        }
    }
}

using System.Numerics;
using LastLine.Battle;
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
/// What the combat check scenes share: the chapter-1 road, the scene objects the managers look for, a stand-in hero
/// that takes every hit and never falls, and the managers started and ticked as a battle runs them.
/// </summary>
internal static class CombatCheckField
{
    public const float Ground = -3.83f;

    /// <summary>
    /// Registers and loads the check scene <paramref name="name"/>: the field with the stand-in hero at x = -0.4 and
    /// the scene's battle (<typeparamref name="TBattle"/>), stepped at most 1/60 s a frame.
    /// </summary>
    public static void Configure<TBattle>(Runtime runtime, string name) where TBattle : Component, new()
    {
        runtime.Clock.MaxDeltaTime = 1f / 60;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(name, scene =>
        {
            Build(scene, -0.4f);
            scene.CreateNode("Battle").AddComponent<TBattle>();
        });
        runtime.Scenes.Load(name);
    }

    /// <summary>Builds the field with the stand-in hero standing at <paramref name="heroX"/>.</summary>
    public static void Build(Scene scene, float heroX, bool groundCollider = false)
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
        if (groundCollider)
        {
            // the road's surface for what bounces on it
            var surface = scene.CreateNode("GroundCollider");
            surface.Tag = TanTiaoAI.GroundTag;
            surface.Position = new Vector3(0, Ground - 0.5f, 0);
            surface.AddComponent<BoxShape>().Size = new Vector2(40, 1);
        }
        scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
        CreateParents(scene);

        var hero = scene.CreateNode("Hero");
        hero.Layer = Layers.NameToLayer(LayerDefine.HERO_LAYER);
        hero.Position = new Vector3(heroX, Ground, 0);
        ContentManager.Current.Load<Template>("Res/Prefabs/Hero/Views/1001")?.Instantiate(hero);
        hero.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        var box = hero.AddComponent<BoxShape>();
        box.Size = new Vector2(0.8f, 1.8f);
        box.Offset = new Vector2(0, 0.9f);
        box.IsTrigger = true;
        hero.AddComponent<StandInHero>();
        GameLinks.HeroManager = new FixedHero(hero);
    }

    /// <summary>The scene objects the managers put their effects, sounds, bars, pickups and projectiles under.</summary>
    public static void CreateParents(Scene scene)
    {
        BattleParents.CreateIn(scene);
    }

    /// <summary>
    /// The battle scene from its template (camera, road, the hero's place, the battle HUD) with the parents the
    /// managers look for, for the check scenes with the real hero; false, logged, when the template did not load.
    /// </summary>
    public static bool BuildBattleScene(Scene scene)
    {
        var game = ContentManager.Current.Load<Template>("Res/Scenes/Game");
        if (game is null)
        {
            LastLine.Engine.Diagnostics.Log.Error("Check scene: the battle scene template did not load.");
            return false;
        }
        game.InstantiateInto(scene);
        CreateParents(scene);
        return true;
    }

    /// <summary>Loads the tables, sets the record to chapter 2, level 5 and starts the combat managers.</summary>
    public static PlayerData StartManagers() => StartManagers(static pd =>
    {
        pd.curPlayChapter = 2;
        pd.curPlayLevel = 5;
        pd.isCameraShake = false;
    });

    /// <summary>
    /// Loads the tables, lets <paramref name="record"/> set the record up and starts the combat managers; with
    /// <paramref name="realHero"/> the hero's manager too (the hero is then made with <c>HeroManager.InitHero</c>).
    /// </summary>
    public static PlayerData StartManagers(Action<PlayerData> record, bool realHero = false)
    {
        DataManager.instance.OnInit();
        var pd = PlayerDataManager.instance.playerData;
        record(pd);
        EffectSystem.instance.OnInit();
        SoundSystem.instance.OnInit();
        WeaponManager.instance.OnInit();
        HeadInfoUIManager.instance.OnInit();
        PropManager.instance.OnInit();
        AIManager.instance.OnInit();
        if (realHero) HeroManager.instance.OnInit();
        else (GameLinks.HeroManager?.GetHeroNode()?.GetComponent<Actor>())?.OnInit();
        return pd;
    }

    /// <summary>One battle frame of the combat managers; with <paramref name="realHero"/> the hero's manager too.</summary>
    public static void TickManagers(bool realHero = false)
    {
        AIManager.instance.OnUpdate();
        if (realHero) HeroManager.instance.OnUpdate();
        WeaponManager.instance.OnUpdate();
        HeadInfoUIManager.instance.OnUpdate();
        PropManager.instance.OnUpdate();
        EffectSystem.instance.OnUpdate();
        SoundSystem.instance.OnUpdate();
    }

    /// <summary>
    /// A check scene's battle: ticks the managers every frame, lets <see cref="Victim"/> fall at
    /// <see cref="VictimFallsAt"/> and stands the scene still at <see cref="FreezeAt"/> seconds of game time, so that
    /// a screenshot shows the same picture on every machine. The scene spawns its wave in <see cref="Spawn"/>.
    /// </summary>
    internal abstract class FrozenBattle : Component
    {
        private bool _frozen;

        /// <summary>The enemy that is killed on its way in (its death and its coins are in the picture).</summary>
        protected AIBase? Victim;

        protected abstract float FreezeAt { get; }
        protected abstract float VictimFallsAt { get; }

        /// <summary>Starts the managers and spawns the wave.</summary>
        protected abstract void Spawn();

        protected override void OnStarted() => Spawn();

        protected override void OnFrame()
        {
            if (_frozen) return;
            if (Victim is not null && Runtime.Clock.Time > VictimFallsAt)
            {
                Victim.BeAttacked(Victim.nowHp + 100, false, null, 0, true);
                Victim = null;
            }
            TickManagers();
            if (Runtime.Clock.Time >= FreezeAt)
            {
                _frozen = true;
                Runtime.Clock.TimeScale = 0;
            }
        }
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
}

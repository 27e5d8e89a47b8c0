using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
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
        foreach (var parent in new[] { "EffectParent", "SoundParent", "UIParent", "PropParent", "WeaponParent" }) scene.CreateNode(parent);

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

    /// <summary>Loads the tables, sets the record to chapter 2, level 5 and starts the combat managers.</summary>
    public static PlayerData StartManagers()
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
        return pd;
    }

    /// <summary>One battle frame of the combat managers.</summary>
    public static void TickManagers()
    {
        AIManager.instance.OnUpdate();
        WeaponManager.instance.OnUpdate();
        HeadInfoUIManager.instance.OnUpdate();
        PropManager.instance.OnUpdate();
        EffectSystem.instance.OnUpdate();
        SoundSystem.instance.OnUpdate();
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

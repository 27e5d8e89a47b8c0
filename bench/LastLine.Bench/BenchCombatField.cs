using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.Templates;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Hosting;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Tests.Harness;

namespace LastLine.Bench;

/// <summary>
/// The field the combat benches share: the game's static state fresh (a field run earlier in the same process
/// leaves nothing behind), the scene objects the managers look for, a stand-in hero that takes every hit and never
/// falls (or the battle scene with the real hero), a headless host stepping at a fixed rate, the logs off and the
/// combat managers started.
/// </summary>
internal static class BenchCombatField
{
    public const float Ground = -3.83f;

    /// <summary>
    /// Builds the field on the runtime and starts the managers; <paramref name="record"/> may set the save record up
    /// right after the tables load; <paramref name="groundWidth"/> above 0 lays a road surface for what bounces.
    /// With <paramref name="realHero"/> the field is the battle scene from its template and the hero manager is
    /// started too (the caller makes the hero from the record); otherwise a stand-in hero takes the hits.
    /// </summary>
    public static HeadlessHost Start(Runtime runtime, Action<PlayerData>? record = null, float groundWidth = 0, bool realHero = false)
    {
        StaticState.ResetAll(); // a field run earlier in this process leaves nothing behind
        GameBoot.Attach(runtime);
        Node? hero = null;
        runtime.Scenes.Register("Bench", scene =>
        {
            if (realHero)
            {
                ContentManager.Current.Load<Template>("Res/Scenes/Game")!.InstantiateInto(scene);
                BattleParents.CreateIn(scene);
                return;
            }
            scene.CreateNode("Main Camera").AddComponent<LastLine.Engine.Rendering.Camera>();
            scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
            BattleParents.CreateIn(scene);
            if (groundWidth > 0)
            {
                var ground = scene.CreateNode("Ground");
                ground.Tag = TanTiaoAI.GroundTag;
                ground.Position = new Vector3(0, Ground - 0.5f, 0);
                ground.AddComponent<BoxShape>().Size = new Vector2(groundWidth, 1);
            }
            hero = scene.CreateNode("Hero");
            hero.Layer = Layers.NameToLayer(LayerDefine.HERO_LAYER);
            hero.Position = new Vector3(0, Ground, 0);
            hero.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
            var box = hero.AddComponent<BoxShape>();
            box.Size = new Vector2(0.8f, 1.8f);
            box.Offset = new Vector2(0, 0.9f);
            box.IsTrigger = true;
            hero.AddComponent<StandIn>().OnInit();
        });
        runtime.Scenes.Load("Bench");
        var host = new HeadlessHost(runtime, new FixedStepSource());
        host.Step();
        if (!realHero) GameLinks.HeroManager = new FixedHero(hero!);
        LastLine.Engine.Diagnostics.Log.Enabled = false;
        MyDebuger.UseLog = false;

        DataManager.instance.OnInit();
        record?.Invoke(PlayerDataManager.instance.playerData);
        EffectSystem.instance.OnInit();
        SoundSystem.instance.OnInit();
        WeaponManager.instance.OnInit();
        HeadInfoUIManager.instance.OnInit();
        PropManager.instance.OnInit();
        AIManager.instance.OnInit();
        if (realHero) HeroManager.instance.OnInit();
        return host;
    }

    /// <summary>Keeps <paramref name="count"/> arcing enemy shots flying across the field, high over the ground, taken from their pool.</summary>
    public sealed class ShotTopUp(int count)
    {
        private readonly WeaponInfo _shot = new(WeaponType.EnemyBullet, new Shooter());
        private int _launchIndex;

        private sealed class Shooter : WeaponModule
        {
            public float GetNowAttackForce() => 10;
            public float GetNowSkillAttackForce() => -1;
        }

        public void Run()
        {
            var live = WeaponManager.instance.weaponBases;
            while (live.Count < count)
            {
                var w = (MonsterBulletWeapon?)WeaponManager.instance.GetWeapon(_shot);
                if (w is null) return;
                _launchIndex++;
                w.Node.Position = new Vector3(-30 + (_launchIndex * 7.3f) % 60, 2 + (_launchIndex % 5), 0);
                w.IsLeft = (_launchIndex & 1) == 0;
                w.DeadDis = 100;
                w.CutState(WeaponState.Move);
            }
        }
    }

    private sealed class StandIn : Actor
    {
        public override void OnInitData(int chapter, int level) { }
        public override bool IsDead() => false;
    }

    private sealed class FixedHero(Node hero) : IHeroManager
    {
        public Node? GetHeroNode() => hero;
    }
}

using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Battle;

/// <summary>
/// A running game in the battle scene with the combat managers and the real hero manager, ticked in the battle's
/// order; the record is set up by the test before the hero is made (<see cref="MakeHero"/>).
/// </summary>
public sealed class HeroField : IDisposable
{
    public const float Ground = -3.83f;

    public GameHarness H { get; }
    public readonly List<(int left, int size)> Ammo = new();
    private readonly Action<int, int> _onAmmo;
    private readonly Action _tick;
    public int GameOvers;
    public readonly List<int> GatlingAsks = new();

    public HeroField(int chapter = 1, int level = 1)
    {
        // the field ticks the battle itself: the state machine stands aside
        H = new GameHarness(beforeBoot: _ => GameLinks.GameManager = new RecordingGameManager(new CallRecord()));
        H.BootToGame();
        H.EnableGameLog();
        var r = Record;
        r.curPlayChapter = chapter;
        r.curPlayLevel = level;
        r.isCameraShake = false;
        r.gameState = GameState.Play;
        // a bare record: no gear, no talents, no jade or shield, fresh battle flags
        r.WeaponEquip = new EquipSaveData();
        r.ArmorEquip = new EquipSaveData();
        r.GloveEquip = new EquipSaveData();
        r.SkinEquip = new EquipSaveData(1001, 1);
        r.FightWeapon = new EquipSaveData();
        r.FightArmor = new EquipSaveData();
        r.FightGlove = new EquipSaveData();
        r.talentDatas = new List<TalentData>();
        r.xianyuLevel = 0;
        r.shieldLevel = 0;
        r.playerLevel = 1;
        r.adRevived = r.isRevive = r.isReviveSkill = r.SkillReviveIsUse = r.isUseZhiming = false;
        r.gatlingCD = 0;

        _onAmmo = (a, b) => Ammo.Add((a, b));
        EventCenter.AddListener(EventDefine.RELOAD_AMMO, _onAmmo);
        HeroBase.GameOver = () => GameOvers++;
        HeroBase.GatlingMonster = n => GatlingAsks.Add(n);

        WeaponManager.instance.OnInit();
        HeadInfoUIManager.instance.OnInit();
        PropManager.instance.OnInit();
        AIManager.instance.OnInit();
        HeroManager.instance.OnInit();
        _tick = () =>
        {
            AIManager.instance.OnUpdate();
            HeroManager.instance.OnUpdate();
            WeaponManager.instance.OnUpdate();
            HeadInfoUIManager.instance.OnUpdate();
            PropManager.instance.OnUpdate();
        };
        H.Runtime.AddSystem(FramePhase.Physics, _tick);
    }

    public Runtime Runtime => H.Runtime;
    public PlayerData Record => H.Record!;
    public HeroBase Hero => HeroManager.instance.GetHeroBase() ?? throw new InvalidOperationException("no hero");

    public HeroBase MakeHero(Action<PlayerData>? setup = null)
    {
        setup?.Invoke(Record);
        var hero = HeroManager.instance.InitHero() ?? throw new InvalidOperationException("no hero:\n" + H.Logs);
        return hero;
    }

    /// <summary>Wears a weapon (and optionally armor and glove) at the levels given.</summary>
    public static Action<PlayerData> Gear(int weapon = 0, int weaponLevel = 1, int armor = 0, int armorLevel = 1, int glove = 0, int gloveLevel = 1) => r =>
    {
        if (weapon > 0) r.WeaponEquip = new EquipSaveData(weapon, weaponLevel);
        if (armor > 0) r.ArmorEquip = new EquipSaveData(armor, armorLevel);
        if (glove > 0) r.GloveEquip = new EquipSaveData(glove, gloveLevel);
    };

    public AIBase Spawn(int id, float x, float y = Ground) =>
        AIManager.instance.AddAI(id, new Vector3(x, y, 0), false, 1f, false)
        ?? throw new InvalidOperationException($"enemy {id} did not spawn:\n{H.Logs}");

    /// <summary>A frozen enemy 3001 on the ground at x that does not die of a few shots (<paramref name="hp"/> added).</summary>
    public AIBase Target(float x, float hp = 100000)
    {
        var ai = Spawn(3001, x);
        ai.AddHp(hp);
        ai.SetIsStopTime(true);
        return ai;
    }

    /// <summary>An enemy of a kind made here (no template): a box on layer "AI" with the row of 3001.</summary>
    public T Make<T>(float x, float y = Ground, float hp = 1000) where T : AIBase, new()
    {
        var node = Runtime.Scenes.Active.CreateNode(typeof(T).Name);
        node.Layer = Layers.NameToLayer(LayerDefine.AI_LAYER);
        node.Position = new Vector3(x, y, 0);
        var box = node.AddComponent<BoxShape>();
        box.Size = new Vector2(0.64f, 1.47f);
        box.Offset = new Vector2(0, 0.74f);
        box.IsTrigger = true;
        var ai = node.AddComponent<T>();
        ai.OnInit();
        ai.SetData(DataManager.instance.GetAiData(3001)!, 1, 1);
        ai.AddHp(hp - ai.nowHp);
        return ai;
    }

    public IEnumerable<WeaponBase> Live(WeaponType t) => WeaponManager.instance.weaponBases.Where(w => w.weaponType == t);

    public void Step(int frames = 1) => H.Step(frames);

    public void StepSeconds(double s) => H.StepSeconds(s);

    public bool RunUntil(Func<bool> condition, int maxFrames = 900) => H.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        EventCenter.RemoveListener(EventDefine.RELOAD_AMMO, _onAmmo);
        H.Runtime.RemoveSystem(FramePhase.Physics, _tick);
        H.Dispose();
    }
}

/// <summary>A flying boss-like kind under the flyer base.</summary>
public sealed class TestFlyer : FlyAIBase { }

using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Animation;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Effects;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Battle;

/// <summary>
/// The hero of one battle. It builds its stats from the save record and the tables (<see cref="OnInitData"/>),
/// finds the nearest enemy, aims its skeleton at the enemy's hip and fires on the rhythm of its shoot clip (the
/// clip's "fire" event launches each shot), counts and reloads its magazine, runs the weapon, armor, glove and
/// card specials, takes damage through shield, invincibility, dodge and defence, and dies or revives. Everything
/// timed that it starts belongs to its node, so it ends with the hero.
/// </summary>
public partial class HeroBase : Actor, DebuffModule, WeaponModule, IFightHero, AntiAirModule, IGroundZoneTarget
{
    /// <summary>How much less the shots of flying enemies hurt (the anti-air card).</summary>
    public float GetNowReduceHarm() => nowReduceHarm;

    // the ground zones (fire, slowing field) spare a hero with the trap-immunity card
    bool IGroundZoneTarget.immuneTrap => immuneTrap;

    public const float _minAtkGap = 0.09f;
    public const float nowAttackRange = 4.15f;
    public const float bulletDeadDis = 6f;
    public const string aimBoneName = "CrossHair";
    public const float heightDis = 12f;
    public const string DefaultBulletPoint = "bullet_point1";
    public const string GatlingSkin = "0_Gatling Gun";
    public const string GatlingBulletPoint = "bullet_point4";
    public const float StartMoveSpeed = 2.3f;
    public const int NoWeaponCapacity = 10;
    public const float RestoreDelay = 1.5f;
    public const float HeadBarDelay = 0.1f;
    public const float DeathDelay = 1.25f;
    public const float SlowTime = 1.2f;
    public const int GatlingRounds = 100;
    public const int GatlingCooldownLevels = 7;

    /// <summary>Muzzle flash, moved to the muzzle and turned from the target back to it at every shot.</summary>
    public ParticleEmitter? fireParticle;
    public HeroData? heroData;
    public string curBulletPoint = DefaultBulletPoint;
    public float nowAttackSpeed = 1;
    public float nowCritChance;
    public float nowCritDamage;
    public float nowExpAdd, nowDodge, nowHealR, nowHeal;
    public float nowLevelHeal;
    public float nowGatlingChance, nowStaticTime, nowCoinAdd, nowRepel, nowReduceHarm, nowCapacity;
    public float nowReloadSpeed;
    public float nowFullHpCrit, nowFullHpAtk;
    public bool nowRageState;
    /// <summary>Template setting: one free revive.</summary>
    public bool revive;
    public bool _revived;
    public bool reviveSkill;
    public bool _revivedSkill;
    public bool immuneTrap;
    public bool backShoot;
    public int airShootAgain;
    public int throughShoot;
    public int setTrap;
    public int invincibleLevel;
    public int shootMore;
    /// <summary>Template setting: the shadow clone acts.</summary>
    public bool kagebunsin;
    public float nowSkillAttackForce;
    public float maxMoveSpeed;
    public ArmorInstance? armorInstance;
    public WeaponInstance? weaponInstance;
    public HeroState heroState { get; protected set; }
    public bool isAttack;
    public bool isSelectSkillBegin;
    /// <summary>
    /// Hits are ignored. Whoever turns it on (a timed span, the win, a check scene holding it on) starts a new
    /// invincible span, whose first blocked hit is written to the log.
    /// </summary>
    public bool isInvincible
    {
        get => _isInvincible;
        set
        {
            if (value && !_isInvincible) _invincibleHitLogged = false;
            _isInvincible = value;
        }
    }
    private bool _isInvincible;
    public AIBase? attackTarget;
    public AIBase? attackTarget2;
    public HeroSkeletonView? skeletonController;
    public HeroSkeletonView? shadowSkeletonController;
    public HeroKagebunsin? heroKagebunsin;
    /// <summary>The card manager; its hero is this one.</summary>
    public SkillManager? skillManager;
    public float beAttackedTimer;
    public float beAttackedCrossTimer;
    public float touchShieldTimer;
    public float trapCooldown, invincibleCooldown;
    public FireLineWeapon? fireLineWeapon;
    public SkeletonBone? bone;
    public SkeletonBone? WeaponPointBone;
    public Vector3 weaponPointPos;
    public PlayerData? playerData;
    public WeaponInfo weaponInfo;
    /// <summary>Raised after every hit that costs HP or shield.</summary>
    public event Action? OnHit;
    public float _shotGap;
    public float _shotGapMax = 1;
    public PhysicsBody? rigidbody2D;
    public EffectObject? armorShieldEff;
    public int currentAmmo;
    public float reloadTime, currentTime;
    public bool reloading;
    public Action? reloadedAction;
    public int _bulletSound = SoundDefine.GUN_NORMAL;
    public bool isReduceMsp;
    public float originMoveSpeed;
    public Vector3 targetMidPoint;
    public Vector3 targetMidPointLocal;
    public float scaleX = 1;
    public bool isCanRepelPlus;
    public float originCapacity;
    public float originShotGap;
    public int originBulletShot = SoundDefine.GUN_NORMAL;
    public int gatlingCD;
    public int seckillBullet;
    public bool killEnemyIncreasedAtkSp;
    public float skillIncreasedAtkSp, skillIncreasedAtkSpTime;
    public bool cannonShoot;
    public int cannonNum;
    public bool skill_ak;
    public float _skillCritTime;
    public bool skill_98k;
    public float _weaponSkillFireTime;
    public bool skill_yanluo;
    public int skill_yanluoCount;
    public int _curWeaponId;
    public bool _skill_zhiming, _zhimingIsUse;
    public bool _skill_revive, _skill_revive_isuse;
    public bool _skill_shield, _skill_shield_ison;
    public float _skill_shieldTime;
    public int curArmorID;
    public bool _summonMe;

    /// <summary><c>weapon_type</c> of the battle's weapon row (0 unarmed).</summary>
    protected int _weaponType;
    /// <summary>The gatling or meteor mode runs: its values are put back by a restore still to come.</summary>
    protected bool _modeActive;

    private bool _listening;
    private bool _eventsBound;
    private Action<ClipPlay, SkeletonEvent>? _onAnimEvent;
    private Action<AIBase>? _onAIBaseDead;
    private Action<AIBase>? _onAIBaseHit;
    private RoutineHandle? _reloadRoutine;

    /// <summary>The battle director's hook for the extra enemies of a gatling (the count asked for).</summary>
    public static Action<int>? GatlingMonster { get; set; }

    /// <summary>The battle state machine's hook for a lost battle (a dead hero without revive offer).</summary>
    public static Action? GameOver { get; set; }

    internal static void ResetForTests()
    {
        GatlingMonster = null;
        GameOver = null;
    }

    // ---- creation ------------------------------------------------------------------------------

    /// <summary>
    /// Creation: the actor's start-up, the build, the skeleton's bones and events, idle; the head bar 0.1 s
    /// later; the kill listeners and the air scan.
    /// </summary>
    public override void OnInit()
    {
        base.OnInit();
        skillManager = SkillManager.instance;
        skillManager.SetHero(this);
        rigidbody2D ??= GetComponent<PhysicsBody>();
        weaponInfo = new WeaponInfo(WeaponType.Bullet, this);
        actorType = ActorType.Hero;
        headInfo.actorType = ActorType.Hero;
        OnInitData(1, 1);
        OnInitAnimEvent();
        isAttack = false;
        reloading = false;
        attackTarget = null;
        CutState(HeroState.Idle);
        Runtime.Timers.After(HeadBarDelay, ShowStartBar, owner: Node);
        StartListening();
        StartRoutine(AirScan());
    }

    /// <summary>Joins the kill and hit notices (once).</summary>
    protected void StartListening()
    {
        if (_listening) return;
        _onAIBaseDead ??= OnAIBaseDead;
        _onAIBaseHit ??= OnAIHit;
        EventCenter.AddListener(EventDefine.ON_AIBASE_DEAD, _onAIBaseDead);
        EventCenter.AddListener(EventDefine.ON_AIBASE_HIT, _onAIBaseHit);
        _listening = true;
    }

    private void ShowStartBar()
    {
        if (IsDead()) return;
        ShowHeadInfoUI();
        SendAmmo(currentAmmo, (int)nowCapacity);
        headInfoUI?.UpdateReload(nowCapacity > 0 ? currentAmmo / nowCapacity : 0);
    }

    /// <summary>The destroyed hero stops listening.</summary>
    protected override void OnRemoved()
    {
        StopListening();
        base.OnRemoved();
    }

    protected void StopListening()
    {
        if (!_listening) return;
        EventCenter.RemoveListener(EventDefine.ON_AIBASE_DEAD, _onAIBaseDead!);
        EventCenter.RemoveListener(EventDefine.ON_AIBASE_HIT, _onAIBaseHit!);
        _listening = false;
    }

    /// <summary>Finds the aim bone and the muzzle bone, and listens to the skeleton's events.</summary>
    public virtual void OnInitAnimEvent()
    {
        FindBones();
        var anim = skeletonController?.skeletonAnimation;
        if (anim is null || _eventsBound) return;
        _onAnimEvent ??= (_, e) => HandleAnimEvent(e);
        anim.EventFired += _onAnimEvent;
        _eventsBound = true;
    }

    /// <summary>The aim bone and the muzzle bone of the current weapon (the default muzzle when the weapon's is missing).</summary>
    protected void FindBones()
    {
        var anim = skeletonController?.skeletonAnimation;
        bone = anim?.FindBone(aimBoneName);
        WeaponPointBone = anim?.FindBone(curBulletPoint) ?? anim?.FindBone(DefaultBulletPoint);
    }

    private void HandleAnimEvent(SkeletonEvent e)
    {
        if (e.Name != AIBase.FireEventName) return;
        PutNormalAttack();
        if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.PutNormalAttack();
    }

    // ---- state --------------------------------------------------------------------------------

    public virtual void CutState(HeroState newState)
    {
        if (heroState == HeroState.Dead || heroState == newState) return;
        heroState = newState;
        switch (newState)
        {
            case HeroState.Dead:
                SetIsAttack(false);
                OnEnterDead();
                break;
            case HeroState.Move:
                if (skeletonController is not null) skeletonController.state = BodyAnimState.Running;
                break;
            case HeroState.Idle:
                if (skeletonController is not null) skeletonController.state = BodyAnimState.Idle;
                OnEnterIdle();
                break;
        }
    }

    /// <summary>The view stops aiming; a burning fire line waits.</summary>
    public virtual void OnEnterIdle()
    {
        skeletonController?.StopPlayingAim();
        SetWaitFireline();
    }

    /// <summary>The fire line waits while the hero does not shoot.</summary>
    public void SetWaitFireline()
    {
        if (!Component.IsGone(fireLineWeapon) && fireLineWeapon!.weaponState == WeaponState.Idle)
            fireLineWeapon.CutState(WeaponState.Wait);
    }

    public override bool IsDead() => heroState == HeroState.Dead;

    public virtual bool IsCanTouchMove() => true;

    public override int GetUseSkillInterval() => 1;

    public virtual void FaceTo(bool isRight)
    {
        if (skeletonController is not null) skeletonController.facingLeft = !isRight;
    }

    public override void OnEnterAttack()
    {
        if (attackTarget is not null) FaceTo(attackTarget.Node.Position.X > Node.Position.X);
    }

    public AIBase? GetAttackTarget() => attackTarget;

    public int CurWeaponId => _curWeaponId;

    public bool ModeActive => _modeActive;

    // ---- WeaponModule -------------------------------------------------------------------------

    public float GetNowAttackForce() => nowAttackForce;

    public float GetNowSkillAttackForce() => nowSkillAttackForce;

    // ---- IFightHero ---------------------------------------------------------------------------

    public int GetCurArmorId() => curArmorID;

    public int GetWeaponType() => _weaponType;

    protected void SendAmmo(int left, int size) => EventCenter.Broadcast(EventDefine.RELOAD_AMMO, left, size);

    protected void RaiseOnHit() => OnHit?.Invoke();

    protected void ClearOnHit() => OnHit = null;

    /// <summary>How many listeners the hit notice has (the item specials).</summary>
    public int OnHitListenerCount => OnHit?.GetInvocationList().Length ?? 0;

    /// <summary>Sets stats directly (tests and the debug panel).</summary>
    public void SetStatsForTests(float? hp = null, float? maxHp = null, float? defense = null, float? attack = null, float? moveSpeed = null, float? shield = null)
    {
        if (maxHp is { } m) nowMaxHp = m;
        if (hp is { } h) nowHp = h;
        if (defense is { } d) nowDefense = d;
        if (attack is { } a) nowAttackForce = a;
        if (moveSpeed is { } s) nowMoveSpeed = s;
        if (shield is { } sh) nowShield = nowMaxShield = sh;
    }

    protected static void LogSkinMissing(string name) => Log.Error("找不到名为 " + name + " 的皮肤");
}

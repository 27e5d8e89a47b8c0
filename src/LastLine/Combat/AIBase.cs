using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Animation;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Physics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;

namespace LastLine.Combat;

/// <summary>
/// The base of every enemy, boss and of the hero's drone. It scales its table row by chapter and level, runs its
/// state machine once per tick, walks to its target and shoots at it when its "shoot" clip raises "fire", takes
/// damage (boss factor, defence, crit, shield, push) and at death pays gold and experience, sends the kill events
/// and leaves the field. The enemy kinds override single steps.
/// <para>Enemies come from the registry's pools: a node handed out again is reset to its template's state when it
/// is taken (<see cref="OnTaken"/>), before the registry initialises it.</para>
/// </summary>
public class AIBase : Actor, DebuffModule, WeaponModule
{
    public const float IdleAttackDistanceSqr = 1.6384f;
    public const float StopWalkDistanceX = 1.5f;
    public const float DefaultAttackRange = 4.2f;
    public const float DefaultAttackRangeSqr = DefaultAttackRange * DefaultAttackRange;
    public const float DeadClipSpeed = 3.2f;
    public const float RepelStep = 0.15f;
    public const float RepelSlideTime = 0.1f;
    public const string FireEventName = "fire";

    /// <summary>The hero's damage factor against bosses: the one every hero build sets; 1 until the first build.</summary>
    public static Func<float> BossDamageRatio { get; set; } = static () => Battle.Equipment.bossDmgR;

    internal static void ResetForTests() => BossDamageRatio = static () => Battle.Equipment.bossDmgR;

    public bool isBoss;
    public AIData? aiData;
    public float nowAttackRange;
    public List<int> exclusiveSkillIds = new();
    public AIState aiState { get; private set; }
    public Actor? targetActor;
    public float volumeRadius = 0.5f;
    public AIGroup? aIGroup;
    /// <summary>Made once by the registry: hands this enemy back to its pool after its death.</summary>
    internal Action? returnToPool;
    public PropInfo propInfo = new();
    public SkeletonAnimator? skeletonAnimator;
    public float nowAttackRangeSpr;
    public Color beAttackedColor = new(0.36f, 0.36f, 0.36f, 1f);
    protected bool isInvincible;
    public bool GetIsInvincible => isInvincible;

    /// <summary>The four clips, named in the template.</summary>
    public string run = "run";
    public string idle = "idle";
    public string dead = "dead";
    public string shoot = "shoot";

    /// <summary>
    /// The enemy row the stats come from; 0 means the spawn id. A kind without a row of its own (the bouncing blob)
    /// names a row here in its template.
    /// </summary>
    public int aiDataId;

    protected WeaponInfo _weaponInfo;
    public readonly string boneHipName = "hitPoint";
    public string bulletBoneName = "bulletPoint";
    public SkeletonBone? hipBone;
    public SkeletonBone? WeaponPointBone;
    public int curLevel;
    public int curChapter;
    protected float _stopActionGap;
    protected float _attackGap;
    protected float _attackMaxGap = 2f;
    public Vector3 rightabout;
    public Vector3 runAwayPos;
    protected MyHurtFlashEffect? _myHurtFlashEffect;
    public float gatlingVal = 1f;
    public bool IsGatlingSpawn;
    public bool IsMonsterTide;
    public bool isAttacking;
    protected bool _isRage;

    private bool _deathHandled;     // the death has been (or is being) handled: it is handled exactly once
    private bool _handlingDeath;    // inside OnEnterDead
    private bool _eventsBound;
    private Action<ClipPlay, SkeletonEvent>? _onEvent;
    private BoxShape? _collider;

    /// <summary>True from the moment the death is handled (before <see cref="IsDead"/> turns true).</summary>
    public bool IsDying => _deathHandled;

    public WeaponInfo weaponInfo => _weaponInfo;

    /// <summary>Seconds before the next shot may start.</summary>
    public float AttackGap => _attackGap;

    // ---- pool reuse -----------------------------------------------------------------------------

    /// <summary>
    /// Called once when the enemy's pool builds the object, before its first life: makes what every life reuses
    /// (the skeleton's event binding, the push slide, a kind's callbacks and tweens), so that no life allocates,
    /// the first one included. An object not built by a pool makes them when first needed.
    /// </summary>
    public virtual void OnBuilt()
    {
        BindSkeleton();
        skeletonAnimator?.ReserveClips();
        _repelSlide ??= Tweener.MoveAhead(Node);
    }

    /// <summary>Puts back what one life changed: state, flags, stats, view, collider and listeners.</summary>
    protected override void OnTaken()
    {
        aiState = AIState.Idle;
        _deathHandled = _handlingDeath = false;
        targetActor = null;
        isStopAction = isStopTime = isAttacking = _isRage = false;
        _stopActionGap = _attackGap = 0;
        _attackMaxGap = 2f;
        IsGatlingSpawn = IsMonsterTide = false;
        gatlingVal = 1f;
        isBoss = false;
        headInfoUI = null;
        ClearProgressListeners();
        debuffISM.Clear();
        nowShield = nowMaxShield = 0;
        if (_collider is not null) _collider.Enabled = true;
        if (skeletonAnimator is { } view)
        {
            view.ClearTracks();
            view.FlipX = false;
            view.FillPhase = 0;
            if (view.InitialSkin is { } skin) view.SetSkin(skin);
            view.SetSlotsToSetupPose();
            if (view.Skeleton is not null) view.SetClip(0, idle, false);
        }
    }

    // ---- initialisation -------------------------------------------------------------------------

    public virtual void OnInitPos(Vector3 pos) => Node.Position = pos;

    public override void OnInit()
    {
        base.OnInit();
        _myHurtFlashEffect = GetComponent<MyHurtFlashEffect>();
        _weaponInfo = new WeaponInfo(WeaponType.EnemyBullet, this);
        headInfo.actorType = ActorType.AI;
        actorType = ActorType.AI;
        BindSkeleton();
        OnInitBone();
        CutState(AIState.Idle);
    }

    /// <summary>Finds the child skeleton and listens to its events (once in the node's life).</summary>
    protected void BindSkeleton()
    {
        _collider ??= GetComponent<BoxShape>();
        skeletonAnimator ??= Node.GetComponentInChildren<SkeletonAnimator>(includeInactive: true);
        if (_eventsBound || skeletonAnimator is null) return;
        _onEvent ??= (_, e) => HandleEvent(e);
        skeletonAnimator.EventFired += _onEvent;
        _eventsBound = true;
    }

    public void SetData(AIData data, int chapter, int level)
    {
        aiData = data;
        OnInitData(chapter, level);
    }

    public override void OnInitData(int chapter, int level)
    {
        curLevel = level;
        curChapter = chapter;
        float k = MathF.Pow(2f, (chapter - 1) * 0.32f) * MathF.Pow(2f, (level - 1) * 0.015f);
        var row = aiData!;
        nowShield = nowMaxShield = 0;
        nowHp = nowMaxHp = k * row.enemy_hp;
        nowAttackForce = k * row.enemy_atk;
        nowMoveSpeed = row.enemy_Move * 1.25f;
        nowDefense = k * row.enemy_def;
        nowAttackRange = DefaultAttackRange;
        nowAttackRangeSpr = DefaultAttackRange * DefaultAttackRange;
        HandleElite(level);
        DynamicAdjust();
        if (chapter == 1)
        {
            nowHp = nowMaxHp = nowHp * 0.8f;
            nowAttackForce *= 0.65f;
        }
    }

    /// <summary>Elite levels (5, 10, ..., 25) double the hp and raise the attack by half.</summary>
    public virtual void HandleElite(int level)
    {
        if (level >= 30 || level % 5 != 0) return;
        nowHp = nowMaxHp = 2 * nowHp;
        nowAttackForce *= 1.5f;
    }

    /// <summary>Gatling spawns and monster tides.</summary>
    public virtual void DynamicAdjust()
    {
        if (IsGatlingSpawn)
        {
            if (gatlingVal > 1) nowHp = nowMaxHp = nowHp * gatlingVal;
            nowMoveSpeed *= 2;
        }
        if (IsMonsterTide)
        {
            if (MyUtils.DailyChallengeDiff == 1)
            {
                nowHp = nowMaxHp = nowHp * 0.5f;
                nowAttackForce *= 0.5f;
            }
            else nowMaxHp = nowHp;
        }
    }

    /// <summary>The drone's stats (the drone kind fills this in).</summary>
    public virtual void OnInitUAV(int droneLevel) { }

    public virtual void OnInitBone()
    {
        hipBone = skeletonAnimator?.FindBone(boneHipName);
        WeaponPointBone = skeletonAnimator?.FindBone(bulletBoneName);
    }

    /// <summary>The skeleton's events: "fire" plays the shot sound and launches the attack.</summary>
    public virtual void HandleEvent(SkeletonEvent e)
    {
        if (e.Name != FireEventName) return;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.ENEMY_FIRE);
        AttackEvent();
    }

    public virtual void ClearAllState() { }

    // ---- the tick ---------------------------------------------------------------------------------

    /// <summary>One tick: debuffs, the two clocks, then the state's handler.</summary>
    public virtual void OnUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        debuffISM.OnUpdate();
        if (_attackGap > 0) _attackGap -= dt;
        if (_stopActionGap > 0) _stopActionGap -= dt;
        else if (isStopAction) isStopAction = false;
        switch (aiState)
        {
            case AIState.Idle:
                if (!isStopAction && !isStopTime) DoIdle();
                break;
            case AIState.Move:
                if (!isStopAction && !isStopTime) DoMove();
                break;
            case AIState.Attack:
                if (!isStopTime) DoAttack();
                break;
            case AIState.Dead:
                DoDead();
                break;
            case AIState.Wait:
                DoWait();
                break;
        }
    }

    protected bool HasTarget => targetActor is not null && !targetActor.IsRemoved;

    protected float TargetDistanceSqr()
    {
        var d = targetActor!.Node.Position - Node.Position;
        return d.LengthSquared();
    }

    public virtual void DoIdle()
    {
        if (!HasTarget) return;
        CutState(TargetDistanceSqr() > IdleAttackDistanceSqr ? AIState.Move : AIState.Attack);
    }

    public virtual void DoMove()
    {
        if (!HasTarget) return;
        if (_attackGap <= 0 && TargetDistanceSqr() <= nowAttackRangeSpr)
        {
            CutState(AIState.Attack);
            return;
        }
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        if (MathF.Abs(dx) > StopWalkDistanceX)
        {
            float sign = dx > 0 ? 1f : -1f;
            if (skeletonAnimator is { } view) view.FlipX = sign < 0;
            var p = Node.Position;
            p.X += sign * Runtime.Clock.DeltaTime * nowMoveSpeed;
            Node.Position = p;
        }
        else CutState(AIState.Idle);
    }

    public virtual void DoAttack()
    {
        if (_attackGap > 0)
        {
            var current = skeletonAnimator?.GetCurrent(0);
            if (current is not null && current.IsComplete && current.Clip.Name == shoot)
            {
                PlayShoot(false);
                CutState(AIState.Idle);
            }
            return;
        }
        if (!HasTarget || targetActor!.IsDead()) return;
        if (TargetDistanceSqr() > nowAttackRangeSpr)
        {
            PlayShoot(false);
            CutState(AIState.Move);
        }
        else PlayShoot(true);
    }

    public virtual void DoDead()
    {
        var current = skeletonAnimator?.GetCurrent(0);
        if (current is null)
        {
            // no skeleton to play the fall: the enemy leaves at once
            AIManager.instance.RemoveAI(this);
            return;
        }
        current.TimeScale = DeadClipSpeed;
        if (current.IsComplete && current.Clip.Name == dead) AIManager.instance.RemoveAI(this);
    }

    public virtual void DoWait() { }

    // ---- states ------------------------------------------------------------------------------------

    /// <summary>
    /// The only way to change <see cref="aiState"/>: runs the new state's entry hook, then stores the state.
    /// No state leaves <see cref="AIState.Dead"/>, and while the death is being handled every change is refused,
    /// so a kill reaction that hits, kills or pauses the dying enemy cannot handle its death a second time.
    /// </summary>
    public virtual void CutState(AIState newAiState)
    {
        if (aiState == AIState.Dead || _deathHandled || newAiState == aiState) return;
        ClearAllState();
        if (newAiState == AIState.Dead)
        {
            _deathHandled = true;
            _handlingDeath = true;
            try { OnEnterDead(); }
            finally { _handlingDeath = false; }
        }
        else OnEnterState(newAiState);
        aiState = newAiState;
    }

    /// <summary>The entry hook of a living state; a kind with states of its own (the mine layer's flight) adds them here.</summary>
    protected virtual void OnEnterState(AIState newAiState)
    {
        switch (newAiState)
        {
            case AIState.Idle: OnEnterIdle(); break;
            case AIState.Move: OnEnterMove(); break;
            case AIState.Attack: OnEnterAttack(); break;
        }
    }

    public virtual void OnEnterIdle() => skeletonAnimator?.SetClip(0, idle, false);

    public override void OnEnterMove() => skeletonAnimator?.SetClip(0, run, true);

    public override void OnEnterAttack() => PlayShoot(true);

    public virtual void PlayShoot(bool isPlay)
    {
        isAttacking = isPlay;
        if (!isPlay) return;
        _attackGap = _attackMaxGap;
        skeletonAnimator?.SetClip(0, shoot, false);
    }

    public override bool IsDead() => aiState == AIState.Dead;

    // ---- attacking ---------------------------------------------------------------------------------

    /// <summary>The plain ranged attack: a projectile of the enemy's kind from its weapon point at its target.</summary>
    public virtual void AttackEvent()
    {
        if (IsDead() || !HasTarget) return;
        var weapon = WeaponManager.instance.GetWeapon(_weaponInfo);
        if (weapon is null) return;
        weapon.Node.Position = WeaponPointPosition();
        weapon.IsLeft = skeletonAnimator is { } view && view.ScaleX == -1;
        if (weapon is MonsterBulletWeapon arc) arc.DeadDis = nowAttackRange * nowAttackRange;
        weapon.SetAttackTarget(targetActor!);
        weapon.CutState(WeaponState.Move);
    }

    /// <summary>World position of the weapon bone, or the enemy's own when it has none.</summary>
    protected Vector3 WeaponPointPosition()
    {
        if (WeaponPointBone is null || skeletonAnimator is null) return Node.Position;
        var p = skeletonAnimator.BoneWorldPosition(WeaponPointBone);
        return new Vector3(p.X, p.Y, Node.Position.Z);
    }

    /// <summary>Picks the nearest actor of the list that can be attacked.</summary>
    public virtual void JudgePlayerDis(List<Actor> actors)
    {
        Actor? best = null;
        float bestD = float.MaxValue;
        foreach (var a in actors)
        {
            if (a is null || a.IsRemoved || !a.GetIsCanBeAttack()) continue;
            float d = (a.Node.Position - Node.Position).LengthSquared();
            if (d < bestD) { bestD = d; best = a; }
        }
        if (best is not null) JudgePlayerDis(best);
    }

    /// <summary>
    /// Makes the actor the target and turns to face it, the way the walk faces it (a spawn close enough to shoot at
    /// once would otherwise shoot away from its target).
    /// </summary>
    public virtual void JudgePlayerDis(Actor actor)
    {
        if (IsDead() || actor is null || !actor.GetIsCanBeAttack()) return;
        actor.AddBeHatedAIs(this);
        targetActor = actor;
        if (skeletonAnimator is { } view) view.FlipX = !(actor.Node.Position.X > Node.Position.X);
    }

    /// <summary>True when the target is within the attack range.</summary>
    public bool UsDis() => HasTarget && TargetDistanceSqr() <= nowAttackRangeSpr;

    // ---- damage -------------------------------------------------------------------------------------

    public override void BeAttacked(float subHp, bool isCanRepel, Node? attackerTrans, float repelValue, bool isCrit)
    {
        subHp = HandleSubHpBefore(subHp, isCrit);
        SubHp(subHp);
        DamageTextUtils.SubHpText(Node, subHp, 100, isCrit, 0);
        HandleHit();
        AiRepel(isCanRepel, attackerTrans, repelValue);
    }

    void DebuffModule.BeAttacked(float subHp) => BeAttacked(subHp, false, null, 0, false);

    /// <summary>Boss factor, then defence; at least 1; a crit doubles it.</summary>
    public virtual float HandleSubHpBefore(float subHp, bool isCrit)
    {
        if (isBoss) subHp *= BossDamageRatio();
        subHp -= nowDefense;
        if (subHp <= 0) subHp = 1;
        if (isCrit) subHp *= 2;
        return subHp;
    }

    public override void SubHp(float subHp)
    {
        if (IsDead() || _deathHandled) return;
        nowShield -= subHp;
        if (nowShield <= 0)
        {
            nowHp += nowShield;
            nowShield = nowMaxShield = 0;
        }
        ShowHeadInfoUI();
        if (nowHp <= 0)
        {
            nowHp = 0;
            CutState(AIState.Dead);
            ReleaseTarget();
        }
    }

    private void ReleaseTarget()
    {
        // inside the death handling the target stays set; the call that caused the death releases it afterwards
        if (targetActor is null || _handlingDeath) return;
        targetActor.RemoveBeHatedAIs(this);
        targetActor = null;
    }

    public virtual void HandleHit()
    {
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.HIT);
        if (!Component.IsGone(_myHurtFlashEffect)) _myHurtFlashEffect!.Flash();
    }

    /// <summary>Pushes the enemy away from the attacker by 0.15 × the value, as a 0.1 s slide.</summary>
    public virtual void AiRepel(bool isCanRepel, Node? attackerTrans, float repelValue)
    {
        if (_isRage || repelValue <= 0 || aiState == AIState.Attack || !isCanRepel) return;
        var p = Node.Position;
        float attackerX = Node.IsGone(attackerTrans) ? p.X : attackerTrans!.Position.X;
        p.X += attackerX > p.X ? -RepelStep * repelValue : RepelStep * repelValue;
        // one slide per enemy, run again by every push (a push during a slide slides on from where it is)
        (_repelSlide ??= Tweener.MoveAhead(Node)).Restart(p, RepelSlideTime);
    }

    private ValueTween<Vector3>? _repelSlide;

    private static ShakeTween? s_cameraShake;

    /// <summary>
    /// The camera's shake at a death. One shake per camera, run again by each death: deaths that come one on
    /// another shake it around the place where the first found it, so the camera always ends where it was.
    /// </summary>
    internal static void ShakeCamera(Node cam)
    {
        if (s_cameraShake is { } shake && ReferenceEquals(shake.OwnerNode, cam) && !cam.IsRemoved) shake.Restart();
        else s_cameraShake = Tweener.Shake(cam, 0.1f, 0.1f, 1, 90, true);
    }

    public void Repel(Node? attackerTrans, float repelValue) => AiRepel(true, attackerTrans, repelValue);

    public virtual void ShowBeAttackedAnimation() { }

    /// <summary>Instant kill with a second number of the old hp; nothing calls it.</summary>
    public virtual void BeSeckill(Node? attackerTrans)
    {
        float old = nowHp;
        BeSeckill();
        DamageTextUtils.SubHpText(Node, MathF.Ceiling(old), 100, false, 0);
    }

    /// <summary>Instant kill: shows the current hp as the number and dies.</summary>
    public virtual void BeSeckill()
    {
        DamageTextUtils.SubHpText(Node, nowHp, 100, false, 0);
        Log.Error("秒杀！");
        nowShield = nowMaxShield = 0;
        nowHp = 0;
        ShowHeadInfoUI();
        CutState(AIState.Dead);
        ReleaseTarget();
    }

    public override void AddHp(float addHp) => nowHp = MathF.Max(nowHp + addHp, 0);

    public override void AddAttackForce(float addProb) => nowAttackForce = MathF.Max(nowAttackForce + addProb, 0);

    // ---- death ---------------------------------------------------------------------------------------

    public override void OnEnterDead()
    {
        if (_collider is not null) _collider.Enabled = false;
        PlayDeadSound();
        DeathDrop();
        debuffISM.Clear();
        PlayShoot(false);
        skeletonAnimator?.SetClip(0, dead, false);
        var pd = PlayerDataManager.instance.playerData;
        pd.curKillCount += 1;
        pd.levelKillCount -= 1;
        pd.curHeroExp += curLevel * (pd.nowExpAdd > 0 ? 7 : 5);
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        EventCenter.Broadcast<AIBase>(EventDefine.ON_AIBASE_DEAD, this);
        if (pd.isCameraShake && MainCamera() is { } cam) ShakeCamera(cam);
        if (headInfoUI is not null)
        {
            HeadInfoUIManager.instance.RemoveHeadInfoUI(headInfoUI);
            headInfoUI = null;
        }
    }

    private Node? MainCamera() => Runtime.Drawables.MainCamera?.Node;

    /// <summary>Gold for a kill at this enemy's chapter and level: 1 + 0.4 × level × chapter, rounded up (a quarter for gatling and tide enemies).</summary>
    public static int KillGold(int chapter, int level, bool reduced)
    {
        float a = 1 + (2 * (level * 0.1f)) * (2 * chapter);
        return (int)MathF.Ceiling(reduced ? a * 0.25f : a);
    }

    /// <summary>Experience for a kill, rounded up (a tenth for gatling and tide enemies).</summary>
    public static int KillExp(int playerLevel, int chapter, int level, bool reduced)
    {
        float e = MathF.Pow(1.05f, playerLevel - 1) + (chapter - 1) * 0.25f + (level - 1) * 0.05f;
        if (reduced) e *= 0.1f;
        return (int)MathF.Ceiling(e);
    }

    public virtual void DeathDrop()
    {
        if (!IsGatlingSpawn) EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "消灭僵尸", 1);
        bool reduced = IsGatlingSpawn || IsMonsterTide;
        int gold = KillGold(curChapter, curLevel, reduced);
        PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, gold);
        ShowDeadCoin(gold);
        var pd = PlayerDataManager.instance.playerData;
        if (!pd.isCoinLevel && pd.playerLevel < 100)
            PlayerDataManager.instance.GetExp(KillExp(pd.playerLevel, curChapter, curLevel, reduced));
    }

    /// <summary>The coin and its "+gold" rising over the dead enemy; the rise belongs to the coin effect.</summary>
    private void ShowDeadCoin(int gold)
    {
        var fx = (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.DEAD_COIN, Node, 1.2f, false, false, Vector3.Zero, true);
        if (fx is null) return;
        var text = fx.transform.Find("Txt_num")?.GetComponent<TextRenderer>();
        if (text is not null) text.Text = GoldText(gold);
        var at = Node.Position + new Vector3(0, 0.35f, 0);
        fx.transform.Position = at;
        fx.MoveTo(at + new Vector3(0, 0.35f, 0), 0.45f);
    }

    private static readonly string?[] s_goldTexts = new string?[512];

    /// <summary>"+gold" of a kill; the texts of the usual amounts are made once.</summary>
    internal static string GoldText(int gold)
    {
        if ((uint)gold >= (uint)s_goldTexts.Length) return "+" + gold;
        return s_goldTexts[gold] ??= "+" + gold;
    }

    /// <summary>A coin pickup at the enemy (nothing in the current game flow calls it).</summary>
    public virtual void DeathDropCoin()
    {
        propInfo.propType = PropType.CoinProp;
        propInfo.propValue = KillGold(curChapter, curLevel, IsGatlingSpawn || IsMonsterTide);
        var prop = PropManager.instance.GetProp(propInfo);
        prop?.PropShowAnim(Node.Position);
    }

    /// <summary>A health pickup at the enemy (nothing in the current game flow calls it).</summary>
    public virtual void DeathDropHp()
    {
        propInfo.propType = PropType.AddBloodProp;
        var prop = PropManager.instance.GetProp(propInfo);
        prop?.PropShowAnim(Node.Position);
    }

    // ---- stun, freeze, rage ------------------------------------------------------------------------

    public void SetIsStopAction(bool ison)
    {
        _stopActionGap = 1;
        isStopAction = ison;
    }

    public void SetIsStopTime(bool isStop)
    {
        isStopTime = isStop;
        if (!isStop) return;
        PlayShoot(false);
        CutState(AIState.Idle);
    }

    public virtual void Rage()
    {
        _isRage = true;
        _attackMaxGap = 1;
        nowMoveSpeed *= 2.85f;
    }

    // ---- queries --------------------------------------------------------------------------------------

    /// <summary>The hip bone's world position: where the hero aims.</summary>
    public Vector2 GetTheHipBonePos()
    {
        if (hipBone is null || skeletonAnimator is null)
        {
            Log.Error("hipBone==null");
            return Vector2.Zero;
        }
        return skeletonAnimator.BoneWorldPosition(hipBone);
    }

    public void ChangeSkin(string newSkinName)
    {
        if (skeletonAnimator is null || !skeletonAnimator.SetSkin(newSkinName))
        {
            Log.Error("找不到名为 " + newSkinName + " 的皮肤");
            return;
        }
        skeletonAnimator.SetSlotsToSetupPose();
    }

    /// <summary>Sets defence and shield directly (tests; the shield kinds set their own).</summary>
    internal void SetTestStats(float? defense = null, float? shield = null)
    {
        if (defense is { } d) nowDefense = d;
        if (shield is { } sh) nowShield = nowMaxShield = sh;
    }

    public float GetNowAttackForce() => nowAttackForce;

    public float GetNowSkillAttackForce() => -1;

    public int GetNowMainSkillId() => -1;

    /// <summary>Wakes the enemy's group (no group is ever made).</summary>
    public void NoticeEnemyComing() => aIGroup?.FindPlayer();

    // ---- DebuffModule ------------------------------------------------------------------------------

    public virtual void SetDebuff(string debuffName, Type type, float debuffDur, float debuffDamage) { }

    public void SetMoveSpeed(float s) => nowMoveSpeed = s;

    public float GetNowMoveSpeed() => nowMoveSpeed;

    public Node GetFollowTarget_Debuff() => Node;

    public Node? GetAttackTarget_Debuff()
    {
        if (HasTarget) return targetActor!.Node;
        return GameLinks.HeroManager?.GetHeroNode();
    }

    public void SetIdle() => CutState(AIState.Idle);

    public void SetMove()
    {
        float facing = skeletonAnimator?.ScaleX ?? 1f;
        rightabout = new Vector3(-facing, 0, 0);
        runAwayPos = Node.Position + rightabout * 5f;
        if (skeletonAnimator is { } view) view.FlipX = runAwayPos.X < Node.Position.X;
        CutState(AIState.Move);
    }

    public void RunAway() => Log.Info("RunAway");
}

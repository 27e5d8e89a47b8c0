using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Animation;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The hero's drone: it hovers beside the hero, looks for the nearest enemy itself, flies to it along x and fires
/// drone bullets at it every 0.3 s while within 3 of it in x, and flies back to the hero when it has nothing to
/// shoot and has strayed more than 3.5 from it. It is not an enemy: the registry ticks it apart from the enemy
/// list, and it has no row of the enemy table (its stats come from its level's drone row).
/// </summary>
public class UAVAI : FlyAIBase
{
    public const float DroneHp = 9999f;
    public const float DroneRange = 5.68f;
    public const float DroneRangeSqr = DroneRange * DroneRange;
    public const float DroneSpeed = 3f;
    public const float DroneShotGap = 0.3f;
    public const float ComeBackDistanceX = 3.5f;
    public const float ArrivedDistanceX = 1f;
    public const float ShootDistanceX = 3f;

    /// <summary>The hero the drone follows.</summary>
    public Actor? heroBase;
    /// <summary>A shot is wanted.</summary>
    public bool isAttack;

    private static int s_aiMask;
    private static int AIMask => s_aiMask != 0 ? s_aiMask : s_aiMask = Layers.Mask(LayerDefine.AI_LAYER);
    private static readonly PhysicsShape[] ScanBuffer = new PhysicsShape[256];

    /// <summary>The drone's own set-up (not the enemies'): it keeps the position of its template.</summary>
    public override void OnInit()
    {
        soundSystem = SoundSystem.instance;
        effectSystem = EffectSystem.instance;
        heroBase = AIManager.instance.GetHero();
        headInfo.isAlwaysShow = true;
        headInfo.height = FlyHeadHeight;
        headInfo.headInfoUIModule = this;
        headInfo.actorType = ActorType.AI;
        _attackMaxGap = DroneShotGap;
        _weaponInfo = new WeaponInfo(WeaponType.DroneBullet, this);
        actorType = ActorType.AI;
        isAttack = false;
        BindSkeleton();
        OnInitBone();
        CutState(AIState.Idle);
    }

    /// <summary>The drone's stats for its level: 9999 hp, range 5.68, speed 3, attack from its drone row.</summary>
    public override void OnInitUAV(int droneLevel)
    {
        curLevel = droneLevel;
        nowHp = nowMaxHp = DroneHp;
        nowAttackRange = DroneRange;
        nowAttackRangeSpr = DroneRangeSqr;
        nowMoveSpeed = DroneSpeed;
        var row = DataManager.instance.GetDroneData(droneLevel);
        if (row is null && DataManager.instance.droneDataDic.Count > 0)
        {
            // an unknown level (a damaged record) flies with the highest row there is below it, else the first
            int best = -1;
            foreach (var level in DataManager.instance.droneDataDic.Keys)
                if (level <= droneLevel && level > best) best = level;
            if (best < 0) foreach (var level in DataManager.instance.droneDataDic.Keys) if (best < 0 || level < best) best = level;
            row = DataManager.instance.droneDataDic[best];
            Log.Warning($"[MyLog]无人机等级 {droneLevel} 没有数据，按等级 {best} 出战");
        }
        nowAttackForce = row?.UAV_atk ?? 0;
    }

    /// <summary>An enemy row's stats for the drone (range 10, 2.5 × the row's speed); the registry never asks for them.</summary>
    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = 10;
        nowAttackRangeSpr = 100;
        nowMoveSpeed = (aiData?.enemy_Move ?? 0) * 2.5f;
    }

    /// <summary>The hero the drone follows (asked for again when the one it had is gone).</summary>
    private Actor? Hero
    {
        get
        {
            if (heroBase is null || heroBase.IsRemoved) heroBase = AIManager.instance.GetHero();
            return heroBase;
        }
    }

    // The target's object is still on the field (alive or dying): not removed, not back in its pool.
    private bool HasTargetObject => targetActor is not null && !targetActor.IsRemoved && targetActor.Node.ActiveInHierarchy;

    // ---- the tick -------------------------------------------------------------------------------

    /// <summary>Debuffs, the shot gap, then the state; the stop-time freeze does not hold the drone.</summary>
    public override void OnUpdate()
    {
        debuffISM.OnUpdate();
        if (_attackGap > 0) _attackGap -= Runtime.Clock.DeltaTime;
        switch (aiState)
        {
            case AIState.Idle:
                if (!isStopAction) DoIdle();
                break;
            case AIState.Move:
                if (!isStopAction) DoMove();
                break;
            case AIState.Attack: DoAttack(); break;
            case AIState.Dead: DoDead(); break;
            case AIState.Wait: DoWait(); break;
            case AIState.ComeBack: DoComeBack(); break;
        }
    }

    /// <summary>Sends the drone home when it wants no shot and is more than 3.5 from the hero in x.</summary>
    public bool CheckHeroDis()
    {
        if (isAttack) return false;
        var hero = Hero;
        if (hero is null || MathF.Abs(Node.Position.X - hero.Node.Position.X) <= ComeBackDistanceX) return false;
        CutState(AIState.ComeBack);
        return true;
    }

    public virtual void ScanAttackTarget()
    {
        if (!isAttack) IsHasAIInRange();
    }

    /// <summary>
    /// The nearest enemy collider around the drone becomes the target (none when there is none). The search circle's
    /// radius is the squared range, and a candidate must be nearer than that same value.
    /// </summary>
    public bool IsHasAIInRange()
    {
        var p = Node.Position;
        var at = new Vector2(p.X, p.Y);
        int n = Runtime.Physics.QueryCircle(at, nowAttackRangeSpr, AIMask, ScanBuffer);
        AIBase? best = null;
        float bestD = nowAttackRangeSpr;
        for (int i = 0; i < n; i++)
        {
            var shape = ScanBuffer[i];
            ScanBuffer[i] = null!;
            var q = shape.Node.Position;
            float d = Vector2.Distance(at, new Vector2(q.X, q.Y));
            if (d < bestD)
            {
                bestD = d;
                best = shape.Node.GetComponentInParent<AIBase>();
            }
        }
        targetActor = best;
        return best is not null;
    }

    public override void DoIdle()
    {
        if (HasTargetObject)
        {
            CutState(AIState.Move);
            return;
        }
        if (!CheckHeroDis()) ScanAttackTarget();
    }

    public override void DoMove()
    {
        if (HasTargetObject)
        {
            FlyTowards(targetActor!.Node.Position.X);
            if ((targetActor.Node.Position - Node.Position).LengthSquared() <= nowAttackRangeSpr) CutState(AIState.Attack);
            return;
        }
        if (!CheckHeroDis()) ScanAttackTarget();
    }

    public override void DoAttack()
    {
        if (!HasTargetObject || targetActor!.IsDead())
        {
            if (IsHasAIInRange()) return;
            PlayShoot(false);
            CutState(AIState.Move);
            return;
        }
        if (MathF.Abs(Node.Position.X - targetActor.Node.Position.X) > ShootDistanceX)
        {
            PlayShoot(false);
            CutState(AIState.Move);
        }
        else PlayShoot(true);
    }

    public virtual void DoComeBack()
    {
        var hero = Hero;
        if (hero is null) return;
        FlyTowards(hero.Node.Position.X);
        if (MathF.Abs(hero.Node.Position.X - Node.Position.X) < ArrivedDistanceX) CutState(AIState.Idle);
    }

    // Faces the point and flies along x towards it at the drone's speed.
    private void FlyTowards(float x)
    {
        float sign = x > Node.Position.X ? 1f : -1f;
        if (skeletonAnimator is { } view) view.FlipX = sign < 0;
        var p = Node.Position;
        p.X += sign * Runtime.Clock.DeltaTime * DroneSpeed;
        Node.Position = p;
    }

    /// <summary>Wants a shot (or not); a wanted shot starts once the 0.3 s gap has run out.</summary>
    public override void PlayShoot(bool isPlay)
    {
        isAttack = isPlay;
        isAttacking = isPlay;
        if (!isPlay || _attackGap > 0) return;
        _attackGap = _attackMaxGap;
        skeletonAnimator?.SetClip(0, shoot, false);
    }

    /// <summary>"fire": the shot (which plays its own sound).</summary>
    public override void HandleEvent(SkeletonEvent e)
    {
        if (e.Name == FireEventName) AttackEvent();
    }

    /// <summary>A drone bullet from the muzzle at the target enemy.</summary>
    public override void AttackEvent()
    {
        if (IsDead() || IsDying || !HasTargetObject || targetActor!.IsDead()) return;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.ENEMY_FIRE);
        var weapon = WeaponManager.instance.GetWeapon(_weaponInfo);
        if (weapon is null) return;
        weapon.Node.Position = WeaponPointPosition();
        weapon.IsLeft = skeletonAnimator is { } view && view.ScaleX == 1;
        if (weapon is MonsterDirBulletWeapon aimed) aimed.DeadDis = DroneRangeSqr;
        weapon.SetAttackTarget(targetActor);
        weapon.CutState(WeaponState.Move);
    }

    /// <summary>The drone's end (nothing deals it 9999): no rewards, no kill, no fall.</summary>
    public override void OnEnterDead()
    {
        debuffISM.Clear();
        PlayShoot(false);
        skeletonAnimator?.SetClip(0, dead, false);
    }
}

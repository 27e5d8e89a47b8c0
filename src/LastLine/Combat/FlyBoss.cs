using LastLine.Core;
using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>
/// The flying boss: it sweeps along x past its target, fires one fireball when it comes within 0.6 of it, flies on
/// the way it was going until it is more than 7 away, and turns back for the next pass.
/// </summary>
public class FlyBoss : FlyAIBase
{
    public const float BossHeadHeight = 2.5f;
    public const float BossAttackRange = 4.2f;
    public const float BossAttackRangeSqr = BossAttackRange * BossAttackRange;
    public const float BossMoveFactor = 2.8f;
    public const float EarlyHpFactor = 0.45f;
    public const float TurnDistanceX = 7f;
    public const float ShootDistanceX = 0.6f;

    public bool _isTargetRight;
    public bool _isShoot;

    protected override WeaponType ShotKind => WeaponType.FlyBossBullet;

    public override void OnInit()
    {
        base.OnInit();
        isBoss = true;
        headInfo.height = BossHeadHeight;
        _isTargetRight = false;
        _isShoot = false;
    }

    /// <summary>The enemy's stats, then the boss's range and speed, and less hp before level 30.</summary>
    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = BossAttackRange;
        nowAttackRangeSpr = BossAttackRangeSqr;
        nowMoveSpeed = (aiData?.enemy_Move ?? 0) * BossMoveFactor;
        if (level < 30)
        {
            nowHp *= EarlyHpFactor;
            nowMaxHp *= EarlyHpFactor;
        }
    }

    /// <summary>The boss takes no gatling or tide changes.</summary>
    public override void DynamicAdjust() { }

    public override void OnEnterMove()
    {
        skeletonAnimator?.SetClip(0, run, true);
        if (!HasTarget) return;
        _isTargetRight = targetActor!.Node.Position.X > Node.Position.X;
        if (skeletonAnimator is { } view) view.FlipX = !_isTargetRight;
    }

    public override void DoMove()
    {
        if (!HasTarget) return;
        float d = MathF.Abs(targetActor!.Node.Position.X - Node.Position.X);
        if (d > TurnDistanceX)
        {
            _isShoot = false;
            _isTargetRight = targetActor.Node.Position.X > Node.Position.X;
            if (skeletonAnimator is { } view && view.FlipX == _isTargetRight) view.FlipX = !_isTargetRight;
        }
        else if (d < ShootDistanceX && !_isShoot)
        {
            CutState(AIState.Attack);
            return;
        }
        var p = Node.Position;
        p.X += (_isTargetRight ? 1 : -1) * Runtime.Clock.DeltaTime * nowMoveSpeed;
        Node.Position = p;
    }

    public override void DoAttack()
    {
        if (!HasTarget) return;
        var current = skeletonAnimator?.GetCurrent(0);
        if (current is not null && current.IsComplete && current.Clip.Name == shoot)
        {
            PlayShoot(false);
            CutState(AIState.Move);
        }
    }

    /// <summary>"fire": the sound, the fireball, and on with the pass.</summary>
    public override void HandleEvent(SkeletonEvent e)
    {
        if (e.Name != FireEventName) return;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.ENEMY_FIRE);
        AttackEvent();
        _isShoot = true;
        CutState(AIState.Move);
    }

    /// <summary>One fireball per pass.</summary>
    public override void AttackEvent()
    {
        if (IsDead() || IsDying || !HasTarget || targetActor!.IsDead()) return;
        LaunchShot();
    }
}

using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The hammer boss: a melee brute that gathers speed while it walks (up to twice its start speed) and drops back to
/// its start speed with every blow that lands. Hits never push it, flash it or make a sound.
/// </summary>
public class CollideBoss : NearAIBase
{
    public const float Range = 2.5f;
    public const float InitHeadHeight = 3.25f;
    public const float HeadHeight = 3.3f;
    public const float SpeedFactor = 1.5f;
    public const float Acceleration = 0.1f;
    public const float EarlyHpFactor = 0.35f;

    protected float _originSpeed;
    protected float _maxMoveSpeed;

    public float OriginSpeed => _originSpeed;
    public float MaxMoveSpeed => _maxMoveSpeed;

    public override void OnInit()
    {
        base.OnInit();
        isBoss = true;
        headInfo.height = InitHeadHeight;
        _attackMaxGap = 1;
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = Range;
        nowAttackRangeSpr = Range * Range;
        nowMoveSpeed *= SpeedFactor;
        _originSpeed = nowMoveSpeed;
        _maxMoveSpeed = 2 * nowMoveSpeed;
        if (level < 30)
        {
            nowHp *= EarlyHpFactor;
            nowMaxHp *= EarlyHpFactor;
        }
        headInfo.height = HeadHeight;
    }

    public override void DoMove()
    {
        base.DoMove();
        if (nowMoveSpeed < _maxMoveSpeed) nowMoveSpeed += Runtime.Clock.DeltaTime * Acceleration;
    }

    public override void AttackEvent()
    {
        if (IsDead() || !HasTarget || targetActor!.IsDead()) return;
        base.AttackEvent();
        nowMoveSpeed = _originSpeed;
    }

    public override void BeAttacked(float subHp, bool isCanRepel, Node? attackerTrans, float repelValue, bool isCrit)
    {
        subHp = HandleSubHpBefore(subHp, isCrit);
        SubHp(subHp);
        DamageTextUtils.SubHpText(Node, subHp, 100, isCrit, 1f);
    }

    public override void OnEnterMove() => skeletonAnimator?.SetClip(0, run, true);
}

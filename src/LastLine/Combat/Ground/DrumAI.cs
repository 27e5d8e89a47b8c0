using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>
/// The zombie in a barrel: it rolls up to 4.3 from the hero and rams in place there (its "shoot" raises no shot);
/// after each ram the barrel wobbles on the second track. It blocks the hero's way rather than hurting him.
/// </summary>
public class DrumAI : AIBase, LastLine.Engine.Physics.ITriggerListener
{
    // its body holds the hero back: the hero's pass-through window ends while they touch
    public void OnTriggerBegin(LastLine.Engine.Physics.PhysicsShape own, LastLine.Engine.Physics.PhysicsShape other) => HeroContact.Touching(this, other);
    public void OnTriggerStay(LastLine.Engine.Physics.PhysicsShape own, LastLine.Engine.Physics.PhysicsShape other) => HeroContact.Touching(this, other);

    public const float Range = 4.3f;
    public const float RangeSqr = 18.490002f;

    public string idle2 = "idle2";
    public string dead2 = "dead2";
    protected bool _isPlayerIdle2;

    private Action<ClipPlay>? _onClipDone;

    public override void OnInit()
    {
        base.OnInit();
        _myHurtFlashEffect = null;
        _weaponInfo = new WeaponInfo(WeaponType.NONE, this);
        headInfo.height = DefaultHeadHeight;
        if (_onClipDone is null && skeletonAnimator is { } view)
        {
            _onClipDone = OnClipCompleted;
            view.ClipCompleted += _onClipDone;
        }
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = Range;
        nowAttackRangeSpr = RangeSqr;
        nowMoveSpeed = aiData!.enemy_Move * 1.5f; // the gatling doubling does not apply
    }

    public override void OnEnterAttack() => skeletonAnimator?.SetClip(0, shoot, false);

    public override void DoAttack()
    {
        if (HasTarget && TargetDistanceSqr() > nowAttackRangeSpr) CutState(AIState.Move);
    }

    /// <summary>The drum launches nothing: a stray "fire" event of its clip does nothing.</summary>
    public override void AttackEvent() { }

    private void OnClipCompleted(ClipPlay play)
    {
        if (play.Clip.Name != shoot || IsDead() || skeletonAnimator is null) return;
        skeletonAnimator.SetClip(1, idle2, false);
        _isPlayerIdle2 = true;
    }
}

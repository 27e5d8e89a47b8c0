using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.Rendering;

namespace LastLine.Combat;

/// <summary>
/// The mine layer. It walks up to the hero, drops one enemy mine at its feet and runs away; once it is more than
/// 9.5 from the hero it counts as killed (with all its rewards). It ignores the stop-time freeze, and its attack gap,
/// once set by its first mine, never runs out: it lays again only when a pause sends it back within 1.28.
/// </summary>
public class TrapAI : AIBase
{
    public const float Range = 3f;
    public const float EscapeDistance = 9.5f;
    public const float RunAwaySpeedFactor = 2.5f;
    public const float MoveFactor = 1.5f;
    public static readonly Color CritTextColor = Color.FromBytes(255, 220, 153);

    public string runaway = "runaway";

    public override void OnInit()
    {
        base.OnInit();
        _weaponInfo = new WeaponInfo(WeaponType.EnemyMine, this);
    }

    /// <summary>Range 3 and 1.5 × the walk, before the gatling and tide changes.</summary>
    public override void DynamicAdjust()
    {
        nowAttackRange = Range;
        nowAttackRangeSpr = Range * Range;
        nowMoveSpeed *= MoveFactor;
        base.DynamicAdjust();
    }

    public override void OnUpdate()
    {
        debuffISM.OnUpdate();
        if (_stopActionGap > 0) _stopActionGap -= Runtime.Clock.DeltaTime;
        else if (isStopAction) isStopAction = false;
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
            case AIState.RunAway: DoRunAway(); break;
        }
    }

    protected override void OnEnterState(AIState newAiState)
    {
        switch (newAiState)
        {
            case AIState.Idle: break; // the clip playing goes on
            case AIState.RunAway: OnEnterRunaway(); break;
            default: base.OnEnterState(newAiState); break;
        }
    }

    public virtual void OnEnterRunaway()
    {
        if (IsDead()) return;
        skeletonAnimator?.SetClip(0, runaway, true);
    }

    public override void DoMove()
    {
        if (!HasTarget) return;
        if (_attackGap <= 0 && TargetDistanceSqr() <= nowAttackRangeSpr)
        {
            CutState(AIState.Attack);
            return;
        }
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        if (MathF.Abs(dx) > Range)
        {
            float sign = dx > 0 ? 1f : -1f;
            if (skeletonAnimator is { } view) view.FlipX = sign < 0;
            var p = Node.Position;
            p.X += sign * Runtime.Clock.DeltaTime * nowMoveSpeed;
            Node.Position = p;
        }
        else CutState(AIState.Idle);
    }

    /// <summary>Lays the mine where it stands, armed against the hero, and runs.</summary>
    public override void AttackEvent()
    {
        if (IsDead() || !HasTarget) return;
        var mine = WeaponManager.instance.GetWeapon(_weaponInfo);
        if (mine is not null)
        {
            mine.Node.Position = Node.Position;
            mine.Node.LocalScale = System.Numerics.Vector3.One;
            if (mine is IHeroLayerMine armed) armed.SetTargetLayer(LayerDefine.HERO_LAYER);
        }
        CutState(AIState.RunAway);
    }

    public virtual void DoRunAway()
    {
        if (!HasTarget) return;
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        if (MathF.Abs(dx) > EscapeDistance)
        {
            CutState(AIState.Dead);
            return;
        }
        bool targetRight = dx > 0;
        if (skeletonAnimator is { } view) view.FlipX = targetRight;
        var p = Node.Position;
        p.X += (targetRight ? -1 : 1) * Runtime.Clock.DeltaTime * nowMoveSpeed * RunAwaySpeedFactor;
        Node.Position = p;
    }

    public override void BeAttacked(float subHp, bool isCanRepel, Node? attackerTrans, float repelValue, bool isCrit)
    {
        subHp = HandleSubHpBefore(subHp, isCrit);
        SubHp(subHp);
        DamageTextUtils.SubHpText(Node, subHp, isCrit ? CritTextColor : Color.White, 100, isCrit);
    }
}

using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The armoured zombie with a tower shield. Unless <see cref="activeAttack"/> is set it walks to 4.5 from the hero
/// and holds there, swinging only when the hero comes within 1.9; with <see cref="touchDmg"/> its spikes hurt
/// whoever stands within 1 of it every 0.2 s while it attacks.
/// </summary>
public class ShieldAI : NearAIBase, LastLine.Engine.Physics.ITriggerListener
{
    // its body holds the hero back: the hero's pass-through window ends while they touch
    public void OnTriggerBegin(LastLine.Engine.Physics.PhysicsShape own, LastLine.Engine.Physics.PhysicsShape other) => HeroContact.Touching(this, other);
    public void OnTriggerStay(LastLine.Engine.Physics.PhysicsShape own, LastLine.Engine.Physics.PhysicsShape other) => HeroContact.Touching(this, other);

    public const float StopDistance = 4.5f;
    public const float TouchGap = 0.2f;
    public const float TouchRadius = 1f;
    public const float ShieldFactor = 1.5f;
    public const float HpFactor = 0.3f;

    public bool activeAttack;
    public bool touchDmg;
    protected readonly float _stopDis = StopDistance;
    protected float _checkGap = TouchGap;

    private static readonly Engine.Physics.PhysicsShape[] s_touchBuffer = new Engine.Physics.PhysicsShape[16];
    private static int s_heroMask;
    private static int HeroMask => s_heroMask != 0 ? s_heroMask : s_heroMask = Layers.Mask(LayerDefine.HERO_LAYER);

    protected override void OnTaken()
    {
        base.OnTaken();
        _checkGap = TouchGap;
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        _attackMaxGap = 1;
        nowMoveSpeed = aiData!.enemy_Move * 1.5f; // the gatling doubling does not apply
        nowShield = nowMaxShield = ShieldFactor * nowMaxHp;
        nowHp = nowMaxHp = HpFactor * nowMaxHp;
    }

    public override void DoIdle()
    {
        if (!HasTarget) return;
        if (activeAttack)
        {
            CutState(AIState.Move);
            return;
        }
        float d = TargetDistanceSqr();
        if (d <= nowAttackRangeSpr) CutState(AIState.Attack);
        else if (d > _stopDis * _stopDis) CutState(AIState.Move);
    }

    public override void DoMove()
    {
        if (!HasTarget) return;
        float tx = targetActor!.Node.Position.X;
        var p = Node.Position;
        bool right = tx > p.X;
        if (skeletonAnimator is { } view) view.FlipX = !right;
        p.X += (right ? 1 : -1) * Runtime.Clock.DeltaTime * nowMoveSpeed;
        Node.Position = p;
        float d = TargetDistanceSqr();
        if (!activeAttack && d <= _stopDis * _stopDis) CutState(AIState.Idle);
        else if (_attackGap <= 0 && d <= nowAttackRangeSpr) CutState(AIState.Attack);
    }

    public override void DoAttack()
    {
        base.DoAttack();
        if (!touchDmg || aiState != AIState.Attack) return;
        _checkGap -= Runtime.Clock.DeltaTime;
        if (_checkGap > 0) return;
        _checkGap = TouchGap;
        var c = Node.Position;
        int n = Runtime.Physics.QueryCircle(new System.Numerics.Vector2(c.X, c.Y), TouchRadius, HeroMask, s_touchBuffer);
        for (int i = 0; i < n; i++)
        {
            var actor = s_touchBuffer[i].Node.GetComponentInParent<Actor>();
            s_touchBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            actor.BeAttacked(nowAttackForce, false, null, 0, false);
        }
    }
}

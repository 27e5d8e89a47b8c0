using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The bouncing jelly blob. It hops along (every touch of the ground throws it up again), hurts the hero by touching
/// him, overshoots him and turns only once it is 7 beyond. It never attacks through its attack state, and a hit never
/// pushes it. At death it sinks.
/// </summary>
public class TanTiaoAI : AIBase, ITriggerListener
{
    public const float TurnDistance = 7f;
    public const float StartDistance = 1.28f;
    public const float SinkSpeed = 2f;
    public const string GroundTag = "Ground";

    /// <summary>
    /// The road's surface. A blob that drops below it while alive bounces as if it had touched the ground, so that a
    /// field without a ground collider does not lose it.
    /// </summary>
    public const float GroundLineY = -3.83f;

    protected bool _isTargetRight;
    protected float _bounceForce = 9f;
    protected PhysicsBody? _rigidbody2D;
    private BodyKind _templateKind;
    private bool _kindKnown;

    public bool IsTargetRight => _isTargetRight;

    protected override void OnTaken()
    {
        base.OnTaken();
        if (_rigidbody2D is not null)
        {
            if (_kindKnown) _rigidbody2D.Kind = _templateKind;
            _rigidbody2D.Velocity = Vector2.Zero;
        }
    }

    public override void OnInit()
    {
        base.OnInit();
        _weaponInfo = new WeaponInfo(WeaponType.NONE, this);
        _rigidbody2D ??= GetComponent<PhysicsBody>();
        if (_rigidbody2D is not null && !_kindKnown)
        {
            _templateKind = _rigidbody2D.Kind;
            _kindKnown = true;
        }
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowMoveSpeed *= 1.5f + RandomUtils.RandomRange(-0.15f, 0.2f);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsDead() || _rigidbody2D is null || _rigidbody2D.Kind != BodyKind.Dynamic) return;
        if (Node.Position.Y < GroundLineY && _rigidbody2D.Velocity.Y < 0) Bounce();
    }

    public override void DoIdle()
    {
        if (!HasTarget) return;
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        if (MathF.Abs(dx) <= StartDistance) return;
        _isTargetRight = dx > 0;
        if (skeletonAnimator is { } view) view.FlipX = !_isTargetRight;
        CutState(AIState.Move);
    }

    public override void DoMove()
    {
        if (!HasTarget) return;
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        if (MathF.Abs(dx) > TurnDistance)
        {
            _isTargetRight = dx > 0;
            if (skeletonAnimator is { } view && view.FlipX == _isTargetRight) view.FlipX = !_isTargetRight;
        }
        var p = Node.Position;
        p.X += (_isTargetRight ? 1 : -1) * Runtime.Clock.DeltaTime * nowMoveSpeed;
        Node.Position = p;
    }

    public void OnTriggerBegin(PhysicsShape own, PhysicsShape other)
    {
        if (IsDead()) return;
        if (Log.Enabled && Log.MinimumLevel <= LogLevel.Debug) Log.Debug("TanTiao 碰到 " + other.Node.Name);
        if (other.CompareTag(GroundTag))
        {
            Bounce();
            return;
        }
        if (other.Node.Layer != Layers.NameToLayer(LayerDefine.HERO_LAYER)) return;
        var hero = other.Node.GetComponentInParent<Actor>();
        if (hero is null || hero.IsDead()) return;
        hero.BeAttacked(nowAttackForce, false, null, 0, false);
    }

    private void Bounce()
    {
        (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.ENCOUNT_BOX_EFF, Node, 1.5f, false, false, Vector3.Zero, true);
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = new Vector2(0, _bounceForce);
    }

    public override void BeAttacked(float subHp, bool isCanRepel, Node? attackerTrans, float repelValue, bool isCrit)
    {
        subHp = HandleSubHpBefore(subHp, isCrit);
        SubHp(subHp);
        DamageTextUtils.SubHpText(Node, subHp, 100, isCrit, 0);
        HandleHit();
    }

    public override void OnEnterDead()
    {
        base.OnEnterDead();
        if (_rigidbody2D is null) return;
        _rigidbody2D.Kind = BodyKind.Kinematic;
        _rigidbody2D.Velocity = new Vector2(0, -SinkSpeed);
    }
}

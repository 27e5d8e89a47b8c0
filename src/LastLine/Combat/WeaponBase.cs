using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// Base of everything a combatant launches or lays. <see cref="WeaponManager"/> hands it out from its kind's pool
/// initialised (<see cref="OnInit"/>, <see cref="OnEnabled"/>); the shooter places and aims it and switches it to
/// <see cref="WeaponState.Move"/>; it dies by setting <see cref="WeaponState.Dead"/>, and its next tick returns it.
/// </summary>
public class WeaponBase : Component
{
    /// <summary>The centre of the hit circle (a child of the template); the projectile's own node without one.</summary>
    public Node? weaponCenterPoint;
    /// <summary>Radius of the hit circle in world units.</summary>
    public float weaponDetectionRange = 0.2f;

    public WeaponType weaponType { get; protected set; }
    public WeaponState weaponState { get; protected set; }
    public float flySpeed { get; protected set; }
    public float attackForce;
    public Actor? attackTarget;
    public float recycleTimer;
    public bool IsLeft;
    public bool IsFlight;
    protected SoundSystem? soundSystem;

    /// <summary>Shared buffer of the overlap queries (main thread only).</summary>
    protected static readonly PhysicsShape[] QueryBuffer = new PhysicsShape[64];

    public const float BaseLife = 5f;

    public virtual void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        recycleTimer = 0;
    }

    public virtual void OnEnabled() { }

    public virtual void OnDisabled() => Node.SetActive(false);

    public virtual void OnDestory() => Node.Remove();

    public virtual void OnUpdate()
    {
        switch (weaponState)
        {
            case WeaponState.Idle: DoIdle(); break;
            case WeaponState.Move: DoMove(); break;
            case WeaponState.Dead: DoDead(); break;
        }
    }

    public virtual void DoIdle() { }

    public virtual void DoOnceMove() { }

    public virtual void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        if (recycleTimer >= BaseLife) CutState(WeaponState.Dead);
        var p = Node.Position;
        p.X += (IsLeft ? -1 : 1) * flySpeed * dt;
        Node.Position = p;
    }

    public virtual void DoDead() => WeaponManager.instance.RemoveWeapon(this);

    public virtual void OnEnterMove() => Node.SetActive(true);

    public virtual void CutState(WeaponState state)
    {
        if (state == weaponState) return;
        weaponState = state;
        if (state == WeaponState.Move) OnEnterMove();
    }

    public virtual void SetAttackTarget(Actor target) => attackTarget = target;

    /// <summary>The world centre of the hit circle.</summary>
    protected Vector2 HitCenter()
    {
        var n = Node.IsGone(weaponCenterPoint) ? Node : weaponCenterPoint!;
        var p = n.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The shapes on the layers of <paramref name="mask"/> inside the hit circle, into <see cref="QueryBuffer"/>.</summary>
    protected int QueryHits(int mask) => Runtime.Physics.QueryCircle(HitCenter(), weaponDetectionRange, mask, QueryBuffer);
}

using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Effects;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The ground enemies' arcing shot: it leaves the weapon point rising, falls under gravity, and hits every live
/// actor on the layer "Hero" inside its circle. It dies on a hit, after 2.5 s, below the ground, or once it has
/// flown 1.5 × its shooter's range along x (<see cref="DeadDis"/> is that range squared).
/// </summary>
public class MonsterBulletWeapon : WeaponBase
{
    public const float DefaultGravity = -60f;
    public const float StartVerticalSpeed = 9.5f;
    public const float Life = 2.5f;
    public const float GroundY = -3.53f;
    /// <summary>A shot flies 1.5 × its shooter's range; compared squared with <see cref="DeadDis"/>.</summary>
    public const float RangeFactorSqr = 1.5f * 1.5f;

    private static int s_heroMask;
    protected static int HeroMask => s_heroMask != 0 ? s_heroMask : s_heroMask = Layers.Mask(LayerDefine.HERO_LAYER);

    public Trail? trailRenderer;
    public float repelDisValue { get; protected set; }
    public bool isPiercingShotBullet { get; protected set; }
    public readonly List<AIBase> attackedAIBase = new();
    /// <summary>Set by the shooter: the square of its attack range.</summary>
    public float DeadDis;
    public bool BulletIsContinuousFiring;
    public float gravity = DefaultGravity;
    public float verticalSpeed;
    public Vector3 startPos;

    /// <summary>Turns the look along the flight (optional, from the template).</summary>
    public LookAtDirection? lookAt;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        flySpeed = 2f;
        weaponType = WeaponType.EnemyBullet;
        recycleTimer = 0;
        attackForce = weaponInfo.weaponModule?.GetNowAttackForce() ?? 0;
        verticalSpeed = StartVerticalSpeed;
        repelDisValue = 0;
        attackedAIBase.Clear();
        ResetCarried();
        weaponState = WeaponState.Idle;
    }

    /// <summary>Forgets everything the last flight left: target, side, range, trail, facing.</summary>
    protected void ResetCarried()
    {
        attackTarget = null;
        IsLeft = false;
        IsFlight = false;
        DeadDis = 0;
        startPos = Vector3.Zero;
        trailRenderer?.Clear();
        lookAt?.ResetFacing();
    }

    public override void OnEnterMove()
    {
        base.OnEnterMove();
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.Emitting = true;
        }
        startPos = Node.Position;
        lookAt?.ResetFacing();
    }

    public override void OnDisabled()
    {
        base.OnDisabled();
        if (trailRenderer is not null) trailRenderer.Emitting = false;
    }

    public override void DoIdle() => Log.Error("Bullet DoIdle");

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        var p = Node.Position;
        if (recycleTimer >= Life || p.Y < GroundY) CutState(WeaponState.Dead);
        // DeadDis holds the shooter's range squared: the shot flies 1.5 × that range along x
        float flown = p.X - startPos.X;
        if (flown * flown >= DeadDis * RangeFactorSqr) CutState(WeaponState.Dead);
        HitHeroes();
        BallisticStep(dt);
    }

    /// <summary>Every live actor inside the circle takes the hit; the shot dies.</summary>
    protected virtual void HitHeroes()
    {
        int n = QueryHits(HeroMask);
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            QueryBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            actor.BeAttacked(attackForce, false, null, 0, false);
            CutState(WeaponState.Dead);
        }
    }

    protected virtual void BallisticStep(float dt)
    {
        float dx = flySpeed * dt * (IsLeft ? -1 : 1);
        float dy = verticalSpeed * dt + 0.5f * gravity * dt * dt;
        verticalSpeed += gravity * dt;
        Node.Position += new Vector3(dx, dy, 0);
    }

    /// <summary>The horizontal speed of the arc.</summary>
    public void SetXSpeed(float speed) => flySpeed = speed;
}

using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Effects;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The flying enemies' aimed shot: it flies straight at the point where its target stood when it was launched and
/// hits every live actor on the layer "Hero" inside its circle. It dies on a hit, after 2.5 s, below the ground, or
/// once it is 1.5 × the shooter's attack range from where it started.
/// <para><see cref="DeadDis"/> holds the square of that range, so the reach test compares the squared distance
/// flown with 1.5² × <see cref="DeadDis"/>.</para>
/// </summary>
public class MonsterDirBulletWeapon : WeaponBase
{
    public const float DefaultSpeed = 3.5f;
    public const float Life = 2.5f;
    public const float GroundY = -3.53f;
    /// <summary>The reach is 1.5 × the range: compared squared.</summary>
    public const float ReachFactorSqr = 1.5f * 1.5f;
    public const string AntiAirLog = "防空生效！！";

    private static int s_heroMask;
    private static int s_aiMask;
    protected static int HeroMask => s_heroMask != 0 ? s_heroMask : s_heroMask = Layers.Mask(LayerDefine.HERO_LAYER);
    protected static int AIMask => s_aiMask != 0 ? s_aiMask : s_aiMask = Layers.Mask(LayerDefine.AI_LAYER);

    public Trail? trailRenderer;
    public float repelDisValue { get; protected set; }
    public bool isPiercingShotBullet { get; protected set; }
    public readonly List<AIBase> attackedAIBase = new();
    /// <summary>Set by the shooter: the square of its attack range.</summary>
    public float DeadDis;
    public bool BulletIsContinuousFiring;
    /// <summary>The flight direction: from where the shot was aimed to where its target stood.</summary>
    public Vector3 dir;
    public Vector3 startPos;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        flySpeed = DefaultSpeed;
        weaponType = WeaponType.DirEnemyBullet;
        recycleTimer = 0;
        attackForce = weaponInfo.weaponModule?.GetNowAttackForce() ?? 0;
        repelDisValue = 0;
        attackedAIBase.Clear();
        attackTarget = null;
        IsLeft = false;
        IsFlight = false;
        DeadDis = 0;
        dir = Vector3.Zero;
        startPos = Vector3.Zero;
        trailRenderer?.Clear();
        weaponState = WeaponState.Idle;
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
    }

    public override void OnDisabled()
    {
        base.OnDisabled();
        if (trailRenderer is not null) trailRenderer.Emitting = false;
    }

    public override void DoIdle() => Log.Error("Bullet DoIdle");

    /// <summary>Stores the target and aims at where it stands now.</summary>
    public override void SetAttackTarget(Actor target)
    {
        attackTarget = target;
        if (target is null || target.IsRemoved) return;
        dir = target.Node.Position - Node.Position;
    }

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        var p = Node.Position;
        if (recycleTimer >= LifeTime || p.Y < BottomY) CutState(WeaponState.Dead);
        if ((p - startPos).LengthSquared() >= ReachFactorSqr * DeadDis) CutState(WeaponState.Dead);
        HitTargets();
        Node.Position = p + FlightStep(dt);
    }

    /// <summary>Seconds the shot flies at most.</summary>
    protected virtual float LifeTime => Life;

    /// <summary>Below this height the shot is spent.</summary>
    protected virtual float BottomY => GroundY;

    /// <summary>This frame's move: along <see cref="dir"/> (a shot aimed at its own start falls straight down).</summary>
    protected virtual Vector3 FlightStep(float dt)
    {
        float len = dir.Length();
        var unit = len > 1e-6f ? dir / len : new Vector3(0, -1, 0);
        return unit * (flySpeed * dt);
    }

    /// <summary>Every live hero inside the circle takes the hit (less its anti-air share for a flier's shot); the shot dies.</summary>
    protected virtual void HitTargets()
    {
        int n = QueryHits(HeroMask);
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            QueryBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            if (IsFlight && actor is AntiAirModule antiAir)
            {
                float reduce = antiAir.GetNowReduceHarm();
                if (reduce > 0 && reduce < 1)
                {
                    attackForce *= 1 - reduce;
                    Log.Info(AntiAirLog);
                }
            }
            if (actor is DebuffModule victim) victim.BeAttacked(attackForce);
            else actor.BeAttacked(attackForce, false, null, 0, false);
            CutState(WeaponState.Dead);
        }
    }
}

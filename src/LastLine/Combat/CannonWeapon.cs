using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Effects;

namespace LastLine.Combat;

/// <summary>
/// The shell of the cannon weapon, launched beside every tenth bullet: twice the bullet's force at half its speed.
/// It hits like a bullet, except that pierce level 1 stops after one enemy and a shell that does not pierce gives
/// flyers no extra hits. Every hit shows the plain hit flash; the trail is always on in flight.
/// </summary>
public class CannonWeapon : BulletWeapon
{
    public new const float Speed = 10f;
    public const float CannonPiercingLife = 5f;
    public new const float JitterMin = 0.25f;
    public new const float JitterMax = 0.45f;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        weaponType = WeaponType.Cannon;
        flySpeed = Speed;
        recycleTimer = 0;
        recycleMaxTimer = Life;
        attackTarget = null;
        attackForce = (weaponInfo.weaponModule?.GetNowAttackForce() ?? 0) * RandomUtils.RandomRange(0.9f, 1.05f) * 2f;
        repelDisValue = 0;
        throughShoot = 0;
        airShootAgain = 0;
        attackedAIBase.Clear();
        trailRenderer?.Clear();
        CutState(WeaponState.Idle);
    }

    public override void SetAttackTarget(Actor target, Vector3 targetMidPos)
    {
        attackTarget = target;
        var p = Node.Position;
        float j = RandomUtils.RandomRange(JitterMin, JitterMax);
        dir = new Vector3(targetMidPos.X - p.X, targetMidPos.Y + j - p.Y, targetMidPos.Z - p.Z);
    }

    public override void SetAttackDir(Vector3 targetMidPos, float angle)
    {
        attackTarget = null;
        dir = TurnedAim(Node.Position, targetMidPos, RandomUtils.RandomRange(JitterMin, JitterMax), angle);
    }

    public override void OnEnterMove()
    {
        Node.SetActive(true);
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.Emitting = true;
        }
        startPos = Node.Position;
    }

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        recycleMaxTimer = throughShoot > 0 ? CannonPiercingLife : Life;
        if (recycleTimer >= recycleMaxTimer) CutState(WeaponState.Dead);
        if ((Node.Position - startPos).LengthSquared() > DeadDis) CutState(WeaponState.Dead);
        if (!HitEnemies()) return;
        Fly(dt);
    }

    protected override int MaxPierced => 1;

    protected override void HitEnemy(AIBase ai, bool withAirHits) => base.HitEnemy(ai, withAirHits && throughShoot > 0);

    protected override void HitLook(AIBase ai) =>
        EffectSystem.instance.CreateEffects(EffectDefine.HIT, Node, EffectTime, false, false, Vector3.Zero, true);
}

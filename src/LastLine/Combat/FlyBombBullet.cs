using System.Numerics;

namespace LastLine.Combat;

/// <summary>
/// A raider's falling bomb: it drops straight down (whatever it was aimed at), hurts nobody itself, and where it
/// lands (below y −3.63, or after 6 s) it leaves a ground zone of <see cref="ZoneKind"/>, taken from
/// <see cref="WeaponManager"/> without a shooter and given the bomb's force.
/// </summary>
public abstract class FlyBombBullet : MonsterDirBulletWeapon
{
    public const float BombLife = 6f;
    public const float LandY = -3.63f;

    private WeaponInfo _zoneInfo;

    /// <summary>The ground zone the bomb leaves.</summary>
    protected abstract WeaponType ZoneKind { get; }

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        _zoneInfo = new WeaponInfo(ZoneKind, null);
    }

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        var p = Node.Position;
        if (recycleTimer >= BombLife || p.Y < LandY)
        {
            Land(p);
            CutState(WeaponState.Dead);
            return;
        }
        Node.Position = p + new Vector3(0, -flySpeed * dt, 0);
    }

    // The zone at the landing point, with the bomb's force; no zone when its kind cannot be built (logged there).
    private void Land(Vector3 at)
    {
        var zone = WeaponManager.instance.GetWeapon(_zoneInfo);
        if (zone is null) return;
        zone.Node.Position = at;
        zone.Node.LocalScale = Vector3.One;
        zone.attackForce = attackForce;
    }
}

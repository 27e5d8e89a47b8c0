namespace LastLine.Combat;

/// <summary>
/// The hero's drone's shot: fast, aimed at where its target enemy stood, and it hits every live actor on the layer
/// "AI" inside its circle. It dies on a hit, after 2.5 s, below y −2.8 or at 1.5 × the drone's range.
/// </summary>
public class DroneBullet : MonsterDirBulletWeapon
{
    public const float Speed = 10f;
    public const float DroneBottomY = -2.8f;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        weaponType = WeaponType.DroneBullet;
        flySpeed = Speed;
    }

    protected override float BottomY => DroneBottomY;

    protected override void HitTargets()
    {
        int n = QueryHits(AIMask);
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            QueryBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            actor.BeAttacked(attackForce, false, null, 0, false);
            CutState(WeaponState.Dead);
        }
    }
}

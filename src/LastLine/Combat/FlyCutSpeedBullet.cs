namespace LastLine.Combat;

/// <summary>The slowing raider's bomb: it lands as a slowing field.</summary>
public class FlyCutSpeedBullet : FlyBombBullet
{
    protected override WeaponType ZoneKind => WeaponType.SpeedCutWeapon;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        weaponType = WeaponType.FlyCutSpeedBullet;
    }
}

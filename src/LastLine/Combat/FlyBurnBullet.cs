namespace LastLine.Combat;

/// <summary>The burning raider's bomb: it lands as ground fire.</summary>
public class FlyBurnBullet : FlyBombBullet
{
    protected override WeaponType ZoneKind => WeaponType.FireWeapon;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        weaponType = WeaponType.FlyBurnBullet;
    }
}

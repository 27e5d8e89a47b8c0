namespace LastLine.Combat;

/// <summary>The burning zombie: the base's shot, with a fire bottle that sets the ground alight where it lands.</summary>
public class BottleZombie : AIBase
{
    public override void OnInit()
    {
        base.OnInit();
        _weaponInfo = new WeaponInfo(WeaponType.BottleWeapon, this);
    }
}

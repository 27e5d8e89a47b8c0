namespace LastLine.Combat;

/// <summary>A request for a projectile: its kind and the shooter whose force it reads (none for ground zones another projectile lays).</summary>
public struct WeaponInfo
{
    public WeaponType weaponType;
    public WeaponModule? weaponModule;

    public WeaponInfo(WeaponType weaponType, WeaponModule? weaponModule)
    {
        this.weaponType = weaponType;
        this.weaponModule = weaponModule;
    }
}

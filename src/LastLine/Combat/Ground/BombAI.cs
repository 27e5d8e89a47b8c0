namespace LastLine.Combat;

/// <summary>The fat bomb thrower: the base's shot, with a lobbed bomb.</summary>
public class BombAI : AIBase
{
    public override void OnInit()
    {
        base.OnInit();
        _weaponInfo = new WeaponInfo(WeaponType.BombWeapon, this);
    }
}

namespace LastLine.Combat;

/// <summary>The state of one projectile.</summary>
public enum WeaponState
{
    Null = 0,
    Idle = 1,
    Move = 2,
    Dead = 3,
    Wait = 4,
}

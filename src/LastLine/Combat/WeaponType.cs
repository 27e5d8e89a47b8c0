namespace LastLine.Combat;

/// <summary>A projectile kind; the value is also its "WeaponPath" row id and picks its pool.</summary>
public enum WeaponType
{
    NONE = 0,
    Bullet = 1,
    EnemyBullet = 2,
    DirEnemyBullet = 3,
    Missile = 4,
    FlyBossBullet = 5,
    DroneBullet = 6,
    Mine = 7,
    FireWeapon = 8,
    BottleWeapon = 9,
    EnemyMine = 10,
    Cannon = 11,
    FireLine = 12,
    Meteorolite = 13,
    BombWeapon = 14,
    FlyCutSpeedBullet = 15,
    FlyBurnBullet = 16,
    SpeedCutWeapon = 17,
    MeNormal = 18,
}

namespace LastLine.Combat;

/// <summary>The slowing raider: its drops land as slowing fields.</summary>
public class FlyCutSpeedAI : FlyDirAI
{
    protected override WeaponType ShotKind => WeaponType.FlyCutSpeedBullet;
}

namespace LastLine.Combat;

/// <summary>The burning raider: its drops land as ground fire.</summary>
public class FlyBurnDirAI : FlyDirAI
{
    protected override WeaponType ShotKind => WeaponType.FlyBurnBullet;
}

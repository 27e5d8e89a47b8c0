using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>The animated area strike of the summoning card: a meteor strike at three times the shooter's force, playing its "eff" clip once.</summary>
public class MeNormalWeapon : MeteoroliteWeapon
{
    public const string ClipName = "eff";

    public SkeletonAnimator? skeletonAnimation;

    protected override float ForceFactor => 3f;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        skeletonAnimation?.SetClip(0, ClipName, false);
    }

    public override void DoDead()
    {
        skeletonAnimation?.ClearTracks();
        base.DoDead();
    }
}

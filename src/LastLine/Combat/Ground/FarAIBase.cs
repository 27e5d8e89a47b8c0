namespace LastLine.Combat;

/// <summary>The plain far thrower: the base's arcing shot, no hurt flash.</summary>
public class FarAIBase : AIBase
{
    public override void OnInit()
    {
        base.OnInit();
        _myHurtFlashEffect = null; // the thrower never flashes when hit
        _weaponInfo = new WeaponInfo(WeaponType.EnemyBullet, this);
        headInfo.height = DefaultHeadHeight;
    }
}

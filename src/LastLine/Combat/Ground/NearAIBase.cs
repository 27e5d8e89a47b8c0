using LastLine.Core;
using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>
/// The melee zombies: no projectile, range 1.9; the "fire" of the swing plays the melee sound and hits the target
/// directly. They look up only the chest bone and never flash when hit.
/// </summary>
public class NearAIBase : AIBase
{
    public const float MeleeRange = 1.9f;

    public override void OnInit()
    {
        base.OnInit();
        _myHurtFlashEffect = null;
        _weaponInfo = new WeaponInfo(WeaponType.NONE, this);
        headInfo.height = DefaultHeadHeight;
    }

    public override void OnInitBone()
    {
        hipBone = skeletonAnimator?.FindBone(boneHipName);
        WeaponPointBone = null;
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = MeleeRange;
        nowAttackRangeSpr = MeleeRange * MeleeRange;
    }

    public override void HandleEvent(SkeletonEvent e)
    {
        if (e.Name != FireEventName) return;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.MELEE);
        AttackEvent();
    }

    /// <summary>The blow: the living target takes the enemy's force, without a push.</summary>
    public override void AttackEvent()
    {
        if (IsDead() || !HasTarget || targetActor!.IsDead()) return;
        targetActor.BeAttacked(nowAttackForce, false, null, 0, false);
    }
}

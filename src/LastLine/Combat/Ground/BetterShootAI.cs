/*
 * Turns the enemy's attack into a volley: OnInit picks the projectile kind, OnInitData fixes the
 * range, and AttackEvent draws each shot from WeaponManager, places it and sets it moving.
 */
namespace LastLine.Combat;

/// <summary>The elite thrower: three arcing shots per "fire", each a little farther and faster, from 6 away.</summary>
public class BetterShootAI : AIBase
{
    public const float Range = 6f;
    public const int ShotCount = 3;
    public const float ShotSpacing = 0.35f;
    public const float FirstShotSpeed = 1.6f;

    public override void OnInit()
    {
        base.OnInit();
        _weaponInfo = new WeaponInfo(WeaponType.EnemyBullet, this);
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = Range;
        // Kept in step with the range above: 6 pairs with 36.
        nowAttackRangeSpr = Range * Range;
    }

    public override void AttackEvent()
    {
        if (IsDead() || !HasTarget) return;
        var from = WeaponPointPosition();
        bool left = skeletonAnimator is { } view && view.ScaleX == -1;
        for (int i = 0; i < ShotCount; i++)
        {
            // Null or another weapon type ends the volley here; shots already launched stay in
            // flight.
            if (WeaponManager.instance.GetWeapon(_weaponInfo) is not MonsterBulletWeapon shot) return;
            shot.IsLeft = left;
            var p = from;
            p.X += (left ? -ShotSpacing : ShotSpacing) * i;
            shot.Node.Position = p;
            shot.DeadDis = nowAttackRange * nowAttackRange;
            shot.SetAttackTarget(targetActor!);
            shot.CutState(WeaponState.Move);
            // For i = 0, 1, 2 the speeds are 1.6, 2.6 and 3.6, from starts 0, 0.35 and 0.7 ahead
            // of the weapon point.
            shot.SetXSpeed(i + FirstShotSpeed);
        }
    }
}

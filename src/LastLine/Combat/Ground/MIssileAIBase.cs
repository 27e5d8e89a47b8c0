using LastLine.Core;
using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>
/// The bazooka zombies: each "fire" launches a volley of lobbed missiles (numbered 1, 2, 3 in firing order) that drop
/// onto the hero and beside him. They keep walking until the hero is within their range less one.
/// </summary>
public class MIssileAIBase : AIBase
{
    public const float MissileSpacing = 0.2f;

    public int missileBulletNum = 3;

    public override void OnInit()
    {
        base.OnInit();
        _myHurtFlashEffect = null; // missile kinds never flash when hit
        _weaponInfo = new WeaponInfo(WeaponType.Missile, this);
        headInfo.height = DefaultHeadHeight;
    }

    public override void HandleEvent(SkeletonEvent e)
    {
        if (e.Name != FireEventName) return;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.ENEMY_FIRE);
        AttackEvent();
    }

    public override void DoMove()
    {
        if (!HasTarget) return;
        if (_attackGap <= 0 && TargetDistanceSqr() <= nowAttackRangeSpr)
        {
            CutState(AIState.Attack);
            return;
        }
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        if (MathF.Abs(dx) > nowAttackRange - 1)
        {
            float sign = dx > 0 ? 1f : -1f;
            if (skeletonAnimator is { } view) view.FlipX = sign < 0;
            var p = Node.Position;
            p.X += sign * Runtime.Clock.DeltaTime * nowMoveSpeed;
            Node.Position = p;
        }
        else CutState(AIState.Idle);
    }

    public override void AttackEvent()
    {
        if (IsDead() || !HasTarget || missileBulletNum <= 0) return;
        var from = WeaponPointPosition();
        bool left = skeletonAnimator is { } view && view.ScaleX == -1;
        for (int i = 0; i < missileBulletNum; i++)
        {
            if (WeaponManager.instance.GetWeapon(_weaponInfo) is not MonsterMissile missile) return;
            var p = from;
            p.X += MissileSpacing * i;
            missile.Node.Position = p;
            missile.IsLeft = left;
            missile.DeadDis = nowAttackRange * nowAttackRange;
            missile.SetAttackTarget(targetActor!);
            missile.CutState(WeaponState.Move);
            missile.missileID = i + 1;
        }
    }
}

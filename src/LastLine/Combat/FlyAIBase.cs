using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;

namespace LastLine.Combat;

/// <summary>
/// A flying shooter: it hovers at a fixed height, walks the air along x with the enemies' idle, walk and attack
/// cycle, fires aimed shots from its own position (<see cref="bulletNum"/> per attack, 0.15 s apart), is never
/// pushed by a hit, and at death pays out like any enemy (without battle experience) and falls to the ground before
/// it leaves the field.
/// <para>Its follow-up shots, its fall and the removal after it are bound to its node: when the enemy leaves the
/// field (its pool takes it back, or the battle clears it) none of them acts any more.</para>
/// </summary>
public class FlyAIBase : AIBase
{
    public const float FlyHeight = 0.9f;
    public const float FlyHeadHeight = 2.8f;
    public const float FlyAttackRange = 5.68f;
    public const float FlyAttackRangeSqr = FlyAttackRange * FlyAttackRange;
    public const float FlyMoveFactor = 1.3f;
    public const float FollowUpShotGap = 0.15f;
    public const float RemoveAfterFall = 1f;

    /// <summary>Shots per attack (the template may raise it).</summary>
    public int bulletNum = 1;
    /// <summary>The fall in y at death.</summary>
    public float fallDistance = -4.2f;
    public float fallDuration = 1f;
    public float gravity = 9.81f;

    private Action? _followUpShot;
    private Action? _afterFall;
    private Action? _removeSelf;

    /// <summary>The projectile kind of this flier's shots.</summary>
    protected virtual WeaponType ShotKind => WeaponType.DirEnemyBullet;

    /// <summary>Seconds the fall takes: the free fall over <see cref="fallDistance"/> (0.9253 s with the defaults).</summary>
    public float FallTime => MathF.Sqrt(MathF.Abs(2 * fallDistance / gravity));

    /// <summary>The volley's follow-up shot, the fall and the removal after it, made with the object.</summary>
    public override void OnBuilt()
    {
        base.OnBuilt();
        _followUpShot ??= FollowUpShot;
        _afterFall ??= AfterFall;
        _removeSelf ??= LeaveField;
        _fall ??= Tweener.MoveAhead(Node);
    }

    /// <summary>The given y and z are ignored: fliers hover at <see cref="FlyHeight"/>.</summary>
    public override void OnInitPos(Vector3 pos) => Node.Position = new Vector3(pos.X, FlyHeight, 0);

    /// <summary>The enemy's initialisation without the hurt flash: a flier's hit only sounds.</summary>
    public override void OnInit()
    {
        base.OnInit();
        _myHurtFlashEffect = null;
        _weaponInfo = new WeaponInfo(ShotKind, this);
        headInfo.height = FlyHeadHeight;
    }

    /// <summary>The fliers' range and speed, then the gatling and tide changes of every enemy.</summary>
    public override void DynamicAdjust()
    {
        nowAttackRange = FlyAttackRange;
        nowAttackRangeSpr = FlyAttackRangeSqr;
        nowMoveSpeed = (aiData?.enemy_Move ?? 0) * FlyMoveFactor;
        base.DynamicAdjust();
    }

    /// <summary>The damage without any push (only the armour skill's push of every enemy moves a flier).</summary>
    public override void BeAttacked(float subHp, bool isCanRepel, Node? attackerTrans, float repelValue, bool isCrit)
    {
        subHp = HandleSubHpBefore(subHp, isCrit);
        SubHp(subHp);
        DamageTextUtils.SubHpText(Node, subHp, 100, isCrit, 0);
        HandleHit();
    }

    // ---- shooting -------------------------------------------------------------------------------

    /// <summary>One aimed shot now, and the rest of the volley 0.15 s apart.</summary>
    public override void AttackEvent()
    {
        if (IsDead() || IsDying || !HasTarget || targetActor!.IsDead()) return;
        LaunchShot();
        if (bulletNum <= 1) return;
        _followUpShot ??= FollowUpShot;
        for (int i = 1; i < bulletNum; i++) Runtime.Timers.Post(i * FollowUpShotGap, _followUpShot, owner: Node);
    }

    // A shot of the volley after the first: not once the flier is dying or its target's object is gone (a dead
    // target still draws it).
    private void FollowUpShot()
    {
        if (IsDead() || IsDying || !HasTarget) return;
        LaunchShot();
    }

    /// <summary>An aimed shot of <see cref="ShotKind"/> from the flier's own position at its target.</summary>
    protected void LaunchShot()
    {
        var weapon = WeaponManager.instance.GetWeapon(_weaponInfo);
        if (weapon is null) return;
        weapon.Node.Position = Node.Position;
        weapon.IsLeft = skeletonAnimator is { } view && view.ScaleX == -1;
        weapon.IsFlight = true;
        if (weapon is MonsterDirBulletWeapon aimed) aimed.DeadDis = nowAttackRangeSpr;
        weapon.SetAttackTarget(targetActor!);
        weapon.CutState(WeaponState.Move);
    }

    // ---- death ----------------------------------------------------------------------------------

    /// <summary>Pays out and counts the kill as every enemy does (without battle experience), then falls.</summary>
    public override void OnEnterDead()
    {
        PlayDeadSound();
        DeathDrop();
        debuffISM.Clear();
        PlayShoot(false);
        skeletonAnimator?.SetClip(0, dead, false);
        DamageTextUtils.HideHpText(Node);
        Fall();
        var pd = PlayerDataManager.instance.playerData;
        pd.curKillCount += 1;
        pd.levelKillCount -= 1;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        EventCenter.Broadcast<AIBase>(EventDefine.ON_AIBASE_DEAD, this);
        if (pd.isCameraShake && Runtime.Drawables.MainCamera?.Node is { } cam) ShakeCamera(cam);
        if (headInfoUI is not null)
        {
            HeadInfoUIManager.instance.RemoveHeadInfoUI(headInfoUI);
            headInfoUI = null;
        }
    }

    /// <summary>
    /// The fall: the collider goes off, the flier drops by <see cref="fallDistance"/> easing in, and 1 s after it
    /// lands the registry takes it off the field.
    /// </summary>
    public void Fall()
    {
        var box = GetComponent<BoxShape>();
        if (box is not null) box.Enabled = false;
        _afterFall ??= AfterFall;
        var to = Node.Position + new Vector3(0, fallDistance, 0);
        (_fall ??= Tweener.MoveAhead(Node)).Restart(to, FallTime).SetEase(Ease.InQuad).OnComplete(_afterFall);
    }

    private ValueTween<Vector3>? _fall;

    private void AfterFall()
    {
        _removeSelf ??= LeaveField;
        Runtime.Timers.Post(RemoveAfterFall, _removeSelf, owner: Node);
    }

    private void LeaveField() => AIManager.instance.RemoveAI(this);

    /// <summary>The death clip does not take a flier away: its fall does.</summary>
    public override void DoDead() { }
}

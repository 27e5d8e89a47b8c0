using LastLine.Core;
using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>
/// A raider: it flies at its target along x and, once above it (within 0.35 in x), drops a fireball every time its
/// attack gap runs out; it leaves the attack as soon as the target moves away.
/// </summary>
public class FlyDirAI : FlyAIBase
{
    public const float AttackDistanceX = 1f;
    public const float KeepAttackDistanceX = 0.35f;
    public const float FireClipSpeed = 5f;

    protected override WeaponType ShotKind => WeaponType.FlyBossBullet;

    public override void DoMove()
    {
        if (!HasTarget) return;
        float dx = targetActor!.Node.Position.X - Node.Position.X;
        float sign = dx > 0 ? 1f : -1f;
        if (skeletonAnimator is { } view) view.FlipX = sign < 0;
        var p = Node.Position;
        p.X += sign * Runtime.Clock.DeltaTime * nowMoveSpeed;
        Node.Position = p;
        if (MathF.Abs(Node.Position.X - targetActor.Node.Position.X) <= AttackDistanceX) CutState(AIState.Attack);
    }

    public override void DoAttack()
    {
        if (!HasTarget) return;
        if (MathF.Abs(Node.Position.X - targetActor!.Node.Position.X) > KeepAttackDistanceX)
        {
            PlayShoot(false);
            CutState(AIState.Move);
        }
        else if (_attackGap <= 0) PlayShoot(true);
    }

    /// <summary>On "fire" the rest of the shoot clip runs at 5× speed; then the sound and the drop.</summary>
    public override void HandleEvent(SkeletonEvent e)
    {
        if (e.Name != FireEventName) return;
        var clip = skeletonAnimator?.GetCurrent(0);
        if (clip is not null) clip.TimeScale = FireClipSpeed;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.ENEMY_FIRE);
        AttackEvent();
    }

    /// <summary>One shot, whatever <see cref="FlyAIBase.bulletNum"/> says.</summary>
    public override void AttackEvent()
    {
        if (IsDead() || IsDying || !HasTarget || targetActor!.IsDead()) return;
        LaunchShot();
    }
}

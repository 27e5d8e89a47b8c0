using LastLine.Core;
using LastLine.Engine.Animation;

namespace LastLine.Combat;

/// <summary>
/// The lobbed bomb: the arcing shot's flight without its range limit, lasting up to 7 s. It bursts on the hero
/// (hurting every live actor inside its circle) or on the ground.
/// </summary>
public class BombWeapon : MonsterBulletWeapon
{
    public const float StartVerticalSpeedBomb = 9.2f;
    public const float BombLife = 7f;
    public const float BombGroundY = -3.63f;
    public const float ExplodeTime = 1.5f;

    /// <summary>The look's animator; its bool "Left" turns the picture with the throw.</summary>
    public SpriteAnimator? animator;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        verticalSpeed = StartVerticalSpeedBomb;
        weaponType = weaponInfo.weaponType;
    }

    public override void SetAttackTarget(Actor target)
    {
        attackTarget = target;
        animator?.SetBool("Left", IsLeft);
    }

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        animator?.SetBool("Left", IsLeft);
        if (recycleTimer >= BombLife || Node.Position.Y < BombGroundY)
        {
            LifeEnd();
            return;
        }
        if (HitTest()) return;
        BallisticStep(dt);
    }

    /// <summary>The end of the flight without a hit: the bomb bursts where it is.</summary>
    protected virtual void LifeEnd()
    {
        Burst();
        CutState(WeaponState.Dead);
    }

    /// <summary>Hits every live actor inside the circle; true when one was hit (the bomb is spent).</summary>
    protected virtual bool HitTest()
    {
        bool hit = false;
        int n = QueryHits(HeroMask);
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            QueryBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            actor.BeAttacked(attackForce, false, null, 0, false);
            hit = true;
        }
        if (!hit) return false;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
        Burst();
        CutState(WeaponState.Dead);
        return true;
    }

    protected void Burst() =>
        EffectSystem.instance.CreateEffects(EffectDefine.EXPLODE, Node, ExplodeTime, false, false, default, true);
}

using LastLine.Core;

namespace LastLine.Combat;

/// <summary>
/// The fire bottle: flies like the bomb but passes through the hero unharmed; where it lands (or after 7 s) it
/// breaks and leaves a ground fire with its force.
/// </summary>
public class BottleWeapon : BombWeapon
{
    private static readonly WeaponInfo s_fire = new(WeaponType.FireWeapon, null);

    protected override bool HitTest() => false;

    protected override void LifeEnd()
    {
        if (WeaponManager.instance.GetWeapon(s_fire) is { } fire)
        {
            fire.Node.Position = Node.Position;
            fire.Node.LocalScale = System.Numerics.Vector3.One;
            fire.attackForce = attackForce;
        }
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
        CutState(WeaponState.Dead);
    }
}

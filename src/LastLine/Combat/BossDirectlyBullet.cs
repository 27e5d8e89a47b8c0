using LastLine.Core;

namespace LastLine.Combat;

/// <summary>
/// The flying boss's and the raider's aimed fireball: an aimed shot that bursts (sound and explosion) whenever it
/// dies, by a hit, its time, its reach, the ground or the bullet-clearing armour.
/// </summary>
public class BossDirectlyBullet : MonsterDirBulletWeapon
{
    public const float BurstTime = 1.5f;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        weaponType = WeaponType.FlyBossBullet;
    }

    public override void DoDead()
    {
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
        EffectSystem.instance.CreateEffects(EffectDefine.EXPLODE, Node, BurstTime, false, false, default, true);
        base.DoDead();
    }
}

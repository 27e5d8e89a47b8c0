using LastLine.Core;

namespace LastLine.Combat;

/// <summary>
/// A ground fire left by a fire bottle or a burning bomb from above: it burns 3.8 s and hurts the first live actor
/// on the layer "Hero" inside it that is not immune to traps, first after 0.1 s, then every 0.65 s.
/// </summary>
public class FireWeapon : WeaponBase
{
    public const float FirstBurn = 0.1f;
    public const float BurnGap = 0.65f;
    public const float Duration = 3.8f;

    protected float _checkGap;
    protected float _dur;

    private static int s_heroMask;
    protected static int HeroMask => s_heroMask != 0 ? s_heroMask : s_heroMask = Engine.Scenes.Layers.Mask(LayerDefine.HERO_LAYER);

    public float TimeLeft => _dur;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        weaponType = weaponInfo.weaponType;
        recycleTimer = 0;
        attackForce = 0; // the projectile that leaves the fire writes its force
        attackTarget = null;
        weaponState = WeaponState.Idle;
        _checkGap = FirstBurn;
        _dur = Duration;
        soundSystem.Play(SoundDefine.FIRE_BURN);
        Node.SetActive(true);
    }

    public override void DoIdle()
    {
        if (_dur <= 0)
        {
            CutState(WeaponState.Dead);
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        _dur -= dt;
        if (_checkGap > 0)
        {
            _checkGap -= dt;
            return;
        }
        _checkGap = BurnGap;
        int n = QueryHits(HeroMask);
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            if (actor is null || actor.IsDead() || actor is IGroundZoneTarget { immuneTrap: true }) continue;
            actor.BeAttacked(attackForce, false, Node, 0, false);
            break;
        }
        Array.Clear(QueryBuffer, 0, n);
    }
}

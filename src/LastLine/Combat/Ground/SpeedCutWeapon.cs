using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The slowing puddle left by an ice moth's drop: for 3.8 s it waits for the hero; the first one it finds is halved in
/// speed (unless immune to traps) and after that it checks no more, so it slows at most once.
/// </summary>
public class SpeedCutWeapon : FireWeapon
{
    public const float EffectTime = 1.5f;

    protected Actor? _hero;

    public Actor? FoundHero => _hero;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        weaponType = weaponInfo.weaponType;
        recycleTimer = 0;
        attackForce = 0;
        attackTarget = null;
        weaponState = WeaponState.Idle;
        _checkGap = FirstBurn;
        _dur = Duration;
        _hero = null;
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
        if (_hero is not null) return;
        _checkGap = BurnGap;
        int n = QueryHits(HeroMask);
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            if (actor is null) continue;
            _hero = actor;
            if (actor.IsDead()) continue;
            if (actor is IGroundZoneTarget zone && !zone.immuneTrap)
            {
                zone.ReduceMoveSpeed(actor.nowMoveSpeed * 0.5f);
                EffectSystem.instance.CreateEffects(EffectDefine.SPEEDCUT_EFF, actor.Node, EffectTime, false, true, default, true);
            }
            break;
        }
        Array.Clear(QueryBuffer, 0, n);
    }
}

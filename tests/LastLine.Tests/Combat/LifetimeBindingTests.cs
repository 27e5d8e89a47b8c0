/*
 * Covers effects in time that outlive a single frame: a push slide, a removal delay, a coin's
 * rise, a shot's flight and a pickup's payment. The pools hand the same object out again, so a
 * leftover timer would act on its next use. The lifetime tests start such an effect, return the
 * object in the middle of it, take one again and let more time pass than the old effect needed.
 * The pickup tests read the player's gold and the log to see that a coin pays once and that an
 * empty or unknown case changes nothing.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Combat;

/// <summary>The slide, the coin rise and the removal delay end with their enemy or pool item.</summary>
public class LifetimeBindingTests
{
    [Fact]
    public void A_push_slide_started_before_a_teardown_never_moves_the_respawned_enemy()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        // With its own actions stopped the enemy does not walk, so any change of position comes
        // from the slide.
        a.SetIsStopAction(true);
        a.BeAttacked(1, true, f.HeroNode, 10, false); // a 0.1 s slide to 7.5
        // No frame has run since the push, so the whole slide is still ahead when the enemies are
        // cleared. A slide that lived on would pull the new enemy from 3 towards 7.5.
        AIManager.instance.Clear();
        var b = f.Spawn(AIDefine.SHOOT, 3f);
        b.SetIsStopAction(true);
        f.StepSeconds(0.2);
        Assert.Equal(3f, b.Node.Position.X, 3);
    }

    [Fact]
    public void The_removal_delay_of_a_dead_enemy_does_not_take_back_its_next_life()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        a.BeSeckill();
        Assert.True(f.RunUntil(() => !AIManager.instance.aiBases.Contains(a), 300)); // the 0.2 s delay starts
        // while the old object waits out its delay, a spawn of the same id gets a fresh one
        var other = f.Spawn(AIDefine.SHOOT, 5f);
        Assert.NotSame(a, other);
        f.StepSeconds(0.25);
        Assert.False(a.Node.ActiveSelf);
        // After 0.25 s the 0.2 s delay is over and the first object is idle, so this spawn
        // receives it. The 0.5 s that follow would bring out a removal still pending from its
        // first life.
        var again = f.Spawn(AIDefine.SHOOT, 4f);
        Assert.Same(a, again);
        f.StepSeconds(0.5);
        Assert.True(again.Node.ActiveSelf);
        Assert.Contains(again, AIManager.instance.aiBases);
    }

    [Fact]
    public void A_coin_rise_ends_with_its_coin_effect()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        a.BeSeckill();
        // The newest effect of that name is taken, which is the coin of the enemy just killed.
        var coin = EffectSystem.instance.LiveEffects.Last(e => e.name == "DeadCoin");
        EffectSystem.instance.RemoveEffect(coin); // taken back in the middle of its rise
        var reused = EffectSystem.instance.CreateEffects(EffectDefine.DEAD_COIN, f.HeroNode, 5f, false, false, Vector3.Zero, true)!;
        Assert.Same(coin, reused);
        // The place is noted after the reuse, so a rise left over from the first use would show as
        // a difference half a second later.
        var at = reused.transform.Position;
        f.StepSeconds(0.5);
        Assert.Equal(at, reused.transform.Position);
    }

    [Fact]
    public void A_shot_returned_mid_flight_is_not_moved_or_killed_by_its_old_use()
    {
        using var f = new CombatField();
        var w = (MonsterBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.EnemyBullet, null))!;
        w.Node.Position = new Vector3(4, 0, 0);
        w.DeadDis = 10;
        w.CutState(WeaponState.Move);
        f.Step(3);
        WeaponManager.instance.Recycle();             // kind 2 flies on through a level pass ...
        WeaponManager.instance.RemoveWeapon(w);       // ... until taken back
        var again = (MonsterBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.EnemyBullet, null))!;
        Assert.Same(w, again);
        // The shot is deliberately not switched to Move this time. Any movement, death or
        // visibility in these frames would have to come from its earlier flight.
        f.Step(3);
        Assert.Equal(WeaponState.Idle, again.weaponState); // not launched: it stays where it is, hidden
        Assert.False(again.Node.ActiveSelf);
    }
}

/// <summary>
/// Pickups come from PropManager, which lists live ones in propBases and pools them by kind.
/// PropShowAnim sends a coin on its way, and its value reaches the player's gold either on arrival
/// or through NotifyPropClearance.
/// </summary>
public class PickupTests
{
    [Fact]
    public void A_level_pass_and_a_teardown_with_no_pickups_do_nothing()
    {
        using var f = new CombatField();
        // The log is compared with its length at this point, because setting up the field may
        // already have written to it.
        int logged = f.H.Logs.Entries.Count;
        PropManager.instance.NotifyPropClearance();
        PropManager.instance.Clear();
        f.Step();
        Assert.Equal(logged, f.H.Logs.Entries.Count);
    }

    [Fact]
    public void A_coin_flies_to_the_hero_and_pays_once_even_when_a_level_pass_applied_it()
    {
        using var f = new CombatField();
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        var info = new PropInfo { propType = PropType.CoinProp, propValue = 7, delayAdsorbentTimer = 0.2f };
        var coin = PropManager.instance.GetProp(info)!;
        coin.PropShowAnim(new Vector3(3, CombatField.Ground, 0));
        Assert.True(f.RunUntil(() => PropManager.instance.propBases.Count == 0, 300));
        Assert.Equal(gold + 7, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
        Assert.False(coin.Node.ActiveSelf);

        var second = PropManager.instance.GetProp(info)!;
        Assert.Same(coin, second); // pooled by kind
        second.PropShowAnim(new Vector3(4, CombatField.Ground, 0));
        PropManager.instance.NotifyPropClearance();
        // The clearance pays at once, before a frame has run: 7 for each coin makes 14. Gold is
        // read again when the list is empty, since a coin that also paid on arrival would bring it
        // to 21.
        Assert.Equal(gold + 14, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
        Assert.True(f.RunUntil(() => PropManager.instance.propBases.Count == 0, 300));
        Assert.Equal(gold + 14, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
    }

    [Fact]
    public void A_kind_without_a_template_logs_and_gives_nothing()
    {
        using var f = new CombatField();
        Assert.Null(PropManager.instance.GetProp(new PropInfo { propType = PropType.AddBloodProp }));
        Assert.Contains(f.H.Logs.Entries, e => e.Message.StartsWith(WeaponManager.MissingTemplateLog));
        Assert.Empty(PropManager.instance.propBases);
    }
}

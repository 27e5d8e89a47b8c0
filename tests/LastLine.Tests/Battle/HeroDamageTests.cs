/*
 * Checks how the hero takes damage and recovers from it, by calling BeAttacked directly and
 * reading hp, shield, flags, log and record afterwards. HeroField supplies a running battle, and
 * its StepSeconds moves the hero's timers on. Time matters between hits: a second hit in the same
 * frame costs no hp, so tests that need two damaging hits step a little between them. An unarmored
 * hero has 200 hp and defence 2, which is why a hit of 20 costs 18 unless a test sets the defence
 * itself. Hits of 100000 stand for certain death, and lead into the rescue, the revives, the
 * revive offer or the end of the battle.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Physics;

namespace LastLine.Tests.Battle;

/// <summary>Damage intake through shield, invincibility, dodge and defence; heals, slows, death and the revives.</summary>
public sealed class HeroDamageTests
{
    /// <summary>
    /// The floor of 1 applies when nothing positive is left: 5 - 10 is raised to 1, while 10.5 - 10
    /// stays 0.5 and is not rounded up.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 1f)]      // a hit that would do nothing costs 1
    [InlineData(10.5f, 10f, 0.5f)] // a positive result below 1 stays
    [InlineData(30f, 10f, 20f)]
    public void Defence_comes_off_each_hit(float hit, float defence, float lost)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // Replaces the defence of 2 that the build gives, so the table's numbers hold as written.
        hero.SetStatsForTests(defense: defence);
        float hp = hero.nowHp;
        hero.BeAttacked(hit, true, null, 3, true);
        Assert.Equal(hp - lost, hero.nowHp, 4);
    }

    /// <summary>
    /// The first hit makes the body kinematic so that the hero can slip out of a crowd. Losing hp
    /// and opening this window are separate matters: hits in later frames still cost hp while the
    /// window is open.
    /// </summary>
    [Fact]
    public void Two_hits_in_one_frame_cost_hp_once_and_the_body_passes_through_enemies_for_a_while()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        float hp = hero.nowHp;
        hero.BeAttacked(20, false, null, 0, false);
        hero.BeAttacked(20, false, null, 0, false);
        // The second hit of the frame is dropped: 200 - 18 = 182, not 164.
        Assert.Equal(hp - 20 + 2, hero.nowHp, 3);
        Assert.Equal(BodyKind.Kinematic, hero.rigidbody2D!.Kind);
        // A later frame lets the next hit count again, although the body is still passing through
        // enemies.
        f.StepSeconds(0.1);
        hero.BeAttacked(20, false, null, 0, false);
        Assert.Equal(hp - 2 * 18, hero.nowHp, 3);
        // This is 1.8 s after the first hit, by which time the window is over and the body
        // collides again.
        f.StepSeconds(1.7);
        Assert.Equal(BodyKind.Dynamic, hero.rigidbody2D.Kind);
        // a push by an enemy ends the window, and for 1.5 s a hit does not start a new one
        hero.BeAttacked(20, false, null, 0, false);
        hero.CancelCross();
        Assert.Equal(BodyKind.Dynamic, hero.rigidbody2D.Kind);
        // Long enough for the next hit to count as one of its own, and far within the 1.5 s in
        // which no new window may start.
        f.StepSeconds(0.1);
        hero.BeAttacked(20, false, null, 0, false);
        Assert.Equal(BodyKind.Dynamic, hero.rigidbody2D.Kind);
    }

    /// <summary>
    /// The shield absorbs what it can, and the remainder of the same hit goes on to hp. With 30 of
    /// shield, the hit of 20 leaves 10; the hit of 25 then uses up those 10 and takes 15 hp.
    /// </summary>
    [Fact]
    public void The_shield_takes_the_damage_first()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // Defence 0 keeps the sums plain, with no reduction mixed into what the shield absorbs.
        hero.SetStatsForTests(defense: 0, shield: 30);
        float hp = hero.nowHp;
        hero.BeAttacked(20, false, null, 0, false);
        Assert.Equal(10f, hero.nowShield, 3);
        Assert.Equal(hp, hero.nowHp);
        f.StepSeconds(0.1);
        hero.BeAttacked(25, false, null, 0, false);
        Assert.Equal(0f, hero.nowShield);
        // An emptied shield also loses its maximum, so nothing of it is left to show.
        Assert.Equal(0f, hero.nowMaxShield);
        Assert.Equal(hp - 15, hero.nowHp, 3);
    }

    /// <summary>
    /// The armor shield is looked at before invincibility, so a hit that would have done nothing
    /// still spends it. The next hit is then stopped by the invincibility itself.
    /// </summary>
    [Fact]
    public void The_armor_shield_is_used_up_by_a_hit_even_during_invincibility()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.SetArmorShield();
        hero.SetInvincible(3);
        float hp = hero.nowHp;
        hero.BeAttacked(50, false, null, 0, false);
        Assert.False(hero._skill_shield_ison);
        Assert.Contains(HeroBase.BlockedLog, f.H.Logs.ToString());
        hero.BeAttacked(50, false, null, 0, false);
        Assert.Equal(hp, hero.nowHp);
        // Waits out the 3 s of invincibility, so that the last hit finds neither protection and
        // costs hp.
        f.StepSeconds(3.1);
        Assert.False(hero.isInvincible);
        hero.BeAttacked(50, false, null, 0, false);
        Assert.True(hero.nowHp < hp);
    }

    /// <summary>
    /// Blocked hits can come in a stream, so a span writes one line for its first and stays silent
    /// for the rest. Blocked counts those lines over the whole test, so the expected numbers keep
    /// growing: 1, 2, 3.
    /// </summary>
    [Fact]
    public void An_invincible_span_logs_its_blocked_hits_once_and_the_next_span_again()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        int Blocked() => f.H.Logs.Entries.Count(e => e.Message.Contains(HeroBase.BlockedLog, StringComparison.Ordinal));
        float hp = hero.nowHp;

        // held on from outside, as a check scene does: a stream of hits, one line
        hero.isInvincible = true;
        for (int i = 0; i < 20; i++) { hero.BeAttacked(50, false, null, 0, false); f.StepSeconds(0.1); }
        Assert.Equal(hp, hero.nowHp);
        Assert.Equal(1, Blocked());

        // a timed span after a hit that landed: its first hit is written again
        hero.isInvincible = false;
        hero.BeAttacked(5, false, null, 0, false);
        hero.SetInvincible(2);
        // Five hits in one frame still add one line.
        for (int i = 0; i < 5; i++) hero.BeAttacked(50, false, null, 0, false);
        Assert.Equal(2, Blocked());

        // a span straight after another, with no hit between them, is a span of its own
        f.StepSeconds(2.1);
        hero.SetInvincible(2);
        hero.BeAttacked(50, false, null, 0, false);
        // No hit landed since the second span, so the third line shows that the start of a span
        // alone is enough to allow a new one.
        Assert.Equal(3, Blocked());
    }

    /// <summary>
    /// Invincibility can be switched on in several ways, and each must allow its own log line. An
    /// earlier span is used up first, so a start that failed to reset the logging would leave the
    /// count at 1.
    /// </summary>
    [Theory]
    [InlineData("offer revive")]
    [InlineData("rescue armor")]
    [InlineData("invincibility card")]
    [InlineData("held on from outside")] // the win, a check scene
    public void Every_start_of_invincibility_logs_its_first_blocked_hit_once(string start)
    {
        using var f = new HeroField();
        // The rescue needs its armor from the build on; the other starts work with a bare hero.
        var hero = f.MakeHero(start == "rescue armor" ? HeroField.Gear(armor: 20041) : null);
        int Blocked() => f.H.Logs.Entries.Count(e => e.Message.Contains(HeroBase.BlockedLog, StringComparison.Ordinal));

        // an earlier span that blocked a hit and ran out, with no hit landing after it
        hero.SetInvincible(1);
        hero.BeAttacked(50, false, null, 0, false);
        f.StepSeconds(1.1);
        Assert.False(hero.isInvincible);
        Assert.Equal(1, Blocked());

        switch (start)
        {
            case "offer revive":
                // The offer's revive is for a dead hero, so it has to be killed first.
                hero.BeAttacked(100000, false, null, 0, false);
                Assert.True(hero.IsDead());
                hero.AdRevive();
                break;
            case "rescue armor":
                hero.BeAttacked(100000, false, null, 0, false);
                // The lethal hit itself is turned into 1 hp and is not counted as blocked; the
                // invincibility begins with it.
                Assert.Equal(1f, hero.nowHp);
                break;
            case "invincibility card":
                hero.invincibleLevel = 1;
                // Setting the card's level does nothing at once. The hero's own update turns it
                // into invincibility, so it needs frames to run.
                f.Step(2);
                break;
            default:
                hero.isInvincible = true;
                break;
        }
        Assert.True(hero.isInvincible);
        float hp = hero.nowHp;
        for (int i = 0; i < 6; i++) { hero.BeAttacked(50, false, null, 0, false); f.StepSeconds(0.1); }
        Assert.Equal(hp, hero.nowHp);
        // One line from the earlier span and one from this one, although six hits were blocked.
        Assert.Equal(2, Blocked());
    }

    [Fact]
    public void A_sure_dodge_takes_no_damage()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // A chance of 1 takes the luck out of the test.
        hero.nowDodge = 1;
        float hp = hero.nowHp;
        for (int i = 0; i < 5; i++) hero.BeAttacked(50, false, null, 0, false);
        Assert.Equal(hp, hero.nowHp);
        Assert.Contains(HeroBase.DodgedLog, f.H.Logs.ToString());
    }

    /// <summary>
    /// A hit that costs hp sets off several things at once: the OnHit event, the card that freezes
    /// enemies and the push of armor 20033. The enemy stands 2 units from the hero, and the freeze
    /// is already there before a frame has passed.
    /// </summary>
    [Fact]
    public void The_hit_notice_and_the_static_card_fire_on_a_damaging_hit()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011, armor: 20033));
        var ai = f.Spawn(3001, 2f);
        hero.nowStaticTime = 1;
        int hits = 0;
        hero.OnHit += () => hits++;
        hero.BeAttacked(50, false, null, 0, false);
        Assert.Equal(1, hits);
        Assert.True(ai.isStopTime);
        // The push is a movement over time, so the enemy's position is read after a few frames.
        f.Step(7);
        // the push armor pushed the enemy away (over a short slide)
        Assert.True(ai.Node.Position.X > 2f);
    }

    [Fact]
    public void The_bullet_clearing_armor_destroys_enemy_shots_on_a_hit()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(armor: 20032));
        var shot = WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.EnemyBullet, null))!;
        shot.Node.Position = new Vector3(4, 0, 0);
        // The shot must be in flight, as a fired one is, before the hit clears it. Its death is
        // checked without a step, so the clearing happens within BeAttacked.
        shot.CutState(WeaponState.Move);
        hero.BeAttacked(50, false, null, 0, false);
        Assert.Equal(WeaponState.Dead, shot.weaponState);
    }

    /// <summary>
    /// Covers three sources: a plain heal, which stops at the maximum, the encounter's 30 % of the
    /// maximum, and the recovery that the hero gives itself when it hears of the next level.
    /// </summary>
    [Fact]
    public void Heals_show_the_whole_amount_and_stop_at_the_maximum()
    {
        using var f = new HeroField();
        // Jade goes into the setup because its recovery is read with the build.
        var hero = f.MakeHero(r => r.xianyuLevel = 2);
        hero.SetStatsForTests(hp: hero.nowMaxHp - 10);
        hero.AddHp(50);
        Assert.Equal(hero.nowMaxHp, hero.nowHp);
        Assert.True(hero.IsFullHp());
        hero.SetStatsForTests(hp: 100);
        hero.EncounterHeal();
        Assert.Equal(100 + hero.nowMaxHp * 0.3f, hero.nowHp, 3);
        hero.SetStatsForTests(hp: 100);
        EventCenter.Broadcast(EventDefine.NEXT_LEVEL);
        Assert.Equal(100 + 11, hero.nowHp, 3); // jade level 2 recovers 11
    }

    /// <summary>
    /// The second slow must neither deepen nor prolong the first. It comes after 0.6 s, and the
    /// first is over by 1.25 s as if nothing had happened in between.
    /// </summary>
    [Fact]
    public void A_slow_while_a_slow_runs_is_ignored_and_speed_cards_reach_the_restored_speed()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.ReduceMoveSpeed(1);
        f.StepSeconds(0.6);
        hero.ReduceMoveSpeed(0.5f);
        Assert.Equal(1f, hero.nowMoveSpeed);
        // The card adds a tenth of the normal speed, 0.23, and not of the slowed one. It counts at
        // once, 1 to 1.23, and again in the speed that returns, 2.3 to 2.53.
        hero.AddMoveSpeed(0.1f);
        Assert.Equal(1.23f, hero.nowMoveSpeed, 4);
        f.StepSeconds(0.65);
        Assert.False(hero.isReduceMsp);
        Assert.Equal(2.3f + 0.23f, hero.nowMoveSpeed, 4);
    }

    /// <summary>
    /// The rescue leaves 1 hp and a short invincibility, and marks the record so that a resumed run
    /// can't have it again.
    /// </summary>
    [Fact]
    public void The_rescue_armor_survives_the_first_lethal_hit_of_a_run_only()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(armor: 20041));
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.Equal(1f, hero.nowHp);
        Assert.False(hero.IsDead());
        Assert.True(hero.isInvincible);
        Assert.True(f.Record.isUseZhiming);
        // Without this wait the second lethal hit would be blocked by the invincibility that the
        // rescue gave.
        f.StepSeconds(3.1);
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.True(hero.IsDead());
    }

    [Fact]
    public void A_resumed_battle_that_used_the_rescue_gets_none()
    {
        using var f = new HeroField();
        // The used flag has to be in the record before the hero is built, since the build copies
        // it.
        var hero = f.MakeHero(r => { HeroField.Gear(armor: 20041)(r); r.isUseZhiming = true; });
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.True(hero.IsDead());
    }

    /// <summary>
    /// Three lethal hits in turn use up the armor's revive, then the card's, and then kill. Each
    /// revive leaves its own mark in the record, which is how the test tells which one was used.
    /// </summary>
    [Fact]
    public void With_the_revive_armor_and_the_revive_card_the_armor_revives_first_then_the_card_then_the_offer()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(armor: 20042));
        hero.HandleADExtraRevive();
        // The card holds back while the armor's revive is unused; once that is spent, the same
        // question gives true.
        Assert.False(hero.CanUseReviveSkill());
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.False(hero.IsDead());
        Assert.Equal(hero.nowMaxHp, hero.nowHp);
        Assert.True(f.Record.SkillReviveIsUse);
        Assert.True(hero.CanUseReviveSkill());
        // Puts the next lethal hit into a later frame, because a second one in the same frame
        // would cost no hp.
        f.StepSeconds(0.1);
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.False(hero.IsDead());
        Assert.True(f.Record.isReviveSkill);
        f.StepSeconds(0.1);
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.True(hero.IsDead());
        Assert.Equal(BodyAnimState.Dead, hero.skeletonController!.state);
        Assert.False(hero.isAttack);
        // the dead hero waits for the offer: the manager no longer drives it, and it stays in the scene
        f.StepSeconds(1.3);
        Assert.False(hero.IsRemoved);
        var front = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front);
        // The offer may show in two ways: as the top panel of the front layer, or as a log line
        // that names the panel. Either one proves that it was asked for.
        Assert.True(f.H.Logs.ToString().Contains(HeroBase.RevivePanelName) || front is [{ Node.Name: HeroBase.RevivePanelName }, ..]);
        // The 1.3 s waited are longer than the 1.25 s after which a death without an offer ends
        // the battle, so the end is really held back.
        Assert.Equal(0, f.GameOvers);
        // the offer's revive
        hero.AdRevive();
        Assert.False(hero.IsDead());
        Assert.True(hero.isInvincible);
        Assert.Equal(hero.nowMaxHp, hero.nowHp);
    }

    [Fact]
    public void Death_after_the_ad_revive_ends_the_battle_1_25_s_later_and_gives_the_bar_back()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // Set after the hero was made, and it still takes effect: the flag is read at the moment
        // of death.
        f.Record.adRevived = true;
        // The head bar is not there right after the build; some frames must run before the hero
        // has one to give back.
        f.Step(10);
        Assert.NotNull(hero.headInfoUI);
        // Puts something in the list, so that finding it empty afterwards shows that death cleared
        // it.
        SkillManager.instance.Data.Add(new LastLine.Data.SkillData { skill_ID = 9207 });
        hero.BeAttacked(100000, false, null, 0, false);
        Assert.Null(hero.headInfoUI);
        Assert.Empty(SkillManager.instance.Data);
        // The two steps enclose the delay: nothing yet at 1.2 s, and one call by 1.3 s.
        f.StepSeconds(1.2);
        Assert.Equal(0, f.GameOvers);
        f.StepSeconds(0.1);
        Assert.Equal(1, f.GameOvers);
        Assert.DoesNotContain(HeroBase.RevivePanelName, f.H.Logs.ToString());
    }

    /// <summary>
    /// Starts as many of the hero's timers as it can, tears the battle down while they run, and
    /// then lets their time pass. A timer that lived on would act on a removed hero or end the next
    /// battle.
    /// </summary>
    [Fact]
    public void A_battle_torn_down_before_the_hero_s_timers_run_out_hears_nothing_more_of_them()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        f.Record.adRevived = true;
        hero.ReduceMoveSpeed(1);
        hero.SetInvincible(1);
        hero.HandleGatling();
        // Dropped by hand so that the lethal hit lands; the timer started by SetInvincible is left
        // running.
        hero.isInvincible = false;
        hero.BeAttacked(100000, false, null, 0, false);
        int timers = f.Runtime.Timers.Count;
        // Makes sure that there was something to cancel, otherwise the checks below would prove
        // nothing.
        Assert.True(timers > 0);
        HeroManager.instance.Clear();
        f.Step();
        // Longer than the 1.25 s between death and the end of the battle, and than the slow and
        // the invincibility.
        f.StepSeconds(2);
        Assert.Equal(0, f.GameOvers);
        Assert.Null(hero.reloadedAction);
        // The slowed speed stays, which shows that the timer that would have restored it did not
        // fire.
        Assert.Equal(1f, hero.nowMoveSpeed);
        Assert.Null(HeroManager.instance.GetHeroBase());
        Assert.Equal(0, EventCenter.ListenerCount(EventDefine.ON_AIBASE_DEAD));
    }

    [Fact]
    public void Enemy_kills_may_heal_the_hero()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // A chance of 1 makes the heal certain, and 0.5 is a share of the maximum: 10 hp plus half
        // of 200 gives 110.
        hero.nowHealR = 1;
        hero.nowHeal = 0.5f;
        hero.SetStatsForTests(hp: 10);
        var ai = f.Spawn(3001, 3f);
        // Kills without a shot. The heal follows within the call, as hp is read without a step.
        ai.BeSeckill();
        Assert.Equal(10 + hero.nowMaxHp * 0.5f, hero.nowHp, 3);
    }
}

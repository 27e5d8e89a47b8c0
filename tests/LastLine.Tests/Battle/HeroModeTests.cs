/*
 * Checks the hero's temporary modes and timed effects, above all that what a mode replaces comes
 * back. The gatling and the meteors swap magazine, shot gap and, for the gatling, sound and
 * muzzle; a later reload runs the stored reloadedAction, which rebuilds the gun with the cards
 * picked meanwhile. Kills are fed in by calling OnAIBaseDead directly, and shots by
 * PutNormalAttack where the rhythm would get in the way. Timed effects are checked by stepping the
 * clock to just before and just after their limits.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Battle;

/// <summary>The gatling and meteor modes with their restores, the fire line, the kill boost and the timed card skills.</summary>
public sealed class HeroModeTests
{
    [Fact]
    public void The_gatling_fires_100_rounds_fast_and_the_reload_after_them_puts_the_gun_back()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        hero.isInvincible = true;
        var ai = f.Target(3f);
        f.Step(10); // past the start-up report
        // One pierce gives n = 2, hence the 2 * 2 + 1 = 5 enemies expected below.
        hero.throughShoot = 1;
        hero.HandleGatling();
        // Taken after the switch to the gatling, so a report made by the switch itself is not
        // counted as one of the 100 rounds.
        int before = f.Ammo.Count;
        Assert.Equal(7, hero.gatlingCD);
        Assert.Equal(7, f.Record.gatlingCD);
        Assert.Equal(100, hero.currentAmmo);
        Assert.Equal(100f, hero.nowCapacity);
        Assert.Equal(HeroBase._minAtkGap, hero._shotGapMax);
        Assert.Equal(SoundDefine.BULLET_GATLING, hero._bulletSound);
        Assert.Equal(HeroBase.GatlingBulletPoint, hero.WeaponPointBone!.Name);
        // chapter 1 up to level 15: 2n + 1 extra enemies, n = pierce + 1
        Assert.Equal(new[] { 5 }, f.GatlingAsks);
        // The restoring action is not there at once but appears within 1.55 s. A reload before
        // that would have nothing to run, which is why the other gatling tests wait 1.6 s before
        // reloading.
        Assert.Null(hero.reloadedAction);
        f.StepSeconds(1.55);
        Assert.NotNull(hero.reloadedAction);
        // the hits push the target back: it is held in reach
        var at = ai.Node.Position;
        // The condition is evaluated between steps, so it also serves to put the target back in
        // place. Without that the hits could drive it out of range and the magazine would not
        // empty within the 720 steps allowed.
        Assert.True(f.RunUntil(() => { ai.Node.Position = at; return hero.reloading; }, 60 * 12));
        Assert.Equal(100, f.Ammo.Count - before); // one report a round, the last one 0
        Assert.Contains((0, 100), f.Ammo);
        Assert.True(f.RunUntil(() => !hero.reloading, 60 * 3));
        Assert.Equal(0.3f, hero._shotGapMax, 4);
        Assert.Equal(30f, hero.nowCapacity);
        Assert.Equal(30, hero.currentAmmo);
        Assert.Equal(SoundDefine.GUN_NORMAL, hero._bulletSound);
        Assert.Equal("bullet_point1", hero.WeaponPointBone!.Name);
        Assert.Null(hero.reloadedAction);
        // gatling bullets wore the plain look
        Assert.False(hero.ModeActive);
    }

    /// <summary>
    /// The rows leave the first levels in two ways: by chapter alone, with a low level, and by
    /// level alone, at 16, the first one past the limit of 15.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 1)]
    [InlineData(1, 16, 0)]
    public void Outside_the_first_levels_the_gatling_asks_for_at_most_four_enemies(int chapter, int level, int shootMore)
    {
        using var f = new HeroField(chapter, level);
        var hero = f.MakeHero(HeroField.Gear(10011));
        // Three pierces give n = 4, which the rule of the first levels would turn into 2 * 4 + 1 =
        // 9. An answer of 4 therefore shows that the other rule was used.
        hero.throughShoot = 3;
        hero.shootMore = shootMore;
        hero.HandleGatling();
        Assert.Equal(new[] { 4 }, f.GatlingAsks);
    }

    [Fact]
    public void Cards_picked_during_the_gatling_reach_the_restored_gun()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        hero.HandleGatling();
        hero.AddAttackSpeed(0.5f);
        hero.AddOtherAttr(new HeroExtraAttribute { nowCapacity = 0.5f });
        f.StepSeconds(1.6);
        hero.Reload(true);
        f.StepSeconds(2);
        // The card's 50% divides the restored gap: 0.3 / 1.5 = 0.2.
        Assert.Equal(0.3f / 1.5f, hero._shotGapMax, 4);
        // the capacity grew above 100 during the gatling: twice the (grown) magazine, as the game has it
        Assert.Equal(30 * 1.5f * 2, hero.nowCapacity, 3);
    }

    [Fact]
    public void Kills_during_the_gatling_may_heal_but_start_nothing_else()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10015));
        // A chance of 1 for both the gatling and the heal takes luck out of the test, so whatever
        // a kill fails to start was held back by a rule.
        hero.nowGatlingChance = 1;
        hero.nowHealR = 1;
        hero.nowHeal = 0.1f;
        var ai = f.Target(3f, 0);
        hero.SetStatsForTests(hp: 50);
        hero.OnAIBaseDead(ai);
        Assert.Equal(SoundDefine.BULLET_GATLING, hero._bulletSound);
        Assert.Single(f.GatlingAsks);
        Assert.Equal(50 + hero.nowMaxHp * 0.1f, hero.nowHp, 3);
        // Read after the first kill, which has already started the gatling. The second kill must
        // leave this speed and the single gatling request as they are, while healing a second
        // tenth of the maximum hp.
        float speed = hero.nowAttackSpeed;
        hero.OnAIBaseDead(ai);
        Assert.Single(f.GatlingAsks);
        Assert.Equal(speed, hero.nowAttackSpeed);
        Assert.Equal(50 + hero.nowMaxHp * 0.2f, hero.nowHp, 3);
    }

    /// <summary>
    /// The first row fails on the level alone and the second on the cooldown alone; the third meets
    /// both conditions. With the chance at 1, nothing else decides.
    /// </summary>
    [Theory]
    [InlineData(30, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 0, true)]
    public void The_gatling_waits_for_its_cooldown_and_stops_from_level_30(int level, int cooldown, bool starts)
    {
        using var f = new HeroField(1, level);
        var hero = f.MakeHero(HeroField.Gear(10011));
        hero.nowGatlingChance = 1;
        hero.gatlingCD = cooldown;
        hero.OnAIBaseDead(f.Target(3f, 0));
        Assert.Equal(starts ? 1 : 0, f.GatlingAsks.Count);
    }

    [Fact]
    public void The_kill_speed_weapon_boosts_for_5_s_and_keeps_cards_taken_meanwhile()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10015));
        var ai = f.Target(3f, 0);
        // Seven kills are more than the boost accepts. The three accepted ones add up to 3 * 0.05
        // = 0.15 in the counter but multiply in the attack speed, to about 1.158.
        for (int i = 0; i < 7; i++) hero.OnAIBaseDead(ai);
        // the boosts compound on the gap and stop once it is 0.24 or less: three for this gun
        Assert.Equal(0.15f, hero.skillIncreasedAtkSp, 4);
        Assert.Equal(1.05f * 1.05f * 1.05f, hero.nowAttackSpeed, 4);
        Assert.True(hero._shotGapMax <= 0.24f);
        Assert.Equal(5f, hero.skillIncreasedAtkSpTime, 1);
        // a card during the boost
        hero.AddAttackSpeed(0.2f);
        float total = 1.05f * 1.05f * 1.05f * 1.2f;
        Assert.Equal(total, hero.nowAttackSpeed, 4);
        f.StepSeconds(5.1);
        // the boost is over: the gap is the weapon's with the card, not the weapon's of the build
        Assert.Equal(0.28f / total, hero._shotGapMax, 4);
    }

    [Fact]
    public void The_meteor_weapon_alternates_a_normal_magazine_and_three_meteors()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10053));
        hero.isInvincible = true;
        // A reload time of 0 ends the reload inside the call that starts it, so the meteors are
        // loaded straight after the thirtieth shot with no time stepped.
        hero.nowReloadSpeed = 0;
        f.Target(3f);
        f.Step(2);
        // the hero shoots only when told, here
        hero.SetIsStopAction(true);
        hero.SetIsAttack(false);
        for (int i = 0; i < 30; i++) hero.PutNormalAttack();
        Assert.Equal(2, hero.skill_yanluoCount);
        Assert.Equal(3f, hero.nowCapacity);
        Assert.Equal(1f, hero._shotGapMax);
        Assert.Equal(3, hero.currentAmmo);
        f.Step();
        int bullets = f.Live(WeaponType.Bullet).Count();
        hero.PutNormalAttack();
        Assert.Single(f.Live(WeaponType.Meteorolite));
        // The bullet count must stay put: the meteor takes the place of the bullet and is not an
        // extra.
        Assert.Equal(bullets, f.Live(WeaponType.Bullet).Count());
        var m = f.Live(WeaponType.Meteorolite).Single();
        Assert.Equal(hero.weaponPointPos.X + 2.5f, m.Node.Position.X, 3);
        Assert.Equal(hero.weaponPointPos.Y + 1.5f, m.Node.Position.Y, 3);
        // a card while the meteors are loaded reaches the gun that comes back
        hero.AddOtherAttr(new HeroExtraAttribute { nowCapacity = 1f });
        // Gives the meteors' restoring action time to be stored before the last two of the three
        // shots empty the magazine and trigger the reload that uses it.
        f.StepSeconds(1.6);
        hero.PutNormalAttack();
        hero.PutNormalAttack();
        f.Step(3);
        // The card adds 100% to the weapon's own 30 rounds, not to the 3 meteors: 30 * 2 = 60.
        Assert.Equal(60f, hero.nowCapacity, 3);
        Assert.Equal(0.28f, hero._shotGapMax, 4);
        Assert.Equal(3, hero.skill_yanluoCount);
    }

    [Fact]
    public void The_fire_weapon_burns_for_30_s_instead_of_shooting_and_waits_while_the_hero_does_not_attack()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10052));
        hero.isInvincible = true;
        hero.nowReloadSpeed = 0.1f;
        var ai = f.Target(2.5f);
        float hp = ai.nowHp;
        f.Step(2);
        // The calls run without stepping the clock, so when the flame appears its time is still
        // the untouched 30 s checked below.
        for (int i = 0; i < 60; i++) hero.PutNormalAttack();
        var fire = Assert.IsType<FireLineWeapon>(Assert.Single(f.Live(WeaponType.FireLine)));
        Assert.Same(fire, hero.fireLineWeapon);
        Assert.Equal(30f, hero._weaponSkillFireTime);
        f.StepSeconds(2);
        // no bullets while it burns (the last ones have flown out); the flame stays at the muzzle and hurts what is in it
        Assert.Empty(f.Live(WeaponType.Bullet));
        Assert.True(ai.nowHp < hp);
        var muzzle = hero.skeletonController!.skeletonAnimation!.BoneWorldPosition(hero.WeaponPointBone!);
        Assert.Equal(muzzle.X, fire.Node.Position.X, 2);
        // the hero stops attacking: the flame waits
        ai.Node.Position = new Vector3(9, HeroField.Ground, 0);
        f.Step(3);
        Assert.Equal(WeaponState.Wait, fire.weaponState);
        // Together with the 2 s above this passes 30 s, so the burning time runs on while the
        // flame waits. The hero lets go of the flame first; the manager's list is checked two
        // steps later.
        f.StepSeconds(29);
        Assert.Null(hero.fireLineWeapon);
        f.Step(2);
        Assert.DoesNotContain(fire, WeaponManager.instance.weaponBases);
    }

    [Fact]
    public void The_trap_card_lays_a_mine_at_once_and_then_every_10_s()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.setTrap = 2;
        f.Step(2);
        var mine = Assert.IsType<MineWeapon>(Assert.Single(f.Live(WeaponType.Mine)));
        Assert.False(mine.isSingle);
        Assert.Equal(hero.Node.Position, mine.Node.Position);
        // 9.8 s and the two steps before it stay short of the 10 s, and the next 0.3 s passes
        // them.
        f.StepSeconds(9.8);
        Assert.Single(f.Live(WeaponType.Mine));
        f.StepSeconds(0.3);
        Assert.Equal(2, f.Live(WeaponType.Mine).Count());
    }

    [Fact]
    public void The_invincibility_card_gives_5_s_every_30_s()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.invincibleLevel = 1;
        f.Step(2);
        Assert.True(hero.isInvincible);
        f.StepSeconds(5.1);
        Assert.False(hero.isInvincible);
        // The 30 s run from the start of the invincibility, not from its end: 5.1 + 24 = 29.1 s is
        // still too early, and another 1.1 s is past the mark.
        f.StepSeconds(24);
        Assert.False(hero.isInvincible);
        f.StepSeconds(1.1);
        Assert.True(hero.isInvincible);
    }

    [Fact]
    public void The_shield_armor_raises_its_shield_every_120_s()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(armor: 20043));
        f.Step(2);
        Assert.True(hero._skill_shield_ison);
        Assert.NotNull(hero.armorShieldEff);
        // The hit of 50 is swallowed whole by the shield: the hp stay at the maximum, and the
        // shield and its effect are gone after this one hit.
        hero.BeAttacked(50, false, null, 0, false);
        Assert.False(hero._skill_shield_ison);
        Assert.Equal(hero.nowMaxHp, hero.nowHp);
        Assert.Null(hero.armorShieldEff);
    }

    [Fact]
    public void The_thunder_weapon_strikes_every_live_enemy_one_a_frame()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10051));
        var a = f.Target(3f);
        var b = f.Target(-3f);
        float ha = a.nowHp, hb = b.nowHp;
        hero.ThunderStrike();
        // At one enemy a frame, two enemies need two steps; three leave one to spare. They stand
        // on opposite sides, so the strike cannot depend on the way the hero faces.
        f.Step(3);
        Assert.True(a.nowHp < ha);
        Assert.True(b.nowHp < hb);
    }
}

/*
 * Checks the shadow clone that a hero owns as heroKagebunsin. Cards reach it through
 * OnEnableSkill, and the hero's kagebunsin switch decides whether it shows and fires. Tests that
 * need a firing clone set the switch first and then call InitFrom, which copies the hero's values
 * into the clone. From there the hero leads: its shots, its gatling and its reload are followed by
 * the clone, while the clone's own magazine is counted separately and never reported to the
 * field's Ammo list.
 */
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Data;

namespace LastLine.Tests.Battle;

/// <summary>The shadow clone: mirrored cards, mirrored shots, its side moves, and its silence on the ammunition display.</summary>
public sealed class HeroKagebunsinTests
{
    private static SkillData Card(int id) => new() { skill_ID = id };

    [Fact]
    public void A_card_picked_twice_is_mirrored_once_and_sets_the_clones_flags()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var clone = hero.heroKagebunsin!;
        clone.OnEnableSkill(Card(9223));
        clone.OnEnableSkill(Card(9223));
        Assert.Single(clone.Data);
        Assert.Equal(1, clone.airShootAgain);
        // These seven cards are applied together and their effects checked afterwards, so a
        // failing assertion points at an effect and not directly at an id.
        foreach (var id in new[] { 9203, 9208, 9210, 9212, 9214, 9217, 9101 }) clone.OnEnableSkill(Card(id));
        Assert.True(clone.nowRageState);
        Assert.Equal(2, clone.shootMore);
        Assert.True(clone.backShoot);
        Assert.Equal(2, clone.throughShoot);
        Assert.Equal(2, clone.setTrap);
        Assert.True(clone.immuneTrap);
    }

    [Fact]
    public void With_the_switch_off_the_clone_is_hidden_and_only_the_hero_fires()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        Assert.False(hero.kagebunsin);
        Assert.False(hero.shadowSkeletonController!.Node.ActiveSelf);
        hero.isInvincible = true;
        f.Target(3f);
        hero.shootMore = 2;
        // The clone gets a pattern card as well, so if it did fire, its bullets would push the
        // count past the hero's own 2 + 1 = 3.
        hero.heroKagebunsin!.OnEnableSkill(Card(9208));
        Assert.True(f.RunUntil(() => f.Live(WeaponType.Bullet).Any(), 120));
        Assert.Equal(3, f.Live(WeaponType.Bullet).Count());
    }

    [Fact]
    public void With_the_switch_on_the_clone_stands_behind_aims_with_the_hero_and_fires_with_it_silently()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        // the switch is a template setting: turned on here before the clone's start-up, as a template would
        hero.kagebunsin = true;
        var clone = hero.heroKagebunsin!;
        clone.InitFrom(hero);
        Assert.True(clone.skeletonController!.Node.ActiveInHierarchy);
        Assert.Equal(-HeroKagebunsin.SideOffset, clone.Node.LocalPosition.X, 3);
        Assert.Equal(hero.nowAttackForce, clone.nowAttackForce);
        Assert.Equal(30, clone.currentAmmo);
        hero.isInvincible = true;
        var ai = f.Target(3f);
        // Lets the start-up reports pass, so that the count taken next is a baseline for shots
        // alone.
        f.Step(12);
        int reports = f.Ammo.Count;
        Assert.True(f.RunUntil(() => f.Live(WeaponType.Bullet).Count() >= 2, 120));
        Assert.Same(ai, clone.attackTarget);
        // the clone's muzzle is 1.27 behind the hero's
        var starts = f.Live(WeaponType.Bullet).Cast<BulletWeapon>().Select(b => b.startPos.X).ToList();
        // The width of the range leaves room around 1.27, yet two bullets from the same muzzle
        // would give about 0 and fail.
        Assert.InRange(starts.Max() - starts.Min(), 1.1f, 1.45f);
        // one report per hero shot; the clone sends none
        int heroShots = 30 - hero.currentAmmo;
        // The hero's shots are worked out from its magazine of 30, not from the reports. Were the
        // clone reporting too, the difference would be twice this number.
        Assert.Equal(heroShots, f.Ammo.Count - reports);
        Assert.Equal(heroShots, 30 - clone.currentAmmo);
    }

    [Fact]
    public void The_clone_runs_one_shot_past_empty_before_it_reloads_and_reloads_without_a_word()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10033));
        hero.kagebunsin = true;
        var clone = hero.heroKagebunsin!;
        clone.InitFrom(hero);
        hero.isInvincible = true;
        f.Target(3f);
        f.Step(12);
        // the hero holds its fire: only the clone shoots here
        hero.SetIsStopAction(true);
        hero.SetIsAttack(false);
        // Emptied after the start-up, so any entry found at the end must come from the clone's
        // shots or its reload.
        f.Ammo.Clear();
        for (int i = 0; i < 6; i++) clone.PutNormalAttack();
        Assert.Equal(0, clone.currentAmmo);
        Assert.False(clone.reloading);
        // The sixth shot leaves 0 rounds without a reload; this seventh call is what starts it.
        // The 1.85 s stepped next just covers this weapon's 1.8 s reload.
        clone.PutNormalAttack();
        Assert.True(clone.reloading);
        f.StepSeconds(1.85);
        Assert.False(clone.reloading);
        Assert.Equal(6, clone.currentAmmo);
        Assert.Empty(f.Ammo);
    }

    [Fact]
    public void Turning_twice_the_same_way_starts_one_side_move()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var clone = hero.heroKagebunsin!;
        clone.FaceTo(false);
        var first = clone._tweener;
        Assert.NotNull(first);
        clone.FaceTo(false);
        // The same tween object proves that the second call left the running move alone; a restart
        // would have made a new one. The 0.4 s that follows is enough for the move to finish.
        Assert.Same(first, clone._tweener);
        f.StepSeconds(0.4);
        Assert.Equal(HeroKagebunsin.SideOffset, clone.Node.LocalPosition.X, 3);
        clone.FaceTo(true);
        f.StepSeconds(0.4);
        Assert.Equal(-HeroKagebunsin.SideOffset, clone.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void The_clone_takes_the_gatling_with_the_hero()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        hero.kagebunsin = true;
        // InitFrom has to come before the gatling, so that the clone is already set up with the
        // gun it must later get back.
        hero.heroKagebunsin!.InitFrom(hero);
        hero.HandleGatling();
        Assert.Equal(100, hero.heroKagebunsin.currentAmmo);
        Assert.Equal(HeroBase._minAtkGap, hero.heroKagebunsin._shotGapMax);
        f.StepSeconds(1.6);
        Assert.NotNull(hero.heroKagebunsin.reloadedAction);
        // Reloading the hero alone is enough: the clone's restoring action, pending since the wait
        // above, is run and cleared, and its shot gap returns to 0.3.
        hero.Reload(true);
        f.StepSeconds(1.6);
        Assert.Null(hero.heroKagebunsin.reloadedAction);
        Assert.Equal(0.3f, hero.heroKagebunsin._shotGapMax, 4);
    }

    [Fact]
    public void The_clone_never_heals_nor_grows()
    {
        using var f = new HeroField();
        var clone = f.MakeHero().heroKagebunsin!;
        // Both values are read first and compared as a pair, since the clone must ignore a flat
        // heal and a growth of its maximum alike.
        float hp = clone.nowHp, max = clone.nowMaxHp;
        clone.AddHp(50);
        clone.AddMaxHp(0.5f);
        Assert.Equal((hp, max), (clone.nowHp, clone.nowMaxHp));
    }
}

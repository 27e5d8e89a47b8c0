/*
 * Checks how the hero finds a target, aims, fires and reloads, and what its bullets carry.
 * Stepping the field runs the scan that sets attackTarget and isAttack; PutNormalAttack then fires
 * at once, without waiting for the shot gap, so pattern tests can examine bullets before they fly.
 * The magazine is followed through the field's Ammo list, which holds pairs of rounds left and
 * capacity and begins with a start-up report. The fan angle and the rage factor are plain
 * calculations and are tested without a field.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Battle;

/// <summary>Scanning, aiming at the hip, the shot rhythm, the magazine and reload, the shot patterns.</summary>
public sealed class HeroShootingTests
{
    /// <summary>An invincible hero with the weapon, a frozen target 3 in front of it, and the first scans done.</summary>
    private static (HeroBase hero, AIBase target) Armed(HeroField f, int weapon = 10011)
    {
        var hero = f.MakeHero(HeroField.Gear(weapon));
        hero.isInvincible = true;
        var ai = f.Target(3f);
        f.Step(2);
        return (hero, ai);
    }

    /// <summary>The second-target weapon aimed at a target with another enemy just behind it.</summary>
    private static (HeroBase hero, AIBase main, AIBase second) WithSecondTarget(HeroField f)
    {
        var hero = f.MakeHero(HeroField.Gear(10033));
        hero.isInvincible = true;
        var main = f.Target(3f);
        // The second enemy stands 1.5 beyond the first: farther from the hero, so it is not the
        // main target, yet close enough to that target to qualify as the second.
        var second = f.Target(4.5f);
        f.Step(2);
        return (hero, main, second);
    }

    [Fact]
    public void The_nearest_enemy_in_the_box_is_taken_and_aimed_at_its_hip()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        hero.isInvincible = true;
        f.Target(3.5f);
        // Nearest means by distance, whichever side: 2 to the left beats 3.5 to the right, and the
        // hero has to turn for it.
        var near = f.Target(-2f);
        f.Target(6f); // outside the box
        f.Step(2);
        Assert.Same(near, hero.attackTarget);
        Assert.True(hero.isAttack);
        hero.AimTarget();
        var hip = near.GetTheHipBonePos();
        Assert.Equal(new Vector3(hip.X, hip.Y, 0), hero.targetMidPoint);
        Assert.True(hero.skeletonController!.facingLeft);
        // the aim bone sits at the hip in skeleton space (x mirrored by the flip), 0.35 lower
        var anim = hero.skeletonController.skeletonAnimation!;
        var local = anim.WorldToSkeleton(hip);
        Assert.Equal(local.X * anim.ScaleX, hero.bone!.X, 3);
        Assert.Equal(local.Y - 0.35f, hero.bone.Y, 3);
    }

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_earlier_collider_wins()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.isInvincible = true;
        // Both stand 2 away, so the order in which they were made is what decides.
        var first = f.Target(2f);
        f.Target(-2f);
        f.Step(2);
        Assert.Same(first, hero.attackTarget);
    }

    [Fact]
    public void An_attack_goes_on_up_to_6_65_away_but_starts_only_within_6_15()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.isInvincible = true;
        var ai = f.Target(3f);
        f.Step(2);
        Assert.True(hero.isAttack);
        // 6.4 lies between the two limits, 6.15 to start and 6.65 to stop. An attack under way
        // survives there, which keeps a target at the edge from switching the attack on and off.
        ai.Node.Position = new Vector3(6.4f, HeroField.Ground, 0);
        f.Step(3);
        Assert.True(hero.isAttack);
        Assert.Same(ai, hero.attackTarget);
        ai.Node.Position = new Vector3(6.8f, HeroField.Ground, 0);
        f.Step(2);
        Assert.False(hero.isAttack);
        // a target handed back at 6.4 is aimed at but not attacked
        hero.attackTarget = ai;
        ai.Node.Position = new Vector3(6.4f, HeroField.Ground, 0);
        // Called directly, without a step, so that the handed-back target meets the stricter
        // starting limit: 6.4 is more than 6.15.
        hero.DoIdle();
        Assert.False(hero.isAttack);
    }

    [Fact]
    public void Shots_follow_the_shot_gap_and_each_one_counts_down_the_magazine()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        hero.isInvincible = true;
        f.Target(3f);
        var times = new List<double>();
        int last = 0;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            // A longer list means that something was reported during this step, so the clock is
            // noted once per shot.
            if (f.Ammo.Count > last)
            {
                last = f.Ammo.Count;
                times.Add(f.H.Clock.Elapsed);
            }
        }
        // the start-up report, then one per shot
        Assert.Equal((30, 30), f.Ammo[0]);
        Assert.Equal(29, f.Ammo[1].left);
        Assert.True(times.Count >= 9, "shots: " + times.Count);
        // The first entry is the start-up report, so the first true interval between two shots is
        // from entry 1 to entry 2. Shots fall on whole steps, hence the slack around 0.3.
        for (int i = 2; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.3 - 0.02, 0.3 + 0.035);
        // One report is subtracted because the start-up one cost no round.
        Assert.Equal(30 - (f.Ammo.Count - 1), hero.currentAmmo);
        Assert.True(f.Live(WeaponType.Bullet).Any() || hero.currentAmmo < 30);
    }

    [Fact]
    public void An_empty_magazine_reports_zero_then_the_full_magazine_after_the_reload()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10033)); // 6 rounds, 1.8 s reload
        hero.isInvincible = true;
        f.Target(3f);
        Assert.True(f.RunUntil(() => f.Ammo.Contains((0, 6)), 900));
        Assert.True(hero.reloading);
        f.Step();
        Assert.False(hero.isAttack);
        // The count doubles as the index of the next report, so it serves both to show that
        // nothing arrives early and to read the entry that ends the reload.
        int at = f.Ammo.Count;
        // 1.65 s is still short of the 1.8 s reload; the 0.2 s after it goes past.
        f.StepSeconds(1.65);
        Assert.Equal(at, f.Ammo.Count);
        f.StepSeconds(0.2);
        Assert.Equal((6, 6), f.Ammo[at]);
        Assert.False(hero.reloading);
        Assert.Equal(6, hero.currentAmmo);
    }

    /// <summary>
    /// A negative time is replaced by 0.1 s, which still has to be waited out. Zero is kept as it
    /// is and finishes the reload within the call, filling the unarmed hero's magazine of 10.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.1f)]
    [InlineData(0f, 0f)]
    public void A_negative_reload_takes_a_tenth_and_a_zero_one_ends_at_once(float reload, float took)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.nowReloadSpeed = reload;
        hero.currentAmmo = 0;
        hero.Reload(true);
        Assert.Equal(took, hero.reloadTime);
        if (took == 0)
        {
            Assert.False(hero.reloading);
            Assert.Equal(10, hero.currentAmmo);
            return;
        }
        Assert.True(hero.reloading);
        f.StepSeconds(0.12);
        Assert.False(hero.reloading);
    }

    /// <summary>
    /// With an odd number of fan bullets the middle one keeps the target; with two there is no
    /// middle, so none is aimed at it. The back shot comes on top of the aimed bullet and has no
    /// target.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 1)]
    [InlineData(1, false, 2, 0)]
    [InlineData(2, false, 3, 1)]
    [InlineData(0, true, 2, 1)]
    public void The_pattern_cards_decide_how_many_bullets_a_shot_makes(int shootMore, bool backShoot, int bullets, int aimedAtTarget)
    {
        using var f = new HeroField();
        var (hero, ai) = Armed(f);
        hero.shootMore = shootMore;
        hero.backShoot = backShoot;
        hero.PutNormalAttack();
        var made = f.Live(WeaponType.Bullet).Cast<BulletWeapon>().ToList();
        Assert.Equal(bullets, made.Count);
        Assert.Equal(aimedAtTarget, made.Count(b => b.attackTarget == ai));
        if (backShoot)
        {
            var back = made.Single(b => b.attackTarget is null);
            // The back shot starts 0.66 above the hero's node instead of at the muzzle.
            Assert.Equal(hero.Node.Position + new Vector3(0, 0.66f, 0), back.startPos);
            Assert.True(back.dir.X < 0); // the hero faces right: the back shot flies left
        }
    }

    /// <summary>
    /// The jitter is added to the height before the turn. In the first row (4, 0) turned by 90
    /// degrees becomes (0, 4).
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 0f, 90f, 0f, 4f)]
    // (4, 1 + 0.5) turned by -4.5 degrees: (4 cos r - 1.5 sin r, 4 sin r + 1.5 cos r)
    [InlineData(4f, 1f, 0.5f, -4.5f, 4.105358f, 1.181540f)]
    public void The_fan_shots_are_turned_by_their_angle(float toX, float toY, float jitter, float angle, float x, float y)
    {
        var d = BulletWeapon.TurnedAim(Vector3.Zero, new Vector3(toX, toY, 0), jitter, angle);
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    /// <summary>
    /// Up to 20% of hp the factor is a flat 1.3. Above that the rows fit 1 + 0.3 * (percent - 20) /
    /// 80: 21 gives 1.00375, 60 gives 1.15 and 100 gives 1.3 again.
    /// </summary>
    [Theory]
    [InlineData(20f, 1.3f)]
    [InlineData(10f, 1.3f)]
    [InlineData(21f, 1.00375f)]
    [InlineData(100f, 1.3f)]
    [InlineData(60f, 1.15f)]
    public void Rage_scales_with_the_share_of_hp(float percent, float factor) =>
        Assert.Equal(factor, HeroBase.RageFactor(percent, 100), 4);

    [Fact]
    public void Bullets_carry_the_shooters_values()
    {
        using var f = new HeroField();
        var (hero, _) = Armed(f);
        hero.throughShoot = 2;
        hero.airShootAgain = 1;
        // One charge for two shots: the first bullet uses it up and the second must come out
        // ordinary.
        hero.seckillBullet = 1;
        hero.nowCritChance = 1;
        hero.PutNormalAttack();
        hero.PutNormalAttack();
        var made = f.Live(WeaponType.Bullet).Cast<BulletWeapon>().ToList();
        Assert.All(made, b => Assert.Equal(36f, b.DeadDis));
        Assert.All(made, b => Assert.Equal(2, b.throughShoot));
        Assert.All(made, b => Assert.True(b.isCrit));
        Assert.All(made, b => Assert.Equal(1f * 0.6f, b.repelDisValue, 4));
        Assert.Equal(new[] { true, false }, made.Select(b => b.isSeckill));
        // The force is rolled between 0.9 and 1.05 of the hero's, so a range is tested. These
        // bullets are critical and still inside it, so the critical bonus is not part of
        // attackForce.
        Assert.All(made, b => Assert.InRange(b.attackForce, hero.nowAttackForce * 0.9f, hero.nowAttackForce * 1.05f));
        Assert.All(made, b => Assert.Equal(WeaponState.Move, b.weaponState));
    }

    [Fact]
    public void At_full_hp_the_full_hp_attack_raises_the_bullets_force_and_rage_below_it()
    {
        using var f = new HeroField();
        var (hero, _) = Armed(f);
        hero.nowFullHpAtk = 1;
        hero.nowRageState = true;
        hero.PutNormalAttack();
        var full = (BulletWeapon)f.Live(WeaponType.Bullet).Last();
        // A full-hp bonus of 1 doubles the force, to between 1.8 and 2.1 times the hero's. Rage is
        // on but must not join in: with its 1.3 even the lowest roll would reach 2.34.
        Assert.InRange(full.attackForce, hero.nowAttackForce * 0.9f * 2, hero.nowAttackForce * 1.05f * 2);
        // At a tenth of the hp the bonus is gone and rage gives 1.3, so the force lies between
        // 1.17 and 1.365 times the hero's, clear of the doubled range.
        hero.SetStatsForTests(hp: hero.nowMaxHp * 0.1f);
        hero.PutNormalAttack();
        var rage = (BulletWeapon)f.Live(WeaponType.Bullet).Last();
        Assert.InRange(rage.attackForce, hero.nowAttackForce * 0.9f * 1.3f, hero.nowAttackForce * 1.05f * 1.3f);
    }

    [Fact]
    public void Every_tenth_bullet_of_the_cannon_weapon_adds_a_shell()
    {
        using var f = new HeroField();
        var (hero, _) = Armed(f, 10025);
        for (int i = 0; i < 9; i++) hero.PutNormalAttack();
        Assert.Empty(f.Live(WeaponType.Cannon));
        hero.PutNormalAttack();
        var shell = Assert.Single(f.Live(WeaponType.Cannon).Cast<CannonWeapon>());
        // The shell takes the hero's full repel value, whereas an ordinary bullet takes 0.6 of it.
        // The counter is back at 0, ready for the next ten.
        Assert.Equal(hero.nowRepel, shell.repelDisValue);
        Assert.Equal(0, hero.cannonNum);
    }

    [Fact]
    public void The_second_target_bullet_goes_to_an_enemy_near_the_target_and_does_not_pierce()
    {
        using var f = new HeroField();
        var (hero, main, second) = WithSecondTarget(f);
        Assert.Same(main, hero.attackTarget);
        // The hero does have pierce, so the zero on the extra bullet is a rule of that bullet and
        // not a value merely inherited.
        hero.throughShoot = 2;
        hero.PutNormalAttack();
        var made = f.Live(WeaponType.Bullet).Cast<BulletWeapon>().ToList();
        Assert.Equal(2, made.Count);
        Assert.Same(second, hero.attackTarget2);
        var extra = made.Single(b => b.attackTarget == second);
        Assert.Equal(0, extra.throughShoot);
        Assert.Equal(0, extra.airShootAgain);
        // a far enemy is no second target
        second.Node.Position = new Vector3(-3, HeroField.Ground, 0);
        f.Step();
        hero.PutNormalAttack();
        Assert.Null(hero.attackTarget2);
    }

    [Fact]
    public void A_pooled_bullet_reused_for_the_second_target_forgets_its_pierce()
    {
        using var f = new HeroField();
        var (hero, _, second) = WithSecondTarget(f);
        // a piercing bullet goes back to the pool...
        var b = (BulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.Bullet, hero))!;
        b.throughShoot = 2;
        b.airShootAgain = 3;
        WeaponManager.instance.RemoveWeapon(b);
        // ...and comes out again as the second-target bullet
        hero.throughShoot = 0;
        hero.PutNormalAttack();
        var extra = f.Live(WeaponType.Bullet).Cast<BulletWeapon>().Single(x => x.attackTarget == second);
        Assert.Equal(0, extra.throughShoot);
        Assert.Equal(0, extra.airShootAgain);
    }

    [Fact]
    public void An_unarmed_hero_has_its_view_and_shoots_from_the_default_muzzle()
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        Assert.Same(hero, hero.skeletonController!._herobase);
        Assert.NotNull(hero.skeletonController.skeletonAnimation!.Skeleton);
        Assert.NotNull(hero.WeaponPointBone);
        Assert.Equal(HeroBase.DefaultBulletPoint, hero.WeaponPointBone!.Name);
        hero.isInvincible = true;
        f.Target(3f);
        Assert.True(f.RunUntil(() => f.Live(WeaponType.Bullet).Any(), 300));
        var b = (BulletWeapon)f.Live(WeaponType.Bullet).First();
        var muzzle = hero.skeletonController.skeletonAnimation.BoneWorldPosition(hero.WeaponPointBone);
        Assert.InRange(b.startPos.Y, hero.Node.Position.Y + 0.5f, hero.Node.Position.Y + 2f);
        // The muzzle is read after the shot, when the pose may have moved on, so the start is
        // compared loosely.
        Assert.InRange(MathF.Abs(b.startPos.X - muzzle.X), 0, 0.8f);
    }
}

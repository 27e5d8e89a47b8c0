/*
 * Launches pooled weapons in a HeroField and judges them by the HP enemies lose, by the weapon's
 * state and by whether it is still listed in WeaponManager.weaponBases. Take draws a weapon whose
 * force comes from a fixed Force module, Fire turns that into a flying bullet, and Frozen supplies
 * targets that hold still. After the launch the clock is stepped to just before and just after an
 * expected moment, which pins down ranges, lifetimes and blast times. Weapons return to shared
 * pools, so several tests also check that one use ends before the next begins.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Effects;
using LastLine.Tests.Battle;

namespace LastLine.Tests.Combat;

/// <summary>What the hero's projectiles do once launched: flight, pierce, flyers, looks, the flame, mines and strikes.</summary>
public sealed class HeroProjectileTests
{
    /// <summary>
    /// A shooter with a constant force, so the expected damage can be worked out from the number
    /// passed to Take. Its skill force is 0 and adds nothing.
    /// </summary>
    private sealed class Force(float f) : WeaponModule
    {
        public float GetNowAttackForce() => f;
        public float GetNowSkillAttackForce() => 0;
    }

    private static T Take<T>(WeaponType type, float force = 100) where T : WeaponBase =>
        (T)WeaponManager.instance.GetWeapon(new WeaponInfo(type, new Force(force)))!;

    /// <summary>A bullet at x flying right along the ground line at hip height.</summary>
    private static BulletWeapon Fire(float x, int through = 0, WeaponType type = WeaponType.Bullet, int look = 10011)
    {
        var b = Take<BulletWeapon>(type);
        b.Node.Position = new Vector3(x, HeroField.Ground + 0.8f, 0);
        b.DeadDis = 100;
        b.throughShoot = through;
        b.dir = new Vector3(1, 0, 0);
        b.SetWeaponRenderer(look);
        // The switch to Move launches the bullet, so it comes after the place, range, pierce,
        // direction and look are set.
        b.CutState(WeaponState.Move);
        return b;
    }

    /// <summary>
    /// Stopped time keeps the enemy on its spot, and the default 100000 HP lets it take hits
    /// without dying, so a hit shows as lost HP and not as a missing enemy.
    /// </summary>
    private static AIBase Frozen(HeroField f, float x, float hp = 100000)
    {
        var ai = f.Make<AIBase>(x, hp: hp);
        ai.SetIsStopTime(true);
        return ai;
    }

    [Fact]
    public void A_plain_bullet_skips_a_dead_enemy_and_hits_the_next_one_then_dies()
    {
        using var f = new HeroField();
        // The enemies stand 0.2, 0.3 and 0.4 ahead of the bullet's start. The dead one is reached
        // first and must not use up the only hit of a bullet without pierce.
        var dead = Frozen(f, 2f);
        dead.BeSeckill();
        var live = Frozen(f, 2.1f);
        var behind = Frozen(f, 2.2f);
        float hp = live.nowHp, hp2 = behind.nowHp;
        var b = Fire(1.8f);
        f.Step(3);
        Assert.True(live.nowHp < hp);
        Assert.Equal(hp2, behind.nowHp);
        Assert.DoesNotContain(b, WeaponManager.instance.weaponBases);
    }

    /// <summary>
    /// At level 1 a bullet hits two enemies but a cannon shot one; at level 2 both hit four. Four
    /// is also the number of enemies placed, so those rows prove no upper limit.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Bullet, 1, 2)]
    [InlineData(WeaponType.Bullet, 2, 4)]
    [InlineData(WeaponType.Cannon, 1, 1)]
    [InlineData(WeaponType.Cannon, 2, 4)]
    public void Pierce_levels_decide_how_many_enemies_one_shot_hits(WeaponType type, int through, int hit)
    {
        using var f = new HeroField();
        var enemies = Enumerable.Range(0, 4).Select(i => Frozen(f, 2 + i * 0.8f)).ToList();
        var hp = enemies.Select(e => e.nowHp).ToList();
        var b = Fire(1.5f, through, type);
        // The range is raised from 100 to 10000 so that it cannot end the shot in this test. The
        // 1.2 s flight also stays below the bullet's life of about 1.5 s, which leaves the hits as
        // the one thing that could stop it.
        b.DeadDis = 10000;
        f.StepSeconds(1.2);
        Assert.Equal(hit, enemies.Where((e, i) => e.nowHp < hp[i]).Count());
        // a piercing shot flies on (up to its range) after its hits
        Assert.Contains(b, WeaponManager.instance.weaponBases);
        Assert.Equal(WeaponState.Move, b.weaponState);
    }

    [Fact]
    public void Only_the_first_enemy_a_piercing_bullet_hits_gets_the_extra_push()
    {
        using var f = new HeroField();
        var a = Frozen(f, 2f);
        var b2 = Frozen(f, 3f);
        var b = Fire(1.5f, through: 2);
        b.repelDisValue = 1;
        f.Step(3);
        // A push of 1 has become 1.2 after the hit on the enemy at 2, and reads 0 once the bullet
        // has had 0.3 s more to pass the one at 3.
        Assert.Equal(1.2f, b.repelDisValue, 4);
        f.StepSeconds(0.3);
        Assert.Equal(0f, b.repelDisValue);
        Assert.True(a.Node.Position.X > 2f);
        // The second enemy only stands in the line of fire; nothing is asserted about it.
        _ = b2;
    }

    /// <summary>
    /// A flyer takes one hit plus the extra ones: with 2 extra hits of 10 it loses 3 * 10 = 30, and
    /// with 0 it loses 10. A boss has that sum multiplied by Equipment.bossDmgR. A value of -1
    /// stands for a flyer that must be dead, where no damage is compared.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, 3)]
    [InlineData(2, true, false, -1)]   // instant kill
    [InlineData(2, true, true, 3)]     // a flying boss takes the hits instead
    [InlineData(0, false, false, 1)]
    public void A_flying_enemy_takes_the_extra_hits(int air, bool seckill, bool boss, int hits)
    {
        using var f = new HeroField();
        var fly = f.Make<TestFlyer>(2f, hp: 100000);
        fly.SetIsStopTime(true);
        fly.isBoss = boss;
        // The comparison below is exact to two decimals, so defence is taken out here and the
        // bullet's force is set to exactly 10 further down.
        fly.SetTestStats(defense: 0);
        var walker = Frozen(f, 2f);
        walker.SetTestStats(defense: 0);
        float hp = fly.nowHp;
        var b = Take<BulletWeapon>(WeaponType.Bullet, 10);
        b.attackForce = 10;
        b.airShootAgain = air;
        b.isSeckill = seckill;
        b.Node.Position = new Vector3(1.9f, HeroField.Ground + 0.8f, 0);
        b.throughShoot = 2;
        b.DeadDis = 100;
        b.dir = Vector3.UnitX;
        b.SetWeaponRenderer(0);
        b.CutState(WeaponState.Move);
        f.Step(2);
        if (hits < 0) Assert.True(fly.IsDead());
        else Assert.Equal(hp - hits * 10 * (boss ? Equipment.bossDmgR : 1), fly.nowHp, 2);
        // The walker shares the flyer's spot and the bullet can pierce, so it may be hit as well.
        // Its survival is only asked for when the shot does not kill instantly.
        if (!seckill) Assert.False(walker.IsDead());
    }

    [Fact]
    public void Thunder_bullets_stun_and_leave_no_trail_fire_bullets_show_the_fire_look()
    {
        using var f = new HeroField();
        var ai = Frozen(f, 2f);
        var boss = Frozen(f, -2f);
        boss.isBoss = true;
        var t = Fire(1.7f, look: BulletWeapon.ThunderWeaponId);
        Assert.False(t.trailRenderer!.Emitting);
        Assert.True(t.thunderBullet!.ActiveSelf);
        Assert.False(t.normalBullet!.ActiveSelf);
        f.Step(2);
        Assert.True(ai.isStopAction);
        // Fire only shoots to the right, so the bullet for the boss at -2 is set up by hand: it
        // starts at -1.7 and flies left. It has the same thunder look as the first, which makes
        // the boss flag the reason for the missing stun.
        var back = Take<BulletWeapon>(WeaponType.Bullet);
        back.Node.Position = new Vector3(-1.7f, HeroField.Ground + 0.8f, 0);
        back.DeadDis = 100;
        back.dir = -Vector3.UnitX;
        back.SetWeaponRenderer(BulletWeapon.ThunderWeaponId);
        back.CutState(WeaponState.Move);
        f.Step(2);
        Assert.False(boss.isStopAction);
        // The looks are read right after the launch with no frame in between, so they must be in
        // place as soon as SetWeaponRenderer has run.
        var fire = Fire(-4f, look: BulletWeapon.FireWeaponId);
        Assert.True(fire.fireBullet!.ActiveSelf);
        Assert.True(fire.trailRenderer!.Emitting);
        var plain = Fire(-4f, look: 0);
        Assert.True(plain.normalBullet!.ActiveSelf);
        Assert.False(plain.fireBullet!.ActiveSelf);
    }

    [Fact]
    public void A_bullet_dies_at_its_range_and_after_its_life()
    {
        using var f = new HeroField();
        var far = Fire(-30f);
        // The range is cut from 100 to 4 after the launch and still ends the flight, so it has to
        // be read while the bullet moves and not fixed at its start.
        far.DeadDis = 4;
        f.StepSeconds(0.15);
        Assert.DoesNotContain(far, WeaponManager.instance.weaponBases);
        var slow = Fire(-30f);
        // Without a direction the bullet covers no distance and its range cannot end it. It is
        // still live at 1.45 s and gone at 1.55 s, which leaves a life of about 1.5 s.
        slow.dir = Vector3.Zero;
        f.StepSeconds(1.45);
        Assert.Contains(slow, WeaponManager.instance.weaponBases);
        f.StepSeconds(0.1);
        Assert.DoesNotContain(slow, WeaponManager.instance.weaponBases);
    }

    [Fact]
    public void A_flame_held_waiting_still_burns_its_full_30_s_afterwards()
    {
        using var f = new HeroField();
        var ai = Frozen(f, 1.4f);
        var fire = Take<FireLineWeapon>(WeaponType.FireLine);
        fire.Node.Position = new Vector3(0, HeroField.Ground + 0.8f, 0);
        fire.CutState(WeaponState.Wait);
        float hp = ai.nowHp;
        // The wait is twice as long as the burn. If waiting used up burn time, the flame would be
        // gone by now and BurnLeft would not still read 30.
        f.StepSeconds(60);
        Assert.Equal(hp, ai.nowHp);
        Assert.Equal(30f, fire.BurnLeft);
        // Leaving Wait for Idle starts the burn. From here the checks fall at 0.15 s with no
        // damage, 0.25 s with the first damage, 29.75 s still burning and 30.25 s gone.
        fire.CutState(WeaponState.Idle);
        f.StepSeconds(0.15);
        Assert.Equal(hp, ai.nowHp); // the first tick comes 0.2 s after the start
        f.StepSeconds(0.1);
        Assert.True(ai.nowHp < hp);
        f.StepSeconds(29.5);
        Assert.Contains(fire, WeaponManager.instance.weaponBases);
        f.StepSeconds(0.5);
        Assert.DoesNotContain(fire, WeaponManager.instance.weaponBases);
    }

    [Fact]
    public void A_multi_mine_hits_everyone_inside_once_and_a_single_mine_the_first()
    {
        using var f = new HeroField();
        var three = Enumerable.Range(0, 3).Select(i => Frozen(f, 10 + i * 0.2f)).ToList();
        var hp = three.Select(e => e.nowHp).ToList();
        var multi = Take<MineWeapon>(WeaponType.Mine);
        // Type 2 damages everyone in reach, while type 1, used below, stops at one enemy. The
        // three targets lie within 0.2 of the mine at 10.2.
        multi.SetMineType(2);
        multi.Node.Position = new Vector3(10.2f, HeroField.Ground, 0);
        f.StepSeconds(0.2);
        // one roll of three times the force for the mine, minus each enemy's defence
        float lost = hp[0] - three[0].nowHp;
        // With a force of 100 the loss must lie between 270 and 315 before defence; the lower
        // bound also takes off the defence and 1 more as slack.
        Assert.InRange(lost, 300 * 0.9f - three[0].nowDefense - 1, 300 * 1.05f);
        Assert.All(three, (e, i) => Assert.Equal(lost, hp[i] - e.nowHp, 2));
        Assert.DoesNotContain(multi, WeaponManager.instance.weaponBases);

        // The second group stands about 20 units from the first, so the two mines cannot reach
        // each other's targets.
        var pair = new[] { Frozen(f, -10f), Frozen(f, -10.2f) };
        float p0 = pair[0].nowHp, p1 = pair[1].nowHp;
        var single = Take<MineWeapon>(WeaponType.Mine);
        single.SetMineType(1);
        single.Node.Position = new Vector3(-10.1f, HeroField.Ground, 0);
        f.StepSeconds(0.2);
        Assert.Equal(1, (pair[0].nowHp < p0 ? 1 : 0) + (pair[1].nowHp < p1 ? 1 : 0));
        Assert.True(pair[0].nowHp < p0); // the first in query order
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // not single: it still goes off once, in the check that found the hero
    public void An_enemy_mine_set_to_the_hero_layer_hurts_the_hero_but_spares_one_immune_to_traps(int mineType)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        var mine = Take<MineWeapon>(WeaponType.Mine, 50);
        mine.SetMineType(mineType);
        mine.SetLayerMask(LayerDefine.HERO_LAYER);
        // Immunity is on before the mine is put on the hero. After 0.3 s the mine must still be
        // live, so an immune hero does not use it up; once the immunity is dropped the same mine
        // goes off within 0.2 s.
        hero.immuneTrap = true;
        mine.Node.Position = hero.Node.Position;
        float hp = hero.nowHp;
        f.StepSeconds(0.3);
        Assert.Equal(hp, hero.nowHp);
        Assert.Contains(mine, WeaponManager.instance.weaponBases);
        hero.immuneTrap = false;
        f.StepSeconds(0.2);
        Assert.True(hero.nowHp < hp);
        Assert.DoesNotContain(mine, WeaponManager.instance.weaponBases);
    }

    [Fact]
    public void An_area_strike_blasts_once_at_a_quarter_second_and_lives_1_5_s_even_without_enemies()
    {
        using var f = new HeroField();
        var ai = Frozen(f, 5f);
        float hp = ai.nowHp;
        var m = Take<MeteoroliteWeapon>(WeaponType.Meteorolite);
        m.Node.Position = new Vector3(5f, HeroField.Ground + 1.5f, 0);
        f.StepSeconds(0.2);
        Assert.Equal(hp, ai.nowHp);
        f.StepSeconds(0.1);
        float lost = hp - ai.nowHp;
        // The strike deals five times the force of 100, so the loss is at most 525 and at least
        // 450 less defence and 1. It lands between 0.2 s and 0.3 s after the start.
        Assert.InRange(lost, 500 * 0.9f - ai.nowDefense - 1, 500 * 1.05f);
        f.StepSeconds(1);
        Assert.Equal(hp - lost, ai.nowHp, 2);
        // This strike is taken 1.3 s after the first and has its own clock: it is live at 1.4 s
        // and gone at 1.55 s. At -20 it is 25 units from the only enemy, so its life cannot depend
        // on hitting something.
        var empty = Take<MeNormalWeapon>(WeaponType.MeNormal);
        empty.Node.Position = new Vector3(-20, 0, 0);
        Assert.Equal(MeNormalWeapon.ClipName, empty.skeletonAnimation!.GetCurrent(0)!.Clip.Name);
        f.StepSeconds(1.4);
        Assert.Contains(empty, WeaponManager.instance.weaponBases);
        f.StepSeconds(0.15);
        Assert.DoesNotContain(empty, WeaponManager.instance.weaponBases);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_strike_recycled_or_cleared_before_its_blast_blasts_nothing(bool levelPass)
    {
        using var f = new HeroField();
        var ai = Frozen(f, 5f);
        float hp = ai.nowHp;
        var m = Take<MeteoroliteWeapon>(WeaponType.Meteorolite);
        m.Node.Position = new Vector3(5f, HeroField.Ground + 1.5f, 0);
        // A few frames let the strike begin while its blast is still to come, so the recycle or
        // clear below has a pending blast to cancel.
        f.Step(3);
        if (levelPass) WeaponManager.instance.Recycle();
        else WeaponManager.instance.Clear();
        // a new strike taken from the pool elsewhere, later: the old blast does not land on its first use's place
        var again = levelPass ? Take<MeteoroliteWeapon>(WeaponType.Meteorolite) : null;
        if (again is not null) again.Node.Position = new Vector3(-20, 0, 0);
        // Half a second is enough for the cancelled blast and for the new strike's own. The new
        // one goes off at -20, so any HP lost at 5 could only come from the old one.
        f.StepSeconds(0.5);
        Assert.Equal(hp, ai.nowHp);
    }
}

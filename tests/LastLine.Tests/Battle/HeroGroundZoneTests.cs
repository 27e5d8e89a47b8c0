/*
 * Checks what enemy hazards do to a hero living in a HeroField: burning ground, a slowing field, a
 * flier's shot and blocking enemies. Each test builds its own field, so nothing carries over
 * between rows, reads the hero's value, sets the hazard down relative to the hero's node, steps
 * the simulated clock and compares. Weapons are taken from the WeaponManager singleton after the
 * field is made, and they act only as the field is stepped.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;

namespace LastLine.Tests.Battle;

/// <summary>The real hero in the enemies' ground zones and under a flier's shot: the trap and anti-air cards count.</summary>
public class HeroGroundZoneTests
{
    /// <summary>
    /// Puts a fire 0.2 above the hero's node, so the hero is in it from the first step, with a set
    /// force of 40.
    /// </summary>
    private static FireWeapon FireAt(HeroBase hero)
    {
        var fire = (FireWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.FireWeapon, null))!;
        var at = hero.Node.Position;
        fire.Node.Position = new Vector3(at.X, at.Y + 0.2f, 0);
        fire.attackForce = 40;
        return fire;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // the trap-immunity card
    public void Fire_burns_the_hero_unless_it_is_immune_to_traps(bool immune, bool burnt)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.immuneTrap = immune;
        float hp = hero.nowHp;
        FireAt(hero);
        f.StepSeconds(0.5);
        Assert.Equal(burnt, hero.nowHp < hp);
    }

    /// <summary>
    /// The speed is read before the field is laid down, so the comparison is with the hero's own
    /// undisturbed speed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_slowing_field_slows_the_hero_unless_it_is_immune_to_traps(bool immune, bool slowed)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        hero.immuneTrap = immune;
        float speed = hero.nowMoveSpeed;
        var field = (SpeedCutWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.SpeedCutWeapon, null))!;
        var at = hero.Node.Position;
        field.Node.Position = new Vector3(at.X, at.Y + 0.2f, 0);
        f.StepSeconds(0.3);
        Assert.Equal(slowed, hero.nowMoveSpeed < speed);
    }

    [Fact]
    public void The_anti_air_card_takes_its_share_off_a_flier_s_shot()
    {
        // Returns the hp lost to one shot of force 100. A fresh field and hero per call keep the
        // two measurements independent, and a dodge of 0 stops a lucky evasion from reading as no
        // loss.
        float Loss(float reduceHarm)
        {
            using var f = new HeroField();
            var hero = f.MakeHero();
            hero.nowReduceHarm = reduceHarm;
            hero.nowDodge = 0;
            float hp = hero.nowHp;
            var shot = (MonsterDirBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.DirEnemyBullet, null))!;
            var at = hero.Node.Position;
            shot.Node.Position = new Vector3(at.X - 0.3f, at.Y + 0.8f, 0);
            shot.IsFlight = true;
            shot.attackForce = 100;
            shot.DeadDis = 100;
            shot.SetAttackTarget(hero);
            shot.CutState(WeaponState.Move);
            f.StepSeconds(1);
            return hp - hero.nowHp;
        }

        float full = Loss(0), reduced = Loss(0.5f);
        Assert.True(full > 0, "the shot never reached the hero");
        float defence = 100 - full; // the hero's defence comes off after the anti-air share
        // The order of the two deductions matters: if the full shot costs 90, the defence is 10,
        // and half the shot less the defence is 50 - 10 = 40. Halving after the defence would give
        // 45 and fail.
        Assert.Equal(100 * 0.5f - defence, reduced, 0.01f);
    }
}

/// <summary>The shield bearer and the drum hold the hero back: touching them ends its pass-through window.</summary>
public class HeroBlockerTests
{
    [Theory]
    [InlineData(AIDefine_Shield, true)]
    [InlineData(AIDefine_Drum, true)]
    [InlineData(AIDefine_Plain, false)]
    public void Touching_a_blocker_ends_the_hero_s_pass_through_window(int id, bool cut)
    {
        using var f = new HeroField();
        var hero = f.MakeHero();
        // Starting at 1.6 makes the zero below meaningful: two steps are far too short for the
        // timer to run out by itself, as the plain shooter's row confirms.
        hero.beAttackedCrossTimer = 1.6f;
        hero.touchShieldTimer = 0;
        var at = hero.Node.Position;
        var ai = f.Spawn(id, at.X + 0.2f);
        ai.SetIsStopTime(true); // it stays where it is
        f.Step(2);
        Assert.Equal(cut, hero.touchShieldTimer > 0);
        Assert.Equal(cut, hero.beAttackedCrossTimer == 0);
    }

    private const int AIDefine_Shield = 3007, AIDefine_Drum = 3003, AIDefine_Plain = 3002; // shield bearer, drum, plain shooter
}

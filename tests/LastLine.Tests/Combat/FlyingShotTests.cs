/*
 * Fires flying shots through the real WeaponManager and checks how far they go, whom they hurt and
 * what they leave behind. Launch takes a weapon from the manager, aims it and sets it moving. The
 * tests then step a fresh CombatField until something happens, and read the hero's recorded hits,
 * the enemy's hp or the live effects. ZoneProbe takes the place of a ground zone in the template
 * dictionary, so that the bomb test sees what the bomb passed on.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Tests.Combat;

/// <summary>Stands in for a ground zone: records how it was asked for.</summary>
public sealed class ZoneProbe : WeaponBase
{
    /// <summary>
    /// Keeps the module the zone was requested with; it stays null when the request carried none,
    /// which the bomb test expects.
    /// </summary>
    public WeaponModule? Shooter;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        // The bomb test finds the probe among the live weapons by this type, so it must be the
        // requested one.
        weaponType = weaponInfo.weaponType;
        Shooter = weaponInfo.weaponModule;
        weaponState = WeaponState.Idle;
    }
}

/// <summary>The aimed shots, the fireball, the drone's bullet and the raiders' falling bombs.</summary>
public class FlyingShotTests
{
    /// <summary>
    /// The normal force is whatever the test picks, while the skill force is -1, so damage taken
    /// from the wrong one of the two would stand out.
    /// </summary>
    private sealed class Shooter(float force) : WeaponModule
    {
        public float GetNowAttackForce() => force;
        public float GetNowSkillAttackForce() => -1;
    }

    /// <summary>
    /// Builds a shot in the order it needs: position, flight flag, squared range and direction are
    /// all in place before CutState starts the movement. The force goes in through the Shooter
    /// module, and DeadDis takes the square, so a range of 2 is stored as 4.
    /// </summary>
    private static MonsterDirBulletWeapon Launch(WeaponType kind, Vector3 from, Vector3 at, float force = 10, float range = 5.68f, bool flight = true)
    {
        var w = (MonsterDirBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(kind, new Shooter(force)))!;
        w.Node.Position = from;
        w.IsFlight = flight;
        w.DeadDis = range * range;
        w.dir = at - from;
        w.CutState(WeaponState.Move);
        return w;
    }

    [Fact]
    public void An_aimed_shot_reaches_one_and_a_half_times_its_shooters_range_not_the_square_of_it()
    {
        using var f = new CombatField();
        var start = new Vector3(0, 6, 0);
        var shot = Launch(WeaponType.DirEnemyBullet, start, start + new Vector3(-10, 0, 0), range: 2f);
        // Holds the last position seen while the shot was alive; the position after death is left
        // out of the measurement.
        Vector3 last = start;
        Assert.True(f.RunUntil(() => { if (shot.weaponState != WeaponState.Dead) last = shot.Node.Position; return shot.weaponState == WeaponState.Dead; }, 300));
        Assert.Equal(3f, Vector3.Distance(start, last), 1); // 1.5 × 2, where the squared range alone would let it fly 6
        // Shows that distance ended the flight and not the shot's lifetime, which would otherwise
        // also leave it Dead.
        Assert.True(shot.recycleTimer < MonsterDirBulletWeapon.Life);
    }

    /// <summary>
    /// With a force of 40, a reduction of 0.3 leaves 40 × 0.7 = 28. Values of 0, 1 and 1.5 lie
    /// outside the open interval and leave the full 40, as does any shot not flagged as flight.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, 0.7f)]
    [InlineData(1.0f, true, 1f)]
    [InlineData(1.5f, true, 1f)]
    [InlineData(0f, true, 1f)]
    [InlineData(0.3f, false, 1f)]   // not a flier's shot: no anti-air
    public void A_fliers_shot_loses_the_heros_anti_air_share_only_strictly_between_0_and_1(float reduce, bool flight, float share)
    {
        using var f = new CombatField();
        f.Hero.ReduceHarm = reduce;
        var hero = f.HeroNode.Position;
        Launch(WeaponType.DirEnemyBullet, hero + new Vector3(0, 3, 0), hero, force: 40, flight: flight);
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 0, 200));
        Assert.Equal(40 * share, Assert.Single(f.Hero.Hits), 3);
    }

    [Fact]
    public void The_fireball_bursts_whenever_it_dies_and_a_cleared_one_shows_both_warp_and_burst()
    {
        using var f = new CombatField();
        int Effects(string name) => EffectSystem.instance.LiveEffects.Count(e => e.name == name);
        var hero = f.HeroNode.Position;
        Launch(WeaponType.FlyBossBullet, hero + new Vector3(0, 2, 0), hero);
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count == 1, 200));
        f.Step(2);
        Assert.Equal(1, Effects("Explode"));

        // The second ball starts at x 20 and flies away from the hero, so only the clearing call
        // can end it.
        var far = Launch(WeaponType.FlyBossBullet, new Vector3(20, 5, 0), new Vector3(30, 5, 0));
        f.Step();
        WeaponManager.instance.RecycleEnemyBullet();
        f.Step(2);
        Assert.Equal(1, Effects("Warp"));
        // The count is two because the first ball's burst is still live beside that of the cleared
        // one.
        Assert.Equal(2, Effects("Explode"));
        Assert.Equal(0, WeaponManager.instance.LiveCount(WeaponType.FlyBossBullet));
    }

    [Fact]
    public void A_drone_bullet_hits_enemies_and_not_the_hero_and_ends_below_minus_2p8()
    {
        using var f = new CombatField();
        var enemy = f.Spawn(AIDefine.NORMAL, 3f);
        // Stopping the enemy's time keeps it at x 3, on the line the shot was aimed along.
        enemy.SetIsStopTime(true);
        float hp = enemy.nowHp;
        var hero = f.HeroNode.Position;
        // through the hero first, then into the enemy's chest
        var shot = Launch(WeaponType.DroneBullet, hero + new Vector3(0, 1.3f, 0), enemy.Node.Position + new Vector3(0, 1.3f, 0), force: 30, flight: false);
        Assert.Equal(DroneBullet.Speed, shot.flySpeed);
        Assert.True(f.RunUntil(() => enemy.nowHp < hp, 60));
        Assert.Equal(hp - 30, enemy.nowHp, 3);
        Assert.Empty(f.Hero.Hits);
        // Starts at -2.5 and heads straight down, far from hero and enemy, so that crossing the
        // -2.8 floor is what kills it within three steps.
        var low = Launch(WeaponType.DroneBullet, new Vector3(-20, -2.5f, 0), new Vector3(-20, -10, 0), flight: false);
        f.Step(3);
        Assert.Equal(WeaponState.Dead, low.weaponState);
    }

    [Theory]
    [InlineData(WeaponType.FlyBurnBullet, WeaponType.FireWeapon)]
    [InlineData(WeaponType.FlyCutSpeedBullet, WeaponType.SpeedCutWeapon)]
    public void A_raider_bomb_falls_straight_down_past_the_hero_and_asks_for_its_ground_zone_where_it_lands(WeaponType bomb, WeaponType zone)
    {
        using var f = new CombatField();
        var folder = Directory.CreateTempSubdirectory("lastline-zone-").FullName;
        File.WriteAllText(Path.Combine(folder, "ZoneProbe.json"), "{\"name\":\"ZoneProbe\",\"components\":[{\"type\":\"ZoneProbe\"}]}");
        var probe = new LastLine.Engine.Content.ContentManager(folder).Load<Template>("ZoneProbe");
        Assert.NotNull(probe);
        // Registering the probe's template under the zone's number makes the manager build a
        // ZoneProbe when the bomb asks for that zone. This has to happen before the launch.
        WeaponManager.instance.weaponTemplateDict ??= new();
        WeaponManager.instance.weaponTemplateDict[(int)zone] = probe;
        var start = new Vector3(0.2f, 0.9f, 0);
        // The aim is 5 to the left on purpose: the bomb must ignore it and keep its x of 0.2,
        // which takes it down past the hero.
        var shot = Launch(bomb, start, start + new Vector3(-5, 0, 0), force: 25);
        float expectedLanding = 0;
        Assert.True(f.RunUntil(() =>
        {
            if (shot.weaponState == WeaponState.Move) expectedLanding = shot.Node.Position.Y;
            return WeaponManager.instance.LiveCount(zone) == 1;
        }, 300), "no zone asked for:\n" + f.H.Logs);
        Assert.Empty(f.Hero.Hits); // the bomb itself hurts nobody
        var z = (ZoneProbe)WeaponManager.instance.weaponBases.First(w => w.weaponType == zone);
        // The zone is requested without a shooter module, so the 25 checked next must have been
        // handed over by the bomb itself.
        Assert.Null(z.Shooter);
        Assert.Equal(25, z.attackForce);
        Assert.Equal(0.2f, z.Node.Position.X, 4);   // straight down, whatever it was aimed at
        Assert.InRange(z.Node.Position.Y, -3.7f, -3.63f);
        Assert.Equal(Vector3.One, z.Node.LocalScale);
        // The drop from 0.9 to -3.63 is 4.53; at 3.5 per second that takes about 1.29 s, compared
        // here to one decimal.
        Assert.Equal((4.53f) / 3.5f, shot.recycleTimer, 1);
        Directory.Delete(folder, true);
    }
}

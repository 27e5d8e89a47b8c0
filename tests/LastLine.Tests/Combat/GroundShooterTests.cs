/*
 * Checks what ranged enemies launch and how those projectiles fly, land and hurt. Some tests let a
 * spawned enemy fire by itself and inspect the weapons on the step they appear; others take a
 * projectile or ground field straight from the WeaponManager and set it up by hand, so that one
 * rule can be seen alone. A bottle leaves a FireWeapon where it lands, and the fire's own timing
 * is then tested separately. The hand-made weapons carry no shooter module, so force, range and
 * target are set on them where the test depends on them.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;

namespace LastLine.Tests.Combat;

/// <summary>The ground shooters: what each launches per "fire", from where, how far it may fly, and where it lands.</summary>
public class GroundShooterTests
{
    /// <summary>
    /// DeadDis is the shooter's squared range: 17.64 for 4.2, 36 for 6, 25 for 5. The spawn at 3.5
    /// lies inside all three, so the enemies can fire without walking up first.
    /// </summary>
    [Theory]
    [InlineData(AIDefine.SHOOT, WeaponType.EnemyBullet, typeof(MonsterBulletWeapon), 1, 17.64f)]
    [InlineData(AIDefine.BETTER_SHOOT, WeaponType.EnemyBullet, typeof(MonsterBulletWeapon), 3, 36f)]
    [InlineData(AIDefine.THROW_BOMB, WeaponType.BombWeapon, typeof(BombWeapon), 1, 17.64f)]
    [InlineData(AIDefine.BURN, WeaponType.BottleWeapon, typeof(BottleWeapon), 1, 17.64f)]
    [InlineData(AIDefine.ROCKET, WeaponType.Missile, typeof(MonsterMissile), 1, 17.64f)]
    [InlineData(AIDefine.BETTER_ROCKET, WeaponType.Missile, typeof(MonsterMissile), 3, 17.64f)]
    [InlineData(3901, WeaponType.Missile, typeof(MonsterMissile), 3, 25f)]
    public void Each_shooter_launches_its_own_projectile_per_fire(int id, WeaponType type, Type cls, int perFire, float deadDis)
    {
        using var f = new CombatField(2, 3);
        var ai = f.Spawn(id, 3.5f);
        // Stops on the very step the first projectile exists, so the count below belongs to a
        // single fire event.
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count > 0, 600), "never shot:\n" + f.H.Logs);
        var shots = WeaponManager.instance.weaponBases.ToList();
        Assert.Equal(perFire, shots.Count);
        Assert.All(shots, s =>
        {
            Assert.IsType(cls, s);
            Assert.Equal(type, s.weaponType);
            Assert.Equal(WeaponState.Move, s.weaponState);
            Assert.True(s.IsLeft); // the hero is to the left
            Assert.Same(f.Hero, s.attackTarget);
            Assert.Equal(deadDis, ((MonsterBulletWeapon)s).DeadDis, 3);
            Assert.Equal(ai.nowAttackForce, s.attackForce, 3);
        });
    }

    [Fact]
    public void The_triple_shooter_spreads_its_shots_and_throws_each_faster()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.BETTER_SHOOT, 3.5f);
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count > 0, 600));
        var shots = WeaponManager.instance.weaponBases.Cast<MonsterBulletWeapon>().ToList();
        // Read on the step of the launch, while the hand bone is still where the shots left it.
        var hand = ai.skeletonAnimator!.BoneWorldPosition(ai.WeaponPointBone!);
        for (int i = 0; i < 3; i++)
        {
            // The speeds are 1.6, 2.6 and 3.6 and the starts lie 0, 0.35 and 0.7 to the left of
            // the hand, so the fastest shot also starts furthest forward.
            Assert.Equal(i + 1.6f, shots[i].flySpeed, 4);
            Assert.Equal(hand.X - 0.35f * i, shots[i].startPos.X, 2); // facing left: spread to the left
        }
    }

    /// <summary>
    /// The number given at launch decides where a missile comes down: 1 on the hero, 2 at 2.7 to
    /// his left, 3 at 2.7 to his right. The hero's place is read at the apex, so with him at -1 the
    /// columns are -1, -3.7 and 1.7.
    /// </summary>
    [Fact]
    public void A_missile_volley_is_numbered_in_firing_order_and_drops_on_and_beside_the_hero()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.BETTER_ROCKET, 3.5f);
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count > 0, 600));
        var missiles = WeaponManager.instance.weaponBases.Cast<MonsterMissile>().ToList();
        Assert.Equal(new[] { 1, 2, 3 }, missiles.Select(m => m.missileID));
        Assert.Equal(missiles[0].startPos.X + 0.4f, missiles[2].startPos.X, 3); // 0.2 apart along +x
        Assert.All(missiles, m => Assert.Equal(-1f, m.Node.LocalScale.Y)); // nose up while it climbs
        f.HeroNode.Position = new Vector3(-1f, CombatField.Ground, 0); // the hero steps aside before the apex
        Assert.True(f.RunUntil(() => missiles.All(m => m.isFallDown), 120));
        Assert.Equal(new[] { -1f, -3.7f, 1.7f }, missiles.Select(m => MathF.Round(m.fallDownPosX, 3)));
        // At the turn the missile is already in its column, and from there it only falls.
        Assert.All(missiles, m => Assert.Equal(m.fallDownPosX, m.Node.Position.X, 3));
        Assert.All(missiles, m => Assert.Equal(1f, m.Node.LocalScale.Y));
        var markers = EffectSystem.instance.LiveEffects.Where(e => e.effectInfo.id == EffectDefine.TARGET_MARKER).ToList();
        Assert.Equal(3, markers.Count);
        Assert.Contains(markers, e => MathF.Abs(e.transform.Position.X - 1.7f) < 1e-3f && MathF.Abs(e.transform.Position.Y - -3.83f) < 1e-3f);
        // falling straight: one lands on the hero, the two beside him burst on the ground
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count == 0, 300));
        // The side missiles land 2.7 away from the hero, so only the first may hurt him.
        Assert.Single(f.Hero.Hits);
        Assert.True(EffectSystem.instance.LiveEffects.Count(e => e.effectInfo.id == EffectDefine.EXPLODE) >= 3);
    }

    [Theory]
    [InlineData(7, 0f)]
    [InlineData(0, 0f)]
    public void A_missile_with_an_unknown_number_drops_at_x_0(int id, float x)
    {
        using var f = new CombatField();
        // The hero is kept away from 0, so that a drop at 0 cannot be mistaken for one aimed at
        // him.
        f.HeroNode.Position = new Vector3(2f, CombatField.Ground, 0);
        var m = (MonsterMissile)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.Missile, null))!;
        m.Node.Position = new Vector3(4, 0, 0);
        m.IsLeft = true;
        m.SetAttackTarget(f.Hero);
        m.CutState(WeaponState.Move);
        // Replaces the number after the launch but before the apex, where it is used to pick the
        // column.
        m.missileID = id;
        Assert.True(f.RunUntil(() => m.isFallDown, 120));
        Assert.Equal(x, m.fallDownPosX);
    }

    [Theory]
    [InlineData(4.2f)]
    [InlineData(6f)]
    public void An_arcing_shot_flies_one_and_a_half_times_its_shooters_range(float range)
    {
        using var f = new CombatField();
        var w = (MonsterBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.EnemyBullet, null))!;
        w.gravity = 0;                 // a flat flight high above the hero, so only the range can end it
        w.verticalSpeed = 0;
        w.Node.Position = new Vector3(-2, 3, 0);
        w.DeadDis = range * range;
        w.SetXSpeed(8f);
        w.CutState(WeaponState.Move);
        float lastX = w.Node.Position.X;
        Assert.True(f.RunUntil(() => { if (w.weaponState != WeaponState.Dead) lastX = w.Node.Position.X; return w.weaponState == WeaponState.Dead; }, 300));
        float flown = lastX - -2f;
        // At 8 per second a step covers 8/60, about 0.13, and the shot can pass its limit by up to
        // that much. For a range of 4.2 the result must lie between about 6.29 and 6.44.
        Assert.InRange(flown, 1.5f * range - 0.01f, 1.5f * range + 8f / 60f + 0.01f);
        w.gravity = MonsterBulletWeapon.DefaultGravity;
    }

    [Fact]
    public void A_bomb_bursts_on_the_hero_and_on_the_ground_but_a_bottle_passes_him_and_sets_fire_where_it_lands()
    {
        using var f = new CombatField();
        // Released just above the hero and slightly to the side, so the fall brings it onto him
        // within a few steps.
        var bomb = Throw<BombWeapon>(WeaponType.BombWeapon, new Vector3(0.3f, -2.9f, 0), force: 7);
        Assert.True(f.RunUntil(() => bomb.weaponState != WeaponState.Move, 60));
        Assert.Equal(new[] { 7f }, f.Hero.Hits);
        Assert.Contains(EffectSystem.instance.LiveEffects, e => e.effectInfo.id == EffectDefine.EXPLODE);

        var bottle = Throw<BottleWeapon>(WeaponType.BottleWeapon, new Vector3(0.3f, -2.9f, 0), force: 5);
        Assert.True(f.RunUntil(() => bottle.weaponState != WeaponState.Move, 120));
        Assert.Equal(new[] { 7f }, f.Hero.Hits); // the bottle itself hurt nobody
        // Exactly one fire must exist, which also shows that the bomb before it left none.
        var fire = Assert.Single(WeaponManager.instance.weaponBases.OfType<FireWeapon>());
        Assert.Equal(WeaponType.FireWeapon, fire.weaponType);
        // The fire takes over the bottle's force, since the bottle spends none of it on the hero.
        Assert.Equal(5f, fire.attackForce);
        Assert.InRange(fire.Node.Position.Y, -3.8f, -3.6f);
    }

    /// <summary>
    /// Gives the projectile its force directly, because the request has no shooter to ask. It has
    /// no target either, so a hit on the hero comes from touching him and not from having aimed at
    /// him.
    /// </summary>
    private static T Throw<T>(WeaponType type, Vector3 at, float force) where T : MonsterBulletWeapon
    {
        var w = (T)WeaponManager.instance.GetWeapon(new WeaponInfo(type, null))!;
        w.Node.Position = at;
        w.IsLeft = true;
        w.attackForce = force;
        w.SetAttackTarget(null!);
        w.CutState(WeaponState.Move);
        return w;
    }

    [Fact]
    public void Standing_in_fire_costs_a_hit_at_0_1_s_and_one_every_0_65_s_for_3_8_s()
    {
        using var f = new CombatField();
        var fire = (FireWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.FireWeapon, null))!;
        fire.Node.Position = new Vector3(0, -3.63f, 0);
        fire.attackForce = 4;
        var times = new List<double>();
        double t = 0;
        // Runs until the fire leaves the field; the 5 s limit only stops a fire that never ends.
        while (WeaponManager.instance.weaponBases.Contains(fire) && t < 5)
        {
            int before = f.Hero.Hits.Count;
            f.Step();
            // Adds the clock's own step, so the recorded times follow the game's time and not a
            // count of frames.
            t += f.Runtime.Clock.DeltaTime;
            if (f.Hero.Hits.Count > before) times.Add(t);
        }
        Assert.InRange(t, 3.75, 3.9);
        // The next hit would fall at 4.0, after the fire has gone out at 3.8.
        Assert.Equal(6, times.Count); // 0.1, 0.75, 1.4, 2.05, 2.7, 3.35
        Assert.InRange(times[0], 0.09, 0.14);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.63, 0.68);
        Assert.All(f.Hero.Hits, h => Assert.Equal(4f, h));
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]   // immune to traps
    [InlineData(false, true, 0)]   // dead
    public void A_fire_spares_a_hero_immune_to_traps_or_dead(bool immune, bool dead, int hits)
    {
        using var f = new CombatField();
        f.Hero.ImmuneTrap = immune;
        f.Hero.Dead = dead;
        var fire = (FireWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.FireWeapon, null))!;
        fire.Node.Position = new Vector3(0, -3.63f, 0);
        // Covers the first hit at 0.1 s but not the second at 0.75 s, so a hero who can be hurt
        // has exactly one.
        f.StepSeconds(0.3);
        Assert.Equal(hits, f.Hero.Hits.Count);
    }

    /// <summary>
    /// The field has one chance, spent on the first hero it finds even if he is immune then.
    /// Lifting the immunity afterwards must not bring the slowing back.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_slowing_field_slows_the_first_hero_it_finds_once_and_never_again(bool immuneFirst, int slows)
    {
        using var f = new CombatField();
        // With a speed of 4 the slowing is recorded as 2.
        f.Hero.SetMoveSpeed(4f);
        f.Hero.ImmuneTrap = immuneFirst;
        var field = (SpeedCutWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.SpeedCutWeapon, null))!;
        field.Node.Position = new Vector3(0, -3.63f, 0);
        f.StepSeconds(0.3);
        Assert.Same(f.Hero, field.FoundHero);
        f.Hero.ImmuneTrap = false;
        f.StepSeconds(3);
        // For the immune row the repeat count is 0, so the expected list is empty.
        Assert.Equal(Enumerable.Repeat(2f, slows), f.Hero.Slowed);
        Assert.True(f.RunUntil(() => !WeaponManager.instance.weaponBases.Contains(field), 60));
    }
}

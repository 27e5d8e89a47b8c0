/*
 * Exercises the pool behind WeaponManager with the arcing enemy shot. Launch takes a shot, sets it
 * up and starts it; the shot flies, reaches Dead and goes back to the pool, where a later request
 * finds it again. The tests check that reuse, the shape of the arc, who is hit and with what
 * force, and how a level pass, RecycleEnemyBullet and Clear differ in what they leave alive. The
 * last two take rows out of the path table and expect a logged error and no shot.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Diagnostics;

namespace LastLine.Tests.Combat;

public class ProjectilePoolTests
{
    /// <summary>
    /// Sets the place, side, range and target before the switch to Move starts the flight. The
    /// shooter may be null; when one is given, the shot's force is that shooter's attack force.
    /// </summary>
    private static MonsterBulletWeapon Launch(CombatField f, Vector3 at, bool left, WeaponModule? shooter = null)
    {
        var w = (MonsterBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.EnemyBullet, shooter))!;
        w.Node.Position = at;
        w.IsLeft = left;
        w.DeadDis = AIBase.DefaultAttackRangeSqr;
        w.SetAttackTarget(f.Hero);
        w.CutState(WeaponState.Move);
        return w;
    }

    [Fact]
    public void Two_requests_with_none_idle_build_two_and_later_requests_reuse_them()
    {
        using var f = new CombatField();
        var a = Launch(f, new Vector3(5, 0, 0), true);
        var b = Launch(f, new Vector3(-5, 0, 0), false);
        Assert.NotSame(a, b);
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count == 0, 300));
        var c = Launch(f, new Vector3(5, 0, 0), true);
        var d = Launch(f, new Vector3(5, 0, 0), true);
        // The pairs are compared as sets because the order in which the pool hands idle shots back
        // does not matter here.
        Assert.Equal(new HashSet<WeaponBase> { a, b }, new HashSet<WeaponBase> { c, d });
    }

    [Fact]
    public void The_arc_rises_about_0_75_and_falls_back_through_its_start_after_about_0_32_s()
    {
        using var f = new CombatField();
        var w = Launch(f, new Vector3(4, 0, 0), true);
        // The value -1 means the shot has not yet come back down. If it does not do so within 40
        // frames, crossed stays at -1 and fails the range check below.
        float top = 0, crossed = -1, t = 0;
        for (int i = 0; i < 40 && crossed < 0; i++)
        {
            f.Step();
            t += f.Runtime.Clock.DeltaTime;
            top = MathF.Max(top, w.Node.Position.Y);
            // The first 0.05 s are left out, since the shot starts at height 0 and only a later
            // drop below it counts as the return.
            if (t > 0.05f && w.Node.Position.Y < 0) crossed = t;
        }
        Assert.InRange(top, 0.7f, 0.76f);
        Assert.InRange(crossed, 0.3f, 0.36f);
        Assert.True(w.Node.Position.X < 4);
    }

    [Fact]
    public void A_reused_shot_carries_nothing_of_its_last_flight()
    {
        using var f = new CombatField();
        var first = Launch(f, new Vector3(8, 2, 0), true);
        var look = first.lookAt!;
        var trail = first.trailRenderer!;
        Assert.True(f.RunUntil(() => first.weaponState == WeaponState.Dead, 300));
        // Reaching Dead does not hide the shot yet; the following frame returns it to the pool.
        f.Step();
        Assert.False(first.Node.ActiveSelf);
        // the next shot flies the other way from a place far from where the last one ended
        var again = (MonsterBulletWeapon)WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.EnemyBullet, null))!;
        Assert.Same(first, again);
        Assert.Null(again.attackTarget);
        Assert.False(again.IsLeft);
        Assert.Equal(0f, again.DeadDis);
        Assert.Equal(0f, again.recycleTimer);
        Assert.Equal(WeaponState.Idle, again.weaponState);
        Assert.Equal(0, trail.PointCount);
        again.Node.Position = new Vector3(-8, -1, 0);
        again.DeadDis = 10;
        again.CutState(WeaponState.Move);
        f.Step();
        // rising to the right on its first frame: never turned back towards its old death point
        Assert.InRange(look.Facing, 0f, 90f);
        // Two points are the most that one frame of the new flight may leave. A trail kept from
        // the last one would hold more and draw a streak across the field.
        Assert.True(trail.PointCount <= 2);
    }

    [Fact]
    public void The_force_is_the_shooter_s_and_a_dead_target_is_skipped()
    {
        using var f = new CombatField();
        var shooter = f.Spawn(AIDefine.SHOOT, 6f);
        // The shot starts close enough to hit within a few frames. Three pass without a hit on the
        // dead hero, and one frame after he is alive again it strikes him, so a dead target
        // neither takes the hit nor uses up the shot.
        f.Hero.Dead = true;
        var w = Launch(f, new Vector3(0.3f, CombatField.Ground + 1, 0), true, shooter);
        Assert.Equal(shooter.nowAttackForce, w.attackForce);
        f.Step(3);
        Assert.Empty(f.Hero.Hits);
        f.Hero.Dead = false;
        f.Step();
        Assert.Equal([shooter.nowAttackForce], f.Hero.Hits);
    }

    [Fact]
    public void A_level_pass_keeps_arcing_shots_flying_and_teardown_destroys_every_projectile()
    {
        using var f = new CombatField();
        var w = Launch(f, new Vector3(4, 0, 0), true);
        WeaponManager.instance.Recycle();
        Assert.Contains(w, WeaponManager.instance.weaponBases);
        Assert.True(w.Node.ActiveSelf);
        int effects = EffectSystem.instance.LiveEffects.Count;
        // The first call kills the shot and adds one effect. The shot stays in the list until the
        // next frame removes it, which is why the second call still meets it and must not add
        // another effect.
        WeaponManager.instance.RecycleEnemyBullet();
        WeaponManager.instance.RecycleEnemyBullet(); // already dead: no second effect
        Assert.Equal(effects + 1, EffectSystem.instance.LiveEffects.Count);
        f.Step();
        Assert.Empty(WeaponManager.instance.weaponBases);
        WeaponManager.instance.RemoveWeapon(w); // no longer live: nothing changes
        var pool = WeaponManager.instance.GetWeaponObjectPool(WeaponType.EnemyBullet)!;
        // No shot live and one idle: had the extra RemoveWeapon returned the shot again, the idle
        // count would be wrong and two requests could share one object.
        Assert.Equal((0, 1), (pool.LiveCount, pool.IdleCount));

        var live = Launch(f, new Vector3(4, 0, 0), true);
        WeaponManager.instance.Clear();
        Assert.True(live.Node.IsRemoved);
        Assert.Empty(WeaponManager.instance.weaponPools);
        var next = Launch(f, new Vector3(4, 0, 0), true); // built anew from the cached template
        Assert.NotSame(live, next);
    }

    [Fact]
    public void A_kind_without_a_row_logs_and_gives_nothing()
    {
        using var f = new CombatField();
        WeaponManager.instance.weaponPathDict.Remove((int)WeaponType.Cannon); // a table without the shell's row
        int logged = f.H.Logs.Entries.Count;
        Assert.Null(WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.Cannon, null)));
        // The second request must fail and log like the first, so a failed lookup does not leave
        // anything behind that a later request would take for a weapon.
        Assert.Null(WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.Cannon, null)));
        var errors = f.H.Logs.Entries.Skip(logged).Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith(WeaponManager.MissingTemplateLog, e.Message));
        Assert.Empty(WeaponManager.instance.weaponBases);
        f.Step(5); // nothing reaches the frame loop
    }

    [Fact]
    public void An_enemy_whose_shot_kind_has_no_row_loses_the_shot_and_goes_on()
    {
        using var f = new CombatField();
        // Both tables are emptied, because a template already cached could still build the shot
        // without its path row.
        WeaponManager.instance.weaponPathDict.Clear();
        WeaponManager.instance.weaponTemplateDict?.Clear();
        var ai = f.Spawn(AIDefine.SHOOT, 1.2f);
        f.StepSeconds(3);
        Assert.Empty(f.Hero.Hits);
        Assert.Contains(f.H.Logs.Entries, e => e.Message.StartsWith(WeaponManager.MissingTemplateLog));
        Assert.False(ai.IsDead());
        // The enemy may be caught in either state, depending on where its attack cycle stands
        // after 3 s. Being in one of them shows that the lost shot did not leave it stuck
        // elsewhere.
        Assert.Contains(ai.aiState, new[] { AIState.Attack, AIState.Idle });
    }
}

/*
 * Checks how the hero's drone is built from its level data, how it picks and chases targets, and
 * how it returns when none are left. Each test opens a CombatField, lets MakeDrone write the level
 * and ask AIManager for the drone, then advances the field step by step and reads the drone's
 * state, target and position. The managers are reached through shared instances, so the field is
 * opened before MakeDrone or a spawn runs.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Combat;

/// <summary>The hero's drone, made by the registry from its template, beside a stand-in hero.</summary>
public class DroneTests
{
    /// <summary>
    /// InitUAV takes no argument and finds the level in the player record, so the record has to be
    /// written first.
    /// </summary>
    private static UAVAI MakeDrone(CombatField f, int level = 2)
    {
        f.H.Record!.droneLevel = level;
        return Assert.IsType<UAVAI>(AIManager.instance.InitUAV());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_drone_is_made_for_its_level_beside_the_hero_and_is_no_enemy(int level)
    {
        using var f = new CombatField();
        var drone = MakeDrone(f, level);
        Assert.Same(drone, AIManager.instance.uavAI);
        Assert.DoesNotContain(drone, AIManager.instance.aiBases);
        Assert.Equal(new Vector3(-1.3f, 1.6f, 0), drone.Node.Position); // its template's place, high enough that its shots reach the enemies' bodies before they fall below y -2.8
        Assert.Equal((9999f, 9999f), (drone.nowHp, drone.nowMaxHp));
        Assert.Equal(DataManager.instance.GetDroneData(level)!.UAV_atk, drone.nowAttackForce);
        // 32.2624 is 5.68 squared: the attack range is held as a squared distance.
        Assert.Equal(32.2624f, drone.nowAttackRangeSpr, 3);
        Assert.Equal(3f, drone.nowMoveSpeed);
        Assert.Equal(WeaponType.DroneBullet, drone.weaponInfo.weaponType);
        Assert.Same(f.Hero, drone.heroBase);
        Assert.Equal(AIState.Idle, drone.aiState);
    }

    [Fact]
    public void The_drone_flies_to_the_nearest_enemy_and_shoots_it_at_most_every_0p3_seconds()
    {
        using var f = new CombatField();
        var near = f.Spawn(AIDefine.NORMAL, 4f);
        var far = f.Spawn(AIDefine.NORMAL, -9f);
        foreach (var e in new[] { near, far }) e.SetIsStopTime(true);
        AIManager.instance.ChangeAllEnemyHpForTest(10000); // nobody dies during the count
        var drone = MakeDrone(f);
        float hp = near.nowHp;
        var launches = new List<double>();
        int last = 0;
        for (int i = 0; i < 180; i++)
        {
            f.Step();
            int live = WeaponManager.instance.LiveCount(WeaponType.DroneBullet);
            // A rise in the live count is read as a launch and timed by the clock. Letting last
            // follow the count down again when a shot lands makes the next launch show as a rise.
            if (live > last) launches.Add(f.Runtime.Clock.Time);
            last = live;
        }
        Assert.Same(near, drone.targetActor);
        Assert.True(near.nowHp < hp, "the nearer enemy was never hit");
        Assert.Equal(0, (hp - near.nowHp) % drone.nowAttackForce, 2); // whole drone hits only
        // The test call raised nowHp by 10000 and left nowMaxHp alone, so one hit on the farther
        // enemy would break this equality.
        Assert.Equal(far.nowMaxHp + 10000, far.nowHp);
        Assert.True(launches.Count >= 3, $"{launches.Count} shots");
        // 0.29 rather than 0.3 leaves a margin, because launches are timed on whole steps.
        for (int i = 1; i < launches.Count; i++) Assert.True(launches[i] - launches[i - 1] >= 0.29, "shots closer than 0.3 s");
        Assert.InRange(MathF.Abs(drone.Node.Position.X - near.Node.Position.X), 0, 3f);
    }

    [Fact]
    public void The_drone_chases_a_dying_target_while_its_object_stays_then_takes_a_new_one()
    {
        using var f = new CombatField();
        var first = f.Spawn(AIDefine.NORMAL, 3f);
        var second = f.Spawn(AIDefine.NORMAL, 6f);
        foreach (var e in new[] { first, second }) e.SetIsStopTime(true);
        var drone = MakeDrone(f);
        Assert.True(f.RunUntil(() => drone.aiState == AIState.Attack, 300));
        Assert.Same(first, drone.targetActor);
        first.BeAttacked(99999, false, null, 0, false);
        f.Step();
        Assert.True(f.RunUntil(() => drone.targetActor == second, 120), "no new target");
        Assert.True(f.RunUntil(() => second.nowHp < second.nowMaxHp, 300), "the new target was never hit");
    }

    [Fact]
    public void With_no_enemy_left_the_drone_comes_back_to_within_1_of_the_hero_and_idles_and_a_freeze_does_not_hold_it()
    {
        using var f = new CombatField();
        var drone = MakeDrone(f);
        // With the hero at x 0 this is far outside the distance of 1 at which the drone idles, so
        // the first step has to choose ComeBack.
        drone.Node.Position = new Vector3(8f, 1.6f, 0);
        AIManager.instance.AllEnemyStatic(5f); // the enemies' freeze is not the drone's
        f.Step();
        Assert.Equal(AIState.ComeBack, drone.aiState);
        f.Step();
        Assert.True(drone.skeletonAnimator!.FlipX); // facing the hero on its left
        Assert.True(f.RunUntil(() => drone.aiState == AIState.Idle, 300));
        Assert.InRange(drone.Node.Position.X, 0, 1f);
        float x = drone.Node.Position.X;
        f.StepSeconds(1);
        // Compared without a tolerance: once idle, the drone must not drift at all.
        Assert.Equal(x, drone.Node.Position.X);
        Assert.Equal(AIState.Idle, drone.aiState);
    }

    [Fact]
    public void A_drone_level_without_a_row_flies_with_the_highest_row_below_it_and_says_so()
    {
        using var f = new CombatField();
        int top = DataManager.instance.droneDataDic.Keys.Max();
        // If the highest row were 10, the record would ask for level 50 and the drone would get
        // row 10's attack.
        var drone = MakeDrone(f, top + 40);
        Assert.Equal(DataManager.instance.droneDataDic[top].UAV_atk, drone.nowAttackForce);
        Assert.Contains(f.H.Logs.Entries, e => e.Message.Contains("无人机等级"));
    }
}

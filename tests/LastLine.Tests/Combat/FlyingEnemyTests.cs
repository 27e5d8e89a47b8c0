/*
 * Checks how flying enemies hover, shoot, fall and get pushed, and how the raider and the flying
 * boss move over the hero. The tests spawn fliers through AIManager and count their shots in
 * WeaponManager while the CombatField steps; the hero stands at x 0, so a flier's x is also its
 * signed distance. Fliers held still with SetIsStopTime fire only when a test calls AttackEvent,
 * which keeps those shot counts exact. Volleys and falls run on after the call that starts them,
 * so several tests check what happens when the flier dies, is removed or is handed out again
 * meanwhile.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Physics;

namespace LastLine.Tests.Combat;

/// <summary>The flying kinds and the flying boss, spawned by the registry from their templates against a stand-in hero.</summary>
public class FlyingEnemyTests
{
    // id, kind, shot kind, shot class, boss, head-bar height, squared range, speed factor of the row's speed
    public static TheoryData<int, Type, WeaponType, Type, bool, float, float, float> Kinds => new()
    {
        { AIDefine.FLY_SHOOT, typeof(FlyAIBase), WeaponType.DirEnemyBullet, typeof(MonsterDirBulletWeapon), false, 2.8f, 32.262398f, 1.3f },
        { AIDefine.BETTER_FLY_SHOOT, typeof(FlyAIBase), WeaponType.DirEnemyBullet, typeof(MonsterDirBulletWeapon), false, 2.8f, 32.262398f, 1.3f },
        { AIDefine.RAID_FLY, typeof(FlyDirAI), WeaponType.FlyBossBullet, typeof(BossDirectlyBullet), false, 2.8f, 32.262398f, 1.3f },
        { AIDefine.RAID_BURN_FLY, typeof(FlyBurnDirAI), WeaponType.FlyBurnBullet, typeof(FlyBurnBullet), false, 2.8f, 32.262398f, 1.3f },
        { AIDefine.CUT_SPEED_FLY, typeof(FlyCutSpeedAI), WeaponType.FlyCutSpeedBullet, typeof(FlyCutSpeedBullet), false, 2.8f, 32.262398f, 1.3f },
        { AIDefine.FLY_BOSS, typeof(FlyBoss), WeaponType.FlyBossBullet, typeof(BossDirectlyBullet), true, 2.5f, 17.639997f, 2.8f },
    };

    /// <summary>
    /// The table's ranges are squared distances: 32.2624 is 5.68 squared and 17.64 is 4.2 squared,
    /// so the boss has the shorter range but the higher speed factor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_flying_id_hovers_with_its_kind_stats_and_shoots_its_own_projectile(int id, Type kind, WeaponType shotKind, Type shotClass,
        bool boss, float headHeight, float rangeSqr, float speedFactor)
    {
        using var f = new CombatField(3, 12);
        // The height of -2.7 and the depth of 3 are wrong on purpose: the spawn must keep only x.
        var ai = (FlyAIBase)AIManager.instance.AddAI(id, new Vector3(4.5f, -2.7f, 3f), false, 1f, false)!;
        Assert.IsType(kind, ai);
        Assert.Equal(new Vector3(4.5f, FlyAIBase.FlyHeight, 0), ai.Node.Position); // any height: placed at 0.9
        Assert.Equal(boss, ai.isBoss);
        Assert.Equal(headHeight, ai.headInfo.height);
        Assert.Equal(rangeSqr, ai.nowAttackRangeSpr, 4);
        Assert.Equal(DataManager.instance.GetAiData(id)!.enemy_Move * speedFactor, ai.nowMoveSpeed, 4);
        Assert.Equal(shotKind, ai.weaponInfo.weaponType);

        // it fights: the first shot leaves from the flier itself, flagged as a flier's, with the squared range
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count > 0, 1200), $"{id} never shot:\n{f.H.Logs}");
        var shot = WeaponManager.instance.weaponBases[0];
        Assert.IsType(shotClass, shot);
        Assert.Equal(shotKind, shot.weaponType);
        Assert.True(shot.IsFlight);
        // The different shot classes all have to derive from MonsterDirBulletWeapon, which carries
        // the start point and range read below.
        var aimed = Assert.IsAssignableFrom<MonsterDirBulletWeapon>(shot);
        Assert.Equal(ai.nowAttackRangeSpr, aimed.DeadDis, 4);
        Assert.Equal(ai.Node.Position.X, aimed.startPos.X, 1);
        Assert.Equal(FlyAIBase.FlyHeight, aimed.startPos.Y, 3);
        Assert.Equal(ai.nowAttackForce, shot.attackForce, 3);
    }

    [Fact]
    public void A_volley_of_three_leaves_at_0_0p15_and_0p3_seconds_and_a_single_shooter_fires_once()
    {
        using var f = new CombatField();
        var triple = (FlyAIBase)f.Spawn(AIDefine.BETTER_FLY_SHOOT, 3f);
        var single = (FlyAIBase)f.Spawn(AIDefine.FLY_SHOOT, -3f);
        Assert.Equal(3, triple.bulletNum);
        Assert.Equal(1, single.bulletNum);
        triple.SetIsStopTime(true); // held still: only the volleys fired here fly
        single.SetIsStopTime(true);
        f.Step();
        var times = new List<double>();
        triple.AttackEvent();
        double t0 = f.Runtime.Clock.Time;
        for (int i = 0; i < 40; i++)
        {
            int before = WeaponManager.instance.LiveCount(WeaponType.DirEnemyBullet);
            // The first shot leaves inside AttackEvent, before the loop begins, so the live count
            // is already 1 and shows no rise. Its time is entered by hand as 0; the rises from 1
            // to 2 and from 2 to 3 add the other two.
            if (i == 0) times.Add(0);
            f.Step();
            int now = WeaponManager.instance.LiveCount(WeaponType.DirEnemyBullet);
            for (int k = before; k < now; k++) times.Add(f.Runtime.Clock.Time - t0);
        }
        Assert.Equal(3, times.Count);
        Assert.Equal(0.15, times[1], 1);
        Assert.Equal(0.30, times[2], 1);
        // The triple's shots are of the same kind and would be counted with the single's.
        WeaponManager.instance.Clear();
        single.AttackEvent();
        // Half a second is longer than the 0.3 at which a third shot would leave, so a wrong
        // follow-up would show here.
        f.StepSeconds(0.5);
        Assert.Equal(1, WeaponManager.instance.LiveCount(WeaponType.DirEnemyBullet));
    }

    [Fact]
    public void The_follow_up_shots_die_with_their_flier_and_skip_a_dying_one_but_not_a_dead_target()
    {
        using var f = new CombatField();
        var a = (FlyAIBase)f.Spawn(AIDefine.BETTER_FLY_SHOOT, 3f);
        var b = (FlyAIBase)f.Spawn(AIDefine.BETTER_FLY_SHOOT, -3f);
        var c = (FlyAIBase)f.Spawn(AIDefine.BETTER_FLY_SHOOT, 5f);
        foreach (var ai in new[] { a, b, c }) ai.SetIsStopTime(true); // held still: only the volleys fired here fly
        f.Step();
        // Counts the shots still flying, for whichever flier fired them; this is why the weapons
        // are cleared before each of the later cases.
        int Shots() => WeaponManager.instance.LiveCount(WeaponType.DirEnemyBullet);

        a.AttackEvent();
        Assert.Equal(1, Shots());
        a.BeAttacked(99999, false, null, 0, false); // it dies before its follow-ups
        f.StepSeconds(0.5);
        Assert.Equal(1, Shots());

        WeaponManager.instance.Clear();
        b.AttackEvent();
        f.Hero.Dead = true; // the target dies: the volley still comes
        f.StepSeconds(0.5);
        Assert.Equal(3, Shots());
        // The hero is alive again for the last case, so only the removal can stop that volley.
        f.Hero.Dead = false;

        WeaponManager.instance.Clear();
        int logged = f.H.Logs.Entries.Count;
        c.AttackEvent();
        // The flier is taken away without dying, which is a different way out from the first case:
        // the follow-ups must stop and must not log an error by using the removed flier.
        AIManager.instance.Clear(); // the battle ends mid-volley: nothing fires from a removed flier
        f.StepSeconds(0.5);
        Assert.Equal(1, Shots());
        Assert.Empty(f.H.Logs.Entries.Skip(logged).Where(e => e.Level == LastLine.Engine.Diagnostics.LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void A_flying_kill_pays_and_counts_without_battle_experience_falls_and_leaves_after_its_fall()
    {
        using var f = new CombatField(3, 7);
        var pd = f.H.Record!;
        var ai = (FlyAIBase)f.Spawn(AIDefine.FLY_SHOOT, 6f);
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        int kills = pd.curKillCount, levelKills = pd.levelKillCount, exp = pd.curHeroExp;
        var deaths = new List<AIBase>();
        EventCenter.AddListener<AIBase>(EventDefine.ON_AIBASE_DEAD, deaths.Add);
        ai.BeAttacked(99999, false, null, 0, false);
        Assert.Same(ai, Assert.Single(deaths));
        Assert.Equal(gold + AIBase.KillGold(3, 7, false), PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
        // levelKillCount runs down while curKillCount runs up. The hero's battle experience stays
        // as it was, unlike after the kill of a walking enemy.
        Assert.Equal((kills + 1, levelKills - 1, exp), (pd.curKillCount, pd.levelKillCount, pd.curHeroExp));
        Assert.False(ai.GetComponent<BoxShape>()!.Enabled);
        // It equals the free fall over 4.2 units: sqrt(2 * 4.2 / 9.81) is about 0.9253 seconds.
        Assert.Equal(0.9253f, ai.FallTime, 3);

        double died = f.Runtime.Clock.Time;
        // The fall ends 4.2 below the hover height, at y -3.3; the small addend absorbs float
        // rounding.
        Assert.True(f.RunUntil(() => ai.Node.Position.Y <= FlyAIBase.FlyHeight - 4.2f + 1e-3f, 120));
        Assert.Equal(0.925, f.Runtime.Clock.Time - died, 1);
        Assert.Contains(ai, AIManager.instance.aiBases); // the death clip does not take it away
        Assert.True(f.RunUntil(() => !AIManager.instance.aiBases.Contains(ai), 120));
        // The flier lies on the ground for one more second: 0.925 of fall plus 1.
        Assert.Equal(1.925, f.Runtime.Clock.Time - died, 1);
        f.StepSeconds(0.25);
        Assert.False(ai.Node.ActiveSelf); // back in its pool
    }

    [Fact]
    public void A_flier_handed_out_again_is_not_touched_by_the_fall_of_its_last_life()
    {
        using var f = new CombatField();
        var first = (FlyAIBase)f.Spawn(AIDefine.FLY_SHOOT, 6f);
        first.BeAttacked(99999, false, null, 0, false);
        f.StepSeconds(0.3); // mid-fall
        AIManager.instance.RemoveAI(first); // taken off early (a level's clean-up)
        // Gives the removed object time to reach its pool, since it goes back a moment after
        // leaving the list. Without this wait the next spawn could get another object and the test
        // would prove nothing.
        f.StepSeconds(0.25);
        var again = (FlyAIBase)f.Spawn(AIDefine.FLY_SHOOT, 2f);
        Assert.Same(first, again);
        // Longer than the 1.925 seconds from death to removal, so anything left over from the old
        // fall would have lowered the new flier or taken it off the list by now.
        f.StepSeconds(2.5);
        Assert.Equal(FlyAIBase.FlyHeight, again.Node.Position.Y, 3);
        Assert.Contains(again, AIManager.instance.aiBases);
        Assert.True(again.GetComponent<BoxShape>()!.Enabled);
    }

    [Fact]
    public void A_hit_never_pushes_a_flier_but_the_armour_push_moves_every_flier_but_the_boss()
    {
        using var f = new CombatField();
        var flier = f.Spawn(AIDefine.FLY_SHOOT, 9f);
        var boss = f.Spawn(AIDefine.FLY_BOSS, -9f);
        f.Step();
        // Held still, the fliers cannot move by themselves, so a change in x can only come from a
        // push.
        foreach (var ai in new[] { flier, boss }) ai.SetIsStopTime(true); // hold them still
        float fx = flier.Node.Position.X, bx = boss.Node.Position.X;
        flier.BeAttacked(1, true, f.HeroNode, 10, false);
        boss.BeAttacked(1, true, f.HeroNode, 10, false);
        f.StepSeconds(0.2);
        Assert.Equal(fx, flier.Node.Position.X, 4);
        Assert.Equal(bx, boss.Node.Position.X, 4);
        AIManager.instance.RepelAllAI(f.HeroNode, 10);
        f.StepSeconds(0.2);
        // A strength of 10 moves the flier 1.5 units, away from the hero. The boss gets the same
        // call and stays.
        Assert.Equal(fx + 1.5f, flier.Node.Position.X, 3);
        Assert.Equal(bx, boss.Node.Position.X, 4);
    }

    /// <summary>
    /// The gatling factor passed below is 3, which would triple the hp of an ordinary enemy, and a
    /// tide at difficulty 1 would halve it; the boss must come out at factor 1 each time.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 1f)]     // a gatling spawn of the boss: same hp, same speed
    [InlineData(false, true, 1f)]     // a tide boss at daily difficulty 1: same hp
    public void The_flying_boss_ignores_gatling_and_tide_and_has_less_hp_before_level_30(bool gatling, bool tide, float factor)
    {
        using var f = new CombatField(2, 12);
        MyUtils.DailyChallengeDiff = 1;
        try
        {
            var boss = AIManager.instance.AddAI(AIDefine.FLY_BOSS, new Vector3(5, 0, 0), gatling, 3f, tide)!;
            var row = DataManager.instance.GetAiData(AIDefine.FLY_BOSS)!;
            // Chapter 2, level 12 gives 2^(0.32 + 0.165) = 2^0.485, about 1.40. The boss then
            // keeps only 0.45 of the scaled hp.
            float k = MathF.Pow(2f, 1 * 0.32f) * MathF.Pow(2f, 11 * 0.015f);
            Assert.Equal(k * row.enemy_hp * 0.45f * factor, boss.nowMaxHp, 1);
            Assert.Equal(boss.nowMaxHp, boss.nowHp);
            Assert.Equal(row.enemy_Move * 2.8f, boss.nowMoveSpeed, 4);
            // Stats are worked out at the spawn, so changing the record affects the next boss. At
            // level 30 the factor of 0.45 is gone.
            f.H.Record!.curPlayLevel = 30;
            var late = AIManager.instance.AddAI(AIDefine.FLY_BOSS, new Vector3(5, 0, 0), false, 1f, false)!;
            Assert.Equal(MathF.Pow(2f, 0.32f) * MathF.Pow(2f, 29 * 0.015f) * row.enemy_hp, late.nowMaxHp, 1);
        }
        finally { MyUtils.DailyChallengeDiff = 0; }
    }

    [Fact]
    public void A_raider_flies_over_the_hero_and_drops_only_while_within_0p35_of_it()
    {
        using var f = new CombatField();
        var raider = (FlyDirAI)f.Spawn(AIDefine.RAID_FLY, 6f);
        Assert.True(f.RunUntil(() => WeaponManager.instance.LiveCount(WeaponType.FlyBossBullet) > 0, 900), "no drop:\n" + f.H.Logs);
        Assert.InRange(raider.Node.Position.X, -0.35f, 0.35f);
        Assert.Equal(AIState.Attack, raider.aiState);
        var drop = (BossDirectlyBullet)WeaponManager.instance.weaponBases[0];
        Assert.InRange(drop.dir.X, -0.5f, 0.5f); // aimed down at the hero below
        f.HeroNode.Position += new Vector3(3, 0, 0); // the hero steps away: the raider follows instead of shooting
        // The hero is now 3 units away, far outside 0.35, so the raider must give up attacking
        // within two steps.
        f.Step(2);
        Assert.Equal(AIState.Move, raider.aiState);
        // The wait ends once the raider is over the hero's new place at x 3, or when a drop has
        // already hit. The upper limit of 3.35 below is 3 plus the drop distance.
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 0 || raider.Node.Position.X > 2.7f, 300));
        Assert.InRange(raider.Node.Position.X, 2f, 3.35f);
    }

    [Fact]
    public void The_flying_boss_fires_once_a_pass_within_0p6_then_flies_on_beyond_7_and_turns_back()
    {
        using var f = new CombatField();
        var boss = (FlyBoss)f.Spawn(AIDefine.FLY_BOSS, 5f);
        var xs = new List<float>();
        int shots = 0, lastLive = 0;
        var shotXs = new List<float>();
        // The run has to be long enough for both ends of the sweep and at least two passes over
        // the hero.
        for (int i = 0; i < 60 * 14; i++)
        {
            f.Step();
            xs.Add(boss.Node.Position.X);
            int live = WeaponManager.instance.LiveCount(WeaponType.FlyBossBullet);
            if (live > lastLive) { shots += live - lastLive; shotXs.Add(boss.Node.Position.X); }
            lastLive = live;
        }
        Assert.True(shots >= 2, $"{shots} shots");
        // x is noted after the step in which the shot appeared, so 0.2 is allowed on top of the
        // 0.6.
        Assert.All(shotXs, x => Assert.InRange(MathF.Abs(x), 0, 0.6f + 0.2f));
        Assert.True(xs.Min() < -7f && xs.Min() > -8.2f, $"swept left to {xs.Min()}");
        Assert.True(xs.Max() > 7f && xs.Max() < 8.2f, $"swept right to {xs.Max()}");
        // one shot per pass: between two shots the boss has been beyond 7 from the hero
        Assert.True(shots <= 1 + CountTurns(xs), $"{shots} shots for {CountTurns(xs)} turns");
    }

    /// <summary>
    /// Counts the reversals of direction in a list of positions by comparing the signs of
    /// neighbouring differences. The positions 5, 4, 3, 4 have the differences -1, -1 and +1, which
    /// makes one turn.
    /// </summary>
    private static int CountTurns(List<float> xs)
    {
        int turns = 0;
        // Two differences need three positions, so the count starts at index 2, and a shorter list
        // gives 0. Steps without movement are skipped, so stopping and going on in the same
        // direction is not taken for a turn.
        for (int i = 2; i < xs.Count; i++)
            if (MathF.Sign(xs[i] - xs[i - 1]) != MathF.Sign(xs[i - 1] - xs[i - 2]) && xs[i] != xs[i - 1] && xs[i - 1] != xs[i - 2]) turns++;
        return turns;
    }
}

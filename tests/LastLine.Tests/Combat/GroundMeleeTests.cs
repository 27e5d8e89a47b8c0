/*
 * Runs the close-range enemies against a recording hero and checks when they hit, how hard, and
 * what happens to them when they are hit, broken, killed or reused. A test spawns an enemy at a
 * chosen distance, steps the field to a state or for a set time, and reads positions, states and
 * the hero's hit list. Several tests turn on timers, the 0.5 s stand after a shield break and the
 * 0.8 s fuse, that are still running when their owner dies or is handed out again from the pool.
 * In those, the length of the waits matters as much as the checks.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;

namespace LastLine.Tests.Combat;

/// <summary>The melee family: the plain swing, the shields, the self-bomber and the hammer boss.</summary>
public class GroundMeleeTests
{
    [Fact]
    public void A_melee_zombie_walks_up_and_hits_the_hero_with_its_swing_without_a_projectile()
    {
        using var f = new CombatField(2, 3);
        var ai = f.Spawn(AIDefine.NORMAL, 5f);
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 0, 900), "never hit:\n" + f.H.Logs);
        // The upper bound is the melee range, √3.61 = 1.9; the enemy must have stopped inside it
        // without walking into the hero.
        Assert.InRange(MathF.Abs(ai.Node.Position.X), 1.4f, 1.9f);
        Assert.Equal(ai.nowAttackForce, f.Hero.Hits[0], 3);
        Assert.Empty(WeaponManager.instance.weaponBases);
        // Long enough for one more swing at 2 s and too short for a third at 4 s.
        f.StepSeconds(2.5);
        Assert.Equal(2, f.Hero.Hits.Count); // one swing per 2 s attack gap
    }

    [Theory]
    [InlineData(3901, true)]    // the only boss a hit pushes back
    [InlineData(3902, false)]
    [InlineData(3013, false)]
    [InlineData(3012, false)]
    [InlineData(3002, true)]
    public void Which_kinds_a_hit_pushes_back(int id, bool pushed)
    {
        using var f = new CombatField();
        var ai = f.Spawn(id, 8f);
        f.Step();
        float x = ai.Node.Position.X;
        // The hero is named as the source, so a push moves the enemy to the right, away from him.
        ai.BeAttacked(1, true, f.HeroNode, 2f, false);
        f.StepSeconds(0.15);
        float moved = ai.Node.Position.X - x;
        if (pushed) Assert.InRange(moved, 0.2f, 0.31f);
        else Assert.True(moved < 0.05f, $"{id} moved {moved}");
    }

    /// <summary>
    /// Walking adds 0.1 to the speed per second, up to twice the starting speed, and a landed blow
    /// sets it back to exactly the start. The boss starts 12 away so that it is still walking after
    /// the first second.
    /// </summary>
    [Fact]
    public void The_hammer_boss_gathers_speed_up_to_twice_its_start_and_drops_back_with_each_blow()
    {
        using var f = new CombatField();
        var boss = (CollideBoss)f.Spawn(3902, 12f);
        float start = boss.nowMoveSpeed;
        Assert.Equal(start, boss.OriginSpeed);
        Assert.Equal(2 * start, boss.MaxMoveSpeed);
        f.StepSeconds(1);
        Assert.Equal(AIState.Move, boss.aiState);
        Assert.InRange(boss.nowMoveSpeed - start, 0.09f, 0.11f); // 0.1 per second of walking
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 0, 1800));
        Assert.Equal(start, boss.nowMoveSpeed);
        Assert.InRange(boss.AttackGap, 0.01f, 1f); // one blow a second at most
    }

    [Fact]
    public void A_tower_shield_holds_at_4_5_and_swings_and_spikes_only_when_the_hero_comes_within_1_9()
    {
        using var f = new CombatField(2, 3);
        var ai = (ShieldAI)f.Spawn(AIDefine.SPIKE_SHIELD, 8f);
        // The position is part of the condition so that an idle moment near the spawn point at 8
        // does not pass for the hold at 4.5.
        Assert.True(f.RunUntil(() => ai.aiState == AIState.Idle && ai.Node.Position.X < 5f, 900));
        f.StepSeconds(2);
        Assert.Equal(AIState.Idle, ai.aiState);
        Assert.InRange(ai.Node.Position.X, 4.4f, 4.5f);
        Assert.Empty(f.Hero.Hits);
        // the hero walks up to it: swings, and the spikes hurt every 0.2 s while it attacks
        f.HeroNode.Position = new Vector3(3.2f, CombatField.Ground, 0);
        Assert.True(f.RunUntil(() => ai.aiState == AIState.Attack, 10));
        f.StepSeconds(1.0);
        // One second at one spike per 0.2 s gives five hits, and the swing makes six; one either
        // way is allowed for step timing. Spikes and swing carry the same force, so the list
        // cannot tell them apart.
        Assert.InRange(f.Hero.Hits.Count, 5, 7); // about five spike hits and a swing
        Assert.All(f.Hero.Hits, h => Assert.Equal(ai.nowAttackForce, h, 3));
    }

    [Fact]
    public void An_active_tower_shield_walks_all_the_way_in()
    {
        using var f = new CombatField();
        var ai = (ShieldAI)f.Spawn(AIDefine.SPIKE_SHIELD, 8f);
        // With this flag set the shield does not stop at 4.5 but goes on until it is within its
        // 1.9 reach.
        ai.activeAttack = true;
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 0, 900));
        Assert.InRange(ai.Node.Position.X, 0f, 1.9f);
        ai.activeAttack = false;
    }

    /// <summary>
    /// The second row kills the enemy while the 0.5 s timer is running, so its Dead state must be
    /// in place both before and around the moment the timer ends.
    /// </summary>
    [Theory]
    [InlineData(false, AIState.Idle)]
    [InlineData(true, AIState.Dead)]
    public void A_broken_blast_shield_changes_skin_once_and_stands_0_5_s_later_unless_it_died(bool kill, AIState after)
    {
        using var f = new CombatField();
        var ai = (BlastShieldAI)f.Spawn(AIDefine.BLAST_SHIELD, 1.2f);
        f.Step();
        Assert.Equal(AIState.Attack, ai.aiState);
        Assert.Equal("shield", ai.skeletonAnimator!.Skeleton!.Skin?.Name);
        // The defence is added so that the blow still empties the shield after it has been taken
        // off.
        ai.BeAttacked(ai.nowShield + ai.nowDefense + 1, false, null, 0, false);
        Assert.True(ai.IsBroken);
        Assert.Equal(0f, ai.nowShield);
        Assert.Equal("default", ai.skeletonAnimator.Skeleton.Skin?.Name);
        if (kill) ai.BeAttacked(ai.nowHp * 10, false, null, 0, false);
        f.StepSeconds(0.4);
        Assert.Equal(kill ? AIState.Dead : AIState.Attack, ai.aiState);
        // the stand comes at 0.5 s (a living one next to the hero swings again on its next tick)
        var seen = new List<AIState>();
        // Nine steps lead from 0.4 s to 0.55 s, across the end of the timer. The states are
        // collected because the stand can last a single tick, and a check at the end could miss
        // it.
        for (int i = 0; i < 9; i++)
        {
            f.Step();
            seen.Add(ai.aiState);
        }
        Assert.Contains(after, seen);
        if (!kill) Assert.DoesNotContain(AIState.Dead, seen);
        ai.BeAttacked(1, false, null, 0, false); // no second break
        Assert.Equal("default", ai.skeletonAnimator.Skeleton.Skin?.Name);
    }

    /// <summary>
    /// The enemy is removed with its break timer pending and taken from the pool again before that
    /// timer ends. The second life must start with a whole shield and must not be touched by the
    /// first one's timer.
    /// </summary>
    [Fact]
    public void A_blast_shield_handed_out_again_wears_its_shield_and_no_old_timer_reaches_it()
    {
        using var f = new CombatField();
        var ai = (BlastShieldAI)f.Spawn(AIDefine.BLAST_SHIELD, 1.2f);
        f.Step();
        ai.BeAttacked(ai.nowShield + ai.nowDefense + 1, false, null, 0, false);
        AIManager.instance.RemoveAI(ai);
        // Twenty steps are a third of a second: enough for the object to return to the pool, yet
        // short of 0.5 s, so the old timer is still open when the enemy is spawned again.
        f.Step(20);
        var again = (BlastShieldAI)f.Spawn(AIDefine.BLAST_SHIELD, 1.2f);
        // Without the same object coming back, the checks below would say nothing about reuse.
        Assert.Same(ai, again);
        Assert.False(again.IsBroken);
        Assert.Equal("shield", again.skeletonAnimator!.Skeleton!.Skin?.Name);
        f.Step();
        Assert.Equal(AIState.Attack, again.aiState);
        f.StepSeconds(0.6); // the first use's 0.5 s timer must not send this one to stand
        Assert.Equal(AIState.Attack, again.aiState);
    }

    [Fact]
    public void A_self_bomber_blows_up_0_8_s_after_lighting_and_dies_with_its_rewards()
    {
        using var f = new CombatField();
        var pd = f.H.Record!;
        var ai = (SelfBombAI)f.Spawn(AIDefine.BOMB_SELF, 1.2f);
        Assert.True(f.RunUntil(() => ai.FuseLit, 120));
        int kills = pd.curKillCount;
        // The two waits bracket the 0.8 s fuse: nothing at 0.75 s, the blast by 0.85 s.
        f.StepSeconds(0.75);
        Assert.Empty(f.Hero.Hits);
        f.StepSeconds(0.1);
        // Comparing the whole list also shows that the blast hit once and no swing was added.
        Assert.Equal(new[] { ai.nowAttackForce }, f.Hero.Hits);
        Assert.True(ai.IsDying);
        Assert.Equal(kills + 1, pd.curKillCount);
        Assert.Contains(EffectSystem.instance.LiveEffects, e => e.effectInfo.id == EffectDefine.EXPLODE);
    }

    /// <summary>
    /// The fuse outlives the bomber. It must burst at the old place with the old force, while the
    /// same object already serves as another enemy 9 away, and the kill must not be counted a
    /// second time.
    /// </summary>
    [Fact]
    public void A_self_bomber_killed_during_its_fuse_still_blows_up_once_where_it_fell()
    {
        using var f = new CombatField();
        var pd = f.H.Record!;
        var ai = (SelfBombAI)f.Spawn(AIDefine.BOMB_SELF, 1.2f);
        Assert.True(f.RunUntil(() => ai.FuseLit, 120));
        // Read before the kill, because the object is set up anew for its second life.
        float force = ai.nowAttackForce;
        int kills = pd.curKillCount;
        ai.BeAttacked(ai.nowHp * 10, false, null, 0, false);
        Assert.Equal(kills + 1, pd.curKillCount);
        // the body leaves the field and the pool hands the same object to a new bomber far away
        Assert.True(f.RunUntil(() => !AIManager.instance.aiBases.Contains(ai), 60));
        f.StepSeconds(AIManager.RemoveDelay + 0.05);
        var next = (SelfBombAI)f.Spawn(AIDefine.BOMB_SELF, 9f);
        Assert.Same(ai, next);
        // Longer than the whole fuse, so the old one has certainly run out by now.
        f.StepSeconds(0.9);
        Assert.Equal(new[] { force }, f.Hero.Hits); // the old fuse burst at 1.2, once
        Assert.False(next.IsDying);                 // and left the new bomber alone
        Assert.Equal(kills + 1, pd.curKillCount);
        Assert.Contains(EffectSystem.instance.LiveEffects, e => e.effectInfo.id == EffectDefine.EXPLODE
            && MathF.Abs(e.transform.Position.X - 1.2f) < 0.05f);
        f.StepSeconds(1);
        Assert.Single(f.Hero.Hits);
    }

    [Fact]
    public void A_self_bomber_whose_blast_finds_nobody_never_explodes_again_and_swings_harmlessly()
    {
        using var f = new CombatField();
        var ai = (SelfBombAI)f.Spawn(AIDefine.BOMB_SELF, 1.2f);
        Assert.True(f.RunUntil(() => ai.FuseLit, 120));
        // The bomber stands at about 1.2, which leaves 3.7 between them.
        f.HeroNode.Position = new Vector3(-2.5f, CombatField.Ground, 0); // out of the 1.9 blast
        f.StepSeconds(1);
        Assert.False(ai.IsDying);
        f.HeroNode.Position = new Vector3(0, CombatField.Ground, 0);
        // Time for at least two attack gaps of 2 s with the hero back in reach; none of those
        // swings may hurt him or light a second blast.
        f.StepSeconds(5); // more swings
        Assert.Empty(f.Hero.Hits);
        Assert.False(ai.IsDying);
        Assert.Contains(ai.aiState, new[] { AIState.Idle, AIState.Attack });
    }

    [Fact]
    public void A_fuse_burning_when_the_battle_is_torn_down_does_nothing()
    {
        using var f = new CombatField();
        var ai = (SelfBombAI)f.Spawn(AIDefine.BOMB_SELF, 1.2f);
        Assert.True(f.RunUntil(() => ai.FuseLit, 120));
        AIManager.instance.Clear();
        // Only errors logged after the teardown count, so earlier entries are skipped by this
        // number.
        int logged = f.H.Logs.Entries.Count;
        f.StepSeconds(1);
        Assert.Empty(f.Hero.Hits);
        Assert.DoesNotContain(f.H.Logs.Entries.Skip(logged), e => e.Level == LastLine.Engine.Diagnostics.LogLevel.Error);
    }
}

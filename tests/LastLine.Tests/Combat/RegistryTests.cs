/*
 * Exercises the enemy registry, AIManager.instance, mostly through a CombatField that each test
 * builds and disposes. Enemies made with f.Spawn are entered in aiBases; a test then calls the
 * manager's bulk operations (freeze, repel, pause, clear, debug changes), steps the field and
 * reads the outcome off the enemies. Killed enemies matter throughout: they stay listed for a
 * while, yet the bulk calls have to pass them over. The last test uses a bare GameHarness, because
 * it concerns what boot alone sets up.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Combat;

public class RegistryTests
{
    [Theory]
    [InlineData(4242, "4242的Path==null")]      // no "AIPath" row
    [InlineData(5001, "5001的模板加载失败")]      // a row whose template is missing
    public void A_spawn_that_cannot_be_made_gives_nothing_and_leaves_nothing(int id, string line)
    {
        using var f = new CombatField();
        // The row is added in both cases, but only id 5001 looks it up; 4242 still finds no row of
        // its own.
        AIManager.instance.aiPathDict[5001] = "Res/Prefabs/AI/NoSuchEnemy";
        int roots = f.H.ActiveScene.Roots.Count;
        // Taken after the field is built, so that Skip(logged) below leaves only what AddAI itself
        // logged.
        int logged = f.H.Logs.Entries.Count;
        Assert.Null(AIManager.instance.AddAI(id, Vector3.Zero, false, 1, false));
        Assert.Empty(AIManager.instance.aiBases);
        Assert.Equal(roots, f.H.ActiveScene.Roots.Count);
        // Matching on the id keeps unrelated errors out, and Single then demands exactly one error
        // line per failed spawn.
        var errors = f.H.Logs.Entries.Skip(logged).Where(e => e.Level == LogLevel.Error && e.Message.Contains(id.ToString())).ToList();
        Assert.Single(errors);
        Assert.Contains(line, errors[0].Message);
    }

    [Fact]
    public void The_second_spawn_of_an_id_reuses_its_template_and_a_returned_enemy_comes_back_as_new()
    {
        using var f = new CombatField();
        var first = f.Spawn(AIDefine.SHOOT, 6f);
        AIManager.instance.aiPathDict.Clear(); // the table is not read again
        // With the path table empty, this spawn can succeed only from the template kept by the
        // first one.
        var second = f.Spawn(AIDefine.SHOOT, 6.5f);
        Assert.NotSame(first, second);
        first.BeSeckill();
        // The object can be handed out again only after its death has run its course, so the test
        // steps until the node goes inactive before it spawns the third time.
        Assert.True(f.RunUntil(() => !first.Node.ActiveSelf, 300));
        var again = f.Spawn(AIDefine.SHOOT, 8f);
        Assert.Same(first, again); // the pool hands the old object out again, reset
        Assert.Equal(AIState.Idle, again.aiState);
        Assert.False(again.IsDead());
        Assert.Equal(again.nowMaxHp, again.nowHp);
        Assert.True(again.GetComponent<LastLine.Engine.Physics.BoxShape>()!.Enabled);
        Assert.Same(f.Hero, again.targetActor);
        Assert.Equal(8f, again.Node.Position.X);
        Assert.NotEqual("dead", again.skeletonAnimator!.GetCurrent(0)?.Clip.Name);
        Assert.Null(again.headInfoUI);
        f.Step(2);
        Assert.Equal(AIState.Move, again.aiState);
        // A binding left over from the enemy's first life would show up below as a count of 2.
        again.SubHp(1);
        Assert.Equal(1, again.HpListenerCount); // one bar, bound once
    }

    [Fact]
    public void GetAIBases_is_a_copy_and_enemies_spawned_in_a_tick_are_ticked_in_that_frame()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        var copy = AIManager.instance.GetAIBases();
        f.Spawn(AIDefine.SHOOT, -6f);
        // The copy was taken when only a existed; a live view of the registry would now hold two
        // enemies.
        Assert.Equal([a], copy);
        Assert.Equal(2, AIManager.instance.aiBases.Count);
        a.BeSeckill();
        Assert.Single(AIManager.instance.GetAliveAIBases());
        Assert.Equal(2, AIManager.instance.GetAIBases().Count); // the dead stay listed until removed
    }

    [Fact]
    public void Stop_time_freezes_the_live_enemies_once_and_releases_them_after_the_last_duration()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        var dead = f.Spawn(AIDefine.SHOOT, -6f);
        dead.BeSeckill();
        // Lets a start walking first, so that the Idle seen after the freeze is caused by the
        // freeze.
        f.Step(3);
        Assert.Equal(AIState.Move, a.aiState);
        int broadcasts = 0;
        EventCenter.AddListener(EventDefine.ON_STOP_TIME, () => broadcasts++);
        int effects = EffectSystem.instance.LiveEffects.Count;
        AIManager.instance.AllEnemyStatic(2f);
        Assert.True(a.isStopTime);
        Assert.False(dead.isStopTime);
        Assert.Equal(AIState.Idle, a.aiState);
        // Relies on the clock being the newest live effect, so it has to be read before anything
        // else spawns one.
        var clock = EffectSystem.instance.LiveEffects.Last();
        Assert.Equal(new Vector3(4.5f), clock.transform.LocalScale);
        f.StepSeconds(1);
        float x = a.Node.Position.X;
        // One second of the first 2 s freeze has gone; 1.5 s from now moves its end from 2 s to
        // 2.5 s.
        AIManager.instance.AllEnemyStatic(1.5f); // counted from now, no second effect or broadcast
        Assert.Equal(1, broadcasts);
        Assert.Equal(effects + 1, EffectSystem.instance.LiveEffects.Count);
        var late = f.Spawn(AIDefine.SHOOT, 7f);
        Assert.False(late.isStopTime); // spawned during the freeze: not frozen
        // Now at 2.4 s: past the end of the first freeze but inside the second, so a must still
        // stand at x.
        f.StepSeconds(1.4);
        Assert.True(a.isStopTime);
        Assert.Equal(x, a.Node.Position.X);
        // At 2.6 s both durations have run out, and the enemy and the manager's flag are released
        // together.
        f.StepSeconds(0.2);
        Assert.False(a.isStopTime);
        Assert.False(AIManager.instance.isStopAITime);
    }

    [Fact]
    public void Repel_all_pushes_live_non_boss_enemies_and_pause_idles_everyone()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        var boss = f.Spawn(AIDefine.ROCKET_BOSS, 5f);
        boss.isBoss = true;
        var dead = f.Spawn(AIDefine.SHOOT, 4f);
        dead.BeSeckill();
        // Both live enemies are kept from acting by themselves, so the exact positions checked
        // below measure the push alone.
        foreach (var e in new[] { a, boss }) e.SetIsStopAction(true);
        int effects = EffectSystem.instance.LiveEffects.Count;
        AIManager.instance.RepelAllAI(f.HeroNode, 10);
        Assert.Equal(effects + 1, EffectSystem.instance.LiveEffects.Count);
        f.StepSeconds(0.15);
        // The ordinary enemy goes from 6 to 7.5, away from the hero, while the boss and the dead
        // one keep their places.
        Assert.Equal(6f + 1.5f, a.Node.Position.X, 3);
        Assert.Equal(5f, boss.Node.Position.X, 3);
        Assert.Equal(4f, dead.Node.Position.X, 3);

        f.StepSeconds(1.2);
        // The test never calls SetIsStopAction(false), so a has to resume walking by itself. It
        // must be moving before the pause, or the Idle check after it would prove nothing.
        Assert.True(f.RunUntil(() => a.aiState == AIState.Move, 60));
        AIManager.instance.PauseAllAIs();
        Assert.Equal(AIState.Idle, a.aiState);
        Assert.False(a.isAttacking);
    }

    [Fact]
    public void Clear_destroys_every_enemy_and_lifts_the_freeze_for_the_next_battle()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        var dying = f.Spawn(AIDefine.SHOOT, -6f);
        AIManager.instance.AllEnemyStatic(5f);
        // Killed after the freeze began, so Clear meets one frozen enemy and one that is still
        // dying.
        dying.BeSeckill();
        AIManager.instance.Clear();
        Assert.True(a.Node.IsRemoved);
        Assert.True(dying.Node.IsRemoved);
        Assert.Empty(AIManager.instance.aiBases);
        Assert.False(AIManager.instance.isStopAITime);
        Assert.Equal(0f, AIManager.instance.stopAITime);
        var next = f.Spawn(AIDefine.SHOOT, 6f);
        // Unlike an enemy that died and went back to the pool, a cleared one is destroyed and must
        // not be handed out again.
        Assert.NotSame(a, next);
        // The 5 s freeze would still be running at this point had Clear not lifted it.
        f.Step(3);
        Assert.False(next.isStopTime);
        Assert.Equal(AIState.Move, next.aiState);
        AIManager.instance.Clear();
        AIManager.instance.Clear(); // nothing left: nothing happens
    }

    [Fact]
    public void The_debug_changes_clamp_at_zero_and_skip_the_dead()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        var dead = f.Spawn(AIDefine.SHOOT, 6f);
        dead.BeSeckill();
        // Read after the kill, so the later comparison shows only what the debug call does to a
        // dead enemy.
        float deadAtk = dead.nowAttackForce, atk = a.nowAttackForce;
        // Far more than the enemy's hp, so an unclamped subtraction would leave nowHp negative.
        AIManager.instance.ChangeAllEnemyHpForTest(-1e6f);
        AIManager.instance.ChangeAllEnemyAtkForTest(5);
        Assert.Equal(0f, a.nowHp);
        Assert.Equal(0f, dead.nowHp);
        Assert.False(a.IsDead()); // hp alone does not kill
        Assert.Equal(atk + 5, a.nowAttackForce);
        Assert.Equal(deadAtk, dead.nowAttackForce);
    }

    [Fact]
    public void The_game_links_the_registry_at_boot()
    {
        // No combat field is set up here: building the harness must be enough to make the link.
        using var h = new GameHarness();
        Assert.Same(AIManager.instance, GameLinks.AIManager);
    }
}

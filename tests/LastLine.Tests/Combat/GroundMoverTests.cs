/*
 * Follows the enemies whose movement is more than walking up to the hero: rolling, bouncing and
 * running away. The tests step a CombatField and watch position, state, animation tracks and, for
 * the blob, the physics body. Moving the hero by hand is how a test forces the next decision,
 * since the enemies choose by their distance to him. The blob is tried with and without a ground
 * collider, which AddGround supplies when wanted.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Tests.Combat;

/// <summary>The kinds that move their own way: the drum, the bouncing blob and the mine layer.</summary>
public class GroundMoverTests
{
    [Fact]
    public void The_drum_rolls_to_4_3_rams_in_place_and_wobbles_after_each_ram_without_hurting()
    {
        using var f = new CombatField();
        var drum = (DrumAI)f.Spawn(AIDefine.MUTONG, 7f);
        Assert.True(f.RunUntil(() => drum.aiState == AIState.Attack, 900));
        // The drum stops at its range, √18.49 = 4.3, a little inside it because it moves in steps.
        Assert.InRange(drum.Node.Position.X, 4.1f, 4.3f);
        Assert.Equal("shoot", drum.skeletonAnimator!.GetCurrent(0)!.Clip.Name);
        // The ram plays on track 0 and the wobble on track 1, so the wobble shows up without the
        // attack state ending.
        Assert.True(f.RunUntil(() => drum.skeletonAnimator.GetCurrent(1)?.Clip.Name == "idle2", 300));
        f.StepSeconds(2);
        Assert.Equal(AIState.Attack, drum.aiState);
        Assert.Empty(f.Hero.Hits);
        Assert.Empty(WeaponManager.instance.weaponBases);
        // The hero now stands more than 6 away, beyond the 4.3 range, which must send the drum
        // rolling again.
        f.HeroNode.Position = new Vector3(-2f, CombatField.Ground, 0);
        f.Step(2);
        Assert.Equal(AIState.Move, drum.aiState);
    }

    /// <summary>
    /// The box is 1 high and centred half a unit below the road, so its top edge lies at
    /// CombatField.Ground. The tag is the one the blob's class names for ground.
    /// </summary>
    private static Node AddGround(CombatField f)
    {
        var ground = f.Runtime.Scenes.Active.CreateNode("Ground");
        ground.Tag = TanTiaoAI.GroundTag;
        ground.Position = new Vector3(0, CombatField.Ground - 0.5f, 0);
        var box = ground.AddComponent<BoxShape>();
        box.Size = new Vector2(60, 1);
        return ground;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a field without a ground collider still keeps the blob on the road
    public void The_blob_bounces_over_the_hero_hurting_him_on_touch_and_turns_only_7_beyond(bool withGround)
    {
        using var f = new CombatField();
        if (withGround) AddGround(f);
        var blob = (TanTiaoAI)f.Spawn(3013, 5f);
        float minX = float.MaxValue, minY = float.MaxValue, maxY = float.MinValue;
        int bounces = 0;
        bool wasRising = false;
        // Ends early once the blob has passed -7, faces right and has come back half a unit, so
        // minX is then its true turning point. Otherwise it gives up after 12 s of 60 steps each.
        for (int i = 0; i < 60 * 12 && !(minX < -7f && blob.IsTargetRight && blob.Node.Position.X > minX + 0.5f); i++)
        {
            f.Step();
            var p = blob.Node.Position;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            bool rising = blob.GetComponent<PhysicsBody>()!.Velocity.Y > 0;
            // Counts changes from not rising to rising, so a bounce that lasts many steps is
            // counted once.
            if (rising && !wasRising) bounces++;
            wasRising = rising;
        }
        Assert.True(bounces >= 2, $"bounced {bounces} times");
        Assert.True(maxY > CombatField.Ground + 2f, $"rose only to {maxY}");
        Assert.True(minY > CombatField.Ground - 0.6f, $"sank to {minY}");
        Assert.NotEmpty(f.Hero.Hits);                      // touched the hero on its way over
        Assert.Equal(blob.nowAttackForce, f.Hero.Hits[0], 3);
        // The hero stands at 0, so the blob flies past him and turns only when it is 7 beyond; the
        // half unit covers the last step and the turn.
        Assert.InRange(minX, -7.5f, -7f);                  // overshot and turned 7 beyond
        Assert.True(blob.IsTargetRight);
        Assert.False(blob.skeletonAnimator!.FlipX);
        Assert.Contains(EffectSystem.instance.LiveEffects, e => e.effectInfo.id == EffectDefine.ENCOUNT_BOX_EFF);
    }

    [Fact]
    public void A_dead_blob_sinks_and_one_handed_out_again_bounces_anew()
    {
        using var f = new CombatField();
        AddGround(f);
        var blob = (TanTiaoAI)f.Spawn(3013, 5f);
        f.StepSeconds(0.5);
        blob.BeAttacked(blob.nowHp * 100, false, null, 0, false);
        var body = blob.GetComponent<PhysicsBody>()!;
        Assert.Equal(BodyKind.Kinematic, body.Kind);
        // A kinematic body keeps its set velocity and is not stopped by the ground, so the dead
        // blob sinks at 2 per second, about 0.2 in the six steps below.
        Assert.Equal(new Vector2(0, -2), body.Velocity);
        float y = blob.Node.Position.Y;
        f.Step(6);
        Assert.True(blob.Node.Position.Y < y);
        Assert.True(f.RunUntil(() => !AIManager.instance.aiBases.Contains(blob), 120));
        f.StepSeconds(AIManager.RemoveDelay + 0.05);
        var again = (TanTiaoAI)f.Spawn(3013, 5f);
        Assert.Same(blob, again);
        // This is the body captured before the reuse. Left kinematic at -2, it would be 2 units
        // down after the next second and fail the last check.
        Assert.Equal(BodyKind.Dynamic, body.Kind);
        f.StepSeconds(1);
        Assert.True(again.Node.Position.Y > CombatField.Ground - 0.6f);
    }

    [Fact]
    public void The_mine_layer_walks_to_3_lays_and_flees_until_it_counts_as_killed()
    {
        using var f = new CombatField(2, 3);
        var pd = f.H.Record!;
        var trap = (TrapAI)f.Spawn(AIDefine.TRAP, 7f);
        Assert.True(f.RunUntil(() => trap.aiState == AIState.Attack, 900));
        Assert.InRange(trap.Node.Position.X, 2.8f, 3f);
        Assert.True(f.RunUntil(() => trap.aiState == AIState.RunAway, 300));
        Assert.Equal("runaway", trap.skeletonAnimator!.GetCurrent(0)!.Clip.Name);
        // Taken as the flight begins, so the kill and gold compared at the end can only come from
        // the flight's end.
        int kills = pd.curKillCount, gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        float speed = trap.nowMoveSpeed;
        float x0 = trap.Node.Position.X;
        f.StepSeconds(0.5);
        Assert.False(trap.skeletonAnimator.FlipX); // the hero is to the left: it faces right, away
        // It flees at 2.5 times its walk for 0.5 s; the bounds allow a tenth either way.
        Assert.InRange(trap.Node.Position.X - x0, speed * 2.5f * 0.45f, speed * 2.5f * 0.55f);
        Assert.True(f.RunUntil(() => trap.IsDying, 900));
        Assert.InRange(trap.Node.Position.X, 9.5f, 9.8f);
        // Nobody hit it: reaching the far end of its flight is credited like a kill, with the gold
        // for field values 2 and 3.
        Assert.Equal(kills + 1, pd.curKillCount);
        Assert.Equal(gold + AIBase.KillGold(2, 3, false), PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
    }

    [Fact]
    public void The_mine_layer_ignores_the_freeze_and_its_attack_gap_never_runs_out()
    {
        using var f = new CombatField();
        var trap = (TrapAI)f.Spawn(AIDefine.TRAP, 7f);
        Assert.True(f.RunUntil(() => trap.aiState == AIState.RunAway, 900));
        // The gap is set by the first laying and compared exactly at the end, so even a small
        // countdown would show.
        float gap = trap.AttackGap;
        Assert.True(gap > 0);
        trap.SetIsStopTime(true); // the stop-time sends it to stand, from its flight too
        Assert.Equal(AIState.Idle, trap.aiState);
        f.Step(3);
        Assert.Equal(AIState.Move, trap.aiState); // ignores the freeze: walks back
        Assert.True(f.RunUntil(() => trap.aiState == AIState.Idle, 600));
        f.StepSeconds(2);
        Assert.Equal(AIState.Idle, trap.aiState); // stands at 3: the gap never lets it lay again from its walk
        Assert.InRange(trap.Node.Position.X, 2.8f, 3f);
        Assert.Equal(gap, trap.AttackGap);
        trap.SetIsStopTime(false);
        // The layer stands between 2.8 and 3, so the hero is now at most 1 away. That closeness
        // makes it lay although the gap is still open.
        f.HeroNode.Position = new Vector3(2f, CombatField.Ground, 0); // within 1.28: it lays again
        Assert.True(f.RunUntil(() => trap.aiState == AIState.RunAway, 300));
    }
}

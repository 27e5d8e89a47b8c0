/*
 * Follows ordinary enemies from their spawn through walking and attacking to the hit on the hero,
 * and checks that every template can be spawned. AIManager holds the enemies and WeaponManager
 * their shots; the tests advance the CombatField and watch both lists. A shot passes from the
 * attack clip's event to the weapon list, then to the hero's hits, and finally back to its pool.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Combat;

public class EnemyLifeTests
{
    [Fact]
    public void A_spawned_enemy_walks_into_range_and_shoots_on_its_fire_event()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.SHOOT, 7f);
        Assert.Equal(AIState.Idle, ai.aiState);
        Assert.Same(f.Hero, ai.targetActor);
        Assert.Contains(ai, f.Hero.Haters);
        f.Step(2);
        Assert.Equal(AIState.Move, ai.aiState);
        Assert.True(ai.skeletonAnimator!.FlipX); // walking left, towards the target
        Assert.True(f.RunUntil(() => ai.aiState == AIState.Attack, 900), "never came into range");
        // The squared range of 17.64 means 4.2 units. The enemy stops on the first step inside it,
        // so it may stand slightly nearer but not farther away.
        Assert.InRange(ai.Node.Position.X, 4.0f, 4.2f);
        // Entering Attack only starts the clip; no shot may exist until the clip reaches its
        // event.
        Assert.Empty(WeaponManager.instance.weaponBases);
        // the shot leaves with the clip's "fire" event, from the hand, towards the target
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count == 1, 120));
        var shot = Assert.IsType<MonsterBulletWeapon>(WeaponManager.instance.weaponBases[0]);
        Assert.Equal(WeaponState.Move, shot.weaponState);
        Assert.True(shot.IsLeft);
        Assert.Equal(AIBase.DefaultAttackRangeSqr, shot.DeadDis, 3);
        // Read in the step in which the shot appeared, before the clip moves the hand on; later
        // the bone would no longer match the stored start.
        var hand = ai.skeletonAnimator.BoneWorldPosition(ai.WeaponPointBone!);
        Assert.Equal(hand.X, shot.startPos.X, 2);
        Assert.Equal(hand.Y, shot.startPos.Y, 2);
    }

    [Fact]
    public void An_enemy_next_to_the_target_hits_it_and_its_shots_come_from_one_pooled_object()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.SHOOT, 1.2f);
        f.Step();
        Assert.Equal(AIState.Attack, ai.aiState); // within 1.28: the shot starts at once
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 0, 120), "the shot never hit:\n" + f.H.Logs);
        Assert.Equal(ai.nowAttackForce, f.Hero.Hits[0], 3);
        Assert.True(f.RunUntil(() => WeaponManager.instance.weaponBases.Count == 0, 10));
        var pool = WeaponManager.instance.GetWeaponObjectPool(WeaponType.EnemyBullet)!;
        Assert.Equal((0, 1), (pool.LiveCount, pool.IdleCount));
        Assert.True(f.RunUntil(() => f.Hero.Hits.Count > 1, 300));
        // The object may be flying or waiting at this moment, so the sum is checked: still 1 after
        // a second hit means that the first object was used again.
        Assert.Equal(1, pool.IdleCount + pool.LiveCount);
    }

    [Fact]
    public void Every_enemy_id_and_the_bouncing_blob_spawn_from_their_templates()
    {
        using var f = new CombatField();
        // Taken before the spawns, so that only errors logged by them count at the end.
        int logged = f.H.Logs.Entries.Count;
        // 3013 is appended last because the check after the loop finds the blob as the last entry
        // of aiBases.
        var ids = AIDefine.All.Append(3013).ToArray();
        foreach (var id in ids)
        {
            var ai = f.Spawn(id, 5f);
            Assert.NotNull(ai.skeletonAnimator);
            Assert.NotNull(ai.hipBone);
            Assert.NotNull(ai.skeletonAnimator!.FindBone(ai.bulletBoneName));
            // the melee kinds strike with the body and never look up their weapon point
            Assert.Equal(ai is NearAIBase, ai.WeaponPointBone is null);
            Assert.True(ai.skeletonAnimator!.Data!.FindClip("shoot") is not null, $"{id} has no shoot clip");
            Assert.NotNull(ai.GetComponent<LastLine.Engine.Physics.BoxShape>());
            Assert.Equal(LayerDefine.AI_LAYER, LastLine.Engine.Scenes.Layers.LayerToName(ai.Node.Layer));
            Assert.True(ai.nowHp > 0);
        }
        Assert.Equal(ids.Length, AIManager.instance.aiBases.Count);
        var blob = AIManager.instance.aiBases[^1];
        Assert.Equal(3001, blob.aiData!.enemy_ID); // the blob takes the plain zombie's row
        Assert.DoesNotContain(f.H.Logs.Entries.Skip(logged), e => e.Level == LastLine.Engine.Diagnostics.LogLevel.Error);
    }
}

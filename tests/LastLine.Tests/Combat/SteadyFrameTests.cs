using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Tests.Combat;

/// <summary>
/// A battle frame after warm-up allocates nothing: enemies of every ground and flying kind walking up and
/// shooting, their head bars, their shots flying, hitting the hero and going back to the pool, the shot sounds.
/// </summary>
public class SteadyFrameTests
{
    private sealed class Shooter : WeaponModule
    {
        public float GetNowAttackForce() => 10;
        public float GetNowSkillAttackForce() => -1;
    }

    // Keeps a number of arcing shots crossing the field, some of them falling on the hero.
    private sealed class Volley(int count)
    {
        private readonly WeaponInfo _info = new(WeaponType.EnemyBullet, new Shooter());
        private int _launched;

        public void TopUp()
        {
            while (WeaponManager.instance.LiveCount(WeaponType.EnemyBullet) < count)
            {
                var w = (MonsterBulletWeapon?)WeaponManager.instance.GetWeapon(_info);
                if (w is null) return;
                _launched++;
                w.Node.Position = new Vector3(-9 + (_launched * 2.3f) % 18, 1 + (_launched % 3), 0);
                w.IsLeft = (_launched & 1) == 0;
                w.DeadDis = 100;
                w.CutState(WeaponState.Move);
            }
        }
    }

    private static long AllocatedOver(CombatField f, Volley volley, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            volley.TopUp();
            f.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_field_of_enemies_and_shots_allocates_nothing_once_warm()
    {
        using var f = new CombatField();
        f.Hero.Hits.Capacity = 1 << 16; // the stand-in writes down every hit and slow; its lists are not the game's
        f.Hero.Slowed.Capacity = 1 << 16;
        f.Hero.Haters.Capacity = 1 << 16;
        var ids = AIDefine.All;
        var enemies = new List<AIBase>();
        for (int i = 0; i < 36; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            var ai = f.Spawn(ids[i % ids.Length], side * (2f + (i / 2) * 0.45f));
            ai.SubHp(1); // its head bar shows
            enemies.Add(ai);
        }
        var volley = new Volley(40);

        // warm-up: the far ones reach the hero and the pools grow to the most that fly and sound at once
        long warm = 1;
        // (lists and pools reach their high-water marks over the first minute of battle; the run is seeded and
        // stepped at a fixed rate, so where that happens does not change from run to run)
        for (int round = 0; round < 10 && warm != 0; round++) warm = AllocatedOver(f, volley, 1200);
        Assert.True(warm == 0, $"the field never settled: {warm} bytes in the last 1200 frames of warm-up");

        // the autosave writes the record every 30 s; it is not a battle frame, so the measured 10 s lie between two
        Main.instance.StartAutosave();
        for (int i = 0; i < 60; i++) { volley.TopUp(); f.Step(); }
        // each frame on its own, so that a failure names the frames that allocated
        var report = new System.Text.StringBuilder();
        long steady = 0;
        for (int i = 0; i < 600; i++)
        {
            long b = AllocatedOver(f, volley, 1);
            if (b != 0) report.Append($"frame {i}: {b} B (frame {f.Runtime.Clock.FrameCount}, timers {f.Runtime.Timers.Count}, routines {f.Runtime.Routines.Count}, tweens {f.Runtime.Tweens.Count}, shapes {f.Runtime.Physics.ShapeCount}, drawables {f.Runtime.Drawables.WorldCount}); ");
            steady += b;
        }
        Assert.True(steady == 0, $"a steady battle frame allocated: {report}");

        Assert.Equal(0, steady);
        // nothing shoots the enemies: only the kinds that end themselves (the self-bomber's blast, the mine layer
        // that runs off the field) are gone
        Assert.All(enemies.Where(ai => ai is not (SelfBombAI or TrapAI)), ai => Assert.False(ai.IsDead()));
        Assert.True(f.Hero.Hits.Count > 0, "the shots never reached the hero");
        Assert.Contains(enemies, ai => ai.aiState == AIState.Attack);
        Assert.Equal(enemies.Count(ai => !ai.IsDead() && !ai.Node.IsRemoved), HeadInfoUIManager.instance.headInfoUIs.Count);
    }

    [Fact]
    public void Enemies_do_not_meet_each_other_in_the_physics_step_but_still_meet_the_hero()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.NORMAL, 0.2f);
        var b = f.Spawn(AIDefine.NORMAL, 0.3f);
        var heroEar = f.HeroNode.AddComponent<TriggerEar>();
        var aEar = a.Node.AddComponent<TriggerEar>();
        // both stand within a step of the hero: they stay where they are and shoot
        f.Step(3);
        Assert.Contains(a.Node, heroEar.Met);
        Assert.Contains(b.Node, heroEar.Met);
        Assert.DoesNotContain(b.Node, aEar.Met);
        Assert.Contains(f.HeroNode, aEar.Met);
    }

    private sealed class TriggerEar : Component, ITriggerListener
    {
        public readonly HashSet<Node> Met = new();
        public void OnTriggerBegin(PhysicsShape own, PhysicsShape other) => Met.Add(other.Node);
        public void OnTriggerStay(PhysicsShape own, PhysicsShape other) { }
        public void OnTriggerEnd(PhysicsShape own, PhysicsShape other) { }
    }
}

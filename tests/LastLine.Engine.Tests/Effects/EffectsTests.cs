using System.Numerics;
using LastLine.Engine.Effects;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Effects;

public class EffectsTests
{
    private static ParticleEmitter Emitter(TestRuntime t, Action<ParticleEmitter> setup, Vector2 at = default)
    {
        var node = new Scenes.Node("spark");
        node.LocalPosition = new Vector3(at, 0);
        var e = node.AddComponent<ParticleEmitter>();
        setup(e);
        t.Scene.Add(node);
        return e;
    }

    [Fact]
    public void A_burst_appears_at_once_lives_out_and_the_effect_ends()
    {
        var t = new TestRuntime();
        var e = Emitter(t, e => { e.BurstCount = 20; e.Duration = 0.2f; e.LifeMin = e.LifeMax = 0.5f; });
        Assert.True(e.IsPlaying); // played on activation
        t.Step();
        Assert.Equal(20, e.ParticleCount);
        t.Step(12);
        Assert.False(e.IsPlaying);     // the 0.2 s cycle is over
        Assert.True(e.IsAlive);        // its particles are not
        Assert.Equal(20, e.ParticleCount);
        t.Step(18);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Rate_and_timed_bursts_emit_over_the_cycle_within_the_cap()
    {
        var t = new TestRuntime();
        var e = Emitter(t, e =>
        {
            e.Rate = 60; e.Duration = 1; e.LifeMin = e.LifeMax = 5;
            e.Bursts.Add(new ParticleBurst(0.5f, 10));
            e.MaxParticles = 200;
        });
        t.Step(29);
        Assert.InRange(e.ParticleCount, 28, 30);   // before the burst at 0.5 s
        t.Step(32);
        Assert.InRange(e.ParticleCount, 69, 71); // 60 from the rate and 10 from the burst
        t.Step(60);
        Assert.InRange(e.ParticleCount, 69, 71); // nothing after the cycle

        var capped = Emitter(t, e => { e.BurstCount = 500; e.MaxParticles = 40; e.LifeMin = e.LifeMax = 1; });
        t.Step();
        Assert.Equal(40, capped.ParticleCount);
    }

    [Fact]
    public void A_looping_emitter_goes_on_until_stopped_and_a_clear_stop_empties_it()
    {
        var t = new TestRuntime();
        var e = Emitter(t, e => { e.BurstCount = 5; e.Duration = 0.25f; e.Looping = true; e.LifeMin = e.LifeMax = 0.2f; });
        t.Step(61); // a burst every 0.25 s
        Assert.True(e.IsPlaying);
        Assert.InRange(e.ParticleCount, 5, 5);
        e.Stop();
        t.Step(15);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        t.Step();
        Assert.Equal(5, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        t.Step();
        e.Node.SetActive(false); // an effect returned to its pool vanishes
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_fly_under_gravity_in_the_world_or_follow_the_node_in_its_space()
    {
        var t = new TestRuntime();
        var world = Emitter(t, e =>
        {
            e.BurstCount = 1; e.SpeedMin = e.SpeedMax = 3; e.Angle = 0; e.Spread = 0;
            e.Gravity = new Vector2(0, -10); e.LifeMin = e.LifeMax = 5; e.SizeMin = e.SizeMax = 0.2f;
            e.StartColor = e.EndColor = Color.White;
        }, new Vector2(1, 1));
        var local = Emitter(t, e =>
        {
            e.BurstCount = 1; e.SpeedMin = e.SpeedMax = 0; e.LifeMin = e.LifeMax = 5;
            e.SimulateInWorld = false; e.StartColor = e.EndColor = Color.White;
        }, new Vector2(-3, 0));
        t.Host.CollectDraws = true;
        t.Step(61); // 1 s of flight after the frame of the burst
        world.Node.LocalPosition = new Vector3(4, 4, 0);   // moving the node leaves world particles behind
        local.Node.LocalPosition = new Vector3(-3, 2, 0);  // local ones come along
        t.Step();

        var quads = t.Host.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).ToArray();
        Assert.Equal(2, quads.Length);
        // 1 + 3 × t and 1 − 5 t² (semi-implicit steps land slightly lower), t ≈ 1.033 s
        var w = (quads[0].P0 + quads[0].P2) / 2;
        var worldAt = (w - new Vector2(540, 960)) / 100;
        Assert.InRange(worldAt.X, 4.05f, 4.15f);
        Assert.InRange(worldAt.Y, -4.6f, -4.2f);
        var l = ((quads[1].P0 + quads[1].P2) / 2 - new Vector2(540, 960)) / 100;
        Assert.Equal(new Vector2(-3, 2), l);
    }

    [Fact]
    public void A_trail_keeps_the_recent_path_and_forgets_it_when_cleared()
    {
        var t = new TestRuntime();
        var bullet = t.Scene.CreateNode("bullet");
        var trail = bullet.AddComponent<Trail>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.05f;
        t.Host.CollectDraws = true;
        for (int i = 0; i < 30; i++)
        {
            bullet.LocalPosition = new Vector3(i * 0.2f, 0, 0); // 12 units a second
            t.Step();
        }
        // points of the last 0.25 s (15 frames) remain, one per frame
        Assert.InRange(trail.PointCount, 14, 16);
        var quads = t.Host.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).ToArray();
        Assert.Equal(trail.PointCount - 1, quads.Length); // the newest point is where the node is
        // wide at the head, narrow at the tail
        float HeadWidth(DrawCommand c) => Vector2.Distance(c.P1, c.P2);
        Assert.True(HeadWidth(quads[^1]) > HeadWidth(quads[0]) * 3);

        bullet.LocalPosition = new Vector3(0, 0, 0); // the pooled bullet is fired again elsewhere
        trail.Clear();
        t.Step();
        Assert.Equal(1, trail.PointCount);

        bullet.LocalPosition = new Vector3(0.01f, 0, 0); // closer than the minimum distance: no new point
        t.Step();
        Assert.Equal(1, trail.PointCount);
        trail.Emitting = false;
        t.Step(20);
        Assert.Equal(0, trail.PointCount);
    }

    // A bullet's trail drops and adds points every frame for its whole flight: after many laps of its store the
    // ribbon must still run oldest to newest without a gap, ending at the node, whether time or the point cap
    // trims it, and when the cap is raised in flight.
    [Theory]
    [InlineData(0.25f, 32, 0, 14, 16)]   // trimmed by time
    [InlineData(5f, 8, 0, 8, 8)]         // trimmed by the cap
    [InlineData(5f, 8, 40, 20, 20)]      // the cap raised to 20 after 40 frames
    public void A_long_flight_keeps_the_ribbon_in_order(float time, int maxPoints, int raiseAt, int minPoints, int maxPointsSeen)
    {
        var t = new TestRuntime();
        var bullet = t.Scene.CreateNode("bullet");
        var trail = bullet.AddComponent<Trail>();
        trail.Time = time;
        trail.MaxPoints = maxPoints;
        t.Host.CollectDraws = true;
        const int frames = 157;
        for (int i = 0; i < frames; i++)
        {
            if (raiseAt > 0 && i == raiseAt) trail.MaxPoints = 20;
            bullet.LocalPosition = new Vector3(i * 0.2f, 0, 0);
            t.Step();
        }
        Assert.InRange(trail.PointCount, minPoints, maxPointsSeen);
        var quads = t.Host.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).ToArray();
        Assert.Equal(trail.PointCount - 1, quads.Length);
        Vector2 World(Vector2 screen) => (screen - new Vector2(540, 960)) / 100;
        for (int i = 0; i < quads.Length; i++)
        {
            var from = World((quads[i].P0 + quads[i].P3) / 2);
            var to = World((quads[i].P1 + quads[i].P2) / 2);
            Assert.Equal(0.2f, to.X - from.X, 3);
            if (i > 0) Assert.Equal(World((quads[i - 1].P1 + quads[i - 1].P2) / 2).X, from.X, 3);
        }
        Assert.Equal((frames - 1) * 0.2f, World((quads[^1].P1 + quads[^1].P2) / 2).X, 3);
    }
}

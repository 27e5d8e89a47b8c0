/*
 * Checks how stepping the physics world moves bodies, pushes solid shapes apart and reports
 * trigger and contact callbacks. Each test builds a runtime, places shapes and bodies through the
 * Ground and Body helpers or by hand, steps a set number of frames, and then reads positions,
 * velocities and what the Recorder components heard. A step covers a sixtieth of a second, so 30
 * steps are half a second, and the expected numbers follow from that.
 */
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Physics;

public class PhysicsStepTests
{
    /// <summary>Counts what a shape's node hears.</summary>
    private sealed class Recorder : Component, ITriggerListener, IContactListener
    {
        /// <summary>
        /// Begins and ends share one list so that their order can be asserted. Stays come every
        /// frame and are only counted.
        /// </summary>
        public readonly List<string> Events = new();
        public int TriggerStays, ContactStays;
        /// <summary>
        /// Lets a test react from inside a trigger begin, while the step is still running. Contact
        /// begins do not call it.
        /// </summary>
        public Action<PhysicsShape, PhysicsShape>? OnBegin;

        public void OnTriggerBegin(PhysicsShape own, PhysicsShape other) { Events.Add("tb:" + other.Node.Name); OnBegin?.Invoke(own, other); }
        public void OnTriggerStay(PhysicsShape own, PhysicsShape other) => TriggerStays++;
        public void OnTriggerEnd(PhysicsShape own, PhysicsShape other) => Events.Add("te:" + other.Node.Name);
        public void OnContactBegin(PhysicsShape own, PhysicsShape other) => Events.Add("cb:" + other.Node.Name);
        public void OnContactStay(PhysicsShape own, PhysicsShape other) => ContactStays++;
        public void OnContactEnd(PhysicsShape own, PhysicsShape other) => Events.Add("ce:" + other.Node.Name);
    }

    /// <summary>
    /// Has no PhysicsBody, so gravity does not move it and it serves as fixed ground.
    /// </summary>
    private static Node Ground(TestRuntime t, bool trigger = false)
    {
        var g = t.Scene.CreateNode("ground");
        g.Tag = "Ground";
        g.LocalPosition = new Vector3(0, -4, 0);
        var box = g.AddComponent<BoxShape>();
        box.Size = new Vector2(20, 1); // top face at y = -3.5
        box.IsTrigger = trigger;
        return g;
    }

    /// <summary>
    /// Sets up the shape before the body is added and attaches the Recorder last. The caller gets
    /// the node, body and recorder, and reaches the shape through the node if needed.
    /// </summary>
    private static (Node node, PhysicsBody body, Recorder rec) Body<TShape>(TestRuntime t, string name, Vector2 at, BodyKind kind, Action<TShape>? shape = null)
        where TShape : PhysicsShape, new()
    {
        var n = t.Scene.CreateNode(name);
        n.LocalPosition = new Vector3(at, 0);
        var s = n.AddComponent<TShape>();
        shape?.Invoke(s);
        var b = n.AddComponent<PhysicsBody>();
        b.Kind = kind;
        return (n, b, n.AddComponent<Recorder>());
    }

    [Fact]
    public void A_dynamic_body_falls_with_gravity_and_rests_on_the_ground_in_steady_contact()
    {
        var t = new TestRuntime();
        Ground(t);
        var (ball, body, rec) = Body<CircleShape>(t, "ball", new Vector2(0, 0), BodyKind.Dynamic, c => c.Radius = 0.5f);

        // The velocity after half a second is about -9.81 × 0.5 ≈ -4.9, and the ball's bottom is
        // still well above the ground, so nothing may have been reported.
        t.Step(30); // half a second of free fall: y = -½ g t² ≈ -1.23
        Assert.InRange(ball.Position.Y, -1.35f, -1.1f);
        Assert.InRange(body.Velocity.Y, -5.0f, -4.8f);
        Assert.Empty(rec.Events);

        // The ball needs about 0.78 s to fall 3 units, so after two seconds in all it has long
        // settled. A single begin and no end show that resting does not flicker between touching
        // and apart.
        t.Step(90);
        Assert.InRange(ball.Position.Y, -3.02f, -2.99f); // resting: bottom of the ball on the top face
        Assert.InRange(body.Velocity.Y, -0.2f, 0f);
        Assert.Equal(["cb:ground"], rec.Events);
        int stays = rec.ContactStays;
        t.Step(10);
        Assert.Equal(stays + 10, rec.ContactStays); // contact stay on every frame
        Assert.Equal(["cb:ground"], rec.Events);
    }

    [Fact]
    public void Two_dynamic_bodies_push_each_other_out_by_their_masses()
    {
        var t = new TestRuntime();
        var (a, ba, _) = Body<BoxShape>(t, "a", new Vector2(0, 0), BodyKind.Dynamic);
        var (b, bb, _) = Body<BoxShape>(t, "b", new Vector2(0.6f, 0), BodyKind.Dynamic);
        // Without gravity the push is the only thing that moves the boxes, so their final
        // positions show the split by mass directly.
        ba.GravityScale = bb.GravityScale = 0;
        bb.Mass = 3;
        t.Step();
        // 0.4 of overlap: the lighter box moves three quarters of it
        Assert.Equal(-0.3f, a.Position.X, 3);
        // The heavier box takes the remaining quarter, 0.1, from 0.6 to 0.7. One step clears the
        // whole overlap.
        Assert.Equal(0.7f, b.Position.X, 3);
        Assert.Equal(0, a.Position.Y, 4);
    }

    [Fact]
    public void The_hero_is_blocked_while_solid_and_passes_through_while_kinematic()
    {
        var t = new TestRuntime();
        var (hero, heroBody, heroRec) = Body<BoxShape>(t, "hero", new Vector2(0, 0), BodyKind.Dynamic, s => s.Size = new Vector2(0.8f, 1.8f));
        heroBody.GravityScale = 0;
        var (enemy, enemyBody, _) = Body<BoxShape>(t, "enemy", new Vector2(2, 0), BodyKind.Kinematic);
        enemyBody.Velocity = new Vector2(-3, 0); // walks into the hero

        t.Step(30);
        // solid: the kinematic enemy shoves the hero along, the enemy itself keeps its pace
        Assert.Equal(2 - 1.5f, enemy.Position.X, 2);
        // 0.9 is the sum of the half widths, 0.4 for the hero and 0.5 for the enemy; the 0.01
        // allows for rounding and a slight remaining overlap.
        Assert.True(hero.Position.X <= enemy.Position.X - 0.9f + 0.01f, $"hero at {hero.Position.X}");
        Assert.Contains("cb:enemy", heroRec.Events);

        heroBody.IsKinematic = true; // the pass-through window after a hit
        float x = hero.Position.X;
        t.Step(30);
        Assert.Equal(x, hero.Position.X, 4);
        // The enemy is now near -1 and the hero near -0.4, closer than 0.9, so they still overlap.
        // The contact ended because the hero turned kinematic, not because the two moved apart.
        Assert.Contains("ce:enemy", heroRec.Events);

        // switched every frame, each step uses the flag as it is at that step
        heroBody.IsKinematic = false;
        // Places the enemy 0.4 deep in the hero. With the enemy standing still, only the push of
        // this one step can restore the 0.9 distance.
        enemy.Position = new Vector3(hero.Position.X + 0.5f, 0, 0);
        enemyBody.Velocity = Vector2.Zero;
        t.Step();
        Assert.True(MathF.Abs(enemy.Position.X - hero.Position.X) >= 0.9f - 0.001f);
    }

    [Fact]
    public void A_trigger_entry_is_reported_once_per_entry_and_stays_every_frame()
    {
        var t = new TestRuntime();
        var zone = t.Scene.CreateNode("zone");
        var zoneBox = zone.AddComponent<BoxShape>();
        // The zone has no body and the mover is not a trigger: one trigger shape and one moving
        // body are enough for both sides to be told.
        zoneBox.Size = new Vector2(1, 1);
        zoneBox.IsTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var (mover, body, rec) = Body<CircleShape>(t, "mover", new Vector2(-2, 0), BodyKind.Kinematic, c => c.Radius = 0.25f);
        body.Velocity = new Vector2(6, 0); // 0.1 per frame: inside for x in [-0.75, 0.75]

        t.Step(40);
        Assert.Equal(["tb:zone", "te:zone"], rec.Events);
        Assert.Equal(["tb:mover", "te:mover"], zoneRec.Events);
        // The 1.5 units inside take 15 frames at 0.1 each. The range allows one more or less, as
        // rounding decides whether the touching frames at the edges count.
        Assert.InRange(rec.TriggerStays, 14, 16);

        // The mover is at x = 2 by now, so this sends it back through the zone from the other
        // side, and a second begin and end must follow.
        body.Velocity = new Vector2(-6, 0);
        t.Step(40);
        Assert.Equal(["tb:zone", "te:zone", "tb:zone", "te:zone"], rec.Events);
        Assert.Equal(0, rec.ContactStays); // a trigger never makes a solid contact
    }

    [Fact]
    public void A_bouncing_body_hits_the_ground_once_per_bounce()
    {
        var t = new TestRuntime();
        Ground(t);
        // As a trigger the jumper gets no push from the ground, so only the velocity set in the
        // callback turns it round.
        var (jumper, body, rec) = Body<CircleShape>(t, "jumper", new Vector2(0, -1), BodyKind.Dynamic, c => { c.Radius = 0.4f; c.IsTrigger = true; });
        int bounces = 0;
        float lowest = 0;
        rec.OnBegin = (own, other) =>
        {
            if (!other.CompareTag("Ground")) return;
            bounces++;
            // Replaces the falling speed rather than adding to it, so each flight starts at the
            // same 9 upwards however fast the jumper came down.
            body.Velocity = Vector2.UnitY * 9; // the bounce force
        };
        for (int i = 0; i < 360; i++)
        {
            t.Step();
            lowest = MathF.Min(lowest, jumper.Position.Y);
        }
        // first fall ≈ 0.44 s, then one flight of 2 × 9 / 9.81 ≈ 1.83 s per bounce: 3 bounces in 6 s
        Assert.Equal(3, bounces);
        Assert.True(lowest > -3.5f, $"sank to {lowest}"); // a trigger is not pushed, but it never falls far in
        // Matches the bounce count, so no entry was reported twice while the jumper was still
        // leaving the ground.
        Assert.Equal(3, rec.Events.Count(e => e == "tb:ground"));
    }

    [Fact]
    public void Switching_a_shape_off_ends_its_contacts_and_a_failing_listener_is_logged()
    {
        var t = new TestRuntime();
        var ground = Ground(t);
        var thrower = ground.AddComponent<Thrower>(); // fails before the recorder beside it is called
        var groundRec = ground.AddComponent<Recorder>();
        // The box's bottom starts exactly on the ground's top face at -3.5, so contact begins in
        // the first step.
        var (box, _, rec) = Body<BoxShape>(t, "box", new Vector2(0, -3.0f), BodyKind.Dynamic);
        using var log = new MemoryLogSink();
        // Console output is a global switch, so the finally block turns it back on even if a step
        // throws. An exception that escaped the listener would also fail the test here.
        Log.SetConsoleOutput(false);
        try { t.Step(5); }
        finally { Log.SetConsoleOutput(true); }
        Assert.Equal(["cb:ground"], rec.Events);
        Assert.Equal(["cb:box"], groundRec.Events); // the recorder after the thrower still heard it
        // Five stays in five steps: the frame that reports the begin also reports a stay.
        Assert.Equal(5, groundRec.ContactStays);
        Assert.True(log.Contains("Thrower.ContactStay", LogLevel.Error));

        // The box has not moved away, so the end on both sides comes from the switch alone, in the
        // next step.
        box.GetComponent<BoxShape>()!.Enabled = false;
        t.Step();
        Assert.Equal(["cb:ground", "ce:ground"], rec.Events);
        Assert.Equal(["cb:box", "ce:box"], groundRec.Events);
        Assert.Null(t.Runtime.Physics.QueryPoint(new Vector2(0, -3), PhysicsWorld.AllLayers));
        Assert.True(thrower.Calls > 0);
    }

    /// <summary>
    /// Implements only the stay callback, so begin and end pass it by without an error.
    /// </summary>
    private sealed class Thrower : Component, IContactListener
    {
        public int Calls;
        public void OnContactStay(PhysicsShape own, PhysicsShape other)
        {
            // Counted before the throw, so the test can tell that the listener really was called.
            Calls++;
            throw new InvalidOperationException("listener failure");
        }
    }
}

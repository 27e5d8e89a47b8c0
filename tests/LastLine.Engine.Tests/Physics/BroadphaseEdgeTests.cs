/*
 * Checks that physics queries see the scene as it is now, although the world finds shapes through
 * a grid of cells. Most tests change a node or a shape and query straight away, without a step, so
 * an index refreshed only by stepping would fail. Other fixtures cover shapes too large or too far
 * out for the cells, touching at size zero, callbacks that switch shapes off, result order and
 * allocation. The last class compares the quick overlap test with the full one.
 */
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Physics;

/// <summary>The places where an index over world bounds goes stale or overflows, each pinned by a small fixture.</summary>
public class BroadphaseEdgeTests
{
    /// <summary>
    /// The layer's index, not its bit; a mask needs 1 &lt;&lt; Ai.
    /// </summary>
    private static readonly int Ai = Layers.NameToLayer("AI");

    /// <summary>
    /// Counts the shapes of all layers that meet a small circle. The buffer has more room than the
    /// fixtures that use this have shapes.
    /// </summary>
    private static int Count(PhysicsWorld w, Vector2 at, float r = 0.1f) => w.QueryCircle(at, r, PhysicsWorld.AllLayers, new PhysicsShape[8]);

    /// <summary>
    /// Each name selects a case of the switch in the test. "offset" has no case of its own and
    /// takes the default branch, as would a new name without a case.
    /// </summary>
    public static TheoryData<string> Moves => new() { "own position", "parent position", "parent turn", "parent scale", "new parent", "size", "offset" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_shape_moved_many_cells_away_is_found_where_it_is_now_and_not_where_it_was(string move)
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var parent = t.Scene.CreateNode("parent");
        var other = t.Scene.CreateNode("other");
        other.LocalPosition = new Vector3(40, 0, 0);
        var child = parent.AddChild("child");
        child.LocalPosition = new Vector3(2, 0, 0);
        var box = child.AddComponent<BoxShape>();
        box.Size = new Vector2(0.5f, 0.5f);
        t.Step();
        // This query also makes the index take in the first place, so the move below has an old
        // entry to leave behind.
        Assert.Equal(1, Count(world, new Vector2(2, 0)));

        // each move takes the box from (2, 0) to about (40, 0) or (0, 2): far outside its old cells
        Vector2 now;
        switch (move)
        {
            case "own position": child.LocalPosition = new Vector3(40, 0, 0); now = new Vector2(40, 0); break;
            case "parent position": parent.LocalPosition = new Vector3(38, 0, 0); now = new Vector2(40, 0); break;
            // A quarter turn of the parent carries the child's local (2, 0) to (0, 2).
            case "parent turn": parent.LocalRotation = 90; now = new Vector2(0, 2); break;
            // The local x of 2 is scaled to 2 × 20 = 40.
            case "parent scale": parent.LocalScale = new Vector3(20, 1, 1); now = new Vector2(40, 0); break;
            // The child keeps its local position under the new parent: 40 + 2 = 42.
            case "new parent": child.SetParent(other); now = new Vector2(42, 0); break;
            // The box now spans y from -40 to 40, so 39 lies within it. It still covers (2, 0),
            // which is why the check of the old place leaves this case out.
            case "size": box.Size = new Vector2(0.5f, 80); now = new Vector2(2, 39); break;
            default: box.Offset = new Vector2(38, 0); now = new Vector2(40, 0); break;
        }
        Assert.Equal(1, Count(world, now));
        if (move != "size") Assert.Equal(0, Count(world, new Vector2(2, 0)));

        // and it keeps following after the move has been seen once (the node was made clean by the query)
        child.Parent!.LocalPosition += new Vector3(0, 30, 0);
        // The current parent was moved, so this holds for "new parent" too. For "size" the box now
        // reaches y 70 and the point asked is 69.
        Assert.Equal(1, Count(world, now + new Vector2(0, 30)));
        // A step must neither lose the shape nor put it back in an old place.
        t.Step();
        Assert.Equal(1, Count(world, now + new Vector2(0, 30)));
    }

    [Fact]
    public void Two_shapes_on_one_node_both_follow_it_whichever_is_switched_off()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var n = t.Scene.CreateNode("n");
        var first = n.AddComponent<BoxShape>();
        var second = n.AddComponent<CircleShape>();
        var buffer = new PhysicsShape[4];
        // Fills the shared buffer from its start, so buffer[0] read after a call belongs to that
        // call.
        int At(float x) => world.QueryCircle(new Vector2(x, 0), 0.1f, PhysicsWorld.AllLayers, buffer);

        // Both shapes depend on the movement of the same node; one leaving must not stop the news
        // of a move from reaching the other.
        second.Enabled = false;            // the last one to watch the node leaves
        n.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(1, At(10));
        second.Enabled = true;
        first.Enabled = false;             // now the first one to watch it leaves
        n.LocalPosition = new Vector3(20, 0, 0);
        Assert.Equal(1, At(20));
        Assert.Same(second, buffer[0]);
        first.Enabled = true;
        n.LocalPosition = new Vector3(30, 0, 0);
        Assert.Equal(2, At(30));
        // Neither shape may be left behind at an earlier place.
        Assert.Equal(0, At(10) + At(20));
    }

    /// <summary>Switches a named shape off when its trigger is entered.</summary>
    private sealed class Disabler : Component, ITriggerListener
    {
        /// <summary>
        /// Must be set before the first step, as the callback uses it unchecked. The whole node is
        /// switched off, not just the shape.
        /// </summary>
        public PhysicsShape Victim = null!;
        /// <summary>
        /// Names of the shapes whose overlap with this node has ended, in the order reported.
        /// </summary>
        public readonly List<string> Ends = new();
        public void OnTriggerBegin(PhysicsShape own, PhysicsShape other) => Victim.Node.SetActive(false);
        public void OnTriggerEnd(PhysicsShape own, PhysicsShape other) => Ends.Add(other.Node.Name);
    }

    [Fact]
    public void A_shape_switched_off_in_a_callback_is_gone_from_the_same_frames_queries_and_its_pair_ends()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var bullet = t.Scene.CreateNode("bullet");
        var c = bullet.AddComponent<CircleShape>();
        c.IsTrigger = true;
        bullet.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        var enemy = t.Scene.CreateNode("enemy");
        enemy.LocalPosition = new Vector3(0.3f, 0, 0);
        var victim = enemy.AddComponent<BoxShape>();
        var d = bullet.AddComponent<Disabler>();
        d.Victim = victim;

        // The enemy's box, centred at 0.3, reaches the query circle at the origin, so both shapes
        // count.
        Assert.Equal(2, Count(world, Vector2.Zero));
        t.Step(); // the bullet enters the enemy: the enemy is switched off inside the step
        Assert.Equal(1, Count(world, Vector2.Zero));
        t.Step();
        // The pair ends although the enemy did not move away: being switched off is enough, and
        // the listener is told by the end of the next step.
        Assert.Equal(["enemy"], d.Ends);
        enemy.LocalPosition = new Vector3(50, 0, 0); // moved while off: found in its new place when back
        enemy.SetActive(true);
        Assert.Equal(1, Count(world, new Vector2(50, 0)));
    }

    [Fact]
    public void A_ground_box_across_the_world_is_met_everywhere_and_joins_the_cells_when_it_shrinks()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var ground = t.Scene.CreateNode("ground");
        ground.LocalPosition = new Vector3(0, -4, 0);
        var box = ground.AddComponent<BoxShape>();
        // Covers x from -10000 to 10000 with its top at y -3.5, exactly where the ball's lower
        // edge starts.
        box.Size = new Vector2(20000, 1);
        var ball = t.Scene.CreateNode("ball");
        ball.LocalPosition = new Vector3(9000, -3, 0);
        ball.AddComponent<CircleShape>().Radius = 0.5f;
        ball.AddComponent<PhysicsBody>();

        // A shape this wide would fill thousands of cells, so the world holds it apart from them
        // and counts it here. Queries must still look at both groups.
        Assert.Equal(1, world.LargeShapeCount);
        Assert.Equal(1, Count(world, new Vector2(-9999, -4)));
        // The point where ball and ground touch, so both are found.
        Assert.Equal(2, Count(world, new Vector2(9000, -3.5f)));
        t.Step(30);
        Assert.InRange(ball.Position.Y, -3.1f, -2.9f); // stands on the ground far from its centre

        box.Size = new Vector2(2, 1);
        // The size change alone moves the box into the cells, without a step.
        Assert.Equal(0, world.LargeShapeCount);
        Assert.Equal(0, Count(world, new Vector2(-9999, -4)));
        // The shrunk box covers x from -1 to 1, so 0.9 is just inside.
        Assert.Equal(1, Count(world, new Vector2(0.9f, -4)));
        box.Size = new Vector2(20000, 1);
        Assert.Equal(1, world.LargeShapeCount);
        Assert.Equal(1, Count(world, new Vector2(-9999, -4)));
    }

    [Fact]
    public void Shapes_of_size_zero_and_queries_of_size_zero_meet_when_they_touch()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var dot = t.Scene.CreateNode("dot");
        // On a corner the dot borders several cells; it must be found from whichever of them the
        // query covers.
        dot.LocalPosition = new Vector3(3, 3, 0);      // exactly on a cell corner at the default cell size
        dot.AddComponent<BoxShape>().Size = Vector2.Zero;
        var point = t.Scene.CreateNode("point");
        point.LocalPosition = new Vector3(-2.25f, 0, 0);
        point.AddComponent<CircleShape>().Radius = 0;

        Assert.Equal(1, Count(world, new Vector2(3, 2), 1f));      // touches at distance 1
        // The circle's top is at y 2.99, short of the dot at 3, so nearby cells alone do not make
        // a hit.
        Assert.Equal(0, Count(world, new Vector2(3, 1.99f), 1f));
        Assert.Equal("dot", world.QueryPoint(new Vector2(3, 3), PhysicsWorld.AllLayers)?.Node.Name);
        Assert.Equal("point", world.QueryPoint(new Vector2(-2.25f, 0), PhysicsWorld.AllLayers)?.Node.Name);
        // The box has no height and its left edge is at -1.25 - 1 = -2.25, exactly on the point.
        // These values are exact as floats, so rounding plays no part.
        Assert.Equal(1, world.QueryBox(new Vector2(-1.25f, 0), new Vector2(2, 0), 0, PhysicsWorld.AllLayers, new PhysicsShape[2]));
    }

    [Fact]
    public void Shapes_far_out_or_at_no_place_are_handled_as_testing_every_shape_handles_them()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var far = t.Scene.CreateNode("far");
        // Neighbouring floats are 256 apart at this size, so the box's half size is lost when
        // added to its centre: its bounds shrink to a single point.
        far.LocalPosition = new Vector3(3e9f, 0, 0);
        far.AddComponent<BoxShape>();
        var lost = t.Scene.CreateNode("lost");
        // NaN compares false with everything, so this shape has no place in any order or cell. No
        // query below may return it.
        lost.LocalPosition = new Vector3(float.NaN, 0, 0);
        lost.AddComponent<CircleShape>();
        lost.AddComponent<PhysicsBody>();
        var near = t.Scene.CreateNode("near");
        near.AddComponent<CircleShape>();

        // Steps run the body at NaN too; the ordinary circle must still be found at the origin
        // afterwards.
        t.Step(2);
        // Without the broadphase the world tests each shape, which gives the reference; the same
        // four answers are asked of both ways.
        foreach (bool broadphase in new[] { true, false })
        {
            world.UseBroadphase = broadphase;
            Assert.Equal(1, Count(world, new Vector2(3e9f, 0), 1));
            Assert.Equal(1, Count(world, Vector2.Zero));
            Assert.Equal(0, Count(world, new Vector2(float.NaN, 0)));
            // An infinite radius meets two shapes, the far and the near one, but not the one at
            // NaN.
            Assert.Equal(1, world.QueryCircle(Vector2.Zero, float.PositiveInfinity, PhysicsWorld.AllLayers, new PhysicsShape[8]) - 1);
        }
        Assert.Equal(2, world.LargeShapeCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_cell_size_that_is_no_positive_number_is_refused_with_a_warning(float size)
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        using var log = new MemoryLogSink();
        // A valid value first, so that the refused one has something known to leave in place.
        world.CellSize = 3;
        world.CellSize = size;
        // NaN and infinity need a check of their own: NaN fails each comparison, and infinity is
        // greater than zero.
        Assert.Equal(3, world.CellSize);
        Assert.True(log.Contains("cell size", LogLevel.Warning), log.ToString());
    }

    [Fact]
    public void Masks_by_name_are_the_layer_bits_and_cost_no_allocation_once_made()
    {
        Assert.Equal(Layers.Mask("AI", "Hero"), LayerMasks.Of("AI", "Hero"));
        // A null name adds nothing and a repeated name sets its bit once.
        Assert.Equal(1 << Ai, LayerMasks.Of("AI", null!, "AI"));
        Assert.Equal(0, LayerMasks.Of());
        static int Many()
        {
            int sum = 0;
            // Equal masks cancel under XOR, so the sum stays 0 when the two ways agree. Both calls
            // are inside the measured loop, so neither may allocate.
            for (int i = 0; i < 1000; i++) sum ^= LayerMasks.Of("AI", "Hero", "Bullet") ^ Layers.Mask("AI", "Hero", "Bullet");
            return sum;
        }
        Many(); // the first round may compile
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = Many();
        // Read before the asserts, so that nothing they allocate is counted.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(0, sum);
    }

    [Fact]
    public void Once_buffers_have_grown_queries_and_steps_allocate_nothing()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        // A fixed seed gives the same field in each run, so the buffer sizes reached while warming
        // are repeatable.
        var rnd = new Random(4);
        for (int i = 0; i < 300; i++)
        {
            var n = t.Scene.CreateNode("s" + i);
            n.LocalPosition = new Vector3((float)rnd.NextDouble() * 30 - 15, (float)rnd.NextDouble() * 6 - 4, 0);
            // The remainder by 3 picks the shape: 0 a box, 1 a trigger circle, 2 a solid circle.
            if (i % 3 == 0) n.AddComponent<BoxShape>();
            else n.AddComponent<CircleShape>().IsTrigger = i % 3 == 1;
            // Even shapes get a body. Multiples of 4 are kinematic and cross the field at speed 2,
            // to the right when i divides by 8 and else to the left, so pairs keep beginning and
            // ending.
            if (i % 2 == 0) n.AddComponent<PhysicsBody>().Kind = i % 4 == 0 ? BodyKind.Kinematic : BodyKind.Dynamic;
            if (i % 4 == 0) n.GetComponent<PhysicsBody>()!.Velocity = new Vector2(i % 8 == 0 ? 2 : -2, 0);
        }
        var buffer = new PhysicsShape[64];
        // Made once, outside the measured frames; if it outgrows 64 entries, that must happen
        // while warming.
        var list = new List<PhysicsShape>(64);
        void Frame(int f)
        {
            world.Step();
            for (int q = 0; q < 600; q++)
            {
                // Sweeps x from -15 to 14.9 and y from -4 to 1, the area where the shapes were
                // placed.
                var at = new Vector2((q * 7 % 300) * 0.1f - 15, (q % 6) - 4);
                world.QueryCircle(at, 0.3f, PhysicsWorld.AllLayers, buffer);
                // 100 of the 600 queries are boxes, turned by the frame number so that their
                // bounds differ from frame to frame.
                if (q % 6 == 0) world.QueryBox(at, new Vector2(3, 2), f, PhysicsWorld.AllLayers, list);
            }
        }
        // Two seconds of movement let the buffers reach their size before measuring starts.
        for (int f = 0; f < 120; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    [Fact]
    public void A_layer_or_trigger_change_between_two_queries_is_seen_by_the_second_for_every_shape_on_the_node()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var n = t.Scene.CreateNode("enemy");
        var body = n.AddComponent<BoxShape>();
        var head = n.AddComponent<CircleShape>();
        head.Offset = new Vector2(0, 0.4f);
        t.Step();
        int ai = 1 << Layers.NameToLayer("AI");
        var hits = new PhysicsShape[4];
        // New nodes are not on the AI layer, so the mask excludes both shapes although they
        // overlap the circle.
        Assert.Equal(0, world.QueryCircle(Vector2.Zero, 0.5f, ai, hits));

        n.Layer = Layers.NameToLayer("AI"); // no step in between
        // One layer change on the node must reach the body and the head; a layer remembered for
        // only one shape would give 1.
        Assert.Equal(2, world.QueryCircle(Vector2.Zero, 0.5f, ai, hits));
        head.IsTrigger = true;
        world.QueriesHitTriggers = false;
        // The head is now a trigger and triggers are left out, so only the body remains.
        Assert.Equal(1, world.QueryCircle(Vector2.Zero, 0.5f, ai, hits));
        Assert.Same(body, hits[0]);
        n.Layer = 0;
        Assert.Equal(0, world.QueryCircle(Vector2.Zero, 0.5f, ai, hits));
    }

    [Fact]
    public void Shapes_that_leave_come_back_and_cross_the_whole_field_between_queries_are_found_in_creation_order()
    {
        var t = new TestRuntime();
        var world = t.Runtime.Physics;
        var nodes = new List<Node>();
        for (int i = 0; i < 60; i++)
        {
            var n = t.Scene.CreateNode("s" + i);
            n.LocalPosition = new Vector3(i * 0.5f, 0, 0);
            // Wider than half the spacing of 0.5, so neighbours overlap.
            n.AddComponent<CircleShape>().Radius = 0.3f;
            nodes.Add(n);
        }
        t.Step();
        // every other one off (holes in the middle of the walk), then the last ones thrown to the far left and back on
        for (int i = 0; i < 60; i += 2) nodes[i].SetActive(false);
        // Of these 20, the even ones were off and come back; the odd ones were on and only move.
        for (int i = 40; i < 60; i++) { nodes[i].LocalPosition = new Vector3(-50, 0, 0); nodes[i].SetActive(true); }
        var hits = new PhysicsShape[64];
        int found = world.QueryCircle(new Vector2(-50, 0), 0.1f, PhysicsWorld.AllLayers, hits);
        // Order follows creation, not the moment a shape came back: s40, s41 and so on, with
        // returned and moved shapes mixed.
        Assert.Equal(Enumerable.Range(40, 20).Select(i => "s" + i), hits.Take(found).Select(s => s.Node.Name));
        found = world.QueryBox(new Vector2(10, 0), new Vector2(20.4f, 1), 0, PhysicsWorld.AllLayers, hits);
        // The box spans x from -0.2 to 20.2. The expected shapes are the odd ones below 40 whose
        // left edge lies within it, which is all twenty: s39 starts at 19.2.
        Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 2 == 1 && i * 0.5f - 0.3f <= 20.2f).Select(i => "s" + i),
            hits.Take(found).Select(s => s.Node.Name));
        t.Step(); // holes swept out: the same answers
        Assert.Equal(20, world.QueryCircle(new Vector2(-50, 0), 0.1f, PhysicsWorld.AllLayers, hits));
        // s0 is still off, and s1 reaches only down to x 0.2, beyond the query's 0.1.
        Assert.Equal(0, world.QueryCircle(new Vector2(0, 0), 0.1f, PhysicsWorld.AllLayers, hits));
    }
}

/// <summary>The yes-or-no overlap test of queries must decide as the full test with normal and depth does.</summary>
public class ShapeTouchTests
{
    [Fact]
    public void Touch_decides_as_overlap_for_random_touching_and_degenerate_pairs()
    {
        // The fixed seed makes a failing pair come up again in the next run.
        var rnd = new Random(77);
        float F(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        // Mixes round, point-like, turned and axis-aligned shapes. Whole-number edges matter most:
        // there two shapes can meet at distance zero, where a strict and a loose comparison would
        // differ.
        WorldShape Random()
        {
            var c = new Vector2(F(-2, 2), F(-2, 2));
            return rnd.Next(5) switch
            {
                0 => WorldShape.Circle(c, F(0, 1.5f)),
                1 => WorldShape.Circle(c, 0),
                2 => WorldShape.Box(c, new Vector2(MathF.Cos(F(0, 6.3f)), MathF.Sin(F(0, 6.3f))), F(0, 1.5f), F(0, 1.5f)),
                3 => WorldShape.Box(c, Vector2.UnitX, MathF.Round(F(0, 2)), MathF.Round(F(0, 2))), // edges on whole numbers: exact touches
                _ => WorldShape.Box(new Vector2(MathF.Round(c.X), MathF.Round(c.Y)), Vector2.UnitX, 0, 0),
            };
        }
        int touching = 0;
        for (int i = 0; i < 20000; i++)
        {
            var a = Random();
            var b = Random();
            bool full = ShapeMath.Overlap(a, b, out _, out _);
            Assert.Equal(full, ShapeMath.Touch(a, b));
            if (full) touching++;
        }
        var nan = WorldShape.Circle(new Vector2(float.NaN, 0), 1);
        var box = WorldShape.Box(Vector2.Zero, Vector2.UnitX, 1, 1);
        // The expected value comes from Overlap itself, so the rule is only that both agree on
        // NaN, whatever the answer.
        Assert.Equal(ShapeMath.Overlap(nan, box, out _, out _), ShapeMath.Touch(nan, box));
        Assert.Equal(ShapeMath.Overlap(nan, nan, out _, out _), ShapeMath.Touch(nan, nan));
        // Between 10% and 90% of the 20000 pairs must touch; otherwise agreement could come from
        // nearly one-sided answers.
        Assert.InRange(touching, 2000, 18000); // both answers are well represented
    }
}

/*
 * Checks which shapes the world's circle, box and point queries return, and in what order, on
 * small hand-placed scenes. Each test builds its own runtime, puts nodes in it, mostly through the
 * Shape helper, and queries the physics world into a caller-owned buffer or list. Names then turns
 * the filled part of a buffer into node names, so that an assertion covers both content and order.
 * Most tests never step the runtime, because queries have to answer from the current state of the
 * nodes.
 */
using System.Numerics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// These are layer indices, so a query mask needs them shifted: 1 &lt;&lt; Ai selects one
    /// layer, and shifted values are joined with | for several.
    /// </summary>
    private static readonly int Ai = Layers.NameToLayer("AI");
    private static readonly int Hero = Layers.NameToLayer("Hero");

    /// <summary>
    /// Runs setup after the shape is attached to its placed node. Without a setup the shape keeps
    /// its default size, and the order of calls to this helper is the creation order that the tests
    /// assert.
    /// </summary>
    internal static T Shape<T>(TestRuntime t, string name, float x, float y, int layer, Action<T>? setup = null) where T : PhysicsShape, new()
    {
        var n = t.Scene.CreateNode(name);
        n.Layer = layer;
        n.LocalPosition = new Vector3(x, y, 0);
        var s = n.AddComponent<T>();
        setup?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Reads only the first count entries, since slots past the returned count may be empty or hold
    /// shapes from an earlier query.
    /// </summary>
    private static string[] Names(PhysicsShape[] buffer, int count) => buffer.Take(count).Select(s => s.Node.Name).ToArray();

    [Fact]
    public void Circle_query_lists_overlapping_shapes_of_the_mask_in_creation_order()
    {
        var t = new TestRuntime();
        // created far-to-near: creation order, not distance, decides the listing
        Shape<BoxShape>(t, "far", 2.6f, 0, Ai, b => b.Size = new Vector2(1, 1));        // edge at 2.1: inside r=2.2
        Shape<CircleShape>(t, "near", 0.5f, 0, Ai, c => c.Radius = 0.3f);
        // Overlaps the circle but sits on another layer, so the first query must leave it out
        // through the mask alone.
        Shape<CircleShape>(t, "hero", 0, 0, Hero);
        Shape<CircleShape>(t, "outside", 3.0f, 0, Ai, c => c.Radius = 0.5f);             // edge at 2.5
        Shape<BoxShape>(t, "trigger", -1, 1, Ai, b => b.IsTrigger = true);
        var world = t.Runtime.Physics;

        var buffer = new PhysicsShape[8];
        int n = world.QueryCircle(Vector2.Zero, 2.2f, 1 << Ai, buffer);
        Assert.Equal(["far", "near", "trigger"], Names(buffer, n));

        world.QueriesHitTriggers = false;
        // With triggers off and the Hero layer added, "trigger" drops out and "hero" joins after
        // "near", where it was created.
        n = world.QueryCircle(Vector2.Zero, 2.2f, (1 << Ai) | (1 << Hero), buffer);
        Assert.Equal(["far", "near", "hero"], Names(buffer, n));

        // The two nulls stand for stale content. The query has to clear the list first, or the
        // names read below would fail on a null entry.
        var list = new List<PhysicsShape> { null!, null! };
        Assert.Equal(3, world.QueryCircle(Vector2.Zero, 2.2f, PhysicsWorld.AllLayers, list));
        Assert.Equal(["far", "near", "hero"], list.Select(s => s.Node.Name));
    }

    [Fact]
    public void Box_query_follows_size_and_turn_and_a_short_buffer_keeps_the_first_ones()
    {
        var t = new TestRuntime();
        Shape<CircleShape>(t, "a", 4.0f, 5.9f, Ai, c => c.Radius = 0.05f);   // inside 8.3 × 12 around the origin
        Shape<CircleShape>(t, "b", 4.3f, 0, Ai, c => c.Radius = 0.1f);       // 4.2 to 4.4: outside the 4.15 half width
        Shape<CircleShape>(t, "c", -4.1f, -5.9f, Ai, c => c.Radius = 0.01f);
        // Its lowest point is 6.1, just above the upright box's half height of 6, but within the
        // 6.5 that the turned box reaches.
        Shape<CircleShape>(t, "d", 0, 6.3f, Ai, c => c.Radius = 0.2f);
        var world = t.Runtime.Physics;
        var buffer = new PhysicsShape[4];

        int n = world.QueryBox(Vector2.Zero, new Vector2(8.3f, 12f), 0, 1 << Ai, buffer);
        Assert.Equal(["a", "c"], Names(buffer, n));

        // a long thin box turned 90° reaches up instead of sideways
        n = world.QueryBox(Vector2.Zero, new Vector2(13f, 0.5f), 90, 1 << Ai, buffer);
        Assert.Equal(["d"], Names(buffer, n));

        // Two shapes match but only one fits, so the count returned is what was written, not what
        // was found.
        var one = new PhysicsShape[1];
        Assert.Equal(1, world.QueryBox(Vector2.Zero, new Vector2(8.3f, 12f), 0, 1 << Ai, one));
        Assert.Equal("a", one[0].Node.Name);
    }

    [Fact]
    public void A_shape_switched_off_drops_out_of_the_very_next_query_and_comes_back_in_its_place()
    {
        var t = new TestRuntime();
        var first = Shape<BoxShape>(t, "first", 0, 0, Ai);
        var second = Shape<BoxShape>(t, "second", 0.2f, 0, Ai);
        var third = Shape<BoxShape>(t, "third", -0.2f, 0, Ai);
        var world = t.Runtime.Physics;
        var buffer = new PhysicsShape[4];
        // Refills the shared buffer on each call. Names receives the array reference before Query
        // runs, but reads it afterwards, so it sees the fresh result.
        int Query() => world.QueryCircle(Vector2.Zero, 1, 1 << Ai, buffer);

        // The only step in this test. Each change after it must show in queries without another
        // one.
        t.Step();
        first.Enabled = false;                   // the death of an enemy: its box goes off
        Assert.Equal(["second", "third"], Names(buffer, Query()));
        third.Node.SetActive(false);
        Assert.Equal(["second"], Names(buffer, Query()));
        second.Node.Remove();
        Assert.Equal(0, Query());

        // Switched on in reverse order, yet "first" must still be listed before "third": a shape
        // keeps its creation place while it is off.
        third.Node.SetActive(true);
        first.Enabled = true;
        Assert.Equal(["first", "third"], Names(buffer, Query()));
    }

    [Fact]
    public void Queries_see_where_nodes_are_now_with_their_parents_turn_and_scale()
    {
        var t = new TestRuntime();
        var parent = t.Scene.CreateNode("parent");
        var child = parent.AddChild("child");
        child.Layer = Ai;
        child.LocalPosition = new Vector3(1, 0, 0);
        var box = child.AddComponent<BoxShape>();
        box.Size = new Vector2(0.5f, 0.5f);
        var world = t.Runtime.Physics;
        var buffer = new PhysicsShape[2];

        Assert.Equal(1, world.QueryCircle(new Vector2(1, 0), 0.1f, 1 << Ai, buffer));
        parent.LocalRotation = 90;             // the child swings to (0, 1)
        Assert.Equal(0, world.QueryCircle(new Vector2(1, 0), 0.1f, 1 << Ai, buffer));
        Assert.Equal(1, world.QueryCircle(new Vector2(0, 1), 0.1f, 1 << Ai, buffer));
        // Half of the 1.5 width is 0.75, so the probe at 0.7 touches the box, while the one at 0.8
        // with radius 0.01 reaches only to 0.79 and misses.
        parent.LocalScale = new Vector3(3, 3, 1); // child now at (0, 3), box 1.5 wide
        Assert.Equal(1, world.QueryCircle(new Vector2(0.7f, 3), 0.05f, 1 << Ai, buffer));
        Assert.Equal(0, world.QueryCircle(new Vector2(0.8f, 3), 0.01f, 1 << Ai, buffer));
        parent.LocalPosition = new Vector3(-5, 0, 0); // moved this frame, no step needed
        Assert.Equal(1, world.QueryCircle(new Vector2(-5, 3), 0.1f, 1 << Ai, buffer));
        Assert.Same(child, buffer[0].Node);
    }

    [Fact]
    public void Point_query_and_layer_mask_built_from_names()
    {
        var t = new TestRuntime();
        Shape<CircleShape>(t, "hero", 0, 0, Hero);
        Shape<BoxShape>(t, "enemy", 0, 0, Ai);
        var world = t.Runtime.Physics;
        Assert.Equal("enemy", world.QueryPoint(new Vector2(0.3f, 0.3f), Layers.Mask("AI"))?.Node.Name);
        // Both shapes contain the point, and the one created first is returned. The point lies
        // about 0.42 from the centre, inside the hero's circle.
        Assert.Equal("hero", world.QueryPoint(new Vector2(0.3f, 0.3f), PhysicsWorld.AllLayers)?.Node.Name);
        Assert.Null(world.QueryPoint(new Vector2(0.45f, 0.45f), Layers.Mask("Hero"))); // outside the 0.5 circle
    }
}

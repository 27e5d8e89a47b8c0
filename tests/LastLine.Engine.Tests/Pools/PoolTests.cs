/*
 * Exercises component pools against a fresh TestRuntime in each test. A builder makes a detached
 * root, Get hands it out live under a parent or the active scene, Return parks it idle under the
 * shared holder, and later Gets reuse it. The nested component types count their hooks, so a test
 * can tell a reuse from a new build. The allocation tests compare two readings of the thread's
 * allocated bytes, so everything between the readings must itself allocate nothing.
 */
using System.Collections;
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Effects;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tests.Content;
using LastLine.Engine.Tweens;

namespace LastLine.Engine.Tests.Pools;

public class PoolTests
{
    /// <summary>A pooled root that records its hooks and keeps per-use state that a reuse must reset.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Hook counts that outlive a use: Made stays 1 however often the item is reused while
        /// Taken grows with each Get, so (1, 2) means a second use and (1, 1) a first.
        /// </summary>
        public int Made, Begun, Taken, Returned, Frames;
        /// <summary>
        /// Captured inside the hook, because once Return has finished the node is inactive and the
        /// order can no longer be seen.
        /// </summary>
        public bool ActiveWhenReturned;
        public int Hits; // per-use state

        protected internal override void OnCreated() => Made++;
        protected internal override void OnStarted() => Begun++;
        protected internal override void OnFrame() => Frames++;
        /// <summary>
        /// The reset belongs to the taking, so a value left behind by one use is gone before the
        /// next user sees the item.
        /// </summary>
        protected internal override void OnTaken() { Taken++; Hits = 0; }
        protected internal override void OnReturned() { Returned++; ActiveWhenReturned = Node.ActiveInHierarchy; }
    }

    /// <summary>
    /// The root stays detached, as the pool demands of a builder. Its scale is deliberately not
    /// one, so a placement restored as built can be told from a plain reset, and the child gives
    /// tests something below the root to animate.
    /// </summary>
    private static Node BuildProbe()
    {
        var root = new Node("Probe") { LocalScale = new Vector3(2, 2, 1) };
        root.AddComponent<Probe>();
        root.AddChild("Body");
        return root;
    }

    /// <summary>
    /// Never finishes by itself, so a routine over it is done only if something stopped it. The
    /// list gains one entry per resume, which makes its length a record of how long it ran.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        while (true) { ticks.Add(1); yield return null; }
    }

    /// <summary>
    /// The headroom argument has two readings: with nothing used before it is a count for Reserve,
    /// otherwise a factor for Warm. With 5 used and 1.5 the target is 7.5, rounded up to 8, so 3
    /// nodes are built.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 12)]   // a new pool built up to a count ahead of its first use
    [InlineData(5, 1.5f, 8)]  // a pool that has held 5 warmed to half as many again (rounded up)
    public void A_warmed_pool_hands_out_and_takes_back_its_warmed_count_without_building_or_allocating(int usedBefore, float headroom, int expected)
    {
        var t = new TestRuntime();
        var pool = t.Runtime.Pools.Create<Probe>("warm", BuildProbe);
        var parent = t.Scene.CreateNode("Parent");
        var first = new List<Probe>();
        // All are held at once before any goes back; returning inside this loop would reuse a
        // single node and the pool would never have held five.
        for (int i = 0; i < usedBefore; i++) first.Add(pool.Get(parent, Vector3.Zero)!);
        foreach (var p in first) pool.Return(p);

        int built = usedBefore == 0 ? pool.Reserve((int)headroom) : pool.Warm(headroom);
        Assert.Equal(expected - usedBefore, built);
        Assert.Equal(expected, pool.IdleCount);
        // Reserve takes a total to reach, not a number to add.
        Assert.Equal(0, pool.Reserve(expected)); // already there: nothing more is built

        // Made before the first reading, and indexed rather than appended to, so that storing the
        // items adds no bytes to the measurement.
        var taken = new Probe[expected];
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < expected; i++) taken[i] = pool.Get(parent, activate: false)!;
            for (int i = 0; i < expected; i++) pool.Return(taken[i]);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, allocated); // the first round may meet the nodes' first joining of the scene
        }
        // Everything has been returned by now, so a sum above the warmed count would show that
        // some round built an extra node.
        Assert.Equal(expected, pool.LiveCount + pool.IdleCount);
        // Three rounds of reuse must not run the creation hook a second time.
        Assert.All(taken, p => Assert.Equal(1, p.Made));
    }

    /// <summary>A component that makes its buffers when it is created, as drawing and physics components do.</summary>
    private sealed class Buffered : Component
    {
        /// <summary>
        /// Null until the creation hook runs. The array makes creation cost memory, so a creation
        /// put off until the first Get shows up in the byte count.
        /// </summary>
        public int[]? Buffer;
        public int Made, Taken;
        protected internal override void OnCreated() { Made++; Buffer = new int[64]; }
        protected internal override void OnTaken() => Taken++;
    }

    private static Node BuildBuffered()
    {
        var root = new Node("Buffered");
        root.AddComponent<Buffered>();
        return root;
    }

    /// <summary>
    /// Plain warming may leave creation to the first hand-out; here the created flag moves that
    /// cost into Reserve, and the very first round is measured with no round exempted.
    /// </summary>
    [Fact]
    public void A_pool_warmed_with_its_nodes_created_hands_them_out_the_first_time_without_allocating()
    {
        var t = new TestRuntime();
        var parent = t.Scene.CreateNode("Parent");
        // the scene's own lists made as long as sixteen live nodes need, by another pool of the kind
        var other = t.Runtime.Pools.Create<Buffered>("other", BuildBuffered);
        var room = new Buffered[16];
        // Sixteen are live together, the same number the measured pool will hand out, so the
        // shared lists need not grow later.
        for (int i = 0; i < 16; i++) room[i] = other.Get(parent, Vector3.Zero)!;
        t.Step(); // their start phase lists them no more
        foreach (var b in room) other.Return(b);

        var pool = t.Runtime.Pools.Create<Buffered>("created", BuildBuffered);
        Assert.Equal(16, pool.Reserve(16, created: true));
        // the nodes built ahead wait, inactive and created, under the holder as returned ones do
        var idle = t.Runtime.Pools.Holder.Children.Select(n => n.GetComponent<Buffered>()!).Where(b => !room.Contains(b)).ToList();
        Assert.Equal(16, idle.Count);
        // Created once, never handed out and not active: building ahead must not count as a use.
        Assert.All(idle, b => Assert.Equal((1, 0, false), (b.Made, b.Taken, b.Node.ActiveInHierarchy)));
        Assert.All(idle, b => Assert.NotNull(b.Buffer));

        var taken = new Buffered[16];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 16; i++) taken[i] = pool.Get(parent, new Vector3(i, 0, 0))!;
        for (int i = 0; i < 16; i++) pool.Return(taken[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Made is still 1 after the hand-out, so Get did not repeat the creation done by Reserve.
        Assert.All(taken, b => Assert.Equal((1, 1), (b.Made, b.Taken)));
        Assert.Equal(16, pool.IdleCount);
    }

    [Fact]
    public void A_warmed_pool_makes_room_under_the_holder_for_every_node_it_keeps()
    {
        var t = new TestRuntime();
        var parent = t.Scene.CreateNode("Parent");
        var pool = t.Runtime.Pools.Create<Buffered>("room", BuildBuffered);
        pool.Reserve(300); // built detached: they join the holder only when first returned
        var taken = new Buffered[300];
        for (int i = 0; i < 300; i++) taken[i] = pool.Get(parent, Vector3.Zero)!;
        // All 300 are live at this point, so the service's count includes nodes in use and not
        // just parked ones.
        Assert.Equal(300, t.Runtime.Pools.NodeCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) pool.Return(taken[i]); // all parked at once: the holder's list does not grow
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The nodes are idle here, and destroying them must also take them off the service's
        // count.
        pool.Clear(destroy: true);
        Assert.Equal(0, t.Runtime.Pools.NodeCount);
    }

    /// <summary>
    /// Follows one item through a full cycle: first use, a use that leaves running work and changed
    /// state behind, the return, a long idle time, and a second use that must show no trace of the
    /// first.
    /// </summary>
    [Fact]
    public void Return_deactivates_parks_and_ends_everything_of_the_use_and_reuse_behaves_like_new()
    {
        var t = new TestRuntime();
        var pool = t.Runtime.Pools.Create<Probe>("probe", BuildProbe);
        var parent = t.Scene.CreateNode("Parent");

        var p = pool.Get(parent, new Vector3(3, 4, 0))!;
        Assert.Same(parent, p.Node.Parent);
        Assert.Equal(new Vector3(3, 4, 0), p.Node.Position);
        Assert.Equal((1, 1), (p.Made, p.Taken));
        // The start phase runs within a frame, so Begun is read only after a step.
        t.Step();
        Assert.Equal(1, p.Begun);

        // one use: tweens on the root and a child, owner-bound timers and routines, per-use state
        var body = p.Node.Find("Body")!;
        // Two kinds of leftover for the next use to undo: Hits is reset by the component's own
        // OnTaken, the scale by the pool putting back the built placement.
        p.Hits = 5;
        p.Node.LocalScale = new Vector3(9, 9, 1);
        // These tweens and the half-second timer must still be running after the six steps below;
        // had they ended by themselves, finding them inactive after the return would prove
        // nothing.
        var tween = Tweener.LocalMoveX(body, 10f, 1f);
        var rootTween = Tweener.Scale(p.Node, 5f, 1f);
        int fired = 0;
        var timer = t.Runtime.Timers.After(0.5f, () => fired++, owner: body);
        var ownedTicks = new List<int>();
        // Routines are bound in two ways, by naming the root as owner and by starting through the
        // component, and the return must end both.
        var owned = t.Runtime.Routines.Start(Forever(ownedTicks), owner: p.Node);
        var hosted = p.StartRoutine(Forever(new List<int>()));
        t.Step(6);
        float bodyX = body.LocalPosition.X;
        Assert.True(bodyX > 0);

        Assert.True(pool.Return(p));
        Assert.Equal(1, p.Returned);
        Assert.True(p.ActiveWhenReturned); // the hook runs before deactivation
        Assert.False(p.Node.ActiveSelf);
        Assert.Same(t.Runtime.Pools.Holder, p.Node.Parent);
        Assert.False(tween.IsActive || rootTween.IsActive || timer.IsActive);
        Assert.True(owned.IsDone && hosted.IsDone);
        Assert.Equal((0, 1), (pool.LiveCount, pool.IdleCount));
        // A refused return changes nothing: the hook count checked next stays at 1.
        Assert.False(pool.Return(p)); // an idle item is not taken back twice
        Assert.Equal(1, p.Returned);

        int ticksAtReturn = ownedTicks.Count;
        // Enough further steps for a surviving tween, timer or routine to betray itself by moving
        // the child, firing or adding a tick.
        t.Step(60);
        Assert.Equal(bodyX, body.LocalPosition.X); // the killed tween never acts on the idle node
        Assert.Equal(0, fired);
        Assert.Equal(ticksAtReturn, ownedTicks.Count);

        // Read while the item is idle, so any later growth comes from the second use.
        int framesBefore = p.Frames;
        var again = pool.Get(parent, new Vector3(-1, 0, 0))!;
        Assert.Same(p, again);
        // Still one creation, now two takings, and the 5 written during the first use is back to
        // 0.
        Assert.Equal((1, 2, 0), (again.Made, again.Taken, again.Hits));
        Assert.Equal(new Vector3(2, 2, 1), again.Node.LocalScale); // the root's placement as built
        Assert.Equal(new Vector3(-1, 0, 0), again.Node.Position);
        Assert.True(again.Node.ActiveInHierarchy);
        t.Step();
        Assert.True(again.Frames > framesBefore);
        // Animates the same child and axis as the ended tween, so a leftover of the old one would
        // disturb the value it reaches.
        var fresh = Tweener.LocalMoveX(body, -4f, 0.1f);
        t.Step(10);
        Assert.False(fresh.IsActive);
        Assert.Equal(-4f, body.LocalPosition.X, 3); // a tween of the new use works as on a new node
    }

    [Fact]
    public void Take_back_keeps_order_and_counts_right_with_thousands_live()
    {
        var t = new TestRuntime();
        var pool = t.Runtime.Pools.Create<Probe>("many", BuildProbe);
        var parent = t.Scene.CreateNode("Parent");
        var live = new List<Probe>();
        for (int i = 0; i < 3000; i++) live.Add(pool.Get(parent)!);

        // return every third one, from the back, then every other remaining from the front
        var returned = new List<Probe>();
        // Indices 2999, 2996 and so on down to 2, which is 1000 items. Half of the remaining 2000
        // follow, so 2000 end up idle and 1000 stay live.
        for (int i = live.Count - 1; i >= 0; i -= 3) returned.Add(live[i]);
        // Except yields the survivors in their original order, which the later comparisons with
        // hand-out order rely on.
        var rest = live.Except(returned).ToList();
        for (int i = 0; i < rest.Count; i += 2) returned.Add(rest[i]);
        foreach (var p in returned) Assert.True(pool.Return(p));

        var stillLive = live.Except(returned).ToList();
        Assert.Equal(stillLive.Count, pool.LiveCount);
        Assert.Equal(returned.Count, pool.IdleCount);
        Assert.Equal(stillLive, pool.GetAll()); // hand-out order kept
        Assert.All(returned, p => Assert.False(pool.IsLive(p)));

        // reuse is oldest-returned first
        for (int i = 0; i < 5; i++) Assert.Same(returned[i], pool.Get(parent));
        // Reused items join the end of the live order and do not regain their old places.
        Assert.Equal(stillLive.Concat(returned.Take(5)), pool.GetAll());
    }

    [Fact]
    public void A_node_removed_while_live_is_dropped_not_reused_and_an_idle_node_removed_with_the_holder_is_skipped()
    {
        var t = new TestRuntime();
        var pool = t.Runtime.Pools.Create<Probe>("removed", BuildProbe);
        var a = pool.Get(null)!;
        var b = pool.Get(null)!;
        Assert.Same(t.Scene, a.Node.Scene); // no parent: a root of the active scene
        // Removing the node behind the pool's back ends its pooled life: Return answers false, and
        // only b still counts as live.
        a.Node.Remove();
        Assert.False(pool.Return(a));
        Assert.Equal((1, 0), (pool.LiveCount, pool.IdleCount));

        Assert.True(pool.Return(b));
        t.Runtime.Pools.Holder.Remove(); // takes the idle node with it
        // The one idle item died with the holder, so Get has to pass over it and build a new one;
        // the removed item must not linger in the idle count either.
        var c = pool.Get(null)!;
        Assert.NotSame(b, c);
        Assert.False(c.IsRemoved);
        Assert.Equal((1, 0), (pool.LiveCount, pool.IdleCount));
    }

    [Fact]
    public void Clear_takes_back_or_destroys_every_node()
    {
        var t = new TestRuntime();
        var pool = t.Runtime.Pools.Create<Probe>("clear", BuildProbe);
        var items = Enumerable.Range(0, 4).Select(_ => pool.Get(null)!).ToList();
        // One item is idle before the clearing, so that Clear meets both kinds; its hook count
        // must stay at 1 rather than reach 2.
        pool.Return(items[0]);
        pool.Clear(destroy: false);
        Assert.Equal((0, 4), (pool.LiveCount, pool.IdleCount));
        Assert.All(items, p => Assert.False(p.Node.ActiveSelf));
        Assert.Equal([1, 1, 1, 1], items.Select(p => p.Returned));

        // All four are idle by now, so this shows that destroying reaches parked nodes too.
        pool.Clear(destroy: true);
        Assert.Equal((0, 0), (pool.LiveCount, pool.IdleCount));
        Assert.All(items, p => Assert.True(p.IsRemoved));
    }

    [Fact]
    public void A_group_maps_ids_through_its_path_table_to_templates_and_keeps_one_pool_per_id()
    {
        using var c = new TempContent();
        c.Write("Fx/Spark.json", """{ "name": "Spark", "components": [ { "type": "ParticleEmitter", "fields": { "Rate": 30 } } ] }""");
        c.Write("Fx/Smoke.json", """{ "name": "Smoke", "components": [ { "type": "ParticleEmitter", "fields": { "Rate": 5 } } ] }""");
        using var logs = new MemoryLogSink();
        var t = new TestRuntime();
        // Id 3 has a path but no file behind it, while 99 has no path at all; both must end in
        // null.
        var paths = new Dictionary<int, string> { [1] = "Fx/Spark", [2] = "Fx/Smoke", [3] = "Fx/Missing" };
        int loads = 0;
        var fx = t.Runtime.Pools.Group<ParticleEmitter>("fx", paths, p => { loads++; return c.Manager.Load<Template>(p); });

        ParticleEmitter spark = fx.Get(1, null, new Vector3(1, 0, 0))!; // typed: no cast at the call site
        var smoke = fx.Get(2, null)!;
        Assert.Equal(("Spark", "Smoke"), (spark.Node.Name, smoke.Node.Name));
        Assert.True(fx.Return(spark));
        // The returned item is reused first; the next Get finds that id's pool empty and builds
        // another from the template already loaded, so the load count stays at one per id.
        Assert.Same(spark, fx.Get(1, null));
        var spark2 = fx.Get(1, null)!;
        Assert.NotSame(spark, spark2);
        Assert.Equal(2, loads); // one template load per id
        Assert.Equal((3, 0), (fx.LiveCount, fx.IdleCount));
        // The service finds the owning pool from the node alone, and the group's counts follow.
        Assert.True(t.Runtime.Pools.Return(smoke.Node)); // any pooled root, through the service
        Assert.Equal((2, 1), (fx.LiveCount, fx.IdleCount));

        Assert.Null(fx.Get(3, null));
        Assert.Null(fx.Get(99, null));
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("id 99"));

        // an item of another pool is not this group's
        var other = t.Runtime.Pools.Create<ParticleEmitter>("other", () => c.Manager.Load<Template>("Fx/Spark")!.InstantiateDetached());
        var foreign = other.Get(null)!;
        Assert.False(fx.Return(foreign));
        Assert.True(other.IsLive(foreign));

        // Smoke is idle and the two sparks are live, so both states are covered; the pools of the
        // ids are dropped along with their nodes.
        fx.Clear(destroy: true);
        Assert.True(spark.IsRemoved && spark2.IsRemoved && smoke.IsRemoved);
        Assert.False(fx.HasPool(1));
    }

    /// <summary>
    /// A bad builder costs the caller a null and a log entry, not an exception, and the rejected
    /// node enters neither count.
    /// </summary>
    [Fact]
    public void A_builder_that_gives_an_attached_node_or_a_node_without_the_root_type_gives_nothing()
    {
        using var logs = new MemoryLogSink();
        var t = new TestRuntime();
        var attached = t.Runtime.Pools.Create<Probe>("attached", () => { var n = t.Scene.CreateNode("x"); n.AddComponent<Probe>(); return n; });
        var wrong = t.Runtime.Pools.Create<Probe>("wrong", () => new Node("plain"));
        Assert.Null(attached.Get(null));
        Assert.Null(wrong.Get(null));
        Assert.Equal((0, 0), (wrong.LiveCount, wrong.IdleCount));
        Assert.Contains(logs.Entries, e => e.Message.Contains("detached"));
        Assert.Contains(logs.Entries, e => e.Message.Contains("has no Probe"));
    }
}

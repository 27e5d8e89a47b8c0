/*
 * Checks ObjectPool through its four callbacks, which Build passes in the order construct,
 * destroy, enabled, disabled. Recorder writes the calls down with the object's serial, so a test
 * can compare the exact sequence as well as the instances handed out and the live and idle counts.
 * Objects go out with Get and come back with Remove, while Clear either parks them for reuse or
 * forgets them.
 */
using LastLine.Core;

namespace LastLine.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>
    /// Serial tells instances apart in the recorded calls; LastArg keeps the argument of the latest
    /// enabled call.
    /// </summary>
    private sealed class Item(int serial) { public int Serial = serial; public object? LastArg; }

    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Counts only objects really constructed, so the first gets serial 1; a null result
        /// neither advances it nor records a call.
        /// </summary>
        private int _made;
        public bool ConstructGivesNull;

        public ObjectPool Build(bool withDestroy = true) => new(
            arg => { if (ConstructGivesNull) return null; Calls.Add($"construct {arg}"); return new Item(++_made); },
            withDestroy ? (o, arg) => Calls.Add($"destroy {((Item)o).Serial}") : null,
            (o, arg) => { ((Item)o).LastArg = arg; Calls.Add($"enabled {((Item)o).Serial} {arg}"); },
            (o, arg) => Calls.Add($"disabled {((Item)o).Serial}"));
    }

    [Fact]
    public void Reuse_is_first_in_first_out_and_the_reused_object_gets_the_latest_argument()
    {
        var r = new Recorder();
        var pool = r.Build();
        var a = (Item)pool.Get("a1")!;
        var b = (Item)pool.Get("b1")!;
        pool.Remove(b, null);
        pool.Remove(a, null);
        Assert.Same(b, pool.Get("x")); // b went idle first
        Assert.Same(a, pool.Get("y"));
        Assert.Equal("y", a.LastArg);
        Assert.Equal(2, r.Calls.Count(c => c.StartsWith("construct")));
        // The live objects are listed in the order they were handed out again, b then a, not in
        // the order they were constructed.
        Assert.Equal(new object[] { b, a }, pool.GetAll());
    }

    [Fact]
    public void Returning_an_idle_or_unknown_object_changes_nothing()
    {
        var r = new Recorder();
        var pool = r.Build();
        var a = pool.Get(1)!;
        pool.Remove(a, null);
        int calls = r.Calls.Count;
        pool.Remove(a, null);                // already idle
        pool.Remove(new Item(99), null);     // never handed out
        Assert.Equal(calls, r.Calls.Count);
        Assert.Equal(0, pool.LiveCount);
        Assert.Equal(1, pool.IdleCount);
    }

    [Fact]
    public void Clear_without_destroy_parks_live_objects_in_list_order_for_reuse()
    {
        var r = new Recorder();
        var pool = r.Build();
        var idle = pool.Get(0)!;
        pool.Remove(idle, null);
        // Get(0) made serial 1 and Remove left it idle, so this call takes it back, and the next
        // two construct serials 2 and 3.
        var live1 = pool.Get(1)!; // reuses "idle"
        var live2 = pool.Get(2)!;
        var live3 = pool.Get(3)!;
        r.Calls.Clear();
        pool.Clear(false, null);
        Assert.Equal(["disabled 1", "disabled 2", "disabled 3"], r.Calls);
        Assert.Same(live1, pool.Get(null));
        Assert.Same(live2, pool.Get(null));
        Assert.Same(live3, pool.Get(null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clear_with_destroy_forgets_every_object(bool withDestroyCallback)
    {
        var r = new Recorder();
        var pool = r.Build(withDestroyCallback);
        var a = pool.Get(1)!;
        pool.Get(2);
        pool.Remove(a, null);
        r.Calls.Clear();
        pool.Clear(true, null);
        Assert.Equal(0, pool.LiveCount);
        Assert.Equal(0, pool.IdleCount);
        // The idle object a has serial 1 and the live one serial 2, hence 2 before 1. Without a
        // destroy callback the pool must still empty itself, just with no call recorded.
        Assert.Equal(withDestroyCallback ? ["destroy 2", "destroy 1"] : [], r.Calls); // live first, then idle
        Assert.NotSame(a, pool.Get(3));
    }

    [Fact]
    public void A_construct_that_gives_nothing_lists_nothing_and_calls_nothing()
    {
        var r = new Recorder { ConstructGivesNull = true };
        var pool = r.Build();
        Assert.Null(pool.Get(1));
        Assert.Empty(r.Calls);
        Assert.Equal(0, pool.LiveCount);
    }

    [Fact]
    public void A_pool_without_construct_logs_and_gives_nothing()
    {
        using var log = new LastLine.Engine.Diagnostics.MemoryLogSink();
        var pool = new ObjectPool(null, null, null, null);
        Assert.True(log.Contains("Construct callback is null."));
        Assert.Null(pool.Get(null));
    }
}

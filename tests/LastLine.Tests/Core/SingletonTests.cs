/*
 * Checks the two singleton kinds: plain managers made on first use, and scene components that live
 * under the persistent Core node. Counter and Keeper are minimal subjects for them. The instances
 * are static and outlast a test, so the constructor clears them before building a fresh runtime,
 * and tests that need a frame step the headless host by hand.
 */
using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Hosting;
using LastLine.Engine.Timing;

namespace LastLine.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private sealed class Counter : Singleton<Counter>
    {
        public static int Made;
        public int Inits;

        private Counter() => Made++;

        public override void OnInit() => Inits++;
    }

    private sealed class Keeper : MonoSingleton<Keeper> { }

    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    public SingletonTests()
    {
        // A singleton left from an earlier test would otherwise be returned here, for scene
        // singletons still tied to that test's runtime.
        Singleton<Counter>.ResetForTests();
        MonoSingleton<Keeper>.ResetForTests();
        MonoSingleton<LastLine.Core.Core>.ResetForTests();
        _runtime = new Runtime(seed: 1);
        _host = new HeadlessHost(_runtime, new FixedStepSource(1.0 / 60));
        _runtime.Scenes.Register("A", _ => { });
        _runtime.Scenes.Register("B", _ => { });
        _runtime.Scenes.Load("A");
    }

    public void Dispose()
    {
        MonoSingleton<Keeper>.ResetForTests();
        MonoSingleton<LastLine.Core.Core>.ResetForTests();
    }

    [Fact]
    public void A_manager_is_made_once_on_first_use_with_its_private_constructor_and_never_inits_by_itself()
    {
        // Made is static and counts across tests, so it is zeroed just before the first use.
        Counter.Made = 0;
        var a = Counter.instance;
        var b = Counter.instance;
        Assert.Same(a, b);
        Assert.Equal(1, Counter.Made);
        // Calling OnInit is left to the caller; reading instance only constructs.
        Assert.Equal(0, a.Inits);
    }

    [Fact]
    public void A_scene_singleton_hangs_under_the_persistent_root_and_survives_a_scene_load()
    {
        var keeper = Keeper.InstanceIn(_runtime);
        Assert.Equal("Keeper", keeper.Node.Name);
        var root = LastLine.Core.Core.InstanceIn(_runtime);
        Assert.Equal("Core", root.Node.Name);
        Assert.Null(root.Node.Parent);
        // Only the keeper was asked for at first, yet the root is already its parent: making a
        // scene singleton makes the root too.
        Assert.Same(root.Node, keeper.Node.Parent);
        Assert.True(root.Node.Scene!.IsPersistent);

        _runtime.Scenes.Load("B");
        _host.Step();
        Assert.Same(keeper, Keeper.instance);
        Assert.False(keeper.IsRemoved);
    }

    [Fact]
    public void A_removed_scene_singleton_is_made_anew()
    {
        var first = Keeper.InstanceIn(_runtime);
        first.Node.Remove();
        var second = Keeper.InstanceIn(_runtime);
        Assert.NotSame(first, second);
        Assert.False(second.IsRemoved);
    }

    [Fact]
    public void The_root_runs_posted_callbacks_on_the_next_frame_and_refuses_them_before_it_exists()
    {
        var seen = new List<object?>();
        // A refused callback is dropped, not queued: the 1 is missing from the final list even
        // though the root exists by then.
        Assert.False(LastLine.Core.Core.Invoke(seen.Add, 1));
        _ = LastLine.Core.Core.InstanceIn(_runtime);
        Assert.True(LastLine.Core.Core.Invoke(seen.Add, 2));
        Assert.True(LastLine.Core.Core.Invoke(seen.Add, 3));
        Assert.Empty(seen);
        _host.Step();
        // The second step shows that a callback runs once and is not repeated on later frames.
        _host.Step();
        Assert.Equal([2, 3], seen.Cast<int>());
    }
}

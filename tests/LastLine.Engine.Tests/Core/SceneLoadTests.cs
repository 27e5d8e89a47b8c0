/*
 * Checks what an asynchronous scene load keeps, removes and reports. A Loader component starts the
 * load from its own routine and records the progress each frame; it sits below a root marked to
 * survive, so it can watch the load to its end. The second test asks for a scene that was never
 * registered and expects a failed operation, not an exception.
 */
using System.Collections;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Component
    {
        public List<float> Progress = new();
        public SceneLoad? Op;
        public bool Resumed;

        public IEnumerator Load()
        {
            // Kept in a field so that OnFrame can read the progress while this routine is
            // suspended on the same operation.
            Op = Runtime.Scenes.LoadAsync("Game");
            yield return Op;
            Resumed = true;
        }

        protected internal override void OnFrame()
        {
            // Stops recording once 1 has been seen, which makes the last entry the final progress.
            if (Op is { } op && (Progress.Count == 0 || Progress[^1] < 1f)) Progress.Add(op.Progress);
        }
    }

    [Fact]
    public void Async_load_progress_rises_to_one_and_persistent_root_survives()
    {
        var t = new TestRuntime();
        t.Runtime.Scenes.Register("Game", s => s.CreateNode("Level"));
        var core = t.Scene.CreateNode("Core");
        // Marks just the root; the child "Main" with its loader survives as part of that tree.
        t.Runtime.Scenes.KeepAcrossLoads(core);
        var loader = core.AddChild("Main").AddComponent<Loader>();
        var doomed = t.Scene.CreateNode("StartOnly");
        t.Step();
        loader.StartRoutine(loader.Load());
        // Two steps beyond the load's own frames leave room for the switch and for the waiting
        // routine to resume.
        t.Step(t.Runtime.Scenes.AsyncLoadFrames + 2);

        Assert.True(loader.Op!.IsDone);
        Assert.True(loader.Resumed);
        Assert.Equal(1f, loader.Progress[^1]);
        for (int i = 1; i < loader.Progress.Count; i++) Assert.True(loader.Progress[i] >= loader.Progress[i - 1]);
        // A load that jumped straight from 0 to 1 would pass the rising check above, so one value
        // in between is demanded.
        Assert.Contains(loader.Progress, p => p > 0 && p < 1);

        Assert.Equal("Game", t.Runtime.Scenes.Active.Name);
        Assert.NotNull(t.Runtime.Scenes.Find("Level"));
        Assert.True(doomed.IsRemoved);
        Assert.False(core.IsRemoved);
        Assert.True(loader.IsActiveAndEnabled);
        Assert.Same(loader.Node, t.Runtime.Scenes.Find("Core/Main"));
    }

    [Fact]
    public void Unknown_scene_fails_with_a_log_line_and_keeps_the_current_one()
    {
        var t = new TestRuntime();
        var keep = t.Scene.CreateNode("Keep");
        using var sink = new LastLine.Engine.Diagnostics.MemoryLogSink();
        LastLine.Engine.Diagnostics.Log.SetConsoleOutput(false);
        try
        {
            // The unknown name does not throw here. The failure shows on the operation after the
            // load's frames have passed.
            var op = t.Runtime.Scenes.LoadAsync("Nowhere");
            t.Step(t.Runtime.Scenes.AsyncLoadFrames + 1);
            Assert.True(op.IsDone && op.Failed);
            // The old scene may be torn down only once the new one is known to exist, or a wrong
            // name would leave nothing to run.
            Assert.False(keep.IsRemoved);
            Assert.True(sink.Contains("Nowhere"));
        }
        finally { LastLine.Engine.Diagnostics.Log.SetConsoleOutput(true); }
    }
}

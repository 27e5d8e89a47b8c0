using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Hosting;
using LastLine.Engine.Storage;
using LastLine.Engine.UI;

namespace LastLine.Bench;

/// <summary>
/// The game's start-up: from the start screen's button to the scene "Game" loaded, with every manager
/// initialised and the save record created or read (a fresh data folder, or the one of the previous run).
/// </summary>
[MemoryDiagnoser]
public class StartupBench
{
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "lastline-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dataDir);
        DataFolder.Override(_dataDir);
        Log.SetConsoleOutput(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Frames from the button press to the end of loading (the load takes a fixed number of frames).</summary>
    [Benchmark]
    public int StartToGame() => Boot();

    /// <summary>One boot on a new runtime; its scenes are removed afterwards. Gives the frames it took.</summary>
    public static int Boot()
    {
        var runtime = new Runtime(seed: 1);
        var host = new HeadlessHost(runtime);
        try
        {
            GameBoot.Configure(runtime);
            var button = runtime.Scenes.Find("StartCanvas/" + NoSDKStart.StartButtonPath)?.GetComponent<UiButton>()
                         ?? throw new InvalidOperationException("no start button");
            host.Step();
            button.Click();
            int frames = 0;
            while (frames < 1000)
            {
                host.Step();
                frames++;
                var main = runtime.Scenes.FindComponent<Main>(includeInactive: true);
                if (main is { IsInitialised: true, IsLoadingGameScene: false } && runtime.Scenes.Active.Name == GameScenes.Game) break;
            }
            return frames;
        }
        finally
        {
            foreach (var scene in new[] { runtime.Scenes.Active, runtime.Scenes.Persistent })
                foreach (var root in scene.Roots.ToArray()) root.Remove();
            Log.Enabled = true;
            MyDebuger.UseLog = true;
        }
    }

    /// <summary>The quick check: mean wall time of a boot after a warm-up.</summary>
    public static (double ms, int frames) Measure(int runs = 20)
    {
        var b = new StartupBench();
        b.Setup();
        try
        {
            Boot();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            for (int i = 0; i < runs; i++) frames = Boot();
            sw.Stop();
            return (sw.Elapsed.TotalMilliseconds / runs, frames);
        }
        finally { b.Cleanup(); }
    }
}

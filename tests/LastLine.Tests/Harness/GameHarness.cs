using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Hosting;
using LastLine.Engine.Input;
using LastLine.Engine.Scenes;
using LastLine.Engine.Storage;
using LastLine.Engine.UI;

namespace LastLine.Tests.Harness;

/// <summary>
/// Boots the real game headless: a fresh static state, a seeded random source, a fixed-step clock, a temporary
/// data folder and a calendar clock that starts at <see cref="StartTime"/> and runs with the frames. Tests step
/// frames, press keys, click the start button and switch focus as a player would.
/// <para>Dispose it at the end of the test: the scenes are removed, the static state is reset and the data
/// folder deleted (unless it was handed in, so that a second harness can start the game again on it).</para>
/// </summary>
public sealed class GameHarness : IDisposable
{
    public static readonly DateTimeOffset DefaultStart = new(2025, 3, 1, 12, 0, 0, TimeSpan.FromHours(8));

    private readonly bool _ownsDataDir;
    private readonly string _previousDataDir;
    private double _clockShift;

    /// <param name="dataDir">A data folder to use (kept after the test); null makes a temporary one.</param>
    /// <param name="start">The calendar time of the first frame.</param>
    /// <param name="beforeBoot">Runs after the reset and before the game boots: set links, fakes, files.</param>
    public GameHarness(string? dataDir = null, DateTimeOffset? start = null, int seed = 1234, Action<GameHarness>? beforeBoot = null)
    {
        StaticState.ResetAll();
        Log.SetConsoleOutput(false);
        Logs = new MemoryLogSink();

        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "lastline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _previousDataDir = DataFolder.Path;
        DataFolder.Override(DataDir);
        GameKeyValueStore.Current = new EngineKeyValueStore(new KeyValueStore(Path.Combine(DataDir, KeyValueStore.DefaultFileName)));

        StartTime = start ?? DefaultStart;
        Clock = new HarnessClock();
        PlayerDataManager.Now = () => Now;

        Runtime = new Runtime(seed);
        Host = new HeadlessHost(Runtime, Clock);
        beforeBoot?.Invoke(this);
        GameBoot.Configure(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public HarnessClock Clock { get; }
    public string DataDir { get; }
    public MemoryLogSink Logs { get; }
    public DateTimeOffset StartTime { get; }

    /// <summary>The game's calendar clock: the start time plus the wall time the frames have seen.</summary>
    public DateTimeOffset Now => StartTime.AddSeconds(Clock.Elapsed + _clockShift);

    public Scene ActiveScene => Runtime.Scenes.Active;

    public Main? Main => Runtime.Scenes.FindComponent<Main>(includeInactive: true);

    public PlayerData? Record => Main?.playerData;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Steps frames for about the given wall seconds.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Clock.Step - 1e-9));

    /// <summary>Steps until the condition holds (checked after each frame); false when the limit was reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>The next frame comes after <paramref name="seconds"/> of wall time in which the loop did not run.</summary>
    public void SleepMachine(double seconds)
    {
        Clock.NextGap = seconds;
        Step();
    }

    /// <summary>Moves the calendar clock without running frames (the game was closed for that long).</summary>
    public void ShiftCalendar(TimeSpan by) => _clockShift += by.TotalSeconds;

    /// <summary>Holds a key for one frame, then releases it and steps once more.</summary>
    public void PressKey(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Step();
        Runtime.Input.SetKey(key, false);
        Step();
    }

    public void SetFocus(bool focused) => Runtime.App.NotifyFocus(focused);

    public void SetPaused(bool paused) => Runtime.App.NotifyPause(paused);

    public void Quit() => Host.Shutdown();

    /// <summary>Finds a node by slash path in the active scene, then the persistent one.</summary>
    public Node? Find(string path) => Runtime.Scenes.Find(path);

    /// <summary>Presses the start screen's start button.</summary>
    public void PressStart() => Click("StartCanvas/" + NoSDKStart.StartButtonPath);

    /// <summary>
    /// Clicks the UI element at the slash path as a player would: the pointer goes down on the middle of its
    /// rectangle in one frame and up in the next.
    /// </summary>
    public void Click(string path)
    {
        var node = Find(path) ?? throw new InvalidOperationException($"Nothing at \"{path}\".");
        var rect = node.GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{path}\" is not a UI element.");
        if (!node.ActiveInHierarchy) throw new InvalidOperationException($"\"{path}\" is not shown.");
        Tap(rect.ScreenRect.Center);
    }

    /// <summary>A tap at a screen point: the pointer down in one frame and up in the next.</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        Runtime.Input.SetPointer(at, true);
        Step();
        Runtime.Input.SetPointer(at, false);
        Step();
    }

    /// <summary>From the start screen to a running game: start pressed, start-up run, "Game" loaded.</summary>
    public void BootToGame(int maxFrames = 600)
    {
        PressStart();
        if (!RunUntil(() => Main is { IsInitialised: true, IsLoadingGameScene: false } && ActiveScene.Name == GameScenes.Game, maxFrames))
            throw new InvalidOperationException("The game did not finish loading:\n" + Logs);
    }

    /// <summary>Switches the game's own log back on after <see cref="Main"/> switched it off.</summary>
    public void EnableGameLog()
    {
        Log.Enabled = true;
        MyDebuger.UseLog = true;
    }

    public void Dispose()
    {
        foreach (var scene in new[] { Runtime.Scenes.Active, Runtime.Scenes.Persistent })
            foreach (var root in scene.Roots.ToArray())
                root.Remove();
        Logs.Dispose();
        StaticState.ResetAll();
        DataFolder.Override(_previousDataDir);
        Log.SetConsoleOutput(true);
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}

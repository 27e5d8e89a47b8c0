using LastLine.Engine;
using LastLine.Engine.Audio;
using LastLine.Engine.Desktop;
using LastLine.Engine.Desktop.Audio;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Hosting;
using LastLine.Engine.Randomness;
using LastLine.Engine.Storage;
using LastLine.Engine.Content;
using LastLine.Engine.Templates;

namespace LastLine.Desktop;

/// <summary>
/// The game's executable: reads the command line, sets up the engine runtime and the game, and runs it in the
/// window or headless. Exit codes: 0 a normal end, 1 a failure (no window could be opened, the screenshot
/// could not be written), 2 a bad command line or a data folder that cannot be used (it is a file, cannot be
/// made or written to, or another running copy of the game holds it).
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("LastLine: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        if (options.DataDir is not null) DataFolder.Override(options.DataDir);
        if (!DataFolder.TryPrepare(out var dataFolder, out var folderProblem))
        {
            Console.Error.WriteLine("LastLine: cannot start: " + folderProblem + ".");
            return ExitUsage;
        }
        // held until the process ends, so that a second copy cannot write over this one's saves
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out folderProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine("LastLine: cannot start: " + folderProblem + ".");
            return ExitUsage;
        }
        Log.Info($"Data folder \"{dataFolder}\" is held by this run.");
        // the game's start-up reads the store and the record after the start screen's button: read ahead meanwhile
        // (a check scene that never reads them leaves the bytes unused; the save-churn scene reads them as the game does)
        GameBoot.ReadSavesAhead(dataFolder);
        if (options.Seed is { } seed) RandomSource.ReseedShared(seed);

        var runtime = new Runtime();
        if (options.Headless) return Prepare(runtime, options) ? RunHeadless(runtime, options) : ExitFailure;
        // the window opens while the game sets itself up: both take a while and neither needs the other; the host
        // waits for the game before its first frame
        var preparing = Task.Run(() => Prepare(runtime, options));
        return RunWindow(runtime, options, preparing);
    }

    /// <summary>Sets the game (or the check scene asked for) up on the runtime; false when a check input is unusable.</summary>
    private static bool Prepare(Runtime runtime, CommandLineOptions options)
    {
        if (options.TestScene == EngineShowcase.Name) EngineShowcase.Configure(runtime);
        else if (options.TestScene == SaveChurn.Name) SaveChurn.Configure(runtime);
        else if (options.TestScene == CombatShowcase.Name) CombatShowcase.Configure(runtime);
        else if (options.TestScene == HeavyBattleShowcase.Name) HeavyBattleShowcase.Configure(runtime);
        else if (options.TestScene == FlyShowcase.Name) FlyShowcase.Configure(runtime);
        else if (options.TestScene is { } ground && GroundCombatShowcase.Names.Contains(ground)) GroundCombatShowcase.Configure(runtime, ground);
        else if (options.TestScene is not null) BattleArtShowcase.Configure(runtime, options.TestScene);
        else GameBoot.Configure(runtime);
        if (options.TestSound is { } soundFile && !ScheduleTestSound(runtime, soundFile)) return false;
        if (Environment.GetEnvironmentVariable(ShowTemplateVariable) is { Length: > 0 } template && !ShowTemplate(runtime, template))
            return false;
        return true;
    }

    /// <summary>
    /// For window tests: names a template (a scene template or a single tree, e.g. "Res/Tests/AllWidgets") to
    /// show instead of the game's first scene. Not a command-line option, so it stays out of the player's way.
    /// </summary>
    public const string ShowTemplateVariable = "LASTLINE_SHOW_TEMPLATE";

    private static bool ShowTemplate(Runtime runtime, string path)
    {
        var template = ContentManager.Current.Load<Template>(path);
        if (template is null)
        {
            Log.Error($"The template \"{path}\" to show did not load.");
            return false;
        }
        runtime.Scenes.Register("TemplateView", scene => template.InstantiateInto(scene));
        // the start screen is not shown, so nothing is loaded ahead for the screens after it
        runtime.WarmUp.Clear();
        return runtime.Scenes.Load("TemplateView");
    }

    private static int RunHeadless(Runtime runtime, CommandLineOptions options)
    {
        var host = new HeadlessHost(runtime);
        int frames = host.Run(options.Frames ?? int.MaxValue);
        host.Shutdown();
        Log.Info($"Headless run ended after {frames} frames.");
        return ExitOk;
    }

    private static int RunWindow(Runtime runtime, CommandLineOptions options, Task<bool> preparing)
    {
        // the same folder the game loads everything else from
        var assets = Directory.Exists(ContentManager.Current.Root) ? ContentManager.Current.Root : null;
        if (assets is null) Log.Error("The assets folder was not found: texts cannot be drawn.");
        var hostOptions = new DesktopHostOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            StepsPerFrame = options.StepsPerFrame,
            FixedStep = options.FixedStep,
            FontFiles = assets is null ? [] : DesktopHostOptions.BundledFonts(assets),
        };
        try
        {
            using var host = new DesktopHost(runtime, hostOptions);
            host.CreateAudio = hasDevice => CreateAudio(runtime, hasDevice);
            host.Preparation = preparing;
            TestProbe.InstallFromEnvironment(runtime, host);
            host.Run();
            return host.ScreenshotOk && !host.PreparationFailed ? ExitOk : ExitFailure;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"The game window could not run: {ex.GetType().Name}: {ex.Message}");
            if (!runtime.App.HasQuit) runtime.App.NotifyQuit();
            return ExitFailure;
        }
    }

    /// <summary>The sound backend for the window: the device when the probe found one, else silence.</summary>
    private static IDisposable CreateAudio(Runtime runtime, bool hasDevice)
    {
        IAudioBackend backend = hasDevice ? new DeviceAudioBackend() : new NullAudioBackend();
        runtime.Audio.UseBackend(backend);
        return backend;
    }

    /// <summary>Reads the WAV file of <c>--test-sound</c> and plays it in the first frame.</summary>
    private static bool ScheduleTestSound(Runtime runtime, string path)
    {
        AudioClip? clip = null;
        try { clip = WavReader.Read(File.ReadAllBytes(path), path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The test sound \"{path}\" could not be read: {ex.Message}");
        }
        if (clip is null) return false;
        runtime.Timers.After(0, () =>
        {
            Log.Info($"Test sound: playing \"{path}\" ({clip.Duration:0.00} s) on the {runtime.Audio.Backend.Name} backend.");
            runtime.Audio.PlayOneShot(clip);
        }, realTime: true);
        return true;
    }
}

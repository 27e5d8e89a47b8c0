using System.Diagnostics;
using LastLine.Engine.Desktop.Capture;
using LastLine.Engine.Desktop.Platform;
using LastLine.Engine.Desktop.Rendering;
using LastLine.Engine.Desktop.Text;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LastLine.Engine.Desktop;

/// <summary>
/// The game in a desktop window. A frame: the mouse and keyboard feed the engine's input (through the
/// letterbox), the runtime runs one frame with the wall time since the last one, and the frame's draw list is
/// drawn. The window is portrait, resizable, and shows the 1080×1920 canvas letterboxed with black bars.
/// <para>Application events: window activation and deactivation are focus changes; minimising pauses (the
/// runtime does not run while the window is minimised, as a phone app in the background) and restoring
/// resumes; closing the window or the game's own quit request ends the host after the frame, and components
/// hear the quit once.</para>
/// <para>Pacing: no fixed time step; presenting waits for vertical sync, and where it does not, the loop holds
/// the runtime's target frame rate itself.</para>
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopHostOptions _options;
    private readonly DesktopInput _input = new();
    private readonly FramePacer _pacer = new();
    private readonly WindowFlags _windowFlags = new();
    private readonly DrawList _drawList = new();
    private readonly Stopwatch _clock = new();
    private readonly List<LastLine.Engine.Rendering.Texture> _warmPictures = new();
    private DrawListRenderer? _renderer;
    private double _lastFrameTime = double.NaN;
    private long _frameStart;
    private long _updateEnd;
    private long _framePresentTicks;
    private long _presentTicks;
    private GlFlush? _glFlush;
    private bool _presentPending;
    private int _pendingFrame;
    private bool _lastFrameLogged;
    private bool _ending;
    private bool _finished;
    private bool _minimized;
    private bool _resizing;
    private bool _screenshotDone;
    private bool _haveFrame;
    private IDisposable? _audio;
    private UiTextMeasuring? _measuring;
    private readonly Task<FontLibrary> _fonts;
    private bool _contentLoaded;
    private bool _scenesLoaded;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime;
        _options = options ?? new DesktopHostOptions();
        StepsPerFrame = _options.StepsPerFrame;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _options.WindowWidth,
            PreferredBackBufferHeight = _options.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            SupportedOrientations = DisplayOrientation.Portrait,
        };
        // the fonts are read and parsed while the window opens (they need no graphics device until drawn)
        var fontFiles = _options.FontFiles;
        _fonts = Task.Run(() => new FontLibrary(fontFiles));
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // what the next screens need is loaded while one waits, and their pictures decoded and uploaded beside the frames
        runtime.WarmUp.CollectPictures = true;
        runtime.WarmUp.CompileAhead = true;
        Activated += (_, _) => Runtime.App.NotifyFocus(true);
        Deactivated += (_, _) => Runtime.App.NotifyFocus(false);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Makes the audio backend once the window is up. It is told whether a sound device answered the probe
    /// (without one, make the engine's silent backend). What it returns is disposed when the host ends.
    /// </summary>
    public Func<bool, IDisposable?>? CreateAudio { get; set; }

    /// <summary>
    /// The game's setup, when it runs beside the window's opening: the host waits for it before anything touches
    /// the runtime. False or an exception ends the host before its first frame (<see cref="PreparationFailed"/>).
    /// </summary>
    public Task<bool>? Preparation
    {
        get => _preparation;
        set
        {
            _preparation = value;
            // the sound device probe runs once the setup is done, while the window is still opening (it mutes
            // standard error for a moment, so it must not overlap the setup's log)
            _soundProbe = value?.ContinueWith(static _ => AudioProbe.Probe(), TaskScheduler.Default);
        }
    }

    private Task<bool>? _preparation;
    private Task<bool>? _soundProbe;

    /// <summary>The setup in <see cref="Preparation"/> failed; the host ran no frame.</summary>
    public bool PreparationFailed { get; private set; }

    /// <summary>Whether the sound device probe found a device.</summary>
    public bool HasSoundDevice { get; private set; }

    /// <summary>Frames the runtime has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Frames drawn into the window. <see cref="DesktopHostOptions.Frames"/> counts these: the framework runs one
    /// update before its first draw, so the runtime has run one frame more than the window has shown.
    /// </summary>
    public int FramesDrawn { get; private set; }

    /// <summary>A drawn frame was shown in the window; with its number (<see cref="FramesDrawn"/> when it was drawn).</summary>
    public event Action<int>? Presented;

    /// <summary>False when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotOk { get; private set; } = true;

    /// <summary>Bytes the host's drawing allocated over the steady frames (the 11th on), for diagnostics.</summary>
    public long SteadyDrawAllocatedBytes { get; private set; }

    /// <summary>Steady frames that made a picture's texture (a scene's pictures arriving, or one shown for the first time), and what that allocated; not part of <see cref="SteadyDrawAllocatedBytes"/>.</summary>
    public int SteadyPictureLoads { get; private set; }
    public long SteadyPictureLoadBytes { get; private set; }

    /// <summary>Steady frames that loaded a later screen's template ahead, and what they allocated; not part of <see cref="SteadyUpdateAllocatedBytes"/>.</summary>
    public int SteadyWarmUpLoads { get; private set; }
    public long SteadyWarmUpBytes { get; private set; }

    /// <summary>Bytes the runtime's frames (game and engine update, layout) allocated over the steady frames (the 11th on).</summary>
    public long SteadyUpdateAllocatedBytes { get; private set; }

    /// <summary>Number of frames counted in <see cref="SteadyDrawAllocatedBytes"/> and <see cref="SteadyUpdateAllocatedBytes"/>.</summary>
    public int SteadyDrawFrames { get; private set; }

    /// <summary>Time from the process's start to the first frame presented.</summary>
    public TimeSpan FirstFrameAfterStart { get; private set; }

    /// <summary>Seconds of work (update, draw, present; not the pacer's wait) of the steady frames (the 11th drawn on).</summary>
    public double SteadyFrameSeconds { get; private set; }

    /// <summary>
    /// The parts of <see cref="SteadyFrameSeconds"/>: the runtime's frames; building the frame's list and handing
    /// its quads to the GL; presenting (waiting for the GL to finish the pixels, and showing them).
    /// </summary>
    public double SteadyUpdateSeconds { get; private set; }
    public double SteadyDrawSeconds { get; private set; }
    public double SteadyPresentSeconds { get; private set; }

    /// <summary>Frames counted in <see cref="SteadyFrameSeconds"/>.</summary>
    public int SteadyFramesTimed { get; private set; }

    /// <summary>The last frame's quads' area in screens, overlaps counted again.</summary>
    public double LastScreensCovered { get; private set; }

    /// <summary>Draw calls and quads of the last frame.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastQuads { get; private set; }

    protected override void Initialize()
    {
        if (Preparation is { } preparation)
        {
            try { PreparationFailed = !preparation.GetAwaiter().GetResult(); }
            catch (Exception ex)
            {
                Log.Error($"The game could not be set up: {ex.GetType().Name}: {ex.Message}");
                PreparationFailed = true;
            }
        }
        HasSoundDevice = _soundProbe?.GetAwaiter().GetResult() ?? AudioProbe.Probe();
        try
        {
            _audio = CreateAudio?.Invoke(HasSoundDevice);
        }
        catch (Exception ex)
        {
            Log.Error($"The audio backend could not be made; the game runs silent: {ex.Message}");
            _audio = null;
        }
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _contentLoaded = true;
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts.GetAwaiter().GetResult());
        _glFlush = new GlFlush();
        if (!_glFlush.Available || Environment.GetEnvironmentVariable("LASTLINE_PRESENT_AT_ONCE") == "1") _glFlush = null;
        // start decoding the pictures the first frame shows while the rest of the start-up runs
        Runtime.Drawables.Collect(_drawList, Runtime.Scenes);
        _renderer.Prefetch(_drawList);
        Log.Info($"Window {GraphicsDevice.PresentationParameters.BackBufferWidth}×{GraphicsDevice.PresentationParameters.BackBufferHeight}, largest texture {_renderer.MaxTextureSize} px.");
        _pacer.TargetFrameRate = Runtime.App.TargetFrameRate;
        _input.Start(Window.Handle);
        // the pictures of hidden nodes too, of this scene and every one loaded from now on (see Draw)
        _scenesLoaded = true;
        Runtime.Scenes.Loaded += _ => _scenesLoaded = true;
        // the UI measures its texts with the fonts from now on (the estimate stays where no font loaded)
        if (_renderer.Measurer is { } measurer) _measuring = UiTextMeasuring.Install(Runtime.Ui, measurer, BackBufferBox().Scale);
        _clock.Start();
        base.LoadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        _pacer.BeginFrame();
        _frameStart = Stopwatch.GetTimestamp();
        _framePresentTicks = _presentTicks;
        _pacer.TargetFrameRate = Runtime.App.TargetFrameRate;
        if (PreparationFailed)
        {
            SuppressDraw();
            if (!_finished)
            {
                _finished = true;
                Exit();
            }
            return;
        }
        if (_ending)
        {
            // the frame that should have ended the host was not drawn (minimised window)
            Finish();
            return;
        }

        bool minimized = _windowFlags.IsMinimized(Window.Handle) || Window.ClientBounds.Width <= 0 || Window.ClientBounds.Height <= 0;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Runtime.App.NotifyPause(minimized);
        }
        if (_minimized && !Runtime.App.QuitRequested)
        {
            PresentPending();
            SuppressDraw();
            Thread.Sleep(10);
            base.Update(gameTime);
            return;
        }

        double now = _clock.Elapsed.TotalSeconds;
        double delta = double.IsNaN(_lastFrameTime) ? 1.0 / Math.Max(1, Runtime.App.TargetFrameRate) : now - _lastFrameTime;
        _lastFrameTime = now;

        var box = Letterbox.Fit(Math.Max(1, Window.ClientBounds.Width), Math.Max(1, Window.ClientBounds.Height));
        _input.Feed(Runtime.Input, box);
        _measuring?.FollowWindowScale(BackBufferBox().Scale);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int warmed = Runtime.WarmUp.Loaded;
        if (StepsPerFrame > 1 || _options.FixedStep)
            for (int i = 0; i < StepsPerFrame && !Runtime.App.QuitRequested; i++) Runtime.Tick(1.0 / 60);
        else Runtime.Tick(delta);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _updateEnd = Stopwatch.GetTimestamp();
        if (FramesRun >= _steadyAfter)
        {
            // a frame that loaded a later screen's template ahead was loading, not updating
            if (Runtime.WarmUp.Loaded != warmed)
            {
                SteadyWarmUpLoads++;
                SteadyWarmUpBytes += allocated;
            }
            else SteadyUpdateAllocatedBytes += allocated;
        }
        FramesRun++;

        if (Runtime.App.QuitRequested) _ending = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var renderer = _renderer;
        if (renderer is null) return;
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;

        if (FramesDrawn == 0)
        {
            // A new window's drawing surface keeps the size it was made with until the first swap (software GL
            // resizes its buffers only then): show one cleared frame so that the first real one is drawn whole.
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            GraphicsDevice.Present();
        }
        // loading, not drawing: a new scene's pictures start decoding, and one decoded picture a frame becomes a
        // texture before anything shows it (after the first frame, which has its own pictures to wait for)
        if (_scenesLoaded && FramesDrawn > 0)
        {
            _scenesLoaded = false;
            renderer.PrefetchScenes(Runtime.Scenes);
        }
        Runtime.WarmUp.TakePictures(_warmPictures);
        if (_warmPictures.Count > 0)
        {
            renderer.Prefetch(_warmPictures);
            _warmPictures.Clear();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Drawables.Collect(_drawList, Runtime.Scenes);
        long collected = GC.GetAllocatedBytesForCurrentThread();
        // the last frame is shown now, its pixels made while this frame ran and collected its list (see EndDraw)
        PresentPending();
        long loading = GC.GetAllocatedBytesForCurrentThread();
        // more of them while the frame has time to spare (a frame after a press builds a screen, and its pictures
        // would otherwise wait for frames that no longer come before it shows)
        bool loaded = renderer.UploadOneDecoded();
        if (loaded)
            while (Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds < UploadBudgetMilliseconds && renderer.UploadOneDecoded()) { }
        // pictures shown for the first time that are not ready yet are loaded now, and counted as loading
        loaded |= renderer.MakeTextures(_drawList);
        long drawing = GC.GetAllocatedBytesForCurrentThread();
        loading = drawing - loading;
        renderer.Render(_drawList, w, h);
        long allocated = collected - before + GC.GetAllocatedBytesForCurrentThread() - drawing;
        LastDrawCalls = renderer.LastDrawCalls;
        LastQuads = renderer.LastQuads;
        LastScreensCovered = renderer.LastScreensCovered;
        _haveFrame = true;
        FramesDrawn++;
        if (_options.Frames is { } limit && FramesDrawn >= limit) _ending = true;
        if (FramesRun > _steadyAfter)
        {
            SteadyDrawAllocatedBytes += allocated;
            SteadyDrawFrames++;
            if (loaded)
            {
                SteadyPictureLoads++;
                SteadyPictureLoadBytes += loading;
            }
        }

        if (_requestedShot is { } requested)
        {
            _requestedShot = null;
            WritePicture(requested, w, h);
        }
        if (_ending)
        {
            CaptureScreenshot(w, h);
            CaptureWholeQuads(renderer, w, h);
            Finish();
        }
        base.Draw(gameTime);
    }

    /// <summary>
    /// Presents the frame, or, on a steady frame, only hands it to the GL (a flush) and presents it in the next
    /// frame's draw, after that frame's update and list: a software GL fills this frame's pixels meanwhile on its
    /// own threads instead of the game's thread waiting for them here. The first frame, the last and a frame
    /// before a resize are presented at once. <c>LASTLINE_PRESENT_AT_ONCE=1</c> presents every frame at once.
    /// </summary>
    protected override void EndDraw()
    {
        if (_glFlush is not null && FramesDrawn > 1 && !_ending && !_finished && !PreparationFailed && _haveFrame)
        {
            _glFlush.Flush();
            _presentPending = true;
            _pendingFrame = FramesDrawn;
        }
        else
        {
            PresentPending();
            long t0 = Stopwatch.GetTimestamp();
            base.EndDraw();
            _presentTicks += Stopwatch.GetTimestamp() - t0;
            Presented?.Invoke(FramesDrawn);
        }
        // the frame's own work, from its update to its present, without the pacer's wait
        double work = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (FramesDrawn == 1)
        {
            FirstFrameAfterStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame drawn {FirstFrameAfterStart.TotalMilliseconds:F0} ms after the process started.");
        }
        if (_ending && !_lastFrameLogged)
        {
            _lastFrameLogged = true;
            Log.Info($"Last frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started, the {FramesDrawn}th.");
        }
        else if (FramesDrawn > _steadyAfter)
        {
            SteadyFrameSeconds += work;
            SteadyFramesTimed++;
            if (_updateEnd >= _frameStart)
            {
                double update = Stopwatch.GetElapsedTime(_frameStart, _updateEnd).TotalSeconds;
                double presenting = (double)(_presentTicks - _framePresentTicks) / Stopwatch.Frequency;
                SteadyUpdateSeconds += update;
                SteadyPresentSeconds += presenting;
                SteadyDrawSeconds += Math.Max(0, work - update - presenting);
            }
        }
        _pacer.EndFrame();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // closed from outside (the window's close button): the screenshot shows the last frame, drawn again
        if (!_screenshotDone && _options.ScreenshotPath is not null && _haveFrame && _renderer is not null)
        {
            try
            {
                int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
                int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
                _renderer.Render(_drawList, w, h);
                CaptureScreenshot(w, h);
            }
            catch (Exception ex)
            {
                Log.Error($"Could not draw the last frame for the screenshot: {ex.Message}");
                ScreenshotOk = false;
            }
        }
        if (!Runtime.App.HasQuit) Runtime.App.NotifyQuit();
        ReportDrawAllocations();
        base.OnExiting(sender, args);
    }

    /// <summary>Shows the frame drawn and flushed by the last <see cref="EndDraw"/>, if it is still waiting.</summary>
    private void PresentPending()
    {
        if (!_presentPending) return;
        _presentPending = false;
        long t0 = Stopwatch.GetTimestamp();
        base.EndDraw();
        _presentTicks += Stopwatch.GetTimestamp() - t0;
        Presented?.Invoke(_pendingFrame);
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (!Runtime.App.HasQuit) Runtime.App.NotifyQuit();
        Exit();
    }

    private void ReportDrawAllocations()
    {
        if (SteadyFramesTimed > 0)
        {
            double n = SteadyFramesTimed / 1000.0;
            Log.Info($"Steady frames: {SteadyFrameSeconds / n:F3} ms of work each over {SteadyFramesTimed} frames.");
            Log.Info($"Steady frame parts: update {SteadyUpdateSeconds / n:F3} ms, drawing {SteadyDrawSeconds / n:F3} ms, presenting {SteadyPresentSeconds / n:F3} ms{(_glFlush is null ? "" : " (each frame shown in the next one's draw)")}.");
        }
        if (PeakMemory.TryRead(out long peak)) Log.Info($"Peak memory: {peak / (1024.0 * 1024.0):F1} MB resident; textures {(_renderer?.TextureBytes ?? 0) / (1024.0 * 1024.0):F1} MB.");
        if (SteadyDrawFrames == 0) return;
        Log.Info($"Drawing allocated {SteadyDrawAllocatedBytes} bytes over {SteadyDrawFrames} steady frames; last frame {LastDrawCalls} draw calls, {LastQuads} quads covering {LastScreensCovered:F2} screens.");
        Log.Info($"Updating allocated {SteadyUpdateAllocatedBytes} bytes over the same frames.");
        if (SteadyWarmUpLoads > 0) Log.Info($"Loading later screens ahead allocated {SteadyWarmUpBytes} bytes in {SteadyWarmUpLoads} of the same frames.");
        if (SteadyPictureLoads > 0) Log.Info($"Loading pictures allocated {SteadyPictureLoadBytes} bytes in {SteadyPictureLoads} of the same frames.");
    }

    /// <summary>
    /// Frames before the steady figures start (10: the loading and compiling of the first frames); the speed bench
    /// sets LASTLINE_STEADY_AFTER to measure a check scene once its field has filled.
    /// </summary>
    private readonly int _steadyAfter =
        int.TryParse(Environment.GetEnvironmentVariable("LASTLINE_STEADY_AFTER"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int after) && after >= 10 ? after : 10;

    private string? _requestedShot;

    /// <summary>Decoded pictures are made into textures one a frame, and more while the frame's work is shorter than this.</summary>
    private const double UploadBudgetMilliseconds = 6;

    /// <summary>Game frames per drawn frame (see <see cref="DesktopHostOptions.StepsPerFrame"/>); a test may change it while the game runs.</summary>
    public int StepsPerFrame
    {
        get => _stepsPerFrame;
        set => _stepsPerFrame = Math.Clamp(value, 1, 16);
    }

    private int _stepsPerFrame;

    /// <summary>Writes the next drawn frame to a PNG (written whole, never seen half-written); for tests that keep a picture of each step.</summary>
    public void RequestScreenshot(string path) => _requestedShot = path;

    private Letterbox BackBufferBox() =>
        Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private void CaptureScreenshot(int width, int height)
    {
        if (_screenshotDone || _options.ScreenshotPath is not { } path) return;
        _screenshotDone = true;
        if (!WritePicture(path, width, height)) ScreenshotOk = false;
    }

    /// <summary>Writes the back buffer as a PNG; false (and a log line) when it could not be written.</summary>
    private bool WritePicture(string path, int width, int height)
    {
        try
        {
            var pixels = new Microsoft.Xna.Framework.Color[width * height];
            GraphicsDevice.GetBackBufferData(pixels);
            var rgba = new byte[pixels.Length * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                var p = pixels[i];
                rgba[i * 4] = p.R;
                rgba[i * 4 + 1] = p.G;
                rgba[i * 4 + 2] = p.B;
                rgba[i * 4 + 3] = 255;
            }
            PngEncoder.Write(path, rgba, width, height, keepAlpha: false);
            Log.Info($"Screenshot written: {Path.GetFullPath(path)} ({width}×{height}).");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not write the screenshot \"{path}\": {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// With <c>LASTLINE_WHOLE_QUADS_SHOT=FILE</c> and a screenshot asked for, the last frame's list is drawn again
    /// with every sprite's whole quad (no trimming of clear margins) and written to FILE: the same picture must
    /// come out, which the window tests check.
    /// </summary>
    private void CaptureWholeQuads(DrawListRenderer renderer, int width, int height)
    {
        if (_options.ScreenshotPath is null || Environment.GetEnvironmentVariable("LASTLINE_WHOLE_QUADS_SHOT") is not { Length: > 0 } path) return;
        bool trim = renderer.TrimSprites;
        renderer.TrimSprites = false;
        try
        {
            renderer.Render(_drawList, width, height);
            WritePicture(path, width, height);
        }
        finally { renderer.TrimSprites = trim; }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        PresentPending();
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    protected override void UnloadContent()
    {
        // the fonts go with the renderer: the UI measures with what it had before
        _measuring?.Remove();
        _measuring = null;
        _renderer?.Dispose();
        _renderer = null;
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // fonts read for a window that never loaded its content
            if (_renderer is null && !_contentLoaded) _fonts.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
            _input.Dispose();
            try { _audio?.Dispose(); }
            catch (Exception ex) { Log.Error($"The audio backend failed to close: {ex.Message}"); }
            _audio = null;
            // The framework queues the window's GL context for deletion on the next frame loop, which never
            // comes for this window. Delete it now, while the window still exists: a later window in the same
            // process would otherwise delete it after its video session is gone, and crash.
            try
            {
                _graphics.Dispose();
                DeleteQueuedContexts?.Invoke(null, null);
            }
            catch (Exception ex) { Log.Warning($"The graphics context did not close cleanly: {ex.Message}"); }
        }
        base.Dispose(disposing);
    }

    private static readonly System.Reflection.MethodInfo? DeleteQueuedContexts =
        typeof(GraphicsDevice).GetMethod("DisposeContexts",
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
}

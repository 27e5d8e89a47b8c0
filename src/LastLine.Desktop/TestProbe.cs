using System.Globalization;
using System.Text;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Desktop;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Desktop;

/// <summary>
/// Test hooks of the window build, for the window tests that play the game with real mouse events. Both are
/// switched on by environment variables and are not part of the player's usage text.
/// <list type="bullet">
/// <item><see cref="ProbeVariable"/> names a file that is rewritten (whole, by a rename) every few frames with what
/// is on screen: the open panels by layer, the buttons (anything that takes a tap) a tap would reach now with their screen rectangles and node
/// paths, the texts shown, the game state and the record's currencies, energy and level. The test reads it to know
/// where to tap and to check that the screen changed as the step expects.</item>
/// <item><see cref="CommandVariable"/> names a command file: when the test writes one, it is read and removed,
/// and each of its lines is done: "shot FILE" writes the next drawn frame to that PNG; "steps N" runs N game frames
/// per drawn frame from now on (1 is real time; a test plays whole levels faster and slows down for a timed offer);
/// "press PATH" clicks the button at that node path as soon as it is shown and takes a click (the start screen's, for the window
/// bench's start to the hall), "press-after MS PATH" not before MS milliseconds after the first frame was shown (a player who
/// looks at the start screen first); "quit-at-hall" ends the game once the hall's first frame has been shown, and tells the
/// longest time between two shown frames from the press on.
/// The command file is read on the first frame too, so that a bench's press comes as early as a player's could.</item>
/// </list>
/// The file is a plain line format (one record a line, tab-separated fields) so that a test reads it without a
/// parser of its own.
/// </summary>
public sealed class TestProbe
{
    public const string ProbeVariable = "LASTLINE_PROBE";
    public const string CommandVariable = "LASTLINE_TEST_COMMANDS";

    /// <summary>Frames between two rewrites of the probe file.</summary>
    public const int Every = 6;

    private readonly Runtime _runtime;
    private readonly string? _probePath;
    private readonly string? _commandPath;
    private DesktopHost? _host;
    private int _frame;
    private readonly StringBuilder _text = new();
    private readonly List<IPointerClickHandler> _tappables = new();
    private readonly List<UiText> _texts = new();
    private readonly List<BasePanel> _panels = new();
    private string? _pressPath;
    private bool _quitAtHall;
    private long _pressedAt;
    private bool _hallShown;
    private long _pressedFrame;
    private double _pressDelayMs;
    private long _firstShownAt;
    private long _lastShownAt;
    private double _longestAfterPress;

    private TestProbe(Runtime runtime, string? probePath, string? commandPath)
    {
        _runtime = runtime;
        _probePath = probePath;
        _commandPath = commandPath;
    }

    /// <summary>Installs the hooks the environment asks for on the window host; nothing when it asks for none.</summary>
    public static void InstallFromEnvironment(Runtime runtime, DesktopHost host)
    {
        string? probe = Environment.GetEnvironmentVariable(ProbeVariable);
        string? shot = Environment.GetEnvironmentVariable(CommandVariable);
        if (string.IsNullOrWhiteSpace(probe)) probe = null;
        if (string.IsNullOrWhiteSpace(shot)) shot = null;
        if (probe is null && shot is null) return;
        var p = new TestProbe(runtime, probe, shot) { _host = host };
        host.Presented += p.OnPresented;
        runtime.AddSystem(FramePhase.Layout, p.Step);
        Log.Info($"Test probe on: {probe ?? "-"}, commands: {shot ?? "-"}.");
    }

    private void Step()
    {
        _frame++;
        if (_frame == 1 && _commandPath is not null) TakeCommands(_commandPath);
        if (_pressPath is not null) TryPress(_pressPath);
        if (_quitAtHall) QuitAtHall();
        if (_frame % Every != 0) return;
        if (_commandPath is not null) TakeCommands(_commandPath);
        if (_probePath is not null) WriteProbe(_probePath);
    }

    private void OnPresented(int frame)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_firstShownAt == 0) _firstShownAt = now;
        // from the last frame shown before the press to the hall's first: what the player waits through
        if (_pressedAt != 0 && !_hallShown && _lastShownAt != 0)
            _longestAfterPress = Math.Max(_longestAfterPress, System.Diagnostics.Stopwatch.GetElapsedTime(_lastShownAt, now).TotalMilliseconds);
        _lastShownAt = now;
    }

    private void TryPress(string path)
    {
        // not before the window has shown the button: a player could not press it sooner
        if (_host is not { FramesDrawn: > 0 } || _firstShownAt == 0) return;
        if (_pressDelayMs > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_firstShownAt).TotalMilliseconds < _pressDelayMs) return;
        if (_runtime.Scenes.Find(path)?.GetComponent<UiButton>() is not { } button || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        _pressPath = null;
        _pressedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _pressedFrame = _runtime.Clock.FrameCount;
        // written past the log: the game's own start-up turns info lines off
        Console.WriteLine(TestProbeLines.Pressed(path, _pressedFrame, SinceStart()));
        button.Click();
    }

    private void QuitAtHall()
    {
        if (!Main.HasInstance || Main.instance is not { IsInitialised: true, IsLoadingGameScene: false } || _runtime.Scenes.Active.Name != GameScenes.Game) return;
        _quitAtHall = false;
        Console.WriteLine(TestProbeLines.HallUp(_runtime.Clock.FrameCount,
            _pressedFrame > 0 ? (_runtime.Clock.FrameCount - _pressedFrame, System.Diagnostics.Stopwatch.GetElapsedTime(_pressedAt).TotalMilliseconds) : null));
        if (_host is not { } host)
        {
            _runtime.App.Quit();
            return;
        }
        // the frame the window draws next shows the hall: once it is shown, the game ends
        int hallFrame = host.FramesDrawn + 1;
        host.Presented += frame =>
        {
            if (frame < hallFrame || _hallShown) return;
            _hallShown = true;
            Console.WriteLine(TestProbeLines.HallDrawn(SinceStart(),
                _pressedAt != 0 ? (System.Diagnostics.Stopwatch.GetElapsedTime(_pressedAt).TotalMilliseconds, _longestAfterPress) : null));
            _runtime.App.Quit();
        };
    }

    private static double SinceStart() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void TakeCommands(string path)
    {
        if (!File.Exists(path) || _host is not { } host) return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
            File.Delete(path);
        }
        catch (IOException) { return; } // the test is still writing it: next time
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"The test command file could not be read: {ex.Message}");
            return;
        }
        foreach (var line in lines)
        {
            var parts = line.Trim().Split(' ', 2, StringSplitOptions.TrimEntries);
            if (parts is ["shot", { Length: > 0 } file]) host.RequestScreenshot(file);
            else if (parts is ["press", { Length: > 0 } button]) _pressPath = button;
            else if (parts is ["press-after", var rest] && rest.Split(' ', 2, StringSplitOptions.TrimEntries) is [var ms, { Length: > 0 } later]
                     && double.TryParse(ms, NumberStyles.Float, CultureInfo.InvariantCulture, out double delay) && delay >= 0)
            {
                _pressPath = later;
                _pressDelayMs = delay;
            }
            else if (parts is ["quit-at-hall"]) _quitAtHall = true;
            else if (parts is ["steps", var n] && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int steps)) host.StepsPerFrame = steps;
            else if (parts is not [""]) Log.Warning($"Unknown test command \"{line}\".");
        }
    }

    private void WriteProbe(string path)
    {
        try
        {
            Describe();
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, _text.ToString());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The probe file could not be written: {ex.Message}");
        }
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Clean(string s) => s.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>The node's path from its scene root, names joined by '/'.</summary>
    private static string PathOf(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private void Describe()
    {
        var sb = _text;
        sb.Clear();
        sb.Append("frame\t").Append(_runtime.Clock.FrameCount).Append('\n');
        sb.Append("time\t").Append(_runtime.Clock.Time.ToString("0.00", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("scene\t").Append(_runtime.Scenes.Active.Name).Append('\n');

        if (Main.HasInstance && Main.instance.playerData is { } pd)
        {
            sb.Append("state\t").Append(pd.gameState).Append('\n');
            sb.Append("chapter\t").Append(pd.curPlayChapter).Append('\t').Append(pd.curUnlockedChapter).Append('\n');
            sb.Append("level\t").Append(pd.curPlayLevel).Append('\n');
            sb.Append("player\t").Append(pd.playerLevel).Append('\n');
            sb.Append("energy\t").Append(pd.energy).Append('\n');
            foreach (var (type, amount) in pd.currencyDic) sb.Append("currency\t").Append(type).Append('\t').Append(amount).Append('\n');
            sb.Append("dies\t").Append(pd.heroDieCount).Append('\n');
            var hero = Main.instance.IsInitialised ? HeroManager.instance.GetHeroBase() : null;
            if (hero is not null) sb.Append("hero\t").Append(F(hero.Node.Position.X)).Append('\t').Append(hero.IsDead() ? "dead" : "alive").Append('\n');
        }

        if (Main.HasInstance && Main.instance.IsInitialised)
        {
            var ui = UIPanelManager.instance;
            foreach (UIPanelLayer layer in Enum.GetValues<UIPanelLayer>())
            {
                var stack = ui.GetStackPanels(layer);
                for (int i = 0; i < stack.Length; i++)
                    sb.Append("stack\t").Append(layer).Append('\t').Append(i).Append('\t').Append(stack[i].Node.Name).Append('\t')
                      .Append(stack[i].Node.ActiveInHierarchy ? "shown" : "hidden").Append('\n');
            }
        }

        foreach (var scene in new[] { _runtime.Scenes.Active, _runtime.Scenes.Persistent })
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                _panels.Clear();
                root.GetComponentsInChildren(_panels);
                foreach (var panel in _panels)
                    sb.Append("panel\t").Append(panel.UIPanelLayer).Append('\t').Append(panel.Node.Name).Append('\t').Append(PathOf(panel.Node)).Append('\n');

                _tappables.Clear();
                root.GetComponentsInChildren(_tappables);
                foreach (var tappable in _tappables)
                {
                    if (tappable is not Component s || !s.IsActiveAndEnabled || s is UiSelectable { } sel && !sel.IsInteractable()) continue;
                    var rect = s.Node.GetComponent<UiRect>();
                    if (rect is null) continue;
                    var r = rect.ScreenRect;
                    // reachable: a tap on its middle lands on it (not on something drawn over it)
                    var hit = _runtime.Ui.Events.RaycastUi(r.Center);
                    if (hit is null || UiEventRouter.FindHandler<IPointerClickHandler>(hit) != s.Node) continue;
                    var label = s.Node.GetComponentInChildren<UiText>();
                    sb.Append(s is UiToggle ? "toggle\t" : "button\t").Append(PathOf(s.Node)).Append('\t')
                      .Append(F(r.X)).Append('\t').Append(F(r.Y)).Append('\t').Append(F(r.Width)).Append('\t').Append(F(r.Height)).Append('\t')
                      .Append(s is UiToggle t ? (t.IsOn ? "on" : "off") : "-").Append('\t')
                      .Append(label is null ? "" : Clean(label.Text)).Append('\n');
                }

                _texts.Clear();
                root.GetComponentsInChildren(_texts);
                foreach (var t in _texts)
                {
                    if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Text)) continue;
                    sb.Append("text\t").Append(PathOf(t.Node)).Append('\t').Append(Clean(t.Text)).Append('\n');
                }
            }
        sb.Append("end\n");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace LastLine.Desktop.Tests.Support;

/// <summary>What the game's probe file said at one moment (see the executable's test probe).</summary>
internal sealed class ProbeView
{
    public sealed record Tappable(string Path, float X, float Y, float W, float H, string Kind, string Switch, string Label)
    {
        public string Name => Path[(Path.LastIndexOf('/') + 1)..];

        /// <summary>Its middle in window pixels: the 1080 × 1920 canvas (y up) shown at half size in the 540 × 960 window.</summary>
        public (int X, int Y) WindowCenter => ((int)MathF.Round((X + W / 2) / 2), (int)MathF.Round(960 - (Y + H / 2) / 2));
    }

    public Dictionary<string, string[]> Singles { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Currencies { get; } = new(StringComparer.Ordinal);
    public List<(string Layer, string Name, bool Shown)> Stacks { get; } = new();
    public List<Tappable> Tappables { get; } = new();
    public List<(string Path, string Text)> Texts { get; } = new();
    public string Raw { get; private set; } = "";

    public string State => Single("state");
    public string Scene => Single("scene");
    public int Level => int.Parse(Single("level", "0"), CultureInfo.InvariantCulture);
    public int Energy => int.Parse(Single("energy", "0"), CultureInfo.InvariantCulture);
    public int PlayerLevel => int.Parse(Single("player", "0"), CultureInfo.InvariantCulture);
    public int UnlockedChapter => Singles.TryGetValue("chapter", out var c) && c.Length > 1 ? int.Parse(c[1], CultureInfo.InvariantCulture) : 0;
    public int Gold => Currencies.GetValueOrDefault("Gold");
    public int Diamond => Currencies.GetValueOrDefault("Diamond");
    public bool HeroDead => Singles.TryGetValue("hero", out var h) && h.Length > 1 && h[1] == "dead";

    public string Single(string key, string fallback = "") => Singles.TryGetValue(key, out var v) && v.Length > 0 ? v[0] : fallback;

    /// <summary>The shown panels on top of their layers' stacks.</summary>
    public IEnumerable<string> Tops => Stacks.GroupBy(s => s.Layer).Select(g => g.First()).Where(s => s.Shown).Select(s => s.Name);

    public bool Shows(string panel) => Stacks.Any(s => s.Name == panel && s.Shown);

    public Tappable? Find(string pathEnd) => Tappables.FirstOrDefault(t => t.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    public string? Text(string pathEnd) => Texts.FirstOrDefault(t => t.Path.EndsWith(pathEnd, StringComparison.Ordinal)).Text;

    public static ProbeView Parse(string raw)
    {
        var v = new ProbeView { Raw = raw };
        foreach (var line in raw.Split('\n'))
        {
            var f = line.Split('\t');
            switch (f[0])
            {
                case "currency" when f.Length >= 3: v.Currencies[f[1]] = int.Parse(f[2], CultureInfo.InvariantCulture); break;
                case "stack" when f.Length >= 5: v.Stacks.Add((f[1], f[3], f[4] == "shown")); break;
                case "button" or "toggle" when f.Length >= 8:
                    v.Tappables.Add(new Tappable(f[1], Num(f[2]), Num(f[3]), Num(f[4]), Num(f[5]), f[0], f[6], f[7]));
                    break;
                case "text" when f.Length >= 3: v.Texts.Add((f[1], f[2])); break;
                case "panel" or "end" or "": break;
                default: v.Singles[f[0]] = f[1..]; break;
            }
        }
        return v;
    }

    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    public override string ToString() =>
        $"state {State}, level {Level}, tops [{string.Join(", ", Tops)}], gold {Gold}, diamonds {Diamond}, energy {Energy}; taps: {string.Join(", ", Tappables.Select(t => t.Name + (t.Label.Length > 0 ? "(" + t.Label + ")" : "")))}";
}

/// <summary>
/// The real executable in a window of the virtual display, driven as a player drives it: xdotool moves, presses
/// and drags the mouse in its window; the probe file tells where the buttons are and what the game shows; the
/// command file asks for a picture of the next frame or a different speed; the window is closed as a window
/// manager closes it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly string _probe;
    private readonly string _commands;
    private readonly Dictionary<string, string?> _env;
    private readonly Action<string> _note;
    private string? _window;

    public GameSession(string dataDir, string workDir, Action<string> note, params string[] extra)
    {
        _note = note;
        var display = VirtualDisplay.Open(out var reason) ?? throw new InvalidOperationException(reason);
        _probe = Path.Combine(workDir, "probe.txt");
        _commands = Path.Combine(workDir, "commands.txt");
        File.Delete(_probe);
        File.Delete(_commands);
        _env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { RepoPaths.ExecutableDll, "--data-dir", dataDir }.Concat(extra)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LASTLINE_PROBE"] = _probe;
        psi.Environment["LASTLINE_TEST_COMMANDS"] = _commands;
        _process = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start.");
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string StdOut { get { lock (_out) return _out.ToString(); } }
    public string StdErr { get { lock (_err) return _err.ToString(); } }
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public ProbeView Last { get; private set; } = ProbeView.Parse("");

    /// <summary>The latest probe (the file is replaced whole, so it is never read half-written).</summary>
    public ProbeView Read()
    {
        try
        {
            if (File.Exists(_probe)) Last = ProbeView.Parse(File.ReadAllText(_probe));
        }
        catch (IOException) { }
        return Last;
    }

    /// <summary>Waits until the probe shows what is asked; fails with what it showed last and the log.</summary>
    public ProbeView WaitFor(Func<ProbeView, bool> condition, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (_process.HasExited) Assert.Fail($"The game ended while waiting for {what} (exit {_process.ExitCode}).\n{Last.Raw}\n{StdErr}");
            var v = Read();
            if (v.Raw.Length > 0 && condition(v)) return v;
            if (DateTime.UtcNow > until) Assert.Fail($"Waited {seconds} s for {what}; the screen showed {v}\n{StdErr}");
            Thread.Sleep(40);
        }
    }

    public string Xdo(params string[] args)
    {
        var r = ProcessRunner.Run("xdotool", args, TimeSpan.FromSeconds(20), _env);
        Assert.True(r.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + r);
        return r.StdOut.Trim();
    }

    /// <summary>The game's window, once it shows.</summary>
    public string Window()
    {
        if (_window is not null) return _window;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var r = ProcessRunner.Run("xdotool", ["search", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10), _env);
            var id = r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id is not null) return _window = id.Trim();
            Thread.Sleep(100);
        }
        Assert.Fail("The game's window did not show.\n" + StdErr);
        return "";
    }

    /// <summary>A tap (press and release) on the middle of a button the probe lists as reachable now.</summary>
    public void Tap(ProbeView.Tappable t, string why)
    {
        var (x, y) = t.WindowCenter;
        _note($"tap {t.Name} ({t.Label}) at {x},{y}: {why}");
        Xdo("mousemove", "--window", Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>Waits for a reachable button whose path ends so, then taps it.</summary>
    public ProbeView Tap(string pathEnd, string why, double seconds = 20)
    {
        var v = WaitFor(p => p.Find(pathEnd) is not null, "the button " + pathEnd, seconds);
        Tap(v.Find(pathEnd)!, why);
        return v;
    }

    /// <summary>
    /// A finger on the stick: pressed below the road, dragged left then right, and let go. The moves while the
    /// button is held are relative ones (an absolute synthetic move does not reach the window while it is down).
    /// </summary>
    public void DragStick(int left, int right)
    {
        Xdo("mousemove", "--window", Window(), "270", "820");
        Xdo("mousedown", "1");
        var sb = new List<string>();
        for (int i = 0; i < left / 10; i++) sb.AddRange(["mousemove_relative", "--", "-10", "0", "sleep", "0.02"]);
        Xdo([.. sb]);
        sb.Clear();
        for (int i = 0; i < right / 10; i++) sb.AddRange(["mousemove_relative", "--", "10", "0", "sleep", "0.02"]);
        Xdo([.. sb]);
        Xdo("mouseup", "1");
    }

    /// <summary>Asks for the next drawn frame as a PNG and waits until it is written.</summary>
    public void Shot(string path)
    {
        File.Delete(path);
        Command("shot " + path);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(path))
        {
            if (DateTime.UtcNow > until || _process.HasExited) Assert.Fail($"The screenshot {path} was not written.\n{StdErr}");
            Thread.Sleep(30);
        }
    }

    /// <summary>Game frames per drawn frame from now on.</summary>
    public void Speed(int steps)
    {
        if (steps == _speed) return;
        _speed = steps;
        Command("steps " + steps.ToString(CultureInfo.InvariantCulture));
    }

    private int _speed = 1;

    private void Command(string line)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (File.Exists(_commands) && DateTime.UtcNow < until) Thread.Sleep(20); // the last one not taken yet
        string tmp = _commands + ".tmp";
        File.WriteAllText(tmp, line + "\n");
        File.Move(tmp, _commands, overwrite: true);
    }

    /// <summary>Closes the window as its close button does (the window manager's delete request) and waits for the end.</summary>
    public void CloseWindow()
    {
        X11.SendDeleteWindow(_env["DISPLAY"]!, ulong.Parse(Window(), CultureInfo.InvariantCulture));
        Assert.True(_process.WaitForExit(30_000), "The game did not end after its window was closed.\n" + StdErr);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    /// <summary>The close button's message: WM_PROTOCOLS / WM_DELETE_WINDOW sent to the window, as a window manager sends it.</summary>
    private static class X11
    {
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

        public static void SendDeleteWindow(string displayName, ulong window)
        {
            var display = XOpenDisplay(displayName);
            Assert.True(display != IntPtr.Zero, "Could not open the display " + displayName);
            try
            {
                // an XClientMessageEvent in the 192-byte event union (64-bit layout)
                var ev = new byte[192];
                BitConverter.TryWriteBytes(ev.AsSpan(0), 33);                                    // type: ClientMessage
                BitConverter.TryWriteBytes(ev.AsSpan(16), 1);                                    // send_event
                BitConverter.TryWriteBytes(ev.AsSpan(24), display.ToInt64());                    // display
                BitConverter.TryWriteBytes(ev.AsSpan(32), window);                               // window
                BitConverter.TryWriteBytes(ev.AsSpan(40), XInternAtom(display, "WM_PROTOCOLS", false)); // message_type
                BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                                   // format
                BitConverter.TryWriteBytes(ev.AsSpan(56), XInternAtom(display, "WM_DELETE_WINDOW", false)); // data.l[0]
                BitConverter.TryWriteBytes(ev.AsSpan(64), 0L);                                   // data.l[1]: CurrentTime
                Assert.True(XSendEvent(display, window, false, 0, ev) != 0, "The close message was not sent.");
                XFlush(display);
            }
            finally { XCloseDisplay(display); }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LastLine.Bench;

/// <summary>
/// The window figures, side by side with the empty window of <c>bench/EmptyWindow</c> (the same window library
/// and settings, the same CJK font, one line of text; also built precompiled as the game is, a second baseline)
/// in the same run: start to the first complete frame, start to
/// the first drawn frame of the hall (the start screen's button pressed by the window build's test hooks as soon as
/// it is shown; <c>TestProbe</c>), the
/// work of a steady frame (update, draw, present; not the pacer's wait) of the start screen, of the battle
/// field check scene and of the heaviest battle (<c>battle-heavy</c>, as frames per second too), and the peak resident memory. The programs run alternately, each once per round, so the
/// noise of a shared machine falls on both; the medians are reported. The way to the hall is run twice: pressed as
/// soon as the button shows, and pressed after the start screen has been looked at for a while (as a player
/// does), each with the time from the press to the hall shown and the longest frame on the way.
/// <para><c>dotnet run -c Release --project bench/LastLine.Bench -- startup [rounds] [--start-only] [--before GAME.dll]</c>
/// (default 7 rounds). Builds both programs in Release first; without a DISPLAY it starts its own Xvfb.
/// <c>--start-only</c> leaves the steady frames out; <c>--before</c> runs the start cases of an earlier build of the
/// game (a copy of its Release output) beside this one's.</para>
/// </summary>
public static partial class WindowBench
{
    private const int SteadyFrames = 300;

    /// <summary>The heaviest battle's tide comes in from beyond the view: its steady frames are counted once the field has filled.</summary>
    private const int HeavyFillFrames = 1500;

    public static int Run(string[] args)
    {
        int rounds = 7;
        string? before = null;
        bool startOnly = false;
        for (int a = 0; a < args.Length; a++)
        {
            if (args[a] == "--before" && a + 1 < args.Length) before = Path.GetFullPath(args[++a]);
            else if (args[a] == "--start-only") startOnly = true;
            else if (int.TryParse(args[a], CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else
            {
                Console.Error.WriteLine($"window bench: unknown argument \"{args[a]}\" (startup [rounds] [--start-only] [--before GAME.dll])");
                return 2;
            }
        }
        if (before is not null && !File.Exists(before))
        {
            Console.Error.WriteLine($"window bench: the earlier build \"{before}\" was not found");
            return 2;
        }
        var root = RepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("window bench: the repository (LastLine.slnx) was not found above " + AppContext.BaseDirectory);
            return 2;
        }
        // the empty window twice: plain (the baseline of the goals) and compiled to native code at build as the
        // game is (a second baseline: what the same start costs a program that does nothing), in folders of its own
        string[] precompiled = ["-p:CompileAheadOfStart=true", "-p:BaseOutputPath=bin/precompiled/", "-p:BaseIntermediateOutputPath=obj/precompiled/"];
        foreach (var (project, extra) in new[] { ("src/LastLine.Desktop", Array.Empty<string>()), ("bench/EmptyWindow", []), ("bench/EmptyWindow", precompiled) })
        {
            var build = Exec("dotnet", ["build", Path.Combine(root, project), "-c", "Release", "-v", "q", "-nologo", .. extra], null, TimeSpan.FromMinutes(5));
            if (build.Code != 0)
            {
                Console.Error.WriteLine($"window bench: building {project} {string.Join(' ', extra)} failed:\n{build.Out}\n{build.Err}");
                return 1;
            }
        }
        string game = Path.Combine(root, "src/LastLine.Desktop/bin/Release/net10.0/LastLine.Desktop.dll");
        string empty = Path.Combine(root, "bench/EmptyWindow/bin/Release/net10.0/EmptyWindow.dll");
        string emptyPrecompiled = Path.Combine(root, "bench/EmptyWindow/bin/precompiled/Release/net10.0/EmptyWindow.dll");
        string font = Path.Combine(root, "assets/Fonts/DroidSansFallbackFull.ttf");

        using var display = Display.Open();
        if (display.Name is null)
        {
            Console.Error.WriteLine("window bench: no DISPLAY and no Xvfb (apt-get install -y xvfb xauth).");
            return 1;
        }
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        string steadyFrames = SteadyFrames.ToString(CultureInfo.InvariantCulture);

        var cases = new List<Case>
        {
            new("empty window: first frame", [empty, "--font", font, "--frames", "1"], Kind.Empty),
            new(PrecompiledEmpty, [emptyPrecompiled, "--font", font, "--frames", "1"], Kind.Empty),
        };
        // the start and the way to the hall, of this build and (when given) of an earlier one, side by side
        foreach (var (build, label) in before is null ? [(game, "")] : new[] { (game, ""), (before, " (before)") })
        {
            cases.Add(new("game start screen: first frame" + label, [build, "--frames", "1"], Kind.Game) { Build = build });
            cases.Add(new("hall, pressed at once" + label, [build], Kind.Hall) { Build = build, Press = "press StartCanvas/Btn_start" });
            cases.Add(new($"hall, pressed after {LookMs / 1000.0:0.#} s" + label, [build], Kind.Hall) { Build = build, Press = $"press-after {LookMs} StartCanvas/Btn_start" });
        }
        if (!startOnly)
        {
            cases.Add(new("empty window: steady", [empty, "--font", font, "--frames", steadyFrames], Kind.Empty));
            cases.Add(new("game start screen: steady", [game, "--frames", steadyFrames], Kind.Game));
            cases.Add(new("battle field check: steady", [game, "--test-scene", "battle-field", "--frames", steadyFrames], Kind.Game));
            string heavyFrames = (HeavyFillFrames + SteadyFrames).ToString(CultureInfo.InvariantCulture);
            cases.Add(new("heaviest battle: steady", [game, "--test-scene", "battle-heavy", "--frames", heavyFrames], Kind.Game) { SteadyAfter = HeavyFillFrames });
            // the same, every frame presented at the end of its own draw (the host's older way): what showing a
            // frame in the next one's draw gains
            cases.Add(new("heaviest, presented at once", [game, "--test-scene", "battle-heavy", "--frames", heavyFrames], Kind.Game) { AtOnce = true, SteadyAfter = HeavyFillFrames });
        }
        var results = cases.Select(_ => new List<Sample>()).ToArray();
        Console.WriteLine($"window bench: {rounds} rounds on display {display.Name}, {Environment.ProcessorCount} processors");
        for (int round = 0; round < rounds; round++)
        {
            // alternate which program goes first, so neither always gets the warmer machine
            var order = Enumerable.Range(0, cases.Count).ToArray();
            if (round % 2 == 1) Array.Reverse(order);
            foreach (int i in order)
            {
                var c = cases[i];
                string? dataDir = null;
                var run = c.Args;
                var caseEnv = env;
                string? commands = null;
                if (c.Kind != Kind.Empty)
                {
                    dataDir = Path.Combine(Path.GetTempPath(), $"lastline-window-bench-{Environment.ProcessId}-{round}-{i}");
                    run = [.. c.Args, "--data-dir", dataDir];
                }
                if (c.AtOnce) caseEnv = new Dictionary<string, string>(caseEnv) { ["LASTLINE_PRESENT_AT_ONCE"] = "1" };
                if (c.SteadyAfter > 0) caseEnv = new Dictionary<string, string>(caseEnv) { ["LASTLINE_STEADY_AFTER"] = c.SteadyAfter.ToString(CultureInfo.InvariantCulture) };
                if (c.Kind == Kind.Hall)
                {
                    // the test hooks press the start screen's button once it is shown (or once it has been looked
                    // at for a while), and end the game on the hall's first frame
                    Directory.CreateDirectory(dataDir!);
                    commands = Path.Combine(Path.GetTempPath(), $"lastline-window-bench-{Environment.ProcessId}-{round}-{i}.commands");
                    File.WriteAllLines(commands, [c.Press!, "quit-at-hall"]);
                    caseEnv = new Dictionary<string, string>(env) { ["LASTLINE_TEST_COMMANDS"] = Path.GetFullPath(commands) };
                }
                try
                {
                    var sample = Measure(run, caseEnv, hall: c.Kind == Kind.Hall);
                    if (sample is null)
                    {
                        Console.Error.WriteLine($"window bench: \"{c.Name}\" gave no figures");
                        return 1;
                    }
                    results[i].Add(sample);
                }
                finally
                {
                    if (dataDir is not null) try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
                    if (commands is not null) File.Delete(commands); // read and removed by the game, unless it never got so far
                }
            }
        }

        double Median(int i, Func<Sample, double> pick)
        {
            var v = results[i].Select(pick).Where(double.IsFinite).OrderBy(x => x).ToArray();
            return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        int Find(string name) => cases.FindIndex(c => c.Name == name);
        double emptyStart = Median(0, s => s.FirstFrameMs);
        Console.WriteLine();
        Console.WriteLine($"{"",-52}{"median",12}{"vs empty",10}{"peak RSS",12}");
        Row(cases[0].Name, emptyStart, "ms", emptyStart, Median(0, s => s.PeakMb));
        for (int i = 1; i < cases.Count; i++)
        {
            var c = cases[i];
            if (c.Name == PrecompiledEmpty) Row(c.Name, Median(i, s => s.FirstFrameMs), "ms", emptyStart, Median(i, s => s.PeakMb));
            else if (c.Kind == Kind.Hall) Row(c.Name + ": start to the hall", Median(i, s => s.HallMs), "ms", emptyStart, double.NaN);
            else if (c.Kind == Kind.Game && c.Name.Contains("first frame", StringComparison.Ordinal))
                Row(c.Name, Median(i, s => s.FirstFrameMs), "ms", emptyStart, Median(i, s => s.PeakMb));
        }
        double precompiledStart = Median(Find(PrecompiledEmpty), s => s.FirstFrameMs);
        Console.WriteLine($"against the precompiled empty window ({precompiledStart:F0} ms): "
                          + string.Join(", ", cases.Select((c, i) => (c, i)).Where(x => x.c.Kind != Kind.Empty && (x.c.Kind == Kind.Hall || x.c.Name.Contains("first frame", StringComparison.Ordinal)))
                              .Select(x => $"{x.c.Name} {(x.c.Kind == Kind.Hall ? Median(x.i, s => s.HallMs) : Median(x.i, s => s.FirstFrameMs)) / precompiledStart:F2}×")));
        Console.WriteLine("the way to the hall (ms, and × the empty window's first frame):");
        for (int i = 0; i < cases.Count; i++)
        {
            var c = cases[i];
            if (c.Kind != Kind.Hall) continue;
            double press = Median(i, s => s.PressMs), shown = Median(i, s => s.AfterPressMs), longest = Median(i, s => s.LongestMs);
            Console.WriteLine($"  {c.Name}: start screen shown {Median(i, s => s.FirstFrameMs):F0}, pressed {press:F0}, "
                              + $"hall up {Median(i, s => s.HallUpMs):F0} ({Median(i, s => s.LoadFrames):F0} frames after the press), drawn {Median(i, s => s.HallMs):F0}; "
                              + $"press to hall shown {shown:F0} ({shown / emptyStart:F2}×), longest frame after the press {longest:F0} ({longest / emptyStart:F2}×)");
        }
        if (!startOnly)
        {
            int emptySteadyAt = Find("empty window: steady");
            double emptySteady = Median(emptySteadyAt, s => s.SteadyMs);
            foreach (var name in new[] { "empty window: steady", "game start screen: steady", "battle field check: steady", "heaviest battle: steady", "heaviest, presented at once" })
            {
                int i = Find(name);
                Row(name, Median(i, s => s.SteadyMs), "ms", emptySteady, Median(i, s => s.PeakMb));
            }
            int heavy = Find("heaviest battle: steady"), atOnceAt = Find("heaviest, presented at once"), field = Find("battle field check: steady");
            double heavySteady = Median(heavy, s => s.SteadyMs), fieldSteady = Median(field, s => s.SteadyMs), atOnce = Median(atOnceAt, s => s.SteadyMs);
            Console.WriteLine($"frames per second at 540×960 (1000 / the steady work): empty window {1000 / emptySteady:F0}, "
                              + $"battle field {1000 / fieldSteady:F0}, heaviest battle {1000 / heavySteady:F0} (goal: 60)");
            Console.WriteLine($"heaviest battle's steady frame: update {Median(heavy, s => s.UpdateMs):F1} ms, drawing {Median(heavy, s => s.DrawMs):F1} ms, presenting {Median(heavy, s => s.PresentMs):F1} ms"
                              + $" (presented at once: {Median(atOnceAt, s => s.UpdateMs):F1}, {Median(atOnceAt, s => s.DrawMs):F1}, {Median(atOnceAt, s => s.PresentMs):F1} ms; {atOnce / heavySteady:F2}× the frame)");
        }
        Console.WriteLine($"(first frame: from the process's start to the first complete frame presented; steady: mean work of frames 11..{SteadyFrames}, of the heaviest battle frames {HeavyFillFrames + 1}..{HeavyFillFrames + SteadyFrames} once its tide has come in;"
                          + " the hall: the start button pressed by the test hooks on the first frame it can be, or once the start screen has been shown"
                          + $" {LookMs} ms, the game ended once the hall's first frame was shown; the longest frame: the longest time between two shown frames from the press to the hall)");
        return 0;
    }

    /// <summary>The empty window compiled to native code at build as the game is: a second baseline.</summary>
    private const string PrecompiledEmpty = "empty window, precompiled: first frame";

    /// <summary>How long the second hall case looks at the start screen before pressing: a player reads it first.</summary>
    private const int LookMs = 1500;

    private enum Kind { Empty, Game, Hall }

    private sealed record Case(string Name, string[] Args, Kind Kind)
    {
        public string? Build { get; init; }
        public string? Press { get; init; }
        public bool AtOnce { get; init; }

        /// <summary>Frames before the steady figures start (0: the host's own 10).</summary>
        public int SteadyAfter { get; init; }
    }

    private static void Row(string name, double value, string unit, double baseline, double peakMb) =>
        Console.WriteLine($"{name,-52}{value,9:F1} {unit}{value / baseline,9:F2}×" + (double.IsNaN(peakMb) ? "" : $"{peakMb,9:F0} MB"));

    private sealed record Sample(double FirstFrameMs, double SteadyMs, double PeakMb)
    {
        public double UpdateMs { get; init; } = double.NaN;
        public double DrawMs { get; init; } = double.NaN;
        public double PresentMs { get; init; } = double.NaN;
        public double PressMs { get; init; } = double.NaN;
        public double HallUpMs { get; init; } = double.NaN;
        public double LoadFrames { get; init; } = double.NaN;
        public double HallMs { get; init; } = double.NaN;
        public double AfterPressMs { get; init; } = double.NaN;
        public double LongestMs { get; init; } = double.NaN;
    }

    private static Sample? Measure(string[] args, Dictionary<string, string> env, bool hall = false)
    {
        var r = Exec("dotnet", args, env, TimeSpan.FromMinutes(2));
        if (r.Code != 0)
        {
            Console.Error.WriteLine($"exit {r.Code}: dotnet {string.Join(' ', args)}\n{r.Out}\n{r.Err}");
            return null;
        }
        double first = Number(FirstFrame().Match(r.Out));
        double steady = Number(Steady().Match(r.Out));
        double peak = Number(Peak().Match(r.Out));
        if (double.IsNaN(first)) return null;
        var parts = Parts().Match(r.Out);
        var sample = new Sample(first, steady, peak)
        {
            UpdateMs = Number(parts, 1), DrawMs = Number(parts, 2), PresentMs = Number(parts, 3),
        };
        if (!hall) return sample;
        var pressed = Pressed().Match(r.Out);
        var up = HallUp().Match(r.Out);
        var drawnLine = HallDrawn().Match(r.Out);
        double drawn = Number(drawnLine);
        if (double.IsNaN(drawn))
        {
            Console.Error.WriteLine($"the hall was not reached: dotnet {string.Join(' ', args)}\n{r.Out}\n{r.Err}");
            return null;
        }
        double press = Number(pressed);
        return sample with
        {
            PressMs = press, LoadFrames = Number(up, 1), HallUpMs = press + Number(up, 2), HallMs = drawn,
            AfterPressMs = Number(drawnLine, 2), LongestMs = Number(drawnLine, 3),
        };
    }

    private static double Number(Match m, int group) =>
        m.Success && m.Groups[group].Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;

    [GeneratedRegex(@"Steady frame parts: update ([\d.]+) ms, drawing ([\d.]+) ms, presenting ([\d.]+) ms")]
    private static partial Regex Parts();

    [GeneratedRegex(LastLine.Desktop.TestProbeLines.PressedPattern)]
    private static partial Regex Pressed();

    [GeneratedRegex(LastLine.Desktop.TestProbeLines.HallUpPattern)]
    private static partial Regex HallUp();

    [GeneratedRegex(LastLine.Desktop.TestProbeLines.HallDrawnPattern)]
    private static partial Regex HallDrawn();

    private static double Number(Match m) =>
        m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;

    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Steady frames: ([\d.]+) ms")]
    private static partial Regex Steady();

    [GeneratedRegex(@"Peak memory: ([\d.]+) MB")]
    private static partial Regex Peak();

    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LastLine.slnx"))) return dir.FullName;
        return null;
    }

    private static (int Code, string Out, string Err) Exec(string file, string[] args, Dictionary<string, string>? env, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "timed out\n" + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The DISPLAY to use: the one set, else an Xvfb started for the bench and stopped after it.</summary>
    private sealed class Display : IDisposable
    {
        private Process? _server;
        public string? Name { get; private init; }

        public static Display Open()
        {
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current)) return new Display { Name = current };
            for (int n = 150; n < 200; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                Process server;
                try
                {
                    var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                    foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                    server = Process.Start(psi)!;
                }
                catch (System.ComponentModel.Win32Exception) { return new Display(); }
                for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited; i++) Thread.Sleep(50);
                if (!server.HasExited) return new Display { Name = $":{n}", _server = server };
            }
            return new Display();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int SendSignal(int pid, int signal);

        public void Dispose()
        {
            if (_server is { HasExited: false } s)
            {
                // asked to end, the server removes its lock and socket; killed, it would leave them behind
                SendSignal(s.Id, 15);
                if (!s.WaitForExit(5000)) s.Kill();
            }
            _server?.Dispose();
        }
    }
}

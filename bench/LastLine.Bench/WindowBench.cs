using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LastLine.Bench;

/// <summary>
/// The window figures, side by side with the empty window of <c>bench/EmptyWindow</c> (the same window library
/// and settings, the same CJK font, one line of text) in the same run: start to the first complete frame, start to
/// the first drawn frame of the hall (the start screen's button pressed by the window build's test hooks as soon as
/// it is shown; <c>TestProbe</c>), the
/// work of a steady frame (update, draw, present; not the pacer's wait) of the start screen, of the battle
/// field check scene and of the heaviest battle (<c>battle-heavy</c>, as frames per second too), and the peak resident memory. The programs run alternately, each once per round, so the
/// noise of a shared machine falls on both; the medians are reported.
/// <para><c>dotnet run -c Release --project bench/LastLine.Bench -- startup [rounds]</c> (default 7). Builds both
/// programs in Release first; without a DISPLAY it starts its own Xvfb.</para>
/// </summary>
public static partial class WindowBench
{
    private const int SteadyFrames = 300;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 7;
        var root = RepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("window bench: the repository (LastLine.slnx) was not found above " + AppContext.BaseDirectory);
            return 2;
        }
        foreach (var project in new[] { "src/LastLine.Desktop", "bench/EmptyWindow" })
        {
            var build = Exec("dotnet", ["build", Path.Combine(root, project), "-c", "Release", "-v", "q", "-nologo"], null, TimeSpan.FromMinutes(5));
            if (build.Code != 0)
            {
                Console.Error.WriteLine($"window bench: building {project} failed:\n{build.Out}\n{build.Err}");
                return 1;
            }
        }
        string game = Path.Combine(root, "src/LastLine.Desktop/bin/Release/net10.0/LastLine.Desktop.dll");
        string empty = Path.Combine(root, "bench/EmptyWindow/bin/Release/net10.0/EmptyWindow.dll");
        string font = Path.Combine(root, "assets/Fonts/DroidSansFallbackFull.ttf");

        using var display = Display.Open();
        if (display.Name is null)
        {
            Console.Error.WriteLine("window bench: no DISPLAY and no Xvfb (apt-get install -y xvfb xauth).");
            return 1;
        }
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        var cases = new (string Name, string[] Args, bool Game)[]
        {
            ("empty window: first frame", [empty, "--font", font, "--frames", "1"], false),
            ("game start screen: first frame", [game, "--frames", "1"], true),
            ("game: start to the hall drawn", [game], true),
            ("empty window: steady", [empty, "--font", font, "--frames", SteadyFrames.ToString(CultureInfo.InvariantCulture)], false),
            ("game start screen: steady", [game, "--frames", SteadyFrames.ToString(CultureInfo.InvariantCulture)], true),
            ("battle field check: steady", [game, "--test-scene", "battle-field", "--frames", SteadyFrames.ToString(CultureInfo.InvariantCulture)], true),
            ("heaviest battle: steady", [game, "--test-scene", "battle-heavy", "--frames", SteadyFrames.ToString(CultureInfo.InvariantCulture)], true),
            // the same, every frame presented at the end of its own draw (the host's older way): what showing a
            // frame in the next one's draw gains
            ("heaviest, presented at once", [game, "--test-scene", "battle-heavy", "--frames", SteadyFrames.ToString(CultureInfo.InvariantCulture)], true),
        };
        var results = cases.Select(_ => new List<Sample>()).ToArray();
        Console.WriteLine($"window bench: {rounds} rounds on display {display.Name}, {Environment.ProcessorCount} processors");
        for (int round = 0; round < rounds; round++)
        {
            // alternate which program goes first, so neither always gets the warmer machine
            var order = Enumerable.Range(0, cases.Length).ToArray();
            if (round % 2 == 1) Array.Reverse(order);
            foreach (int i in order)
            {
                var (name, caseArgs, isGame) = cases[i];
                string? dataDir = null;
                var run = caseArgs;
                var caseEnv = env;
                string? commands = null;
                if (isGame)
                {
                    dataDir = Path.Combine(Path.GetTempPath(), $"lastline-window-bench-{Environment.ProcessId}-{round}-{i}");
                    run = [.. caseArgs, "--data-dir", dataDir];
                }
                if (i == AtOnceCase) caseEnv = new Dictionary<string, string>(env) { ["LASTLINE_PRESENT_AT_ONCE"] = "1" };
                if (i == HallCase)
                {
                    // the test hooks press the start screen's button once it is shown, and end the game on the hall's first frame
                    Directory.CreateDirectory(dataDir!);
                    commands = Path.Combine(Path.GetTempPath(), $"lastline-window-bench-{Environment.ProcessId}-{round}-{i}.commands");
                    File.WriteAllLines(commands, ["press StartCanvas/Btn_start", "quit-at-hall"]);
                    caseEnv = new Dictionary<string, string>(env) { ["LASTLINE_TEST_COMMANDS"] = Path.GetFullPath(commands) };
                }
                try
                {
                    var sample = Measure(run, caseEnv, hall: i == HallCase);
                    if (sample is null)
                    {
                        Console.Error.WriteLine($"window bench: \"{name}\" gave no figures");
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
        double emptyStart = Median(0, s => s.FirstFrameMs), gameStart = Median(1, s => s.FirstFrameMs);
        double hall = Median(HallCase, s => s.HallMs);
        double emptySteady = Median(3, s => s.SteadyMs), titleSteady = Median(4, s => s.SteadyMs), fieldSteady = Median(5, s => s.SteadyMs);
        Console.WriteLine();
        Console.WriteLine($"{"",-34}{"median",12}{"vs empty",10}{"peak RSS",12}");
        Row(cases[0].Name, emptyStart, "ms", emptyStart, Median(0, s => s.PeakMb));
        Row(cases[1].Name, gameStart, "ms", emptyStart, Median(1, s => s.PeakMb));
        Row(cases[HallCase].Name, hall, "ms", emptyStart, double.NaN);
        Row(cases[3].Name, emptySteady, "ms", emptySteady, Median(3, s => s.PeakMb));
        Row(cases[4].Name, titleSteady, "ms", emptySteady, Median(4, s => s.PeakMb));
        Row(cases[5].Name, fieldSteady, "ms", emptySteady, Median(5, s => s.PeakMb));
        double heavySteady = Median(6, s => s.SteadyMs);
        Row(cases[6].Name, heavySteady, "ms", emptySteady, Median(6, s => s.PeakMb));
        double atOnce = Median(AtOnceCase, s => s.SteadyMs);
        Row(cases[AtOnceCase].Name, atOnce, "ms", emptySteady, Median(AtOnceCase, s => s.PeakMb));
        Console.WriteLine($"frames per second at 540×960 (1000 / the steady work): empty window {1000 / emptySteady:F0}, "
                          + $"battle field {1000 / fieldSteady:F0}, heaviest battle {1000 / heavySteady:F0} (goal: 60)");
        Console.WriteLine($"heaviest battle's steady frame: update {Median(6, s => s.UpdateMs):F1} ms, drawing {Median(6, s => s.DrawMs):F1} ms, presenting {Median(6, s => s.PresentMs):F1} ms"
                          + $" (presented at once: {Median(AtOnceCase, s => s.UpdateMs):F1}, {Median(AtOnceCase, s => s.DrawMs):F1}, {Median(AtOnceCase, s => s.PresentMs):F1} ms; {atOnce / heavySteady:F2}× the frame)");
        Console.WriteLine($"start to the hall: start screen's first frame {Median(HallCase, s => s.FirstFrameMs):F0} ms, button pressed {Median(HallCase, s => s.PressMs):F0} ms, "
                          + $"hall up {Median(HallCase, s => s.HallUpMs):F0} ms ({Median(HallCase, s => s.LoadFrames):F0} frames after the press), hall drawn {hall:F0} ms");
        Console.WriteLine($"(first frame: from the process's start to the first complete frame presented; steady: mean work of frames 11..{SteadyFrames};"
                          + " the hall: the start button pressed by the test hooks on the first frame it can be, the game ended once the hall's first frame was shown)");
        return 0;
    }

    private const int HallCase = 2;
    private const int AtOnceCase = 7;

    private static void Row(string name, double value, string unit, double baseline, double peakMb) =>
        Console.WriteLine($"{name,-34}{value,9:F1} {unit}{value / baseline,9:F2}×" + (double.IsNaN(peakMb) ? "" : $"{peakMb,9:F0} MB"));

    private sealed record Sample(double FirstFrameMs, double SteadyMs, double PeakMb)
    {
        public double UpdateMs { get; init; } = double.NaN;
        public double DrawMs { get; init; } = double.NaN;
        public double PresentMs { get; init; } = double.NaN;
        public double PressMs { get; init; } = double.NaN;
        public double HallUpMs { get; init; } = double.NaN;
        public double LoadFrames { get; init; } = double.NaN;
        public double HallMs { get; init; } = double.NaN;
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
        double drawn = Number(HallDrawn().Match(r.Out));
        if (double.IsNaN(drawn))
        {
            Console.Error.WriteLine($"the hall was not reached: dotnet {string.Join(' ', args)}\n{r.Out}\n{r.Err}");
            return null;
        }
        double press = Number(pressed);
        return sample with { PressMs = press, LoadFrames = Number(up, 1), HallUpMs = press + Number(up, 2), HallMs = drawn };
    }

    private static double Number(Match m, int group) =>
        m.Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;

    [GeneratedRegex(@"Steady frame parts: update ([\d.]+) ms, drawing ([\d.]+) ms, presenting ([\d.]+) ms")]
    private static partial Regex Parts();

    [GeneratedRegex(@"Pressed \S+ on frame \d+, (\d+) ms after the process started")]
    private static partial Regex Pressed();

    [GeneratedRegex(@"The hall is up on frame \d+, (\d+) frames and (\d+) ms after the press")]
    private static partial Regex HallUp();

    [GeneratedRegex(@"Hall drawn (\d+) ms after the process started")]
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

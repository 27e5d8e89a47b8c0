namespace LastLine.Desktop.Tests.Support;

/// <summary>
/// Window tests need a display: the one in DISPLAY, else a virtual one (Xvfb). Without either they skip with
/// a clear message, except under CI (the CI variable is set), where a missing display is a failure.
/// </summary>
internal static class DisplayNeeds
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Skips (or, under CI, fails) when neither a display nor the named virtual-display program exists.</summary>
    public static void RequireDisplayOr(string program)
    {
        if (HasDisplay || ProcessRunner.Which(program) is not null) return;
        string message = $"No display and no {program}: install xvfb and xauth (apt-get install -y xvfb xauth) to run the window tests.";
        if (UnderCi) Assert.Fail(message + " Under CI the window tests must run.");
        Skip.If(true, message);
    }

    /// <summary>
    /// Skips (or, under CI, fails) when xdotool, the finger of the tests that play the game, is not installed.
    /// </summary>
    public static void RequireXdotool()
    {
        if (ProcessRunner.Which("xdotool") is not null) return;
        const string message = "No xdotool: install it (apt-get install -y xdotool) to drive the window.";
        if (UnderCi) Assert.Fail(message + " Under CI the tests that play the game must run (.ci/run installs it).");
        Skip.If(true, message);
    }

    /// <summary>
    /// Runs the game (arguments after "dotnet") in a window: on the current display, else on an Xvfb server
    /// started for this run alone. Xvfb is run directly rather than through xvfb-run, whose clean-up races
    /// other runs and can fail a good run. Unless <paramref name="realTime"/>, the game advances a fixed 1/60 s
    /// per drawn frame: a run of N frames shows N/60 s of its animations whether the virtual display draws 60 or
    /// 200 frames a second. A run driven by real mouse moves with pauses between them keeps real time.
    /// </summary>
    public static ProcessResult RunWindowed(IEnumerable<string> game, TimeSpan limit, IDictionary<string, string?>? env = null, bool realTime = false)
    {
        var args = game.ToList();
        if (!realTime && !args.Contains("--fixed-step") && !args.Contains("--steps-per-frame")) args.Add("--fixed-step");
        game = args;
        if (HasDisplay) return ProcessRunner.Run("dotnet", game, limit, env);
        using var display = VirtualDisplay.Open(out var reason);
        if (display is null) throw new InvalidOperationException(reason);
        var childEnv = env is null ? new Dictionary<string, string?>() : new Dictionary<string, string?>(env);
        childEnv["DISPLAY"] = display.Name;
        return ProcessRunner.Run("dotnet", game, limit, childEnv);
    }
}

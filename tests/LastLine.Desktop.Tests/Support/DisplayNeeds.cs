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
}

using System.Globalization;

namespace LastLine.Desktop;

/// <summary>
/// The console lines the test hooks write past the log, and the patterns a window test or the window bench reads
/// them back with: each line's text and its pattern sit side by side here, so the two cannot drift apart. The
/// patterns capture the numbers only (a reader that wants the button checks the line's text around it), in the
/// group order noted on each. The bench compiles this file into itself.
/// </summary>
public static class TestProbeLines
{
    /// <summary>What starts every line of the hooks.</summary>
    public const string Tag = "[test] ";

    public static string Pressed(string path, long frame, double sinceStartMs) =>
        string.Create(CultureInfo.InvariantCulture, $"{Tag}Pressed {path} on frame {frame}, {sinceStartMs:F0} ms after the process started.");

    /// <summary>1: milliseconds from the process start to the press.</summary>
    public const string PressedPattern = @"Pressed \S+ on frame \d+, (\d+) ms after the process started";

    /// <summary><paramref name="afterPress"/>: frames and milliseconds since the press, null without one.</summary>
    public static string HallUp(long frame, (long frames, double ms)? afterPress) =>
        string.Create(CultureInfo.InvariantCulture, $"{Tag}The hall is up on frame {frame}")
        + (afterPress is { } p ? string.Create(CultureInfo.InvariantCulture, $", {p.frames} frames and {p.ms:F0} ms after the press") : "")
        + ".";

    /// <summary>1: frames, 2: milliseconds from the press to the hall being set up.</summary>
    public const string HallUpPattern = @"The hall is up on frame \d+, (\d+) frames and (\d+) ms after the press";

    /// <summary><paramref name="afterPress"/>: milliseconds since the press and the longest frame since, null without a press.</summary>
    public static string HallDrawn(double sinceStartMs, (double ms, double longestFrameMs)? afterPress) =>
        string.Create(CultureInfo.InvariantCulture, $"{Tag}Hall drawn {sinceStartMs:F0} ms after the process started")
        + (afterPress is { } p
            ? string.Create(CultureInfo.InvariantCulture, $", {p.ms:F0} ms after the press; the longest frame from the press on took {p.longestFrameMs:F0} ms.")
            : ".");

    /// <summary>1: milliseconds from the process start to the hall's first shown frame; with a press 2: since it, 3: the longest frame.</summary>
    public const string HallDrawnPattern =
        @"Hall drawn (\d+) ms after the process started(?:, (\d+) ms after the press; the longest frame from the press on took (\d+) ms)?";
}

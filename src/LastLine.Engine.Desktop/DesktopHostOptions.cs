namespace LastLine.Engine.Desktop;

/// <summary>How the window host starts: window size and title, fonts, and the test switches of the command line.</summary>
public sealed class DesktopHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "最后防线";

    /// <summary>Font files in fallback order: the Latin font first, then the CJK font.</summary>
    public IReadOnlyList<string> FontFiles { get; init; } = [];

    /// <summary>Quit after this many drawn frames (null runs until the game or the user quits); the screenshot shows the last of them.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write the last frame as a PNG when the host ends (null: no screenshot).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Game frames run per drawn frame, each of a fixed 1/60 s (1: one frame of the wall time since the last).
    /// For tests that play whole levels in the window: the same simulation, only faster than real time.
    /// </summary>
    public int StepsPerFrame { get; init; } = 1;

    /// <summary>
    /// Every drawn frame advances the game by exactly <see cref="StepsPerFrame"/> × 1/60 s, however fast the window
    /// draws: a picture taken after N frames then always shows the same moment of the game's animations.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>The bundled fonts under an assets folder.</summary>
    public static IReadOnlyList<string> BundledFonts(string assetsRoot) => LastLine.Engine.UI.FontSet.BundledFiles(assetsRoot);
}

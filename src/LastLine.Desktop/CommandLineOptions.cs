namespace LastLine.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Keep saves in this folder instead of the default one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the shared random source.</summary>
    public int? Seed { get; init; }

    /// <summary>Run without a window, with a fixed time step.</summary>
    public bool Headless { get; init; }

    /// <summary>Only print the usage.</summary>
    public bool Help { get; init; }

    /// <summary>
    /// A WAV file to play once at the start (<c>--test-sound</c>): a check that the build really makes sound.
    /// Not listed in the usage text; players never need it.
    /// </summary>
    public string? TestSound { get; init; }

    /// <summary>
    /// Game frames per drawn frame in the window (<c>--steps-per-frame</c>, hidden like the test sound): window
    /// tests that play whole levels run the same fixed-step simulation faster than real time.
    /// </summary>
    public int StepsPerFrame { get; init; } = 1;

    /// <summary>
    /// Each drawn frame advances the game by a fixed 1/60 s (<c>--fixed-step</c>, hidden): window pictures taken
    /// after a number of frames show the same moment of their animations however fast the window draws.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>A check scene to show instead of the game (<c>--test-scene</c>, hidden like the test sound).</summary>
    public string? TestScene { get; init; }
}

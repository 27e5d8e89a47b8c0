/*
 * Turns the argument words into a CommandLineOptions record in one left-to-right pass, then checks
 * combinations of options. TryParse splits "--name=value" words and switches on the name, while
 * TakeValue fetches a value from the inline part or the following word, moving the shared index
 * forward when it uses that word. The first problem ends the parse with false and a message; the
 * options may be partly filled by then, so use them only after true.
 */
using System.Globalization;

namespace LastLine.Desktop;

/// <summary>Reads the executable's options; anything it does not know is an error, never silently ignored.</summary>
public static class CommandLine
{
    /// <summary>
    /// The parser also accepts -h, --test-scene, --test-sound, --steps-per-frame and --fixed-step,
    /// which this text leaves out. Nothing links it to the switch in TryParse, so a new player
    /// option must be added in both.
    /// </summary>
    public const string Usage =
        """
        Usage: LastLine [options]
          --frames N          quit after N frames (N >= 1; in the window: drawn frames)
          --screenshot FILE   write the last drawn frame as a PNG (needs the window)
          --data-dir DIR      keep saves in DIR
          --seed N            seed the random source (a 32-bit integer)
          --headless          run without a window, with a fixed time step
          --help              show this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        options = new CommandLineOptions();
        error = "";
        // Holds names with any "=value" already cut off, so "--seed=1 --seed 2" counts as a
        // repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            // The "=" must stand beyond index 2, so that a name follows the dashes: "--=x" stays
            // whole and ends as an unknown option. The first "=" splits, so "--data-dir=a=b" gives
            // the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is int eq and > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "-h") arg = "--help";
            // A repeated --help changes nothing and passes, and unknown words go on to the default
            // case. An option missing from this list could be repeated, with the last value
            // winning.
            if (!seen.Add(arg) && arg is "--frames" or "--screenshot" or "--data-dir" or "--seed" or "--headless" or "--test-sound" or "--test-scene" or "--steps-per-frame" or "--fixed-step")
            {
                error = $"{arg} is given more than once.";
                return false;
            }
            switch (arg)
            {
                case "--headless":
                case "--help":
                    if (inlineValue is not null) { error = $"{arg} takes no value."; return false; }
                    options = arg == "--headless" ? options with { Headless = true } : options with { Help = true };
                    break;
                case "--frames":
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    // NumberStyles.None admits digits alone, so "-5", "+5" and " 5" fail, as does
                    // a number too large for an int; the second test catches zero.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not \"{v}\".";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                }
                case "--seed":
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    // A sign is allowed here, and "--seed -5" works as two words because TakeValue
                    // refuses a following word only when it begins with two dashes.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a 32-bit whole number, not \"{v}\".";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                }
                case "--screenshot":
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    options = options with { ScreenshotPath = v };
                    break;
                }
                case "--data-dir":
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    options = options with { DataDir = v };
                    break;
                }
                case "--test-scene": // hidden: the drawing check of the desktop tests
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    // The match is exact, case included. Single names are written out both here
                    // and in the message, while the two Names lists feed both by themselves.
                    if (v != EngineShowcase.Name && v != SaveChurn.Name && v != CombatShowcase.Name && v != FlyShowcase.Name && v != HeavyBattleShowcase.Name && !BattleArtShowcase.Names.Contains(v) && !GroundCombatShowcase.Names.Contains(v))
                    {
                        error = $"--test-scene knows only \"{EngineShowcase.Name}\", \"{SaveChurn.Name}\", \"{CombatShowcase.Name}\", \"{FlyShowcase.Name}\", \"{HeavyBattleShowcase.Name}\" and {string.Join(", ", BattleArtShowcase.Names.Concat(GroundCombatShowcase.Names).Select(n => $"\"{n}\""))}.";
                        return false;
                    }
                    options = options with { TestScene = v };
                    break;
                }
                case "--steps-per-frame": // hidden: window tests that play whole levels
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 16)
                    {
                        error = $"--steps-per-frame needs a whole number from 1 to 16, not \"{v}\".";
                        return false;
                    }
                    options = options with { StepsPerFrame = n };
                    break;
                }
                case "--fixed-step": // hidden: window pictures of timed animations
                    if (inlineValue is not null) { error = $"{arg} takes no value."; return false; }
                    options = options with { FixedStep = true };
                    break;
                case "--test-sound": // hidden: the sound check of the desktop tests
                {
                    if (!TakeValue(args, ref i, arg, inlineValue, out var v, out error)) return false;
                    options = options with { TestSound = v };
                    break;
                }
                default:
                    error = arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument \"{arg}\".";
                    return false;
            }
        }
        // This waits until the loop is over because the options may come in either order.
        // "--steps-per-frame 1" equals the default and so passes with --headless; when both window
        // options conflict, the message names --fixed-step.
        if (options.Headless && (options.StepsPerFrame > 1 || options.FixedStep))
        {
            error = $"{(options.FixedStep ? "--fixed-step" : "--steps-per-frame")} needs the window; the headless run has its own fixed step.";
            return false;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The index is passed by reference so that a word used as a value is not read again as an
    /// option. In "--screenshot --seed 3" the value counts as missing; one that really begins with
    /// two dashes needs the inline form, as in "--screenshot=--x.png".
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string error)
    {
        error = "";
        if (inlineValue is not null) value = inlineValue;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }
        // An inline value can be empty, as in "--data-dir=", which gets past the missing-value
        // branch above.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a value that is not empty.";
            return false;
        }
        return true;
    }
}

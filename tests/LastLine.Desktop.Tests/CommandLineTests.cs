/*
 * Runs whole command lines through CommandLine.TryParse, without starting the game, and checks
 * either the options it yields or the reason it refuses. Each theory line is split at spaces
 * before parsing, so an empty line becomes no arguments and no test value can hold a space.
 */
namespace LastLine.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("", null, null, null, null, false)]
    [InlineData("--frames 30 --screenshot out/a.png", 30, "out/a.png", null, null, false)]
    [InlineData("--frames=5 --headless --seed -12 --data-dir /tmp/d", 5, null, "/tmp/d", -12, true)]
    [InlineData("--seed 2147483647 --data-dir=saves", null, null, "saves", int.MaxValue, false)]
    public void Good_command_lines_are_read(string line, int? frames, string? shot, string? dataDir, int? seed, bool headless)
    {
        // There is no shell-style quoting here. A value such as -12 still reaches the parser as
        // its own argument and must be read as the seed, not as an option.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        // Compares the whole options object by value, so an option the line did not give must
        // still have its default.
        Assert.Equal(new CommandLineOptions { Frames = frames, ScreenshotPath = shot, DataDir = dataDir, Seed = seed, Headless = headless }, o);
    }

    /// <summary>
    /// The fragments pin which check answers: 0 is a number but below the range, while -3 and
    /// 99999999999 (beyond int) already fail as whole numbers. In "--frames --headless" the second
    /// option must not be swallowed as the value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "whole number")]
    [InlineData("--frames 1.5", "whole number")]
    [InlineData("--frames 99999999999", "whole number")]
    [InlineData("--seed x", "--seed needs")]
    [InlineData("--seed 4294967296", "--seed needs")]
    [InlineData("--data-dir=", "not empty")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--frames 3 --frames 4", "more than once")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--fullscreen", "Unknown option --fullscreen")]
    [InlineData("-x", "Unknown option -x")]
    [InlineData("stray", "Unexpected argument \"stray\"")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--steps-per-frame 0", "from 1 to 16")]
    [InlineData("--steps-per-frame 17", "from 1 to 16")]
    [InlineData("--headless --steps-per-frame 4", "needs the window")]
    [InlineData("--headless --fixed-step", "--fixed-step needs the window")]
    [InlineData("--fixed-step=1", "takes no value")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reasonFragment)
    {
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(reasonFragment, error);
    }

    [Fact]
    public void Help_is_an_option_of_its_own()
    {
        Assert.True(CommandLine.TryParse(["--help"], out var o, out _));
        Assert.True(o.Help);
        Assert.Contains("--screenshot FILE", CommandLine.Usage);
    }

    [Fact]
    public void The_test_speed_option_is_read_but_stays_out_of_the_usage_text()
    {
        // Four lies inside the accepted range of 1 to 16, whose outer neighbours 0 and 17 are
        // refused above.
        Assert.True(CommandLine.TryParse(["--steps-per-frame", "4"], out var o, out var error), error);
        Assert.Equal(4, o.StepsPerFrame);
        Assert.DoesNotContain("steps-per-frame", CommandLine.Usage);
    }
}

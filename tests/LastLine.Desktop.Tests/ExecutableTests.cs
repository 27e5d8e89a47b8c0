using System.Text.RegularExpressions;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>The real built executable, started as a player or a script would start it.</summary>
public class ExecutableTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void Window_run_shows_the_title_screen_and_writes_the_screenshot()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-title.png");
        File.Delete(shot);
        using var data = new TempFolder();

        string[] game = [RepoPaths.ExecutableDll, "--frames", "30", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + result);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColors(step: 2) >= 8, $"the picture looks blank: {pic.DistinctColors(2)} colours");

        // the title: gold letters in the upper third
        int gold = pic.Count(0, 0, pic.Width, pic.Height / 3, c => c.R > 200 && c.G > 160 && c.G < 235 && c.B < 140);
        Assert.True(gold > 1500, $"only {gold} gold title pixels in the upper third");
        // the start button: a green bar in the lower third, under the horizon
        int green = pic.Count(0, pic.Height * 2 / 3, pic.Width, pic.Height * 5 / 6, c => c.G > 150 && c.R < 140 && c.B < 140);
        Assert.True(green > 8000, $"only {green} green start-button pixels in the lower third");
        // the version: light text near the bottom
        int light = pic.Count(0, pic.Height * 5 / 6, pic.Width, pic.Height, c => c.R > 180 && c.G > 180 && c.B > 180);
        Assert.True(light > 30, $"only {light} light version pixels near the bottom");

        // the host's drawing of a steady frame allocates nothing, and a missing sound device is said once at most
        var alloc = Regex.Match(result.StdOut, @"Drawing allocated (\d+) bytes over (\d+) steady frames");
        Assert.True(alloc.Success, result.ToString());
        Assert.Equal("0", alloc.Groups[1].Value);
        Assert.True(Regex.Matches(result.StdErr, "No sound device").Count <= 1, result.StdErr);
        Assert.DoesNotContain("[error]", result.StdErr);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        var blocked = Path.Combine(data.Path, "a-file");
        File.WriteAllText(blocked, "not a folder");
        string[] game = [RepoPaths.ExecutableDll, "--frames", "3", "--screenshot", Path.Combine(blocked, "shot.png"), "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("Could not write the screenshot", result.StdErr);
    }

    [Fact]
    public void Headless_run_of_five_frames_ends_normally()
    {
        using var data = new TempFolder();
        var result = ProcessRunner.Run("dotnet", [RepoPaths.ExecutableDll, "--headless", "--frames", "5", "--seed", "7", "--data-dir", data.Path], Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("after 5 frames", result.StdOut);
        Assert.DoesNotContain("[error]", result.StdErr);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void Bad_command_line_prints_usage_and_exits_2(params string[] args)
    {
        var result = ProcessRunner.Run("dotnet", [RepoPaths.ExecutableDll, .. args], Limit);
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("Usage:", result.StdErr);
        Assert.DoesNotContain("Usage:", result.StdOut);
    }
}

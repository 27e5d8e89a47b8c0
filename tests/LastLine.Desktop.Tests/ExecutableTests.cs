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

        // what a frame blends: no hidden background under the sky and ground, outlines drawn once (about 1.9
        // screens of quads; drawing texts again around themselves and the hidden background made it 3.65)
        var covered = Regex.Match(result.StdOut, @"covering ([\d.]+) screens");
        Assert.True(covered.Success, result.ToString());
        Assert.InRange(double.Parse(covered.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1.0, 2.2);
    }

    [SkippableFact]
    public void The_screenshot_of_one_frame_shows_the_first_frame_drawn_whole()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var first = Path.Combine(RepoPaths.Artifacts, "window-title-first-frame.png");
        var later = Path.Combine(RepoPaths.Artifacts, "window-title-third-frame.png");
        File.Delete(first);
        File.Delete(later);
        using var data = new TempFolder();
        var one = DisplayNeeds.RunWindowed([RepoPaths.ExecutableDll, "--frames", "1", "--screenshot", first, "--data-dir", data.Path], Limit);
        var three = DisplayNeeds.RunWindowed([RepoPaths.ExecutableDll, "--frames", "3", "--screenshot", later, "--data-dir", data.Path], Limit);
        Assert.True(one.ExitCode == 0, one.ToString());
        Assert.True(three.ExitCode == 0, three.ToString());
        Assert.Contains("First frame drawn", one.StdOut);

        // the title screen stands still: its first frame is the same picture as its third, sky and title included
        var a = Picture.Load(first);
        var b = Picture.Load(later);
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = b[x, y];
                if (!Picture.Near(a[x, y], p.R, p.G, p.B, tolerance: 8)) differ++;
            }
        Assert.True(differ < a.Width * a.Height / 200, $"{differ} pixels of the first frame differ from the third");
        int gold = a.Count(0, 0, a.Width, a.Height / 3, c => c.R > 200 && c.G > 160 && c.G < 235 && c.B < 140);
        Assert.True(gold > 1500, $"only {gold} gold title pixels in the first frame's upper third");
        Assert.Equal(0, a.Count(0, 0, a.Width, 40, c => c.R < 8 && c.G < 8 && c.B < 8)); // the sky, not an undrawn black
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

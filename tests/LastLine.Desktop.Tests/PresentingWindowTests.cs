using System.Text.RegularExpressions;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The window shows each steady frame in the next frame's draw (the GL fills its pixels meanwhile). What is drawn
/// must not change with it: the heaviest battle's last frame comes out the same presented either way. And the test
/// hooks the window bench uses for its start to the hall press the start button once it is shown and end the game
/// when the hall has been shown.
/// </summary>
public sealed partial class PresentingWindowTests
{
    [Fact]
    public void The_heaviest_battle_draws_the_same_picture_whether_frames_are_shown_at_once_or_in_the_next_draw()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        var pictures = new List<Picture>();
        foreach (var atOnce in new[] { "0", "1" })
        {
            var shot = Path.Combine(RepoPaths.Artifacts, $"window-battle-heavy-present-at-once-{atOnce}.png");
            File.Delete(shot);
            string[] game = [RepoPaths.ExecutableDll, "--test-scene", "battle-heavy", "--seed", "5", "--frames", "90", "--screenshot", shot,
                "--data-dir", Path.Combine(data.Path, atOnce)];
            var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2), new Dictionary<string, string?> { ["LASTLINE_PRESENT_AT_ONCE"] = atOnce });
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("[error]", result.StdErr);
            // the host says which way it showed its frames
            Assert.Equal(atOnce == "0", result.StdOut.Contains("each frame shown in the next one's draw"));
            pictures.Add(Picture.Load(shot));
        }
        var (a, b) = (pictures[0], pictures[1]);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.True(a.DistinctColors(step: 2) > 2000, $"{a.DistinctColors(step: 2)} colours");
        int differ = 0;
        for (int i = 0; i < a.Rgba.Length; i++)
            if (a.Rgba[i] != b.Rgba[i]) differ++;
        Assert.True(differ == 0, $"{differ} channel values differ");
    }

    [Fact]
    public void The_test_hooks_press_start_once_it_is_shown_and_end_the_game_when_the_hall_has_been_shown()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        var commands = Path.Combine(data.Path, "commands");
        File.WriteAllLines(commands, ["press StartCanvas/Btn_start", "quit-at-hall"]);
        var shot = Path.Combine(RepoPaths.Artifacts, "window-start-to-hall.png");
        File.Delete(shot);
        string[] game = [RepoPaths.ExecutableDll, "--screenshot", shot, "--data-dir", Path.Combine(data.Path, "save")];
        var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2), new Dictionary<string, string?> { ["LASTLINE_TEST_COMMANDS"] = commands },
            realTime: true);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);

        var first = Number(FirstFrame(), result.StdOut);
        var pressed = Number(Pressed(), result.StdOut);
        var drawn = Number(HallDrawn(), result.StdOut);
        // in this order: the start screen shown, then pressed, then the hall up and shown
        Assert.True(first <= pressed && pressed < drawn, result.StdOut);
        Assert.Contains(TestProbeLines.Tag + "Pressed StartCanvas/Btn_start on frame ", result.StdOut);
        Assert.Matches(TestProbeLines.HallUpPattern, result.StdOut);
        Assert.False(File.Exists(commands), "the command file was read and removed");
        // the last frame shows the hall: its many pictures, not the start screen's few
        var hall = Picture.Load(shot);
        Assert.True(hall.DistinctColors(step: 2) > 500, $"{hall.DistinctColors(step: 2)} colours");
    }

    private static double Number(Regex pattern, string text)
    {
        var m = pattern.Match(text);
        Assert.True(m.Success, $"no line like /{pattern}/ in:\n{text}");
        return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(TestProbeLines.PressedPattern)]
    private static partial Regex Pressed();

    [GeneratedRegex(TestProbeLines.HallDrawnPattern)]
    private static partial Regex HallDrawn();
}

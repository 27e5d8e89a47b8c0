using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The floating stick and the battle's backgrounds through the real window: the executable shows the battle
/// scene template in chapter 1 (<c>--test-scene stick-field</c>), xdotool presses the mouse on the battle view
/// and moves it while the button is held, and the last frame is taken while the button is still down. The picture
/// is kept as artifacts/window-stick-field.png.
/// </summary>
public sealed class StickWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    // the press, in window pixels of the 540 × 960 window (screen point 400, 920)
    private const int PressX = 200, PressY = 500;

    [SkippableFact]
    public void A_press_on_the_battle_view_shows_the_stick_where_it_lands_over_an_unbroken_road()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        Skip.If(ProcessRunner.Which("xdotool") is null, "No xdotool: install it (apt-get install -y xdotool) to drive the window.");
        var display = VirtualDisplay.Open(out var reason);
        Assert.True(display is not null, reason);
        var shot = Path.Combine(RepoPaths.Artifacts, "window-stick-field.png");
        File.Delete(shot);
        using var data = new TempFolder();

        // find the game's window, press in it, drag right while holding, and keep holding until the game ends
        string script = $$"""
            for i in $(seq 1 200); do W=$(xdotool search --onlyvisible --name "." 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.1; done
            [ -z "$W" ] && { echo "no window"; exit 1; }
            eval $(xdotool getwindowgeometry --shell $W)
            sleep 1
            xdotool mousemove $((X+{{PressX}})) $((Y+{{PressY}})); sleep 0.3
            xdotool mousedown 1; sleep 0.3
            for i in $(seq 1 15); do xdotool mousemove $((X+{{PressX}}+i*4)) $((Y+{{PressY}})); sleep 0.05; done
            echo "pressed at $X $Y"
            """;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
        var driver = Task.Run(() => ProcessRunner.Run("bash", ["-c", script], Limit, env));
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "stick-field", "--frames", "420", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit);
        var drive = driver.Result;
        ProcessRunner.Run("xdotool", ["mouseup", "1"], TimeSpan.FromSeconds(10), env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(drive.ExitCode == 0, drive.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.Contains("touch True", result.StdOut.Split('\n').Last(l => l.Contains("Stick showcase")));

        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // the knob: red around the press point; the base: its blue ring about 80 px (half of 180 screen px) away
        Assert.True(pic.Count(PressX - 15, PressY - 15, PressX + 15, PressY + 15, c => c.R > 200 && c.G < 90 && c.B < 90) > 300, "no knob at the press");
        int ring = pic.Count(PressX - 95, PressY - 95, PressX + 95, PressY + 95, c => c.B > 200 && c.R < 120 && c.G > 100 && c.G < 200);
        Assert.True(ring > 400, $"no stick ring around the press ({ring} px)");
        // the road and the chapter strip cover the whole view: the camera's bare background shows nowhere (a seam
        // between two tiles would be a band of it hundreds of pixels long; a few ink pixels may come near its colour)
        int bare = pic.Count(0, 0, pic.Width, pic.Height, c => Picture.Near(c, 0x1b, 0x1f, 0x2e, 4));
        Assert.True(bare < 40, $"{bare} px of bare background");
    }
}

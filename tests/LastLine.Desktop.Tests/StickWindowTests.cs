using System.Globalization;
using System.Text.RegularExpressions;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The floating stick and the battle's backgrounds through the real window: the executable shows the battle
/// scene template in chapter 1 (<c>--test-scene stick-field</c>) and xdotool plays the finger. First a flick
/// (press, drag and release in one go, well within a frame), then a slow drag: press on the battle view, move
/// right in steps while the button is held, and keep holding while Escape ends the scene and the game takes its
/// last frame (the frame rate under a virtual display varies, so the driver, not a frame count, ends it). The picture
/// is kept as artifacts/window-stick-field.png.
/// </summary>
public sealed class StickWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    // the press, in window pixels of the 540 × 960 window (screen point 400, 920); the slow drag goes 80 px right
    private const int PressX = 200, PressY = 500, DragSteps = 16, StepPx = 5;
    private const int Drag = DragSteps * StepPx;

    private static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 90 && c.B < 90;

    [SkippableFact]
    public void A_drag_in_the_window_moves_the_knob_and_walks_and_a_flick_between_frames_still_drags()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        Skip.If(ProcessRunner.Which("xdotool") is null, "No xdotool: install it (apt-get install -y xdotool) to drive the window.");
        var display = VirtualDisplay.Open(out var reason);
        Assert.True(display is not null, reason);
        var shot = Path.Combine(RepoPaths.Artifacts, "window-stick-field.png");
        File.Delete(shot);
        using var data = new TempFolder();

        string script = $$"""
            for i in $(seq 1 200); do W=$(xdotool search --onlyvisible --name "." 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.1; done
            [ -z "$W" ] && { echo "no window"; exit 1; }
            eval $(xdotool getwindowgeometry --shell $W)
            sleep 1
            xdotool mousemove $((X+{{PressX}})) $((Y+{{PressY}})) mousedown 1 mousemove $((X+{{PressX + 60}})) $((Y+{{PressY}})) mouseup 1
            sleep 1
            xdotool mousemove $((X+{{PressX}})) $((Y+{{PressY}})); sleep 0.3
            xdotool mousedown 1; sleep 0.3
            for i in $(seq 1 {{DragSteps}}); do xdotool mousemove $((X+{{PressX}}+i*{{StepPx}})) $((Y+{{PressY}})); sleep 0.05; done
            echo "dragged at $X $Y"
            sleep 0.5; xdotool key Escape
            """;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
        var driver = Task.Run(() => ProcessRunner.Run("bash", ["-c", script], Limit, env));
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "stick-field", "--frames", "3000", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit, realTime: true);
        var drive = driver.Result;
        ProcessRunner.Run("xdotool", ["mouseup", "1"], TimeSpan.FromSeconds(10), env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(drive.ExitCode == 0 && drive.StdOut.Contains("dragged"), drive.ToString() + "\n" + result);
        Assert.DoesNotContain("[error]", result.StdErr);
        var lines = result.StdOut.Split('\n');

        // the flick: seen as a press, a drag that pushed the stick, and a release (one touch ended, the slow drag
        // is still held at the end)
        var released = lines.Where(l => l.Contains("Stick showcase: touch released")).ToArray();
        Assert.True(released.Length == 1, result.StdOut);
        float flick = Number(released[0], @"farthest disProp ([\d.]+)");
        Assert.True(flick > 0.2f, $"the flick pushed the stick only {flick}: {released[0]}");

        // the slow drag: the pointer followed the mouse while the button was held and the soldier walked
        var last = lines.Last(l => l.Contains("Stick showcase: hero"));
        Assert.Contains("touch True", last);
        Assert.Contains("stick shown at 400 920", last);
        float pointerX = Number(last, @"pointer (-?[\d.]+) ");
        Assert.True(pointerX > 400 + Drag * 2 - 12, $"the pointer stayed behind the drag: {last}");
        Assert.True(Number(last, @"hero x (-?[\d.]+)") > 0.5f, $"the soldier did not walk: {last}");

        // drawing the stick allocates nothing, from its first frame on
        var alloc = Regex.Match(result.StdOut, @"Drawing allocated (\d+) bytes over (\d+) steady frames");
        Assert.True(alloc.Success, result.ToString());
        Assert.Equal("0", alloc.Groups[1].Value);

        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // the knob went right with the drag (at most half the stick's 180 px, here the full 80); the base stayed
        // at the press, its blue ring about 80 px round it
        int knob = pic.Count(PressX + Drag - 15, PressY - 15, PressX + Drag + 15, PressY + 15, Red);
        Assert.True(knob > 300, $"no knob where the drag went ({knob} px)");
        int atPress = pic.Count(PressX - 10, PressY - 10, PressX + 10, PressY + 10, Red);
        Assert.True(atPress < 20, $"the knob stayed at the press ({atPress} red px there)");
        int ring = pic.Count(PressX - 95, PressY - 95, PressX + 95, PressY + 95, c => c.B > 200 && c.R < 120 && c.G > 100 && c.G < 200);
        Assert.True(ring > 400, $"no stick ring around the press ({ring} px)");
        // the road and the chapter strip cover the whole view while the camera follows the soldier: the camera's
        // bare background shows nowhere (a few ink pixels may come near its colour)
        int bare = pic.Count(0, 0, pic.Width, pic.Height, c => Picture.Near(c, 0x1b, 0x1f, 0x2e, 4));
        Assert.True(bare < 40, $"{bare} px of bare background");
        // and where two tiles meet there is no seam: no column is darker than both its neighbours down a long run of
        // the view. The camera stands between two pixels here, so a tile edge that fades into transparent padding
        // under linear filtering, or an outline drawn along a tile's side, would show as such a column.
        var seams = SeamColumns(pic);
        Assert.True(seams.Count == 0, "seams at the tile join: " + string.Join(", ", seams.Select(s => $"column {s.X} ({s.Rows} rows)")));
    }

    /// <summary>Columns darker than both neighbours (by <paramref name="step"/> in every channel) in more than <paramref name="rows"/> rows.</summary>
    internal static List<(int X, int Rows)> SeamColumns(Picture pic, int step = 3, int rows = 60)
    {
        var found = new List<(int, int)>();
        for (int x = 1; x < pic.Width - 1; x++)
        {
            int n = 0;
            for (int y = 0; y < pic.Height; y++)
            {
                var (l, c, r) = (pic[x - 1, y], pic[x, y], pic[x + 1, y]);
                if (c.R + step <= Math.Min(l.R, r.R) && c.G + step <= Math.Min(l.G, r.G) && c.B + step <= Math.Min(l.B, r.B)) n++;
            }
            if (n > rows) found.Add((x, n));
        }
        return found;
    }

    private static float Number(string line, string pattern)
    {
        var m = Regex.Match(line, pattern);
        Assert.True(m.Success, $"no match for {pattern} in: {line}");
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

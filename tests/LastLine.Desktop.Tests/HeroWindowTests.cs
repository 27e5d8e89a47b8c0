using System.Globalization;
using System.Text.RegularExpressions;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The hero in the real window (<c>--test-scene hero-field</c>): the battle scene with the hero of a record that
/// wears the rifle and enemies coming in waves. xdotool is the finger: at rest the hero stands and shoots by itself;
/// pressed and dragged, the floating stick shows and the hero walks with the camera and the road tiles leapfrog;
/// dragged one way and then back past where it started, the tiles leapfrog both ways and the hero fights on where
/// it stopped. The pictures are kept as artifacts/window-hero-rest.png, -drag.png and -fire.png.
/// </summary>
public sealed class HeroWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    // the press, in window pixels of the 540 × 960 window, below the road where nothing of the UI is. The moves
    // while the button is held are relative ones: under the virtual display an absolute synthetic move does not
    // reach the window while the button is down, a relative one does.
    private const int PressX = 270, PressY = 820;

    private sealed record Run(string StdOut, Picture Pic, string LastReport)
    {
        public float Number(string name) =>
            float.Parse(Regex.Match(LastReport, name + @" (-?[0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);

        /// <summary>The two road tiles' x, left one first.</summary>
        public (float Left, float Right) Tiles()
        {
            var m = Regex.Match(LastReport, @"tiles (-?[0-9.]+) (-?[0-9.]+)");
            float a = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), b = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            return (Math.Min(a, b), Math.Max(a, b));
        }

        /// <summary>The tiles lie side by side (12 wide) and cover the 10.8 units of the view around the camera.</summary>
        public void TilesCoverTheView()
        {
            var (l, r) = Tiles();
            float cam = Number("camera x");
            Assert.Equal(12f, r - l, 2);
            Assert.True(l - 6 <= cam - 5.4f && r + 6 >= cam + 5.4f, LastReport);
        }
    }

    private static Run Play(string shotName, int frames, string? drive)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        Skip.If(ProcessRunner.Which("xdotool") is null, "No xdotool: install it (apt-get install -y xdotool) to drive the window.");
        var display = VirtualDisplay.Open(out var reason);
        Assert.True(display is not null, reason);
        var shot = Path.Combine(RepoPaths.Artifacts, shotName);
        File.Delete(shot);
        using var data = new TempFolder();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
        Task<ProcessResult>? driver = null;
        if (drive is not null)
        {
            string script = $$"""
                for i in $(seq 1 200); do W=$(xdotool search --onlyvisible --name "." 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.1; done
                [ -z "$W" ] && { echo "no window"; exit 1; }
                eval $(xdotool getwindowgeometry --shell $W)
                sleep 1
                xdotool mousemove --window $W {{PressX}} {{PressY}}; sleep 0.2
                xdotool mousedown 1; sleep 0.2
                {{drive}}
                echo "driven at $X $Y"
                """;
            driver = Task.Run(() => ProcessRunner.Run("bash", ["-c", script], Limit, env));
        }
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "hero-field", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit, realTime: drive is not null);
        if (driver is not null)
        {
            var d = driver.Result;
            ProcessRunner.Run("xdotool", ["mouseup", "1"], TimeSpan.FromSeconds(10), env);
            Assert.True(d.ExitCode == 0, d.ToString());
        }
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var last = result.StdOut.Split('\n').Last(l => l.Contains("Hero showcase"));
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        return new Run(result.StdOut, pic, last);
    }

    // the camera's bare colour: a missing road tile or strip would show a band of it from top to bottom (a one-pixel
    // gap alone is some 700 px of it in the counted rows; the scenery's ink outlines blend to near it in a few). Counted
    // above the actors and below the road; the stick's dark base, which comes near that colour over the dark
    // ground, is left out (the head bars are drawn in it too)
    private static bool IsBare((byte R, byte G, byte B) c) => Picture.Near(c, 0x1b, 0x1f, 0x2e, 4);

    private static int Bare(Picture pic) =>
        pic.Count(0, 0, pic.Width, 500, IsBare) + pic.Count(0, 690, pic.Width, pic.Height, IsBare)
        - pic.Count(PressX - 130, PressY - 100, PressX + 100, PressY + 100, IsBare);

    // the hero's olive uniform and helmet
    private static bool Olive((byte R, byte G, byte B) c) => c.R >= 70 && c.R <= 170 && c.G >= 80 && c.G <= 180 && c.B < 100 && c.G >= c.R && c.G - c.B > 30;

    // the stick's red knob
    private static int Knob(Picture pic, int x, int y) => pic.Count(x - 60, y - 30, x + 60, y + 30, c => c.R > 200 && c.G < 90 && c.B < 90);

    [SkippableFact]
    public void At_rest_the_hero_stands_where_the_battle_starts_and_shoots_the_enemies_that_come()
    {
        var run = Play("window-hero-rest.png", 300, null);
        Assert.True(run.StdOut.Contains("attacking True"), run.StdOut);
        Assert.Equal(0f, run.Number("hero x"));
        Assert.True(run.Number("kills") >= 1, run.LastReport);
        Assert.True(run.LastReport.Contains("touch False"), run.LastReport);
        Assert.Equal(0, Knob(run.Pic, PressX, PressY));
        Assert.True(Bare(run.Pic) < 400, $"{Bare(run.Pic)} px of bare background; {run.LastReport}");
        // the hero's green helmet and uniform stand in the middle of the view, on the road
        Assert.True(run.Pic.Count(240, 560, 300, 670, Olive) > 250, "no hero in the middle; " + run.LastReport); // damage numbers may cover part of it
    }

    [SkippableFact]
    public void Dragged_left_the_hero_walks_the_camera_follows_and_the_tiles_leapfrog_without_a_seam()
    {
        // held for three seconds of real time, then Escape ends the scene (the frame limit is only a backstop)
        var run = Play("window-hero-drag.png", 100000,
            "for i in $(seq 1 12); do xdotool mousemove_relative -- -6 0; sleep 0.03; done; sleep 3; xdotool key Escape");
        Assert.True(run.LastReport.Contains("touch True"), run.LastReport);
        Assert.True(run.LastReport.Contains("state Move"), run.LastReport);
        float x = run.Number("hero x");
        Assert.True(x < -1.5f, run.LastReport);
        Assert.Equal(x, run.Number("camera x"), 1);
        // the camera passed the first tile's middle going left: the other tile went ahead of it, to the left
        Assert.True(run.Tiles().Left <= -12, run.LastReport);
        run.TilesCoverTheView();
        Assert.True(Knob(run.Pic, PressX - 40, PressY) > 200, "no stick knob under the finger");
        Assert.True(Bare(run.Pic) < 400, $"{Bare(run.Pic)} px of bare background; {run.LastReport}");
    }

    // the scene ends by itself 2.5 s of game time after the finger is lifted (the frame limit is only a backstop)
    [SkippableFact]
    public void Dragged_left_then_right_past_the_start_and_let_go_the_hero_fights_on_where_it_stopped()
    {
        var run = Play("window-hero-fire.png", 100000,
            "for i in $(seq 1 12); do xdotool mousemove_relative -- -6 0; sleep 0.03; done; sleep 1.5; "
            + "for i in $(seq 1 24); do xdotool mousemove_relative -- 6 0; sleep 0.03; done; sleep 3.6; xdotool mouseup 1");
        Assert.True(run.LastReport.Contains("touch False"), run.LastReport);
        float x = run.Number("hero x");
        Assert.True(x > 2f, run.LastReport);
        Assert.Equal(x, run.Number("camera x"), 1);
        // both ways: a tile went to the left on the way there, and back to the right on the way back
        Assert.True(run.StdOut.Contains("tiles 0 -12"), run.StdOut);
        Assert.True(run.Tiles() == (0f, 12f), run.LastReport);
        run.TilesCoverTheView();
        // after the release the hero fights on where it stopped (between two reports it may be reloading)
        var reports = run.StdOut.Split('\n').Where(l => l.Contains("Hero showcase")).ToList();
        int held = reports.FindLastIndex(l => l.Contains("touch True"));
        Assert.True(held >= 0, run.StdOut);
        Assert.True(reports.Skip(held + 1).Any(l => l.Contains("attacking True")), run.StdOut);
        Assert.True(run.LastReport.Contains("state Idle"), run.LastReport);
        Assert.True(run.Number("kills") >= 2, run.LastReport);
        Assert.True(Bare(run.Pic) < 400, $"{Bare(run.Pic)} px of bare background; {run.LastReport}");
        // the camera keeps the hero in the middle of the view
        Assert.True(run.Pic.Count(240, 560, 300, 670, Olive) > 250, "no hero in the middle; " + run.LastReport); // damage numbers may cover part of it
    }
}

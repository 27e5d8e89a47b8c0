using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The battle HUD, its pause screen and the revive offer drawn by the real executable in a real run: a check scene
/// starts the game as the start button does, begins a run from the hall and quits at the moment to show. The
/// pictures are kept in artifacts/window-fight-*.png.
/// </summary>
public class FightPanelWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private static readonly HashSet<string> Shot = new();

    private static bool Light((byte R, byte G, byte B) c) => c.R > 215 && c.G > 215 && c.B > 215;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Red((byte R, byte G, byte B) c) => c.R > 130 && c.G < 110 && c.B < 100 && c.R > c.G * 2;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.B < 110;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 120 && c.B > 180 && c.G < 120;

    // window pixels (540 × 960): each moment and a patch that only it paints so
    public static TheoryData<string, int, int, int, int, string, int> Shots => new()
    {
        { "Play", 15, 18, 65, 68, "gold", 800 },        // the pause button
        { "Play", 472, 16, 528, 72, "green", 800 },     // the speed button, toggled to 1.5
        { "Play", 245, 518, 295, 542, "light", 60 },    // the hero's health number over its head bar, large enough to read
        { "Banner", 150, 295, 390, 345, "light", 300 }, // "第1关" on the banner
        { "Boss", 60, 280, 480, 350, "red", 8000 },     // the boss warning's red band
        { "Pause", 290, 785, 465, 835, "green", 4000 }, // continue
        { "Pause", 75, 785, 250, 835, "red", 4000 },    // back to the hall
        { "Pause", 88, 298, 132, 352, "red", 300 },     // the first taken card's icon
        { "Revive", 150, 610, 395, 675, "purple", 5000 },// the revive button
        { "Revive", 230, 400, 310, 480, "light", 400 },  // the seconds left
    };

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "light" => Light,
        "green" => Green,
        "red" => Red,
        "purple" => Purple,
        _ => Gold,
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void Each_moment_of_the_battle_draws_as_a_player_sees_it(string moment, int x0, int y0, int x1, int y1, string colour, int least)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-fight-{moment}.png");
        // one run of the game per moment and test run; its patches are all checked on that picture
        lock (Shot)
            if (Shot.Add(moment)) Shoot(moment, shot);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int n = pic.Count(x0, y0, x1, y1, Colour(colour));
        Assert.True(n >= least, $"{moment}: {n} {colour} pixels in ({x0},{y0})-({x1},{y1})");
    }

    private static void Shoot(string moment, string shot)
    {
        File.Delete(shot);
        using var data = new TempFolder();
        // the check scene quits by itself at its moment; the frame limit only stops a run that never gets there
        string[] game = [RepoPaths.ExecutableDll, "--frames", "5000", "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Fight/" + moment };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);
        Assert.True(result.ExitCode == 0, result.ToString());
        // the hall is not part of this build's panel table yet; nothing else may fail
        var errors = result.StdErr.Split('\n').Where(l => l.Contains("[error]")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.True(File.Exists(shot), result.ToString());
    }
}

using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The map page, the chapter select, a sweep's result and the two entry popups drawn by the real executable: a check
/// scene sets up a record and opens each as the game does, inside a frame that stands for the hall's bars. The
/// pictures are kept in artifacts/window-map-*.png.
/// </summary>
public class MapWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Light((byte R, byte G, byte B) c) => c.R > 215 && c.G > 215 && c.B > 215;
    private static bool Orange((byte R, byte G, byte B) c) => c.R > 220 && c.G > 80 && c.G < 160 && c.B < 120;
    private static bool Red((byte R, byte G, byte B) c) => c.R > 190 && c.G < 90 && c.B < 90;
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 140 && c.G > 100 && c.G < 200;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.B < 90;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 140 && c.B > 200 && c.G < 130;

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "green" => Green,
        "light" => Light,
        "orange" => Orange,
        "red" => Red,
        "blue" => Blue,
        "purple" => Purple,
        _ => Gold,
    };

    private static Picture Shoot(string scene, int frames)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-map-{scene}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Map/" + scene };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        return pic;
    }

    // window pixels (540 × 960, top left origin); each region holds a part that must show
    public static TheoryData<string, int, int, int, int, int, string, int> Parts => new()
    {
        { "Map", 45, 150, 700, 390, 760, "green", 3000 },        // the start button
        { "Map", 45, 165, 248, 375, 282, "light", 300 },         // the chapter's name above its picture
        { "Map", 45, 460, 712, 512, 762, "green", 300 },         // the continue button of the saved battle
        { "Map", 45, 60, 160, 85, 180, "red", 40 },              // the seven-day red point
        { "MapNew", 45, 150, 700, 390, 760, "green", 3000 },
        { "Select", 45, 140, 165, 400, 210, "orange", 2000 },    // the title ribbon
        { "Select", 45, 190, 565, 350, 590, "red", 150 },        // chapter 5 is locked
        { "Sweep", 300, 80, 345, 460, 445, "gold", 1000 },       // three gold coins
        { "Sweep", 300, 190, 685, 350, 735, "green", 2000 },     // the confirm button, grown in
        { "CoinMap", 45, 180, 575, 360, 630, "purple", 2000 },   // the reward-request entry while the cooldown runs
        { "DailyFight", 45, 150, 205, 390, 240, "blue", 2000 },  // the blue title ribbon
        { "DailyFight", 45, 310, 570, 380, 600, "green", 300 },  // the hard-difficulty switch, on
    };

    [SkippableTheory]
    [MemberData(nameof(Parts))]
    public void Each_map_screen_draws_its_parts(string scene, int frames, int x0, int y0, int x1, int y1, string colour, int least)
    {
        var pic = Shoot(scene, frames);
        int n = pic.Count(x0, y0, x1, y1, Colour(colour));
        Assert.True(n >= least, $"{scene}: {n} {colour} pixels in ({x0},{y0})-({x1},{y1})");
    }

    [SkippableFact]
    public void A_new_player_has_no_continue_button()
    {
        var pic = Shoot("MapNew", 45);
        int n = pic.Count(460, 712, 512, 762, Green);
        Assert.True(n < 60, $"{n} green pixels where the continue button would be");
    }
}

using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The equipment page, an item detail and the shield and jade upgrades drawn by the real executable: a check
/// scene sets a record up, sets the page up as the hall does and opens the detail or a popup as a player would.
/// The pictures are kept in artifacts/window-equip-*.png.
/// </summary>
public class EquipWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Orange((byte R, byte G, byte B) c) => c.R > 220 && c.G > 120 && c.G < 200 && c.B < 90;
    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 180 && c.B < 110;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 120 && c.B > 180 && c.G < 110;
    private static bool Light((byte R, byte G, byte B) c) => c.R > 215 && c.G > 215 && c.B > 215;

    // window pixels (540 × 960): x0, y0, x1, y1 from the top left
    public static TheoryData<string, int, int, int, int, string, int> Shots => new()
    {
        { "Page", 30, 645, 110, 720, "orange", 1500 },   // the epic weapon first in the bag
        { "Page", 380, 550, 500, 590, "purple", 1000 },  // the armor offer's claim button
        { "Page", 20, 465, 530, 495, "light", 300 },     // the three stat lines
        { "Detail", 90, 310, 200, 420, "orange", 3000 }, // the big card of the epic item
        { "Detail", 90, 650, 245, 700, "green", 3000 },  // the equip button
        { "Shield", 160, 665, 380, 720, "yellow", 4000 },// the upgrade button
        { "Xianyu", 160, 665, 380, 720, "yellow", 4000 },
        { "Xianyu", 110, 535, 230, 560, "light", 60 },   // the fourth row (recovery) of the jade
    };

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "orange" => Orange,
        "yellow" => Yellow,
        "green" => Green,
        "purple" => Purple,
        _ => Light,
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void Each_equipment_screen_draws_as_a_player_sees_it(string scene, int x0, int y0, int x1, int y1, string colour, int least)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-equip-{scene}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", "45", "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Equip/" + scene };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int n = pic.Count(x0, y0, x1, y1, Colour(colour));
        Assert.True(n >= least, $"{scene}: {n} {colour} pixels in ({x0},{y0})-({x1},{y1})");
    }
}

using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The sign-in, chapter-reward and offline-gold popups, the achievement page and the hall's diamond popup drawn
/// by the real executable: a check scene sets a fresh record and opens one of them on its first frame, as the
/// game does. The pictures are kept in artifacts/window-rewards-*.png.
/// </summary>
public class RewardsWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 130 && c.B > 180 && c.G < 140;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 220 && c.G > 150 && c.B < 90;
    private static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 100 && c.B < 100;
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 130 && c.G > 120 && c.G < 210;

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "green" => Green,
        "purple" => Purple,
        "red" => Red,
        "blue" => Blue,
        _ => Gold,
    };

    // scene, region of the 540 × 960 window, colour, least pixels, most pixels
    public static TheoryData<string, int, int, int, int, string, int, int> Shots => new()
    {
        { "Sign", 180, 795, 360, 845, "green", 3000, int.MaxValue },        // the claim button
        { "Sign", 340, 295, 460, 335, "green", 1500, int.MaxValue },        // day 2's claim marker
        { "Sign", 340, 455, 460, 495, "blue", 900, int.MaxValue },          // day 4: tomorrow
        { "Chapter", 180, 685, 360, 735, "green", 3000, int.MaxValue },     // the claim button
        { "ChapterAll", 60, 200, 480, 760, "green", 0, 100 },               // all taken: no claim button
        { "Offline", 215, 510, 340, 550, "gold", 400, int.MaxValue },       // "+2880"
        { "Offline", 285, 620, 450, 670, "purple", 2500, int.MaxValue },    // the doubling button
        { "Achievement", 400, 240, 500, 700, "green", 3000, int.MaxValue }, // claim buttons of full rows
        { "Achievement", 355, 131, 385, 161, "red", 150, int.MaxValue },    // the red point at the title ribbon's top right
        { "Diamond", 170, 545, 370, 600, "purple", 3000, int.MaxValue },    // the doubling button
        { "Diamond", 195, 625, 345, 665, "blue", 2000, int.MaxValue },      // the single take
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void Each_reward_screen_draws_as_a_player_sees_it(string scene, int x0, int y0, int x1, int y1, string colour, int least, int most)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-rewards-{scene}.png");
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", "45", "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Rewards/" + scene };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int n = pic.Count(x0, y0, x1, y1, Colour(colour));
        Assert.True(n >= least && n <= most, $"{scene}: {n} {colour} pixels in ({x0},{y0})-({x1},{y1})");
    }
}

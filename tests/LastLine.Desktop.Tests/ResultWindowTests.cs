using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The victory and defeat screens and the debug panel drawn by the real executable: a check scene ends a run in a
/// fresh record and enters the screen on its first frame as the battle does; the shot is taken once the scale-in
/// is over. The pictures are kept in artifacts/window-result-*.png.
/// </summary>
public class ResultWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 120 && c.B > 180 && c.G < 120;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.B < 90;
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 110 && c.G > 120 && c.G < 190;
    private static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 120 && c.B < 120;

    // the window shows the canvas at half size: canvas point (x, y) from the centre is window pixel (270 + x/2, 480 - y/2)
    public static TheoryData<string, int, int, int, int, string, int> Shots => new()
    {
        { "Success", 80, 620, 250, 690, "green", 2500 },          // the plain button, bottom left
        { "Success", 290, 620, 460, 690, "purple", 2500 },        // the video button beside it
        { "Success", 90, 220, 470, 260, "red", 3000 },            // the orange-red title ribbon
        { "Success", 370, 440, 460, 520, "green", 300 },          // the drone chip icon in the third slot
        { "SuccessChapter1", 170, 620, 370, 690, "green", 3000 }, // chapter 1: only the centred plain button
        { "Fail", 90, 170, 470, 230, "blue", 3000 },              // the blue title ribbon
        { "Fail", 170, 440, 230, 500, "gold", 300 },              // the coin of the first slot
        { "Debug", 50, 205, 150, 240, "blue", 1000 },             // the first level button
        { "Debug", 50, 435, 180, 470, "red", 1000 },              // the first enemy-hp button
    };

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "green" => Green,
        "purple" => Purple,
        "blue" => Blue,
        "red" => Red,
        _ => Gold,
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void Each_result_screen_draws_as_a_player_sees_it(string scene, int x0, int y0, int x1, int y1, string colour, int least)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-result-{scene}.png");
        if (!File.Exists(shot) || File.GetLastWriteTimeUtc(shot) < Started)
        {
            File.Delete(shot);
            using var data = new TempFolder();
            string[] game = [RepoPaths.ExecutableDll, "--frames", "400", "--screenshot", shot, "--data-dir", data.Path];
            var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Results/" + scene };
            var result = DisplayNeeds.RunWindowed(game, Limit, env);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("[error]", result.StdErr);
        }
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int n = pic.Count(x0, y0, x1, y1, Colour(colour));
        Assert.True(n >= least, $"{scene}: {n} {colour} pixels in ({x0},{y0})-({x1},{y1})");
    }

    private static readonly DateTime Started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
}

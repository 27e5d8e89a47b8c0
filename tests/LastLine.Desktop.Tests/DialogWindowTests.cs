using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// Each common dialog, the reward list and the reward cards drawn by the real executable: a check scene enters
/// the dialog on its first frame as the game opens it, over a chapter backdrop. The pictures are kept in
/// artifacts/window-dialog-*.png.
/// </summary>
public class DialogWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Light((byte R, byte G, byte B) c) => c.R > 215 && c.G > 215 && c.B > 215;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 120 && c.B < 120;
    private static bool Orange((byte R, byte G, byte B) c) => c.R > 220 && c.G > 140 && c.G < 200 && c.B < 90;
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 110 && c.G > 120 && c.G < 190;
    private static bool Gold((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.B < 90;
    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 190 && c.B > 90 && c.B < 160;

    // the pictures are taken after this many frames of 1/60 s: past the fades; a toast is taken sooner, as it
    // hides itself after 1.5 s (90 frames)
    private const int DialogFrames = 90;
    private const int ToastFrames = 60;

    // the window shows the canvas at half size: canvas point (x, y) from the bottom left is window pixel (x/2, 960 - y/2)
    public static TheoryData<string, int, int, int, int, string, int, int> Shots => new()
    {
        { "Tips", 60, 330, 480, 370, "light", 150, ToastFrames },          // the toast's white text over its dark bar
        { "TipsRes", 240, 330, 480, 370, "yellow", 150, ToastFrames },     // the yellow resource line beside its icon
        { "UnlockUAV", 160, 330, 380, 470, "blue", 3000, DialogFrames },    // the drone picture
        { "UnlockSkin", 160, 330, 380, 470, "light", 300, DialogFrames },   // the skin picture on its rays
        { "Loading", 70, 830, 230, 860, "gold", 600, DialogFrames },        // the bar filled to 42%
        { "DataWrong", 180, 540, 360, 610, "red", 3000, DialogFrames },     // the quit button
        { "CommonTips", 60, 300, 480, 340, "orange", 4000, DialogFrames },  // the orange title band of style 0
        { "CommonTipsBlue", 60, 300, 480, 340, "blue", 4000, DialogFrames },// the blue title band of style 1
        { "Reward", 180, 700, 360, 760, "green", 3000, DialogFrames },      // the confirm button under the cells
    };

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "light" => Light,
        "green" => Green,
        "red" => Red,
        "orange" => Orange,
        "blue" => Blue,
        "yellow" => Yellow,
        _ => Gold,
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void Each_dialog_draws_as_a_player_sees_it(string scene, int x0, int y0, int x1, int y1, string colour, int least, int frames)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-dialog-{scene}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Dialogs/" + scene };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.DoesNotContain("placeholder", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int n = pic.Count(x0, y0, x1, y1, Colour(colour));
        Assert.True(n >= least, $"{scene}: {n} {colour} pixels in ({x0},{y0})-({x1},{y1})");
    }

    [SkippableFact]
    public void The_loading_bar_ends_where_the_progress_is()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-dialog-Loading.png");
        if (!File.Exists(shot)) Each_dialog_draws_as_a_player_sees_it("Loading", 70, 830, 230, 860, "gold", 600, DialogFrames);
        var pic = Picture.Load(shot);
        // the track runs from window x 69 to 471; 42% of it ends near x 238
        int end = Enumerable.Range(60, 420).Where(x => Enumerable.Range(835, 20).Any(y => Gold(pic[x, y]))).Max();
        Assert.InRange(end, 215, 260);
        // the percent text above it
        Assert.True(pic.Count(220, 785, 320, 815, Light) > 80, "percent text");
    }
}

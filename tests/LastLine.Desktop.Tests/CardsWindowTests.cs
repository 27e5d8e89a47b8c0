using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The card pick, its enhancement view and the encounter in both modes, drawn by the real executable over a real
/// run: a check scene starts the game, begins a run and opens the panel as the level director does. The pictures
/// are kept in artifacts/window-cards-*.png.
/// </summary>
public class CardsWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Cream((byte R, byte G, byte B) c) => c.R > 235 && c.G > 215 && c.B > 170 && c.B < 235;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 120 && c.B > 180 && c.G < 110;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Coral((byte R, byte G, byte B) c) => c.R > 220 && c.G > 80 && c.G < 140 && c.B < 120;

    // the window shows the canvas at half size: canvas point (x, y) from the centre is window pixel (270 + x/2, 480 - y/2)
    public static TheoryData<string, int, string, int, int, int, int, string, int> Shots => new()
    {
        // three cream cards side by side, the purple re-roll under them, the title ribbon above
        { "CardSelect", 480, "cream", 20, 300, 170, 580, "purple", 1500 },
        // the base card and its enhanced version, the purple enhance button
        { "CardEnhance", 480, "cream", 40, 300, 240, 600, "purple", 2500 },
        // free mode: the two offers and their green free buttons (the box has dropped)
        { "EncounterFree", 600, "cream", 30, 300, 250, 600, "green", 2500 },
        // reward mode: the two offers and the purple reward buttons with take-all
        { "EncounterReward", 620, "cream", 30, 300, 250, 700, "purple", 5000 },
    };

    private static Func<(byte R, byte G, byte B), bool> Colour(string name) => name switch
    {
        "purple" => Purple,
        "green" => Green,
        "coral" => Coral,
        _ => Cream,
    };

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void Each_panel_draws_over_a_running_battle(string scene, int frames, string panelColour, int x0, int y0, int x1, int y1, string buttons, int least)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-cards-{scene}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Cards/" + scene };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);

        Assert.True(result.ExitCode == 0, result.ToString());
        // no error of any kind, and none of the panels' own lines: a template that lacks a part, or a panel that could not be made
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.DoesNotContain("模板缺少", result.StdErr);
        Assert.DoesNotContain("CardSelectPanel", result.StdErr);
        Assert.DoesNotContain("EncounterPanel", result.StdErr);
        Assert.DoesNotContain("check run", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int cream = pic.Count(x0, y0, x1 + 260, y1, Colour(panelColour));
        Assert.True(cream >= 20000, $"{scene}: {cream} {panelColour} pixels of the panel");
        int n = pic.Count(0, 560, 540, 960, Colour(buttons));
        Assert.True(n >= least, $"{scene}: {n} {buttons} pixels of the buttons");
        // the battle goes on behind: the ground strip of the chapter is drawn below the panel's dim
        Assert.True(pic.Count(0, 700, 540, 960, c => c.R + c.G + c.B > 60) > 2000, $"{scene}: nothing of the battle shows");
    }
}

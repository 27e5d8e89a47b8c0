using System.Globalization;
using LastLine.Data;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The hall in the real executable, reached as a player reaches it: xdotool presses the start screen's button,
/// then a tab, the level badge or the energy bar. The pictures are kept in artifacts/window-hall-*.png.
/// </summary>
public class HallWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    // long enough for the clicks below at any speed the window runs at (the pacer aims at 60 a second; some
    // displays run it faster): the last click comes some 5 s after the window shows
    private const int Frames = 1500;

    // the window shows the canvas at half size: canvas point (x, y) from the bottom left is window pixel (x/2, 960 - y/2)
    private const int StartX = 270, StartY = 725;          // the start screen's button, then the map page's at the same place
    private const int TabY = 905;
    private static int TabX(int tab) => 270 + (tab - 2) * 106;
    private const int LevelX = 55, LevelY = 65;            // the level badge
    private const int EnergyX = 215, EnergyY = 37;         // the energy bar

    private static bool Orange((byte R, byte G, byte B) c) => c.R > 230 && c.G > 170 && c.G < 225 && c.B > 70 && c.B < 150;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 170 && c.R < 140 && c.B < 140;
    private static bool Cream((byte R, byte G, byte B) c) => c.R > 240 && c.G > 225 && c.B > 190 && c.B < 240;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 130 && c.R < 200 && c.G < 120 && c.B > 200;
    private static bool Star((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.B < 170;
    private static bool Lime((byte R, byte G, byte B) c) => c.G > 200 && c.G - c.R > 30 && c.B < 180;
    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 230 && c.G > 180 && c.B < 110;

    /// <summary>A player past the first chapter, saved today: 32 energy (so the countdown runs), gold and diamonds.</summary>
    private static void WriteSave(string dir)
    {
        var pd = new PlayerData
        {
            energy = 32, energyPassTime = 95, playerLevel = 6, curUnlockedChapter = 2, curPlayChapter = 2,
            curPlayerExpNoTotal = 40, curPlayerNextExp = 160,
        };
        pd.currencyDic[CurrencyType.Gold] = 12345;
        pd.currencyDic[CurrencyType.Diamond] = 678;
        File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), PlayerDataManager.ToJson(pd));
        string today = DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(dir, "keyvalues.xml"), $"<map><string name=\"LAST_LOGIN\">{today}</string></map>");
    }

    /// <summary>Starts the game on the save, presses start, then each further point a few seconds apart.</summary>
    private static Picture Drive(string name, params (int X, int Y)[] then)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        Skip.If(ProcessRunner.Which("xdotool") is null, "No xdotool: install it (apt-get install -y xdotool) to drive the window.");
        var display = VirtualDisplay.Open(out var reason);
        Assert.True(display is not null, reason);
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-hall-{name}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        WriteSave(data.Path);
        var clicks = string.Concat(then.Select(p => $"sleep 3; xdotool mousemove --window $W {p.X} {p.Y} click 1; "));
        string script = $$"""
            for i in $(seq 1 200); do W=$(xdotool search --onlyvisible --name "." 2>/dev/null | head -1); [ -n "$W" ] && break; sleep 0.1; done
            [ -z "$W" ] && { echo "no window"; exit 1; }
            sleep 2
            xdotool mousemove --window $W {{StartX}} {{StartY}} click 1
            {{clicks}}
            echo "driven"
            """;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
        var driver = Task.Run(() => ProcessRunner.Run("bash", ["-c", script], Limit, env));
        string[] game = [RepoPaths.ExecutableDll, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, Limit);
        var d = driver.Result;
        Assert.True(d.ExitCode == 0, d.ToString());
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        return pic;
    }

    /// <summary>Orange pixels of the raised part of a tab: only the selected tab reaches above the others.</summary>
    private static int Raised(Picture pic, int tab) => pic.Count(TabX(tab) - 40, 826, TabX(tab) + 40, 846, Orange);

    [SkippableTheory]
    [InlineData(0, "shop")]
    [InlineData(1, "equip")]
    [InlineData(2, "map")]
    [InlineData(3, "talent")]
    [InlineData(4, "achievement")]
    public void From_the_start_screen_into_the_hall_each_tab_stands_raised_and_shows_its_page(int tab, string name)
    {
        var pic = tab == 2 ? Drive(name) : Drive(name, (TabX(tab), TabY));
        for (int i = 0; i < 5; i++)
        {
            int n = Raised(pic, i);
            if (i == tab) Assert.True(n > 600, $"tab {i}: only {n} raised orange pixels");
            else Assert.True(n < 100, $"tab {i} stands raised too ({n})");
        }
        // the top bar: the gold of the coin icon and its amount
        Assert.True(pic.Count(100, 75, 260, 115, Yellow) > 500, "no gold on the top bar");
    }

    [SkippableFact]
    public void The_level_badge_opens_the_level_card()
    {
        var pic = Drive("level", (LevelX, LevelY));
        Assert.True(pic.Count(70, 280, 470, 660, Cream) > 40000, "no popup frame");
        Assert.True(pic.Count(230, 300, 310, 370, Star) > 400, "no level star");
        Assert.True(pic.Count(130, 520, 200, 545, Lime) > 300, "no experience bar");
        Assert.True(pic.Count(280, 595, 445, 655, Purple) < 200, "the refill button shows on the level card");
    }

    [SkippableFact]
    public void The_energy_bar_opens_the_refill_offer()
    {
        var pic = Drive("energy", (EnergyX, EnergyY));
        Assert.True(pic.Count(70, 280, 470, 660, Cream) > 30000, "no popup frame");
        Assert.True(pic.Count(280, 595, 445, 655, Purple) > 3000, "no refill button");
        Assert.True(pic.Count(230, 300, 310, 410, Yellow) > 800, "no energy picture");
    }

    [SkippableFact]
    public void The_settings_popup_shows_its_two_switches_on_and_the_save_button()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-hall-settings.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", "45", "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Hall/Setting" };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.True(pic.Count(330, 380, 420, 420, Green) > 800, "the music switch is not on");
        Assert.True(pic.Count(330, 455, 420, 495, Green) > 800, "the shake switch is not on");
        Assert.True(pic.Count(175, 530, 365, 580, Yellow) > 3000, "no save button");
    }
}

using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The shop page and the talent page drawn by the real executable in a check scene that sets up a fresh record
/// and plays one step: the shop with its free chest counting down, a ten-chest result, the talent page in the
/// middle of its roulette and the result it ends on. The pictures are kept in artifacts/window-shop-*.png.
/// </summary>
public class ShopWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 230 && c.G > 180 && c.B < 110;
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 120 && c.G > 120 && c.G < 200;
    private static bool Purple((byte R, byte G, byte B) c) => c.R > 140 && c.R < 210 && c.G < 120 && c.B > 200;
    // the ring's gold and its lighter top strip, never the cream of the page behind it
    private static bool RingGold((byte R, byte G, byte B) c) => c.R > 230 && c.G > 170 && c.G < 245 && c.B < 170;
    private static bool Digits((byte R, byte G, byte B) c) => c.R > 240 && c.G > 200 && c.B > 90 && c.B < 150;

    private static Picture Shoot(string scene, int frames, string name)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-shop-{name}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", data.Path, "--seed", "7"];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/GameTests/Shop/" + scene };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.DoesNotContain("Exception", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        return pic;
    }

    // the window shows the canvas at half size; the page fills the middle between the top bar and the tab bar

    [SkippableFact]
    public void The_shop_shows_its_chests_gold_packs_and_the_free_chest_countdown()
    {
        var pic = Shoot("Shop", 40, "page");
        Assert.True(pic.Count(220, 320, 520, 380, Yellow) > 3000, "the two yellow normal-chest buttons");
        Assert.True(pic.Count(220, 490, 520, 550, Blue) > 3000, "the two blue rare-chest buttons");
        Assert.True(pic.Count(30, 765, 510, 810, Yellow) > 2500, "the three gold-pack buttons");
        Assert.True(pic.Count(380, 165, 500, 195, Digits) > 150, "the countdown's yellow digits");
        Assert.True(pic.Count(30, 805, 510, 816, Yellow) < 200, "the gold packs end above the tab bar");
    }

    [SkippableFact]
    public void A_ten_chest_opening_ends_on_its_grid_and_the_buy_again_buttons()
    {
        var pic = Shoot("ShopTen", 420, "ten");
        Assert.True(pic.Count(60, 640, 480, 700, Yellow) > 5000, "buy one more and buy ten");
        Assert.True(pic.Count(190, 735, 350, 775, Blue) > 2000, "the close button");
        // ten cards in two rows of five over the dark backdrop
        Assert.True(pic.DistinctColors(4) > 200);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 5; col++)
            {
                int cx = 70 + col * 100, cy = 335 + row * 130;
                Assert.True(pic.Count(cx - 35, cy - 35, cx + 35, cy + 35, c => c.R + c.G + c.B > 240) > 1000, $"card {row},{col}");
            }
    }

    [SkippableFact]
    public void The_talent_roulette_rings_one_talent_and_then_shows_the_won_level()
    {
        var mid = Shoot("Talent", 60, "talent-roll");
        // the gold ring shows around exactly one of the six slots, just outside its frame; (cx, cy) are the window
        // centres of the slots, the two rows sitting in the middle of the page's cream panel
        int ringed = 0;
        foreach (int cy in new[] { 302, 482 })
            foreach (int cx in new[] { 105, 270, 435 })
                if (mid.Count(cx - 50, cy - 64, cx + 50, cy - 56, RingGold) > 80) ringed++;
        Assert.Equal(1, ringed);
        Assert.True(mid.Count(150, 610, 400, 670, Purple) < 100, "no result yet");

        var result = Shoot("Talent", 1200, "talent-result");
        Assert.True(result.Count(150, 610, 400, 670, Purple) > 3000, "the extra offer of the result");
        Assert.True(result.Count(200, 695, 340, 740, Blue) > 1500, "no thanks");
    }
}

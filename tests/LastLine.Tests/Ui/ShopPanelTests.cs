/*
 * Drives the shop page inside a booted game and checks what a tap does to gold, diamonds, the
 * chest price and the texts on screen. Each test boots its own game, sets the currencies
 * afterwards, taps buttons by node path and compares the player record with what the page shows.
 * Buying a chest opens the ShopRewardPanel held by the page, so a test lets the opening run out
 * and closes that panel before it taps the page again. The free chest works off a counter in the
 * record that advances with game time, so its test steps the clock through the whole wait.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class ShopPanelTests
{
    /// <summary>
    /// Path from the page's root down to the scrolled content. The trailing slash lets a button
    /// path be appended directly; nodes of the chest panel are looked up from that panel's own root
    /// and must not get this prefix.
    /// </summary>
    private const string C = "Scroll View/Viewport/Content/";

    /// <summary>
    /// The harness comes back inside a tuple, so nothing disposes it by itself: each caller binds
    /// it again with "using var harness = h". The seed has a fixed default, so runs start from the
    /// same random state unless a test passes another.
    /// </summary>
    private static (GameHarness h, ShopPanel shop) Boot(Action<PlayerData>? record = null, int seed = 1234) =>
        ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath, record, seed);

    private static ShopRewardPanel Chests(ShopPanel shop) => shop.ShopRewardPanel!;

    private static string Price(ShopPanel shop) => ShopPageKit.Text(shop.Node, C + "normalBg/Btn_costOne/Txt_needCoin");

    private static string Price10(ShopPanel shop) => ShopPageKit.Text(shop.Node, C + "normalBg/Btn_cost10/Txt_needCoin10");

    /// <summary>
    /// Looks the node up below the given root and then clicks by its full path. A wrong path fails
    /// here with a null reference, before any click is made.
    /// </summary>
    private static void Tap(GameHarness h, Node root, string path) => h.Click(root.Find(path)!.Path);

    /// <summary>Lets an opening play to its end (its buttons are shown).</summary>
    private static void Finish(GameHarness h, ShopRewardPanel chests) => Assert.True(h.RunUntil(() => !chests.IsOpening, 400));

    [Fact]
    public void The_normal_price_rises_with_each_purchase_of_the_day_and_a_new_day_brings_it_back()
    {
        var (h, shop) = Boot();
        using var harness = h;
        var pd = h.Record!;
        ShopPageKit.SetGold(100000);
        // With no purchase made the price is 1000, and ten chests cost ten times the single price.
        // Every purchase adds 500 to the single price: 1000, 1500, 2000.
        Assert.Equal(("1000", "10000"), (Price(shop), Price10(shop)));

        Tap(h, shop.Node, C + "normalBg/Btn_costOne");
        Assert.Equal(99000, ShopPageKit.Gold);
        Assert.Equal(1, pd.normalBoxLv);
        Assert.Equal(("1500", "15000"), (Price(shop), Price10(shop)));
        Assert.True(Chests(shop).Node.ActiveSelf);
        Assert.Single(Chests(shop).LastDraws);
        // The panel's buttons appear only when the opening is over, so the tap on Btn_noThank has
        // to wait for it.
        Finish(h, Chests(shop));
        Tap(h, Chests(shop).Node, "Btn_noThank");

        Tap(h, shop.Node, C + "normalBg/Btn_cost10");
        Assert.Equal(99000 - 15000, ShopPageKit.Gold);
        // Ten chests bought together count as one purchase: the level goes from 1 to 2, not to 11,
        // and the single price rises by 500 only.
        Assert.Equal(2, pd.normalBoxLv);
        Assert.Equal(("2000", "20000"), (Price(shop), Price10(shop)));
        Assert.Equal(10, Chests(shop).LastDraws.Count);
        Finish(h, Chests(shop));
        Tap(h, Chests(shop).Node, "Btn_noThank");

        // the next day's reset, while the page is hidden: shown again, it asks the day's first price
        shop.OnExit();
        // The day string lies one calendar day before the moment passed in, so the reset sees a
        // new day and takes the purchase level back to its start.
        LoginRules.DailyReset(pd, "20250301", new DateTimeOffset(2025, 3, 2, 9, 0, 0, TimeSpan.FromHours(8)), out _);
        shop.OnEnter(null);
        Assert.Equal(("1000", "10000"), (Price(shop), Price10(shop)));
    }

    [Fact]
    public void Buying_again_in_the_chest_panel_raises_the_price_and_the_shop_shows_it_once_the_panel_closes()
    {
        var (h, shop) = Boot();
        using var harness = h;
        ShopPageKit.SetGold(100000);
        var chests = Chests(shop);
        Tap(h, shop.Node, C + "normalBg/Btn_costOne"); // 1000
        Finish(h, chests);
        // The panel prices its own buttons from the same purchase level: 1500 after one purchase,
        // 2000 after two.
        Assert.Equal("1500", ShopPageKit.Text(chests.Node, "Btn_costAgain/Txt_needCoin"));
        Tap(h, chests.Node, "Btn_costAgain"); // 1500
        Finish(h, chests);
        Assert.Equal("2000", ShopPageKit.Text(chests.Node, "Btn_costAgain/Txt_needCoin"));
        Assert.Equal("20000", ShopPageKit.Text(chests.Node, "Btn_tenOpen/Txt_needCoin2"));
        Tap(h, chests.Node, "Btn_tenOpen"); // 20000
        Finish(h, chests);
        Assert.Equal(100000 - 1000 - 1500 - 20000, ShopPageKit.Gold);
        // Two single openings and one tenfold opening make three purchases, which gives the 2500
        // (1000 + 3 x 500) expected from the shop below.
        Assert.Equal(3, h.Record!.normalBoxLv);

        Tap(h, chests.Node, "Btn_noThank");
        Assert.False(chests.Node.ActiveSelf);
        Assert.Equal(("2500", "25000"), (Price(shop), Price10(shop)));
    }

    /// <summary>
    /// Each row sets the needed currency one below the price, such as 999 gold for a chest of 1000,
    /// and leaves plenty of the other, so only the missing currency can cause the refusal and the
    /// toast must name it.
    /// </summary>
    [Theory]
    [InlineData("normalBg/Btn_costOne", 999, 100000, "金币不足")]
    [InlineData("normalBg/Btn_cost10", 9999, 100000, "金币不足")]
    [InlineData("rareBg/Btn_costOneGem", 100000, 99, "钻石不足")]
    [InlineData("rareBg/Btn_costGem10", 100000, 999, "钻石不足")]
    [InlineData("ImgCoinBg1/Btn_buy1", 100000, 29, "钻石不足")]
    [InlineData("ImgCoinBg2/Btn_buy2", 100000, 79, "钻石不足")]
    [InlineData("ImgCoinBg3/Btn_buy3", 100000, 199, "钻石不足")]
    public void A_purchase_the_player_cannot_afford_changes_nothing_and_says_why(string button, int gold, int diamonds, string toast)
    {
        var (h, shop) = Boot();
        using var harness = h;
        ShopPageKit.SetGold(gold);
        ShopPageKit.SetDiamonds(diamonds);
        int bag = h.Record!.equipList.Count;
        Tap(h, shop.Node, C + button);
        Assert.Equal(toast, ShopPageKit.TakeToast());
        // Compares both currencies, the purchase level and the bag size in one go, so a refusal
        // that still charged, raised the price or handed out an item would fail.
        Assert.Equal((gold, diamonds, 0, bag), (ShopPageKit.Gold, ShopPageKit.Diamonds, h.Record.normalBoxLv, h.Record.equipList.Count));
        Assert.False(Chests(shop).Node.ActiveSelf);
        Assert.Equal("1000", Price(shop));
    }

    [Theory]
    [InlineData(true, "金币不足")]
    [InlineData(false, "钻石不足")]
    public void Buying_again_without_the_price_spends_nothing_opens_nothing_and_says_why(bool normal, string toast)
    {
        var (h, shop) = Boot();
        using var harness = h;
        // Exactly one normal chest (1000 gold) or one rare chest (100 diamonds) can be paid from
        // this, so the first purchase empties the currency that both repeat buttons then ask for.
        ShopPageKit.SetGold(1000);
        ShopPageKit.SetDiamonds(100);
        var chests = Chests(shop);
        Tap(h, shop.Node, C + (normal ? "normalBg/Btn_costOne" : "rareBg/Btn_costOneGem"));
        Finish(h, chests);
        Assert.Equal(0, normal ? ShopPageKit.Gold : ShopPageKit.Diamonds);
        // Read after the first chest, because a normal chest has already raised the level by then;
        // only the refused taps must leave it alone.
        int lv = h.Record!.normalBoxLv;
        foreach (var again in new[] { "Btn_costAgain", "Btn_tenOpen" })
        {
            // ToList takes a copy, so draws changed in place in the panel's own list would still
            // be noticed.
            var before = chests.LastDraws.ToList();
            Tap(h, chests.Node, again);
            Assert.Equal(toast, ShopPageKit.TakeToast());
            Assert.False(chests.IsOpening);
            Assert.Equal(before, chests.LastDraws);
        }
        // The currency that was not used keeps its starting amount: a normal chest leaves 0 gold
        // and 100 diamonds, a rare one 1000 gold and 0 diamonds.
        Assert.Equal((normal ? 0 : 1000, normal ? 100 : 0, lv), (ShopPageKit.Gold, ShopPageKit.Diamonds, h.Record.normalBoxLv));
    }

    [Theory]
    [InlineData(1, 30, 1600)]
    [InlineData(2, 80, 5000)]
    [InlineData(3, 200, 15000)]
    public void A_gold_pack_trades_diamonds_for_gold_and_shows_the_amount_for_two_seconds(int pack, int diamonds, int gold)
    {
        var (h, shop) = Boot();
        using var harness = h;
        // Starting from no gold makes the balance equal to the pack's amount, and 500 diamonds
        // cover even the dearest pack at 200.
        ShopPageKit.SetGold(0);
        ShopPageKit.SetDiamonds(500);
        Tap(h, shop.Node, C + $"ImgCoinBg{pack}/Btn_buy{pack}");
        Assert.Equal((gold, 500 - diamonds), (ShopPageKit.Gold, ShopPageKit.Diamonds));
        Assert.True(shop.rewardCoinPanel!.ActiveSelf);
        Assert.Equal("+" + gold, shop.rewardCoin!.Text);
        Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.BUY));
        // Checked at 1.5 s and again at 2.1 s, which puts the two-second limit between the two
        // looks without depending on the exact frame.
        h.StepSeconds(1.5);
        Assert.True(shop.rewardCoinPanel.ActiveSelf);
        h.StepSeconds(0.6);
        Assert.False(shop.rewardCoinPanel.ActiveSelf);
    }

    [Fact]
    public void The_free_chest_opens_one_rare_chest_with_only_confirm_and_comes_back_after_four_hours_of_real_time()
    {
        var (h, shop) = Boot(r => r.curUnlockedChapter = 2);
        using var harness = h;
        var pd = h.Record!;
        // The counter runs upwards in seconds: 14400 is four hours and means ready, and a claim
        // sets it back to 0.
        Assert.Equal(14400, pd.freeBoxPassTime); // a new record: the first one is ready
        var ad = shop.Node.Find(C + "Imgadbg/Btn_adBox")!;
        var countdown = shop.Node.Find(C + "Imgadbg/txtNextFreeTime")!;
        Assert.True(ad.ActiveSelf);
        Assert.False(countdown.ActiveSelf);
        Assert.True(ad.Children[1].ActiveSelf); // the video mark after the first chapter
        // The recorder has to exist before the tap, or the achievement reported by the draw would
        // be missed.
        using var seen = new ShopPageKit.Achievements();
        int diamonds = ShopPageKit.Diamonds, gold = ShopPageKit.Gold;

        Tap(h, shop.Node, C + "Imgadbg/Btn_adBox");
        var chests = Chests(shop);
        Assert.True(chests.Node.ActiveSelf);
        Assert.Single(chests.LastDraws);
        // Only names beginning with the draw prefix are kept, so other achievements do not matter,
        // while a normal draw reported next to the rare one would fail.
        Assert.Equal([("抽稀有宝箱", 1)], seen.Seen.Where(s => s.name.StartsWith("抽")));
        Assert.Equal(0, pd.freeBoxPassTime);
        Assert.False(ad.ActiveSelf);
        Assert.True(countdown.ActiveSelf);
        Assert.Equal("4:00:00", ShopPageKit.Text(shop.Node, C + "Imgadbg/txtNextFreeTime/txt_NextFreeTime"));
        Finish(h, chests);
        Assert.True(chests.Node.Find("Btn_confirm")!.ActiveSelf);
        Assert.False(chests.Node.Find("Btn_costAgain")!.ActiveSelf);
        Assert.False(chests.Node.Find("Btn_noThank")!.ActiveSelf);
        Assert.False(chests.Node.Find("Btn_tenOpen")!.ActiveSelf);
        Assert.Equal((diamonds, gold), (ShopPageKit.Diamonds, ShopPageKit.Gold)); // free
        Tap(h, chests.Node, "Btn_confirm");
        Assert.False(chests.Node.ActiveSelf);

        // the countdown runs in real time on Main, also while the page is hidden, and a tap meanwhile claims nothing
        shop.OnExit();
        h.Clock.Step = 0.1; // the longest frame the clock takes whole
        // The opening animation has already used up some seconds of the countdown, so the later
        // sums start from this value and not from 0.
        int passed = pd.freeBoxPassTime;
        h.StepSeconds(60);
        Assert.InRange(pd.freeBoxPassTime - passed, 59, 61);
        // The button is hidden now, so its handler is called directly to show that the claim
        // itself refuses.
        ad.GetComponent<UiButton>()!.Click();
        Assert.False(chests.Node.ActiveSelf);
        // Brings the counter to about 14395, five seconds short of ready: passed + 60 + (14400 -
        // 60 - passed - 5).
        h.StepSeconds(14400 - 60 - passed - 5);
        Assert.False(ad.ActiveSelf);
        shop.OnEnter(null);
        // Cuts off the last digit, since frame rounding may leave four or five seconds on the
        // display.
        Assert.Equal("0:00:0", ShopPageKit.Text(shop.Node, C + "Imgadbg/txtNextFreeTime/txt_NextFreeTime")[..6]);
        h.StepSeconds(6);
        // Six more seconds would take the counter past the limit, yet it stops at exactly 14400.
        Assert.Equal(14400, pd.freeBoxPassTime);
        Assert.True(ad.ActiveSelf);
        Assert.False(countdown.ActiveSelf);
        Assert.False(shop.IsCountingDown);
    }
}

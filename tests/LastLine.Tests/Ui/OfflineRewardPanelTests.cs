using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class OfflineRewardPanelTests
{
    /// <summary>The packaged panels this popup needs, and a stand-in hall with a gold icon for the coins to fly to.</summary>
    private const string Table = """
        [
          { "panelType": "HallPanel", "path": "Test/Hall" },
          { "panelType": "OfflineRewardPanel", "path": "Res/Prefabs/UI/Hall/OfflineRewardPanel" },
          { "panelType": "TipsPanel", "path": "Res/Prefabs/UI/TipsPanel" }
        ]
        """;

    /// <summary>
    /// The assets are created in the beforeBoot callback, so the replaced panel table and hall are
    /// in place before the game starts. They pass through a local because a lambda cannot capture
    /// an out parameter. The caller owns both the harness and the assets and disposes both.
    /// </summary>
    private static GameHarness Boot(out TestAssets assets, string? dataDir = null, DateTimeOffset? start = null, Action<GameHarness>? before = null)
    {
        TestAssets? a = null;
        var h = new GameHarness(dataDir: dataDir, start: start, beforeBoot: hh =>
        {
            a = new TestAssets().Text(UIPanelManager.PanelTableName, Table).Template("Test/Hall", TestHallPanel.Template);
            before?.Invoke(hh);
        });
        assets = a!;
        h.BootToGame();
        h.EnableGameLog();
        return h;
    }

    private static OfflineRewardPanel Open()
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.OfflineRewardPanel, null);
        return DialogTestKit.Panel<OfflineRewardPanel>(UIPanelType.OfflineRewardPanel);
    }

    private static int Gold => PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);

    /// <summary>
    /// Coins are recognised as active children of the Front layer without a BasePanel, so the popup
    /// and the toast are not counted. Another plain node put on that layer would be.
    /// </summary>
    private static int FlyingCoins(GameHarness h)
    {
        var front = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Front)!;
        return front.Children.Count(c => c.ActiveSelf && c.GetComponent<BasePanel>() is null);
    }

    [Fact]
    public void Gold_gathered_while_away_is_credited_the_moment_it_is_collected_and_survives_a_quit_during_the_coin_flight()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastline-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            int expected;
            using (var h = Boot(out var assets, dataDir: dir))
            using (assets)
            {
                var pd = h.Record!;
                // Emptied first so that the sum below comes from the hour of sleep alone.
                pd.offlineGold = 0;
                // the machine sleeps an hour with the game open: 0.2 gold a second
                h.SleepMachine(3600 + h.Runtime.Clock.MaxDeltaTime);
                // 3600 seconds at 0.2 gold a second make 720.
                Assert.Equal(720, pd.offlineGold);
                int gold = Gold;
                // Records the value of each OFFLINE_COIN_FULL broadcast in order, so both the
                // number of broadcasts and their values can be checked.
                var full = new List<bool>();
                Action<bool> onFull = f => full.Add(f);
                EventCenter.AddListener(EventDefine.OFFLINE_COIN_FULL, onFull);

                var panel = Open();
                Assert.Equal("+720", panel.ShownGold);
                Assert.Equal([false], full);
                h.Click(panel.Node.Find("Btn_normal")!.Path);
                // The listener is taken off the shared event centre as soon as the click is done;
                // the list is read afterwards.
                EventCenter.RemoveListener(EventDefine.OFFLINE_COIN_FULL, onFull);

                // credited at once; the coins are still on their way to the hall's gold icon
                Assert.Equal(gold + 720, Gold);
                Assert.Equal(0, pd.offlineGold);
                Assert.False(panel.Node.ActiveSelf);
                Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
                // Coins are still in the air while the gold is already credited, which shows that
                // the payment does not wait for the flight.
                Assert.True(FlyingCoins(h) > 0);
                // One broadcast came from opening the popup and two more from collecting.
                Assert.Equal([false, false, false], full);
                Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.COIN));
                // Kept outside the using block, to be compared with what the next run loads from
                // disk after quitting in mid-flight.
                expected = Gold;
                h.Quit(); // mid-flight
            }
            using (var again = Boot(out var assets2, dataDir: dir, start: GameHarness.DefaultStart))
            using (assets2)
            {
                Assert.Equal(expected, Gold);
                // the flight that lands later (here: a whole flight in this run) pays nothing more
                again.Record!.offlineGold = 0;
                int before = Gold;
                Open();
                again.Click(DialogTestKit.Panel<OfflineRewardPanel>(UIPanelType.OfflineRewardPanel).Node.Find("Btn_normal")!.Path);
                again.StepSeconds(2);
                Assert.Equal(before, Gold);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Time_away_between_two_starts_is_offered_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastline-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The second run starts exactly two hours after this moment, so the time away does not
            // depend on the real clock.
            var start = GameHarness.DefaultStart;
            using (var h = Boot(out var assets, dataDir: dir, start: start))
            using (assets)
            {
                h.Record!.offlineGold = 0;
                h.Quit();
            }
            using (var h = Boot(out var assets, dataDir: dir, start: start.AddHours(2)))
            using (assets)
            {
                // two hours closed, less the seconds the first run went on after its start: about 1440 gold
                int stored = h.Record!.offlineGold;
                // 7200 seconds at 0.2 give 1440. The lower bound leaves room for 50 seconds of
                // play in the first run, 50 × 0.2 = 10 gold.
                Assert.InRange(stored, 1430, 1440);
                var panel = Open();
                Assert.Equal("+" + stored, panel.ShownGold);
                int gold = Gold;
                h.Click(panel.Node.Find("Btn_double")!.Path);
                // The double button pays twice the shown sum, but the store is emptied only once
                // and to zero.
                Assert.Equal(gold + 2 * stored, Gold);
                Assert.Equal(0, h.Record.offlineGold);
                Assert.False(panel.Node.ActiveSelf);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The store is capped at 14400, the talent percentage is added, and the result is rounded up
    /// before any doubling. For 333 with 10 percent, 366.3 becomes 367, and doubled it is 734;
    /// doubling first would give 732.6 and so 733.
    /// </summary>
    [Theory]
    // stored gold, talent bonus in percent, shown, paid once, paid doubled
    [InlineData(500, 0f, 500, 500, 1000)]
    [InlineData(20000, 0f, 14400, 14400, 28800)]  // above the cap: paid as the cap
    [InlineData(1000, 50f, 1500, 1500, 3000)]     // the offline-gold talent raises what is paid
    [InlineData(333, 10f, 367, 367, 734)]         // rounded up
    public void The_popup_pays_what_it_shows_once_or_twice(int stored, float talent, int shown, int once, int twice)
    {
        // Paying empties the store, so each button gets a freshly booted game.
        foreach (bool doubled in new[] { false, true })
        {
            using var h = Boot(out var assets);
            using var _a = assets;
            var pd = h.Record!;
            while (pd.talentDatas.Count <= (int)Talent.OfflineCoin) pd.talentDatas.Add(new TalentData());
            // The loop above makes the list long enough for this index, which would otherwise be
            // out of range on a record with fewer talents. Setting extraVal to 0 leaves addVal as
            // the only bonus.
            pd.talentDatas[(int)Talent.OfflineCoin].addVal = talent;
            pd.talentDatas[(int)Talent.OfflineCoin].extraVal = 0;
            pd.offlineGold = stored;
            var full = new List<bool>();
            Action<bool> onFull = f => full.Add(f);
            EventCenter.AddListener(EventDefine.OFFLINE_COIN_FULL, onFull);
            try
            {
                var panel = Open();
                // The shown sum is checked before the click, so the payment below is compared with
                // what the player saw.
                Assert.Equal("+" + shown, panel.ShownGold);
                // the map page's red point shows while gold is held back by the cap
                Assert.Equal(stored > 14400, full[0]);
                int gold = Gold;
                int grants = AdsManager.instance.GrantedCount;
                h.Click(panel.Node.Find(doubled ? "Btn_double" : "Btn_normal")!.Path);
                Assert.Equal(gold + (doubled ? twice : once), Gold);
                // Only the doubled payment goes through AdsManager, where it raises the count of
                // grants by one.
                Assert.Equal(grants + (doubled ? 1 : 0), AdsManager.instance.GrantedCount);
                Assert.Equal(0, pd.offlineGold);
                // The last broadcast after paying must be false, or the map page would keep its
                // red point on an empty store.
                Assert.False(full[^1]);
                Assert.False(panel.Node.ActiveSelf);
            }
            finally
            {
                // Done in finally, so a failed check cannot leave the listener on the shared event
                // centre for later tests.
                EventCenter.RemoveListener(EventDefine.OFFLINE_COIN_FULL, onFull);
            }
        }
    }

    [Fact]
    public void With_nothing_gathered_collecting_does_nothing_and_closing_pays_nothing()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        pd.offlineGold = 0;
        int gold = Gold;
        var panel = Open();
        Assert.Equal("+0", panel.ShownGold);
        h.Click(panel.Node.Find("Btn_normal")!.Path);
        // An empty store makes the collect button do nothing: the popup stays on the stack, and no
        // gold is paid and no coin sound is played.
        Assert.True(panel.Node.ActiveSelf);
        Assert.Same(panel, UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front).Single());
        Assert.Equal(gold, Gold);
        Assert.Equal(0, DialogTestKit.SoundsPlayed(SoundDefine.COIN));

        // the close button and a tap on the popup's own background close it, with the click sound
        h.Click(panel.Node.Find("Btn_close")!.Path);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.CLICK));
        // A filled store is needed here, as with zero gold it could not be seen whether closing
        // pays or loses anything.
        pd.offlineGold = 100;
        Open();
        h.Tap(new(20, 20));
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(gold, Gold);
        Assert.Equal(100, pd.offlineGold); // closing keeps the gold for later

        // a doubling granted for some other asker while the popup is open pays nothing
        Open();
        // The grant has the popup's own reward type, but its double button was not pressed. The
        // store still holds 100, so a popup that answered every grant of this type would pay 200
        // and close.
        AdsManager.instance.ShowRewardAd(ERewardType.DoubleOfflineReward);
        Assert.Equal(gold, Gold);
        Assert.True(panel.Node.ActiveSelf);
    }
}

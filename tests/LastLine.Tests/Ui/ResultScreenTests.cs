using System.Text.Json.Nodes;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>
/// The victory and defeat screens at the end of real runs through the harness: the payouts against the worked
/// values, the video payout, one payout per run whatever is pressed, the save written, and the way back to the hall.
/// </summary>
public sealed class ResultScreenTests
{
    /// <summary>The packaged panel table with stand-ins for the screens other parts of the game bring.</summary>
    internal static GameHarness Boot(out TestAssets assets)
    {
        // A lambda may not capture an out parameter, so the assets are built into this local and
        // copied to the parameter once the constructor has run the callback.
        TestAssets? a = null;
        var h = new GameHarness(beforeBoot: _ =>
        {
            // The real panel table is the starting point, so panels that are not replaced below
            // keep their packaged paths.
            var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Root!, "UIPanelPath.json")))!.AsArray();
            foreach (var (name, path) in new[] { ("HallPanel", "Test/Hall"), ("RevivePanel", "Test/Revive"), ("CardSelectPanel", "Test/Card") })
            {
                // The loop walks a copy, since removing a row from the array being enumerated
                // would throw. Old rows go first so that a panel name ends up with a single path.
                foreach (var row in rows.ToArray())
                    if ((string?)row!["panelType"] == name) rows.Remove(row);
                rows.Add(new JsonObject { ["panelType"] = name, ["path"] = path });
            }
            // The edited table is registered under the manager's own table name, which is how the
            // "Test/..." paths reach it. The hall gets its own template, while the revive and card
            // panels only record their calls and arguments.
            a = new TestAssets()
                .Text(UIPanelManager.PanelTableName, rows.ToJsonString())
                .Template("Test/Hall", TestHallPanel.Template)
                .Panel<RecordingPanel>("Test/Revive", "RevivePanel")
                .Panel<RecordingPanel>("Test/Card", "CardSelectPanel");
        });
        assets = a!;
        // The panel table has to be in place before this, which is why the assets are made in the
        // beforeBoot callback.
        h.BootToGame();
        h.EnableGameLog();
        return h;
    }

    private static int Gold => PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
    private static int Gems => PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);

    /// <summary>
    /// Puts the record into a run and waits until play has begun. The fight data is reset before
    /// the level is written, because a reset sets curPlayLevel back to 1, as the defeat test below
    /// checks. Values such as nowCoinAdd must likewise be set after this call to last into the run.
    /// </summary>
    private static void StartRun(GameHarness h, int chapter, int unlocked, int level)
    {
        var pd = h.Record!;
        GameManager.instance.ResetPlayerFightData();
        pd.curUnlockedChapter = unlocked;
        pd.curPlayChapter = chapter;
        pd.curPlayLevel = level;
        GameManager.instance.SetGameState_Ready();
        // The wait is bounded at 200 steps, and the logs become the failure message so that a
        // stuck start can be read from the test output.
        Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 200), h.Logs.ToString());
    }

    /// <summary>Plays on with the field cleared each frame, taking no card, until the chapter's last level is passed.</summary>
    private static SuccessPanel Win(GameHarness h)
    {
        Assert.True(h.RunUntil(() =>
        {
            // The stack is read once per step, with the top panel at index 0. After a card panel
            // is popped, this array still holds it, so the check at the end is false and the
            // success screen is found on a later step.
            var top = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1);
            if (top.Length > 0 && top[0] is RecordingPanel { Name: UIPanelType.CardSelectPanel } pick)
            {
                UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
                GameManager.instance.SetGameState_Play();
                ((Action)pick.LastArg!)();
            }
            // Iterates over a copy because RemoveAI is called while walking the manager's own
            // list.
            foreach (var ai in AIManager.instance.aiBases.ToArray()) AIManager.instance.RemoveAI(ai);
            return top.Length > 0 && top[0] is SuccessPanel;
        }, 3000), h.Logs.ToString());
        return Shown<SuccessPanel>(h);
    }

    /// <summary>The hero dies in play and the revive offer is declined.</summary>
    private static FailPanel Lose(GameHarness h)
    {
        // The damage is far above the hero's health, so a single hit kills whatever the hero's
        // stats are.
        HeroManager.instance.GetHeroBase()!.SubHp(1e9f);
        Assert.True(h.RunUntil(() => UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front) is [RecordingPanel { Name: "RevivePanel" }, ..], 300), h.Logs.ToString());
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        // Stands in for the decline button, which the recording panel does not have. The argument
        // false leads to the FailPanel fetched next.
        GameManager.instance.SetGameState_Over(false);
        return Shown<FailPanel>(h);
    }

    /// <summary>
    /// Assert.IsType matches the exact type, so a defeat screen in place of a victory fails here
    /// and not later on a missing node. Waiting for the animation matters because the buttons start
    /// at scale 0 and grow in at its end.
    /// </summary>
    private static T Shown<T>(GameHarness h) where T : ResultPanel
    {
        var panel = Assert.IsType<T>(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1)[0]);
        Assert.True(h.RunUntil(() => !panel.Animating, 600), "the result screen's animation did not end");
        return panel;
    }

    /// <summary>
    /// The click goes through the harness by node path and does not call a handler directly, so a
    /// button that cannot be reached shows up as a missing payout.
    /// </summary>
    private static void Press(GameHarness h, ResultPanel panel, string path) => h.Click(panel.Node.Find(path)!.Path);

    private static string Text(ResultPanel panel, string path) => panel.Node.Find(path)!.GetComponent<LastLine.Engine.UI.UiText>()!.Text;

    /// <summary>
    /// Three conditions together: no run is active, the hall was entered, and the result layer is
    /// empty. The record alone would not show that the panels have changed.
    /// </summary>
    private static bool BackInHall(GameHarness h) =>
        h.Record!.gameState == GameState.None && RecordingPanel.Calls.Contains("HallPanel.OnEnter()") &&
        UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1).Length == 0;

    /// <summary>The diamonds of the record as written to the save file.</summary>
    private static int SavedGems() =>
        PlayerDataManager.FromJson(File.ReadAllText(PlayerDataManager.instance.dataFilePath))!.currencyDic[CurrencyType.Diamond];

    // chapter, unlocked before, gold, diamonds, chips shown, chips credited
    [Theory]
    [InlineData(1, 1, 520, 18, 104, 0)]      // only the plain back button; the drone is not open
    [InlineData(3, 8, 1040, 50, 208, 208)]   // the drone is open: its chips are shown and credited
    [InlineData(7, 7, 7360, 114, 1472, 1472)] // the first win of chapter 7 opens chapter 8, so the chips come at once
    public void A_won_run_pays_the_chapters_gold_diamonds_and_chips_once_and_goes_back_to_the_hall(
        int chapter, int unlocked, int gold, int gems, int chips, int chipsCredited)
    {
        using var h = Boot(out var assets);
        // Using declarations are disposed in reverse order, so the assets go before the harness
        // they were loaded into.
        using var _a = assets;
        var pd = h.Record!;
        // Starting at level 30 leaves one level to clear before the victory. The unlocked chapter
        // decides whether the chips are credited.
        StartRun(h, chapter, unlocked, 30);
        var panel = Win(h);
        Assert.Equal(("章节" + chapter, "30"), (Text(panel, "Img_chapter/txt_chapter"), Text(panel, "Img_level/txt_level")));
        // The chip text is filled in even where the chips are not credited. In these rows it is a
        // fifth of the gold: 520 / 5 = 104, 1040 / 5 = 208, 7360 / 5 = 1472.
        Assert.Equal((gold.ToString(), gems.ToString(), chips.ToString()),
            (Text(panel, "RewardContent/Img_reward1/txt_rewardgold"), Text(panel, "RewardContent/Img_reward2/txt_rewardgem"),
             Text(panel, "RewardContent/Img_reward3/txt_rewardUAV")));
        // With 0 chips credited the chip cell is hidden, although its text still holds the amount
        // checked above.
        Assert.Equal(chipsCredited > 0, panel.Node.Find("RewardContent/Img_reward3")!.ActiveSelf);
        // Chapter 1 offers Btn_back2 in place of the usual pair, so the press below has to choose
        // its button by chapter.
        Assert.Equal(chapter > 1, panel.Node.Find("Btn_back")!.ActiveSelf);
        Assert.Equal(chapter > 1, panel.Node.Find("Btn_double")!.ActiveSelf);
        Assert.Equal(chapter == 1, panel.Node.Find("Btn_back2")!.ActiveSelf);

        // Read with the screen already up: anything earned during the battle is in these numbers,
        // and the payout is not yet.
        int gold0 = Gold, gems0 = Gems, chips0 = pd.droneFrag;
        Press(h, panel, chapter == 1 ? "Btn_back2" : "Btn_back");
        Assert.Equal((gold0 + gold, gems0 + gems, chips0 + chipsCredited), (Gold, Gems, pd.droneFrag));
        // Compares the file on disk with the live balance, so a payout that was credited but not
        // written would fail.
        Assert.Equal(Gems, SavedGems());
        Assert.False(panel.Node.ActiveSelf);
        Assert.True(h.RunUntil(() => BackInHall(h), 120), h.Logs.ToString());
        h.StepSeconds(2); // the win's pending reset runs over the hall and pays nothing
        Assert.Equal((gold0 + gold, gems0 + gems, chips0 + chipsCredited), (Gold, Gems, pd.droneFrag));
    }

    [Theory]
    [InlineData(0f, 660)]
    [InlineData(0.5f, 990)] // the run's gold bonus counts although the defeat reset the fight data before the screen
    public void A_lost_run_in_chapter_2_at_level_12_pays_660_gold_and_32_diamonds(float coinAdd, int gold)
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        StartRun(h, 2, 2, 12);
        // Set after StartRun, whose reset would clear it, and before the death, so that the run
        // ends with the bonus in force. With 0.5 the credited gold is 660 × 1.5 = 990.
        pd.nowCoinAdd = coinAdd;
        var panel = Lose(h);
        Assert.Equal((1, 0f), (pd.curPlayLevel, pd.nowCoinAdd)); // already reset
        // The screen shows the plain 660 in both rows. The bonus appears only in the credited
        // amount, and the diamonds stay at 32 with or without it.
        Assert.Equal(("660", "32", "章节2"),
            (Text(panel, "Img_reward1/txt_rewardgold"), Text(panel, "Img_reward2/txt_rewardgem"), Text(panel, "Img_chapter/txt_chapter")));
        Assert.Equal(pd.theBestLevel.ToString(), Text(panel, "Img_level/txt_level"));

        int gold0 = Gold, gems0 = Gems;
        Press(h, panel, "Btn_back");
        Assert.Equal((gold0 + gold, gems0 + 32), (Gold, Gems));
        // The payout uses the run's bonus but must not leave it in the record, where it would
        // raise later gold gains.
        Assert.Equal(0f, pd.nowCoinAdd);
        Assert.Equal(Gems, SavedGems());
        Assert.True(h.RunUntil(() => BackInHall(h), 120), h.Logs.ToString());
    }

    [Theory]
    [InlineData(2, 2, 4, 7, "7")]    // the newest chapter: its best level, above this run's
    [InlineData(1, 2, 10, 3, "30")]  // a passed chapter played again: the record's best level is chapter 2's
    [InlineData(2, 5, 6, 14, "30")]  // an older passed chapter
    public void The_defeat_shows_the_best_level_of_the_chapter_that_was_played(int chapter, int unlocked, int level, int best, string shown)
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        // Chosen to differ from the run's level in all rows, so the text tells which value was
        // used. For chapter 1 with chapter 2 unlocked, the level is 10 and the record says 3, yet
        // the screen must show 30.
        pd.theBestLevel = best;
        StartRun(h, chapter, unlocked, level);
        var panel = Lose(h);
        Assert.Equal(("章节" + chapter, shown), (Text(panel, "Img_chapter/txt_chapter"), Text(panel, "Img_level/txt_level")));
    }

    [Fact]
    public void The_video_button_pays_three_times_the_shown_amounts_in_all_and_only_once()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h, 2, 2, 12);
        var panel = Lose(h);
        // The balances are taken before the grant of the other kind, so the same numbers serve to
        // show that it paid nothing and as the base for the real payout.
        int gold0 = Gold, gems0 = Gems;
        // another screen's grant is not this screen's
        AdsManager.instance.ShowRewardAd(ERewardType.DoublePassReward);
        Assert.Equal((gold0, gems0), (Gold, Gems));

        Press(h, panel, "Btn_double");
        // Three times is the total and not an extra on top of a single payout: 3 × 660 = 1980 gold
        // and 3 × 32 = 96 diamonds.
        Assert.Equal((gold0 + 3 * 660, gems0 + 3 * 32), (Gold, Gems));
        Assert.Equal(Gems, SavedGems());
        Assert.True(h.RunUntil(() => BackInHall(h), 120), h.Logs.ToString());

        // a late grant of the kind, and the same result shown again and left, pay nothing more
        AdsManager.instance.ShowRewardAd(ERewardType.DoubleNoPassReward);
        // The same result object is pushed again, so what blocks a second payout has to hold for a
        // result that was already paid. The old panel reference is still used for the wait and the
        // press, which relies on the manager showing the same instance again.
        var result = panel.Result;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.FailPanel, result);
        h.RunUntil(() => !panel.Animating, 600);
        AdsManager.instance.ShowRewardAd(ERewardType.DoubleNoPassReward);
        Press(h, panel, "Btn_back");
        Assert.Equal((gold0 + 3 * 660, gems0 + 3 * 32), (Gold, Gems));
    }

    [Fact]
    public void The_victory_video_pays_three_times_with_the_chips_and_a_shown_again_victory_pays_nothing()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        // Chapter 3 with chapter 8 unlocked is the case where chips are credited, so the factor
        // can be checked on all three amounts: 3120 gold, 150 diamonds and 624 chips.
        StartRun(h, 3, 8, 30);
        var panel = Win(h);
        int gold0 = Gold, gems0 = Gems, chips0 = pd.droneFrag;
        Press(h, panel, "Btn_double");
        Assert.Equal((gold0 + 3 * 1040, gems0 + 3 * 50, chips0 + 3 * 208), (Gold, Gems, pd.droneFrag));
        Assert.True(h.RunUntil(() => BackInHall(h), 120), h.Logs.ToString());

        // a victory screen over the hall (no battle to end) shows but pays nothing
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SuccessPanel, null);
        h.RunUntil(() => !panel.Animating, 600);
        Press(h, panel, "Btn_back");
        Assert.Equal((gold0 + 3 * 1040, gems0 + 3 * 50, chips0 + 3 * 208), (Gold, Gems, pd.droneFrag));
    }

    [Fact]
    public void A_pause_of_the_screen_stops_its_animation_and_resuming_plays_it_to_its_buttons()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h, 2, 2, 5);
        // Lose is not used here because it returns only when the animation has ended, and this
        // test needs the panel while it is still running.
        HeroManager.instance.GetHeroBase()!.SubHp(1e9f);
        Assert.True(h.RunUntil(() => UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front).Length > 0, 300));
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        GameManager.instance.SetGameState_Over(false);
        var panel = (FailPanel)UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1)[0];
        Assert.True(panel.Animating);
        panel.OnPause();
        Assert.False(panel.Animating);
        // The buttons are scaled up late in the animation, so a scale of 0 shows that the pause
        // came before that step and that nothing skipped ahead.
        Assert.Equal(0f, panel.Node.Find("Btn_back")!.LocalScale.X);
        panel.OnResume();
        Assert.True(h.RunUntil(() => !panel.Animating, 600));
        // Animating turns false before the buttons have reached full size, so they get a moment to
        // finish growing before the click.
        h.StepSeconds(0.3);
        int gold0 = Gold;
        // Pausing and resuming must not count as leaving the screen. The payout is still open
        // until the button is pressed.
        Assert.False(panel.Paid);
        Press(h, panel, "Btn_back");
        Assert.Equal(gold0 + 660, Gold);
    }

    [Fact]
    public void The_bar_counts_up_each_level_gained_in_half_a_second_and_raises_the_entry_level()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        StartRun(h, 2, 2, 5);
        // Two levels gained, 3 to 5, give the bar two rounds to play. Both values are set after
        // StartRun and before the death, so the screen finds them when it opens.
        pd.playerEnterLevel = 3;
        pd.playerLevel = 5;
        HeroManager.instance.GetHeroBase()!.SubHp(1e9f);
        Assert.True(h.RunUntil(() => UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front).Length > 0, 300));
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        GameManager.instance.SetGameState_Over(false);
        var panel = (FailPanel)UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1)[0];
        // scale-in: two frames and three steps of 0.25 s, then the count-up
        h.StepSeconds(0.8);
        // At 0.8 s the scale-in has only just finished, so the first round is under way and the
        // entry level has not moved.
        Assert.Equal(3, pd.playerEnterLevel);
        Assert.Equal("3", Text(panel, "BarGroup/Txt_lv"));
        // Now at 1.35 s. The first round ends half a second after the scale-in, a little past 1.25
        // s, so one level has been added but not the second.
        h.StepSeconds(0.55);
        Assert.Equal(4, pd.playerEnterLevel);
        // Now at 1.85 s, past the end of the second round at a little over 1.75 s. The entry level
        // has caught up with playerLevel.
        h.StepSeconds(0.5);
        Assert.Equal(5, pd.playerEnterLevel);
        Assert.Equal("5", Text(panel, "BarGroup/Txt_lv"));
        Assert.True(h.RunUntil(() => !panel.Animating, 120));
        h.StepSeconds(0.3);
        Assert.Equal(1f, panel.Node.Find("Btn_back")!.LocalScale.X, 3);
    }

    [Fact]
    public void A_daily_challenge_victory_hands_out_fragments_without_an_item_for_a_missing_weapon()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        pd.WeaponEquip = new EquipSaveData(0, 1); // nothing worn: the lookup must not turn into an item of id 0
        pd.ArmorEquip = new EquipSaveData(20011, 1);
        pd.curPlayChapter = 2;
        pd.curUnlockedChapter = 3;
        // No battle is played: the record is put into the finished state by hand and the screen is
        // pushed directly, with the two MyUtils values selecting the daily challenge rewards.
        pd.gameState = GameState.Over;
        MyUtils.IsDailyChallenge = true;
        MyUtils.DailyChallengeDiff = 1;
        int bag = pd.equipList.Count;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SuccessPanel, null);
        var panel = (SuccessPanel)UIPanelManager.instance.GetPanel(UIPanelType.SuccessPanel)!;
        Assert.True(h.RunUntil(() => !panel.Animating, 600));
        var given = panel.DailyRewards;
        // Because && binds tighter than ||, this rejects an entry with no item at all, or one with
        // an item id from 201 to 399 that names equipment 0.
        Assert.DoesNotContain(given, r => r.inventory is null || r.inventory.equip_ID == 0 && r.inventory.inventory_ID is >= 201 and <= 399);
        Assert.Equal(3, given.Count); // armor fragments, jade, shield; no weapon, no chips below chapter 8
        var armor = given[0];
        Assert.Equal(20011, armor.inventory!.equip_ID);
        Assert.InRange(armor.rewardNum, 5, 15);
        // Jade and shield are handed out in the same amount, so one range check below covers both.
        Assert.Equal(given[1].rewardNum, given[2].rewardNum);
        Assert.InRange(given[1].rewardNum, 6, 14); // (6..14) × 2, halved rounding up
        // The rewards are fragments, so the count of whole equipment in the bag must stay as it
        // was.
        Assert.Equal(bag, pd.equipList.Count);
        Assert.DoesNotContain(pd.equipList, e => e.id == 0);
        // The reward list opens on its own layer, Middle_0, while the result screen sits on
        // Middle_1.
        Assert.Equal(UIPanelType.CommonRewardPanel, UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_0)[0].Node.Name);
    }
}

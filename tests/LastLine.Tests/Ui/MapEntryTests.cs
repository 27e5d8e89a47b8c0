/*
 * Drives the reward level and the daily challenge through real clicks on the map page of a booted
 * game, then checks the record, the popups and the toasts. A test usually boots a kit with a
 * prepared record, opens a popup with OpenRewardLevel or OpenDaily, enters a run, and calls
 * LeaveRun before it touches the hall again. The popups are taken from the Middle_0 stack, so that
 * layer has to be empty before the next one is opened. The game's managers are reached through
 * static instances, so each kit is disposed before another is booted in the same test.
 */
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

/// <summary>The reward level and the daily challenge: entered from the map page, played, left, and across days.</summary>
public class MapEntryTests
{
    /// <summary>
    /// Takes entry 0 of the Middle_0 stack after the click, so no other popup may be open there. If
    /// the page refuses the click the stack stays empty and the index throws, which fails the test
    /// at this point.
    /// </summary>
    private static CoinMapPanel OpenRewardLevel(MapTestKit kit)
    {
        kit.Click("Bg/Btn_rewardLevel");
        return (CoinMapPanel)MapTestKit.Stack(UIPanelLayer.Middle_0)[0];
    }

    private static DailyFightPanel OpenDaily(MapTestKit kit)
    {
        kit.Click("Btn_dailyChallenge");
        return (DailyFightPanel)MapTestKit.Stack(UIPanelLayer.Middle_0)[0];
    }

    /// <summary>
    /// Looks the node up inside the given panel and clicks by its full path, so equal names in
    /// other panels are not mixed up. A path that does not exist ends in a null reference here.
    /// </summary>
    private static void Click(MapTestKit kit, BasePanel panel, string path) => kit.H.Click(panel.Node.Find(path)!.Path);

    private static string Text(BasePanel panel, string path) => panel.Node.Find(path)!.GetComponent<UiText>()!.Text;

    /// <summary>Leaves the run for the hall as the pause screen's or a result's back button does (the HUD goes too).</summary>
    private static void LeaveRun(MapTestKit kit)
    {
        // Panels are popped from Middle_1 and Middle_2 before the event that returns to the hall,
        // and the game is then stepped on so the hall is back when the caller reads the page or
        // clicks it.
        kit.H.StepSeconds(1);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_2);
        GameManager.instance.OnBackMainSenceEvent();
        kit.H.StepSeconds(1.5);
    }

    [Fact]
    public void A_new_record_enters_its_first_reward_level_free_without_energy_and_then_waits_for_the_cooldown()
    {
        // a new record's values (the first day's reset gives 10 entries; 5 stands for a record made later in a day)
        using var kit = MapTestKit.Boot(pd =>
        {
            // Boot has already run the day's reset on the loaded record, so the two values are
            // copied from an untouched PlayerData to put them back to what a new record holds.
            var fresh = new PlayerData();
            pd.coinMapNum = fresh.coinMapNum;
            pd.adRewardLevelPassTime = fresh.adRewardLevelPassTime;
            // The page's chapter 5 differs from chapter 8, where the run will start, so the later
            // checks can tell the run's chapter from the page's.
            pd.curUnlockedChapter = 9; pd.curPlayChapter = 5; pd.curSelectChapter = 5; pd.energy = 12;
        });
        var popup = OpenRewardLevel(kit);
        Assert.Equal("今日次数(每日重置):5/10", Text(popup, "Txt_tips"));
        Assert.True(popup.Node.Find("NormalGroup")!.ActiveSelf);
        Assert.False(popup.Node.Find("AdGroup")!.ActiveSelf);

        Click(kit, popup, "NormalGroup/Btn_enter");
        Assert.Equal(4, kit.Pd.coinMapNum);
        Assert.Equal(12, kit.Pd.energy);
        Assert.True(kit.Pd.isCoinLevel);
        Assert.False(MyUtils.IsDailyChallenge);
        Assert.Equal(0, kit.Pd.adRewardLevelPassTime);
        Assert.Equal((8, 28), (kit.Pd.curPlayChapter, kit.Pd.curPlayLevel)); // the chapter below the newest, from level 28
        Assert.Empty(MapTestKit.Stack(UIPanelLayer.Middle_0));
        Assert.Empty(MapTestKit.Stack(UIPanelLayer.Later));

        // leaving the run gives the page back its own chapter and nothing to continue
        LeaveRun(kit);
        // Both the played and the selected chapter were 5 before the run; chapter 8 and level 28
        // must not stay behind, or the page would show the wrong chapter and offer to continue.
        Assert.Equal((5, 1), (kit.Pd.curPlayChapter, kit.Pd.curPlayLevel));
        Assert.Empty(kit.Pd.cardPool);
        Assert.False(kit.Part("Btn_continue").ActiveSelf);
        Assert.Equal("章节5.古树奇遇", kit.Text("Txt_chapter").Text);

        // opened again: the reward-request entry with the countdown
        popup = OpenRewardLevel(kit);
        Assert.Equal("今日次数(每日重置):4/10", Text(popup, "Txt_tips"));
        Assert.False(popup.Node.Find("NormalGroup")!.ActiveSelf);
        Assert.True(popup.Node.Find("AdGroup")!.ActiveSelf);
        // Entering set the passed time to 0 of 7200 seconds. The expected text counts only the
        // second since the popup was opened again, 7200 - 1 = 7199 seconds or 1:59:59, and not the
        // 2.5 seconds stepped in LeaveRun.
        kit.H.StepSeconds(1.01);
        Assert.Equal("1:59:59", Text(popup, "AdGroup/Txt_nextTime"));
    }

    [Fact]
    public void The_cooldown_ends_also_with_the_popup_closed_and_counts_only_in_game_time()
    {
        // 7195 is five seconds short of the 7200 that make the entry free, and chapter 8 is the
        // first at which the reward level opens.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 8; pd.adRewardLevelPassTime = 7195; });
        var popup = OpenRewardLevel(kit);
        Assert.True(popup.Node.Find("AdGroup")!.ActiveSelf);
        Click(kit, popup, "Btn_noThank");
        Assert.False(popup.Node.ActiveSelf);
        // At this scale ten stepped seconds add only 0.01 of a game second, so a cooldown counted
        // in real time would run out here and fail the range check below.
        kit.H.Runtime.Clock.TimeScale = 0.001f; // slowed: the cooldown barely moves
        kit.H.StepSeconds(10);
        Assert.InRange(kit.Pd.adRewardLevelPassTime, 7195, 7196);
        kit.H.Runtime.Clock.TimeScale = 1f;
        kit.H.StepSeconds(6);
        // Six seconds on top of 7195 would make 7201, so this also checks that the count stops at
        // 7200. The routine is cleared once it is done.
        Assert.Equal(7200, kit.Pd.adRewardLevelPassTime);
        Assert.Null(popup.cooldownRoutine);
        popup = OpenRewardLevel(kit);
        Assert.True(popup.Node.Find("NormalGroup")!.ActiveSelf);
        Assert.False(popup.Node.Find("AdGroup")!.ActiveSelf);
    }

    [Fact]
    public void The_reward_request_entry_spends_an_entry_and_restarts_the_cooldown_and_none_left_refuses()
    {
        // 100 of 7200 seconds keeps the popup on its AdGroup side, and the single entry left makes
        // the next attempt the refused one.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 10; pd.adRewardLevelPassTime = 100; pd.coinMapNum = 1; });
        var popup = OpenRewardLevel(kit);
        // Lets the cooldown run on from 100, so the 0 checked after the click can come only from a
        // restart.
        kit.H.StepSeconds(3);
        Click(kit, popup, "AdGroup/Btn_ad");
        Assert.Equal((0, 0, true), (kit.Pd.coinMapNum, kit.Pd.adRewardLevelPassTime, kit.Pd.isCoinLevel));
        Assert.Equal(GameState.Ready, kit.Pd.gameState);
        LeaveRun(kit);

        // The restarted cooldown still shows the AdGroup button, but with no entries left the
        // click must give the toast and leave the game state at None.
        popup = OpenRewardLevel(kit);
        Click(kit, popup, "AdGroup/Btn_ad");
        Assert.Equal("每日次数已用完", MapTestKit.Toast());
        Assert.Equal(0, kit.Pd.coinMapNum);
        Assert.Equal(GameState.None, kit.Pd.gameState);
        // a grant of the entry kind from anywhere starts nothing when no entry is left
        AdsManager.instance.ShowRewardAd(ERewardType.RewardLevelEnter);
        Assert.Equal(GameState.None, kit.Pd.gameState);
    }

    /// <summary>
    /// Five energy is refused although the price is five, because the entry asks for at least six.
    /// With six the run starts and 6 - 5 = 1 is left.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_daily_challenge_needs_six_energy_and_takes_five(int energy, bool enters)
    {
        // Chapter 3 on the page against 6 unlocked keeps the run's chapter, 6 - 1 = 5, apart from
        // the one that must come back after LeaveRun.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 6; pd.curPlayChapter = 3; pd.energy = energy; });
        var popup = OpenDaily(kit);
        Assert.Equal("今日次数(每日重置):3/3", Text(popup, "Txt_tips2"));
        Click(kit, popup, "Btn_enter");
        if (!enters)
        {
            Assert.Equal("体力不足", MapTestKit.Toast());
            // A refusal must cost nothing: energy, the day's three entries and the run flag are
            // all as they were.
            Assert.Equal((5, 3, false), (kit.Pd.energy, kit.Pd.dailyChallenge, MyUtils.IsDailyChallenge));
            return;
        }
        Assert.Equal((1, 2, true, false), (kit.Pd.energy, kit.Pd.dailyChallenge, MyUtils.IsDailyChallenge, kit.Pd.isCoinLevel));
        Assert.Equal((5, 2), (kit.Pd.curPlayChapter, kit.Pd.curPlayLevel));
        Assert.Empty(MapTestKit.Stack(UIPanelLayer.Later));
        LeaveRun(kit);
        Assert.Equal((3, 1), (kit.Pd.curPlayChapter, kit.Pd.curPlayLevel));
        Assert.False(kit.Part("Btn_continue").ActiveSelf);
    }

    [Fact]
    public void The_difficulty_switch_flips_the_saved_choice_and_the_run_flag()
    {
        // A saved difficulty of 2 means the toggle starts on, and 1 means off. The choice lives
        // both in the record and in MyUtils.DailyChallengeDiff, so each click is checked against
        // both; a run would otherwise use another difficulty than the one shown.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 5; pd.dailyDiff = 2; });
        var popup = OpenDaily(kit);
        var toggle = popup.Toggle_diff!;
        Assert.True(toggle.IsOn);
        Assert.Equal(2, MyUtils.DailyChallengeDiff);
        Click(kit, popup, "Toggle_diff");
        Assert.Equal((false, 1, 1), (toggle.IsOn, kit.Pd.dailyDiff, MyUtils.DailyChallengeDiff));
        Click(kit, popup, "Toggle_diff");
        Assert.Equal((true, 2, 2), (toggle.IsOn, kit.Pd.dailyDiff, MyUtils.DailyChallengeDiff));
    }

    [Fact]
    public void The_daily_challenge_shows_the_worn_weapon_and_armor_and_its_background_closes_it()
    {
        // The ids are compared with what the two reward slots hold after opening, which shows that
        // the popup reads the equipment from the record.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 5; pd.WeaponEquip = new EquipSaveData(10012, 3); pd.ArmorEquip = new EquipSaveData(20011, 1); });
        var popup = OpenDaily(kit);
        Assert.Equal(10012, popup.uIWPReward!.EquipSaveData!.id);
        Assert.Equal(20011, popup.uIAMORReward!.EquipSaveData!.id);
        var bg = popup.Node.Find("Bg")!.GetComponent<UiRect>()!.ScreenRect;
        // The point lies ten units inside the background's top-left corner, away from the popup's
        // own controls, so the tap reaches the background itself.
        kit.H.Tap(new(bg.X + 10, bg.Y + 10));
        Assert.Empty(MapTestKit.Stack(UIPanelLayer.Middle_0));
        // a tap on the popup itself keeps it
        popup = OpenDaily(kit);
        Click(kit, popup, "Txt_desc");
        Assert.Single(MapTestKit.Stack(UIPanelLayer.Middle_0));
    }

    [Fact]
    public void With_the_debug_switch_a_daily_challenge_spends_no_entry()
    {
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 5; pd.energy = 30; });
        kit.H.Main!.isDebug = true;
        Click(kit, OpenDaily(kit), "Btn_enter");
        // Only the entry is spared: the count stays at 3, while the energy is still paid, 30 - 5 =
        // 25.
        Assert.Equal((3, 25), (kit.Pd.dailyChallenge, kit.Pd.energy));
    }

    [Fact]
    public void Allowances_energy_and_difficulty_across_a_day_change()
    {
        // Both boots share this folder, so the second run loads the record the first one saved.
        // The random name keeps runs of the test apart.
        var dir = Path.Combine(Path.GetTempPath(), "lastline-map-days-" + Guid.NewGuid().ToString("N"));
        try
        {
            DateTimeOffset left;
            // One entry of each kind is left, so a single run uses it up and the next attempt is
            // refused.
            using (var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 9; pd.energy = 40; pd.coinMapNum = 1; pd.dailyChallenge = 1; pd.dailyDiff = 1; }, dir))
            {
                var daily = OpenDaily(kit);
                Click(kit, daily, "Toggle_diff"); // hard
                Click(kit, daily, "Btn_enter");
                // 1 - 1 = 0 entries, 40 - 5 = 35 energy, and the toggle took the difficulty from 1
                // to 2.
                Assert.Equal((0, 35, 2), (kit.Pd.dailyChallenge, kit.Pd.energy, MyUtils.DailyChallengeDiff));
                LeaveRun(kit);
                Click(kit, OpenDaily(kit), "Btn_enter");
                Assert.Equal("每日次数已用完", MapTestKit.Toast());
                kit.H.StepSeconds(2);
                // The refusal leaves the popup open, so it is still entry 0 of the stack. It has
                // to be popped before OpenRewardLevel, which reads the same entry.
                Click(kit, MapTestKit.Stack(UIPanelLayer.Middle_0)[0], "Btn_enter"); // still none left
                UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);

                Click(kit, OpenRewardLevel(kit), "NormalGroup/Btn_enter");
                Assert.Equal((0, 0), (kit.Pd.coinMapNum, kit.Pd.adRewardLevelPassTime));
                LeaveRun(kit);
                // the same day a minute later: nothing comes back
                kit.H.ShiftCalendar(TimeSpan.FromMinutes(1));
                Assert.True(PlayerDataManager.instance.SaveData());
                // Taken after the calendar shift and the save, so the second run starts a full 18
                // hours after the saved moment.
                left = kit.H.Now;
            }

            // the next morning, after 18 hours away
            using (var kit = MapTestKit.Boot(dataDir: dir, start: left.AddHours(18)))
            {
                // The new day refills both counts from 0 and the energy from 35, but the
                // difficulty chosen the day before stays at 2.
                Assert.Equal((10, 3, MyUtils.EnergyMax, 2), (kit.Pd.coinMapNum, kit.Pd.dailyChallenge, kit.Pd.energy, kit.Pd.dailyDiff));
                // the time away (at most 12 hours) counted toward the free entry
                Assert.True(kit.Pd.adRewardLevelPassTime >= 7200);
                // Even 12 hours are 43200 seconds, far beyond the 7200 needed, so the popup opens
                // on its free side.
                var coin = OpenRewardLevel(kit);
                Assert.Equal("今日次数(每日重置):10/10", Text(coin, "Txt_tips"));
                Assert.True(coin.IsFree);
                UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);
                var daily = OpenDaily(kit);
                Assert.True(daily.Toggle_diff!.IsOn);
                Assert.Equal(2, MyUtils.DailyChallengeDiff);
                Assert.Equal("今日次数(每日重置):3/3", Text(daily, "Txt_tips2"));
            }
        }
        finally
        {
            // An IOException while deleting is ignored, so a leftover temp folder cannot turn a
            // passed test into a failed one.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/*
 * Checks what the hall's map page shows for a given record and what its buttons do. Most tests
 * prepare the record in the callback of MapTestKit.Boot, which runs before the page is built, so
 * the first picture already comes from those values. Later changes are made in the record first
 * and then announced through EventCenter, because the page redraws on the broadcast. Popups are
 * looked up on the layer their entry pushes them to, and refusals are read from the toast.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class MapPanelTests
{
    /// <summary>
    /// The saved best level counts only for the newest chapter: playing 3 with 3 unlocked shows
    /// 12/30. Playing 2 with 5 unlocked ignores the saved 7 and shows 30/30. Unlocked 21 is one
    /// past the last chapter, so chapter 20 also shows as whole.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 12, "章节3.通过雪山", "最高关卡数：12/30")]
    [InlineData(2, 5, 7, "章节2.通过山林", "最高关卡数：30/30")]   // a passed chapter shows it whole
    [InlineData(6, 6, 1, "章节6.通过雪山", "最高关卡数：1/30")]    // chapter 6 has chapter 3's name
    [InlineData(20, 21, 4, "章节20.恶魔城堡", "最高关卡数：30/30")] // all cleared
    public void The_page_shows_the_chapter_to_play_with_its_name_picture_and_best_level(int play, int unlocked, int best, string chapter, string level)
    {
        using var kit = MapTestKit.Boot(pd => { pd.curPlayChapter = play; pd.curUnlockedChapter = unlocked; pd.theBestLevel = best; });
        Assert.Equal(chapter, kit.Text("Txt_chapter").Text);
        Assert.Equal(level, kit.Text("Txt_curLevel").Text);
        var picture = kit.Part("BgChapter/Btn_chapter").GetComponent<UiImage>()!.Sprite;
        // Compares by reference, which relies on ResourceManager giving the same sprite object for
        // the same path. It also tells chapters 3 and 6 apart, whose names are equal.
        Assert.Same(ResourceManager.Load<Sprite>("Res/Textures/Bg/chapter" + play), picture);
    }

    /// <summary>
    /// The page and the picker treat the same saved number differently. For 0 the page falls back
    /// to chapter 1 while the picker takes the newest, 20; -3 becomes 1 in both, and 57 becomes 20
    /// in both.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 20)] // a selection never made starts at the newest chapter (21: all cleared), shown as 20
    [InlineData(-3, 1, 1)]
    [InlineData(57, 20, 20)]
    public void A_chapter_out_of_range_in_the_record_is_brought_into_range_before_it_names_a_picture(int saved, int shown, int picked)
    {
        using var kit = MapTestKit.Boot(pd => { pd.curPlayChapter = saved; pd.curSelectChapter = saved; pd.curUnlockedChapter = 21; });
        Assert.Equal($"章节{shown}.{MapPanel.GetChapterName(shown)}", kit.Text("Txt_chapter").Text);
        Assert.Same(ResourceManager.Load<Sprite>("Res/Textures/Bg/chapter" + shown), kit.Part("BgChapter/Btn_chapter").GetComponent<UiImage>()!.Sprite);
        // The first message reports a chapter out of range, the second a resource that does not
        // exist. Having the first without the second shows that the number was corrected before a
        // picture path was made from it.
        Assert.Contains(kit.H.Logs.Entries, e => e.Message.Contains("超出章节范围"));
        Assert.DoesNotContain(kit.H.Logs.Entries, e => e.Message.Contains("加载的资源不存在"));
        // the picker opens on a chapter it has
        kit.Click("BgChapter/Btn_chapter");
        Assert.Equal(picked, kit.Picker.curSelectChapter);
    }

    /// <summary>
    /// Each entry is tried one chapter below its limit and exactly at it: 7 and 8 for the reward
    /// level, 4 and 5 for the daily challenge. A null toast means the entry opens; lockChild is the
    /// index of the lock among the button's children, which differs between the two.
    /// </summary>
    [Theory]
    [InlineData(7, "Bg/Btn_rewardLevel", 1, MapPanel.RewardLevelLocked, null)]
    [InlineData(8, "Bg/Btn_rewardLevel", 1, null, UIPanelType.CoinMapPanel)]
    [InlineData(4, "Btn_dailyChallenge", 0, MapPanel.DailyChallengeLocked, null)]
    [InlineData(5, "Btn_dailyChallenge", 0, null, UIPanelType.DailyFightPanel)]
    public void Reward_level_and_daily_challenge_open_only_from_their_chapter(int unlocked, string button, int lockChild, string? toast, string? popup)
    {
        using var kit = MapTestKit.Boot(pd => pd.curUnlockedChapter = unlocked);
        // The lock has to be visible in exactly the cases where the click is refused with a toast.
        Assert.Equal(toast is not null, kit.Part(button).Children[lockChild].ActiveSelf);
        kit.Click(button);
        Assert.Equal(toast, MapTestKit.Toast());
        var top = MapTestKit.Stack(UIPanelLayer.Middle_0);
        if (popup is null) Assert.Empty(top);
        else Assert.Equal(popup, Assert.Single(top).Node.Name);
    }

    [Fact]
    public void Continue_resumes_the_saved_battle_without_energy_and_without_a_reset()
    {
        // A level above 1 outside a reward level is what counts as a battle to continue, so both
        // values are set here.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 3; pd.curPlayChapter = 2; pd.curPlayLevel = 6; pd.isCoinLevel = false; });
        Assert.True(kit.Part("Btn_continue").ActiveSelf);
        // Read after Boot and compared after the click, so any energy charged for continuing would
        // show.
        int energy = kit.Pd.energy;
        kit.Click("Btn_continue");
        Assert.Equal(GameState.Ready, kit.Pd.gameState);
        Assert.Equal((2, 6, energy), (kit.Pd.curPlayChapter, kit.Pd.curPlayLevel, kit.Pd.energy));
        Assert.Empty(MapTestKit.Stack(UIPanelLayer.Later)); // the hall was popped
    }

    [Fact]
    public void Without_a_saved_battle_there_is_no_continue_button()
    {
        // Clears both traces of a battle, the level and the cards, so nothing is left to resume.
        using var kit = MapTestKit.Boot(pd => { pd.curPlayLevel = 1; pd.cardPool.Clear(); });
        Assert.False(kit.Part("Btn_continue").ActiveSelf);
    }

    [Fact]
    public void A_record_saved_in_the_middle_of_a_reward_level_is_no_battle_to_continue()
    {
        // the game was closed during a reward level: level 29 of the chapter below the newest
        using var kit = MapTestKit.Boot(pd =>
        {
            // The selected chapter 4 and the played chapter 8 differ on purpose, to show which one
            // the page goes back to.
            pd.curUnlockedChapter = 9; pd.curSelectChapter = 4; pd.curPlayChapter = 8; pd.curPlayLevel = 29; pd.isCoinLevel = true;
        });
        Assert.False(kit.Part("Btn_continue").ActiveSelf);
        // By the time Boot returns, the unfinished reward level has been dropped from the record:
        // level 1, the selected chapter 4, and the flag cleared. With the flag left on, the next
        // battle would count as a reward level.
        Assert.Equal((1, 4, false), (kit.Pd.curPlayLevel, kit.Pd.curPlayChapter, kit.Pd.isCoinLevel));
        Assert.Equal("章节4.城堡之旅", kit.Text("Txt_chapter").Text);
    }

    /// <summary>
    /// The point shows when some day from 1 to the smaller of loginDay and 7 is missing from the
    /// claimed list. Day 3 with 2 and 3 claimed still lacks day 1, so it shows; day 9 with all
    /// seven claimed does not, and day 0 has nothing to claim.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], true)]
    [InlineData(3, new[] { 1, 2 }, true)]        // day 3 unclaimed
    [InlineData(3, new[] { 2, 3 }, true)]        // an older day unclaimed
    [InlineData(3, new[] { 1, 2, 3 }, false)]
    [InlineData(9, new[] { 1, 2, 3, 4, 5, 6, 7 }, false)] // days past the seventh never count
    [InlineData(0, new int[0], false)]
    public void The_seven_day_red_point_shows_while_a_day_played_up_to_the_seventh_is_unclaimed(int loginDay, int[] claimed, bool shown)
    {
        using var kit = MapTestKit.Boot(pd => { pd.loginDay = loginDay; pd.dailyRewarded = claimed.ToList(); });
        Assert.Equal(shown, kit.Page.Go_redPointSeven!.ActiveSelf);
        // The entry itself goes away once all seven days are claimed, whatever the login day is.
        Assert.Equal(claimed.Length < 7, kit.Part("Bg/Btn_sevenDay").ActiveSelf);
    }

    /// <summary>
    /// The label names the chapter after those already taken, and the point needs a later chapter
    /// to be unlocked. With two taken the next is 3: unlocked 4 shows the point, unlocked 3 does
    /// not, because chapter 3 is not passed yet.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0], "通过章节1", false)]
    [InlineData(2, new int[0], "通过章节1", true)]
    [InlineData(4, new[] { 1, 2 }, "通过章节3", true)]
    [InlineData(3, new[] { 1, 2 }, "通过章节3", false)]
    public void The_chapter_reward_names_the_next_chapter_and_shows_a_red_point_once_it_is_passed(int unlocked, int[] taken, string label, bool red)
    {
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = unlocked; pd.chapterRewarded = taken.ToList(); });
        Assert.Equal(label, kit.Text("BgGift/Txt_passChapter").Text);
        Assert.Equal(red, kit.Page.Go_redPointChapter!.ActiveSelf);
        // The record is changed before the broadcast, since the page reads it when the event
        // arrives. With 1 and 2 taken, adding 3 moves the label on to chapter 4.
        kit.Pd.chapterRewarded.Add(taken.Length + 1);
        EventCenter.Broadcast(EventDefine.ON_CHAPTER_REWARD);
        Assert.Equal("通过章节" + (taken.Length + 2), kit.Text("BgGift/Txt_passChapter").Text);
    }

    [Fact]
    public void A_chapter_passed_while_the_hall_lives_opens_the_offline_gold_and_the_chapter_rewards_red_point()
    {
        // Chapter 1 with nothing claimed is the state in which both the offline entry and the red
        // point are hidden, so their later appearance can come only from the broadcast.
        using var kit = MapTestKit.Boot(pd => { pd.curUnlockedChapter = 1; pd.chapterRewarded = new(); });
        Assert.False(kit.Part("Bg/Btn_offlineCoin").ActiveSelf);
        Assert.False(kit.Page.Go_redPointChapter!.ActiveSelf);
        // the battle's end raises the unlocked chapter and the results screen tells the pages
        kit.Pd.curUnlockedChapter = 2;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, kit.Pd);
        Assert.True(kit.Part("Bg/Btn_offlineCoin").ActiveSelf);
        Assert.True(kit.Page.Go_redPointChapter.ActiveSelf);
        // the claim takes the red point away again
        kit.Pd.chapterRewarded.Add(1);
        EventCenter.Broadcast(EventDefine.ON_CHAPTER_REWARD);
        // A second redraw from the record must not bring the red point back, as chapter 1 is now
        // in the claimed list.
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, kit.Pd);
        Assert.False(kit.Page.Go_redPointChapter.ActiveSelf);
    }

    [Fact]
    public void The_offline_red_point_follows_the_full_store_and_the_entry_waits_for_chapter_two()
    {
        // The first game is disposed before the second boots, because both use the same static
        // managers.
        using (var first = MapTestKit.Boot(pd => pd.curUnlockedChapter = 1))
            Assert.False(first.Part("Bg/Btn_offlineCoin").ActiveSelf);
        using var kit = MapTestKit.Boot(pd => pd.curUnlockedChapter = 2);
        Assert.True(kit.Part("Bg/Btn_offlineCoin").ActiveSelf);
        // The event is sent by hand without filling the store, which shows that the point follows
        // the value carried by the event.
        EventCenter.Broadcast(EventDefine.OFFLINE_COIN_FULL, true);
        Assert.True(kit.Page.Go_redPointOffline!.ActiveSelf);
        EventCenter.Broadcast(EventDefine.OFFLINE_COIN_FULL, false);
        Assert.False(kit.Page.Go_redPointOffline.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_flips_the_saved_setting_its_picture_and_the_hall_music()
    {
        using var kit = MapTestKit.Boot(pd => pd.isSound = false);
        var image = kit.Part("Btn_music").GetComponent<UiImage>()!;
        // Checked before any click, so a picture that changes only on clicking would fail here.
        Assert.Same(ResourceManager.LoadResAsset<Sprite>("icon_mute", AssetsEnum.Icon), image.Sprite); // the saved state from the start
        kit.Click("Btn_music");
        Assert.True(kit.Pd.isSound);
        Assert.Same(ResourceManager.LoadResAsset<Sprite>("icon_volume", AssetsEnum.Icon), image.Sprite);
        kit.Click("Btn_music");
        Assert.False(kit.Pd.isSound);
        Assert.Same(ResourceManager.LoadResAsset<Sprite>("icon_mute", AssetsEnum.Icon), image.Sprite);
    }

    [Fact]
    public void The_settings_popup_flipping_the_music_changes_the_pages_music_picture_too()
    {
        using var kit = MapTestKit.Boot(pd => pd.isSound = true);
        var image = kit.Part("Btn_music").GetComponent<UiImage>()!;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SettingPanel, null);
        var toggle = ((SettingPanel)UIPanelManager.instance.GetPanel(UIPanelType.SettingPanel)!).Toggle_music!;
        Assert.True(toggle.IsOn);
        // Setting the toggle from code must run the same handler as a tap. The page underneath has
        // to change its picture while the popup is still open.
        toggle.IsOn = false;
        Assert.False(kit.Pd.isSound);
        Assert.Same(ResourceManager.LoadResAsset<Sprite>("icon_mute", AssetsEnum.Icon), image.Sprite);
        toggle.IsOn = true;
        Assert.Same(ResourceManager.LoadResAsset<Sprite>("icon_volume", AssetsEnum.Icon), image.Sprite);
        // and, the popup closed, the page's own switch goes on from there
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
        // The popup left the sound on, so one click on the page has to turn it off.
        kit.Click("Btn_music");
        Assert.False(kit.Pd.isSound);
        Assert.Same(ResourceManager.LoadResAsset<Sprite>("icon_mute", AssetsEnum.Icon), image.Sprite);
    }

    [Theory]
    [InlineData("Bg/Btn_sevenDay", UIPanelLayer.Middle_1, UIPanelType.SignPanel)]
    [InlineData("Btn_setting", UIPanelLayer.Middle_1, UIPanelType.SettingPanel)]
    [InlineData("BgGift/Btn_chapterReward", UIPanelLayer.Middle_1, UIPanelType.ChapterRewardPanel)]
    [InlineData("Bg/Btn_offlineCoin", UIPanelLayer.Front, UIPanelType.OfflineRewardPanel)]
    public void The_reward_and_settings_entries_open_their_popups(string button, UIPanelLayer layer, string popup)
    {
        // Chapter 3 is past the limit of chapter 2 for the offline entry; below it that button is
        // hidden and could not be clicked.
        using var kit = MapTestKit.Boot(pd => pd.curUnlockedChapter = 3);
        kit.Click(button);
        Assert.Equal(popup, MapTestKit.Stack(layer)[0].Node.Name);
    }

    [Fact]
    public void The_start_button_puts_the_pointing_hand_away()
    {
        // With no energy for a run, the hand must still go away on the click itself.
        using var kit = MapTestKit.Boot(pd => { pd.handShow = true; pd.energy = 0; });
        Assert.True(kit.Page.Go_hand!.ActiveSelf);
        kit.Click("Btn_start");
        Assert.False(kit.Page.Go_hand.ActiveSelf);
    }
}

/*
 * Checks the talent page: the paid roulette that raises one of six talents, the popup with its
 * result and the popup with a talent's details. A tap takes the gold, counts the level-up and
 * draws the winner at once, but the winner's level changes only when the ring has come to rest, so
 * the test steps the clock between these points. The draw follows weightDict, where a talent
 * weighs less the higher its level. Talents are addressed by their index in talentDatas, from 0
 * for attack to 5 for the skill choice at the start, and the last one has a single level.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class TalentPanelTests
{
    private static (GameHarness h, TalentPanel page) Boot(Action<PlayerData>? record = null, int seed = 1234) =>
        ShopPageKit.Boot<TalentPanel>(TalentPanel.TemplatePath, record, seed);

    /// <summary>
    /// Builds a record edit that gives the talents the listed levels in index order; talents beyond
    /// the list keep theirs. The level is set before CalTalentLevelUpData, which works out the
    /// values that depend on it.
    /// </summary>
    private static Action<PlayerData> Levels(int playerLevel, params int[] levels) => pd =>
    {
        pd.playerLevel = playerLevel;
        for (int i = 0; i < levels.Length; i++)
        {
            pd.talentDatas[i].level = levels[i];
            MyUtils.CalTalentLevelUpData(pd.talentDatas[i]);
        }
        // The count of level-ups must match the levels, because the page compares it with the
        // player level and shows it in its text.
        pd.talent_count = levels.Sum();
    };

    private static string RewardText(TalentPanel page, string path) => ShopPageKit.Text(page.rewardPanel!.Node, path);

    [Fact]
    public void The_six_talents_exist_from_the_first_start_before_any_page_is_built()
    {
        // Boots the game without the talent page, so the six entries can only come from the start
        // of the game itself.
        using var h = new GameHarness();
        h.BootToGame();
        var talents = h.Record!.talentDatas;
        Assert.Equal(["攻击力", "生命上限", "恢复力", "防御力", "离线金币", "开局选技能"], talents.Select(t => t.name));
        Assert.All(talents, t => Assert.Equal((0, 0f, 0f), (t.level, t.addVal, t.extraVal)));
    }

    [Fact]
    public void A_new_save_shows_six_talents_at_level_0_a_first_price_of_100_and_equal_weights()
    {
        var (h, page) = Boot();
        using var harness = h;
        Assert.Equal("100", page.Txt_cost!.Text);
        Assert.Equal(["0", "0", "0", "0", "0", "0"], new[] { page.atkLv, page.hpLv, page.healLv, page.defLv, page.coinLv, page.selectCardLv }.Select(t => t!.Text));
        Assert.Equal("已升级<color=#FF0000>0</color>次", page.talentLvUpCount!.Text);
        Assert.Equal([100f, 100f, 100f, 100f, 100f, 100f], page.weightDict.Values);
        Assert.True(page.Btn_levelUp!.Node.ActiveSelf);
        Assert.False(page.Go_lvTips!.ActiveSelf);
    }

    [Fact]
    public void A_paid_level_up_runs_the_roulette_locks_the_tabs_and_shows_the_won_level()
    {
        // Player level 1 allows exactly one level-up, which brings up the hint at the end of the
        // test.
        var (h, page) = Boot(r => r.playerLevel = 1);
        using var harness = h;
        var pd = h.Record!;
        ShopPageKit.SetGold(150);
        using var seen = new ShopPageKit.Achievements();

        h.Click(page.Btn_levelUp!.Node.Path);
        // The first price of 100 is taken from the 150 at the tap, before the roulette has
        // finished.
        Assert.Equal(50, ShopPageKit.Gold);
        Assert.Equal(1, pd.talent_count);
        Assert.True(page.isBuffAnim);
        Assert.True(UIPanelManager.instance.isBuffAnim); // the hall ignores its tabs now
        // The winner is already drawn at the tap and the animation only leads to it, so the length
        // of the roll can be worked out from it.
        int won = page.randomIndex;
        Assert.InRange(won, 0, 5);

        // a second tap meanwhile charges nothing (the button is hidden by now: tap it through its handler)
        ShopPageKit.SetGold(5000);
        // 5000 gold would pay for another level-up, so the unchanged balance shows that the
        // running roulette refuses the tap and not a lack of money.
        page.Btn_levelUp.Click();
        Assert.Equal((5000, 1), (ShopPageKit.Gold, pd.talent_count));

        // 12 steps of 0.08 s, then won + 1 steps of 0.2 s, then 1.2 s; the ring ends on the won talent
        double rolls = 12 * 0.08 + (won + 1) * 0.2 + 1.2;
        // With won = 2 the roll takes 0.96 + 0.6 + 1.2 = 2.76 s: the level is still 0 at 2.66 s
        // and is 1 at 2.81 s.
        h.StepSeconds(rolls - 0.1);
        Assert.Equal(0, pd.talentDatas[won].level);
        // The ring is moved by giving it a new parent, so its parent is the talent it currently
        // marks.
        Assert.Same(page.buffParent!.Children[won], page.image_quan!.Node.Parent);
        h.StepSeconds(0.15);
        Assert.Equal(1, pd.talentDatas[won].level);
        Assert.Equal([("升级天赋", 1)], seen.Seen.Where(s => s.name == TalentPanel.Achievement));
        // The level is already raised here while the lock still holds; the tabs come free and the
        // result popup is checked only after a further 0.3 s.
        Assert.True(page.isBuffAnim);
        h.StepSeconds(0.3);
        Assert.False(page.isBuffAnim);
        Assert.False(UIPanelManager.instance.isBuffAnim);
        Assert.False(page.image_quan.Node.ActiveSelf);

        Assert.True(page.rewardPanel!.Node.ActiveSelf);
        Assert.Same(pd.talentDatas[won], page.rewardPanel.talentData);
        Assert.Equal("151", page.Txt_cost!.Text);
        Assert.Equal("已升级<color=#FF0000>1</color>次", page.talentLvUpCount!.Text);

        // one level-up per player level: the hint until the player levels up
        Assert.False(page.Btn_levelUp.Node.ActiveSelf);
        Assert.True(page.Go_lvTips!.ActiveSelf);
        // The field is set before the broadcast, so the page sees level 2 when the event makes it
        // check again.
        pd.playerLevel = 2;
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, LoginRules.PlayerLevelUpAchievement, 1);
        Assert.True(page.Btn_levelUp.Node.ActiveSelf);
        Assert.False(page.Go_lvTips.ActiveSelf);
    }

    [Fact]
    public void A_level_up_without_the_gold_changes_nothing_and_says_why()
    {
        // Player level 5 with no level-up made leaves the level limit out of play; one gold too
        // few is the only reason to refuse.
        var (h, page) = Boot(r => r.playerLevel = 5);
        using var harness = h;
        ShopPageKit.SetGold(99);
        h.Click(page.Btn_levelUp!.Node.Path);
        Assert.Equal("金币不足", ShopPageKit.TakeToast());
        Assert.Equal((99, 0, false), (ShopPageKit.Gold, h.Record!.talent_count, page.isBuffAnim));
        Assert.All(h.Record.talentDatas, t => Assert.Equal(0, t.level));
        Assert.False(UIPanelManager.instance.isBuffAnim);
    }

    [Fact]
    public void The_roulette_draws_by_weight_and_the_last_talent_only_once()
    {
        var (h, page) = Boot(Levels(20, 1, 2, 0, 3, 0, 1));
        using var harness = h;
        // Each level leaves 40 % of the weight: 100, 40, 16, 6.4. The last talent falls to 0 at
        // level 1, its highest. Rounding takes out the float error.
        Assert.Equal([40f, 16f, 100f, 6.4f, 100f, 0f], page.weightDict.Values.Select(v => MathF.Round(v, 3)));
        Assert.Equal("最高级", page.selectCardLv!.Text);
        const int draws = 20000;
        var counts = new int[6];
        for (int i = 0; i < draws; i++) counts[page.GetRanId()]++;
        float total = page.GetTotalWeight();
        for (int i = 0; i < 6; i++)
        {
            double seen = counts[i] / (double)draws, expected = page.weightDict[i] / total;
            // The weights add up to 262.4, so a talent at level 0 is expected in about 38.1 % of
            // the draws. The margin is 1.5 percentage points, several times the usual spread at
            // 20000 draws.
            Assert.True(Math.Abs(seen - expected) < 0.015, $"talent {i}: {seen:P2} drawn, {expected:P2} expected");
        }
        // Checked for exactly zero and not within the margin, as a finished talent must not win
        // even once.
        Assert.Equal(0, counts[5]);
    }

    /// <summary>
    /// The rows give old value, new value and extra for each talent with numbers. Offline gold
    /// doubles with each level (100 %, 200 %, 400 %), and its extra is a fifth of the new value: 20
    /// % at level 1, 80 % at level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "攻击力", "升到了2级", "角色攻击力增加", "2", "4", "额外永久属性：+4")]
    [InlineData(1, 1, "生命上限", "升到了1级", "角色生命值上限增加", "0", "10", "额外永久属性：+10")]
    [InlineData(2, 3, "恢复力", "升到了3级", "角色恢复力增加", "2", "3", "额外永久属性：+3")]
    [InlineData(3, 4, "防御力", "升到了4级", "角色防御力增加", "3", "4", "额外永久属性：+4")]
    [InlineData(4, 1, "离线金币", "升到了1级", "离线金币增加", "0%", "100%", "额外永久增加：+20%")]
    [InlineData(4, 3, "离线金币", "升到了3级", "离线金币增加", "200%", "400%", "额外永久增加：+80%")]
    public void The_result_popup_shows_the_old_and_new_value_and_the_extra(int index, int level, string name, string lvdes, string des, string v1, string v2, string extra)
    {
        var (h, page) = Boot(r => r.curUnlockedChapter = 2);
        using var harness = h;
        var t = h.Record!.talentDatas[index];
        // Climbs one level at a time and recalculates at each, so the talent passes through the
        // same levels as in play.
        for (int l = 1; l <= level; l++)
        {
            t.level = l;
            MyUtils.CalTalentLevelUpData(t);
        }
        // Opens the popup directly with a prepared talent, so neither the roulette nor its random
        // winner plays a part.
        page.rewardPanel!.OnEnter(t);
        Assert.Equal((name, lvdes, des, v1, v2, extra),
            (RewardText(page, "Img_effBg/Txt_talentName"), RewardText(page, "Txt_lvdes"), RewardText(page, "Txt_talentDes"),
             RewardText(page, "Img_arrow/Txt_val1"), RewardText(page, "Img_arrow/Txt_val2"), RewardText(page, "Txt_extra")));
        var node = page.rewardPanel.Node;
        Assert.Equal((true, true, true, false), (node.Find("Img_arrow")!.ActiveSelf, node.Find("Btn_levelUpAd")!.ActiveSelf, node.Find("Btn_noThank")!.ActiveSelf, node.Find("Btn_confirm")!.ActiveSelf));
        var ad = node.Find("Btn_levelUpAd")!.Children;
        Assert.Equal((true, true, false), (ad[0].ActiveSelf, ad[1].ActiveSelf, ad[2].ActiveSelf));
        // The icon files count from 1 and the talents from 0, so index 0 shows talent_1.
        Assert.Equal("Res/Textures/Talent/talent_" + (index + 1), node.Find("Img_effBg/Img_talentIcon")!.GetComponent<UiImage>()!.Sprite!.Name);
        h.StepSeconds(0.4);
        Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
    }

    [Fact]
    public void The_last_talent_is_told_as_the_highest_level_with_only_confirm()
    {
        var (h, page) = Boot(r => r.curUnlockedChapter = 1);
        using var harness = h;
        var t = h.Record!.talentDatas[5];
        t.level = 1;
        page.rewardPanel!.OnEnter(t);
        var node = page.rewardPanel.Node;
        // The popup has its own wording for this talent: the title differs from the name in the
        // record, and the extra line is empty.
        Assert.Equal(("开局选择技能", "升到了最高级", "开局可以选择技能", ""),
            (RewardText(page, "Img_effBg/Txt_talentName"), RewardText(page, "Txt_lvdes"), RewardText(page, "Txt_talentDes"), RewardText(page, "Txt_extra")));
        // One level is all there is, so there is no old and new value to compare and no extra to
        // take; the arrow and both other buttons make way for confirm.
        Assert.Equal((false, false, false, true), (node.Find("Img_arrow")!.ActiveSelf, node.Find("Btn_levelUpAd")!.ActiveSelf, node.Find("Btn_noThank")!.ActiveSelf, node.Find("Btn_confirm")!.ActiveSelf));
        h.Click(node.Find("Btn_confirm")!.Path);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void Viewing_a_talent_writes_nothing_and_the_taken_extra_shows_in_its_detail()
    {
        var (h, page) = Boot(Levels(5, 2, 0, 0, 0, 0, 0));
        using var harness = h;
        var pd = h.Record!;
        var offline = pd.talentDatas[4];
        // The tuple holds copies of the values, so the comparison after opening the detail would
        // notice any write to the talent.
        var before = (offline.level, offline.lastLvVal, offline.addVal, offline.extraVal);

        h.Click(page.Btn_coinLv!.Node.Path);
        var info = DialogTestKit.Panel<TalentInfoPanel>(UIPanelType.TalentInfoPanel);
        Assert.True(info.Node.ActiveSelf);
        Assert.Equal(("离线金币", "0级", "离线金币 +0%"),
            (ShopPageKit.Text(info.Node, "Img_Top/txt_title"), ShopPageKit.Text(info.Node, "PlayerGroup/iconStar/txt_playerLevel"), ShopPageKit.Text(info.Node, "PlayerGroup/bg/txt_playeratk")));
        Assert.Equal(before, (offline.level, offline.lastLvVal, offline.addVal, offline.extraVal));
        pd.offlineGold = 1000;
        // The offline gold talent is at level 0 and adds 0 %, so the stored 1000 comes back
        // unchanged.
        Assert.Equal(1000, MyUtils.CalRewardForTalent(pd)); // what time away pays is what it was
        h.Click(info.Node.Find("Btn_close")!.Path);
        Assert.False(info.Node.ActiveSelf);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));

        // the attack talent at level 2 with its extra taken: the detail adds it
        page.rewardPanel!.OnEnter(pd.talentDatas[0]);
        // Tapping the ad button takes the extra: it marks the talent with isWatchAd and closes the
        // popup.
        h.Click(page.rewardPanel.Node.Find("Btn_levelUpAd")!.Path);
        Assert.True(pd.talentDatas[0].isWatchAd);
        Assert.False(page.rewardPanel.Node.ActiveSelf);
        h.Click(page.Btn_atkLv!.Node.Path);
        // The first number already contains the extra: 4 from level 2 plus 4 extra make 8, and the
        // bracket repeats the extra part.
        Assert.Equal(("2级", "攻击力 +8(+4)"), (ShopPageKit.Text(info.Node, "PlayerGroup/iconStar/txt_playerLevel"), ShopPageKit.Text(info.Node, "PlayerGroup/bg/txt_playeratk")));
        Assert.Equal("Res/Textures/Talent/talent_1", info.Icon!.Sprite!.Name);
        // the background around the frame closes it too; the frame itself does not
        h.Click(info.Node.Find("Frame")!.Path);
        Assert.True(info.Node.ActiveSelf);
        var screen = info.Node.GetComponent<UiRect>()!.ScreenRect;
        // Taps by position, 40 in from the corner of the popup's rectangle, because the point has
        // to lie on the background beside the frame.
        h.Tap(new(screen.X + 40, screen.Y + 40));
        Assert.False(info.Node.ActiveSelf);

        // the last talent reads as on or off
        h.Click(page.Btn_selectCardLv!.Node.Path);
        // At level 0 this talent reads as not switched on, in place of a level number and a value.
        Assert.Equal(("未开启", "开局时选择技能：未开启"), (ShopPageKit.Text(info.Node, "PlayerGroup/iconStar/txt_playerLevel"), ShopPageKit.Text(info.Node, "PlayerGroup/bg/txt_playeratk")));
    }
}

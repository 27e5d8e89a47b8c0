/*
 * Drives the chapter reward popup through the real panel manager and checks what it shows against
 * what the player record receives. Each test boots a game harness, edits `chapterRewarded` and
 * where needed `curUnlockedChapter` in its record, and only then opens the popup, because the
 * chapter on offer is picked on opening. Claims go through the popup's button or straight into
 * `HandleReward`, and their effect is read back from currencies, equipment and the claimed list.
 * The remaining tests walk the award table itself and the rule that picks the next chapter.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class ChapterRewardPanelTests
{
    /// <summary>
    /// Pushing again brings back the same panel object, which lets the first test keep using its
    /// `panel` variable after reopening. The pushed 7 does not select the chapter: the tests get
    /// chapter 1, 2 or 3 depending on the record.
    /// </summary>
    private static ChapterRewardPanel Open()
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.ChapterRewardPanel, 7);
        return DialogTestKit.Panel<ChapterRewardPanel>(UIPanelType.ChapterRewardPanel);
    }

    private static string Des(ChapterRewardPanel p) => p.Node.Find("Img_Top/txt_des")!.GetComponent<UiText>()!.Text;

    private static bool ClaimShown(ChapterRewardPanel p) => p.Node.Find("Btn_reward")!.ActiveSelf;

    /// <summary>
    /// An inactive tip reads as "-", so a stale text on a hidden node can't pass for a shown one.
    /// </summary>
    private static string Tips(ChapterRewardPanel p) => p.Txt_tips!.Node.ActiveSelf ? p.Txt_tips.Text : "-";

    private static string Picture(ChapterRewardPanel p) => p.Node.Find("ImgchapterBg/Img_chapterIcon")!.GetComponent<UiImage>()!.Sprite!.Name;

    /// <summary>
    /// Turns the three reward slots into comparable strings. A hidden slot gives "-", an inventory
    /// reward gives its id followed by the amount label ("101" and "x2000" make "101x2000"), and
    /// anything else is read as equipment, which needs `EquipSaveData` to be set.
    /// </summary>
    private static string[] Cells(ChapterRewardPanel p) =>
        new[] { p.uIReward1!, p.uIReward2!, p.uIReward3! }
            .Select(c => !c.Node.ActiveSelf ? "-" : c.Inventory is { } row ? $"{row.inventory_ID}{c.txt_rewardNum!.Text}" : $"equip {c.EquipSaveData!.id}")
            .ToArray();

    /// <summary>
    /// A claim brings up a separate reward list. Its closing button has the same name as the
    /// popup's claim button, so the path has to come from the list's own node.
    /// </summary>
    private static void CloseList(GameHarness h) =>
        h.Click(DialogTestKit.Panel<CommonRewardPanel>(UIPanelType.CommonRewardPanel).Node.Find("Btn_reward")!.Path);

    [Fact]
    public void Chapters_are_offered_in_order_claimable_once_passed_and_the_popup_keeps_its_chapter_until_opened_again()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        var pdm = PlayerDataManager.instance;
        // With 3 unlocked, chapters 1 and 2 count as passed and chapter 3 as still in play.
        pd.curUnlockedChapter = 3;
        pd.chapterRewarded = [];
        // Balances are read before any claim, so the later checks hold whatever currency the
        // booted record starts with.
        int gold = pdm.GetCurrency(CurrencyType.Gold), diamonds = pdm.GetCurrency(CurrencyType.Diamond);
        int notes = 0;
        Action onReward = () => notes++;
        EventCenter.AddListener(EventDefine.ON_CHAPTER_REWARD, onReward);
        try
        {
            var panel = Open();
            Assert.Equal(1, panel.CurSelectChapter);
            Assert.Equal("通过章节1", Des(panel));
            Assert.Equal("Res/Textures/Bg/chapter1", Picture(panel));
            Assert.Equal(["101x2000", "102x75", "equip 10012"], Cells(panel));
            Assert.False(panel.Go_allTaken!.ActiveSelf);
            Assert.True(ClaimShown(panel));
            Assert.Equal("-", Tips(panel)); // the tip sits under the button's place
            Assert.True(ChapterRewardPanel.HasClaimable(pd));

            h.Click(panel.Node.Find("Btn_reward")!.Path);
            Assert.Equal([1], pd.chapterRewarded);
            Assert.Equal(gold + 2000, pdm.GetCurrency(CurrencyType.Gold));
            Assert.Equal(diamonds + 75, pdm.GetCurrency(CurrencyType.Diamond));
            Assert.Contains(pd.equipList, e => e.id == 10012);
            Assert.Equal(1, notes);
            Assert.False(ClaimShown(panel));
            Assert.Equal("已领取", Tips(panel));
            Assert.Equal(1, panel.CurSelectChapter); // still chapter 1 until opened again
            // The button is hidden by now, so the handler is called directly to show that the
            // refusal does not depend on the button.
            panel.HandleReward(); // a second claim of the same chapter pays nothing
            Assert.Equal(gold + 2000, pdm.GetCurrency(CurrencyType.Gold));
            CloseList(h);
            h.Click(panel.Node.Find("Btn_back")!.Path);
            Assert.False(panel.Node.ActiveSelf);
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1));

            Open();
            Assert.Equal("通过章节2", Des(panel));
            Assert.Equal("Res/Textures/Bg/chapter2", Picture(panel));
            h.Click(panel.Node.Find("Btn_reward")!.Path);
            CloseList(h);
            Assert.Equal([1, 2], pd.chapterRewarded);

            // chapter 3 is being played, not passed: nothing to claim
            Open();
            // The popup was not closed after the second claim; pushing it while open is enough to
            // move it on to the next chapter.
            Assert.Equal("通过章节3", Des(panel));
            Assert.False(ClaimShown(panel));
            Assert.Equal("通关章节后可领取", Tips(panel));
            Assert.False(ChapterRewardPanel.HasClaimable(pd));
            int before = pdm.GetCurrency(CurrencyType.Gold);
            panel.HandleReward();
            Assert.Equal(before, pdm.GetCurrency(CurrencyType.Gold));
            Assert.Equal([1, 2], pd.chapterRewarded);
            // Two paid claims gave two notifications, so neither of the refused `HandleReward`
            // calls broadcast one.
            Assert.Equal(2, notes);
        }
        finally
        {
            // The listener is registered on the static event centre, so it is taken off even when
            // an assertion throws.
            EventCenter.RemoveListener(EventDefine.ON_CHAPTER_REWARD, onReward);
        }
    }

    [Fact]
    public void Every_chapter_reward_is_paid_once_up_to_the_last_and_then_the_popup_says_all_are_taken()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        var pdm = PlayerDataManager.instance;
        var data = DataManager.instance;
        int chapters = ChapterRewardPanel.ChapterCount();
        Assert.Equal(20, chapters);
        pd.curUnlockedChapter = chapters + 1; // the last chapter passed
        pd.chapterRewarded = [];
        // Held as long because the sums over all chapters are added to them below.
        long gold = pdm.GetCurrency(CurrencyType.Gold), diamonds = pdm.GetCurrency(CurrencyType.Diamond);
        long expectGold = 0, expectDiamonds = 0;

        for (int c = 1; c <= chapters; c++)
        {
            var panel = Open();
            Assert.Equal(c, panel.CurSelectChapter);
            // The expected totals come from the same rows the popup pays from, so changed amounts
            // in the table don't break the test. Equipment has a null `inventory` and matches
            // neither currency.
            foreach (var r in AwardRewards.Read(data.awardDataDic[ChapterRewardPanel.RowId(c)], 3))
            {
                if (r.inventory?.inventory_ID == RewardGrant.Gold) expectGold += r.rewardNum;
                if (r.inventory?.inventory_ID == RewardGrant.Diamond) expectDiamonds += r.rewardNum;
            }
            h.Click(panel.Node.Find("Btn_reward")!.Path);
            CloseList(h);
            h.Click(panel.Node.Find("Btn_back")!.Path);
        }
        // The list must be exactly 1 to 20 in order, which rules out a skipped chapter as well as
        // one recorded twice.
        Assert.Equal(Enumerable.Range(1, chapters), pd.chapterRewarded);
        Assert.Equal(gold + expectGold, pdm.GetCurrency(CurrencyType.Gold));
        Assert.Equal(diamonds + expectDiamonds, pdm.GetCurrency(CurrencyType.Diamond));

        // after the last chapter there is no row 100021: the popup shows that everything is taken
        var errors = h.Logs.Entries.Count;
        var all = Open();
        Assert.True(all.AllTaken);
        Assert.Equal("章节奖励已全部领取", Des(all));
        Assert.Equal("已领取", Tips(all));
        Assert.False(ClaimShown(all));
        Assert.Equal(["-", "-", "-"], Cells(all));
        Assert.True(all.Go_allTaken!.ActiveSelf);
        // There is no chapter 21 to picture, so the image stays on the last chapter.
        Assert.Equal("Res/Textures/Bg/chapter20", Picture(all));
        // Entries logged before this opening are skipped, so only a failed lookup caused by the
        // popup's own opening would count.
        Assert.DoesNotContain(h.Logs.Entries.Skip(errors), e => e.Message.Contains("100021"));
        Assert.False(ChapterRewardPanel.HasClaimable(pd));
        long now = pdm.GetCurrency(CurrencyType.Gold);
        all.HandleReward();
        Assert.Equal(now, pdm.GetCurrency(CurrencyType.Gold));
        Assert.Equal(chapters, pd.chapterRewarded.Count);
    }

    [Fact]
    public void Every_chapter_has_its_reward_row_with_something_payable()
    {
        using var h = DialogTestKit.Boot();
        for (int c = 1; c <= ChapterRewardPanel.ChapterCount(); c++)
        {
            Assert.True(DataManager.instance.awardDataDic.TryGetValue(ChapterRewardPanel.RowId(c), out var row), $"chapter {c}");
            var rewards = AwardRewards.Read(row, 3);
            // Needed before the next check, because `Assert.All` passes on an empty collection.
            Assert.NotEmpty(rewards);
            Assert.All(rewards, r => Assert.True(RewardGrant.IsShowable(DataManager.instance, r)));
        }
    }

    /// <summary>
    /// The offer is the last list entry plus one, but at least 1. So [1, 2, 3] gives 4, [2, 1]
    /// gives 1 + 1 = 2 although 2 is the highest entry, and [-7] would give -6 and is raised to 1.
    /// An empty list also starts at 1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1, 2, 3 }, 4)]
    [InlineData(new[] { 0 }, 1)]      // nonsense in a stored list starts again at chapter 1
    [InlineData(new[] { -7 }, 1)]
    [InlineData(new[] { 2, 1 }, 2)]   // the last one taken counts
    public void The_offered_chapter_follows_the_last_one_taken(int[] taken, int offered)
    {
        using var h = DialogTestKit.Boot();
        h.Record!.chapterRewarded = [.. taken];
        Assert.Equal(offered, ChapterRewardPanel.NextChapter(h.Record));
        // Checks the opened popup as well as the static rule, so the two can't drift apart.
        Assert.Equal(offered, Open().CurSelectChapter);
    }
}

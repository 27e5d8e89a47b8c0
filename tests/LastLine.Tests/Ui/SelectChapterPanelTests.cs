/*
 * Drives the chapter picker through clicks, drags and stepped time in a booted game, then checks
 * the picker, its scroll view and the player record. Apart from the tie test, which uses a bare
 * PageView, the tests start with Open, which prepares the record, opens the picker and lets it
 * settle. Two chapter numbers must be kept apart: the picker's own curSelectChapter follows
 * browsing, while the record's field of the same name changes only on confirming. Balances are
 * read through the PlayerDataManager singleton, so they are compared before and after an action.
 */
using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class SelectChapterPanelTests
{
    /// <summary>
    /// The record is filled in while booting, before the picker is opened, because the picker takes
    /// its first page and its locks from it. The extra callback runs last and so can override the
    /// values set here. The half second afterwards lets the opening finish before a test clicks.
    /// </summary>
    private static MapTestKit Open(int unlocked, int confirmed, int energy = 30, Action<PlayerData>? more = null)
    {
        var kit = MapTestKit.Boot(pd =>
        {
            pd.curUnlockedChapter = unlocked;
            pd.curSelectChapter = confirmed;
            // Keeps the played chapter at 1 or more even when a test passes confirmed: 0 for a
            // record that never chose.
            pd.curPlayChapter = Math.Max(1, confirmed);
            pd.energy = energy;
            more?.Invoke(pd);
        });
        kit.Click("BgChapter/Btn_chapter");
        kit.H.StepSeconds(0.5);
        return kit;
    }

    private static UiScrollView Scroll(MapTestKit kit) => kit.Picker.Node.Find("Scroll")!.GetComponent<UiScrollView>()!;

    private static int Gold(MapTestKit kit) => PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
    private static int Diamonds(MapTestKit kit) => PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);

    [Fact]
    public void The_picker_opens_on_the_confirmed_chapter_and_its_view_rests_on_that_page()
    {
        using var kit = Open(unlocked: 6, confirmed: 4);
        Assert.True(kit.Picker.IsOpen);
        Assert.Equal(4, kit.Picker.curSelectChapter);
        // Twenty pages span positions 0 to 1 in 19 equal steps, so chapter n rests at (n - 1) /
        // 19; chapter 4 gives 3 / 19.
        Assert.Equal(3f / 19f, Scroll(kit).HorizontalNormalizedPosition, 3);
        // Children count from 0, so chapter 4 is child 3.
        Assert.Equal("章节4", kit.Picker.Content!.Children[3].Children[0].GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The drag starts at chapter 1, page index 0, and moving the pointer left raises the index. So
    /// -1.6 lands at 1.6, which rounds to index 2, chapter 3, while -1.4 rounds to index 1, chapter
    /// 2. Positions outside the 20 pages end on the first or last one.
    /// </summary>
    [Theory]
    [InlineData(-1.6f, 3)]  // dragged 1.6 pages to the left: the page after next is nearer
    [InlineData(-1.4f, 2)]
    [InlineData(0.6f, 1)]   // past the first page: back to it
    [InlineData(-30f, 20)]  // flung past the end
    public void A_drag_snaps_the_view_to_the_nearest_page_and_selects_its_chapter(float pages, int chapter)
    {
        using var kit = Open(unlocked: 21, confirmed: 1);
        var view = kit.Picker.Node.Find("Scroll")!.GetComponent<UiRect>()!.ScreenRect;
        // One page is as wide as the visible scroll area, which turns a number of pages into a
        // pointer distance.
        float pageWidth = view.Width;
        var from = view.Center;
        kit.Drag(from, from + new Vector2(pages * pageWidth, 0));
        // Gives the snap time to come to rest; the position is compared to three decimals.
        kit.H.StepSeconds(0.4);
        Assert.Equal(chapter, kit.Picker.curSelectChapter);
        Assert.Equal((chapter - 1) / 19f, Scroll(kit).HorizontalNormalizedPosition, 3);
        // browsing confirms nothing
        Assert.Equal(1, kit.Pd.curSelectChapter);
    }

    [Fact]
    public void On_an_exact_tie_the_lower_page_wins()
    {
        // The positions and the tested numbers are exact in binary floating point, so 0.25 really
        // is equally far from 0 and 0.5, and 0.75 from 0.5 and 1. The 0.76 case shows that the
        // upper page wins as soon as it is nearer.
        var view = new PageView();
        view.posList.AddRange([0f, 0.5f, 1f]);
        Assert.Equal(0, view.NearestPage(0.25f));
        Assert.Equal(1, view.NearestPage(0.75f));
        Assert.Equal(2, view.NearestPage(0.76f));
    }

    [Fact]
    public void With_chapter_four_unlocked_one_to_three_can_be_swept_four_cannot_and_five_is_locked()
    {
        // Three states meet here: chapters below the unlocked one are passed and can be swept, the
        // unlocked one can be selected but not swept, and the one above it can be browsed to but
        // neither selected nor swept.
        using var kit = Open(unlocked: 4, confirmed: 1);
        var picker = kit.Picker;
        for (int c = 1; c <= 5; c++)
        {
            // The picker already shows chapter 1, so the first round must not press the arrow.
            if (c > 1) kit.ClickPicker("Btn_right");
            Assert.Equal(c, picker.curSelectChapter);
            Assert.Equal(c <= 3, picker.Btn_sweep!.Interactable);
            Assert.Equal(c > 3, picker.UnlockSweepTips!.ActiveSelf);
            Assert.Equal(c == 5, picker.UnlockTips!.ActiveSelf);
            Assert.Equal(c <= 4, picker.Node.Find("Btn_select")!.GetComponent<UiButton>()!.Interactable);
            Assert.Equal(c <= 4, picker.chapterBtn[c - 1].Interactable);
        }
        // chapter 5 cannot be confirmed: the tap does nothing and the picker stays
        kit.ClickPicker("Btn_select");
        // Both numbers are still the ones Open wrote, so the refused tap changed neither the
        // selection nor the next run.
        Assert.Equal((1, 1), (kit.Pd.curSelectChapter, kit.Pd.curPlayChapter));
        Assert.True(picker.IsOpen);
    }

    [Fact]
    public void With_only_the_first_chapter_nothing_can_be_swept_and_the_sweep_shows_its_lock()
    {
        using var kit = Open(unlocked: 1, confirmed: 0);
        // The button's marks are found by their place among its children, so reordering those
        // children in the template breaks the two checks on them.
        var marks = kit.Picker.Btn_sweep!.Node.Children;
        Assert.False(kit.Picker.Btn_sweep.Interactable);
        Assert.False(marks[1].ActiveSelf);
        Assert.True(marks[4].ActiveSelf);
        Assert.True(kit.Picker.UnlockSweepTips!.ActiveSelf);
        Assert.Equal(1, kit.Pd.curSelectChapter); // a record that never chose starts at the newest chapter
    }

    [Theory]
    [InlineData(20, "Btn_right")]
    [InlineData(1, "Btn_left")]
    public void The_arrows_stop_at_the_ends(int chapter, string arrow)
    {
        // With 21 unlocked even chapter 20 counts as passed, so it is the end of the pages and not
        // a lock that stops the right arrow.
        using var kit = Open(unlocked: 21, confirmed: chapter);
        kit.ClickPicker(arrow);
        kit.H.StepSeconds(0.4);
        Assert.Equal(chapter, kit.Picker.curSelectChapter);
        Assert.Equal((chapter - 1) / 19f, Scroll(kit).HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Selecting_a_chapter_makes_it_the_next_run_and_the_page_shows_it()
    {
        // The best level of 9 belongs to the newest chapter, 4. Chapter 2 lies below it and
        // therefore shows the full 30/30, whatever the best level is.
        using var kit = Open(unlocked: 4, confirmed: 3, more: pd => pd.theBestLevel = 9);
        kit.ClickPicker("Btn_left");
        kit.ClickPicker("Btn_select");
        Assert.Equal((2, 2), (kit.Pd.curSelectChapter, kit.Pd.curPlayChapter));
        Assert.False(kit.Picker.IsOpen);
        Assert.Equal("章节2.通过山林", kit.Text("Txt_chapter").Text);
        Assert.Equal("最高关卡数：30/30", kit.Text("Txt_curLevel").Text);
        // the newest chapter shows the best level reached in it
        kit.Click("BgChapter/Btn_chapter");
        // The picker reopens on chapter 2, which was just confirmed, so two steps to the right
        // reach chapter 4.
        kit.ClickPicker("Btn_right");
        kit.ClickPicker("Btn_right");
        kit.ClickPicker("Btn_select");
        Assert.Equal("章节4.城堡之旅", kit.Text("Txt_chapter").Text);
        Assert.Equal("最高关卡数：9/30", kit.Text("Txt_curLevel").Text);
    }

    [Fact]
    public void A_sweep_costs_fifteen_energy_and_pays_gold_diamonds_and_experience_of_the_chapter()
    {
        // Energy is exactly the price, so the sweep must be allowed at 15 and leave 0. The huge
        // experience threshold keeps the 5750 gained from raising the level, which would open a
        // card on the Front layer.
        using var kit = Open(unlocked: 4, confirmed: 3, energy: 15, more: pd => { pd.playerLevel = 1; pd.curPlayerNextExp = 1_000_000; pd.curPlayerExpNoTotal = 0; });
        int gold = Gold(kit), gems = Diamonds(kit);
        kit.ClickPicker("Btn_sweep");
        var p = kit.Picker;
        Assert.Equal(0, kit.Pd.energy);
        Assert.Equal(5750, kit.Pd.curPlayerExpNoTotal);
        Assert.Equal("5750", p.Txt_rewardExp!.Text);
        int[] coins = [p.rewardCoin1, p.rewardCoin2, p.rewardCoin3], rolls = [p.rewardGem1, p.rewardGem2, p.rewardGem3];
        // Each of the three rolls has its own range, here 600 to 700 gold and 60 to 70 diamonds
        // for chapter 3. The amounts are random, so the balances are checked against the rolls the
        // picker kept.
        Assert.All(coins, c => Assert.InRange(c, 600, 700));
        Assert.All(rolls, g => Assert.InRange(g, 60, 70));
        Assert.Equal(gold + coins.Sum(), Gold(kit));
        Assert.Equal(gems + rolls.Sum(), Diamonds(kit));
        Assert.Equal("X" + p.rewardCoin2, p.Txt_rewardGold2!.Text);
        Assert.Equal("X" + p.rewardGem3, p.Txt_rewardGem3!.Text);
        Assert.Empty(MapTestKit.Stack(UIPanelLayer.Front)); // no level-up card

        // the result grows in, then its confirm button closes it
        Assert.True(p.SweepPanel!.ActiveSelf);
        // Read before time is stepped: the confirm button starts at scale 0 and can only be
        // clicked sensibly once the growth has ended.
        Assert.Equal(0f, p.Btn_confirm!.Node.LocalScale.X);
        kit.H.StepSeconds(1.7);
        Assert.Equal(1f, p.Btn_confirm.Node.LocalScale.X, 3);
        kit.Click(p.Btn_confirm.Node);
        Assert.False(p.SweepPanel.ActiveSelf);

        // 14 left is too little
        kit.Pd.energy = 14;
        // Gold is read again because the first sweep already changed it.
        gold = Gold(kit);
        kit.ClickPicker("Btn_sweep");
        Assert.Equal("体力不足", MapTestKit.Toast());
        Assert.Equal((14, gold), (kit.Pd.energy, Gold(kit)));
        Assert.False(p.SweepPanel.ActiveSelf);
    }

    [Fact]
    public void The_sweep_pays_for_the_chapter_scrolled_to_not_the_one_confirmed_before()
    {
        // Confirmed and browsed chapters differ on purpose. Being paid for the wrong one would
        // show in the gold, since the ranges of neighbouring chapters don't overlap: three rolls
        // pay at most 2100 for chapter 3 but at least 2400 for chapter 4.
        using var kit = Open(unlocked: 6, confirmed: 1, energy: 50, more: pd => pd.curPlayerNextExp = 1_000_000);
        kit.ClickPicker("Btn_right");
        kit.ClickPicker("Btn_right");
        kit.ClickPicker("Btn_right"); // chapter 4, passed
        int gold = Gold(kit);
        kit.ClickPicker("Btn_sweep");
        Assert.Equal(4, kit.Picker.sweptChapter);
        Assert.InRange(Gold(kit) - gold, 3 * 800, 3 * 900);
        Assert.Equal(SelectChapterPanel.SweepExp(4, 1), kit.Pd.curPlayerExpNoTotal);
        Assert.Equal(1, kit.Pd.curSelectChapter); // a sweep confirms nothing
    }

    [Fact]
    public void A_granted_sweep_that_this_picker_did_not_ask_for_pays_nothing()
    {
        using var kit = Open(unlocked: 6, confirmed: 3, energy: 50);
        int gold = Gold(kit);
        // Triggers the reward directly instead of through the sweep button, so the picker has no
        // request of its own waiting when the grant arrives.
        AdsManager.instance.ShowRewardAd(ERewardType.SweepReward);
        Assert.Equal((50, gold), (kit.Pd.energy, Gold(kit)));
        Assert.False(kit.Picker.SweepPanel!.ActiveSelf);
        // nor does one asked on a chapter that is not passed: the button cannot be pressed there
        kit.ClickPicker("Btn_right");
        // Energy is still 50, so a shortage can't be the reason that the sweep on chapter 6 pays
        // nothing.
        kit.ClickPicker("Btn_right");
        kit.ClickPicker("Btn_right"); // chapter 6, the newest
        kit.ClickPicker("Btn_sweep");
        Assert.Equal((50, gold), (kit.Pd.energy, Gold(kit)));
    }

    [Fact]
    public void A_sweep_that_raises_the_player_level_opens_the_level_card()
    {
        // The threshold of 360 is low enough for one sweep of chapter 2 to pass it, in contrast to
        // the million used where no card may open.
        using var kit = Open(unlocked: 4, confirmed: 2, energy: 20, more: pd => { pd.playerLevel = 1; pd.curPlayerNextExp = 360; pd.curPlayerExpNoTotal = 0; });
        kit.ClickPicker("Btn_sweep");
        Assert.True(kit.Pd.playerLevel > 1);
        var card = Assert.Single(MapTestKit.Stack(UIPanelLayer.Front));
        // The Front layer must hold exactly one panel, and its kind tells the player level card
        // from other uses of CommonPanel.
        Assert.Equal(LastLine.Ui.Battle.CommonType.PlayerLevel, Assert.IsType<CommonPanel>(card).Kind);
        Assert.True(card.Node.ActiveSelf);
    }

    [Fact]
    public void A_result_hidden_while_it_grows_is_whole_when_the_picker_shows_again()
    {
        using var kit = Open(unlocked: 4, confirmed: 2, energy: 20, more: pd => pd.curPlayerNextExp = 1_000_000);
        kit.ClickPicker("Btn_sweep");
        // Stops well inside the growth, which the sweep test gives 1.7 seconds to finish.
        kit.H.StepSeconds(0.2);
        kit.Page.Node.SetActive(false); // the hall changed tab
        kit.H.Step();
        kit.Page.Node.SetActive(true);
        kit.H.Step();
        // Only one step has passed since the page came back, so a scale of exactly 1 means the
        // growth was completed at once and not resumed. Without that the result could stay without
        // a usable confirm button.
        Assert.Equal(1f, kit.Picker.Btn_confirm!.Node.LocalScale.X);
        kit.Click(kit.Picker.Btn_confirm.Node);
        Assert.False(kit.Picker.SweepPanel!.ActiveSelf);
    }
}

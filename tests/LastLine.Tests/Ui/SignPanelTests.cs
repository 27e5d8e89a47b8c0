/*
 * Checks the seven-day sign-in popup: which day it offers, what a tap pays and how the state
 * carries over from one start of the game to the next. Two values in the player record decide it,
 * loginDay and the list dailyRewarded: a day can be claimed when it is reached, lies within the
 * week, is not in the list and has something payable in its award row. A claim pays the earliest
 * such day and opens the CommonRewardPanel on top, which has to be closed before another tap
 * reaches the popup. The restart test runs several games one after another on the same data
 * directory.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class SignPanelTests
{
    /// <summary>
    /// A fixed offset keeps the calendar day the same whatever time zone the test machine is set
    /// to.
    /// </summary>
    private static readonly TimeSpan Utc8 = TimeSpan.FromHours(8);

    /// <summary>
    /// Tests that need a special sign-in state write loginDay and dailyRewarded before calling
    /// this, since the slots are read right after the push.
    /// </summary>
    private static SignPanel Open()
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SignPanel, null);
        return DialogTestKit.Panel<SignPanel>(UIPanelType.SignPanel);
    }

    /// <summary>
    /// Clicks at the button's place like a player would, so a panel lying above the popup takes the
    /// tap instead.
    /// </summary>
    private static void Claim(GameHarness h, SignPanel panel) => h.Click(panel.Node.Find("Btn_reward")!.Path);

    /// <summary>Taps the reward list's confirm button, which is drawn above the sign-in popup.</summary>
    private static void CloseList(GameHarness h)
    {
        // The empty-stack check that follows also fails if one claim had put two lists on the
        // layer.
        h.Click(DialogTestKit.Panel<CommonRewardPanel>(UIPanelType.CommonRewardPanel).Node.Find("Btn_reward")!.Path);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_0));
    }

    private static bool ClaimShown(SignPanel panel) => panel.Node.Find("Btn_reward")!.ActiveSelf;

    /// <summary>
    /// Turns a reward cell into a short text for comparing: "-" when hidden, the inventory id
    /// followed by the amount text, such as "103x20", or "equip 10026" for equipment. Hidden is
    /// tested first, so whatever a hidden cell still holds is not read.
    /// </summary>
    private static string Cell(GUIReward cell) =>
        !cell.Node.ActiveSelf ? "-" : cell.Inventory is { } row ? $"{row.inventory_ID}{cell.txt_rewardNum!.Text}" : $"equip {cell.EquipSaveData!.id}";

    [Fact]
    public void Day_three_with_days_one_and_three_taken_offers_day_two_marks_tomorrow_and_one_tap_pays_day_two_only()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        pd.loginDay = 3;
        // The gap is deliberate: day 3 is the latest reached day and is taken, so a claim that
        // looked only at the current login day would find nothing.
        pd.dailyRewarded = [1, 3];
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        int energy = pd.energy;

        var panel = Open();
        var slots = panel.guiSignSlots;
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], slots.Select(s => s.Day));
        // Only taken days disappear; days not yet reached stay visible.
        Assert.Equal([false, true, false, true, true, true, true], slots.Select(s => s.Node.ActiveSelf));
        Assert.Equal(["第1天", "第2天", "第3天", "第4天", "第5天", "第6天", "第7天"], slots.Select(s => s.txt_day!.Text));
        // The slots count from 0 and the days from 1, so slots[1] is day 2. The tomorrow mark
        // belongs to loginDay + 1, here day 4 in slots[3], and day 5 no longer has it.
        Assert.True(slots[1].go_button!.ActiveSelf);
        Assert.False(slots[1].go_tomorrow!.ActiveSelf);
        Assert.True(slots[3].go_tomorrow!.ActiveSelf);
        Assert.False(slots[3].go_button!.ActiveSelf);
        Assert.False(slots[4].go_tomorrow!.ActiveSelf);
        // day 2 pays 20 energy and 2000 gold; day 7 an equipment item and 200 diamonds
        Assert.Equal(["103x20", "101x2000"], new[] { Cell(slots[1].uiReward1!), Cell(slots[1].uiReward2!) });
        Assert.Equal(["equip 10026", "102x200"], new[] { Cell(slots[6].uiReward1!), Cell(slots[6].uiReward2!) });
        Assert.True(ClaimShown(panel));

        var left = new List<bool>();
        int equipNotes = 0;
        // The delegates are kept in variables because RemoveListener needs the same ones again.
        // The finally block takes them off even when an assert fails, as EventCenter is shared
        // static state.
        Action<bool> onLeft = l => left.Add(l);
        Action onEquip = () => equipNotes++;
        EventCenter.AddListener(EventDefine.ON_SIGNREWARDED, onLeft);
        EventCenter.AddListener(EventDefine.GET_EQUIP, onEquip);
        try
        {
            Claim(h, panel);
            // The claimed day is added at the end, so the list is in order of claiming and not
            // sorted by day.
            Assert.Equal([1, 3, 2], pd.dailyRewarded);
            Assert.Equal(gold + 2000, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
            Assert.Equal(energy + 20, pd.energy);
            var list = DialogTestKit.Panel<CommonRewardPanel>(UIPanelType.CommonRewardPanel);
            Assert.Equal(["item 103 x20", "item 101 x2000"], list.Shown.Select(r => r.ToString()));
            Assert.Same(list, UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_0).Single());
            Assert.False(slots[1].Node.ActiveSelf);
            // The flag says whether a day is still open after the claim; day 2 was the last one,
            // hence false.
            Assert.Equal([false], left);
            // The equipment event comes once with the claim even though day 2 pays only energy and
            // gold.
            Assert.Equal(1, equipNotes);
            Assert.False(ClaimShown(panel));

            // nothing is left: a call of the claim pays nothing more
            panel.HandleReward();
            Assert.Equal(gold + 2000, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
            Assert.Equal([1, 3, 2], pd.dailyRewarded);
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.ON_SIGNREWARDED, onLeft);
            EventCenter.RemoveListener(EventDefine.GET_EQUIP, onEquip);
        }
    }

    /// <summary>One start of the game on <paramref name="dir"/> at <paramref name="at"/>: the record's sign-in state, what a tap paid, and the quit.</summary>
    private static (int loginDay, bool offered, string taken, int gold, int diamonds) SignInOnce(string dir, DateTimeOffset at, bool tap = true, Action<GameHarness, SignPanel>? more = null)
    {
        // The same directory carries the record from one call to the next, while the start moment
        // sets the calendar the new game begins with.
        using var h = new GameHarness(dataDir: dir, start: at);
        h.BootToGame();
        var pd = h.Record!;
        var pdm = PlayerDataManager.instance;
        int gold = pdm.GetCurrency(CurrencyType.Gold), diamonds = pdm.GetCurrency(CurrencyType.Diamond);
        bool offered = SignPanel.HasClaimableDay(pd);
        var panel = Open();
        // HasClaimableDay feeds the red point and the popup shows its own button; both must agree
        // at every start.
        Assert.Equal(offered, ClaimShown(panel));
        if (tap && offered) Claim(h, panel);
        // Runs after the first tap and before the result is read, so whatever the callback claims
        // is included in the amounts returned.
        more?.Invoke(h, panel);
        // Gold and diamonds are returned as gains since this start, not as balances, and have to
        // be read before the game quits.
        var seen = (pd.loginDay, offered, string.Join(",", pd.dailyRewarded), pdm.GetCurrency(CurrencyType.Gold) - gold, pdm.GetCurrency(CurrencyType.Diamond) - diamonds);
        h.Quit();
        return seen;
    }

    [Fact]
    public void The_week_is_claimed_one_day_per_login_day_across_restarts_and_nothing_is_offered_after_it()
    {
        // A fresh GUID keeps the directory apart from those of other runs; the finally block
        // removes it with all saves.
        var dir = Path.Combine(Path.GetTempPath(), "lastline-sign-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nine in the morning, so adding 10 or 14.5 hours (19:00 and 23:30) still falls on the
            // same calendar day.
            var day1 = new DateTimeOffset(2025, 3, 1, 9, 0, 0, Utc8);
            // first start: day 1 pays 1000 gold and 20 diamonds
            Assert.Equal((1, true, "1", 1000, 20), SignInOnce(dir, day1));
            // the same calendar day again: nothing new
            Assert.Equal((1, false, "1", 0, 0), SignInOnce(dir, day1.AddHours(10)));
            // the calendar moves while the game runs: the open popup still offers nothing until the next start
            var late = SignInOnce(dir, day1.AddHours(14.5), more: (h, panel) =>
            {
                h.ShiftCalendar(TimeSpan.FromDays(1));
                h.Step();
                // Taking the popup off and pushing it again makes it work out its state anew. It
                // still offers nothing, because loginDay is raised at the start of the game and
                // not while it runs.
                UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
                UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SignPanel, null);
                Assert.False(ClaimShown(panel));
                Assert.Equal(1, h.Record!.loginDay);
            });
            Assert.Equal(1, late.loginDay);
            // the next start on a later day counts one login day, however many calendar days passed
            Assert.Equal((2, true, "1,2", 2000, 0), SignInOnce(dir, day1.AddDays(1)));
            // a day the player left unclaimed waits for him: two login days later two taps take days 3 and 4
            Assert.Equal((3, true, "1,2", 0, 0), SignInOnce(dir, day1.AddDays(4), tap: false));
            // SignInOnce taps once before the callback runs, so on entry day 3 is already paid and
            // its list is open; the second tap that counts takes day 4.
            var two = SignInOnce(dir, day1.AddDays(5), more: (h, panel) =>
            {
                // the list of day 3 lies above the popup and takes the tap: the popup's button is out of reach
                int before = h.Record!.dailyRewarded.Count;
                Claim(h, panel);
                Assert.Equal(before, h.Record!.dailyRewarded.Count);
                CloseList(h);
                Assert.True(ClaimShown(panel));
                Claim(h, panel);
                Assert.False(ClaimShown(panel));
                CloseList(h);
            });
            // 5000 gold and 50 diamonds are days 3 and 4 together, as both claims fall into one
            // start.
            Assert.Equal((4, true, "1,2,3,4", 5000, 50), two);
            Assert.Equal((5, true, "1,2,3,4,5", 0, 100), SignInOnce(dir, day1.AddDays(6)));
            Assert.Equal((6, true, "1,2,3,4,5,6", 8000, 0), SignInOnce(dir, day1.AddDays(7)));
            // the seventh day: an equipment item and 200 diamonds; the map page hears that nothing is left
            var left = new List<bool>();
            // The automatic tap is switched off so that the listener can be added before the claim
            // happens in the callback.
            var seventh = SignInOnce(dir, day1.AddDays(8), tap: false, more: (h, panel) =>
            {
                Action<bool> onLeft = l => left.Add(l);
                EventCenter.AddListener(EventDefine.ON_SIGNREWARDED, onLeft);
                // Counts the items already owned with this id, so the check below measures the
                // gain and holds even if the bag had one before.
                int bag = h.Record!.equipList.Count(e => e.id == 10026);
                Claim(h, panel);
                EventCenter.RemoveListener(EventDefine.ON_SIGNREWARDED, onLeft);
                Assert.Equal(bag + 1, h.Record!.equipList.Count(e => e.id == 10026));
            });
            Assert.Equal((7, true, "1,2,3,4,5,6,7", 0, 200), seventh);
            Assert.Equal([false], left);
            // after the week: login days go on counting, the sign-in offers nothing and shows no slot
            var after = SignInOnce(dir, day1.AddDays(9), more: (_, panel) => Assert.All(panel.guiSignSlots, s => Assert.False(s.Node.ActiveSelf)));
            // The login day goes on to 8 although the week ends at 7, so days past the seventh
            // must not be looked up as claimable.
            Assert.Equal((8, false, "1,2,3,4,5,6,7", 0, 0), after);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The rows walk the edges: no day reached, a reached day open, all reached days taken, and
    /// login days past the week. With login day 9 and six days taken, day 7 is still open; with
    /// nine entries in the list, the extra numbers change nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], false)]
    [InlineData(1, new int[0], true)]
    [InlineData(3, new[] { 1, 2, 3 }, false)]
    [InlineData(9, new[] { 1, 2, 3, 4, 5, 6, 7 }, false)] // days beyond the seventh are no sign-in days
    [InlineData(9, new[] { 1, 2, 3, 4, 5, 6 }, true)]
    [InlineData(30, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, false)]
    public void The_red_point_counts_only_the_reached_days_of_the_week(int loginDay, int[] taken, bool expected)
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        pd.loginDay = loginDay;
        pd.dailyRewarded = [.. taken];
        Assert.Equal(expected, SignPanel.HasClaimableDay(pd));
    }

    [Fact]
    public void Every_sign_in_day_has_its_award_row_with_something_payable()
    {
        using var h = DialogTestKit.Boot();
        for (int d = 1; d <= SignPanel.Days; d++)
        {
            // RowId gives the key of the day's award row, 200000 plus the day, so day 3 is row
            // 200003.
            Assert.True(DataManager.instance.awardDataDic.TryGetValue(SignPanel.RowId(d), out var row), $"day {d}");
            // Reads at most two entries, as many as a slot has cells, so a row whose only payable
            // entry came third would count as empty.
            var rewards = AwardRewards.Read(row, 2);
            Assert.NotEmpty(rewards);
            Assert.All(rewards, r => Assert.True(RewardGrant.IsShowable(DataManager.instance, r)));
        }
    }

    /// <summary>
    /// Ids and quantities are paired by their position between the bars, so day 1 holds 500 of 101,
    /// then 10026 with 3, then 7 of 102. Day 2 has no row, day 4 begins with an id that is no
    /// number, and day 5 has a quantity of 0.
    /// </summary>
    private const string BrokenWeek = """
        [
          { "award_ID": 200001, "award_tips": "d1", "award_award": "101|10026|102", "award_quantity": "500|3|7" },
          { "award_ID": 200003, "award_tips": "d3", "award_award": "102", "award_quantity": "30" },
          { "award_ID": 200004, "award_tips": "d4", "award_award": "abc|101", "award_quantity": "1|40" },
          { "award_ID": 200005, "award_tips": "d5", "award_award": "102", "award_quantity": "0" }
        ]
        """;

    [Fact]
    public void Only_two_entries_are_paid_an_equipment_id_pays_one_item_and_a_day_without_a_row_never_holds_the_week()
    {
        TestAssets? assets = null;
        // The replaced award table has to be in place before the game boots, because the data is
        // loaded during the boot.
        using var h = new GameHarness(beforeBoot: _ => assets = new TestAssets().Text("Res/Data/award", BrokenWeek));
        // The using takes the value at this point, so it only covers the assets if beforeBoot has
        // run by the time the constructor returns.
        using var _a = assets;
        h.BootToGame();
        var pd = h.Record!;
        var pdm = PlayerDataManager.instance;
        pd.loginDay = 5;
        int gold = pdm.GetCurrency(CurrencyType.Gold), diamonds = pdm.GetCurrency(CurrencyType.Diamond);
        int bag = pd.equipList.Count(e => e.id == 10026);

        var panel = Open();
        var slots = panel.guiSignSlots;
        // day 2 has no row and day 5 nothing payable: no claim marker, the "no reward" note instead
        Assert.Equal([true, false, true, true, false], slots.Take(5).Select(s => s.go_button!.ActiveSelf));
        // For reached days that are not taken this is the exact opposite of the claim marker
        // above.
        Assert.Equal([false, true, false, false, true], slots.Take(5).Select(s => s.go_empty!.ActiveSelf));
        Assert.Equal(["101x500", "equip 10026"], new[] { Cell(slots[0].uiReward1!), Cell(slots[0].uiReward2!) });
        // The unreadable entry is dropped and the next one moves up into the first cell, so the
        // second cell stays hidden.
        Assert.Equal(["101x40", "-"], new[] { Cell(slots[3].uiReward1!), Cell(slots[3].uiReward2!) });

        Claim(h, panel);
        Assert.Equal(gold + 500, pdm.GetCurrency(CurrencyType.Gold));
        Assert.Equal(diamonds, pdm.GetCurrency(CurrencyType.Diamond)); // the third entry is not paid
        Assert.Equal(bag + 1, pd.equipList.Count(e => e.id == 10026)); // one item, whatever the count says
        CloseList(h);

        // the next tap skips the day without a row
        Claim(h, panel);
        // Day 2 is passed over without being entered in the list, so the list shows only days that
        // paid something.
        Assert.Equal([1, 3], pd.dailyRewarded);
        Assert.Equal(diamonds + 30, pdm.GetCurrency(CurrencyType.Diamond));
        CloseList(h);
        Claim(h, panel);
        Assert.Equal([1, 3, 4], pd.dailyRewarded);
        // Days 2 and 5 are reached and not in the list, but have nothing to pay; they must keep
        // neither the button nor the red point alive.
        Assert.False(ClaimShown(panel));
        Assert.False(SignPanel.HasClaimableDay(pd));
        // The skipped id leaves a log entry naming both the row and the bad text, so a broken
        // table can be traced.
        Assert.Contains(h.Logs.Entries, e => e.Message.Contains("200004") && e.Message.Contains("abc"));
    }
}

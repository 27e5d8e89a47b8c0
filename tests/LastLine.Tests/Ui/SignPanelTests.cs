using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class SignPanelTests
{
    private static readonly TimeSpan Utc8 = TimeSpan.FromHours(8);

    private static SignPanel Open()
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SignPanel, null);
        return DialogTestKit.Panel<SignPanel>(UIPanelType.SignPanel);
    }

    private static void Claim(GameHarness h, SignPanel panel) => h.Click(panel.Node.Find("Btn_reward")!.Path);

    private static bool ClaimShown(SignPanel panel) => panel.Node.Find("Btn_reward")!.ActiveSelf;

    private static string Cell(GUIReward cell) =>
        !cell.Node.ActiveSelf ? "-" : cell.Inventory is { } row ? $"{row.inventory_ID}{cell.txt_rewardNum!.Text}" : $"equip {cell.EquipSaveData!.id}";

    [Fact]
    public void Day_three_with_days_one_and_three_taken_offers_day_two_marks_tomorrow_and_one_tap_pays_day_two_only()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        pd.loginDay = 3;
        pd.dailyRewarded = [1, 3];
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        int energy = pd.energy;

        var panel = Open();
        var slots = panel.guiSignSlots;
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], slots.Select(s => s.Day));
        Assert.Equal([false, true, false, true, true, true, true], slots.Select(s => s.Node.ActiveSelf));
        Assert.Equal(["第1天", "第2天", "第3天", "第4天", "第5天", "第6天", "第7天"], slots.Select(s => s.txt_day!.Text));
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
        Action<bool> onLeft = l => left.Add(l);
        Action onEquip = () => equipNotes++;
        EventCenter.AddListener(EventDefine.ON_SIGNREWARDED, onLeft);
        EventCenter.AddListener(EventDefine.GET_EQUIP, onEquip);
        try
        {
            Claim(h, panel);
            Assert.Equal([1, 3, 2], pd.dailyRewarded);
            Assert.Equal(gold + 2000, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
            Assert.Equal(energy + 20, pd.energy);
            var list = DialogTestKit.Panel<CommonRewardPanel>(UIPanelType.CommonRewardPanel);
            Assert.Equal(["item 103 x20", "item 101 x2000"], list.Shown.Select(r => r.ToString()));
            Assert.Same(list, UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_0).Single());
            Assert.False(slots[1].Node.ActiveSelf);
            Assert.Equal([false], left);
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
}

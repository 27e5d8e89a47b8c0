/*
 * Opens CommonRewardPanel with chosen rewards and checks what is credited to the player record,
 * what the cells show and which events fire. Pushing the panel grants the rewards at once, so
 * tests note balances, fragments and listeners before calling Open. A later step, after the fade,
 * announces PLAYDATA_CHANGE once more and plays the reward sound. Cells returns the visible cells
 * in reward order and Count reads their number texts. EventCenter is static, so tests that add a
 * listener remove it in a finally block.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

public class RewardListTests
{
    /// <summary>
    /// Builds a reward from a row of the item table and an amount. Whole equipment uses the other
    /// constructor, RewardData(id), which carries no table row.
    /// </summary>
    private static RewardData Item(int id, int num) => new(DataManager.instance.inventoryDataDic[id], num);

    /// <summary>
    /// The grants have already happened when this returns. A balance read afterwards already
    /// includes them.
    /// </summary>
    private static CommonRewardPanel Open(params RewardData[] rewards)
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.CommonRewardPanel, rewards.ToList());
        return DialogTestKit.Panel<CommonRewardPanel>(UIPanelType.CommonRewardPanel);
    }

    /// <summary>
    /// Cells that are switched off stay among the children of Content, so they are filtered out to
    /// leave only what the player sees.
    /// </summary>
    private static List<GUIReward> Cells(CommonRewardPanel panel) =>
        panel.Node.Find("Content")!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<GUIReward>()!).ToList();

    /// <summary>
    /// A hidden number gives "-", which keeps it apart from a number that is shown but wrong.
    /// </summary>
    private static string Count(GUIReward cell) => cell.txt_rewardNum!.Node.ActiveSelf ? cell.txt_rewardNum.Text : "-";

    [Fact]
    public void Gold_and_diamonds_are_credited_as_the_list_opens_and_announced_again_after_the_fade()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold), diamonds = PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);
        int changes = 0;
        // Kept in a variable because the same delegate has to be passed to RemoveListener later.
        Action<PlayerData> onChange = _ => changes++;
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, onChange);
        try
        {
            var panel = Open(Item(101, 500), Item(102, 20));
            var cells = Cells(panel);
            Assert.Equal(["x500", "x20"], cells.Select(Count));
            Assert.Equal(["Res/Textures/NormalIcon/icon_coin", "Res/Textures/NormalIcon/icon_diamond"], cells.Select(c => c.icon!.Sprite!.Name));
            Assert.All(cells, c => Assert.False(c.uiEquip!.Node.ActiveSelf || c.uiFrag!.Node.ActiveSelf));
            Assert.Equal(gold + 500, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
            Assert.Equal(diamonds + 20, PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond));
            // One notice for the gold and one for the diamonds. The third comes only with the
            // fade's end, together with the sound.
            Assert.Equal(2, changes);
            Assert.Equal(0, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
            h.StepSeconds(0.5);
            Assert.Equal(3, changes);
            Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));

            // closing grants nothing more; opening the same list again grants again
            h.Click(panel.Node.Find("Btn_reward")!.Path);
            Assert.False(panel.Node.ActiveSelf);
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_0));
            Assert.Equal(gold + 500, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
            // With a bonus of 0.5 the second list pays 500 × 1.5 = 750 gold. The diamonds still
            // rise by the plain 20, which makes 40 over both lists.
            pd.nowCoinAdd = 0.5f; // the coin bonus raises gold gains
            Open(Item(101, 500), Item(102, 20));
            Assert.Equal(gold + 500 + 750, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
            Assert.Equal(diamonds + 40, PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond));
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, onChange);
        }
    }

    [Fact]
    public void Each_item_row_reaches_its_own_field()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        // Starts at the maximum so that the 50 added below must go past it.
        pd.energy = MyUtils.EnergyMax;
        // Known starting levels, so the test can tell a grant of fragments from one that changes
        // the level.
        pd.xianyuLevel = 3;
        pd.shieldLevel = 2;
        int jadeNotices = 0;
        pd.Bind_xianyuLevel.OnChange += () => jadeNotices++;
        var frags10011 = pd.GetEquipFrag(10011);
        var frags30011 = pd.GetEquipFrag(30011);
        var (drone, jade, shield) = (pd.droneFrag, pd.xianyuFrag, pd.shieldFrag);

        // Items 211 and 361 are fragment rows: their amounts go to equipment 10011 and 30011. The
        // order matters, since the cells are later picked by index.
        var panel = Open(Item(103, 50), Item(901, 3), Item(902, 4), Item(903, 5), Item(211, 10), Item(361, 7), Item(30011, 1), Item(20011, 1));

        Assert.Equal(MyUtils.EnergyMax + 50, pd.energy); // no cap
        Assert.Equal((drone + 3, jade + 4, shield + 5), (pd.droneFrag, pd.xianyuFrag, pd.shieldFrag));
        Assert.Equal((3, 2), (pd.Bind_xianyuLevel.Value, pd.Bind_shieldLevel.Value));
        // The level stays at 3, yet its binding fires once when the jade fragments arrive.
        // Listeners are told about new fragments this way.
        Assert.Equal(1, jadeNotices);
        Assert.Equal(frags10011 + 10, pd.GetEquipFrag(10011));
        Assert.Equal(frags30011 + 7, pd.GetEquipFrag(30011));
        // the glove item row grants nothing; the armor item row is the worn armor: 10 fragments of it
        Assert.DoesNotContain(pd.equipList, e => e.id == 30011);

        var cells = Cells(panel);
        Assert.Equal(["x50", "x3", "x4", "x5", "x10", "x7", "x1", "x1"], cells.Select(Count));
        Assert.Equal("Res/Textures/NormalIcon/xianyu_icon", cells[2].icon!.Sprite!.Name);
        // fragment items show the fragment card of their equipment
        Assert.True(cells[4].uiFrag!.Node.ActiveSelf);
        Assert.False(cells[4].icon!.Node.ActiveSelf);
        // The card is found through the equipment the fragment belongs to, 10011, and not through
        // the item id 211.
        Assert.Equal((EquipType.Weapon, 10011), (cells[4].uiFrag!.equipType, cells[4].uiFrag!.WeaponData!.weapon_ID));
        Assert.Equal(EquipType.Glove, cells[5].uiFrag!.equipType);
        Assert.Equal(EquipCardArt.KindPuzzle, cells[5].uiFrag!.typeMiniIcon!.Sprite!.Name);
        // an item without a picture of its own keeps the cell's own
        Assert.Equal("Res/Textures/UI/Shop/chest_normal", cells[6].icon!.Sprite!.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_equipment_item_is_shown_on_its_card_and_becomes_ten_fragments_when_owned(bool worn)
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        // In the worn case the piece counts as owned only because it is equipped, since the bag
        // copy is removed below. In the other case a different weapon is worn, so 10011 is new to
        // the player.
        if (worn) pd.WeaponEquip.SetData(10011, 3);
        else pd.WeaponEquip.SetData(10012, 1);
        pd.equipList.RemoveAll(e => e.id == 10011);
        int frags = pd.GetEquipFrag(10011);
        int gets = 0;
        Action onGet = () => gets++;
        EventCenter.AddListener(EventDefine.GET_EQUIP, onGet);
        try
        {
            var cell = Cells(Open(new RewardData(10011))).Single();
            Assert.True(cell.uiEquip!.Node.ActiveSelf);
            // Four displays share one cell. Whole equipment uses only its card, and the count is
            // hidden with the rest.
            Assert.False(cell.uiFrag!.Node.ActiveSelf || cell.icon!.Node.ActiveSelf || cell.txt_rewardNum!.Node.ActiveSelf);
            // The card shows level 1 even when the worn piece is at level 3, because it describes
            // the reward and not the copy the player owns.
            Assert.Equal((EquipType.Weapon, "1级", false), (cell.uiEquip.equipType, cell.uiEquip.equipLv!.Text, cell.uiEquip.upIcon!.ActiveSelf));
            if (worn)
            {
                // An owned piece becomes 10 fragments and raises no GET_EQUIP, whereas a new one
                // goes into the bag at level 1 and raises it once.
                Assert.Equal(frags + 10, pd.GetEquipFrag(10011));
                Assert.Equal(0, gets);
            }
            else
            {
                Assert.Single(pd.equipList, e => e.id == 10011 && e.level == 1);
                Assert.Equal(1, gets);
            }
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.GET_EQUIP, onGet);
        }
    }

    [Fact]
    public void Entries_whose_lookup_failed_are_logged_and_never_granted_nor_shown()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        int bag = pd.equipList.Count;
        // A copy is needed here: a reference to the live dictionary would equal itself even after
        // a wrong grant.
        var frags = new Dictionary<int, int>(pd.equipFragDic);
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        var brokenFragment = new Inventory { inventory_ID = 299, equip_ID = 0 };     // its equipment lookup failed
        var strangeFragment = new Inventory { inventory_ID = 298, equip_ID = 19998 }; // names no equipment
        var strangeItem = new Inventory { inventory_ID = 19997 };

        // Eight entries: two unknown equipment ids, a null, two fragments without valid equipment,
        // one unknown item, and gold with a good and a negative amount. The valid 100 comes after
        // the broken ones, so a bad entry must not stop the rest.
        var panel = Open(new RewardData(0), new RewardData(99999), null!, new RewardData(brokenFragment, 10),
            new RewardData(strangeFragment, 10), new RewardData(strangeItem, 1), Item(101, 100), Item(101, -50));

        Assert.Equal(bag, pd.equipList.Count);
        Assert.DoesNotContain(pd.equipList, e => e.id is 0 or 99999 or 19997);
        Assert.Equal(frags, pd.equipFragDic);
        Assert.Equal(gold + 100, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold)); // a negative amount spends nothing
        // the broken equipment ids are left out; broken fragment and item rows still show what they are
        Assert.Equal(5, Cells(panel).Count);
        // The log lines name the id at fault, so a broken table row can be traced from the log.
        Assert.True(h.Logs.Contains("奖励无法发放，已跳过: equip 0"));
        Assert.True(h.Logs.Contains("奖励无法发放，已跳过: equip 99999"));
        Assert.True(h.Logs.Contains("碎片物品 299 对应的装备 0 不存在"));
        Assert.True(h.Logs.Contains("碎片物品 298 对应的装备 19998 不存在"));
        Assert.True(h.Logs.Contains("奖励物品的装备 id 19997 不存在"));
        Assert.True(h.Logs.Contains("奖励物品 101 的数量 -50 无效"));
    }

    [Fact]
    public void A_list_hidden_before_its_fade_ends_still_announces_once_and_plays_nothing()
    {
        using var h = DialogTestKit.Boot();
        // Returns a function that reads the click count of a button lying under the panel. It is
        // used at the end to see whether taps get through.
        var clicks = DialogTestKit.UnderButton(h);
        int changes = 0;
        Action<PlayerData> onChange = _ => changes++;
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, onChange);
        try
        {
            Open(Item(901, 3));
            // Drone fragments raise no PLAYDATA_CHANGE when credited, unlike gold, so the counter
            // sees only the announcement tied to the fade.
            Assert.Equal(0, changes);
            h.StepSeconds(0.1);
            UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);
            // Hiding the panel brings the outstanding announcement forward. The longer wait after
            // it shows that the cut-off fade does not send a second one.
            Assert.Equal(1, changes);
            h.StepSeconds(1);
            Assert.Equal(1, changes);
            Assert.Equal(0, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
            DialogTestKit.TapMiddle(h);
            // The tap reaches the button beneath, so the hidden list no longer blocks input.
            Assert.Equal(1, clicks());
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, onChange);
        }
    }

    [Fact]
    public void A_grant_that_opens_the_list_again_is_shown_after_the_first_and_both_are_credited()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        // The weapon must be neither in the bag nor worn. Otherwise it would turn into fragments,
        // GET_EQUIP would not fire and the nested list would not open.
        pd.equipList.RemoveAll(e => e.id == 10012);
        if (pd.WeaponEquip.id == 10012) pd.WeaponEquip.SetData(10011, 1);
        int diamonds = PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);
        bool once = false;
        Action onGet = () =>
        {
            // Limits the nested push to a single one, so a further GET_EQUIP cannot open yet
            // another list.
            if (once) return;
            once = true;
            // Runs inside the grant of the first list, before that list's own diamonds have
            // necessarily been handled.
            UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.CommonRewardPanel, new List<RewardData> { Item(102, 7) });
        };
        EventCenter.AddListener(EventDefine.GET_EQUIP, onGet);
        try
        {
            var panel = Open(new RewardData(10012), Item(102, 5));
            Assert.Single(pd.equipList, e => e.id == 10012);
            // Both lists are credited in full, 5 + 7 = 12, although the second push arrived in the
            // middle of the first.
            Assert.Equal(diamonds + 12, PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond));
            // Only the second list's cell is left on screen. Cells of the first one mixed in here
            // would mean that the two lists were drawn over each other.
            Assert.Equal(["x7"], Cells(panel).Select(Count));
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.GET_EQUIP, onGet);
        }
    }
}

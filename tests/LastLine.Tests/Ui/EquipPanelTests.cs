/*
 * Tests the hall's equipment page, its item detail and the shield and jade upgrade dialogs by
 * clicking them in a booted game. EquipTestHall takes the hall's place and lays the packaged page
 * into itself; Field boots the game with a panel table that names this hall, puts known items into
 * the record and offers shortcuts for the page, the bag and the toast. What the page reads at
 * set-up must be in the record before Field.Open is called. After that a test taps cards and
 * buttons and compares record, widgets and toast.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

/// <summary>Stands in for the hall: the real equipment page at "bgImage/Mid/EquipPanel", its detail handed to the panel manager.</summary>
public sealed class EquipTestHall : BasePanel, IHallPanel
{
    /// <summary>
    /// The root carries EquipTestHall as a component, and the children bgImage and Mid form the
    /// path under which the page is laid in and looked up; renaming either breaks both lookups.
    /// </summary>
    public const string Template = """
        {
          "name": "HallPanel", "layer": "UI",
          "components": [ { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } }, { "type": "EquipTestHall" } ],
          "children": [ { "name": "bgImage", "layer": "UI", "components": [ { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } } ],
            "children": [ { "name": "Mid", "layer": "UI", "components": [ { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, -560], "Position": [0, 20] } } ] } ] } ]
        }
        """;

    /// <summary>
    /// Looked up on each access, and valid only once OnCreated has laid the page in.
    /// </summary>
    public EquipPanel Page => Node.Find("bgImage/Mid/EquipPanel")!.GetComponent<EquipPanel>()!;

    // the page is the packaged template, laid in where the hall keeps its pages
    protected override void OnCreated() =>
        ResourceManager.Load<LastLine.Engine.Templates.Template>("Res/Prefabs/UI/Hall/EquipPanel")!.Instantiate(Node.Find("bgImage/Mid")!);

    public override void OnEnter(object? obj) => Node.SetActive(true);
    public override void OnPause() { }
    public override void OnResume() { }
    public override void OnExit() => Node.SetActive(false);
    public LastLine.Engine.Scenes.Node? GetTheTopGoldImg() => null;
    /// <summary>
    /// Cards ask the hall for its detail, so handing out the page's own one makes a tap on a card
    /// open the real thing.
    /// </summary>
    public IEquipInfoPanel? GetEquipPanel() => Page.EquipInfoPanel;
}

public class EquipPanelTests
{
    /// <summary>
    /// The hall is mapped to the template above, and the other four to their packaged prefabs:
    /// toast, reward, shield and jade.
    /// </summary>
    private const string PanelTable = """
        [ { "panelType": "HallPanel", "path": "Test/EquipHall" },
          { "panelType": "TipsPanel", "path": "Res/Prefabs/UI/TipsPanel" },
          { "panelType": "CommonRewardPanel", "path": "Res/Prefabs/UI/CommonRewardPanel" },
          { "panelType": "ShieldPanel", "path": "Res/Prefabs/UI/Hall/ShieldPanel" },
          { "panelType": "XianyuPanel", "path": "Res/Prefabs/UI/Hall/XianyuPanel" } ]
        """;

    /// <summary>A booted game whose hall is the real equipment page; the record is set by the caller before the page's set-up.</summary>
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// Kept for Dispose; the game loads the test hall and the panel table from here.
        /// </summary>
        private readonly TestAssets _assets;
        public readonly GameHarness H;

        public Field()
        {
            // The callback runs inside the harness constructor and cannot assign the readonly
            // field, so a local carries the assets out.
            TestAssets? assets = null;
            H = new GameHarness(beforeBoot: _ =>
            {
                assets = new TestAssets().Text(UIPanelManager.PanelTableName, PanelTable).Template("Test/EquipHall", EquipTestHall.Template);
            });
            _assets = assets!;
            H.BootToGame();
            H.EnableGameLog();
            // The record is changed only after the boot, which supplies it.
            var pd = Pd;
            // Four known items at level 1, with an empty bag and no fragments, so tests can count
            // exactly.
            pd.WeaponEquip.SetData(10011, 1);
            pd.ArmorEquip.SetData(20011, 1);
            pd.GloveEquip.SetData(30011, 1);
            pd.SkinEquip.SetData(1001, 1);
            pd.equipList.Clear();
            pd.equipFragDic.Clear();
        }

        public PlayerData Pd => H.Record!;
        /// <summary>
        /// The first access may push the hall, so it is not a mere read; once the hall is on its
        /// layer's stack, that same one is returned.
        /// </summary>
        public EquipTestHall Hall
        {
            get
            {
                var layer = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later);
                if (layer.OfType<EquipTestHall>().FirstOrDefault() is { } hall) return hall;
                UIPanelManager.instance.PushPanel(UIPanelLayer.Later, UIPanelType.HallPanel, null);
                return (EquipTestHall)UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;
            }
        }
        public EquipPanel Page => Hall.Page;
        public EquipInfoPanel Detail => Page.EquipInfoPanel!;

        /// <summary>
        /// Set-up, entering and two steps, in this order: the page builds its cards from the
        /// record, and the steps lay them out so that clicks by position meet them.
        /// </summary>
        public EquipPanel Open()
        {
            Hall.Node.SetActive(true);
            Page.OnInit();
            Page.OnEnter();
            H.Step(2);
            return Page;
        }

        /// <summary>
        /// Only active children count, in the order of the grid. The list is a snapshot, so call it
        /// again after each change of the bag.
        /// </summary>
        public List<GUIEquipment> Bag() => Page.content!.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<GUIEquipment>()!).ToList();

        /// <summary>
        /// The card has to be on show and not covered, as the tap goes through the harness.
        /// </summary>
        public void Tap(GUIEquipment card) => H.Click(card.Node.Path);

        /// <summary>
        /// Works only while the detail is open; its buttons sit under Frame.
        /// </summary>
        public void TapDetail(string button) => H.Click(Detail.Node.Path + "/Frame/" + button);

        /// <summary>The toast shown now (null when none shows); the last one is forgotten, so each check sees its own.</summary>
        public string? Toast()
        {
            // The toast panel must have been made already, so ask only after an action that shows
            // a toast or where one is expected.
            var t = DialogTestKit.Panel<TipsPanel>(UIPanelType.TipsPanel);
            string? shown = t.Node.ActiveSelf ? t.Current?.tips : null;
            t.OnExit();
            return shown;
        }

        public void Dispose()
        {
            // The game goes first, then the assets it was loaded with.
            H.Dispose();
            _assets.Dispose();
        }
    }

    /// <summary>
    /// Each row gives the item chosen from the bag and the one Field has put on for that kind.
    /// </summary>
    [Theory]
    [InlineData(EquipType.Weapon, 10053, 10011)]
    [InlineData(EquipType.Armor, 20042, 20011)]
    [InlineData(EquipType.Glove, 30043, 30011)]
    public void Equipping_from_the_bag_swaps_the_two_cards_and_keeps_the_bag_sorted(EquipType kind, int chosenId, int formerId)
    {
        using var f = new Field();
        // Added out of order, and with items of other qualities around the chosen one, so the
        // sorting has something to do.
        f.Pd.equipList.AddRange([new EquipSaveData(10012, 2), new EquipSaveData(chosenId, 3), new EquipSaveData(20031, 1)]);
        f.Pd.ChangeFragNum(formerId, 10); // the former item can be strengthened: its bag card shows the arrow
        var page = f.Open();
        Assert.Equal([chosenId, 20031, 10012], f.Bag().Select(c => c.EquipSaveData!.id)); // by quality, high to low

        f.Tap(f.Bag().Single(c => c.EquipSaveData!.id == chosenId));
        // Tapping only opens the detail; the swap happens on its equip button, which closes it
        // again.
        Assert.True(f.Detail.Node.ActiveSelf);
        Assert.True(f.Detail.BtnEquip!.Interactable);
        f.TapDetail("Btn_equip");

        Assert.False(f.Detail.Node.ActiveSelf);
        var worn = kind switch { EquipType.Weapon => f.Pd.WeaponEquip, EquipType.Armor => f.Pd.ArmorEquip, _ => f.Pd.GloveEquip };
        // The level travels with the id: 3, as in the bag entry, not the level of the item taken
        // off.
        Assert.Equal((chosenId, 3), (worn.id, worn.level));
        var slot = kind switch { EquipType.Weapon => page.go_WeaponSlot, EquipType.Armor => page.go_ArmorSlot, _ => page.go_GloveSlot };
        Assert.Equal(chosenId, EquipPanel.SlotWidget(slot)!.EquipSaveData!.id);
        // The number of children stays at two; a third would mean that the former card was left in
        // the slot.
        Assert.Equal(2, slot!.Children.Count);
        // the card the bag's grid had placed sits on the middle of its slot once laid out
        f.H.Step();
        var card = EquipPanel.SlotWidget(slot)!.Node.GetComponent<UiRect>()!;
        var slotRect = slot.GetComponent<UiRect>()!;
        // Two units of tolerance absorb rounding in the layout.
        Assert.True(Vector2.Distance(card.ScreenRect.Center, slotRect.ScreenRect.Center) < 2,
            $"the card's middle {card.ScreenRect.Center} is off the slot's {slotRect.ScreenRect.Center}");
        // The former item is in the bag exactly once and the chosen one is gone: neither lost nor
        // doubled.
        Assert.Equal(1, f.Pd.equipList.Count(e => e.id == formerId));
        Assert.DoesNotContain(f.Pd.equipList, e => e.id == chosenId);
        var formerCard = f.Bag().Single(c => c.EquipSaveData!.id == formerId);
        Assert.Equal("1级", formerCard.equipLv!.Text);
        // The card must point at the bag's own entry; with a copy, a later strengthening would not
        // reach the record.
        Assert.Same(f.Pd.equipList.Single(e => e.id == formerId), formerCard.EquipSaveData);
        var qualities = f.Bag().Select(c => c.quality).ToList();
        // The comparison sort is stable, so items of equal quality may stand in either order.
        Assert.Equal(qualities.OrderByDescending(q => q), qualities);
        // Three before, one out and one in.
        Assert.Equal(3, f.Bag().Count);
        // Only a weapon changes the look of the hero: the preview's skin takes its name from the
        // weapon row.
        if (kind == EquipType.Weapon)
            Assert.Equal(DataManager.instance.weaponDataDic[chosenId].weapon_resName, page.heroPreview!.Skeleton!.Skin!.Name);

        // the worn item's own detail cannot equip it again
        f.Tap(EquipPanel.SlotWidget(slot)!);
        Assert.False(f.Detail.BtnEquip!.Interactable);
    }

    [Theory]
    [InlineData(EquipType.Weapon)]
    [InlineData(EquipType.Armor)]
    [InlineData(EquipType.Glove)]
    public void Strengthening_a_worn_item_spends_the_cost_raises_both_records_and_stops_at_eleven(EquipType kind)
    {
        using var f = new Field();
        int id = kind switch { EquipType.Weapon => 10011, EquipType.Armor => 20011, _ => 30011 };
        // 10 times the sum of the squares from 1 to 10, which is 10 * 385 = 3850.
        int total = Enumerable.Range(1, 10).Sum(l => l * l * 10); // 10 + 40 + ... + 1000
        // The 5 extra fragments show at the end that no step took more than its cost.
        f.Pd.ChangeFragNum(id, total + 5);
        var page = f.Open();
        var slot = kind switch { EquipType.Weapon => page.go_WeaponSlot, EquipType.Armor => page.go_ArmorSlot, _ => page.go_GloveSlot };
        var card = EquipPanel.SlotWidget(slot)!;
        f.Tap(card);
        // The texts are stored because the page must follow while the detail lies open over it.
        string atkBefore = page.text_Txt_atk!.Text, hpBefore = page.text_Txt_hp!.Text;
        for (int level = 1; level <= 10; level++)
        {
            int have = f.Pd.GetEquipFrag(id);
            f.TapDetail("Btn_strengthen");
            // A step from level l costs l * l * 10: 10 at level 1, 90 at level 3, 1000 at level
            // 10.
            Assert.Equal(have - level * level * 10, f.Pd.GetEquipFrag(id));
        }
        var worn = kind switch { EquipType.Weapon => f.Pd.WeaponEquip, EquipType.Armor => f.Pd.ArmorEquip, _ => f.Pd.GloveEquip };
        Assert.Equal(11, worn.level);
        Assert.Equal(5, f.Pd.GetEquipFrag(id));
        Assert.Equal("强化等级:11/11", f.Detail.EquipLevel!.Text);
        Assert.Equal("11级", card.equipLv!.Text);
        Assert.False(card.upIcon!.ActiveSelf);
        // Armor raises the health line; weapon and glove raise the attack line.
        if (kind == EquipType.Armor) Assert.NotEqual(hpBefore, page.text_Txt_hp.Text);
        else Assert.NotEqual(atkBefore, page.text_Txt_atk.Text);

        // One more click at level 11 spends nothing and only shows the toast.
        f.TapDetail("Btn_strengthen");
        Assert.Equal(EquipInfoPanel.MaxLevelTips, f.Toast());
        Assert.Equal((11, 5), (worn.level, f.Pd.GetEquipFrag(id)));
    }

    [Fact]
    public void A_strengthening_without_enough_fragments_changes_nothing_and_says_why()
    {
        using var f = new Field();
        f.Pd.equipList.Add(new EquipSaveData(10053, 1));
        // One short of the 10 that the step from level 1 costs.
        f.Pd.ChangeFragNum(10053, 9);
        f.Open();
        int events = 0;
        // The event must stay silent when nothing was strengthened.
        EventCenter.AddListener(EventDefine.ON_STREHGTHEN, () => events++);
        f.Tap(f.Bag()[0]);
        Assert.Equal("9/10", f.Detail.EquipFragNum!.Text);
        Assert.Equal(0.9f, f.Detail.FragBar!.FillAmount, 3);
        f.TapDetail("Btn_strengthen");
        Assert.Equal(EquipInfoPanel.NoFragTips, f.Toast());
        // Level, fragments and event count together: a refused step leaves no trace.
        Assert.Equal((1, 9, 0), (f.Pd.equipList[0].level, f.Pd.GetEquipFrag(10053), events));

        // more fragments than the cost fill the bar to the end, not past it
        f.Pd.ChangeFragNum(10053, 100);
        // Closed and opened again so that the bar is filled from the new count: 109 of 10 would be
        // 10.9, but it stops at 1.
        f.TapDetail("Btn_close");
        Assert.False(f.Detail.Node.ActiveSelf);
        f.Tap(f.Bag()[0]);
        Assert.Equal(1f, f.Detail.FragBar.FillAmount);
    }

    [Fact]
    public void A_card_moved_from_a_slot_into_the_bag_strengthens_its_bag_entry()
    {
        using var f = new Field();
        f.Pd.equipList.Add(new EquipSaveData(10053, 2));
        // Exactly the cost of one step for the item that is about to leave the slot.
        f.Pd.ChangeFragNum(10011, 10);
        f.Open();
        f.Tap(f.Bag()[0]);
        f.TapDetail("Btn_equip");
        // The card now lies in the bag but was made for the slot, so it has to have switched to
        // the bag entry.
        var moved = f.Bag().Single(c => c.EquipSaveData!.id == 10011);
        f.Tap(moved);
        f.TapDetail("Btn_strengthen");
        Assert.Equal(2, f.Pd.equipList.Single(e => e.id == 10011).level);
        // The weapon now worn keeps its level 2; a card still tied to the slot would have raised
        // this one.
        Assert.Equal((10053, 2), (f.Pd.WeaponEquip.id, f.Pd.WeaponEquip.level));
        Assert.Equal(0, f.Pd.GetEquipFrag(10011));
    }

    /// <summary>
    /// The cost is 10 * level * level, as for other items: 10 * 69 * 69 = 47610 at level 69. At 70
    /// nothing is taken, however many fragments there are.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, 0)]   // a drone at level 0 costs as level 1: never free
    [InlineData(0, 9, 0, 9)]
    [InlineData(1, 10, 2, 0)]
    [InlineData(69, 47610, 70, 0)]
    [InlineData(70, 99999, 70, 99999)]
    public void The_drone_strengthens_by_its_fragments_from_level_one(int level, int frags, int levelAfter, int fragsAfter)
    {
        using var f = new Field();
        // The drone's slot shows only from unlocked chapter 8 on.
        f.Pd.curUnlockedChapter = 8;
        f.Pd.droneLevel = level;
        f.Pd.droneFrag = frags;
        var page = f.Open();
        var drone = EquipPanel.SlotWidget(page.go_UAVSlot)!;
        Assert.True(drone.Node.ActiveSelf);
        f.Tap(drone);
        Assert.False(f.Detail.BtnEquip!.Interactable);
        // Level 0 is shown as 1, while the record keeps its 0 until a step is paid; that step
        // leads to 1.
        Assert.Equal($"强化等级:{Math.Max(level, 1)}/70", f.Detail.EquipLevel!.Text);
        f.TapDetail("Btn_strengthen");
        Assert.Equal((levelAfter, fragsAfter), (f.Pd.droneLevel, f.Pd.droneFrag));
        // An unchanged level has two possible reasons, told apart by the toast: top level reached,
        // or too few fragments.
        if (levelAfter == level) Assert.Equal(level >= 70 ? EquipInfoPanel.MaxLevelTips : EquipInfoPanel.NoFragTips, f.Toast());
        else Assert.Equal(levelAfter + "级", drone.equipLv!.Text);
    }

    [Fact]
    public void The_detail_shows_the_values_of_the_item_at_its_level()
    {
        using var f = new Field();
        f.Pd.equipList.AddRange([new EquipSaveData(30043, 4), new EquipSaveData(20042, 3)]);
        f.Open();
        var dm = DataManager.instance;
        var glove = dm.gloveDataDic[30043];
        f.Tap(f.Bag().Single(c => c.EquipSaveData!.id == 30043));
        Assert.Equal(glove.glove_tips, f.Detail.EquipName!.Text);
        Assert.Equal(EquipInfoPanel.RarityLabel(glove.glove_quality), f.Detail.EquipRarity!.Text);
        // The attack of a glove uses the weapon formula and is rounded up; the critical rate is
        // turned into percent with at most two decimals, so 0.125 would read 12.5%.
        Assert.StartsWith("攻击力 +" + MyUtils.StringFromNumber(MathF.Ceiling(Equipment.CalWeaponAtk(glove.glove_atk, 4))) + "\n暴击率: +" + MathF.Round(glove.glove_crit * 100, 2) + "%",
            f.Detail.EquipDescription!.Text);
        var armor = dm.armorDataDic[20042];
        f.TapDetail("Btn_close");
        Assert.False(f.Detail.Node.ActiveSelf);
        f.Tap(f.Bag().Single(c => c.EquipSaveData!.id == 20042));
        Assert.StartsWith("生命上限 +" + MyUtils.StringFromNumber(Equipment.CalArmorHP(armor.armor_HP, 3)) + "\n防御力 + " + MyUtils.StringFromNumber(Equipment.CalArmorDef(armor.armor_def, 3)),
            f.Detail.EquipDescription.Text);
        // The coloured line is added only for rows with a special text.
        if (!string.IsNullOrEmpty(armor.armor_special))
            Assert.EndsWith("\n<color=#ffb419>[特殊效果]: " + armor.armor_special + "</color>", f.Detail.EquipDescription.Text);
        // No fragments held, and level 3 costs 3 * 3 * 10 = 90.
        Assert.Equal("0/90", f.Detail.EquipFragNum!.Text);
    }

    /// <summary>
    /// 1 / 0.3 = 3.33 gives 4, while 0.5 and 0.1 divide evenly into 2 and 10. A gap of 0 gives 0
    /// and no division by zero.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(0.1f, 10)]
    [InlineData(0f, 0)]
    public void Shots_per_second_round_up_the_inverse_of_the_gap(float gap, int shots) => Assert.Equal(shots, EquipInfoPanel.ShotsPerSecond(gap));

    /// <summary>
    /// With jade 3 and shield 5 the jade adds 1 + 7.5 = 8.5 attack and 105 health, the shield 26
    /// attack and 2 + 2 = 4 defence. At level 0 both still add 1 attack, and the defence gets 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    [InlineData(25, 25)]
    public void The_stat_lines_add_the_worn_items_the_jade_and_the_shield_as_the_battle_build_does(int jade, int shield)
    {
        using var f = new Field();
        f.Pd.WeaponEquip.SetData(10031, 4);
        f.Pd.ArmorEquip.SetData(20033, 2);
        f.Pd.GloveEquip.SetData(30031, 3);
        f.Pd.xianyuLevel = jade;
        // Level and bound value are separate fields, so a test that sets the record by hand has to
        // set both.
        f.Pd.Bind_xianyuLevel.Value = jade;
        f.Pd.shieldLevel = shield;
        f.Pd.Bind_shieldLevel.Value = shield;
        var page = f.Open();
        var dm = DataManager.instance;
        // Worn items first, then the jade's part, then the shield's, each written out here and not
        // taken from the page.
        float atk = Equipment.CalWeaponAtk(dm.weaponDataDic[10031].weapon_atk, 4) + Equipment.CalWeaponAtk(dm.gloveDataDic[30031].glove_atk, 3)
                    + (1 + 2.5f * jade) + (5 * shield + 1);
        float hp = Equipment.CalArmorHP(dm.armorDataDic[20033].armor_HP, 2) + 35 * jade;
        float def = Equipment.CalArmorDef(dm.armorDataDic[20033].armor_def, 2) + MathF.Floor(0.5f * shield) + 2;
        Assert.Equal("攻击力 " + MyUtils.StringFromNumber(atk), page.text_Txt_atk!.Text);
        Assert.Equal("生命上限 " + MyUtils.StringFromNumber(hp), page.text_Txt_hp!.Text);
        Assert.Equal("防御力 " + MyUtils.StringFromNumber(def), page.text_Txt_def!.Text);
        Assert.Equal(("Lv." + jade, "Lv." + shield), (Text(page.Btn_xianyu!), Text(page.Btn_shield!)));
    }

    /// <summary>
    /// The level label under the shield or jade button; unlike the texts of the detail it belongs
    /// to the page.
    /// </summary>
    private static string Text(UiButton b) => b.Node.Find("Txt_lv")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_shield_climbs_to_twenty_five_on_fragments_and_diamonds_and_the_page_follows()
    {
        using var f = new Field();
        var page = f.Open();
        // The price of all 25 steps: 2 * l * l + 10 fragments from level l adds up to 10050, and
        // the diamonds, 200 * l + 100, to 62500.
        int frags = Enumerable.Range(0, 25).Sum(l => 2 * l * l + 10);
        int gems = Enumerable.Range(0, 25).Sum(l => 200 * l + 100);
        f.Pd.shieldFrag = frags;
        f.Pd.currencyDic[CurrencyType.Diamond] = gems;
        f.H.Click(page.Btn_shield!.Node.Path);
        var popup = DialogTestKit.Panel<ShieldPanel>(UIPanelType.ShieldPanel);
        Assert.True(popup.Node.ActiveSelf);
        // The first step costs 100 diamonds and 10 fragments; the label sets the fragments held
        // against that need.
        Assert.Equal(("100", "需要护盾碎片 " + frags + "/10"), (popup.text_Txt_cost!.Text, popup.text_Txt_nextHeal_1!.Text));
        for (int l = 0; l < 25; l++)
        {
            f.H.Click(popup.Node.Path + "/Btn_levelUp");
            Assert.Equal(l + 1, f.Pd.shieldLevel);
            // The page under the open dialog must follow after each step, not only once the dialog
            // closes.
            Assert.Equal("Lv." + (l + 1), Text(page.Btn_shield));
            Assert.Equal("防御力 " + MyUtils.StringFromNumber(page.TotalDef()), page.text_Txt_def!.Text);
            // After the first step the cost is 200 * 1 + 100 = 300, and both level labels have
            // moved up by one.
            if (l == 0) Assert.Equal(("300", "Lv.1", "Lv.2"), (popup.text_Txt_cost.Text, popup.text_Txt_lv!.Text, popup.text_Txt_lv_next!.Text));
        }
        // Record and bound value agree, and fragments and diamonds are used up to the last one.
        Assert.Equal((0, 0, 25), (f.Pd.shieldFrag, PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond), f.Pd.Bind_shieldLevel.Value));
        // 1 comes from the jade at level 0 and 126 from the shield at level 25: 5 * 25 + 1.
        Assert.Equal("攻击力 " + MyUtils.StringFromNumber(Equipment.CalPlayerEquipAtk(f.Pd) + 1 + 126), page.text_Txt_atk!.Text);
        f.H.Click(popup.Node.Path + "/Btn_levelUp");
        Assert.Equal(EquipUpgradePanel.MaxLevelTips, f.Toast());
        Assert.Equal(25, f.Pd.shieldLevel);
        f.H.Click(popup.Node.Path + "/Btn_close");
        Assert.False(popup.Node.ActiveSelf);
    }

    [Fact]
    public void The_jade_climbs_to_twenty_five_on_fragments_and_gold()
    {
        using var f = new Field();
        var page = f.Open();
        f.Pd.xianyuFrag = Enumerable.Range(0, 25).Sum(l => 2 * l * l + 10);
        // 2500 * l * l + 1000 gold from level l, 12275000 in total for the 25 steps.
        f.Pd.currencyDic[CurrencyType.Gold] = Enumerable.Range(0, 25).Sum(l => 2500 * l * l + 1000);
        f.H.Click(page.Btn_xianyu!.Node.Path);
        var popup = DialogTestKit.Panel<XianyuPanel>(UIPanelType.XianyuPanel);
        Assert.Equal(("1000", "等级 0", "恢复力 1"), (popup.text_Txt_cost!.Text, popup.text_Txt_lv!.Text, popup.text_Txt_heal!.Text));
        for (int l = 0; l < 25; l++) f.H.Click(popup.Node.Path + "/Btn_levelUp");
        Assert.Equal((25, 0, 0), (f.Pd.xianyuLevel, f.Pd.xianyuFrag, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold)));
        // The health at the top is 35 * 25 = 875.
        Assert.Equal(("Lv.25", "等级 25", "生命 875"), (Text(page.Btn_xianyu), popup.text_Txt_lv.Text, popup.text_Txt_hp!.Text));
        f.H.Click(popup.Node.Path + "/Btn_levelUp");
        Assert.Equal(EquipUpgradePanel.MaxLevelTips, f.Toast());
    }

    /// <summary>
    /// A first step needs 10 fragments and 100 diamonds for the shield, or 1000 gold for the jade.
    /// The rows stay one short of a single need, or lack the money entirely; with both missing, the
    /// fragment toast wins.
    /// </summary>
    [Theory]
    [InlineData("shield", 9, 100, ShieldPanel.NoFragTips)]     // the fragment check comes first
    [InlineData("shield", 9, 0, ShieldPanel.NoFragTips)]
    [InlineData("shield", 10, 99, ShieldPanel.NoDiamondTips)]
    [InlineData("xianyu", 9, 1000, XianyuPanel.NoFragTips)]
    [InlineData("xianyu", 10, 999, XianyuPanel.NoGoldTips)]
    [InlineData("xianyu", 10, 0, XianyuPanel.NoGoldTips)]
    public void An_upgrade_that_cannot_be_paid_changes_nothing_and_says_why(string which, int frags, int money, string tips)
    {
        using var f = new Field();
        var page = f.Open();
        bool shield = which == "shield";
        var currency = shield ? CurrencyType.Diamond : CurrencyType.Gold;
        if (shield) f.Pd.shieldFrag = frags; else f.Pd.xianyuFrag = frags;
        f.Pd.currencyDic[currency] = money;
        f.H.Click((shield ? page.Btn_shield! : page.Btn_xianyu!).Node.Path);
        // Both dialogs share this base class, so one test body serves the two.
        var popup = (EquipUpgradePanel)UIPanelManager.instance.GetPanel(shield ? UIPanelType.ShieldPanel : UIPanelType.XianyuPanel)!;
        int strengthened = 0;
        EventCenter.AddListener(EventDefine.ON_STREHGTHEN, () => strengthened++);
        f.H.Click(popup.Node.Path + "/Btn_levelUp");
        Assert.Equal(tips, f.Toast());
        Assert.Equal(frags, shield ? f.Pd.shieldFrag : f.Pd.xianyuFrag);
        Assert.Equal(money, PlayerDataManager.instance.GetCurrency(currency));
        // Level, bound value and event stay untouched, so the page has no reason to refresh.
        Assert.Equal((0, 0, 0), (shield ? f.Pd.shieldLevel : f.Pd.xianyuLevel, shield ? f.Pd.Bind_shieldLevel.Value : f.Pd.Bind_xianyuLevel.Value, strengthened));
    }

    [Fact]
    public void The_free_fragment_offers_pay_once_then_wait_two_hours_of_real_time()
    {
        using var f = new Field();
        var page = f.Open();
        Assert.True(page.Btn_adWeaponFrag!.Node.ActiveSelf && page.Btn_adArmorFrag!.Node.ActiveSelf);
        Assert.False(page.WeaponCountdownRunning || page.ArmorCountdownRunning);

        f.H.Click(page.Btn_adWeaponFrag.Node.Path);
        // The pass time counts upwards from 0 to FreeAdTotalTime, where the offer is ready again.
        Assert.Equal(0, f.Pd.freeWeaponFragPassTime);
        Assert.False(page.Btn_adWeaponFrag.Node.ActiveSelf);
        Assert.True(page.Txt_adweaponFragTime!.Node.ActiveSelf);
        var reward = DialogTestKit.Panel<CommonRewardPanel>(UIPanelType.CommonRewardPanel);
        // The grant is shown as the inventory item belonging to the worn weapon, ten pieces of it.
        Assert.Equal((DataManager.instance.GetInventoryIdByEquipId(10011), 10), (reward.Shown.Single().inventory!.inventory_ID, reward.Shown.Single().rewardNum));

        // a second grant while the offer waits pays nothing
        int before = f.Pd.GetEquipFrag(10011);
        // Called directly, as the hidden button can no longer be clicked: the waiting state itself
        // has to refuse the grant.
        page.OnAdReward(ERewardType.FreeWeaponFragReward);
        f.H.StepSeconds(1.1);
        page.OnAdReward(ERewardType.FreeWeaponFragReward);
        Assert.Equal(before, f.Pd.GetEquipFrag(10011));
        // One tick has passed after 1.1 s, so 7200 - 1 = 7199 s are left.
        Assert.Equal("1:59:59", page.Txt_adweaponFragTime.Text);
        Assert.Equal(1, f.Pd.freeWeaponFragPassTime);
        Assert.True(page.Btn_adArmorFrag.Node.ActiveSelf); // the other offer is its own

        // the countdown goes on while the page is hidden, and ends in a ready button
        page.OnExit();
        // Two seconds before the end; the 3.1 s that follow go past it, and the value must stop at
        // the total.
        f.Pd.freeWeaponFragPassTime = page.FreeAdTotalTime - 2;
        f.H.StepSeconds(3.1);
        Assert.Equal(page.FreeAdTotalTime, f.Pd.freeWeaponFragPassTime);
        Assert.False(page.WeaponCountdownRunning);
        // The button comes back when the page is entered again, after the countdown ended out of
        // sight.
        page.OnEnter(null);
        Assert.True(page.Btn_adWeaponFrag.Node.ActiveSelf);
        Assert.False(page.Txt_adweaponFragTime.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_drone_slot_opens_after_chapter_seven(int chapter, bool shown)
    {
        using var f = new Field();
        f.Pd.curUnlockedChapter = chapter;
        var page = f.Open();
        Assert.Equal(shown, EquipPanel.SlotWidget(page.go_UAVSlot)!.Node.ActiveSelf);
        if (!shown)
        {
            // While the slot is locked, the button in its place only explains why.
            f.H.Click(page.Btn_solt!.Node.Path);
            Assert.Equal(EquipPanel.DroneLockedTips, f.Toast());
        }
        // The skin button answers with its toast in both rows, whatever the chapter.
        f.H.Click(page.Btn_skin!.Node.Path);
        Assert.Equal(EquipPanel.SkinClosedTips, f.Toast());
    }

    [Fact]
    public void An_empty_slot_puts_no_item_of_id_zero_into_the_bag_and_an_unknown_bag_id_shows_an_empty_card()
    {
        using var f = new Field();
        // Id 0 with level 0 is an empty slot, so there is no former glove to put back.
        f.Pd.GloveEquip.SetData(0, 0);
        f.Pd.equipList.AddRange([new EquipSaveData(30043, 1), new EquipSaveData(55555, 1)]);
        var page = f.Open();
        Assert.Null(EquipPanel.SlotWidget(page.go_GloveSlot));
        Assert.True(f.H.Logs.Contains("背包中的装备 id 不在任何装备范围内 55555"));
        // The entry is read with a null check because the card of the unknown id may have none.
        f.Tap(f.Bag().Single(c => c.EquipSaveData?.id == 30043));
        f.TapDetail("Btn_equip");
        Assert.Equal(30043, f.Pd.GloveEquip.id);
        Assert.DoesNotContain(f.Pd.equipList, e => e.id == 0 || e.id == 30043);
        // The glove has left and nothing came back, so only the card of the unknown id remains.
        Assert.Single(f.Bag());
    }

    /// <summary>
    /// Zero, a negative id, one beyond the equipment ids, and 10999, which looks like a weapon but
    /// has no row in the weapon table.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(99999)]
    [InlineData(10999)]
    public void A_grant_of_an_equipment_id_without_a_row_is_skipped_and_logged(int id)
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        int bag = pd.equipList.Count, got = 0;
        EventCenter.AddListener(EventDefine.GET_EQUIP, () => got++);
        pd.HandleRewardEquip(id);
        // Bag, event and fragments all stay as they were, so a bad id in reward data leaves no
        // broken entry in the record.
        Assert.Equal((bag, 0, 0), (pd.equipList.Count, got, pd.GetEquipFrag(id)));
        Assert.True(h.Logs.Contains("没有装备表中的行，跳过"));
    }
}

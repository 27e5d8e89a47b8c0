using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Templates;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>
/// Cards are filled directly through their Set methods; no equipment page is opened.
/// </summary>
public class EquipCardTests
{
    /// <summary>
    /// Makes a fresh card on each call, with the middle dialog layer as its parent. A wrong
    /// template name or component type ends in a null reference at the caller.
    /// </summary>
    private static T Card<T>(string template) where T : LastLine.Engine.Scenes.Component
    {
        var layer = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Middle_0)!;
        var node = ResourceManager.Load<Template>("Res/Prefabs/UI/" + template)!.Instantiate(layer);
        return node.GetComponent<T>()!;
    }

    /// <summary>
    /// The arrow needs both conditions: level 10 with canStrengthen shows it, level 11 hides it
    /// although canStrengthen is true, and level 4 hides it when canStrengthen is false.
    /// </summary>
    [Theory]
    [InlineData(EquipType.Weapon, 10011, 10, true, true)]
    [InlineData(EquipType.Weapon, 10053, 11, true, false)]
    [InlineData(EquipType.Armor, 20042, 4, false, false)]
    [InlineData(EquipType.Glove, 30043, 1, true, true)]
    public void A_card_shows_the_frame_of_its_quality_its_kind_its_icon_and_the_arrow_only_below_the_top_level(EquipType kind, int id, int level, bool canStrengthen, bool arrow)
    {
        using var h = DialogTestKit.Boot();
        var card = Card<GUIEquipment>("GUIEquipment");
        var entry = new EquipSaveData(id, level);
        var dm = DataManager.instance;
        (int quality, string name, string kindIcon, string icon) expected = kind switch
        {
            EquipType.Weapon => (dm.weaponDataDic[id].weapon_quality, dm.weaponDataDic[id].weapon_tips!, EquipCardArt.KindGun, "Res/Textures/WeaponIcon/weapon_" + id),
            EquipType.Armor => (dm.armorDataDic[id].armor_quality, dm.armorDataDic[id].armor_tips!, EquipCardArt.KindClothes, "Res/Textures/ArmorIcon/armor_" + id),
            _ => (dm.gloveDataDic[id].glove_quality, dm.gloveDataDic[id].glove_tips!, EquipCardArt.KindGlove, "Res/Textures/GloveIcon/glove_" + id),
        };
        switch (kind)
        {
            case EquipType.Weapon: card.SetWeapon(entry, canStrengthen); break;
            case EquipType.Armor: card.SetArmor(entry, canStrengthen); break;
            default: card.SetGlove(entry, canStrengthen); break;
        }
        Assert.Equal(kind, card.equipType);
        Assert.Equal(expected.quality, card.quality);
        Assert.Equal("Res/Textures/EquipRarity/EquipRarity" + expected.quality, card.bg!.Sprite!.Name);
        Assert.Equal(expected.kindIcon, card.typeMiniIcon!.Sprite!.Name);
        Assert.Equal(expected.icon, card.icon!.Sprite!.Name);
        Assert.Equal(level + "级", card.equipLv!.Text);
        Assert.Equal(arrow, card.upIcon!.ActiveSelf);
        Assert.Equal(expected.name, card.GetTheName());
        // The card keeps the very entry it was given, so later changes of that entry reach the
        // record.
        Assert.Same(entry, card.EquipSaveData);
        // A sprite missing from the resources would have been logged as a placeholder.
        Assert.False(h.Logs.Contains("placeholder"));

        // Level and arrow can be refreshed without setting the item again: the card at level 11
        // gets its arrow back at level 7.
        card.RefreshUI(7, true);
        Assert.Equal(("7级", true), (card.equipLv.Text, card.upIcon.ActiveSelf));
    }

    [Fact]
    public void The_drone_card_and_an_unknown_item_fill_without_a_row()
    {
        using var h = DialogTestKit.Boot();
        // The drone has no entry of its own; its card reads the level from the record.
        h.Record!.droneLevel = 12;
        var card = Card<GUIEquipment>("GUIEquipment");
        card.SetUAV(false);
        Assert.Equal((EquipType.UAV, 1, "12级", "灵兽"), (card.equipType, card.quality, card.equipLv!.Text, card.GetTheName()));
        Assert.Equal((EquipCardArt.DroneFrame, EquipCardArt.DroneIcon, EquipCardArt.KindMachine), (card.bg!.Sprite!.Name, card.icon!.Sprite!.Name, card.typeMiniIcon!.Sprite!.Name));
        Assert.Null(card.EquipSaveData);

        // The same card is reused, so this also shows that nothing of the drone remains: no row
        // means an empty name, the frame of quality 1, a hidden icon and a log line.
        card.SetWeapon(new EquipSaveData(10999, 2), true);
        Assert.Null(card.WeaponData);
        Assert.Equal(("", "Res/Textures/EquipRarity/EquipRarity1"), (card.GetTheName(), card.bg.Sprite!.Name));
        Assert.False(card.icon.Node.ActiveSelf);
        Assert.True(h.Logs.Contains("武器表中没有此 id 10999"));

        var frag = Card<GUIFrag>("GUIFrag");
        frag.SetUAV();
        Assert.Equal((EquipType.UAV, EquipCardArt.DroneChipIcon), (frag.equipType, frag.icon!.Sprite!.Name));
        frag.SetArmor(new EquipSaveData(20033, 1));
        // A fragment card shows the armor's icon but the puzzle mark as its kind, where a full
        // card would show clothes.
        Assert.Equal((EquipCardArt.KindPuzzle, "Res/Textures/ArmorIcon/armor_20033", 20033), (frag.typeMiniIcon!.Sprite!.Name, frag.icon.Sprite!.Name, frag.ArmorData!.armor_ID));
    }

    [Fact]
    public void A_tap_opens_the_item_detail_of_the_hall_except_on_a_reward_cell()
    {
        // Declared outside the callback, which fills it during the harness constructor, so that it
        // can be disposed at the end of the test.
        TestAssets? assets = null;
        using var h = new GameHarness(beforeBoot: _ =>
        {
            assets = new TestAssets()
                .Text(UIPanelManager.PanelTableName, """[ { "panelType": "HallPanel", "path": "Test/Hall" } ]""")
                .Template("Test/Hall", TestHallPanel.Template);
        });
        using var _a = assets!;
        h.BootToGame();
        var hall = (TestHallPanel)UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;
        hall.Node.SetActive(false); // the hall fills the screen: taps go to the cards laid over nothing

        var card = Card<GUIEquipment>("GUIEquipment");
        card.SetWeapon(new EquipSaveData(10011, 1), false);
        h.Step();
        h.Click(card.Node.Path);
        Assert.Equal(["ShowEquip GUIEquipment"], hall.Equip.Calls);
        // Taken away so that it cannot cover the reward cell laid on the same layer next.
        card.Node.Remove();

        var cell = Card<GUIReward>("GUIReward");
        cell.InitEquip(10011);
        h.Step();
        h.Click(cell.uiEquip!.Node.Path);
        // Still the single call from before: the tap on the reward cell added none.
        Assert.Single(hall.Equip.Calls);
    }
}

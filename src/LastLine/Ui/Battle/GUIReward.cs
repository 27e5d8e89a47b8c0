using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// One reward cell: an equipment card, a fragment card, or an item icon with its count. Showing a cell grants
/// nothing; the reward list grants beside it.
/// </summary>
public sealed class GUIReward : Component
{
    public const string TemplatePath = ResourceManager.UIRootPath + "GUIReward";

    public UiImage? icon;
    public UiText? txt_rewardNum;
    public GUIFrag? uiFrag;
    public GUIEquipment? uiEquip;

    private Inventory? inventory;
    private EquipSaveData? equipSaveData;
    private Sprite? templateSprite;
    private bool templateSpriteKept;

    /// <summary>The item row shown (null for an equipment item).</summary>
    public Inventory? Inventory => inventory;

    /// <summary>The equipment item shown (null for an item row).</summary>
    public EquipSaveData? EquipSaveData => equipSaveData;

    public void Init(RewardData rewardData)
    {
        if (rewardData.inventory is { } row) Init(row, rewardData.rewardNum);
        else InitEquip(rewardData.equiopId);
    }

    /// <summary>Shows entry <paramref name="index"/> of a reward list in the cell, or hides the cell past the list's end.</summary>
    public static void ShowEntry(GUIReward? cell, IReadOnlyList<RewardData> list, int index)
    {
        if (cell is null) return;
        bool shown = index < list.Count;
        cell.Node.SetActive(shown);
        if (shown) cell.Init(list[index]);
    }

    /// <summary>An item row: the fragment card of a fragment item, else the item's icon; then the count.</summary>
    public void Init(Inventory row, int num)
    {
        KeepTemplateSprite();
        inventory = row;
        equipSaveData = null;
        if (row.equip_ID != 0)
        {
            icon?.Node.SetActive(false);
            uiEquip?.Node.SetActive(false);
            if (uiFrag is not null)
            {
                uiFrag.Node.SetActive(true);
                var entry = new EquipSaveData(row.equip_ID, 1);
                switch (row.equip_ID)
                {
                    case >= EquipCardArt.WeaponFirst and <= EquipCardArt.WeaponLast: uiFrag.SetWeapon(entry); break;
                    case >= EquipCardArt.ArmorFirst and <= EquipCardArt.ArmorLast: uiFrag.SetArmor(entry); break;
                    case >= EquipCardArt.GloveFirst and <= EquipCardArt.GloveLast: uiFrag.SetGlove(entry); break;
                }
            }
        }
        else
        {
            uiFrag?.Node.SetActive(false);
            uiEquip?.Node.SetActive(false);
            if (icon is not null)
            {
                icon.Node.SetActive(true);
                var name = IconName(row.inventory_ID);
                var sprite = name is null ? templateSprite : ResourceManager.Load<Sprite>(ResourceManager.IconRootPath + name);
                icon.Sprite = sprite ?? templateSprite;
                if (icon.Sprite is not null) icon.SetNativeSize();
            }
        }
        if (txt_rewardNum is not null)
        {
            txt_rewardNum.Node.SetActive(true);
            txt_rewardNum.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A whole equipment item at level 1, without the upgrade arrow and without a count.</summary>
    public void InitEquip(int equipId)
    {
        KeepTemplateSprite();
        inventory = null;
        equipSaveData = new EquipSaveData(equipId, 1);
        txt_rewardNum?.Node.SetActive(false);
        uiFrag?.Node.SetActive(false);
        icon?.Node.SetActive(false);
        if (uiEquip is null) return;
        uiEquip.Node.SetActive(true);
        switch (equipId)
        {
            case >= EquipCardArt.WeaponFirst and <= EquipCardArt.WeaponLast: uiEquip.SetWeapon(equipSaveData, false); break;
            case >= EquipCardArt.ArmorFirst and <= EquipCardArt.ArmorLast: uiEquip.SetArmor(equipSaveData, false); break;
            case >= EquipCardArt.GloveFirst and <= EquipCardArt.GloveLast: uiEquip.SetGlove(equipSaveData, false); break;
            default: uiEquip.SetEmpty(); break;
        }
    }

    /// <summary>The icon of an item shown by its picture, under the icon root; null keeps the template's.</summary>
    public static string? IconName(int itemId) => itemId switch
    {
        RewardGrant.Gold => "icon_coin",
        RewardGrant.Diamond => "icon_diamond",
        RewardGrant.Energy => "icon_energy",
        RewardGrant.DroneChip => "icon_chip",
        RewardGrant.JadeFragment => "xianyu_icon",
        RewardGrant.ShieldFragment => "shield_icon",
        _ => null,
    };

    private void KeepTemplateSprite()
    {
        if (templateSpriteKept) return;
        templateSprite = icon?.Sprite;
        templateSpriteKept = true;
    }
}

using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Equip): sets a fresh record that is never saved from its
/// fields, sets the equipment page up as the hall does and, on the first frame, opens what <see cref="kind"/>
/// names the way a player opens it: "page" (nothing more), "detail" (the detail of a bag card), "shield" or
/// "xianyu" (the upgrade popups through the page's buttons).
/// </summary>
public sealed class EquipPreview : Component
{
    public EquipPanel? page;
    public string kind = "page";
    public int[] worn = [10011, 1, 20011, 1, 30011, 1];
    /// <summary>The bag as pairs of id and level.</summary>
    public int[] bag = [];
    /// <summary>Fragments as pairs of equipment id and count.</summary>
    public int[] frags = [];
    public int gold;
    public int diamonds;
    public int chapter = 1;
    public int droneLevel;
    public int droneFrag;
    public int shieldLevel;
    public int shieldFrag;
    public int xianyuLevel;
    public int xianyuFrag;
    public int weaponPassTime = 7200;
    public int armorPassTime = 7200;
    /// <summary>The bag card (in shown order) whose detail "detail" opens; -1 is the worn weapon.</summary>
    public int detailIndex;

    protected override void OnStarted()
    {
        if (page is null) return;
        var data = CheckScenes.Prepare(Runtime);
        UIPanelManager.instance.OnInit();

        var pd = PlayerDataManager.instance.playerData;
        if (worn.Length >= 6)
        {
            pd.WeaponEquip.SetData(worn[0], worn[1]);
            pd.ArmorEquip.SetData(worn[2], worn[3]);
            pd.GloveEquip.SetData(worn[4], worn[5]);
        }
        pd.SkinEquip.SetData(1001, 1);
        pd.equipList.Clear();
        for (int i = 0; i + 1 < bag.Length; i += 2) pd.equipList.Add(new EquipSaveData(bag[i], bag[i + 1]));
        for (int i = 0; i + 1 < frags.Length; i += 2) pd.equipFragDic[frags[i]] = frags[i + 1];
        pd.currencyDic[CurrencyType.Gold] = gold;
        pd.currencyDic[CurrencyType.Diamond] = diamonds;
        pd.curUnlockedChapter = chapter;
        pd.droneLevel = droneLevel;
        pd.droneFrag = droneFrag;
        pd.shieldLevel = shieldLevel;
        pd.Bind_shieldLevel.Value = shieldLevel;
        pd.shieldFrag = shieldFrag;
        pd.xianyuLevel = xianyuLevel;
        pd.Bind_xianyuLevel.Value = xianyuLevel;
        pd.xianyuFrag = xianyuFrag;
        pd.freeWeaponFragPassTime = weaponPassTime;
        pd.freeArmorFragPassTime = armorPassTime;

        page.OnInit();
        page.OnEnter();
        switch (kind)
        {
            case "detail":
                var card = detailIndex < 0
                    ? EquipPanel.SlotWidget(page.go_WeaponSlot)
                    : page.content is { } c && detailIndex < c.Children.Count ? c.Children[detailIndex].GetComponent<GUIEquipment>() : null;
                if (card is not null) page.EquipInfoPanel?.ShowEquip(card);
                break;
            case "shield": page.Btn_shield?.Click(); break;
            case "xianyu": page.Btn_xianyu?.Click(); break;
        }
    }
}

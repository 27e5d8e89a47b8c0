using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// One equipment card: rarity frame, kind badge, item icon, level text and the upgrade arrow. A tap opens the
/// hall's item detail with this card, unless the card was made only to show (<see cref="clickable"/> off).
/// </summary>
public sealed class GUIEquipment : Component, IPointerClickHandler
{
    public const string LevelSuffix = "级";
    public const int MaxStrengthenLevel = 10;

    public EquipType equipType;
    public UiImage? bg;
    public UiImage? typeMiniIcon;
    public UiImage? icon;
    public Node? upIcon;
    public UiText? equipLv;
    public int quality;
    /// <summary>Whether a tap opens the item detail (off where the card only shows a reward).</summary>
    public bool clickable = true;

    private WeaponData? weaponData;
    private ArmorData? armorData;
    private GloveData? gloveData;
    private SkinData? skinData;
    private EquipSaveData? equipSaveData;

    public WeaponData? WeaponData => weaponData;
    public ArmorData? ArmorData => armorData;
    public GloveData? GloveData => gloveData;
    public SkinData? SkinData => skinData;
    public EquipSaveData? EquipSaveData => equipSaveData;

    public void SetWeapon(EquipSaveData entry, bool canStrengthen)
    {
        Remember(entry, EquipType.Weapon);
        weaponData = Lookup(DataManager.instance.weaponDataDic, entry.id, "武器");
        quality = weaponData?.weapon_quality ?? 0;
        Fill(EquipCardArt.KindGun, EquipCardArt.WeaponIconRoot, entry, canStrengthen, weaponData is not null);
    }

    public void SetArmor(EquipSaveData entry, bool canStrengthen)
    {
        Remember(entry, EquipType.Armor);
        armorData = Lookup(DataManager.instance.armorDataDic, entry.id, "护甲");
        quality = armorData?.armor_quality ?? 0;
        Fill(EquipCardArt.KindClothes, EquipCardArt.ArmorIconRoot, entry, canStrengthen, armorData is not null);
    }

    public void SetGlove(EquipSaveData entry, bool canStrengthen)
    {
        Remember(entry, EquipType.Glove);
        gloveData = Lookup(DataManager.instance.gloveDataDic, entry.id, "手套");
        quality = gloveData?.glove_quality ?? 0;
        Fill(EquipCardArt.KindGlove, EquipCardArt.GloveIconRoot, entry, canStrengthen, gloveData is not null);
    }

    /// <summary>The companion drone: no save entry, the starting frame and the drone level.</summary>
    public void SetUAV(bool canStrengthen)
    {
        ClearRows();
        equipSaveData = null;
        equipType = EquipType.UAV;
        quality = 1;
        EquipCardArt.Set(bg, EquipCardArt.DroneFrame);
        EquipCardArt.Set(typeMiniIcon, EquipCardArt.KindMachine);
        EquipCardArt.Set(icon, EquipCardArt.DroneIcon);
        RefreshUI(PlayerDataManager.instance.playerData.droneLevel, canStrengthen);
    }

    /// <summary>An empty card: a starting frame and nothing on it (an id no table knows).</summary>
    public void SetEmpty()
    {
        ClearRows();
        equipSaveData = null;
        quality = 0;
        EquipCardArt.Set(bg, EquipCardArt.RarityFrame(1));
        typeMiniIcon?.Node.SetActive(false);
        icon?.Node.SetActive(false);
        if (equipLv is not null) equipLv.Text = "";
        upIcon?.SetActive(false);
    }

    public void RefreshUI(bool canStrengthen)
    {
        if (equipLv is not null) equipLv.Text = (equipSaveData?.level ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + LevelSuffix;
        upIcon?.SetActive(canStrengthen);
    }

    public void RefreshUI(int level, bool canStrengthen)
    {
        if (equipLv is not null) equipLv.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture) + LevelSuffix;
        upIcon?.SetActive(canStrengthen);
    }

    /// <summary>"灵兽" for the drone, else the name of the first row that is set; empty without one.</summary>
    public string GetTheName()
    {
        if (equipType == EquipType.UAV) return "灵兽";
        return weaponData?.weapon_tips ?? armorData?.armor_tips ?? gloveData?.glove_tips ?? skinData?.player_tips ?? "";
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (clickable) UIPanelManager.instance.ShowEquipPanel(this);
    }

    private void Remember(EquipSaveData entry, EquipType type)
    {
        ClearRows();
        equipSaveData = entry;
        equipType = type;
    }

    private void ClearRows()
    {
        weaponData = null;
        armorData = null;
        gloveData = null;
        skinData = null;
    }

    private void Fill(string kindIcon, string iconRoot, EquipSaveData entry, bool canStrengthen, bool found)
    {
        EquipCardArt.Set(bg, EquipCardArt.RarityFrame(quality));
        EquipCardArt.Set(typeMiniIcon, kindIcon);
        if (found) EquipCardArt.Set(icon, iconRoot + EquipCardArt.Id(entry.id));
        else icon?.Node.SetActive(false);
        if (equipLv is not null) equipLv.Text = entry.level.ToString(System.Globalization.CultureInfo.InvariantCulture) + LevelSuffix;
        upIcon?.SetActive(entry.level <= MaxStrengthenLevel && canStrengthen);
    }

    internal static T? Lookup<T>(Dictionary<int, T> table, int id, string what) where T : class
    {
        if (table.TryGetValue(id, out var row)) return row;
        MyDebuger.LogError($"{what}表中没有此 id {EquipCardArt.Id(id)}");
        return null;
    }
}

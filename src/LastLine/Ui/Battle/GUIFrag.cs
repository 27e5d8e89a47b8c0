/*
 * Shows an equipment fragment, or the drone's chip, on one card. The weapon, armor and glove
 * setters share one path: Remember stores the entry and clears the old rows, GUIEquipment.Lookup
 * finds the table row, and Fill draws the frame, badge and icon. Remember has to run first, since
 * it would wipe a row stored before it. SetUAV has neither entry nor row and sets its images
 * directly.
 */
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>One fragment card of an equipment item: rarity frame, the puzzle badge and the item icon.</summary>
public sealed class GUIFrag : Component
{
    public UiImage? bg;
    public UiImage? typeMiniIcon;
    public UiImage? icon;
    public EquipType equipType;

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

    public void SetWeapon(EquipSaveData entry)
    {
        Remember(entry, EquipType.Weapon);
        // Lookup logs an unknown id and returns null; the text names the table in that message.
        weaponData = GUIEquipment.Lookup(DataManager.instance.weaponDataDic, entry.id, "武器");
        // Weapon icons ask for native size, while armor and glove icons do not.
        Fill(weaponData?.weapon_quality ?? 0, EquipCardArt.WeaponIconRoot, entry, weaponData is not null, nativeSize: true);
    }

    public void SetArmor(EquipSaveData entry)
    {
        Remember(entry, EquipType.Armor);
        armorData = GUIEquipment.Lookup(DataManager.instance.armorDataDic, entry.id, "护甲");
        Fill(armorData?.armor_quality ?? 0, EquipCardArt.ArmorIconRoot, entry, armorData is not null, nativeSize: false);
    }

    public void SetGlove(EquipSaveData entry)
    {
        Remember(entry, EquipType.Glove);
        gloveData = GUIEquipment.Lookup(DataManager.instance.gloveDataDic, entry.id, "手套");
        Fill(gloveData?.glove_quality ?? 0, EquipCardArt.GloveIconRoot, entry, gloveData is not null, nativeSize: false);
    }

    /// <summary>The drone's chip: the starting frame, the drone badge and the chip icon.</summary>
    public void SetUAV()
    {
        // The null entry drops the one from an earlier use of the card.
        Remember(null, EquipType.UAV);
        EquipCardArt.Set(bg, EquipCardArt.DroneFrame);
        EquipCardArt.Set(typeMiniIcon, EquipCardArt.KindMachine);
        EquipCardArt.Set(icon, EquipCardArt.DroneChipIcon, nativeSize: true);
    }

    private void Remember(EquipSaveData? entry, EquipType type)
    {
        // Cleared together so that a reused card never keeps the row of its previous item.
        weaponData = null;
        armorData = null;
        gloveData = null;
        skinData = null;
        equipSaveData = entry;
        equipType = type;
    }

    /// <summary>
    /// For an id missing from its table, quality is 0 and found is false: the card gets
    /// RarityFrame(0) and the puzzle badge, and its icon node is hidden.
    /// </summary>
    private void Fill(int quality, string iconRoot, EquipSaveData entry, bool found, bool nativeSize)
    {
        EquipCardArt.Set(bg, EquipCardArt.RarityFrame(quality));
        EquipCardArt.Set(typeMiniIcon, EquipCardArt.KindPuzzle);
        if (found) EquipCardArt.Set(icon, iconRoot + EquipCardArt.Id(entry.id), nativeSize);
        else icon?.Node.SetActive(false);
    }
}

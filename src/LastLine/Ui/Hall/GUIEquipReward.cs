using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>One cell of the ten-chest result: the rarity frame, the kind icon, the item's icon and its name in the colour of its quality.</summary>
public sealed class GUIEquipReward : Component
{
    public UiImage? Img_rarity;
    public UiImage? Img_miniType;
    public UiImage? Img_equipIcon;
    /// <summary>Name texts; entry i is shown for quality i + 1.</summary>
    public List<UiText> Txt_names = new();

    /// <summary>The equipment id shown last (0 before the first fill).</summary>
    public int ShownId { get; private set; }

    public void InitWeapon(WeaponData row) => Fill(row.weapon_ID, row.weapon_quality, row.weapon_tips, EquipCardArt.KindGun, EquipCardArt.WeaponIconRoot);

    public void InitArmor(ArmorData row) => Fill(row.armor_ID, row.armor_quality, row.armor_tips, EquipCardArt.KindClothes, EquipCardArt.ArmorIconRoot);

    public void InitGlove(GloveData row) => Fill(row.glove_ID, row.glove_quality, row.glove_tips, EquipCardArt.KindGlove, EquipCardArt.GloveIconRoot);

    private void Fill(int id, int quality, string? tips, string kindIcon, string iconRoot)
    {
        ShownId = id;
        EquipCardArt.Set(Img_rarity, EquipCardArt.RarityFrame(quality));
        EquipCardArt.Set(Img_miniType, kindIcon);
        EquipCardArt.Set(Img_equipIcon, iconRoot + EquipCardArt.Id(id));
        for (int i = 0; i < Txt_names.Count; i++)
        {
            var text = Txt_names[i];
            if (text is null) continue;
            bool mine = i + 1 == quality;
            text.Node.SetActive(mine);
            if (mine) text.Text = tips ?? "";
        }
    }
}

using System.Globalization;
using LastLine.Core;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>The sprite paths of the equipment and fragment cards.</summary>
public static class EquipCardArt
{
    public const string RarityRoot = "Res/Textures/EquipRarity/EquipRarity";
    public const string WeaponIconRoot = "Res/Textures/WeaponIcon/weapon_";
    public const string ArmorIconRoot = "Res/Textures/ArmorIcon/armor_";
    public const string GloveIconRoot = "Res/Textures/GloveIcon/glove_";
    public const string KindGun = "Res/Textures/ItemType/smallicon_gun";
    public const string KindClothes = "Res/Textures/ItemType/smallicon_clothes";
    public const string KindGlove = "Res/Textures/ItemType/smallicon_glove";
    public const string KindPuzzle = "Res/Textures/ItemType/smallicon_puzzle";
    public const string KindMachine = "Res/Textures/ItemType/smallicon_machine";
    public const string DroneFrame = "Res/Textures/EquipRarity/EquipRarity1";
    public const string DroneIcon = "Res/Textures/icon_machine01";
    public const string DroneChipIcon = "Res/Textures/NormalIcon/icon_chip";

    public const int WeaponFirst = 10001, WeaponLast = 19999;
    public const int ArmorFirst = 20001, ArmorLast = 29999;
    public const int GloveFirst = 30001, GloveLast = 39999;

    /// <summary>The rarity frame of a quality; a quality without a frame (a broken row) gets the starting one.</summary>
    public static string RarityFrame(int quality) =>
        RarityRoot + (quality is >= 1 and <= 5 ? quality : 1).ToString(CultureInfo.InvariantCulture);

    public static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets an image to the sprite at a path; a missing image is left alone.</summary>
    public static void Set(UiImage? image, string path, bool nativeSize = false)
    {
        if (image is null) return;
        image.Sprite = ResourceManager.Load<Sprite>(path);
        image.Node.SetActive(image.Sprite is not null);
        if (nativeSize && image.Sprite is not null) image.SetNativeSize();
    }
}

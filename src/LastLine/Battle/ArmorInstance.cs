using LastLine.Data;

namespace LastLine.Battle;

/// <summary>The armor of one battle: a private copy of its table row and its level.</summary>
public sealed class ArmorInstance
{
    private readonly ArmorData ArmorData;

    /// <summary>The armor's level.</summary>
    public int Level;

    public ArmorInstance(ArmorData row, int level)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArmorData = new ArmorData
        {
            armor_ID = row.armor_ID,
            armor_tips = row.armor_tips,
            armor_quality = row.armor_quality,
            armor_HP = row.armor_HP,
            armor_def = row.armor_def,
            armor_mixlevel = row.armor_mixlevel,
            armor_maxlevel = row.armor_maxlevel,
            armor_special = row.armor_special,
            armor_specialtips = row.armor_specialtips,
        };
        Level = level;
    }

    /// <summary>HP at this level (0 at level ≤ 0).</summary>
    public float GetHP() => Equipment.CalArmorHP(ArmorData.armor_HP, Level);

    /// <summary>Defence at this level (0 at level ≤ 0).</summary>
    public float GetDef() => Equipment.CalArmorDef(ArmorData.armor_def, Level);
}

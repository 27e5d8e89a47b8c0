/*
 * Holds one armor row, filled from JSON by field name; DataManager shares the same instance with
 * every lookup.
 */
namespace LastLine.Data;

/// <summary>Row of the armor table "armor".</summary>
public sealed class ArmorData
{
    /// <summary>
    /// Key of the armor map; a repeated id keeps its first row.
    /// </summary>
    public int armor_ID;
    public string? armor_tips;
    public int armor_quality;
    public float armor_HP;
    public float armor_def;
    public int armor_mixlevel;
    public int armor_maxlevel;
    public string? armor_special;
    public string? armor_specialtips;
}

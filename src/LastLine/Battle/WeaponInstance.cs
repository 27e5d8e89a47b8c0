using LastLine.Data;

namespace LastLine.Battle;

/// <summary>
/// The weapon of one battle: a private copy of its table row (without its rarity, skin and muzzle names), so that
/// nothing done to the table during the battle changes it, and its level.
/// </summary>
public sealed class WeaponInstance
{
    private readonly WeaponData WeaponData;

    /// <summary>The weapon's level.</summary>
    public int Level;

    public WeaponInstance(WeaponData row, int level)
    {
        ArgumentNullException.ThrowIfNull(row);
        WeaponData = new WeaponData
        {
            weapon_ID = row.weapon_ID,
            weapon_tips = row.weapon_tips,
            weapon_atk = row.weapon_atk,
            weapon_rate = row.weapon_rate,
            weapon_capacity = row.weapon_capacity,
            weapon_Reloa = row.weapon_Reloa,
            weapon_speed = row.weapon_speed,
            weapon_repel = row.weapon_repel,
            weapon_pierce = row.weapon_pierce,
            weapon_mixlevel = row.weapon_mixlevel,
            weapon_maxlevel = row.weapon_maxlevel,
            weapon_type = row.weapon_type,
            weapon_special = row.weapon_special,
            weapon_specialtips = row.weapon_specialtips,
        };
        Level = level;
    }

    /// <summary>Attack at this level (0 at level ≤ 0).</summary>
    public float GetAtk() => Equipment.CalWeaponAtk(WeaponData.weapon_atk, Level);

    /// <summary>The table's time between shots ÷ 5, or 1 at level ≤ 0.</summary>
    public float GetAtkSpeed() => Level <= 0 ? 1f : WeaponData.weapon_rate / 5f;
}

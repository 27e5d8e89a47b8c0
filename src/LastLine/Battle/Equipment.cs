using LastLine.Data;

namespace LastLine.Battle;

/// <summary>
/// The equipment formulas: the level growth of weapon attack, armor HP and armor defence, and the attack of the
/// worn equipment as the hall shows it. The hall, the hero's stat build and anything else that shows or uses an
/// item's value call these, so that every screen agrees. Also the boss-damage factor that enemy damage intake
/// reads and every battle build sets anew.
/// </summary>
public static class Equipment
{
    /// <summary>Growth of an item's value per level above the first.</summary>
    public const float LevelGrowth = 1.28f;

    /// <summary>
    /// Factor by which every hit on a boss is multiplied before the boss's defence is subtracted. 1 when the
    /// program starts; every battle build sets it anew.
    /// </summary>
    public static float bossDmgR = 1f;

    /// <summary>A weapon's attack at a level: value × 1.28^(level − 1), 0 at level ≤ 0.</summary>
    public static float CalWeaponAtk(float value, int level) => AtLevel(value, level);

    /// <summary>An armor's HP at a level: value × 1.28^(level − 1), 0 at level ≤ 0.</summary>
    public static float CalArmorHP(float value, int level) => AtLevel(value, level);

    /// <summary>An armor's defence at a level: value × 1.28^(level − 1), 0 at level ≤ 0.</summary>
    public static float CalArmorDef(float value, int level) => AtLevel(value, level);

    /// <summary>
    /// The attack of the worn weapon and glove at their levels, as the hall shows it. An empty or unlevelled slot
    /// adds nothing; a worn id without a table row adds nothing (the table lookup logs it).
    /// </summary>
    public static float CalPlayerEquipAtk(PlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        var tables = DataManager.instance;
        float atk = 0;
        var weapon = playerData.WeaponEquip;
        if (weapon is { level: > 0 } && tables.GetWeaponData(weapon.id) is { } w)
            atk += CalWeaponAtk(w.weapon_atk, weapon.level);
        var glove = playerData.GloveEquip;
        if (glove is { level: > 0 } && tables.GetGloveData(glove.id) is { } g)
            atk += AtLevel(g.glove_atk, glove.level);
        return atk;
    }

    /// <summary>Adds to <see cref="bossDmgR"/>.</summary>
    public static void AddBossDmgR(float addR) => bossDmgR += addR;

    /// <summary>Back to the program's start value. Tests only.</summary>
    internal static void ResetForTests() => bossDmgR = 1f;

    private static float AtLevel(float value, int level) => level <= 0 ? 0f : value * MathF.Pow(LevelGrowth, level - 1);
}

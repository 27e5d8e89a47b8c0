/*
 * Compile-time ids, copied into the code that uses them, so changing one means rebuilding
 * dependents.
 */
namespace LastLine.Data;

/// <summary>Ids of the attribute upgrades.</summary>
public static class AttributeUpDefine
{
    public const int HP_PLUS = 500001;
    public const int ATK_PLUS = 500003;
    public const int ATS_PLUS = 500005;
    public const int HP_RECOVER = 500007;
    /// <summary>
    /// Lies outside the 500001 to 500017 span of the others.
    /// </summary>
    public const int DAMAGE_REDUCTION = 9222;
    public const int GOLD_INCREASE = 500015;
    public const int OFFLINE_REVENUE = 500017;
}

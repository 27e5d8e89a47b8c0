/*
 * Supplies integer card ids as compile-time constants, without state or lookup, so other
 * assemblies using them need rebuilding when a value changes.
 */
namespace LastLine.Data;

/// <summary>Ids of the first skill cards.</summary>
public static class SkillDefine
{
    public const int ATK_ADD = 9101;
    public const int ATK_ADD2 = 9102;
    public const int DEF_ADD = 9103;
    public const int DEF_ADD2 = 9104;
    public const int HP_ADD = 9105;
    public const int HP_ADD2 = 9106;
    public const int MOVESPEED_ADD = 9106;
    public const int RELOAD_ADD = 9107;
}

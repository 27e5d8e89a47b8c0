/*
 * Holds compile-time numbers that must equal the "Id" values of the "EffectPath" rows, so
 * renumbering one without its row makes a lookup find another path or none.
 */
namespace LastLine.Core;

/// <summary>Effect ids; the path table "EffectPath" maps each to its template.</summary>
public static class EffectDefine
{
    public const int GOLD = 1;
    public const int HIT = 2;
    public const int TARGET_MARKER = 3;
    public const int HEAL = 4;
    public const int STOPTIME = 5;
    public const int INVINCIBLE = 6;
    public const int EXPLODE = 7;
    public const int LEVEL_UP = 8;
    public const int FIRE_HIT = 9;
    public const int LIGHT = 10;
    public const int LIGHT_HIT = 11;
    public const int SHOCK_HIT = 12;
    /// <summary>
    /// WeaponManager.RecycleEnemyBullet spawns this at each enemy shot just before switching it to
    /// Dead.
    /// </summary>
    public const int WARP = 13;
    public const int ENCOUNT_BOX = 14;
    public const int ENCOUNT_BOX_EFF = 15;
    public const int REVIVE_EFF = 16;
    public const int SPEEDCUT_EFF = 17;
    public const int DEAD_COIN = 18;
}

/*
 * SoundSystem uses these numbers as keys for a sound's pool, its cached clip and its clip path.
 * Each value must therefore match a row of the table: without one, Construct logs an error and
 * Play returns null. Battle ids run from 1 to 18, interface ids from 201 and weapon ids from 501.
 */
namespace LastLine.Core;

/// <summary>Sound ids; the path table "SoundPath" maps each to its clip. 1 and 2 are the two music tracks.</summary>
public static class SoundDefine
{
    // battle
    public const int BGM = 1;
    /// <summary>
    /// SoundSystem.IsMusic tests for BGM and this id by name, so another music track must be added
    /// there too, or PauseAllSound would stop it instead of pausing it.
    /// </summary>
    public const int BGM_BATTLE = 2;
    public const int BOMB = 3;
    public const int BOSS_ALARM = 4;
    public const int BOTTLE_BROKEN = 5;
    public const int ENEMY_DIE = 6;
    public const int ENEMY_FIRE = 7;
    public const int FIRE_BURN = 8;
    public const int HIT = 9;
    public const int SHIELD_BROKEN = 10;
    public const int MELEE = 11;
    public const int MISSILE_AIM = 12;
    public const int MISSILE_DROP = 13;
    public const int PLAYER_HIT = 14;
    public const int SHIELD_OPEN = 15;
    public const int REVIVE = 16;
    public const int PLAYER_DIE = 17;
    public const int TIME_STOP = 18;

    // interface
    public const int POP_PANEL = 201;
    /// <summary>
    /// Not music, so quick repeats may overlap, and Play returns null while sound is off.
    /// </summary>
    public const int CLICK = 202;
    public const int WIN = 203;
    public const int FAIL = 204;
    public const int OPEN_CHEST = 205;
    public const int OPEN_CHEST_BEFORE = 206;
    public const int REWARD = 207;
    public const int TALENT_ROLL = 208;
    public const int BOXDROP = 209;
    public const int BUY = 210;
    public const int EQUIP = 211;
    public const int REWARD2 = 212;
    public const int STRENGTH_EQUIP = 213;
    public const int LEVELUP = 214;
    public const int COIN = 215;

    // weapons
    public const int RELOAD_BULLET = 501;
    public const int GUN_NORMAL = 502;
    public const int BULLET_10053 = 503;
    public const int BULLET_FIRE = 504;
    public const int BULLET_GATLING = 505;
    public const int BULLET_PISTOL = 506;
    public const int BULLET_SNIPER = 507;
    public const int BULLET_THUNDER = 508;
}

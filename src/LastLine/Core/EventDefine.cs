namespace LastLine.Core;

/// <summary>
/// Names of the events on the <see cref="EventCenter"/>. Each value is its own name. The comment gives the
/// argument types a broadcast carries; a listener must be registered with exactly those types.
/// </summary>
public static class EventDefine
{
    /// <summary>(PlayerData): the save record changed.</summary>
    public const string PLAYDATA_CHANGE = "PLAYDATA_CHANGE";
    /// <summary>(string kind, int amount): progress of an achievement line.</summary>
    public const string ACHIEVEMENT_UPDATE = "ACHIEVEMENT_UPDATE";
    /// <summary>(float progress 0..1).</summary>
    public const string LOADING = "LOADING";
    /// <summary>(int rounds left, int magazine size).</summary>
    public const string RELOAD_AMMO = "RELOAD_AMMO";
    /// <summary>No arguments.</summary>
    public const string RESET_FIGHTDATA = "RESET_FIGHTDATA";
    /// <summary>No arguments.</summary>
    public const string NEXT_LEVEL = "NEXT_LEVEL";
    /// <summary>No arguments.</summary>
    public const string ON_STOP_TIME = "ON_STOP_TIME";
    /// <summary>(AIBase): the dead enemy.</summary>
    public const string ON_AIBASE_DEAD = "ON_AIBASE_DEAD";
    /// <summary>(AIBase).</summary>
    public const string ON_AIBASE_HIT = "ON_AIBASE_HIT";
    /// <summary>No arguments.</summary>
    public const string GET_EQUIP = "GET_EQUIP";
    /// <summary>(int equipment kind, GUIEquipment card).</summary>
    public const string EQUIP_EQUIPMENT = "EQUIP_EQUIPMENT";
    /// <summary>No arguments.</summary>
    public const string ON_STREHGTHEN = "ON_STREHGTHEN";
    /// <summary>No arguments as sent; the equipment page listens with a bool.</summary>
    public const string CHANGE_SKIN = "CHANGE_SKIN";
    /// <summary>(bool).</summary>
    public const string OFFLINE_COIN_FULL = "OFFLINE_COIN_FULL";
    /// <summary>No arguments.</summary>
    public const string ON_CHAPTER_REWARD = "ON_CHAPTER_REWARD";
    /// <summary>(bool): a claimable sign-in day is left.</summary>
    public const string ON_SIGNREWARDED = "ON_SIGNREWARDED";
    /// <summary>No arguments.</summary>
    public const string SHOW_ALARM_RAGE = "SHOW_ALARM_RAGE";
    /// <summary>(int): the new gold balance.</summary>
    public const string OWNED_GOLD_INFO = "OWNED_GOLD_INFO";
    /// <summary>(float).</summary>
    public const string LEVEL_PROGRESS = "LEVEL_PROGRESS";
    /// <summary>(int).</summary>
    public const string CHAPTER_INFO = "CHAPTER_INFO";
    public const string ON_PANEL_BEGIN_DRAG = "ON_PANEL_BEGIN_DRAG";
    public const string ON_PANEL_DRAG = "ON_PANEL_DRAG";
    public const string ON_PANEL_END_DRAG = "ON_PANEL_END_DRAG";
    public const string SHOW_CHAPTER_INFO = "SHOW_CHAPTER_INFO";
    public const string SET_CHAPTERUI_ACTIVE = "SET_CHAPTERUI_ACTIVE";
    public const string COLLECTED_GOLD_INFO = "COLLECTED_GOLD_INFO";
    public const string SHOW_ROOM_CLEARED_TIPS = "SHOW_ROOM_CLEARED_TIPS";
    public const string SHOW_TIPS_ARROW = "SHOW_TIPS_ARROW";
    public const string SHOW_DEPUTY_SKILL = "SHOW_DEPUTY_SKILL";
    public const string GOLD_CHANGE = "GOLD_CHANGE";
    public const string GOLD_CHANGE_END = "GOLD_CHANGE_END";
    public const string SHOW_NOTHANKS = "SHOW_NOTHANKS";
}

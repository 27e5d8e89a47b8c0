using System.Globalization;
using LastLine.Core;

namespace LastLine.Data;

/// <summary>
/// Holds every balance table. At start-up, right after the save record is loaded, it reads the thirteen
/// packaged tables once, fills the default equipment into the record and rebuilds the record's chapter entries.
/// Afterwards it answers lookups: the shared row, or nothing after an error line naming the map and the id.
/// A table that is missing or broken is reported and read as far as it goes (a broken row is skipped, a
/// repeated key keeps its first row), so start-up always finishes.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>Resource folder of the tables (the loader drops "Assets/Editor/").</summary>
    public const string TableRoot = "Assets/Editor/Res/Data/";

    /// <summary>The thirteen tables in the order they load.</summary>
    public static readonly string[] TableNames =
        ["player", "enemy", "skill", "chapter", "weapon", "armor", "glove", "skin", "UAV", "award", "boxProbability", "inventory", "achievement"];

    /// <summary>Ids of the preferred cards of a first game.</summary>
    public static readonly int[] FirstGameSkillIds = [9101, 9110, 9205, 9206, 9207, 9211];

    public Dictionary<int, HeroData> heroDataDic = new();
    public Dictionary<int, AIData> aiDataDic = new();
    public Dictionary<int, SkillData> skillDataDic = new();
    public Dictionary<int, List<LevelData>> levelDataDic = new();
    public Dictionary<int, WeaponData> weaponDataDic = new();
    public Dictionary<int, ArmorData> armorDataDic = new();
    public Dictionary<int, GloveData> gloveDataDic = new();
    public Dictionary<int, SkinData> skinDataDic = new();
    public Dictionary<int, DroneData> droneDataDic = new();
    public Dictionary<int, AwardData> awardDataDic = new();
    public Dictionary<int, BoxProbability> boxProbabilityDataDic = new();
    public Dictionary<int, Inventory> inventoryDataDic = new();
    public Dictionary<int, Achievement> achievementDataDic = new();
    public List<AttributeUpData> attributeUpDatas = new();
    /// <summary>The card table "Card" is not shipped; this map stays empty.</summary>
    public Dictionary<int, CardData> cardDataDic = new();

    public PlayerDataManager? playerDataManager;
    public PlayerData? playerData;

    private DataManager() { }

    /// <summary>True once <see cref="OnInit"/> has run.</summary>
    public bool IsLoaded { get; private set; }

    public override void OnInit()
    {
        playerDataManager = PlayerDataManager.instance;
        playerData = playerDataManager.playerData;

        LoadTable("player", heroDataDic, static r => r.templateId);
        LoadTable("enemy", aiDataDic, static r => r.enemy_ID);
        LoadTable("skill", skillDataDic, static r => r.skill_ID);

        LoadChapters();
        playerDataManager.SetSaveChapterInfoDic(levelDataDic);
        if (playerData is not null) PlayerDataValidator.Clamp(playerData, this);

        LoadTable("weapon", weaponDataDic, static r => r.weapon_ID);
        if (playerData is not null && playerData.WeaponEquip.id == 0) playerData.WeaponEquip.SetData(10011, 1);
        LoadTable("armor", armorDataDic, static r => r.armor_ID);
        if (playerData is not null && playerData.ArmorEquip.id == 0) playerData.ArmorEquip.SetData(20011, 1);
        LoadTable("glove", gloveDataDic, static r => r.glove_ID);
        if (playerData is not null && playerData.GloveEquip.id == 0) playerData.GloveEquip.SetData(30011, 1);
        LoadTable("skin", skinDataDic, static r => r.player_ID);
        if (playerData is not null && playerData.SkinEquip.id == 0) playerData.SkinEquip.SetData(1001, 1);

        droneDataDic.Clear();
        foreach (var (row, position) in ReadRows<DroneData>("UAV")) droneDataDic[position] = row;

        LoadTable("award", awardDataDic, static r => r.award_ID);
        LoadTable("boxProbability", boxProbabilityDataDic, static r => r.box_ID);
        LoadTable("inventory", inventoryDataDic, static r => r.inventory_ID);
        LoadTable("achievement", achievementDataDic, static r => r.achievement_ID);
        IsLoaded = true;
    }

    /// <summary>
    /// The chapter table by chapter, rows in file order. Chapters are played one after another from 1, so only
    /// the chapters 1 to n without a gap are kept; rows of any other chapter number (0, negative, or past a gap:
    /// a damaged table) are reported and left out, so that they never reach the save record's chapter entries.
    /// </summary>
    private void LoadChapters()
    {
        levelDataDic.Clear();
        var all = new Dictionary<int, List<LevelData>>();
        foreach (var (row, _) in ReadRows<LevelData>("chapter"))
        {
            if (!all.TryGetValue(row.chapter_chapter, out var list))
                all[row.chapter_chapter] = list = new List<LevelData>();
            list.Add(row);
        }
        int last = 0;
        while (all.ContainsKey(last + 1)) last++;
        foreach (var (chapter, rows) in all)
        {
            if (chapter >= 1 && chapter <= last) levelDataDic[chapter] = rows;
            else MyDebuger.LogError($"配置表 Res/Data/chapter 的章节 {Num(chapter)} 不在 1 到 {Num(last)} 之间，忽略其 {Num(rows.Count)} 行");
        }
    }

    // ---- lookups ---------------------------------------------------------------------------------

    /// <summary>The player-level row; a level above 100 reads row 100.</summary>
    public HeroData? GetPlayerData(int heroLv)
    {
        int lv = heroLv > 100 ? 100 : heroLv;
        return Find(heroDataDic, lv, "heroDataDic 中没有此 lv ", heroLv);
    }

    public AIData? GetAiData(int aiId) => Find(aiDataDic, aiId, "aiDataDic 中没有此 id ", aiId);

    /// <summary>The skill row, or null without a log line.</summary>
    public SkillData? GetSkillData(int skillId) => skillDataDic.GetValueOrDefault(skillId);

    public WeaponData? GetWeaponData(int id) => Find(weaponDataDic, id, "weaponDataDic 中没有此 lv ", id);

    public ArmorData? GetArmorData(int id) => Find(armorDataDic, id, "armorDataDic 中没有此 lv ", id);

    public GloveData? GetGloveData(int id) => Find(gloveDataDic, id, "gloveDataDic 中没有此 lv ", id);

    public SkinData? GetSkinData(int id) => Find(skinDataDic, id, "skinDataDic 中没有此 lv ", id);

    public DroneData? GetDroneData(int level) => Find(droneDataDic, level, "droneDataDic 中没有此 level ", level);

    public Achievement? GetAchievement(int id) => Find(achievementDataDic, id, "achievementDataDic 中没有此 id ", id);

    public AwardData? GetAwardData(int id) => Find(awardDataDic, id, "awardDataDic 中没有此 id ", id);

    public BoxProbability? GetTheBoxData(int id) => Find(boxProbabilityDataDic, id, "boxProbabilityDataDic 中没有此 id ", id);

    /// <summary>
    /// The item row; with <paramref name="isEquipId"/> the id is an equipment id and the item is its fragment
    /// row. A miss logs the id that was passed in.
    /// </summary>
    public Inventory? GetInventory(int id, bool isEquipId = false)
    {
        int key = isEquipId ? GetInventoryIdByEquipId(id) : id;
        return Find(inventoryDataDic, key, "inventoryDataDic 中没有此 id ", id);
    }

    public CardData? GetCardData(int cardId) => Find(cardDataDic, cardId, "cardDataDic 中没有此 id ", cardId);

    /// <summary>The item id of the last item row whose <c>equip_ID</c> is the equipment id, or 0.</summary>
    public int GetInventoryIdByEquipId(int equipId)
    {
        int found = 0;
        foreach (var row in inventoryDataDic.Values)
            if (row.equip_ID == equipId) found = row.inventory_ID;
        return found;
    }

    // ---- levels ----------------------------------------------------------------------------------

    /// <summary>
    /// The chapter-table row of the level about to be played. On the first load of a reward-level run the
    /// chapter becomes the one below the newest (at least 1) at level 28, of a daily challenge the same chapter
    /// at level 2.
    /// </summary>
    public LevelData? GetLevelData(bool isFirst)
    {
        var pd = playerData;
        if (pd is null) return null;
        if (isFirst && pd.isCoinLevel)
        {
            pd.curPlayChapter = Math.Max(1, pd.curUnlockedChapter - 1);
            pd.curPlayLevel = 28;
        }
        else if (isFirst && MyUtils.IsDailyChallenge)
        {
            pd.curPlayChapter = Math.Max(1, pd.curUnlockedChapter - 1);
            pd.curPlayLevel = 2;
        }
        if (!levelDataDic.TryGetValue(pd.curPlayChapter, out var list))
        {
            MyDebuger.LogError("levelDataDic 中没有此 章节 " + Num(pd.curPlayChapter));
            return null;
        }
        if (pd.curPlayLevel >= 1 && list.Count >= pd.curPlayLevel) return list[pd.curPlayLevel - 1];
        MyDebuger.LogError("levelDataDic 中没有此 关卡 " + Num(pd.curPlayLevel));
        return null;
    }

    /// <summary>The levels of a chapter whose rows the chapter table lacks: every chapter of the game has this many.</summary>
    public const int ChapterLevels = 30;

    /// <summary>
    /// How many levels <paramref name="chapter"/> has: its rows in the chapter table, <see cref="ChapterLevels"/>
    /// without them. A passed chapter was played to this level.
    /// </summary>
    public int GetChapterLevelCount(int chapter) =>
        levelDataDic.TryGetValue(chapter, out var list) && list.Count > 0 ? list.Count : ChapterLevels;

    /// <summary>True when <paramref name="curLv"/> is past the last level of the chapter being played.</summary>
    public bool HandlePassChapter(int curLv)
    {
        int chapter = playerData?.curPlayChapter ?? 0;
        int count = levelDataDic.TryGetValue(chapter, out var list) ? list.Count : 0;
        return curLv > count;
    }

    // ---- skill cards -----------------------------------------------------------------------------

    /// <summary>Appends every base card (<c>skill_enhance</c> 0) in table order.</summary>
    public void HandleSkillList(List<SkillData> list)
    {
        foreach (var row in skillDataDic.Values)
            if (row.skill_enhance == 0) list.Add(row);
    }

    /// <summary>The base cards a first game prefers.</summary>
    public List<SkillData> HandleFirstGameSkillList()
    {
        var list = new List<SkillData>();
        foreach (var id in FirstGameSkillIds)
            if (skillDataDic.TryGetValue(id, out var row) && row.skill_enhance == 0) list.Add(row);
        return list;
    }

    /// <summary>
    /// One random base card the hero may still take, or null. Cards held in this run (and the base cards of
    /// held enhanced cards) are left out both before and after the run rules, so a card that the rules add back
    /// (the extra revive) is not offered once it is held.
    /// </summary>
    public SkillData? GetCanUseSkillData()
    {
        var candidates = new List<SkillData>();
        HandleSkillList(candidates);
        RemoveHeld(candidates);
        if (candidates.Count == 0) return null;
        MyUtils.FilterCardPool(HeroLink.GetHero(), candidates);
        RemoveHeld(candidates);
        if (candidates.Count == 0) return null;
        return candidates[RandomUtils.RandomRange(0, candidates.Count)];
    }

    private void RemoveHeld(List<SkillData> candidates) => CardRules.RemoveTaken(candidates, playerData?.cardPool);

    // ---- equipment helpers -----------------------------------------------------------------------

    /// <summary>A random weapon or armor id (even odds between the two tables), or 0 when both are empty.</summary>
    public int RandomGetEquipId()
    {
        bool weapon = RandomUtils.RandomRange(0, 2) == 0;
        List<int> weapons = weaponDataDic.Keys.ToList(), armors = armorDataDic.Keys.ToList();
        var ids = weapon ? weapons : armors;
        if (ids.Count == 0) ids = weapon ? armors : weapons;
        return ids.Count == 0 ? 0 : ids[RandomUtils.RandomRange(0, ids.Count)];
    }

    /// <summary>Puts every weapon and armor but the starting ones into the bag (a test set-up).</summary>
    public void InitAllEquipForTest()
    {
        if (playerData is null) return;
        foreach (var id in weaponDataDic.Keys.Where(i => i != 10011)) playerData.HandleRewardEquip(id);
        foreach (var id in armorDataDic.Keys.Where(i => i != 20011)) playerData.HandleRewardEquip(id);
    }

    public Dictionary<int, WeaponData> GetWeaponDataDic() => weaponDataDic;

    public Dictionary<int, ArmorData> GetArmorDataDic() => armorDataDic;

    public Dictionary<int, GloveData> GetGloveDataDic() => gloveDataDic;

    public Dictionary<int, SkillData> GetSkillDataDic() => skillDataDic;

    public Dictionary<int, List<LevelData>> GetLevelDataDic() => levelDataDic;

    // ---- loading ---------------------------------------------------------------------------------

    private static T? Find<T>(Dictionary<int, T> map, int key, string missLine, int loggedId) where T : class
    {
        if (map.TryGetValue(key, out var row)) return row;
        MyDebuger.LogError(missLine + Num(loggedId));
        return null;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void LoadTable<T>(string name, Dictionary<int, T> into, Func<T, int> key) where T : class
    {
        into.Clear();
        foreach (var (row, position) in ReadRows<T>(name))
        {
            int k = key(row);
            if (into.ContainsKey(k))
            {
                MyDebuger.LogError($"表 {name} 第 {position} 行的编号 {k} 重复，保留第一行");
                continue;
            }
            into[k] = row;
        }
    }

    /// <summary>
    /// The rows of a table with their position (from 1); unreadable rows are reported and skipped. A table read
    /// ahead while the start screen showed (<see cref="TablesAhead"/>) is taken from there.
    /// </summary>
    internal static List<(T row, int position)> ReadRows<T>(string name) where T : class =>
        TablesAhead.TryTake<T>(name) ?? ReadRows<T>(name, PackagedText.Reader);

    /// <summary>As <see cref="ReadRows{T}(string)"/>, read now through <paramref name="reader"/>.</summary>
    internal static List<(T row, int position)> ReadRows<T>(string name, Func<string, string?> reader) where T : class =>
        PackagedJson.ReadRows<T>(PackagedText.Load(TableRoot + name, reader), "Res/Data/" + name);
}

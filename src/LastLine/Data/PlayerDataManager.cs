using System.Globalization;
using System.Text;
using System.Text.Json;
using LastLine.Core;
using LastLine.Engine.Storage;

namespace LastLine.Data;

/// <summary>
/// Owns the one save record: loads it at start (from a file or the key-value store, optionally enciphered) or
/// makes a fresh one, writes it back on request, and keeps the two currencies and the player's experience and
/// level, announcing every change on the event bus.
/// <para>Where and how the record is stored is <see cref="SaveRecordStorage"/>'s and <see cref="SaveRecordText"/>'s
/// work. A stored record that is empty or cannot be read is never taken for "no save": it is kept aside (the
/// file as "&lt;name&gt;.bad-&lt;UTC time&gt;", the key-value text as "PlayerData.bad-&lt;hash&gt;") with an error
/// line before a fresh record starts; one whose member names do not match the record's fields loads but is
/// copied aside first (<see cref="SaveRecordCheck"/>). Files are written atomically.</para>
/// </summary>
public sealed class PlayerDataManager : Singleton<PlayerDataManager>
{
    /// <summary>Key text of the cloud copy "CloudPlayerData"; the cloud restore deciphers with the same.</summary>
    public const string CloudKey = "zhfx";

    public const string PlayerDataKey = "PlayerData";
    /// <summary>Prefix of the entries that keep a damaged "PlayerData" text ("PlayerData.bad-&lt;hash&gt;").</summary>
    public const string BadPlayerDataKey = "PlayerData.bad";
    public const string CloudPlayerDataKey = "CloudPlayerData";
    public const string DiamondKey = "Diamond";
    public const string MaxChapterKey = "MaxChapter";
    public const string CloudSaveOpenKey = "CloudSaveOpen";

    public GameConfiguration gameConfiguration = new();
    public string dataFilePath = "";
    /// <summary>Number of chapters in the chapter table.</summary>
    public int maxChapter;
    /// <summary>The record; every other part takes this reference once and keeps it.</summary>
    public PlayerData playerData = new();

    private PlayerDataManager() { }

    /// <summary>The clock of the save stamp (tests set their own).</summary>
    public static Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.Now;

    /// <summary>The key-value store of the "KeyValueStore" save way.</summary>
    public static IKeyValueStore KeyValues => GameKeyValueStore.Current;

    /// <summary>Where an unreadable record was kept, or null when the last load found none.</summary>
    public string? KeptAside { get; private set; }

    // ---- start-up --------------------------------------------------------------------------------

    public override void OnInit()
    {
        KeptAside = null;
        var config = GameConfiguration.Load();
        if (config is null)
        {
            MyDebuger.LogError("gameConfiguration == null");
            MyDebuger.LogWarning("存档设置缺失或无法读取，使用内置设置");
            config = new GameConfiguration();
        }
        config.saveDataWay = SaveRecordStorage.CheckedWay(config.saveDataWay);
        gameConfiguration = config;
        try
        {
            dataFilePath = DataFolder.Path + "/" + SaveRecordText.FileNameOrDefault(config.saveDataFileName);
        }
        catch (DataFolderException ex)
        {
            // never somewhere else instead: without its folder the record is not written at all
            MyDebuger.LogError($"存档文件夹不可用，本次不会保存: {ex.Message}");
            dataFilePath = "";
        }
        _storage = new SaveRecordStorage(config.saveDataWay, dataFilePath, KeyValues);

        if (config.isClearData)
        {
            StorageLog.Warn(MyDebuger.Prefix + (config.saveDataWay == SaveDataWay.Txt
                ? $"存档设置 isClearData 已打开：启动时删除存档文件 {dataFilePath}"
                : "存档设置 isClearData 已打开：启动时删除键值存储中的全部条目"));
            ClearData();
        }

        var stored = Storage.Read();
        switch (stored.State)
        {
            case StoredRecordState.None:
                MyDebuger.Log("无保存数据nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn");
                playerData = new PlayerData();
                break;
            case StoredRecordState.Damaged:
                KeptAside = Storage.KeepAside(stored.Text, copy: false);
                MyDebuger.LogError(KeptAside is null
                    ? $"{stored.Problem}；存档无法另存，以新存档开始"
                    : $"{stored.Problem}；存档无法读取，已另存为 {KeptAside}，以新存档开始");
                playerData = new PlayerData();
                break;
            default:
                MyDebuger.Log("有已保存数据yyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyy");
                var loaded = SaveRecordText.Read(stored.Text, config, out var json);
                if (loaded is null)
                {
                    KeptAside = Storage.KeepAside(stored.Text, copy: false);
                    MyDebuger.LogError(KeptAside is null
                        ? "存档无法读取，也无法另存，以新存档开始"
                        : $"存档无法读取，已另存为 {KeptAside}，以新存档开始");
                    playerData = new PlayerData();
                    break;
                }
                var problems = SaveRecordCheck.Problems(json);
                if (problems.Count > 0)
                {
                    // read on, but keep the stored text before the first save writes defaults over what it held
                    KeptAside = Storage.KeepAside(stored.Text, copy: true);
                    StorageLog.Warn(MyDebuger.Prefix + $"存档的成员与记录不符（{string.Join("，", problems)}）；" +
                        (KeptAside is null ? "存档副本未能保留" : $"原存档已另存为 {KeptAside}"));
                }
                playerData = loaded;
                break;
        }
        playerData.gameState = GameState.None;
        PlayerDataValidator.Clamp(playerData, DataManager.instance);
        // the talents exist from the first start on, so what reads them before the talent page has its values
        playerData.SeedTalents();
    }

    private SaveRecordStorage? _storage;

    /// <summary>Where the record is kept, as the settings say.</summary>
    private SaveRecordStorage Storage => _storage ??= new SaveRecordStorage(SaveRecordStorage.CheckedWay(gameConfiguration.saveDataWay), dataFilePath, KeyValues);

    /// <summary>Deletes the stored record: the file, or every key-value entry.</summary>
    public void ClearData() => Storage.Clear();

    /// <summary>The stored text, or "" when there is none or it is no record text.</summary>
    public string InitData()
    {
        var stored = Storage.Read();
        return stored.State == StoredRecordState.Text ? stored.Text : "";
    }

    /// <summary>The record read from its JSON text onto a fresh record's defaults, or null when it is not one.</summary>
    public static PlayerData? FromJson(string json, bool quiet = false)
    {
        var pd = new PlayerData();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                if (!quiet) MyDebuger.LogError("存档不是 JSON 对象");
                return null;
            }
            var read = doc.RootElement.Deserialize<PlayerData>(DataJson.Save);
            if (read is null) return null;
            pd = read;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            if (!quiet) MyDebuger.LogError("存档无法解析: " + ex.Message);
            return null;
        }
        Repair(pd);
        return pd;
    }

    /// <summary>The record as its JSON text (one line, fields in declaration order).</summary>
    public static string ToJson(PlayerData pd) => JsonSerializer.Serialize(pd, DataJson.Save);

    private static readonly System.Reflection.FieldInfo[] ReferenceFields = typeof(PlayerData)
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
        .Where(static f => !f.FieldType.IsValueType)
        .ToArray();

    /// <summary>Members a stored text set to null get their defaults back, so nothing reads a missing object.</summary>
    private static void Repair(PlayerData pd)
    {
        var defaults = new PlayerData();
        foreach (var f in ReferenceFields)
            if (f.GetValue(pd) is null) f.SetValue(pd, f.GetValue(defaults));
        pd.currencyDic.TryAdd(CurrencyType.Gold, 0);
        pd.currencyDic.TryAdd(CurrencyType.Diamond, 0);
        pd.cardPool.RemoveAll(static c => c is null);
        pd.equipList.RemoveAll(static e => e is null);
        pd.talentDatas.RemoveAll(static t => t is null);
    }

    // ---- saving ----------------------------------------------------------------------------------

    /// <summary>Stamps and writes the record; false when it could not be written (the store's failure included).</summary>
    public bool SaveData()
    {
        playerData.lastTimeStr = Now().ToString("o", CultureInfo.InvariantCulture);
        string text = ToJson(playerData);
        if (gameConfiguration.isEncrypt) text = Extension.EncryptString(text, gameConfiguration.key);
        var storage = Storage;
        if (storage.Way == SaveDataWay.Txt) return storage.WriteFile(text);

        var kv = storage.KeyValues;
        kv.SetString(PlayerDataKey, text);
        kv.SetString(CloudPlayerDataKey, ToTransferSafe(Extension.EncryptString(text, CloudKey)));
        kv.SetInt(DiamondKey, GetCurrency(CurrencyType.Diamond));
        kv.SetInt(MaxChapterKey, playerData.curUnlockedChapter);
        if (playerData.curUnlockedChapter > 5 && kv.GetInt(CloudSaveOpenKey) == 0) kv.SetInt(CloudSaveOpenKey, 1);
        if (kv.Save()) return true;
        MyDebuger.LogError("存档写入失败：键值存储未能写入");
        return false;
    }

    /// <summary>Base64 made safe for transfer: '+' → '_', '/' → '-', '=' → '.'.</summary>
    public static string ToTransferSafe(string base64) => base64.Replace('+', '_').Replace('/', '-').Replace('=', '.');

    /// <summary>The Base64 text back from its transfer-safe form.</summary>
    public static string FromTransferSafe(string safe) => safe.Replace('_', '+').Replace('-', '/').Replace('.', '=');

    // ---- currencies and experience ---------------------------------------------------------------

    /// <summary>True for the kinds that have a balance: gold and diamonds.</summary>
    public static bool HasBalance(CurrencyType currencyType) => currencyType is CurrencyType.Gold or CurrencyType.Diamond;

    /// <summary>The balance of Gold or Diamond (0 for a kind without one).</summary>
    public int GetCurrency(CurrencyType currencyType) =>
        HasBalance(currencyType) ? playerData.currencyDic.GetValueOrDefault(currencyType) : 0;

    /// <summary>
    /// Adds a signed amount to a balance. A gold gain is raised by the hero's gold bonus (rounded up). A change
    /// that would end below 0 is refused with false and changes nothing; a gain stops at the largest balance
    /// instead of wrapping. A kind without a balance is refused with false and an error line: nothing is written.
    /// </summary>
    public bool ChangeCurrency(CurrencyType currencyType, int changeCount)
    {
        if (!HasBalance(currencyType))
        {
            MyDebuger.LogError($"ChangeCurrency: {currencyType} 没有余额，未改变 ({changeCount.ToString(CultureInfo.InvariantCulture)})");
            return false;
        }
        long balance = GetCurrency(currencyType);
        long next;
        if (currencyType == CurrencyType.Gold && changeCount >= 1 && playerData.nowCoinAdd > 0f)
            next = balance + CeilToLong((1f + playerData.nowCoinAdd) * changeCount);
        else
            next = balance + changeCount;
        if (next < 0) return false;
        int stored = next > int.MaxValue ? int.MaxValue : (int)next;
        playerData.currencyDic[currencyType] = stored;

        int spent = changeCount == int.MinValue ? int.MaxValue : -changeCount;
        if (currencyType == CurrencyType.Gold)
        {
            EventCenter.Broadcast(EventDefine.OWNED_GOLD_INFO, stored);
            if (changeCount < 0) EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "消耗金币", spent);
        }
        else if (changeCount < 0)
        {
            EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "消耗钻石", spent);
        }
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, playerData);
        return true;
    }

    /// <summary>Player levels whose missing table row was reported already.</summary>
    private readonly HashSet<int> _missingLevelRows = new();

    /// <summary>
    /// Adds player experience and raises the level while the counter is past the need, up to 100. The level is
    /// raised only into a level that has its row in the player table, so <c>curPlayerNextExp</c> is always the
    /// need of the level the player is at: at a missing row the climb stops (reported once), the experience is
    /// kept, and later gains do not raise the level either until the table has the row.
    /// </summary>
    public void GetExp(int exp)
    {
        var pd = playerData;
        if (pd.playerLevel >= 100) return;
        long total = (long)pd.curPlayerExpNoTotal + exp;
        pd.curPlayerExpNoTotal = total > int.MaxValue ? int.MaxValue : total < int.MinValue ? int.MinValue : (int)total;
        while (pd.curPlayerExpNoTotal > pd.curPlayerNextExp && pd.playerLevel < 100)
        {
            int nextLevel = pd.playerLevel + 1;
            if (!DataManager.instance.heroDataDic.TryGetValue(nextLevel, out var row))
            {
                if (_missingLevelRows.Add(nextLevel))
                    MyDebuger.LogError("heroDataDic 中没有此 lv " + nextLevel.ToString(CultureInfo.InvariantCulture) + "，等级停在 " +
                                       pd.playerLevel.ToString(CultureInfo.InvariantCulture));
                break;
            }
            pd.curPlayerExpNoTotal -= pd.curPlayerNextExp;
            pd.playerLevel = nextLevel;
            EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "角色升级", 1);
            pd.curPlayerNextExp = CeilToInt(row.player_exp);
        }
    }

    /// <summary>The skill-table addition that the hero's damage intake subtracts as a fraction: none.</summary>
    public float GetSkillDataAddition(int id) => 0.0f;

    // ---- chapters --------------------------------------------------------------------------------

    /// <summary>One chapter record per chapter of the table: new ones added (only chapter 1 unlocked), level counts refreshed.</summary>
    public void SetSaveChapterInfoDic(Dictionary<int, List<LevelData>> levelDataDic)
    {
        maxChapter = levelDataDic.Count;
        foreach (var (chapter, rows) in levelDataDic)
        {
            if (playerData.saveChapterInfoDic.TryGetValue(chapter, out var info) && info is not null)
                info.maxLevel = rows.Count;
            else
                playerData.saveChapterInfoDic[chapter] = new ChapterInfo(chapter, chapter == 1, false, rows.Count);
        }
    }

    // ---- card stats ------------------------------------------------------------------------------

    /// <summary>Applies the stats of one newly taken card to the live hero.</summary>
    public void HandlePlayerFightAttr(SkillData skillData)
    {
        var hero = HeroLink.GetHero();
        if (hero is null)
        {
            MyDebuger.LogError("HandlePlayerFightAttr: 没有英雄 " + skillData.skill_ID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var stats = CardStats.Of(skillData);
        stats.ApplyMain(hero);
        hero.AddOtherAttr(stats.Extra);
    }

    /// <summary>Re-applies every saved card of a resumed battle: each card enabled, their stats summed and applied once.</summary>
    public void InitPlayerFightAttr(IFightHero hero)
    {
        var sum = new CardStats();
        foreach (var card in playerData.cardPool)
        {
            HeroLink.EnableSkill?.Invoke(card);
            sum.Add(CardStats.Of(card));
        }
        MyDebuger.LogFormat("{0}:{1},{2}:{3},{4}:{5},{6}:{7},{8}:{9},{10}:{11}",
            "atkAdd", sum.Attack, "defAdd", sum.Defense, "hpAdd", sum.Hp, "moveAdd", sum.Move, "reloadAdd", sum.Reload, "capacityAdd", sum.Capacity);
        sum.ApplyMain(hero);
        hero.RefreshAttr(sum.Extra);
    }

    // ---- smaller helpers -------------------------------------------------------------------------

    public GameConfiguration GetGameConfiguration() => gameConfiguration;

    public PlayerData GetPlayerData() => playerData;

    /// <summary>True when the balance covers <paramref name="count"/>.</summary>
    public bool JudgeCurrencyIsEnough(CurrencyType currencyType, int count) => GetCurrency(currencyType) >= count;

    /// <summary>Lowers a balance to <paramref name="count"/> (a higher count changes nothing).</summary>
    public void SetCurrency(CurrencyType currencyType, int count)
    {
        if (HasBalance(currencyType) && count < GetCurrency(currencyType)) playerData.currencyDic[currencyType] = Math.Max(0, count);
    }

    public List<SkillInfo>? GetMainSkillInfos(int heroId)
    {
        if (playerData.saveMainSkillInfoDic.TryGetValue(heroId, out var list)) return list;
        MyDebuger.LogError("playerData.saveMainSkillInfoDic 中没有此 id " + heroId.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    public List<SkillInfo>? GetDeputySkillInfos(int heroId)
    {
        if (playerData.saveDeputySkillInfoDic.TryGetValue(heroId, out var list)) return list;
        MyDebuger.LogError("playerData.saveDeputySkillInfoDic 中没有此 id " + heroId.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    private static long CeilToLong(float v)
    {
        double c = Math.Ceiling((double)v);
        return double.IsNaN(c) ? 0 : c >= long.MaxValue ? long.MaxValue : c <= long.MinValue ? long.MinValue : (long)c;
    }

    private static int CeilToInt(float v)
    {
        double c = Math.Ceiling((double)v);
        return double.IsNaN(c) ? 0 : c >= int.MaxValue ? int.MaxValue : c <= int.MinValue ? int.MinValue : (int)c;
    }
}

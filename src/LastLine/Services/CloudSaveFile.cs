using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Storage;

namespace LastLine.Services;

/// <summary>
/// Reading a downloaded cloud save (the key-value store's file) safely, and the restore of its entries into the
/// local store. A file is refused whole, before anything is written, when it is too long, carries a document type
/// or entities, is not a "map", or has no "CloudPlayerData" that deciphers and parses as a save record. Of the
/// rest, only the keys the game itself writes, in the kind it writes them, are restored; "DOWNLOAD_NEXT_TIME"
/// never is, and other kinds (floats, ...) are left alone.
/// </summary>
public static class CloudSaveFile
{
    public const string UploadNextTimeKey = "UPLOAD_NEXT_TIME";
    public const string DownloadNextTimeKey = "DOWNLOAD_NEXT_TIME";

    public const int MaxChars = FolderCloudStore.MaxFileBytes;

    /// <summary>The keys a restore may write, with the kind the game keeps each in.</summary>
    public static readonly IReadOnlyDictionary<string, KeyValueKind> RestorableKeys = new Dictionary<string, KeyValueKind>(StringComparer.Ordinal)
    {
        [PlayerDataManager.PlayerDataKey] = KeyValueKind.String,
        [PlayerDataManager.CloudPlayerDataKey] = KeyValueKind.String,
        [PlayerDataManager.DiamondKey] = KeyValueKind.Int,
        [PlayerDataManager.MaxChapterKey] = KeyValueKind.Int,
        [PlayerDataManager.CloudSaveOpenKey] = KeyValueKind.Int,
        [LoginRules.LastLoginKey] = KeyValueKind.String,
        [UploadNextTimeKey] = KeyValueKind.String,
    };

    /// <summary>The entries of a store file's text, in document order; false with the reason when it is refused.</summary>
    public static bool TryReadEntries(string? text, out List<KeyValueEntry> entries, out string error)
    {
        entries = [];
        if (string.IsNullOrEmpty(text)) { error = "文件为空"; return false; }
        if (text.Length > MaxChars) { error = $"文件过大（{text.Length} 字符）"; return false; }
        if (text.Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase) || text.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase))
        {
            error = "文件含有文档类型或实体声明";
            return false;
        }
        if (!KeyValueStore.TryReadEntries(text, out entries, out var reason))
        {
            error = "不是键值存储文件: " + reason;
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>What a refresh reads from a cloud file: the chapter (1 when absent), the diamonds (0) and the upload time.</summary>
    public static (int chapter, int diamonds, string uploadNextTime) ReadSummary(IEnumerable<KeyValueEntry> entries)
    {
        int chapter = 1, diamonds = 0;
        string upload = "";
        foreach (var e in entries)
        {
            if (e.Key == PlayerDataManager.MaxChapterKey && TryInt(e, out var c)) chapter = c;
            else if (e.Key == PlayerDataManager.DiamondKey && TryInt(e, out var d)) diamonds = d;
            else if (e.Key == UploadNextTimeKey && e.Kind == KeyValueKind.String && e.Text.Length > 0 && IsUnixSeconds(e.Text)) upload = e.Text;
        }
        return (chapter, diamonds, upload);
    }

    /// <summary>The summary shown for a store: "最高章节:" + chapter + "\n钻石:" + diamonds.</summary>
    public static string SummaryText(int chapter, int diamonds) =>
        "最高章节:" + chapter.ToString(CultureInfo.InvariantCulture) + "\n钻石:" + diamonds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decimal whole Unix seconds, as the cooldown keys hold them.</summary>
    public static bool IsUnixSeconds(string text) =>
        text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit);

    private static bool TryInt(KeyValueEntry e, out int value)
    {
        value = 0;
        return e.Kind == KeyValueKind.Int && int.TryParse(e.ValueAttribute, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The writes of an accepted restore: the entries, then the record that becomes "PlayerData".</summary>
    public sealed record Plan(IReadOnlyList<KeyValueEntry> Entries, string PlayerData, IReadOnlyList<string> Skipped);

    /// <summary>
    /// Checks a downloaded file and works out the restore; null (with the reason) when the file is refused and
    /// nothing may change.
    /// </summary>
    public static Plan? Check(string? text, GameConfiguration config, out string error)
    {
        if (!TryReadEntries(text, out var entries, out error)) return null;
        var writes = new List<KeyValueEntry>();
        var skipped = new List<string>();
        string cloudRecord = "";
        foreach (var e in entries)
        {
            if (e.Key.Length == 0) { skipped.Add($"<{e.ElementName}> 没有名称"); continue; }
            if (e.Key == DownloadNextTimeKey) continue;
            if (e.Kind is not (KeyValueKind.Int or KeyValueKind.String)) { skipped.Add($"{e.Key} (<{e.ElementName}>)"); continue; }
            if (!RestorableKeys.TryGetValue(e.Key, out var kind)) { skipped.Add(e.Key + " (游戏不写此项)"); continue; }
            if (kind != e.Kind) { skipped.Add($"{e.Key} (类型应为 {kind})"); continue; }
            if (e.Kind == KeyValueKind.Int && !int.TryParse(e.ValueAttribute, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                skipped.Add($"{e.Key} (\"{e.ValueAttribute}\" 不是整数)");
                continue;
            }
            if (e.Key == UploadNextTimeKey && !IsUnixSeconds(e.Text)) { skipped.Add($"{e.Key} (\"{e.Text}\" 不是时间)"); continue; }
            if (e.Key == PlayerDataManager.CloudPlayerDataKey) cloudRecord = e.Text;
            if (e.Key == PlayerDataManager.PlayerDataKey) continue; // replaced by the deciphered cloud copy below
            writes.Add(e);
        }
        if (cloudRecord.Length == 0)
        {
            error = "云存档中没有存档记录";
            return null;
        }
        var record = Extension.DecryptString(PlayerDataManager.FromTransferSafe(cloudRecord), PlayerDataManager.CloudKey);
        if (record.Length == 0)
        {
            error = "云存档记录无法解密";
            return null;
        }
        if (SaveRecordText.Read(record, config, out _) is null)
        {
            error = "云存档记录不是可读的存档";
            return null;
        }
        error = "";
        return new Plan(writes, record, skipped);
    }

    /// <summary>Writes an accepted restore into the store (not saved: the caller saves once).</summary>
    public static void Apply(Plan plan, IKeyValueStore store)
    {
        foreach (var e in plan.Entries)
        {
            if (e.Kind == KeyValueKind.Int) store.SetInt(e.Key, int.Parse(e.ValueAttribute, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
            else store.SetString(e.Key, e.Text);
        }
        store.SetString(PlayerDataManager.PlayerDataKey, plan.PlayerData);
    }
}

using System.Security.Cryptography;
using System.Text;
using LastLine.Core;
using LastLine.Engine.Storage;

namespace LastLine.Data;

/// <summary>What a look at the stored record found.</summary>
public enum StoredRecordState
{
    /// <summary>Nothing is stored: a first start.</summary>
    None,
    /// <summary>A text is stored (it may still fail to decipher or parse).</summary>
    Text,
    /// <summary>Something is stored but it is no record text (empty, unreadable, of the wrong kind).</summary>
    Damaged,
}

/// <summary>The stored record as found: its state, its text, and for a damaged one why.</summary>
public readonly record struct StoredRecord(StoredRecordState State, string Text, string Problem);

/// <summary>
/// Where the save record is kept, and how it is read, written and kept aside: the text file in the data
/// folder (<see cref="SaveDataWay.Txt"/>) or the key-value entry "PlayerData". <see cref="PlayerDataManager"/>
/// decides what to do with the text; this class only moves it.
/// <para>Something stored that is not a record text (an empty file, a file that cannot be read, a folder or a
/// device in its place, a "PlayerData" entry of another kind than text) is never taken for "no save": it is
/// <see cref="StoredRecordState.Damaged"/>, and the manager keeps it aside before it starts a fresh record.</para>
/// <para>Kept aside means, for the file, the file moved or copied to "&lt;file&gt;.bad-&lt;UTC time&gt;"
/// (<see cref="StoredFile.KeepAside"/>); for the key-value way, the text copied to the entry
/// "PlayerData.bad-&lt;first 12 hex digits of its SHA-256&gt;", so each different damaged text keeps its own
/// copy and the same one is not kept twice.</para>
/// </summary>
public sealed class SaveRecordStorage
{
    public SaveRecordStorage(SaveDataWay way, string filePath, IKeyValueStore keyValues)
    {
        Way = way;
        FilePath = filePath;
        KeyValues = keyValues;
    }

    public SaveDataWay Way { get; }

    /// <summary>The record's file; empty when the data folder cannot be used (then nothing is written).</summary>
    public string FilePath { get; }

    public IKeyValueStore KeyValues { get; }

    /// <summary>
    /// The save way to use for a configured one: a value that is neither known way is logged as an error and
    /// replaced by the file way, so that the game still saves.
    /// </summary>
    public static SaveDataWay CheckedWay(SaveDataWay configured)
    {
        if (Enum.IsDefined(configured)) return configured;
        MyDebuger.LogError($"存档设置 saveDataWay = {(int)configured} 不是已知的存档方式（0 文件，1 键值存储），改用文件存档");
        return SaveDataWay.Txt;
    }

    /// <summary>Looks at what is stored.</summary>
    public StoredRecord Read()
    {
        if (Way == SaveDataWay.KeyValueStore)
        {
            var kind = KeyValues.KindOf(PlayerDataManager.PlayerDataKey);
            if (kind is null) return new StoredRecord(StoredRecordState.None, "", "");
            if (kind != KeyValueKind.String)
            {
                var value = kind == KeyValueKind.Int ? KeyValues.GetInt(PlayerDataManager.PlayerDataKey).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : kind == KeyValueKind.Float ? KeyValues.GetFloat(PlayerDataManager.PlayerDataKey).ToString("R", System.Globalization.CultureInfo.InvariantCulture)
                    : "";
                return new StoredRecord(StoredRecordState.Damaged, $"<{kind}>{value}", $"键 {PlayerDataManager.PlayerDataKey} 不是文本而是 {kind}");
            }
            var text = KeyValues.GetString(PlayerDataManager.PlayerDataKey);
            return string.IsNullOrWhiteSpace(text)
                ? new StoredRecord(StoredRecordState.Damaged, text, $"键 {PlayerDataManager.PlayerDataKey} 是空文本")
                : new StoredRecord(StoredRecordState.Text, text, "");
        }

        if (FilePath.Length == 0 || StoredFile.KindAt(FilePath) == StoredFile.EntryKind.Missing)
            return new StoredRecord(StoredRecordState.None, "", "");
        if (!StoredFile.TryReadAll(FilePath, out var bytes, out var error))
            return new StoredRecord(StoredRecordState.Damaged, "", $"读取存档失败 {FilePath}: {error}");
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var content = reader.ReadToEnd();
        return string.IsNullOrWhiteSpace(content)
            ? new StoredRecord(StoredRecordState.Damaged, content, $"存档文件为空 {FilePath}")
            : new StoredRecord(StoredRecordState.Text, content, "");
    }

    /// <summary>
    /// Keeps the stored record aside (see the class): the file moved away, or with <paramref name="copy"/> copied
    /// (the record stays in use and the next save replaces it). Gives where it went, or null when it could not be
    /// kept (logged).
    /// </summary>
    public string? KeepAside(string text, bool copy)
    {
        if (Way == SaveDataWay.KeyValueStore)
        {
            var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..12];
            var key = PlayerDataManager.BadPlayerDataKey + "-" + hash;
            KeyValues.SetString(key, text);
            if (!KeyValues.Save())
            {
                MyDebuger.LogError($"存档副本 {key} 未能写入键值存储");
                return null;
            }
            return key;
        }
        if (FilePath.Length == 0) return null;
        var kept = StoredFile.KeepAside(FilePath, copy, out var error);
        if (kept is null) MyDebuger.LogError($"存档无法另存 {FilePath}: {error}");
        return kept;
    }

    /// <summary>Writes the record text to the file atomically (through a symbolic link to its target); false when it could not.</summary>
    public bool WriteFile(string text)
    {
        if (FilePath.Length == 0)
        {
            MyDebuger.LogError("存档文件夹不可用，存档未写入");
            return false;
        }
        if (StoredFile.TryWriteAtomically(FilePath, new UTF8Encoding(false).GetBytes(text), out var error)) return true;
        MyDebuger.LogError($"存档写入失败 {FilePath}: {error}");
        return false;
    }

    /// <summary>Deletes the stored record: the file, or every key-value entry.</summary>
    public void Clear()
    {
        if (Way == SaveDataWay.KeyValueStore)
        {
            KeyValues.DeleteAll();
            if (!KeyValues.Save()) MyDebuger.LogError("清除存档：键值存储未能写入");
            return;
        }
        if (FilePath.Length == 0) return;
        try
        {
            StoredFile.Forget(FilePath);
            if (File.Exists(FilePath) || new FileInfo(FilePath).LinkTarget is not null) File.Delete(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MyDebuger.LogError($"删除存档失败 {FilePath}: {ex.Message}");
        }
    }
}

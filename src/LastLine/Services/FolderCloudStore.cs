/*
 * Keeps, lists, fetches and removes one player's saves on disk behind the ICloudSaveStore
 * interface. Each public method runs a private synchronous one on the thread pool, so bad
 * arguments and I/O failures reach the caller through the returned task. Paths are built from
 * UserFolder, and records are read through ReadFields, which turns an unusable record into null;
 * List skips such a record, while Download fails on it. Nothing is cached between calls, so the
 * folder's present content decides each answer.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using LastLine.Core;
using LastLine.Engine.Storage;

namespace LastLine.Services;

/// <summary>
/// The desktop's cloud saves, kept in a folder (by default "CloudSaves" in the data folder; a player may point
/// the settings at any synced folder). Each player has a sub-folder named by account id; each save is two files:
/// "&lt;id&gt;.xml", the key-value store's file byte for byte, and "&lt;id&gt;.json", its descriptive fields with the
/// file's SHA-256. Both are written atomically, the fields last, so a save is listed only once it is whole; a
/// download whose bytes do not match the recorded hash fails rather than hand back a half-synced file.
/// </summary>
public sealed class FolderCloudStore(string folder) : ICloudSaveStore
{
    /// <summary>The largest save file kept or read.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>
    /// The property names are the JSON keys as written, with no naming policy, so renaming one
    /// would stop existing records from being read.
    /// </summary>
    private sealed class SaveFields
    {
        public string id { get; set; } = "";
        public string name { get; set; } = "";
        public string summary { get; set; } = "";
        public string modifiedAt { get; set; } = "";
        public long playedTime { get; set; }
        public int progressValue { get; set; }
        public string file { get; set; } = "";
        public string sha256 { get; set; } = "";
    }

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public Task<IReadOnlyList<CloudGameSave>> ListAsync(string userId) => Task.Run(() => List(userId));

    public Task<CloudGameSave> SaveAsync(string userId, CloudGameSave save, string localFile) => Task.Run(() => Save(userId, save, localFile));

    public Task DeleteAsync(string userId, CloudGameSave save) => Task.Run(() => Delete(userId, save));

    public Task<string> DownloadTextAsync(string userId, CloudGameSave save) => Task.Run(() => Download(userId, save));

    /// <summary>
    /// The id becomes a path segment, so only 1 to 64 ASCII letters and digits pass; without
    /// separators or dots the result stays directly under Folder.
    /// </summary>
    private string UserFolder(string userId)
    {
        if (string.IsNullOrEmpty(userId) || userId.Length > 64 || !userId.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"账号编号无效 \"{userId}\"");
        return Path.Combine(Folder, userId);
    }

    private IReadOnlyList<CloudGameSave> List(string userId)
    {
        var dir = UserFolder(userId);
        if (!Directory.Exists(dir)) return [];
        var saves = new List<CloudGameSave>();
        foreach (var path in Directory.EnumerateFiles(dir, "*.json"))
        {
            var fields = ReadFields(path);
            if (fields is null) continue;
            if (!File.Exists(Path.Combine(dir, fields.file)))
            {
                MyDebuger.LogWarning($"云存档 {fields.id} 缺少文件 {fields.file}，跳过");
                continue;
            }
            // A time that does not parse becomes the default value, which sorts the save ahead of
            // the dated ones.
            saves.Add(new CloudGameSave
            {
                Id = fields.id,
                Name = fields.name,
                Summary = fields.summary,
                ModifiedAt = DateTimeOffset.TryParse(fields.modifiedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) ? at : default,
                PlayedTime = fields.playedTime,
                ProgressValue = fields.progressValue,
            });
        }
        // Callers take the last element as the latest save, so the order is oldest first; equal
        // times fall back to the id, which keeps the order the same from call to call.
        saves.Sort(static (a, b) =>
        {
            int c = a.ModifiedAt.CompareTo(b.ModifiedAt);
            return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
        });
        return saves;
    }

    private static SaveFields? ReadFields(string path)
    {
        try
        {
            if (new FileInfo(path).Length > 64 * 1024) throw new InvalidDataException("文件过大");
            var fields = JsonSerializer.Deserialize<SaveFields>(File.ReadAllBytes(path));
            // Record name, id and save file must agree: "x.json" needs id "x" and file "x.xml". A
            // renamed copy such as "x (1).json" is therefore not listed as a second save, and the
            // file field cannot lead out of the folder.
            if (fields is null || !IsSaveId(fields.id) || fields.file != fields.id + ".xml" || Path.GetFileNameWithoutExtension(path) != fields.id)
                throw new InvalidDataException("字段不完整");
            // An explicit null in the JSON overrides the empty initialisers, so it is turned back
            // into empty text for the callers.
            fields.name ??= "";
            fields.summary ??= "";
            fields.sha256 ??= "";
            return fields;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            MyDebuger.LogWarning($"云存档记录无法读取，跳过: {path} ({ex.Message})");
            return null;
        }
    }

    private static bool IsSaveId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 64 && id.All(static c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private CloudGameSave Save(string userId, CloudGameSave save, string localFile)
    {
        var dir = UserFolder(userId);
        if (!StoredFile.TryReadAll(localFile, out var bytes, out var readError))
            throw new IOException($"存档文件无法读取: {readError}");
        if (bytes.Length == 0 || bytes.Length > MaxFileBytes) throw new IOException($"存档文件大小不可用: {bytes.Length} 字节");
        Directory.CreateDirectory(dir);
        var when = save.ModifiedAt == default ? DateTimeOffset.UtcNow : save.ModifiedAt;
        // UTC time to the millisecond (19 characters), a dash and 4 random bytes as 8 hex digits
        // make 28 characters, within what IsSaveId accepts; the random part tells apart saves of
        // the same millisecond.
        var id = when.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        var fields = new SaveFields
        {
            id = id,
            name = save.Name,
            summary = save.Summary,
            modifiedAt = when.ToString("o", CultureInfo.InvariantCulture),
            playedTime = save.PlayedTime,
            progressValue = save.ProgressValue,
            file = id + ".xml",
            sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)),
        };
        var xmlPath = Path.Combine(dir, fields.file);
        StoredFile.WriteAtomically(xmlPath, bytes);
        try
        {
            StoredFile.WriteAtomically(Path.Combine(dir, id + ".json"), JsonSerializer.SerializeToUtf8Bytes(fields, WriteOptions));
        }
        catch
        {
            // Without its record the save file would never be listed, so it is removed before the
            // failure is passed on.
            StoredFile.TryDelete(xmlPath);
            throw;
        }
        return save with { Id = id, ModifiedAt = when };
    }

    private void Delete(string userId, CloudGameSave save)
    {
        if (!IsSaveId(save.Id)) throw new ArgumentException($"云存档编号无效 \"{save.Id}\"");
        var dir = UserFolder(userId);
        var json = Path.Combine(dir, save.Id + ".json");
        if (!File.Exists(json)) throw new FileNotFoundException($"云存档 {save.Id} 不存在");
        // The record goes first: if deleting the save file then fails, the save is already
        // unlisted, rather than listed with its file missing.
        File.Delete(json);
        var xml = Path.Combine(dir, save.Id + ".xml");
        if (File.Exists(xml)) File.Delete(xml);
    }

    private string Download(string userId, CloudGameSave save)
    {
        if (!IsSaveId(save.Id)) throw new ArgumentException($"云存档编号无效 \"{save.Id}\"");
        var dir = UserFolder(userId);
        var fields = ReadFields(Path.Combine(dir, save.Id + ".json")) ?? throw new IOException($"云存档 {save.Id} 的记录无法读取");
        var xml = Path.Combine(dir, fields.file);
        var info = new FileInfo(xml);
        if (!info.Exists) throw new FileNotFoundException($"云存档 {save.Id} 缺少文件");
        if (info.Length > MaxFileBytes) throw new IOException($"云存档文件过大: {info.Length} 字节");
        if (!StoredFile.TryReadAll(xml, out var bytes, out var error)) throw new IOException(error);
        // A record without a hash skips this comparison. Both sides are lower-case hex, so an
        // ordinal comparison is enough.
        if (fields.sha256.Length > 0 && !string.Equals(fields.sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)), StringComparison.Ordinal))
            throw new IOException($"云存档 {save.Id} 的文件与记录不符（未同步完或已损坏）");
        // Strict decoding throws on invalid UTF-8 instead of putting replacement characters into
        // the text that a restore would parse.
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }
}

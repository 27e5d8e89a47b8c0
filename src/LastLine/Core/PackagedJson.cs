using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Core;

/// <summary>
/// The one reader of the packaged JSON files: the balance tables, the language table, the asset-path tables and
/// the settings assets. One rule for all of them:
/// <list type="bullet">
/// <item>members are bound to the public fields of the row type by exact name; numbers may also be written as text;</item>
/// <item>a member the type does not have is ignored, with one warning per table and member name;</item>
/// <item>a table row that is not an object or holds a value of the wrong type is dropped with an error line naming
/// its position; the other rows stay;</item>
/// <item>a missing text, a text that is not JSON, or a table that is not an array gives no rows (a settings file
/// gives null) after one error line, so the caller falls back to its defaults.</item>
/// </list>
/// </summary>
public static class PackagedJson
{
    /// <summary>The options of every packaged file (and of the table writer of the data generator).</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static readonly ConcurrentDictionary<Type, HashSet<string>> KnownMembers = new();

    /// <summary>
    /// The rows of the table text <paramref name="text"/> with their position (counted from 1); <paramref name="label"/>
    /// names the table in the log ("Res/Data/enemy").
    /// </summary>
    public static List<(T row, int position)> ReadRows<T>(string? text, string label) where T : class
    {
        var rows = new List<(T, int)>();
        if (string.IsNullOrWhiteSpace(text))
        {
            MyDebuger.LogError($"缺少配置表 {label}");
            return rows;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException ex)
        {
            MyDebuger.LogError($"配置表 {label} 无法解析: {ex.Message}");
            return rows;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                MyDebuger.LogError($"配置表 {label} 不是数组");
                return rows;
            }
            HashSet<string>? unknown = null;
            int position = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                position++;
                if (element.ValueKind != JsonValueKind.Object)
                {
                    MyDebuger.LogError($"配置表 {label} 第 {position} 行无法读取: 不是对象");
                    continue;
                }
                if (Bind<T>(element, label, $"第 {position} 行", ref unknown) is { } row) rows.Add((row, position));
            }
            WarnUnknown(label, unknown);
        }
        return rows;
    }

    /// <summary>A settings file: one object bound to <typeparamref name="T"/>, or null after an error line.</summary>
    public static T? ReadObject<T>(string? text, string label) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            MyDebuger.LogError($"缺少设置 {label}");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MyDebuger.LogError($"设置 {label} 不是对象");
                return null;
            }
            HashSet<string>? unknown = null;
            var value = Bind<T>(doc.RootElement, label, "", ref unknown);
            WarnUnknown(label, unknown);
            return value;
        }
        catch (JsonException ex)
        {
            MyDebuger.LogError($"设置 {label} 无法解析: {ex.Message}");
            return null;
        }
    }

    private static T? Bind<T>(JsonElement element, string label, string where, ref HashSet<string>? unknown) where T : class
    {
        var known = KnownMembers.GetOrAdd(typeof(T), static t => t
            .GetFields(BindingFlags.Instance | BindingFlags.Public).Select(static f => f.Name)
            .Concat(t.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(static p => p.CanWrite).Select(static p => p.Name))
            .ToHashSet(StringComparer.Ordinal));
        foreach (var member in element.EnumerateObject())
            if (!known.Contains(member.Name)) (unknown ??= new HashSet<string>(StringComparer.Ordinal)).Add(member.Name);
        try
        {
            var value = element.Deserialize<T>(Options);
            if (value is null) MyDebuger.LogError($"配置表 {label} {where}无法读取: 空值");
            return value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            MyDebuger.LogError(where.Length == 0 ? $"设置 {label} 无法读取: {ex.Message}" : $"配置表 {label} {where}无法读取: {ex.Message}");
            return null;
        }
    }

    private static void WarnUnknown(string label, HashSet<string>? unknown)
    {
        if (unknown is null) return;
        foreach (var name in unknown.Order(StringComparer.Ordinal))
            MyDebuger.LogWarning($"{label} 中的字段 \"{name}\" 未知，已忽略");
    }
}

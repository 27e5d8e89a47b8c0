using System.Globalization;
using LastLine.Engine.Storage;

namespace LastLine.Core;

/// <summary>
/// A key-value store held in memory. A value read as another kind than it was written converts where the text
/// allows it (an int read as a float, a number read as text), otherwise the default is given.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>While true every <see cref="Save"/> fails, as a full or read-only disk would make it.</summary>
    public bool FailSaves { get; set; }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public KeyValueKind? KindOf(string key) => _entries.TryGetValue(key, out var v)
        ? v switch { int => KeyValueKind.Int, float => KeyValueKind.Float, string => KeyValueKind.String, _ => KeyValueKind.Other }
        : null;

    public int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(key, out var v) switch
    {
        false => defaultValue,
        _ => v switch
        {
            int i => i,
            float f => (int)f,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => defaultValue,
        },
    };

    public float GetFloat(string key, float defaultValue = 0f) => _entries.TryGetValue(key, out var v) switch
    {
        false => defaultValue,
        _ => v switch
        {
            float f => f,
            int i => i,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
            _ => defaultValue,
        },
    };

    public string GetString(string key, string defaultValue = "") => _entries.TryGetValue(key, out var v) switch
    {
        false => defaultValue,
        _ => v switch
        {
            string s => s,
            int i => i.ToString(CultureInfo.InvariantCulture),
            float f => f.ToString(CultureInfo.InvariantCulture),
            _ => defaultValue,
        },
    };

    public void SetInt(string key, int value) => _entries[key] = value;

    public void SetFloat(string key, float value) => _entries[key] = value;

    public void SetString(string key, string value) => _entries[key] = value ?? "";

    public void DeleteKey(string key) => _entries.Remove(key);

    public void DeleteAll() => _entries.Clear();

    public bool Save()
    {
        SaveCount++;
        return !FailSaves;
    }
}

using LastLine.Engine.Storage;

namespace LastLine.Core;

/// <summary>
/// The key-value store of the game (ints, floats and texts under text keys) with an explicit save. The engine's
/// XML-file store implements it; <see cref="MemoryKeyValueStore"/> keeps everything in memory.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The kind of value the key holds, or null when it is absent.</summary>
    KeyValueKind? KindOf(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the entries to storage; false (logged by the store) when they could not be written.</summary>
    bool Save();
}

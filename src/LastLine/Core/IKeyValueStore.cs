namespace LastLine.Core;

/// <summary>
/// The key-value store of the game (ints, floats and texts under text keys) with an explicit save. The engine's
/// XML-file store implements it; <see cref="MemoryKeyValueStore"/> keeps everything in memory.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the entries to storage.</summary>
    void Save();
}

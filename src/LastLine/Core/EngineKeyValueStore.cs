/*
 * Adapts an engine store to the game's IKeyValueStore by forwarding each call to the one store it
 * wraps, keeping no values of its own.
 */
using LastLine.Engine.Storage;

namespace LastLine.Core;

/// <summary>The game's key-value store on the engine's XML file in the data folder.</summary>
public sealed class EngineKeyValueStore : IKeyValueStore
{
    private readonly KeyValueStore _store;

    public EngineKeyValueStore(KeyValueStore? store = null)
    {
        // A null or omitted argument, as in GameKeyValueStore.Current, selects the engine's shared
        // store.
        _store = store ?? KeyValueStore.Shared;
    }

    /// <summary>
    /// Hands out the wrapped store itself, not a copy, so changes made through it bypass this
    /// adapter.
    /// </summary>
    public KeyValueStore Store => _store;

    public bool HasKey(string key) => _store.HasKey(key);
    public KeyValueKind? KindOf(string key) => _store.KindOf(key);
    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _store.SetInt(key, value);
    public void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public void SetString(string key, string value) => _store.SetString(key, value);
    public void DeleteKey(string key) => _store.DeleteKey(key);
    public void DeleteAll() => _store.DeleteAll();
    /// <summary>
    /// The setters and deletes above do not call this; its result is the engine store's, passed on
    /// unchanged.
    /// </summary>
    public bool Save() => _store.Save();
}

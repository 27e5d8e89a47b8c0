namespace LastLine.Core;

/// <summary>
/// The key-value store the game writes to ("PlayerData", "LAST_LOGIN", ...): by default the engine's XML file
/// in the data folder; tests put an in-memory one in its place.
/// </summary>
public static class GameKeyValueStore
{
    /// <summary>The store in use: the XML file in the data folder, opened on first use.</summary>
    public static IKeyValueStore Current
    {
        get => _current ??= new EngineKeyValueStore();
        set => _current = value;
    }

    private static IKeyValueStore? _current;

    /// <summary>A fresh in-memory store. Tests only.</summary>
    internal static void ResetForTests() => Current = new MemoryKeyValueStore();
}

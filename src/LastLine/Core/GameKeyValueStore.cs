namespace LastLine.Core;

/// <summary>
/// The key-value store the game writes to ("PlayerData", "LAST_LOGIN", ...). Until the application start-up
/// points it at the engine's file-backed store it is an in-memory one, whose entries last only as long as the
/// process.
/// </summary>
public static class GameKeyValueStore
{
    public static IKeyValueStore Current { get; set; } = new MemoryKeyValueStore();

    /// <summary>A fresh in-memory store. Tests only.</summary>
    internal static void ResetForTests() => Current = new MemoryKeyValueStore();
}

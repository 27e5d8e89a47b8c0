using System.Runtime.CompilerServices;
using LastLine.Engine.Storage;

namespace LastLine.Tests;

/// <summary>Keeps every test run away from the player's real save folder.</summary>
internal static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lastline-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init() => DataFolder.Override(Path);
}

using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Storage;

/// <summary>
/// Warnings that mean stored data may be lost or was kept aside. They go to the log like any warning and,
/// when the log is switched off or set above warnings, straight to standard error as well: a player who
/// lost a save must be able to find out why.
/// </summary>
public static class StorageLog
{
    public static void Warn(string message)
    {
        Log.Warning(message);
        if (!Log.Enabled || Log.MinimumLevel > LogLevel.Warning) Console.Error.WriteLine("[warn] " + message);
    }
}

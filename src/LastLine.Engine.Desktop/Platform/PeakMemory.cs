/*
 * Scans the kernel's status text line by line until a peak figure parses; nothing is cached, so
 * each call reads afresh.
 */
namespace LastLine.Engine.Desktop.Platform;

/// <summary>The process's peak resident memory, where the system tells it (Linux: VmHWM in /proc/self/status).</summary>
public static class PeakMemory
{
    public static bool TryRead(out long bytes)
    {
        bytes = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out long kb))
                {
                    // The kernel's kB means 1024 bytes, so 2048 becomes 2097152.
                    bytes = kb * 1024;
                    return true;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { }
        // Reached with bytes still 0 when the file can't be read or no figure parsed.
        return false;
    }
}

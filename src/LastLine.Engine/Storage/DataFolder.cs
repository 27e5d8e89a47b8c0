namespace LastLine.Engine.Storage;

/// <summary>
/// Where the game keeps its saves: <c>$XDG_DATA_HOME/LastLine</c>, else <c>~/.local/share/LastLine</c>,
/// unless the host overrides it (<c>--data-dir</c>, tests).
/// </summary>
public static class DataFolder
{
    private static string? _override;

    public static string Path
    {
        get
        {
            var p = _override ?? DefaultPath();
            Directory.CreateDirectory(p);
            return p;
        }
    }

    public static void Override(string? path) => _override = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "LastLine");
    }
}

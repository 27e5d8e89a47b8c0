using System.Globalization;

namespace LastLine.Engine.Storage;

/// <summary>
/// Where the game keeps its saves: <c>$XDG_DATA_HOME/LastLine</c>, else <c>~/.local/share/LastLine</c>,
/// unless the host overrides it (<c>--data-dir</c>, tests). The folder is made on first use. When it cannot be
/// used, <see cref="Path"/> throws <see cref="DataFolderException"/>: nothing is ever written to the working
/// directory or anywhere else instead.
/// </summary>
public static class DataFolder
{
    private static string? _override;

    /// <summary>The folder, made when it does not exist yet.</summary>
    /// <exception cref="DataFolderException">It is a file, or cannot be made.</exception>
    public static string Path
    {
        get
        {
            var p = _override ?? DefaultPath();
            Ensure(p);
            return p;
        }
    }

    public static void Override(string? path) => _override = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);

    /// <exception cref="DataFolderException">There is no home folder to put the default folder in.</exception>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "LastLine");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !System.IO.Path.IsPathRooted(home))
            throw new DataFolderException("there is no home folder for the saves; set XDG_DATA_HOME or pass --data-dir");
        return System.IO.Path.Combine(home, ".local", "share", "LastLine");
    }

    /// <summary>
    /// Makes sure the folder can hold saves: it exists (or is made), is a folder, and a file can be written
    /// into it and removed again. False with a sentence for the player when not.
    /// </summary>
    public static bool TryPrepare(out string folder, out string problem)
    {
        folder = "";
        try
        {
            folder = Path;
        }
        catch (DataFolderException ex)
        {
            problem = ex.Message;
            return false;
        }
        var probe = System.IO.Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StoredFile.TryDelete(probe);
            problem = $"the data folder \"{folder}\" cannot be written to ({ex.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    private static void Ensure(string p)
    {
        if (File.Exists(p)) throw new DataFolderException($"the data folder \"{p}\" is a file, not a folder");
        try
        {
            Directory.CreateDirectory(p);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"the data folder \"{p}\" cannot be made ({ex.Message})", ex);
        }
    }
}

namespace LastLine.Desktop;

/// <summary>
/// Finds the game's assets folder: the copy beside the executable (what a build or a published game has), else
/// the repository's own folder above it (running from a build tree that did not copy them).
/// </summary>
public static class AssetsFolder
{
    public static string? Find(string? start = null)
    {
        var baseDir = start ?? AppContext.BaseDirectory;
        var beside = Path.Combine(baseDir, "assets");
        if (Directory.Exists(Path.Combine(beside, "Fonts"))) return beside;
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LastLine.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return Path.Combine(dir.FullName, "assets");
        }
        return null;
    }
}

namespace LastLine.Bake.Pipeline;

/// <summary>Finds the repository root: the folder that holds LastLine.slnx.</summary>
public static class RepoRoot
{
    public static string Find(string? start = null)
    {
        foreach (var origin in new[] { start, Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(origin)) continue;
            for (var dir = new DirectoryInfo(Path.GetFullPath(origin)); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "LastLine.slnx"))) return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("LastLine.slnx not found above the current folder.");
    }

    /// <summary>A path relative to the root, always with forward slashes.</summary>
    public static string Relative(string root, string fullPath) =>
        Path.GetRelativePath(root, fullPath).Replace('\\', '/');
}

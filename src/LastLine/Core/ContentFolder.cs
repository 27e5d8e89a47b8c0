namespace LastLine.Core;

/// <summary>
/// The folder that holds the packaged <c>assets/</c>: found by walking up from the application's base directory
/// (so it works from the build output as well as from an installed copy), or set explicitly.
/// </summary>
public static class ContentFolder
{
    private static string? s_root;

    /// <summary>The <c>assets</c> folder itself, or null when none was found.</summary>
    public static string? Root
    {
        get => s_root ??= Find(AppContext.BaseDirectory);
        set => s_root = value is null ? null : Path.GetFullPath(value);
    }

    /// <summary>The first <c>assets</c> folder at or above <paramref name="start"/> (the engine's own rule).</summary>
    public static string? Find(string start) => LastLine.Engine.Content.ContentManager.FindRoot(start);

    /// <summary>The file for a resource path and extension, or null when the path leaves the folder.</summary>
    public static string? Resolve(string path, string extension)
    {
        var root = Root;
        if (root is null || string.IsNullOrWhiteSpace(path)) return null;
        var full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/') + extension));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The text of <c>assets/&lt;path&gt;.json</c>, or null when it does not exist.</summary>
    public static string? ReadJson(string path)
    {
        var file = Resolve(path, ".json");
        if (file is null)
        {
            if (Root is not null) MyDebuger.LogError($"资源路径越界 {path}");
            return null;
        }
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }
}

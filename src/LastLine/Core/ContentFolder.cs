namespace LastLine.Core;

/// <summary>
/// The folder that holds the packaged <c>assets/</c>: found by walking up from the application's base directory
/// (so it works from the build output as well as from an installed copy), or set explicitly. Its files are read
/// only through the engine's content manager (<see cref="PackagedText"/>, <see cref="ResourceManager"/>).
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
}

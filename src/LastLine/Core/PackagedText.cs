namespace LastLine.Core;

/// <summary>
/// How the game reads its packaged texts (tables, settings) by resource path. Every "Assets/Editor/" in a path
/// is dropped first, as the resource loader does; an empty result or a missing text gives null. The reading
/// itself goes through <see cref="Reader"/>, which defaults to the JSON files under the content folder and can
/// be pointed at the resource loader (or at a test's own texts) in one assignment.
/// </summary>
public static class PackagedText
{
    private static readonly Func<string, string?> DefaultReader = ContentFolder.ReadJson;

    /// <summary>Reads the text at a normalised path ("Res/Data/chapter"), or null when there is none.</summary>
    public static Func<string, string?> Reader { get; set; } = DefaultReader;

    public static string? Load(string? path)
    {
        var p = NormalizePath(path);
        if (p.Length == 0) return null;
        try
        {
            return Reader(p);
        }
        catch (Exception ex)
        {
            MyDebuger.LogError($"读取资源失败 {p}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The path with every "Assets/Editor/" removed.</summary>
    public static string NormalizePath(string? path) =>
        string.IsNullOrEmpty(path) ? "" : path.Replace("Assets/Editor/", "", StringComparison.Ordinal);

    /// <summary>Back to reading the content folder. Tests only.</summary>
    internal static void ResetForTests() => Reader = DefaultReader;
}

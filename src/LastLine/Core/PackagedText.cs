namespace LastLine.Core;

/// <summary>
/// How the game reads its packaged texts (tables, settings) by resource path. Every "Assets/Editor/" in a path
/// is dropped first, as the resource loader does; an empty result or a missing text gives null. The reading
/// itself goes through <see cref="Reader"/>, which defaults to the resource loader, so a text is read by the
/// engine's content manager with all of its checks (the path stays inside assets/, also through symbolic
/// links) and cached there; a test can point it at its own texts in one assignment.
/// </summary>
public static class PackagedText
{
    private static readonly Func<string, string?> DefaultReader = static path => PackagedAssets.Load<string>(path);

    /// <summary>Reads the text at a normalised path ("Res/Data/chapter"), or null when there is none.</summary>
    public static Func<string, string?> Reader { get; set; } = DefaultReader;

    /// <summary>The packaged text itself, read by the content manager (what <see cref="Reader"/> starts as).</summary>
    public static string? ReadPackaged(string path) => DefaultReader(path);

    public static string? Load(string? path) => Load(path, Reader);

    /// <summary>As <see cref="Load(string?)"/> through another reader (one of a worker's own, say).</summary>
    internal static string? Load(string? path, Func<string, string?> reader)
    {
        var p = NormalizePath(path);
        if (p.Length == 0) return null;
        try
        {
            return reader(p);
        }
        catch (Exception ex)
        {
            MyDebuger.LogError($"读取资源失败 {p}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The path with every "Assets/Editor/" removed.</summary>
    public static string NormalizePath(string? path) => ResourceManager.NormalizePath(path);

    /// <summary>Whether <see cref="Reader"/> is the content folder's (no test reader).</summary>
    internal static bool ReadsPackaged => ReferenceEquals(Reader, DefaultReader);

    /// <summary>Back to reading the content folder. Tests only.</summary>
    internal static void ResetForTests() => Reader = DefaultReader;
}

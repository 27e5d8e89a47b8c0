namespace LastLine.Engine.Content;

/// <summary>
/// Logical asset paths: relative to the content root, '/'-separated, without an extension. Back slashes become
/// slashes, "./" and empty segments drop out; a path with "..", an absolute path, a drive or stream name, or a
/// control character is refused.
/// </summary>
public static class ContentPath
{
    /// <summary>The normal form of <paramref name="path"/>, or null with the reason when it is refused.</summary>
    public static string? Normalize(string? path, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(path)) { reason = "empty path"; return null; }
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || p.StartsWith('~')) { reason = "absolute path"; return null; }
        if (p.Length >= 2 && p[1] == ':' && char.IsAsciiLetter(p[0])) { reason = "absolute path"; return null; }
        foreach (char ch in p)
            if (char.IsControl(ch)) { reason = "control character in path"; return null; }

        var parts = p.Split('/');
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { reason = "path leaves the content root"; return null; }
            if (part.Contains(':')) { reason = "':' in path"; return null; }
            kept.Add(part);
        }
        if (kept.Count == 0) { reason = "empty path"; return null; }
        return string.Join('/', kept);
    }

    public static string? Normalize(string? path) => Normalize(path, out _);

    /// <summary>The last segment of a logical path ("Res/Textures/icon_coin" → "icon_coin").</summary>
    public static string FileName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

namespace LastLine.Engine.Rendering;

/// <summary>
/// The named sorting layers of world drawing, back to front. Unknown names sort with "Default".
/// The game may set its own list at start.
/// </summary>
public static class SortingLayers
{
    private static string[] _names = ["Background", "Ground", "Default", "AI", "Hero", "Bullet", "Effect", "Top"];
    private static Dictionary<string, int> _index = Build(_names);

    public static IReadOnlyList<string> Names => _names;

    public static void Set(params string[] backToFront)
    {
        _names = backToFront;
        _index = Build(backToFront);
        Version++;
    }

    /// <summary>Counts the changes of the list: a place remembered with the version it was found in is still right while the version is the same.</summary>
    public static int Version { get; private set; }

    public static int Order(string? name)
    {
        if (name is not null && _index.TryGetValue(name, out var i)) return i;
        return _index.TryGetValue("Default", out var d) ? d : 0;
    }

    private static Dictionary<string, int> Build(string[] names)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) d[names[i]] = i;
        return d;
    }
}

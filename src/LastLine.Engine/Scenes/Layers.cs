namespace LastLine.Engine.Scenes;

/// <summary>Named node layers (physics and queries). Index 0 is "Default"; names are added on first use.</summary>
public static class Layers
{
    private static readonly List<string> Names = ["Default", "UI"];
    private static readonly object Gate = new();

    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            if (Names.Count >= 32) return -1;
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (Gate) return layer >= 0 && layer < Names.Count ? Names[layer] : "";
    }

    /// <summary>A bit mask of the named layers (the names come as a span: a call allocates nothing).</summary>
    public static int Mask(params ReadOnlySpan<string> names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) m |= 1 << i;
        }
        return m;
    }
}

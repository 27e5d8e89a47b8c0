using System.Collections.Concurrent;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Physics;

/// <summary>
/// Query masks by layer name, for the frame hooks that query every frame: each name's bit is looked up once and
/// kept, and the names are passed without an array, so <c>LayerMasks.Of("AI", "Hero")</c> costs a lookup per name
/// and allocates nothing. A name that is not a layer yet becomes one (as <see cref="Layers.NameToLayer"/> does).
/// </summary>
public static class LayerMasks
{
    private static readonly ConcurrentDictionary<string, int> Bits = new(StringComparer.Ordinal);

    /// <summary>The mask of the named layers.</summary>
    public static int Of(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
            if (name is not null) mask |= Bit(name);
        return mask;
    }

    private static int Bit(string name)
    {
        if (Bits.TryGetValue(name, out int bit)) return bit;
        int layer = Layers.NameToLayer(name);
        if (layer < 0)
        {
            // all 32 layers are taken; the name never becomes one, so the empty answer is kept too
            Log.Error($"Layer \"{name}\" cannot be made: all 32 layers are in use; it takes no shapes in a query.");
            bit = 0;
        }
        else bit = 1 << layer;
        return Bits.GetOrAdd(name, bit);
    }
}

using LastLine.Engine.Rendering;

namespace LastLine.Engine.Content;

/// <summary>
/// One baked atlas: a texture and its named regions ("Atlases/&lt;name&gt;.png" with "Atlases/&lt;name&gt;.atlas.json").
/// Regions are named by the logical path of their sprite; <see cref="GetSprite"/> also finds a sprite by the
/// last segment of that path.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _byShortName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        foreach (var s in sprites)
        {
            _byName[s.Name] = s;
            _byShortName.TryAdd(ContentPath.FileName(s.Name), s);
        }
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyCollection<Sprite> Sprites => _byName.Values;
    public int Count => _byName.Count;

    /// <summary>The region named <paramref name="name"/> (full logical path, else last segment); null when absent.</summary>
    public Sprite? GetSprite(string name) =>
        _byName.TryGetValue(name, out var s) ? s : _byShortName.GetValueOrDefault(name);
}

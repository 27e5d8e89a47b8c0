namespace LastLine.Engine.Content;

/// <summary>"Atlases/index.json": which atlas holds each sprite, by the sprite's logical path.</summary>
public sealed class SpriteIndex(IReadOnlyDictionary<string, string> atlasBySprite)
{
    public const string IndexPath = "Atlases/index";

    public static readonly SpriteIndex Empty = new(new Dictionary<string, string>());

    public IReadOnlyDictionary<string, string> AtlasBySprite { get; } = atlasBySprite;

    public string? AtlasOf(string spritePath) => AtlasBySprite.GetValueOrDefault(spritePath);
}

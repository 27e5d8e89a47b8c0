using LastLine.Engine.Content;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Core;

/// <summary>
/// Sets UI images from sprite atlases loaded by name from "Assets/Editor/Res/SpriteAtlas/". A sprite taken from an
/// atlas is known by its name followed by "(Clone)"; the cache keeps that name and is never emptied.
/// </summary>
public static class SpritesManager
{
    public const string CloneSuffix = "(Clone)";

    private static readonly Dictionary<string, Dictionary<string, Sprite>> atlasCache = new(StringComparer.Ordinal);

    public static void GetCommonTipsBg(UiImage? image, int id) => SetSprite(image, "commontipsbg", id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void GetSkillIcon(UiImage? image, int id) => SetSprite(image, "skillicon", id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void GetHeroIcon(UiImage? image, int id) => SetSprite(image, "heroicon", id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void GetHeroPictureIcon(UiImage? image, int id) => SetSprite(image, "heropicture", id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string GetAtlasPath(string atlasName) => $"Assets/Editor/Res/SpriteAtlas/{atlasName}";

    /// <summary>True when the atlas is in the cache.</summary>
    public static bool IsCached(string atlasName) => atlasCache.ContainsKey(atlasName);

    /// <summary>Sets the image to a sprite of an atlas, loading the atlas on first use; a miss logs and leaves the image as it was.</summary>
    public static void SetSprite(UiImage? image, string atlasName, string spriteName)
    {
        if (atlasCache.TryGetValue(atlasName, out var sprites))
        {
            if (sprites.TryGetValue(spriteName + CloneSuffix, out var sprite))
            {
                if (image is not null && !image.IsRemoved) image.Sprite = sprite;
                else MyDebuger.LogErrorFormat("Image null， atlas{0}, sprite:{1}", atlasName, spriteName);
            }
            else
            {
                MyDebuger.LogErrorFormat("find atlas, but sp not in atlas， atlas{0}, sprite:{1}", atlasName, spriteName);
            }
            return;
        }
        MyDebuger.LogFormat("atlas null atlas name:{0}, sprite name:{1}, start try load atlas", atlasName, spriteName);
        var atlas = ResourceManager.Load<SpriteAtlas>(GetAtlasPath(atlasName));
        if (atlas is null)
        {
            MyDebuger.LogError("Load sprite atlas null, atlasName: " + atlasName);
            return;
        }
        CacheAtlas(atlasName, atlas);
        SetSprite(image, atlasName, spriteName);
    }

    /// <summary>Replaces the cache entry of the name with all sprites of the atlas.</summary>
    public static void CacheAtlas(string atlasName, SpriteAtlas atlas)
    {
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in atlas.Sprites) map[ContentPath.FileName(s.Name) + CloneSuffix] = s;
        atlasCache[atlasName] = map;
    }

    /// <summary>Forgets every cached atlas. Tests only.</summary>
    internal static void ResetForTests() => atlasCache.Clear();
}

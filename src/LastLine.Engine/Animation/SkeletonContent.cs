using System.Numerics;
using System.Runtime.CompilerServices;
using LastLine.Engine.Content;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// Makes <see cref="SkeletonData"/> loadable by the content manager: "&lt;path&gt;.skel.json" (or "&lt;path&gt;.json"),
/// with its regions looked up as sprites (atlas regions through the atlas index, else whole PNG files). A region
/// that does not exist makes the file fail to load; no placeholder stands in for it.
/// </summary>
internal static class SkeletonContent
{
#pragma warning disable CA2255 // the engine registers its own asset types with its own content manager
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        ContentLoaders.RegisterFile<SkeletonData>(Parse, ".skel.json", ".json");

    private static SkeletonData? Parse(ContentLoadContext ctx, string file)
    {
        var content = ctx.Content;
        var data = SkeletonLoader.Load(File.ReadAllText(file), name => FindRegion(content, name), ctx.Path);
        if (data is null) ctx.MarkFailed();
        return data;
    }

    internal static Sprite? FindRegion(ContentManager content, string name)
    {
        var index = content.TryLoad<SpriteIndex>(SpriteIndex.IndexPath) ?? SpriteIndex.Empty;
        if (index.AtlasOf(name) is { } atlas) return content.Load<SpriteAtlas>("Atlases/" + atlas)?.GetSprite(name);
        if (!content.Exists(name, ".png")) return null;
        return content.TryLoad<Texture>(name) is { } tex
            ? new Sprite(name, tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f))
            : null;
    }
}

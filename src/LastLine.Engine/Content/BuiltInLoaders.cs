/*
 * Fills the loader table with the engine's own asset types. The static constructor of
 * ContentLoaders calls RegisterAll, so these entries are in place before a registration from
 * elsewhere, which then replaces the entry for the same type. Most loaders receive an existing
 * file through RegisterFile, which also turns common read and parse exceptions into failed
 * requests. LoadSprite is registered directly because it has no single file: it combines the
 * index, atlases and textures, which it loads through the content manager.
 */
using System.Numerics;
using System.Text.Json;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Content;

/// <summary>The loaders of the engine's own asset types.</summary>
internal static class BuiltInLoaders
{
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    internal static void RegisterAll()
    {
        // The first extension that exists wins, so with both files present a string comes from the
        // .txt and a TextAsset from the .json.
        ContentLoaders.RegisterFile<string>((_, file) => File.ReadAllText(file), ".txt", ".json");
        ContentLoaders.RegisterFile<TextAsset>((ctx, file) => new TextAsset(ctx.Path, File.ReadAllText(file)), ".json", ".txt");
        // The document is itself the asset and is handed out undisposed; LoadIndex and LoadAtlas
        // copy what they need and dispose theirs.
        ContentLoaders.RegisterFile<JsonDocument>((_, file) => JsonDocument.Parse(File.ReadAllText(file), JsonOptions), ".json");
        ContentLoaders.RegisterFile<byte[]>((_, file) => File.ReadAllBytes(file), ".bytes", ".bin");
        ContentLoaders.RegisterFile<Texture>(LoadTexture, ".png");
        ContentLoaders.RegisterFile<SpriteAtlas>(LoadAtlas, ".atlas.json");
        ContentLoaders.RegisterFile<SpriteIndex>(LoadIndex, ".json");
        ContentLoaders.Register(typeof(Sprite), LoadSprite);
        ContentLoaders.RegisterFile<Template>((ctx, file) => TemplateParser.ParseFile(ctx, file), ".json");
        ContentLoaders.RegisterFile<Animation.SpriteAnimatorController>(
            (ctx, file) => Animation.SpriteAnimatorController.ParseFile(ctx, file), ".anim.json");
    }

    internal static JsonDocument ParseJson(string file) => JsonDocument.Parse(File.ReadAllText(file), JsonOptions);

    private static Texture? LoadTexture(ContentLoadContext ctx, string file)
    {
        if (!Texture.TryReadPngSize(file, out int w, out int h))
        {
            ctx.Fail("not a PNG file");
            return null;
        }
        return new Texture(ctx.Path, w, h, file);
    }

    private static SpriteIndex? LoadIndex(ContentLoadContext ctx, string file)
    {
        using var doc = ParseJson(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            ctx.Fail("the sprite index must be an object of sprite path → atlas name");
            return null;
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Entries whose value is not a string are skipped, and a repeated name keeps its last
        // value.
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) map[p.Name] = p.Value.GetString()!;
        return new SpriteIndex(map);
    }

    private static SpriteAtlas? LoadAtlas(ContentLoadContext ctx, string file)
    {
        using var doc = ParseJson(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("texture", out var texEl) || texEl.ValueKind != JsonValueKind.String)
        {
            ctx.Fail("an atlas needs a \"texture\" file name");
            return null;
        }
        // the texture sits beside the atlas description
        int slash = ctx.Path.LastIndexOf('/');
        // The slash stays in the folder: "Atlases/ui" gives "Atlases/", and a path without a slash
        // gives "", so the texture name can be appended directly.
        var folder = slash < 0 ? "" : ctx.Path[..(slash + 1)];
        var texFile = ctx.Content.ResolveFile(folder + texEl.GetString());
        if (texFile is null || !Texture.TryReadPngSize(texFile, out int tw, out int th))
        {
            ctx.Fail($"its texture \"{texEl.GetString()}\" is missing or not a PNG");
            return null;
        }
        var texture = new Texture(folder + texEl.GetString(), tw, th, texFile);
        var sprites = new List<Sprite>();
        // Regions are optional: without the array the atlas loads with no sprites. One bad region,
        // however, fails the whole atlas.
        if (root.TryGetProperty("regions", out var regions) && regions.ValueKind == JsonValueKind.Array)
        {
            foreach (var r in regions.EnumerateArray())
            {
                var name = r.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
                if (name is null) { ctx.Fail("a region has no name"); return null; }
                float x = Num(r, "x"), y = Num(r, "y"), w = Num(r, "w"), h = Num(r, "h");
                // A missing x or y reads as 0 and is accepted, while a missing w or h reads as 0
                // and fails. Touching the edge is allowed: in a 256-wide texture x 200 with w 56
                // fits, w 57 does not.
                if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > tw || y + h > th)
                {
                    ctx.Fail($"region \"{name}\" lies outside its {tw}×{th} texture");
                    return null;
                }
                var border = Vector4.Zero;
                // Only an array of exactly four entries counts as a border; otherwise it stays
                // zero.
                if (r.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                    border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                float ppu = Num(r, "ppu", 100f);
                sprites.Add(new Sprite(name, texture, new RectF(x, y, w, h),
                    new Vector2(Num(r, "pivotX", 0.5f), Num(r, "pivotY", 0.5f)), ppu <= 0 ? 100f : ppu, border));
            }
        }
        return new SpriteAtlas(ContentPath.FileName(ctx.Path).Replace(".atlas", ""), texture, sprites);
    }

    /// <summary>
    /// A missing property and one that is not a number both give the fallback, so text such as "12"
    /// is not converted.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback = 0) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>Index first, then "&lt;path&gt;.png" as a whole-texture sprite, else the placeholder (logged once).</summary>
    private static object? LoadSprite(ContentLoadContext ctx)
    {
        var content = ctx.Content;
        // A project without an index is no error: the empty one stands in, and the lookup goes on
        // to the single PNG.
        var index = content.TryLoad<SpriteIndex>(SpriteIndex.IndexPath) ?? SpriteIndex.Empty;
        if (index.AtlasOf(ctx.Path) is { } atlasName)
        {
            var atlas = content.Load<SpriteAtlas>("Atlases/" + atlasName);
            // When the listed atlas is missing or lacks the sprite, the result is the placeholder;
            // the PNG of the same path is not tried, since that branch serves only unlisted
            // sprites.
            if (atlas?.GetSprite(ctx.Path) is { } fromAtlas) return fromAtlas;
            Log.Warning($"Sprite \"{ctx.Path}\" is listed in atlas \"{atlasName}\" but not found there.");
        }
        else if (content.TryLoad<Texture>(ctx.Path) is { } tex)
        {
            return new Sprite(ctx.Path, tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
        }
        Log.Warning($"Sprite \"{ctx.Path}\" not found; drawing a placeholder.");
        // A null here would mean "not there" to the manager; the placeholder gives the caller a
        // sprite to draw.
        return Sprite.Placeholder(ctx.Path);
    }
}

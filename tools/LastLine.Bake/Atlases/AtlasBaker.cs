/*
 * Groups the sprites by atlas, packs each group into pages and writes a PNG, a JSON list of
 * regions and a manifest of hashes for every page. An index from sprite name to page name follows
 * for the groups marked as indexed. Bake drives all of it and DrawPage renders one page. The names
 * gathered in pagesKept tell the two clean-up methods what to leave, so they run last, once each
 * page is known.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using LastLine.Bake.Pipeline;
using SkiaSharp;

namespace LastLine.Bake.Atlases;

/// <summary>Renders every SVG sprite and packs them into the atlases of art/atlases.json.</summary>
public static class AtlasBaker
{
    /// <summary>
    /// Returns the paths, relative to the root, of every page image and the index, whether or not
    /// their content changed.
    /// </summary>
    public static List<string> Bake(string root)
    {
        var config = AtlasConfig.Load(root);
        var sprites = SpriteSource.All(root);
        // Sorted by ordinal comparison, so the order of the atlases does not depend on the
        // machine's culture.
        var byAtlas = new SortedDictionary<string, List<SpriteSource>>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            // A sprite that no atlas takes stops the bake here, before anything is written or
            // deleted.
            var atlas = config.AtlasOf(sprite.Name)
                ?? throw new InvalidDataException($"{sprite.Name}: no atlas in {AtlasConfig.File} takes this path");
            if (!byAtlas.TryGetValue(atlas, out var list)) byAtlas[atlas] = list = [];
            list.Add(sprite);
        }

        var written = new List<string>();
        var index = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var pagesKept = new HashSet<string>(StringComparer.Ordinal);
        var configHash = Hashing.OfFile(Path.Combine(root, AtlasConfig.File));
        // The loop above has already rejected sprites without an atlas, so AtlasOf is not null
        // here.
        var indexed = sprites.Where(s => config.Group(config.AtlasOf(s.Name)!)!.Indexed).ToList();
        foreach (var (atlas, list) in byAtlas)
        {
            var group = config.Group(atlas)!;
            var folder = group.OutputFolder;
            var (pages, places) = AtlasPacker.Pack(list.Select(s => (s.Name, s.Width, s.Height)).ToList(), config.MaxSize, config.Padding);
            for (var p = 0; p < pages.Count; p++)
            {
                // The first page has the atlas's bare name and numbering starts at 2: "ui",
                // "ui_2", "ui_3".
                var pageName = p == 0 ? atlas : $"{atlas}_{p + 1}";
                pagesKept.Add($"{folder}/{pageName}");
                var onPage = list.Where(s => places[s.Name].Page == p).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
                var png = DrawPage(pages[p], onPage, places, config.Padding);
                var file = new AtlasFile
                {
                    Texture = pageName + ".png",
                    Regions = onPage.Select(s => new AtlasRegion
                    {
                        Name = s.Name, X = places[s.Name].X, Y = places[s.Name].Y, W = s.Width, H = s.Height,
                        PivotX = s.PivotX, PivotY = s.PivotY, Ppu = s.Ppu, Border = s.Border,
                    }).ToList(),
                };
                if (group.Indexed)
                    foreach (var s in onPage) index[s.Name] = pageName;
                var pngPath = $"{folder}/{pageName}.png";
                var jsonPath = $"{folder}/{pageName}.atlas.json";
                // Both files must be on disk before the manifest below hashes them as outputs.
                FileWrite.IfChanged(Path.Combine(root, pngPath), png);
                FileWrite.IfChanged(Path.Combine(root, jsonPath), JsonSerializer.Serialize(file, AtlasFile.Options) + "\n");
                var manifest = new BakeManifest { Output = pngPath, Baker = Baker.Version };
                manifest.Sources[group.ConfigFile] = Hashing.OfFile(Path.Combine(root, group.ConfigFile));
                // Lists the sprites of the whole atlas, not just this page's: a change of size in
                // one can move others to another page.
                foreach (var s in list) manifest.Sources[RepoRoot.Relative(root, s.File)] = Hashing.OfFile(s.File);
                manifest.Outputs[pngPath] = Hashing.OfFile(Path.Combine(root, pngPath));
                manifest.Outputs[jsonPath] = Hashing.OfFile(Path.Combine(root, jsonPath));
                manifest.Write(root);
                written.Add(pngPath);
            }
        }

        FileWrite.IfChanged(Path.Combine(root, AtlasFile.IndexFile), JsonSerializer.Serialize(index, AtlasFile.Options) + "\n");
        var indexManifest = new BakeManifest { Output = AtlasFile.IndexFile, Baker = Baker.Version };
        indexManifest.Sources[AtlasConfig.File] = configHash;
        foreach (var s in indexed) indexManifest.Sources[RepoRoot.Relative(root, s.File)] = Hashing.OfFile(s.File);
        indexManifest.Outputs[AtlasFile.IndexFile] = Hashing.OfFile(Path.Combine(root, AtlasFile.IndexFile));
        indexManifest.Write(root);
        written.Add(AtlasFile.IndexFile);

        RemoveOldPages(root, AtlasFile.Folder, pagesKept);
        RemoveOldNamedPages(root, pagesKept);
        return written;
    }

    /// <summary>Draws a page's sprites at their places and repeats each one's edge pixels into its padding.</summary>
    static byte[] DrawPage(AtlasPacker.Page page, List<SpriteSource> sprites, Dictionary<string, PackedRect> places, int padding)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The inner block disposes the canvas before the pixels are read and changed directly.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var sprite in sprites)
            {
                using var image = SpriteRasterizer.Render(sprite);
                var at = places[sprite.Name];
                using var img = SKImage.FromBitmap(image);
                canvas.DrawImage(img, at.X, at.Y, SKSamplingOptions.Default);
            }
        }
        // the packer keeps `padding` pixels free on every side of every sprite: each sprite owns its own ring
        var pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        foreach (var sprite in sprites) AtlasBleed.Extrude(pixels, page.Width, page.Height, places[sprite.Name], padding);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Deletes the pages of named atlases that this bake did not write, wherever an earlier bake put them (also when
    /// the atlas left the configuration): every atlas page outside assets/Atlases that has a manifest.
    /// </summary>
    static void RemoveOldNamedPages(string root, HashSet<string> kept)
    {
        // The list is completed first because the loop deletes manifests.
        foreach (var file in BakeManifest.All(root).ToList())
        {
            var manifest = BakeManifest.Read(file);
            var output = manifest.Output;
            // Bake records each group's configuration file as a source, and that entry identifies
            // a named atlas's page.
            if (!manifest.Sources.ContainsKey(AtlasConfig.NamedFile)) continue; // not a named atlas's page
            if (!output.EndsWith(".png", StringComparison.Ordinal) || output.StartsWith(AtlasFile.Folder + "/", StringComparison.Ordinal)) continue;
            var page = output[..^".png".Length];
            // The cut path has the same form as the entries in pagesKept. A PNG without a region
            // file beside it is not treated as an atlas page.
            if (kept.Contains(page) || !File.Exists(Path.Combine(root, page + ".atlas.json"))) continue;
            File.Delete(Path.Combine(root, page + ".atlas.json"));
            File.Delete(Path.Combine(root, output));
            File.Delete(file);
        }
    }

    /// <summary>Deletes the pages of the indexed atlases' folder that this bake did not write.</summary>
    static void RemoveOldPages(string root, string folder, HashSet<string> kept)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.atlas.json"))
        {
            // Cuts the double extension as a whole: "ui_2.atlas.json" becomes "ui_2".
            var name = Path.GetFileName(file)[..^".atlas.json".Length];
            if (kept.Contains($"{folder}/{name}")) continue;
            // The manifest's path comes from the image's path, and the manifest may be absent, so
            // it is checked before deletion.
            var manifest = BakeManifest.PathFor(root, $"{folder}/{name}.png");
            File.Delete(file);
            File.Delete(Path.Combine(dir, name + ".png"));
            if (File.Exists(manifest)) File.Delete(manifest);
        }
    }
}

/*
 * Checks the baked atlases in the repository against the rules for their format, the packer
 * against made-up rectangles, and the size of the baked files against a limit. Atlases reads the
 * descriptions from disk in a fixed order and feeds the two tests that inspect regions and the
 * index. Those tests collect their faults and assert once at the end, so one run reports them
 * together.
 */
using LastLine.Bake.Atlases;
using SkiaSharp;

namespace LastLine.Tests.Art;

public class AtlasFormatTests
{
    /// <summary>
    /// The name is the file name without its suffix, so "ui.atlas.json" gives "ui". The sequence is
    /// lazy: each enumeration reads the files again.
    /// </summary>
    static IEnumerable<(string Name, AtlasFile File)> Atlases() =>
        Directory.EnumerateFiles(ArtPaths.Full(AtlasFile.Folder), "*.atlas.json").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f)[..^".atlas.json".Length], AtlasFile.Read(f)));

    [Fact]
    public void EveryRegionLiesOnItsTextureWithoutOverlapAndHasVisiblePixels()
    {
        var faults = new List<string>();
        foreach (var (name, atlas) in Atlases())
        {
            if (atlas.Texture != name + ".png") faults.Add($"{name}: texture should be {name}.png, is {atlas.Texture}");
            using var bitmap = SKBitmap.Decode(ArtPaths.Full($"{AtlasFile.Folder}/{atlas.Texture}"));
            // The checks after this need the bitmap's size and pixels, so an atlas without a
            // readable texture is reported and skipped.
            if (bitmap == null) { faults.Add($"{name}: texture does not decode"); continue; }
            if (bitmap.Width > 2048 || bitmap.Height > 2048) faults.Add($"{name}: {bitmap.Width}×{bitmap.Height} is over 2048");
            var regions = atlas.Regions;
            foreach (var r in regions)
            {
                // Pixels are sampled only in the else branch, once the region is known to lie on
                // the texture.
                if (r.X < 0 || r.Y < 0 || r.W <= 0 || r.H <= 0 || r.X + r.W > bitmap.Width || r.Y + r.H > bitmap.Height)
                    faults.Add($"{r.Name}: {r.X},{r.Y} {r.W}×{r.H} is off the {bitmap.Width}×{bitmap.Height} texture");
                else if (!HasVisiblePixels(bitmap, r)) faults.Add($"{r.Name}: drew nothing (a broken SVG?)");
                // Entries 0 and 2 share the width, 1 and 3 the height; opposite borders may meet
                // but not cross. The length is tested first, so a short array is reported instead
                // of being indexed out of range.
                if (r.Border.Length != 4 || r.Border.Any(b => b < 0) || r.Border[0] + r.Border[2] > r.W || r.Border[1] + r.Border[3] > r.H)
                    faults.Add($"{r.Name}: border {string.Join(",", r.Border)} does not fit {r.W}×{r.H}");
                if (r.PivotX is < 0 or > 1 || r.PivotY is < 0 or > 1 || r.Ppu <= 0) faults.Add($"{r.Name}: pivot or ppu out of range");
                if (r.Name.StartsWith('/') || r.Name.Contains('\\') || r.Name.EndsWith(".svg", StringComparison.Ordinal) || r.Name.EndsWith(".png", StringComparison.Ordinal))
                    faults.Add($"{r.Name}: names are logical paths without extension");
            }
            for (var i = 0; i < regions.Count; i++)
            for (var j = i + 1; j < regions.Count; j++)
            {
                var (a, b) = (regions[i], regions[j]);
                // Regions that only share an edge pass: with one spanning x 0 to 9 and the next
                // starting at 10, 10 < 10 is false.
                if (a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H) faults.Add($"{a.Name} overlaps {b.Name}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Looks at every second pixel in both directions and ignores faint ones with an alpha of 32 or
    /// less. Marks that fall only between the samples are not seen.
    /// </summary>
    static bool HasVisiblePixels(SKBitmap bitmap, AtlasRegion r)
    {
        for (var y = r.Y; y < r.Y + r.H; y += 2)
        for (var x = r.X; x < r.X + r.W; x += 2)
        {
            if (bitmap.GetPixel(x, y).Alpha > 32) return true;
        }
        return false;
    }

    [Fact]
    public void TheIndexNamesEveryRegionOnceWithItsAtlas()
    {
        var index = AtlasFile.ReadIndex(ArtPaths.Root);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var (name, atlas) in Atlases())
        {
            foreach (var r in atlas.Regions)
            {
                // TryAdd keeps the first atlas on a duplicate, which lets the message name both.
                if (!seen.TryAdd(r.Name, name)) faults.Add($"{r.Name} is in both {seen[r.Name]} and {name}");
                if (!index.TryGetValue(r.Name, out var listed)) faults.Add($"{r.Name} ({name}) is missing from index.json");
                else if (listed != name) faults.Add($"{r.Name}: index.json says {listed}, the region is in {name}");
            }
        }
        // The reverse direction: index entries left behind by regions that no longer exist.
        faults.AddRange(index.Keys.Where(k => !seen.ContainsKey(k)).Select(k => $"index.json lists {k}, which no atlas holds"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void PackerKeepsEveryRectangleApartAndSpillsOntoNewPages()
    {
        // The rectangles cover about 1,055,000 pixels, and a 512 × 512 page has 262,144, so they
        // can't fit on one page.
        var items = Enumerable.Range(0, 40).Select(i => ($"s{i:00}", 100 + i % 7 * 30, 60 + i % 5 * 40)).ToList();
        var (pages, places) = AtlasPacker.Pack(items, 512, 2);
        Assert.True(pages.Count > 1);
        Assert.Equal(items.Count, places.Count);
        foreach (var p in pages) Assert.True(p.Width <= 512 && p.Height <= 512);
        var all = places.Values.ToList();
        for (var i = 0; i < all.Count; i++)
        {
            var a = all[i];
            Assert.True(a.X >= 2 && a.Y >= 2 && a.X + a.Width + 2 <= pages[a.Page].Width && a.Y + a.Height + 2 <= pages[a.Page].Height);
            for (var j = i + 1; j < all.Count; j++)
            {
                var b = all[j];
                if (a.Page != b.Page) continue;
                // Two rectangles on a page must be at least 2 apart in x or in y. If one ends at x
                // = 102, a neighbour beside it may start at 104 but not at 103.
                Assert.False(a.X < b.X + b.Width + 2 && b.X < a.X + a.Width + 2 && a.Y < b.Y + b.Height + 2 && b.Y < a.Y + a.Height + 2,
                    $"{a} and {b} touch");
            }
        }
        // A rectangle wider than the page must raise an error, not be left out.
        Assert.Throws<InvalidDataException>(() => AtlasPacker.Pack([("huge", 600, 10)], 512, 2));
    }

    [Fact]
    public void BakedFilesStayWithinABudget()
    {
        long Size(string dir) => Directory.EnumerateFiles(ArtPaths.Full(dir), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        var total = Size(AtlasFile.Folder) + Size("assets/Res/Sound");
        // Art and sound share the one limit. The message divides whole numbers, so it rounds down
        // and can read 40 MB just above the limit.
        Assert.True(total < 40L * 1024 * 1024, $"Baked art and sound take {total / 1024 / 1024} MB");
    }
}

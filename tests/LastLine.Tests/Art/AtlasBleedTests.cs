/*
 * Tests the copying of sprite edges into the padding, first on plain pixel arrays, then on the
 * packer's placements, and last on decoded atlas pages. The expected colour of a padding pixel
 * comes from clamping its coordinates to the sprite's rectangle, which yields the nearest edge
 * pixel, corners included. RingFaults applies that rule to bitmaps and serves both the test of the
 * repository's baked atlases and the one that bakes a small atlas in a temporary directory. The
 * former depends on the files on disk, so it can fail without a change in code.
 */
using LastLine.Bake.Atlases;
using SkiaSharp;

namespace LastLine.Tests.Art;

/// <summary>
/// Each sprite's edge pixels are repeated into the padding round it, so that linear filtering at a sprite's edge
/// only ever blends the sprite with itself (no seam where two tiles meet), and its own pixels stay as drawn.
/// </summary>
public class AtlasBleedTests
{
    /// <summary>
    /// Lies outside the values the tests draw with, so a pixel written by mistake, or one that
    /// should have been written and wasn't, shows up.
    /// </summary>
    const uint Untouched = 0xDEADBEEF;

    /// <summary>A page whose pixels are all <see cref="Untouched"/> except a rectangle, each of whose pixels is distinct.</summary>
    static uint[] Page(int w, int h, PackedRect r)
    {
        var pixels = Enumerable.Repeat(Untouched, w * h).ToArray();
        // Each value encodes the pixel's index: on a page 16 wide, pixel (5, 4) has index 69 and
        // becomes 0x1045. A copy from the wrong source pixel therefore can't go unnoticed.
        for (var y = r.Y; y < r.Y + r.Height; y++)
        for (var x = r.X; x < r.X + r.Width; x++) pixels[y * w + x] = (uint)(0x1000 + y * w + x);
        return pixels;
    }

    [Theory]
    [InlineData(5, 4, 6, 3, 2)]   // in the middle of the page
    [InlineData(0, 0, 4, 4, 2)]   // against the top-left corner: the ring is clipped to the page
    [InlineData(13, 12, 3, 4, 2)] // against the bottom-right corner
    [InlineData(6, 6, 1, 1, 3)]   // a single pixel, a wider ring
    [InlineData(4, 5, 7, 2, 1)]
    public void TheRingRepeatsTheNearestEdgePixelAndNothingElseChanges(int x, int y, int w, int h, int amount)
    {
        const int pw = 16, ph = 16;
        var rect = new PackedRect(0, x, y, w, h);
        var before = Page(pw, ph, rect);
        // Extrude writes in place, so it gets a copy and the untouched page stays as the source of
        // expected values.
        var pixels = before.ToArray();
        AtlasBleed.Extrude(pixels, pw, ph, rect, amount);
        for (var py = 0; py < ph; py++)
        for (var px = 0; px < pw; px++)
        {
            // For the first case the ring and sprite span x 3 to 12 and y 2 to 8. Pixel (3, 2)
            // clamps to the corner (5, 4), while a pixel inside the sprite clamps to itself and so
            // must be unchanged.
            var inRing = px >= x - amount && px < x + w + amount && py >= y - amount && py < y + h + amount;
            var expected = inRing ? before[Math.Clamp(py, y, y + h - 1) * pw + Math.Clamp(px, x, x + w - 1)] : Untouched;
            Assert.True(pixels[py * pw + px] == expected, $"pixel {px},{py}: {pixels[py * pw + px]:x}, expected {expected:x}");
        }
    }

    [Fact]
    public void PackedNeighboursEachKeepTheirOwnPixelsAndTheirOwnRing()
    {
        // the packer leaves `padding` free on every side; bleeding by as much must not reach a neighbour
        const int padding = 2;
        // Widths run from 3 to 19 and heights from 2 to 20, mixing 35 different sizes so that
        // neighbours on a page rarely line up.
        var items = Enumerable.Range(0, 60).Select(i => ($"s{i:00}", 3 + i % 5 * 4, 2 + i % 7 * 3)).ToList();
        var (pages, places) = AtlasPacker.Pack(items, 128, padding);
        foreach (var (page, p) in pages.Select((page, p) => (page, p)))
        {
            var onPage = places.Values.Where(r => r.Page == p).ToList();
            var pixels = Enumerable.Repeat(Untouched, page.Width * page.Height).ToArray();
            var owner = new int[pixels.Length];
            for (var i = 0; i < onPage.Count; i++)
            {
                var r = onPage[i];
                // The sprite's number, y and x each get their own bits, so a pixel tells which
                // sprite it came from. Coordinates fit in 8 bits because pages are limited to 128.
                for (var y = r.Y; y < r.Y + r.Height; y++)
                for (var x = r.X; x < r.X + r.Width; x++) { pixels[y * page.Width + x] = (uint)((i + 1) << 16 | y << 8 | x); owner[y * page.Width + x] = i + 1; }
            }
            // The copy is taken before any bleeding, and all sprites are bled before the first
            // check, so a ring that spills over a neighbour is caught whichever of the two came
            // first.
            var drawn = pixels.ToArray();
            foreach (var r in onPage) AtlasBleed.Extrude(pixels, page.Width, page.Height, r, padding);
            for (var i = 0; i < onPage.Count; i++)
            {
                var r = onPage[i];
                // Not clipped to the page: this relies on the packer keeping the padding free at
                // the page's borders as well.
                for (var y = r.Y - padding; y < r.Y + r.Height + padding; y++)
                for (var x = r.X - padding; x < r.X + r.Width + padding; x++)
                {
                    var want = drawn[Math.Clamp(y, r.Y, r.Y + r.Height - 1) * page.Width + Math.Clamp(x, r.X, r.X + r.Width - 1)];
                    Assert.True(pixels[y * page.Width + x] == want, $"{r}: pixel {x},{y} is {pixels[y * page.Width + x]:x}, not its own {want:x}");
                }
            }
        }
    }

    [Fact]
    public void ARectangleOffThePageIsRefused()
    {
        var pixels = new uint[8 * 8];
        // Here the rectangle would end at x = 6 + 4 = 10 on a page 8 wide. In the next call the
        // rectangle's last pixel, index 9, does fit in the span of 10, but the span is shorter
        // than the 64 pixels of the page.
        Assert.Throws<ArgumentException>(() => AtlasBleed.Extrude(pixels, 8, 8, new PackedRect(0, 6, 0, 4, 4), 2));
        Assert.Throws<ArgumentException>(() => AtlasBleed.Extrude(pixels.AsSpan(0, 10), 8, 8, new PackedRect(0, 0, 0, 2, 2), 2));
    }

    [Fact]
    public void EveryBakedSpriteIsRingedByItsOwnEdgePixels()
    {
        // fails while an atlas was baked without the bleed (or by hand): rebake
        var padding = AtlasConfig.Load(ArtPaths.Root).Padding;
        // Faults are gathered rather than asserted one by one, so a single run names each sprite
        // that needs rebaking.
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(ArtPaths.Full(AtlasFile.Folder), "*.atlas.json").Order(StringComparer.Ordinal))
        {
            var atlas = AtlasFile.Read(file);
            using var page = SKBitmap.Decode(ArtPaths.Full($"{AtlasFile.Folder}/{atlas.Texture}"));
            foreach (var r in atlas.Regions)
            {
                var bad = RingFaults(page, r.X, r.Y, r.W, r.H, padding);
                if (bad > 0) faults.Add($"{atlas.Texture} {r.Name}: {bad} padding pixels are not copies of its edge");
            }
        }
        Assert.True(faults.Count == 0, "rebake with `dotnet run --project tools/LastLine.Bake`:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Counts the padding pixels that differ from the nearest edge pixel, skipping the sprite
    /// itself and clipping the ring to the page. A neighbour lying within the padding also counts,
    /// unless its colours happen to match.
    /// </summary>
    static int RingFaults(SKBitmap page, int rx, int ry, int rw, int rh, int padding)
    {
        var bad = 0;
        for (var y = Math.Max(0, ry - padding); y < Math.Min(page.Height, ry + rh + padding); y++)
        for (var x = Math.Max(0, rx - padding); x < Math.Min(page.Width, rx + rw + padding); x++)
        {
            if (x >= rx && x < rx + rw && y >= ry && y < ry + rh) continue;
            if (page.GetPixel(x, y) != page.GetPixel(Math.Clamp(x, rx, rx + rw - 1), Math.Clamp(y, ry, ry + rh - 1))) bad++;
        }
        return bad;
    }

    [Fact]
    public void BakingKeepsEachPictureAsDrawnAndBleedsOnlyWhatItsEdgeHolds()
    {
        // a tile filled to its edges and a disc clear of them (like an actor's part): the tile's padding takes its
        // colour, the disc's stays transparent, and both pictures keep every pixel they were drawn with
        var root = Path.Combine(Path.GetTempPath(), "lastline-bleed-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art/svg/Res/Textures/UI"));
            Directory.CreateDirectory(Path.Combine(root, AtlasFile.Folder));
            File.WriteAllText(Path.Combine(root, "LastLine.slnx"), "<Solution />");
            // The name "ui" decides the file names read back below, and the prefix matches the
            // pictures' paths under art/svg.
            File.WriteAllText(Path.Combine(root, AtlasConfig.File), "{\"padding\":2,\"atlases\":[{\"name\":\"ui\",\"prefixes\":[\"Res/Textures/UI/\"]}]}");
            File.WriteAllText(Path.Combine(root, "art/svg/Res/Textures/UI/tile.svg"),
                "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"24\"><rect width=\"40\" height=\"24\" fill=\"#3a7\"/><rect x=\"10\" y=\"4\" width=\"8\" height=\"8\" fill=\"#fff\" opacity=\"0.5\"/></svg>");
            File.WriteAllText(Path.Combine(root, "art/svg/Res/Textures/UI/disc.svg"),
                "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"30\" height=\"30\"><circle cx=\"15\" cy=\"15\" r=\"11\" fill=\"#e33\" stroke=\"#222\" stroke-width=\"3\"/></svg>");
            AtlasBaker.Bake(root);
            var atlas = AtlasFile.Read(Path.Combine(root, AtlasFile.Folder, "ui.atlas.json"));
            using var page = SKBitmap.Decode(Path.Combine(root, AtlasFile.Folder, "ui.png"));
            foreach (var r in atlas.Regions)
            {
                using var drawn = SpriteRasterizer.Render(SpriteSource.Read(root, Path.Combine(root, "art/svg", r.Name + ".svg")));
                // The render takes the same trip through PNG as the page did, so rounding of
                // half-transparent pixels in storage is not mistaken for a change.
                using var encoded = drawn.Encode(SKEncodedImageFormat.Png, 100);
                using var asStored = SKBitmap.Decode(encoded.ToArray());
                for (var y = 0; y < r.H; y++)
                for (var x = 0; x < r.W; x++)
                    Assert.True(page.GetPixel(r.X + x, r.Y + y) == asStored.GetPixel(x, y), $"{r.Name}: pixel {x},{y} changed");
                Assert.Equal(0, RingFaults(page, r.X, r.Y, r.W, r.H, 2));
            }
            var tile = atlas.Regions.Single(r => r.Name.EndsWith("tile", StringComparison.Ordinal));
            // The fill #3a7 is short for #33aa77. The two points are in the outermost padding,
            // left of the tile and diagonally off its bottom-right corner; the white square is
            // clear of the edges and must not show there.
            Assert.Equal(new SKColor(0x33, 0xaa, 0x77), page.GetPixel(tile.X - 2, tile.Y + 10));
            Assert.Equal(new SKColor(0x33, 0xaa, 0x77), page.GetPixel(tile.X + tile.W + 1, tile.Y + tile.H + 1));
            var disc = atlas.Regions.Single(r => r.Name.EndsWith("disc", StringComparison.Ordinal));
            // The circle with half its stroke reaches 11 + 1.5 = 12.5 from the centre at 15, so
            // the picture's border is transparent and its copies must be too. Starting at -2 takes
            // in the corners.
            for (var i = -2; i < disc.W + 2; i++)
            {
                Assert.Equal(0, page.GetPixel(disc.X + i, disc.Y - 1).Alpha);
                Assert.Equal(0, page.GetPixel(disc.X + i, disc.Y + disc.H + 1).Alpha);
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

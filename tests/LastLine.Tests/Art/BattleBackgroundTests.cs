/*
 * Checks the baked battle background pictures by reading atlas data and page pixels directly,
 * without the engine. Regions maps each sprite name to its atlas page and rectangle, and Page
 * decodes a page on first use and keeps it for later cases. One test measures size, pivot and the
 * wrap from right edge to left edge; the other compares the average colours of the chapters.
 */
using LastLine.Bake.Atlases;
using SkiaSharp;

namespace LastLine.Tests.Art;

/// <summary>
/// The battle backgrounds tile as the camera leapfrogs them: each chapter strip and each road tile is 12 units wide,
/// stands on the ground line, and its right edge runs on into its left edge without a seam; every chapter has its
/// own colours.
/// </summary>
public class BattleBackgroundTests
{
    /// <summary>
    /// The page name is the file name without its ending, so "ui.atlas.json" gives "ui". A sprite
    /// name found in two atlases makes ToDictionary throw, which fails the tests that need this
    /// field.
    /// </summary>
    static readonly Dictionary<string, (string Page, AtlasRegion Region)> Regions = Directory
        .EnumerateFiles(ArtPaths.Full(AtlasFile.Folder), "*.atlas.json")
        .SelectMany(f => AtlasFile.Read(f).Regions.Select(r => (Page: Path.GetFileName(f)[..^".atlas.json".Length], Region: r)))
        .ToDictionary(x => x.Region.Name, x => (x.Page, x.Region));

    static readonly Dictionary<string, SKBitmap> Pages = new();

    /// <summary>
    /// The lock covers both lookup and insert, so a page is decoded once even if two threads ask
    /// for it together.
    /// </summary>
    static SKBitmap Page(string name)
    {
        lock (Pages)
        {
            if (!Pages.TryGetValue(name, out var bmp)) Pages[name] = bmp = SKBitmap.Decode(ArtPaths.Full($"{AtlasFile.Folder}/{name}.png"));
            return bmp;
        }
    }

    /// <summary>
    /// Gives 24 rows: 20 chapter strips with their ground line at 0.3 of the height, and two tiles
    /// in each of two sets with it at 0.7.
    /// </summary>
    public static TheoryData<string, float> Tiles()
    {
        var data = new TheoryData<string, float>();
        for (var c = 1; c <= 20; c++) data.Add($"Res/Textures/Battle/Ground/chapter{c}", 0.3f);
        foreach (var set in new[] { "Set1", "Set12" })
        foreach (var tile in new[] { "background1", "background2" })
            data.Add($"Res/Textures/Battle/{set}/{tile}", 0.7f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void EachTileIsTwelveUnitsWideOnTheGroundLineAndWrapsWithoutASeam(string name, float groundPivot)
    {
        Assert.True(Regions.TryGetValue(name, out var found), $"no sprite {name}");
        var (page, r) = found;
        Assert.Equal(12f, r.W / r.Ppu, 2);
        Assert.Equal(groundPivot, r.PivotY, 2);
        var bmp = Page(page);
        // Sums the absolute differences of the four channels between two columns and averages them
        // over the rows, so the result runs from 0 to 1020.
        double Diff(int a, int b)
        {
            double sum = 0;
            for (var y = 0; y < r.H; y++)
            {
                var p = bmp.GetPixel(r.X + a, r.Y + y);
                var q = bmp.GetPixel(r.X + b, r.Y + y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha);
            }
            return sum / r.H;
        }
        // Across the seam (last column to first) the picture changes no more than between neighbouring columns inside.
        var seam = Diff(r.W - 1, 0);
        // Samples eight neighbouring pairs spread over the width: for a width of 900, columns 100,
        // 200 and so on to 800, each against the next.
        var inside = Enumerable.Range(1, 8).Select(i => Diff(i * r.W / 9, i * r.W / 9 + 1)).Average();
        // The fixed 6 keeps a nearly flat picture from failing over tiny differences. With an
        // inside average of 4, a seam of up to 14 passes.
        Assert.True(seam <= 2 * inside + 6, $"{name}: the seam differs by {seam:0.0} per pixel, neighbouring columns by {inside:0.0}");
    }

    [Fact]
    public void EveryChapterHasItsOwnSkyAndGround()
    {
        var looks = new HashSet<(int, int, int, int, int, int)>();
        for (var c = 1; c <= 20; c++)
        {
            var (page, r) = Regions[$"Res/Textures/Battle/Ground/chapter{c}"];
            var bmp = Page(page);
            // Reads every fourth pixel in both directions, which is enough for an average and much
            // quicker.
            SKColor Average(int y0, int y1)
            {
                long red = 0, green = 0, blue = 0, n = 0;
                for (var y = y0; y < y1; y += 4)
                for (var x = 0; x < r.W; x += 4)
                {
                    var p = bmp.GetPixel(r.X + x, r.Y + y);
                    red += p.Red; green += p.Green; blue += p.Blue; n++;
                }
                return new SKColor((byte)(red / n), (byte)(green / n), (byte)(blue / n));
            }
            // Rows count from the top, so the first quarter is sky and the last quarter is ground.
            var sky = Average(0, r.H / 4);
            var ground = Average((int)(r.H * 0.75), r.H);
            // Dividing by 12 puts close colours in one step (24 to 35 all give 2). The set drops
            // repeats, so a count below 20 means two chapters agree in all six steps.
            looks.Add((sky.Red / 12, sky.Green / 12, sky.Blue / 12, ground.Red / 12, ground.Green / 12, ground.Blue / 12));
        }
        Assert.Equal(20, looks.Count);
    }
}

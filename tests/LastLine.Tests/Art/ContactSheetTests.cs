/*
 * Reads the regions of every atlas page, sorts them by sprite name and draws them into a grid of
 * 12 columns, each over a checkerboard that makes transparent parts visible. The sheet is then
 * saved as a PNG for viewing. The assertions cover only the number of sprites and the size of the
 * file, so how the pictures look is left to the viewer.
 */
using LastLine.Bake.Atlases;
using SkiaSharp;

namespace LastLine.Tests.Art;

/// <summary>
/// Draws every baked sprite onto one sheet (artifacts/contact-sheet.png), each at two sizes: its own, fitted into a
/// 128 px cell, and as small as a phone shows it (48 px), with its name, so that a person can look at them all.
/// </summary>
public class ContactSheetTests
{
    /// <summary>
    /// A cell holds a 4 px margin and the 128 px checkerboard, which leaves 18 px below for the
    /// name.
    /// </summary>
    const int Cell = 150, Columns = 12;

    [Fact]
    public void ContactSheetShowsEveryBakedPicture()
    {
        // The whole suffix is cut off, so "ui.atlas.json" gives "ui"; removing just the last
        // extension would leave "ui.atlas" and the PNG would not be found.
        var regions = Directory.EnumerateFiles(ArtPaths.Full(AtlasFile.Folder), "*.atlas.json").Order(StringComparer.Ordinal)
            .SelectMany(f => AtlasFile.Read(f).Regions.Select(r => (Atlas: Path.GetFileName(f)[..^".atlas.json".Length], Region: r)))
            .OrderBy(x => x.Region.Name, StringComparer.Ordinal).ToList();
        Assert.NotEmpty(regions);

        // Each page is loaded once and shared by its sprites. Distinct is needed because
        // ToDictionary throws on a repeated key.
        var textures = regions.Select(r => r.Atlas).Distinct()
            .ToDictionary(a => a, a => SKImage.FromEncodedData(ArtPaths.Full($"{AtlasFile.Folder}/{a}.png")));
        // Rounds up: 24 sprites take 2 rows, 25 take 3.
        var rows = (regions.Count + Columns - 1) / Columns;
        using var surface = SKSurface.Create(new SKImageInfo(Columns * Cell, rows * Cell + 40));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2a, 0x2d, 0x3a));
        using var typeface = SKTypeface.FromFile(ArtPaths.Full("assets/Fonts/DejaVuSans.ttf"));
        using var font = new SKFont(typeface, 10);
        using var title = new SKFont(typeface, 18);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var light = new SKPaint { Color = new SKColor(0x3a, 0x3e, 0x50) };
        using var dark = new SKPaint { Color = new SKColor(0x32, 0x35, 0x46) };
        canvas.DrawText($"{regions.Count} sprites in {textures.Count} atlases", 10, 26, SKTextAlign.Left, title, text);

        var drawn = 0;
        for (var i = 0; i < regions.Count; i++)
        {
            var (atlas, r) = regions[i];
            var x0 = i % Columns * Cell;
            var y0 = 40 + i / Columns * Cell;
            for (var cy = 0; cy < 128; cy += 16)
            for (var cx = 0; cx < 128; cx += 16)
                canvas.DrawRect(x0 + 4 + cx, y0 + 4 + cy, 16, 16, (cx + cy) / 16 % 2 == 0 ? light : dark);
            // Shrinks but never enlarges: a 256×100 sprite gets 0.5 and is drawn at 128×50. The
            // height limit is 100, not 128, to keep the lowest 28 px free for the small copy.
            var scale = Math.Min(1f, Math.Min(128f / r.W, 100f / r.H));
            var src = SKRect.Create(r.X, r.Y, r.W, r.H);
            var big = SKRect.Create(x0 + 4 + (128 - r.W * scale) / 2, y0 + 4 + (100 - r.H * scale) / 2, r.W * scale, r.H * scale);
            canvas.DrawImage(textures[atlas], src, big, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            // Unlike the large copy this one has no upper limit of 1, so a 10×10 sprite grows to
            // 28×28.
            var phone = Math.Min(48f / r.W, 28f / r.H);
            var small = SKRect.Create(x0 + Cell - 8 - r.W * phone, y0 + 104, r.W * phone, r.H * phone);
            canvas.DrawImage(textures[atlas], src, small, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole
            // name.
            var label = r.Name[(r.Name.LastIndexOf('/') + 1)..];
            canvas.DrawText(label.Length > 20 ? label[..20] : label, x0 + 4, y0 + Cell - 6, SKTextAlign.Left, font, text);
            drawn++;
        }
        foreach (var t in textures.Values) t.Dispose();

        var output = ArtPaths.Full("artifacts/contact-sheet.png");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(output))
            data.SaveTo(stream);
        // Ties the pages to the index: a region without an index entry, or an entry without a
        // region, makes the counts differ.
        Assert.Equal(AtlasFile.ReadIndex(ArtPaths.Root).Count, drawn);
        Assert.True(new FileInfo(output).Length > 10_000);
    }
}

/*
 * Reads the SVG sources and the sprite settings on their root elements. All walks the source
 * folder and passes each file to Read, which derives the name from the path and checks sizes and
 * border before building the record. One bad file throws and so ends the whole listing.
 */
using System.Globalization;
using System.Xml.Linq;

namespace LastLine.Bake.Atlases;

/// <summary>
/// One SVG under art/svg/. Its path below that folder is the sprite's logical path; its root element carries the
/// pixel size (width, height) and optional sprite settings: data-border="left,bottom,right,top" (nine-slice, pixels),
/// data-pivot="x,y" (0..1 from the bottom left) and data-ppu (pixels per unit, 100 by default).
/// </summary>
public sealed record SpriteSource(string Name, string File, int Width, int Height, int[] Border, float PivotX, float PivotY, float Ppu)
{
    public const string Folder = "art/svg";

    public static SpriteSource Read(string root, string file)
    {
        // Forward slashes keep names the same on every platform, since atlas prefixes are matched
        // against them character by character.
        var rel = Path.GetRelativePath(Path.Combine(root, Folder), file).Replace('\\', '/');
        var name = rel[..^".svg".Length];
        var svg = XDocument.Load(file).Root ?? throw new InvalidDataException($"{rel}: no root element");
        // Accepts "64" and "64px"; a missing, fractional, zero or negative size throws.
        int Size(string attr) =>
            int.TryParse(((string?)svg.Attribute(attr))?.Replace("px", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
                ? v : throw new InvalidDataException($"{rel}: the root needs a whole-pixel {attr}");
        var width = Size("width");
        var height = Size("height");
        // Fractions are cut off, so 4.9 becomes 4.
        var border = Numbers(svg, "data-border", rel, 4) is { } b ? b.Select(x => (int)x).ToArray() : [0, 0, 0, 0];
        // Left plus right must fit the width, and bottom plus top the height: on a 20 pixel wide
        // sprite, 10 and 10 pass, 10 and 11 do not.
        if (border.Any(x => x < 0) || border[0] + border[2] > width || border[1] + border[3] > height)
            throw new InvalidDataException($"{rel}: data-border does not fit the sprite");
        var pivot = Numbers(svg, "data-pivot", rel, 2) ?? [0.5f, 0.5f];
        var ppu = Numbers(svg, "data-ppu", rel, 1)?[0] ?? 100f;
        return new SpriteSource(name, file, width, height, border, pivot[0], pivot[1], ppu);
    }

    /// <summary>
    /// Returns null only when the attribute is absent, which lets the caller supply its default. A
    /// wrong count throws InvalidDataException, and a part that is no number throws
    /// FormatException.
    /// </summary>
    static float[]? Numbers(XElement svg, string attr, string rel, int count)
    {
        var text = (string?)svg.Attribute(attr);
        if (text == null) return null;
        var parts = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new InvalidDataException($"{rel}: {attr} needs {count} numbers");
        return parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
    }

    public static List<SpriteSource> All(string root)
    {
        var dir = Path.Combine(root, Folder);
        if (!Directory.Exists(dir)) return [];
        // Ordinal order makes the list independent of the file system and the culture.
        return Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => Read(root, f))
            .ToList();
    }
}

/*
 * Decodes PNG data with StbImageSharp into four bytes per pixel and answers colour questions about
 * it. Load and Decode are the ways in, as the constructor is private, and both ask for RGBA
 * whatever channels the image has. The indexer turns x and y into a byte offset; DistinctColors
 * and Count read through it, so alpha plays no part in their answers.
 */
using StbImageSharp;

namespace LastLine.Desktop.Tests.Support;

/// <summary>A decoded PNG (RGBA, rows from the top) with the small queries the window tests make.</summary>
public sealed class Picture
{
    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static Picture Load(string path)
    {
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    public static Picture Decode(byte[] png)
    {
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows follow one another without padding: in a picture 10 wide, (3, 2) starts at byte
            // (2 * 10 + 3) * 4 = 92. Keep x below Width, or the index lands in a later row.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>
    /// A step above 1 samples a grid, so the result is then a lower bound; step must be positive
    /// for the loops to advance.
    /// </summary>
    public int DistinctColors(int step = 1)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                set.Add(r << 16 | g << 8 | b);
            }
        return set.Count;
    }

    /// <summary>Pixels in a window rectangle (x, y from the top left) that satisfy a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        // The rectangle is clipped to the picture, and x1 and y1 are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    public static bool Near((byte R, byte G, byte B) c, int r, int g, int b, int tolerance = 6) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}

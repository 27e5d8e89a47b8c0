using System.Numerics;

namespace LastLine.Engine.Rendering;

/// <summary>
/// A picture the host can draw. The engine knows its file and size; the host decodes the pixels on first use
/// and keeps its own handle in <see cref="HostHandle"/>. A texture with <see cref="Pixels"/> set was made in
/// memory (placeholders, tests) and needs no file.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, string? filePath = null)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG file, or null for a texture made in memory.</summary>
    public string? FilePath { get; }

    /// <summary>RGBA pixels, row by row from the top, for textures made in memory.</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>Set by the host.</summary>
    public object? HostHandle { get; set; }

    /// <summary>A one-pixel white texture for untextured quads.</summary>
    public static readonly Texture WhitePixel = new("white", 1, 1) { Pixels = [255, 255, 255, 255] };

    /// <summary>Reads width and height from a PNG header; false when the file is not a PNG.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 24) return false;
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig)) return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}

/// <summary>A rectangle: position of its lower-left corner and size (in whatever space the user says).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// A region of a texture with a pivot, a pixels-per-unit scale and nine-slice borders.
/// <see cref="Region"/> is in texture pixels with the origin at the top left (as images are stored).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF region, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Region { get; }

    /// <summary>Pivot in [0, 1] of the region, from the bottom left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Set when the sprite stands in for a missing asset.</summary>
    public bool IsPlaceholder { get; init; }

    public Vector2 Size => new(Region.Width, Region.Height);

    /// <summary>A whole-texture sprite.</summary>
    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f) =>
        new(t.Name, t, new RectF(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>A magenta-and-black checker that marks a missing picture on screen.</summary>
    public static Sprite Placeholder(string name)
    {
        var px = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                bool m = ((x / 4) + (y / 4)) % 2 == 0;
                int i = (y * 8 + x) * 4;
                px[i] = m ? (byte)255 : (byte)0; px[i + 1] = 0; px[i + 2] = m ? (byte)255 : (byte)0; px[i + 3] = 255;
            }
        var tex = new Texture("placeholder:" + name, 8, 8) { Pixels = px };
        return new Sprite(name, tex, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f / 0.64f) { IsPlaceholder = true };
    }
}

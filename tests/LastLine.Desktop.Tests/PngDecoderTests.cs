/*
 * Checks the three ways PngDecoder.TryDecode can end: true with pixels, false for a layout it does
 * not take, and InvalidDataException for broken image data. It hands back premultiplied RGBA,
 * while the reference decoder and the made pictures hold straight alpha, so the expected bytes
 * pass through Premultiplied before SamePixels compares them. The opaque flag is checked against
 * the straight alpha bytes.
 */
using System.Buffers.Binary;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Desktop.Capture;
using LastLine.Engine.Desktop.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>The host's own PNG decoder against a reference decoder, on the game's atlases and on made pictures.</summary>
public class PngDecoderTests
{
    /// <summary>
    /// Premultiply changes its array in place; the clone keeps the straight pixels for the callers'
    /// later alpha check.
    /// </summary>
    private static byte[] Premultiplied(byte[] straight)
    {
        var p = (byte[])straight.Clone();
        TextureStore.Premultiply(p);
        return p;
    }

    /// <summary>
    /// Stops at the first difference and turns the byte index into a pixel: at width 5, byte 46 is
    /// pixel 11, so (1,2).
    /// </summary>
    private static void SamePixels(byte[] want, byte[] got, int width, string what)
    {
        Assert.Equal(want.Length, got.Length);
        for (int i = 0; i < want.Length; i++)
            if (want[i] != got[i]) Assert.Fail($"{what}: byte {i} (pixel {i / 4 % width},{i / 4 / width}) is {got[i]}, not {want[i]}");
    }

    public static TheoryData<string> Atlases() => [.. Directory.GetFiles(Path.Combine(RepoPaths.Assets, "Atlases"), "*.png").Select(f => Path.GetFileName(f))];

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Every_atlas_decodes_to_the_reference_decoders_pixels_premultiplied(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "Atlases", file));
        Assert.True(PngDecoder.TryDecode(bytes, out var rgba, out int w, out int h, out bool opaque));
        var reference = Picture.Decode(bytes);
        Assert.Equal((reference.Width, reference.Height), (w, h));
        SamePixels(Premultiplied(reference.Rgba), rgba!, w, file);
        Assert.Equal(reference.Rgba.Where((_, i) => i % 4 == 3).All(a => a == 255), opaque);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(5, 3, false)]
    [InlineData(37, 23, true)]
    [InlineData(200, 40, true)]
    [InlineData(64, 9, false)]
    public void Pictures_with_every_row_filter_decode_exactly(int width, int height, bool alpha)
    {
        // gradients, flat areas and noise, so that the encoder picks every filter somewhere
        var rng = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // The cast wraps past 255: x = 37 gives 259, stored as 3.
                rgba[i] = (byte)(x * 7);
                rgba[i + 1] = (byte)(y < height / 2 ? 200 : rng.Next(256));
                rgba[i + 2] = (byte)((x + y) * 3);
                // Each fifth column is opaque, so the 1×1 picture has only alpha 255 and must be
                // reported opaque although it was encoded with alpha.
                rgba[i + 3] = (byte)(alpha ? (x % 5 == 0 ? 255 : rng.Next(256)) : 255);
            }
        Assert.True(PngDecoder.TryDecode(PngEncoder.Encode(rgba, width, height, alpha), out var got, out int w, out int h, out bool opaque));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba.Where((_, i) => i % 4 == 3).All(a => a == 255), opaque);
        SamePixels(Premultiplied(rgba), got!, width, $"{width}×{height}");
    }

    [Fact]
    public void Other_layouts_are_left_to_the_framework_and_damaged_files_are_refused()
    {
        var good = PngEncoder.Encode(new byte[16 * 4 * 4], 16, 4, keepAlpha: true);
        // Proves the untouched file decodes, so each refusal below comes from the one changed
        // byte.
        Assert.True(PngDecoder.TryDecode(good, out _, out _, out _, out _));

        // After the 8-byte signature and the chunk's length and type, the header data starts at
        // byte 16: width and height take 8 bytes, then 24 is bit depth, 25 colour type and 28
        // interlacing.
        static byte[] WithHeader(byte[] png, int at, byte value) { var copy = (byte[])png.Clone(); copy[at] = value; return copy; }
        Assert.False(PngDecoder.TryDecode(WithHeader(good, 24, 16), out _, out _, out _, out _)); // 16-bit
        Assert.False(PngDecoder.TryDecode(WithHeader(good, 25, 3), out _, out _, out _, out _)); // palette
        Assert.False(PngDecoder.TryDecode(WithHeader(good, 28, 1), out _, out _, out _, out _)); // interlaced
        Assert.False(PngDecoder.TryDecode("not a picture at all, just text"u8.ToArray(), out _, out _, out _, out _));

        // the image data cut short, and a chunk that claims to run past the end
        int idat = IndexOf(good, "IDAT"u8) - 4;
        // idat points at the chunk's length field, so this keeps length and type (8 bytes) and
        // only 6 bytes of data.
        var cut = good[..(idat + 8 + 6)];
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(cut, out _, out _, out _, out _));
        var lying = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32BigEndian(lying.AsSpan(idat, 4), int.MaxValue);
        Assert.Throws<InvalidDataException>(() => PngDecoder.TryDecode(lying, out _, out _, out _, out _));
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);
}

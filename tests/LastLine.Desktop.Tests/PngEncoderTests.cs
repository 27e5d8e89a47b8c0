/*
 * Checks PngEncoder by round trip: synthetic RGBA pixels are encoded, read back through Picture
 * and compared. One test holds raw bytes in memory, another goes through a file on disk, and the
 * last feeds sizes the encoder has to reject.
 */
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Desktop.Capture;

namespace LastLine.Desktop.Tests;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(37, 23, true)]
    [InlineData(64, 9, false)]
    public void Encoded_pictures_decode_to_the_same_pixels(int width, int height, bool alpha)
    {
        // gradients, flat areas and noise, so that every row filter gets chosen somewhere
        var rng = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // The cast wraps, so wide pictures get a sawtooth: x = 63 gives 441, stored as
                // 185.
                rgba[i] = (byte)(x * 7);
                // Integer division makes a one-row picture all noise, since 1 / 2 is 0.
                rgba[i + 1] = (byte)(y < height / 2 ? 200 : rng.Next(256));
                rgba[i + 2] = (byte)((x + y) * 3);
                rgba[i + 3] = (byte)(alpha ? rng.Next(256) : 255);
            }

        var pic = Picture.Decode(PngEncoder.Encode(rgba, width, height, alpha));

        Assert.Equal((width, height), (pic.Width, pic.Height));
        for (int i = 0; i < rgba.Length; i++)
        {
            byte want = i % 4 == 3 && !alpha ? (byte)255 : rgba[i];
            if (pic.Rgba[i] != want) Assert.Fail($"byte {i} (pixel {i / 4 % width},{i / 4 / width}) is {pic.Rgba[i]}, not {want}");
        }
    }

    [Fact]
    public void Flat_window_pictures_compress_well_and_write_through_a_missing_folder()
    {
        const int w = 540, h = 960;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 0x2d; rgba[i + 1] = 0x3a; rgba[i + 2] = 0x5c; rgba[i + 3] = 255; }
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "new", "shot.png");

        PngEncoder.Write(path, rgba, w, h, keepAlpha: false);

        // The raw pixels take 540 × 960 × 4 = 2,073,600 bytes, so the limit asks for better than
        // 100 to 1.
        Assert.True(new FileInfo(path).Length < 20_000, $"{new FileInfo(path).Length} bytes for a flat picture");
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal((0x2d, 0x3a, 0x5c), Picture.Load(path)[w - 1, h - 1]);
    }

    [Fact]
    public void Too_few_pixels_are_refused()
    {
        // A 2 × 2 picture needs 16 bytes.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2, false));
        // Assert.Throws wants the exact type, so a plain ArgumentException for the zero width
        // would fail here.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(new byte[0], 0, 1, false));
    }
}

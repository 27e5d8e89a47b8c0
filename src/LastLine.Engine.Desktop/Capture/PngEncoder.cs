using System.Buffers.Binary;
using System.IO.Compression;

namespace LastLine.Engine.Desktop.Capture;

/// <summary>
/// Writes 8-bit RGB or RGBA pictures as PNG: one IDAT stream compressed with zlib, each row with the filter
/// that gives the smallest sum of absolute differences (the usual heuristic), so screenshots stay small.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, 4 bytes a pixel).</summary>
    /// <param name="keepAlpha">False writes an opaque RGB picture (a window capture), true keeps the alpha channel.</param>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool keepAlpha)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Fewer pixels than the size says.", nameof(rgba));

        int channels = keepAlpha ? 4 : 3;
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var trial = new byte[stride];
        var best = new byte[stride];

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0, o = 0; x < width; x++)
                {
                    cur[o++] = row[x * 4];
                    cur[o++] = row[x * 4 + 1];
                    cur[o++] = row[x * 4 + 2];
                    if (keepAlpha) cur[o++] = row[x * 4 + 3];
                }
                byte bestFilter = 0;
                long bestScore = long.MaxValue;
                for (byte f = 0; f <= 4; f++)
                {
                    long score = Filter(f, cur, prev, channels, trial);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestFilter = f;
                        (best, trial) = (trial, best);
                    }
                }
                z.WriteByte(bestFilter);
                z.Write(best, 0, stride);
                (prev, cur) = (cur, prev);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;                              // bit depth
        ihdr[9] = (byte)(keepAlpha ? 6 : 2);      // colour type: RGBA or RGB
        ihdr[10] = ihdr[11] = ihdr[12] = 0;       // deflate, adaptive filtering, no interlace
        WriteChunk(png, "IHDR"u8, ihdr);
        WriteChunk(png, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>
    /// Encodes and writes to <paramref name="path"/> atomically, creating its folder. Only a regular file is
    /// written: a path that names a folder, a device or a pipe throws <see cref="IOException"/> and nothing changes.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height, bool keepAlpha)
    {
        var bytes = Encode(rgba, width, height, keepAlpha);
        LastLine.Engine.Storage.StoredFile.WriteAtomically(path, bytes);
    }

    private static long Filter(byte filter, byte[] cur, byte[] prev, int bpp, byte[] output)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte v = unchecked((byte)(cur[i] - predictor));
            output[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

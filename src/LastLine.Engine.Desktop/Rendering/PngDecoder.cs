using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Decodes the PNG files our baking tools write (8-bit RGBA or RGB, not interlaced) into premultiplied RGBA,
/// with the runtime's native zlib for the inflating and one pass for unfiltering and premultiplying. Anything
/// else (palettes, 16-bit, interlacing) is left to the framework's decoder: <see cref="TryDecode"/> says no.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads width, height and the pixel layout; false when the file is not one this decoder reads.</summary>
    internal static bool TryReadHeader(ReadOnlySpan<byte> png, out int width, out int height, out int channels)
    {
        width = height = channels = 0;
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        byte depth = png[24], colorType = png[25], compression = png[26], filter = png[27], interlace = png[28];
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) return false;
        if (depth != 8 || compression != 0 || filter != 0 || interlace != 0) return false;
        channels = colorType switch { 6 => 4, 2 => 3, _ => 0 };
        return channels > 0;
    }

    /// <summary>
    /// Decodes <paramref name="png"/> into premultiplied RGBA rows from the top. False (and null) when the layout is
    /// not one this decoder reads; a damaged file of a readable layout throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static bool TryDecode(byte[] png, out byte[]? rgba, out int width, out int height, out bool opaque)
    {
        rgba = null;
        opaque = false;
        if (!TryReadHeader(png, out width, out height, out int channels)) return false;

        // the image data: the IDAT chunks in order, one zlib stream
        using var idat = new ChunkStream(png);
        int stride = width * channels;
        long rawLength = (long)(stride + 1) * height;
        var raw = ArrayPool<byte>.Shared.Rent((int)rawLength);
        try
        {
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                int got = 0;
                while (got < rawLength)
                {
                    int n = z.Read(raw, got, (int)rawLength - got);
                    if (n <= 0) throw new InvalidDataException($"the image data ends after {got} of {rawLength} bytes");
                    got += n;
                }
            }
            var output = new byte[width * height * 4];
            opaque = Unfilter(raw, output, width, height, channels);
            rgba = output;
            return true;
        }
        finally { ArrayPool<byte>.Shared.Return(raw); }
    }

    /// <summary>Undoes the row filters in place and writes premultiplied RGBA; true when every pixel is opaque.</summary>
    // compiled fully at once: it runs at start-up, before the runtime would have optimised it
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(byte[] raw, byte[] output, int width, int height, int channels)
    {
        int stride = width * channels;
        int bpp = channels;
        bool opaque = true;
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1) + 1;
            var row = raw.AsSpan(rowStart, stride);
            var prev = y == 0 ? Span<byte>.Empty : raw.AsSpan(rowStart - stride - 1, stride);
            byte filter = raw[rowStart - 1];
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (int i = 0; i < row.Length; i++) row[i] += prev[i];
                    break;
                case 3:
                    if (y == 0) for (int i = bpp; i < row.Length; i++) row[i] += (byte)(row[i - bpp] >> 1);
                    else
                    {
                        for (int i = 0; i < bpp; i++) row[i] += (byte)(prev[i] >> 1);
                        for (int i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + prev[i]) >> 1);
                    }
                    break;
                case 4:
                    if (y == 0) for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp]; // Paeth of an upper row of zeros is Sub
                    else if (bpp == 4 && Vector128.IsHardwareAccelerated) PaethRgba(row, prev);
                    else
                    {
                        for (int i = 0; i < bpp; i++) row[i] += prev[i];
                        for (int i = bpp; i < row.Length; i++) row[i] += Paeth(row[i - bpp], prev[i], prev[i - bpp]);
                    }
                    break;
                default:
                    throw new InvalidDataException($"row {y} has the unknown filter {filter}");
            }

            int o = y * width * 4;
            if (channels == 4)
            {
                for (int i = 0; i < row.Length; i += 4, o += 4)
                {
                    int a = row[i + 3];
                    if (a == 255)
                    {
                        output[o] = row[i];
                        output[o + 1] = row[i + 1];
                        output[o + 2] = row[i + 2];
                    }
                    else
                    {
                        opaque = false;
                        output[o] = (byte)((row[i] * a + 127) / 255);
                        output[o + 1] = (byte)((row[i + 1] * a + 127) / 255);
                        output[o + 2] = (byte)((row[i + 2] * a + 127) / 255);
                    }
                    output[o + 3] = (byte)a;
                }
            }
            else
            {
                for (int i = 0; i < row.Length; i += 3, o += 4)
                {
                    output[o] = row[i];
                    output[o + 1] = row[i + 1];
                    output[o + 2] = row[i + 2];
                    output[o + 3] = 255;
                }
            }
        }
        return opaque;
    }

    /// <summary>The Paeth filter undone a whole RGBA pixel at a time (the four channels side by side).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaethRgba(Span<byte> row, ReadOnlySpan<byte> prev)
    {
        var mask = Vector128.Create(0xFF);
        var a = Vector128<int>.Zero; // the pixel to the left, decoded
        var c = Vector128<int>.Zero; // the pixel above and to the left
        ref byte r0 = ref MemoryMarshal.GetReference(row);
        ref byte p0 = ref MemoryMarshal.GetReference(prev);
        for (int i = 0; i + 4 <= row.Length; i += 4)
        {
            var b = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref p0, i)));
            var x = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref r0, i)));
            // p = a + b - c; pa = |b - c|, pb = |a - c|, pc = |a + b - 2c|
            var pa = Vector128.Abs(b - c);
            var pb = Vector128.Abs(a - c);
            var pc = Vector128.Abs(a + b - c - c);
            var useA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var useB = Vector128.LessThanOrEqual(pb, pc);
            var predicted = Vector128.ConditionalSelect(useA, a, Vector128.ConditionalSelect(useB, b, c));
            var decoded = (x + predicted) & mask;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref r0, i), Narrow(decoded));
            a = decoded;
            c = b;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> Widen(uint rgba) =>
        Vector128.WidenLower(Vector128.WidenLower(Vector128.CreateScalar(rgba).AsByte())).AsInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Narrow(Vector128<int> v) =>
        Vector128.Narrow(Vector128.Narrow(v.AsUInt32(), v.AsUInt32()), Vector128.Narrow(v.AsUInt32(), v.AsUInt32()).AsUInt16()).AsUInt32().ToScalar();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>The data of a PNG's IDAT chunks as one stream, without copying them together.</summary>
    private sealed class ChunkStream : Stream
    {
        private readonly byte[] _png;
        private int _chunkData; // start of the current chunk's data
        private int _chunkLeft; // bytes of it not yet read
        private int _next; // start of the next chunk
        private bool _ended;

        public ChunkStream(byte[] png)
        {
            _png = png;
            _next = 8;
            Advance();
        }

        private void Advance()
        {
            while (true)
            {
                if (_next + 12 > _png.Length) throw new InvalidDataException("the file ends inside a chunk");
                int length = BinaryPrimitives.ReadInt32BigEndian(_png.AsSpan(_next, 4));
                if (length < 0 || _next + 12L + length > _png.Length) throw new InvalidDataException("a chunk runs past the end of the file");
                var type = _png.AsSpan(_next + 4, 4);
                int data = _next + 8;
                _next = data + length + 4;
                if (type.SequenceEqual("IDAT"u8))
                {
                    _chunkData = data;
                    _chunkLeft = length;
                    if (length > 0) return;
                    continue;
                }
                if (type.SequenceEqual("IEND"u8))
                {
                    _ended = true;
                    _chunkLeft = 0;
                    return;
                }
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.IsEmpty) return 0;
            while (_chunkLeft == 0)
            {
                if (_ended) return 0;
                Advance();
            }
            int n = Math.Min(buffer.Length, _chunkLeft);
            _png.AsSpan(_chunkData, n).CopyTo(buffer);
            _chunkData += n;
            _chunkLeft -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/*
 * Gives a test its own content root on disk and a ContentManager over it. The constructor creates
 * a uniquely named folder with "assets" inside, the write helpers fill that root, and Dispose
 * deletes the whole folder, including files placed beside the root. Png builds its pictures in
 * memory from Chunk, Crc32 and WriteBE, so no binary fixtures are needed.
 */
using System.IO.Compression;
using LastLine.Engine.Content;

namespace LastLine.Engine.Tests.Content;

/// <summary>A content root in a temporary folder, with helpers to write assets into it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "lastline-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(Root);
        Manager = new ContentManager(Root);
    }

    /// <summary>The temporary folder that holds "assets" (files outside the root go here).</summary>
    public string Folder { get; }
    public string Root { get; }
    public ContentManager Manager { get; }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file. The path must be relative,
    /// because Path.Combine drops Root when given a rooted one.
    /// </summary>
    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string WritePng(string relative, int width, int height)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png(width, height));
        return path;
    }

    /// <summary>A valid RGBA PNG of one opaque colour.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 120, byte b = 40)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width);
        WriteBE(ihdr, 4, height);
        // Bit depth 8 and colour type 6 (RGBA). The last three header bytes stay 0: standard
        // compression, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, as that flushes its last bytes;
        // leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each PNG row starts with a filter byte, left at 0 for no filter, so a 4 pixel row
            // takes 17 bytes. One buffer serves all rows because they are identical.
            var row = new byte[1 + width * 4];
            for (int x = 0; x < width; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = 255; }
            for (int y = 0; y < height; y++) z.Write(row);
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data; a reader rejects
    /// the chunk if these are mixed up.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        WriteBE(crc, 0, (int)Crc32([.. typeBytes, .. data]));
        s.Write(crc);
    }

    /// <summary>
    /// The bitwise form of the CRC-32 that PNG requires, with all bits set at the start and
    /// inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// PNG stores integers with the highest byte first: 128 becomes 0, 0, 0, 128.
    /// </summary>
    private static void WriteBE(byte[] buf, int at, int v)
    {
        buf[at] = (byte)(v >> 24); buf[at + 1] = (byte)(v >> 16); buf[at + 2] = (byte)(v >> 8); buf[at + 3] = (byte)v;
    }

    /// <summary>
    /// An IOException during deletion is swallowed, so a file still in use leaves a stray folder
    /// instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

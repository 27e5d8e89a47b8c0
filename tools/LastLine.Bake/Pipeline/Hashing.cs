/*
 * Gives the SHA-256 of a file or byte span as lowercase hex text.
 */
using System.Security.Cryptography;

namespace LastLine.Bake.Pipeline;

public static class Hashing
{
    public static string OfFile(string path) => OfBytes(File.ReadAllBytes(path));

    public static string OfBytes(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}

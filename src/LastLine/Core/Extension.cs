using System.Security.Cryptography;
using System.Text;
using LastLine.Engine.Diagnostics;

namespace LastLine.Core;

/// <summary>
/// The text cipher of the save record, the language table and the cloud copy: Triple-DES (two-key form, the
/// key being the MD5 of the key text's UTF-8 bytes) in ECB mode with PKCS7 padding, as Base64 text.
/// </summary>
public static class Extension
{
    /// <summary>Base64 of <paramref name="str"/> enciphered under <paramref name="key"/>. Failures raise.</summary>
    public static string EncryptString(string str, string key)
    {
        using var des = CreateCipher(key);
        var cipher = des.EncryptEcb(Encoding.UTF8.GetBytes(str), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The plain text, or "" after the error line "DecryptString failed. return empty string." followed by the
    /// failure's message. The line goes to the engine's error log, whatever the game's log switch says.
    /// </summary>
    public static string DecryptString(string str, string key)
    {
        try
        {
            using var des = CreateCipher(key);
            var plain = des.DecryptEcb(Convert.FromBase64String(str), PaddingMode.PKCS7);
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (Exception ex)
        {
            Log.Error("DecryptString failed. return empty string." + ex.Message);
            return "";
        }
    }

    /// <summary>32 lowercase hexadecimal digits of the MD5 of the text's UTF-8 bytes.</summary>
    public static string ToMD5(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    private static TripleDES CreateCipher(string key)
    {
        var des = TripleDES.Create();
        try
        {
            // Two-key form: K1 K2 K1. Spelled out as 24 bytes, since not every platform cipher takes 16.
            var digest = MD5.HashData(Encoding.UTF8.GetBytes(key));
            var full = new byte[24];
            digest.CopyTo(full, 0);
            Array.Copy(digest, 0, full, 16, 8);
            des.Key = full;
            des.Mode = CipherMode.ECB;
            des.Padding = PaddingMode.PKCS7;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}

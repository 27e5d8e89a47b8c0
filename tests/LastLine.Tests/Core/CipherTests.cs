/*
 * Checks the text cipher and the MD5 helper of Extension, both by round trips and against fixed
 * outputs. DecryptString reports failure by returning empty text and logging an error, not by
 * throwing, so the tests read the Errors list from GameTestBase along with the result.
 */
using LastLine.Core;
using LastLine.Engine.Diagnostics;

namespace LastLine.Tests.Core;

public sealed class CipherTests : GameTestBase
{
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("12345678")]
    [InlineData("{\"playerLevel\":1,\"名字\":\"最后防线\"}")]
    [InlineData("line\nbreak\ttab \"quote\" \\ slash 😀")]
    public void Deciphering_under_the_same_key_gives_the_text_back(string text)
    {
        foreach (var key in new[] { "MilQuban", "zhfx", "" })
        {
            var c = Extension.EncryptString(text, key);
            Assert.Equal(text, Extension.DecryptString(c, key));
        }
        // Needed for the empty text above all: a failed decipher also returns "", so only the
        // missing error tells success from failure.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_long_text_round_trips()
    {
        var text = string.Concat(Enumerable.Repeat("最后防线 LastLine 0123456789 ", 2000));
        Assert.Equal(text, Extension.DecryptString(Extension.EncryptString(text, "MilQuban"), "MilQuban"));
    }

    // Made with: k=$(printf MilQuban | openssl md5 -binary | xxd -p)
    //   printf '%s' "$text" | openssl enc -des-ede3 -K "$k${k:0:16}" -nosalt -a -A
    [Theory]
    [InlineData("{\"playerLevel\":1,\"名字\":\"最后防线\"}", "7aPkjdD4B1BZYIzbfbAZJYmNMhMfy2VeU7tLlpUTIqersvWSHBJ/B57+FLC4EOZK")]
    [InlineData("", "KRzw3Mig5S8=")]
    public void Matches_triple_des_ecb_pkcs7_with_the_md5_key_as_openssl_makes_it(string plain, string expected)
    {
        // A round trip would pass with any matching pair of methods; the fixed text ties the key
        // derivation, mode and padding to known output.
        Assert.Equal(expected, Extension.EncryptString(plain, "MilQuban"));
        Assert.Equal(plain, Extension.DecryptString(expected, "MilQuban"));
    }

    [Fact]
    public void The_empty_text_enciphers_to_one_padding_block()
    {
        // PKCS7 pads empty input to a full 8-byte block, and Base64 writes 8 bytes as 12
        // characters.
        Assert.Equal(12, Extension.EncryptString("", "any").Length);
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    public void A_failed_decipher_gives_empty_text_and_one_error_line(string variant)
    {
        var good = Extension.EncryptString("{\"a\":1}", "MilQuban");
        // Each case fails differently: good ciphertext under another key, text that is not Base64,
        // and "AAAA", which decodes to 3 bytes and so is no whole 8-byte block.
        string input = variant == "wrong key" ? good : variant;
        string key = variant == "wrong key" ? "Other" : "MilQuban";
        Assert.Equal("", Extension.DecryptString(input, key));
        var lines = Errors.Where(e => e.StartsWith("DecryptString failed. return empty string.", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
    }

    [Fact]
    public void The_decipher_failure_is_logged_even_with_the_game_log_off()
    {
        // Both log switches are off, so the error must get through regardless of either.
        MyDebuger.UseLog = false;
        Log.Enabled = false;
        Assert.Equal("", Extension.DecryptString("@@@", "k"));
        Assert.Contains(Errors, e => e.StartsWith("DecryptString failed. return empty string.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("MilQuban", "c95f3b6965bde46377d8bfc4f4138355")]
    public void MD5_text_is_32_lowercase_hex_digits(string input, string expected)
    {
        Assert.Equal(expected, Extension.ToMD5(input));
    }
}

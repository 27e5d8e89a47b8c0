/*
 * Makes damaged variants of a good JSON record or XML store for the tests that start the game on
 * them. The index picks the kind of damage by its remainder modulo 10, so ten successive indices
 * cover every kind, and the Random passed in decides the details, so the same seed and call order
 * give the same bytes. The good bytes are not written to, which lets a caller damage one array
 * again and again, but they must not be empty. A result can still be well formed, so callers have
 * to test that themselves instead of expecting a refusal.
 */
using System.Text;

namespace LastLine.Tests.Data;

/// <summary>Ways a stored or packaged file gets damaged: by a dying disk, a half-finished copy, a hand edit, malice.</summary>
internal static class Damage
{
    public static byte[] Json(byte[] good, Random rng, int i) => (i % 10) switch
    {
        0 => Truncate(good, rng),
        1 => FlipBits(good, rng),
        2 => Insert(good, rng),
        3 => Drop(good, rng),
        4 => WrongJsonType(good, rng),
        5 => Huge(good, rng),
        6 => Emptyish(rng),
        7 => Nested(good, rng, "[", "]"),
        8 => Garbage(rng),
        _ => Shuffle(good, rng),
    };

    public static byte[] Xml(byte[] good, Random rng, int i) => (i % 10) switch
    {
        0 => Truncate(good, rng),
        1 => FlipBits(good, rng),
        2 => Insert(good, rng),
        3 => Drop(good, rng),
        4 => WrongXmlType(good, rng),
        5 => Hostile(good, rng),
        6 => Huge(good, rng),
        7 => Emptyish(rng),
        8 => Nested(good, rng, "<a>", "</a>"),
        _ => rng.Next(2) == 0 ? Garbage(rng) : Shuffle(good, rng),
    };

    /// <summary>
    /// The upper bound is exclusive, so at least one byte is lost, and the result may be empty.
    /// </summary>
    private static byte[] Truncate(byte[] b, Random rng) => b[..rng.Next(b.Length)];

    private static byte[] FlipBits(byte[] b, Random rng)
    {
        var c = (byte[])b.Clone();
        int n = 1 + rng.Next(8);
        // The same bit can be drawn twice and so flip back, which means the result may equal the
        // input.
        for (int k = 0; k < n; k++) c[rng.Next(c.Length)] ^= (byte)(1 << rng.Next(8));
        return c;
    }

    private static byte[] Insert(byte[] b, Random rng)
    {
        var extra = new byte[1 + rng.Next(16)];
        rng.NextBytes(extra);
        // The + 1 lets the extra bytes also go after the last one.
        int at = rng.Next(b.Length + 1);
        return [.. b[..at], .. extra, .. b[at..]];
    }

    private static byte[] Drop(byte[] b, Random rng)
    {
        int at = rng.Next(b.Length);
        // The length is capped by what is left after the start, so the second range stays inside
        // the array: at the last byte, Min(64, 1) gives a length of 1.
        int len = 1 + rng.Next(Math.Min(64, b.Length - at));
        return [.. b[..at], .. b[(at + len)..]];
    }

    /// <summary>
    /// Includes values that are valid JSON but fit no usual field: 1e400 is past the range of
    /// double, 2147483648 is one past int.MaxValue, and the last is half of a surrogate pair.
    /// </summary>
    private static readonly string[] JsonValues =
        ["\"x\"", "[]", "{}", "null", "true", "1e400", "-99999999999999999999", "-1", "2147483648", "0.5", "\"\\u0000\"", "\"\\ud800\""];

    /// <summary>A value of the record replaced by one of another type or out of every range.</summary>
    private static byte[] WrongJsonType(byte[] b, Random rng)
    {
        var text = Encoding.UTF8.GetString(b);
        // Colons inside strings count too. Starting from one of those, the cut falls in the middle
        // of a string and can break the syntax instead of just the type.
        var colons = Enumerable.Range(0, text.Length).Where(k => text[k] == ':').ToArray();
        if (colons.Length == 0) return FlipBits(b, rng);
        int at = colons[rng.Next(colons.Length)] + 1;
        int end = at;
        int depth = 0;
        bool inString = false;
        // Finds the end of the value after the chosen colon: the first comma or closing bracket at
        // depth 0 outside a string. In {"a":{"b":1,"c":2},"d":3}, starting after "a":, the inner
        // comma is passed at depth 1 and the scan stops before ,"d".
        for (; end < text.Length; end++)
        {
            char ch = text[end];
            // A backslash skips the character after it, so an escaped quote does not end the
            // string.
            if (inString) { if (ch == '\\') end++; else if (ch == '"') inString = false; continue; }
            if (ch == '"') inString = true;
            else if (ch is '[' or '{') depth++;
            else if (ch is ']' or '}') { if (depth == 0) break; depth--; }
            else if (ch == ',' && depth == 0) break;
        }
        return Encoding.UTF8.GetBytes(text[..at] + JsonValues[rng.Next(JsonValues.Length)] + text[end..]);
    }

    private static readonly string[] XmlValues = ["abc", "", "1e99", "99999999999", "-", "NaN", "0x10", " 1 "];

    /// <summary>A number that is none, an element the store does not know, a name missing.</summary>
    private static byte[] WrongXmlType(byte[] b, Random rng)
    {
        var text = Encoding.UTF8.GetString(b);
        // The first case gives every value attribute the same odd value, and the last adds a
        // second MAX_CHAPTER, since both callers already store one. A pattern that is not found
        // leaves the text as it was.
        return rng.Next(4) switch
        {
            0 => Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(text, "value=\"[^\"]*\"", $"value=\"{XmlValues[rng.Next(XmlValues.Length)]}\"")),
            1 => Encoding.UTF8.GetBytes(text.Replace("<int ", "<long ").Replace("<string ", "<text ")),
            2 => Encoding.UTF8.GetBytes(text.Replace(" name=\"PlayerData\"", "")),
            _ => Encoding.UTF8.GetBytes(text.Replace("</map>", "<int name=\"MAX_CHAPTER\" value=\"9\" /></map>")),
        };
    }

    /// <summary>Entity bombs, outside entities, document types and instructions where only a store belongs.</summary>
    private static byte[] Hostile(byte[] b, Random rng)
    {
        var text = Encoding.UTF8.GetString(b);
        // The head goes directly before the root element, where XML allows a document type.
        // Without a root it goes to the very start.
        int mapAt = Math.Max(0, text.IndexOf("<map", StringComparison.Ordinal));
        string head = rng.Next(5) switch
        {
            0 => "<!DOCTYPE map [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\"><!ENTITY f \"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\"><!ENTITY g \"&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;\">]>",
            1 => "<!DOCTYPE map [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>",
            2 => "<!DOCTYPE map SYSTEM \"http://127.0.0.1:9/evil.dtd\">",
            3 => "<?xml-stylesheet href=\"x\"?><!-- -->",
            _ => "<!DOCTYPE map [<!ELEMENT map ANY>]>",
        };
        string body = text[mapAt..];
        // Entity g is declared only by the first head, where ten letters grow tenfold over six
        // steps to 10,000,000, and x only by the second. Elsewhere the references are undeclared.
        // A body without the replaced text stays unchanged.
        if (rng.Next(2) == 0) body = body.Replace("2025-03-01", "&g;&x;");
        return Encoding.UTF8.GetBytes(text[..mapAt] + head + body);
    }

    private static byte[] Huge(byte[] b, Random rng)
    {
        // One to four MiB: the good bytes followed by spaces, a single run of digits, or the good
        // bytes repeated. Trailing spaces leave JSON valid, so this kind does not have to be
        // refused.
        int size = (1 + rng.Next(4)) * 1024 * 1024;
        return rng.Next(3) switch
        {
            0 => [.. b, .. Enumerable.Repeat((byte)' ', size)],
            1 => [.. Enumerable.Repeat((byte)'9', size)],
            _ => Enumerable.Range(0, size / Math.Max(1, b.Length) + 1).SelectMany(_ => b).ToArray(),
        };
    }

    /// <summary>
    /// The last choice, null, is well-formed JSON without any record in it, so a parse check alone
    /// lets it through.
    /// </summary>
    private static byte[] Emptyish(Random rng) => rng.Next(5) switch
    {
        0 => [],
        1 => " \n\t"u8.ToArray(),
        2 => [0xEF, 0xBB, 0xBF],
        3 => new byte[1 + rng.Next(4096)],
        _ => "null"u8.ToArray(),
    };

    private static byte[] Nested(byte[] b, Random rng, string open, string close)
    {
        // From 100 to 20,099 levels. Even the least is past the 64 that JsonDocument allows by
        // default, and the most puts strain on a reader that recurses. Inserted inside a string,
        // the brackets are plain text.
        int depth = 100 + rng.Next(20000);
        var sb = new StringBuilder();
        for (int k = 0; k < depth; k++) sb.Append(open);
        for (int k = 0; k < depth; k++) sb.Append(close);
        var text = Encoding.UTF8.GetString(b);
        int at = rng.Next(text.Length + 1);
        return Encoding.UTF8.GetBytes(rng.Next(2) == 0 ? sb.ToString() : text[..at] + sb + text[at..]);
    }

    private static byte[] Garbage(Random rng)
    {
        var g = new byte[1 + rng.Next(8192)];
        rng.NextBytes(g);
        return g;
    }

    /// <summary>Two stretches of the file swapped (a sector written in the wrong place).</summary>
    private static byte[] Shuffle(byte[] b, Random rng)
    {
        // With fewer than four bytes, the quarter used below would be zero.
        if (b.Length < 4) return Garbage(rng);
        int a = rng.Next(b.Length / 2), len = 1 + rng.Next(Math.Min(128, b.Length / 4));
        int c = b.Length / 2 + rng.Next(b.Length / 2 - len + 1);
        var r = (byte[])b.Clone();
        // Both copies read from the untouched input, so the first does not disturb the second. The
        // stretches can overlap when the first one crosses the middle; there the second copy wins.
        Array.Copy(b, c, r, a, len);
        Array.Copy(b, a, r, c, len);
        return r;
    }
}

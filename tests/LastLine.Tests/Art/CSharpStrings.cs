/*
 * Scans C# source once from left to right and collects the text of its literals in the order they
 * begin. Extract finds the start of a comment or literal and hands each literal to Quoted,
 * Verbatim or Raw. Each of these adds one text to the shared list and returns the index where the
 * scan goes on. That index may lie past the end of the source, which simply ends the loop.
 */
using System.Globalization;
using System.Text;

namespace LastLine.Tests.Art;

/// <summary>
/// Pulls the string and character literals out of C# source, skipping comments: regular, verbatim, interpolated
/// and raw literals. Escapes are decoded; interpolation holes stay in the text (their own literals are found too).
/// </summary>
public static class CSharpStrings
{
    public static List<string> Extract(string src)
    {
        var found = new List<string>();
        var i = 0;
        while (i < src.Length)
        {
            var c = src[i];
            // Comments are tested before quotes, so an apostrophe or quote inside one can't open a
            // literal.
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '/') { i = LineEnd(src, i); continue; }
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '*')
            {
                var end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // A block comment that is never closed runs to the end of the source.
                i = end < 0 ? src.Length : end + 2;
                continue;
            }
            if (c == '\'') { i = Quoted(src, i + 1, '\'', found); continue; }
            // Prefixes $, @, $$ in any order before the opening quote.
            var j = i;
            var verbatim = false;
            while (j < src.Length && (src[j] == '$' || src[j] == '@')) { verbatim |= src[j] == '@'; j++; }
            if (j < src.Length && src[j] == '"' && (j == i || !IsIdentifierChar(src, i - 1)))
            {
                // The number of quotes picks the reader: an empty "" has two and goes to Quoted,
                // while three or more open a raw literal.
                var quotes = 0;
                while (j + quotes < src.Length && src[j + quotes] == '"') quotes++;
                if (quotes >= 3) i = Raw(src, j, quotes, found);
                else if (verbatim) i = Verbatim(src, j + 1, found);
                else i = Quoted(src, j + 1, '"', found);
                continue;
            }
            i++;
        }
        return found;
    }

    static bool IsIdentifierChar(string s, int k) => k >= 0 && (char.IsLetterOrDigit(s[k]) || s[k] == '_');

    static int LineEnd(string s, int i)
    {
        var end = s.IndexOf('\n', i);
        return end < 0 ? s.Length : end + 1;
    }

    /// <summary>
    /// Starts just after the opening quote and returns the index after the closing one. It also
    /// stops at a line end, so an unclosed literal can't swallow the lines below it.
    /// </summary>
    static int Quoted(string s, int i, char close, List<string> found)
    {
        var text = new StringBuilder();
        while (i < s.Length && s[i] != close && s[i] != '\n')
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                var e = s[i + 1];
                if ((e == 'u' && i + 5 < s.Length) || (e == 'U' && i + 9 < s.Length))
                {
                    var len = e == 'u' ? 4 : 8;
                    if (int.TryParse(s.AsSpan(i + 2, len), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp))
                    {
                        text.Append(char.ConvertFromUtf32(cp));
                        i += 2 + len;
                        continue;
                    }
                }
                // Other characters stand for themselves, which covers quotes and the backslash.
                // Taking both characters in one step keeps an escaped quote from ending the
                // literal.
                text.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
                i += 2;
                continue;
            }
            text.Append(s[i++]);
        }
        found.Add(text.ToString());
        return i + 1;
    }

    static int Verbatim(string s, int i, List<string> found)
    {
        var text = new StringBuilder();
        while (i < s.Length)
        {
            if (s[i] == '"')
            {
                // A doubled quote stands for one quote and the literal goes on; a single one ends
                // it. Backslashes and line breaks are kept as they are.
                if (i + 1 < s.Length && s[i + 1] == '"') { text.Append('"'); i += 2; continue; }
                break;
            }
            text.Append(s[i++]);
        }
        found.Add(text.ToString());
        return i + 1;
    }

    static int Raw(string s, int start, int quotes, List<string> found)
    {
        var fence = new string('"', quotes);
        // The closing fence has as many quotes as the opening one, so shorter runs inside stay
        // part of the text. Line breaks and indentation are kept as written.
        var end = s.IndexOf(fence, start + quotes, StringComparison.Ordinal);
        // Without a closing fence the text runs to the end of the source, and the Min below keeps
        // the returned index within it.
        if (end < 0) end = s.Length;
        found.Add(s[(start + quotes)..end]);
        return Math.Min(s.Length, end + quotes);
    }
}

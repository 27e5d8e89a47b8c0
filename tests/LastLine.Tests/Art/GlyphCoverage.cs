using System.Text;
using SkiaSharp;

namespace LastLine.Tests.Art;

/// <summary>Which characters of a set of texts a font cannot draw.</summary>
public static class GlyphCoverage
{
    /// <summary>Characters that the CJK font has to draw (ideographs, kana, CJK and full-width punctuation).</summary>
    public static bool IsCjk(Rune r) => r.Value is
        >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or
        >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Missing CJK characters with the first place each was seen.</summary>
    public static SortedDictionary<int, string> Missing(SKTypeface font, IEnumerable<(string Text, string Where)> texts) =>
        Missing([font], texts, IsCjk);

    /// <summary>Characters picked by <paramref name="which"/> that none of <paramref name="fonts"/> has, with where each was first seen.</summary>
    public static SortedDictionary<int, string> Missing(IReadOnlyList<SKTypeface> fonts, IEnumerable<(string Text, string Where)> texts, Func<Rune, bool> which)
    {
        var probes = fonts.Select(f => new SKFont(f)).ToList();
        try
        {
            var missing = new SortedDictionary<int, string>();
            var known = new Dictionary<int, bool>();
            foreach (var (text, where) in texts)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    if (!which(rune)) continue;
                    if (!known.TryGetValue(rune.Value, out var has))
                        known[rune.Value] = has = probes.Any(p => p.GetGlyph(rune.Value) != 0);
                    if (!has) missing.TryAdd(rune.Value, where);
                }
            }
            return missing;
        }
        finally
        {
            foreach (var p in probes) p.Dispose();
        }
    }
}

using System.Buffers.Binary;
using StbTrueTypeSharp;

namespace LastLine.Engine.UI;

/// <summary>
/// One font file's metrics: which glyph a character maps to, glyph advances, kerning and line metrics at a
/// pixel size. A size is the em size (a CJK glyph of a 40 px font is 40 px wide), and values are whole pixels
/// rounded as the desktop host's glyph rasteriser rounds them, so that a text measured here is as wide as the
/// host draws it. No graphics device is needed.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo _font;
    private readonly int _ascent, _descent, _lineGap;

    private FontFace(string name, StbTrueType.stbtt_fontinfo font, float lineToEm)
    {
        Name = name;
        _font = font;
        LineToEm = lineToEm;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
    }

    public string Name { get; }

    /// <summary>(ascender − descender) / units per em: a font's line is this many em sizes tall.</summary>
    public float LineToEm { get; }

    /// <summary>Reads a TrueType font; null (and the reason) when the bytes are not one.</summary>
    public static FontFace? Load(string name, byte[] data, out string error)
    {
        error = "";
        try
        {
            float ratio = LineToEmRatio(data);
            var info = StbTrueType.CreateFont(data, 0);
            if (info is null)
            {
                error = "not a TrueType font";
                return null;
            }
            return new FontFace(name, info, ratio > 0 ? ratio : 1f);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or NullReferenceException or AccessViolationException)
        {
            error = "a damaged font file (" + ex.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>(ascender − descender) / units per em from the font's tables; 0 when they cannot be read.</summary>
    public static float LineToEmRatio(ReadOnlySpan<byte> font)
    {
        try
        {
            int start = 0;
            if (font.Length >= 16 && font[..4].SequenceEqual("ttcf"u8)) start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(12, 4));
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(start + 4, 2));
            int unitsPerEm = 0, ascender = 0, descender = 0;
            for (int i = 0; i < tables; i++)
            {
                var rec = font.Slice(start + 12 + i * 16, 16);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8, 4));
                if (rec[..4].SequenceEqual("head"u8)) unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(offset + 18, 2));
                else if (rec[..4].SequenceEqual("hhea"u8))
                {
                    ascender = BinaryPrimitives.ReadInt16BigEndian(font.Slice(offset + 4, 2));
                    descender = BinaryPrimitives.ReadInt16BigEndian(font.Slice(offset + 6, 2));
                }
            }
            if (unitsPerEm <= 0 || ascender - descender <= 0) return 0;
            return (ascender - descender) / (float)unitsPerEm;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0; // a truncated table directory
        }
    }

    /// <summary>The glyph of a character; 0 when the font has none.</summary>
    public int GlyphOf(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_font, codepoint);

    /// <summary>Scale from font units to pixels at an em size.</summary>
    private float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(_font, size * LineToEm);

    /// <summary>A glyph's advance in whole pixels at an em size.</summary>
    public int Advance(int glyph, float size)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_font, glyph, &advance, &bearing);
        return (int)(advance * Scale(size) + 0.5f);
    }

    /// <summary>The kerning between two glyphs in whole pixels at an em size.</summary>
    public int Kerning(int previous, int glyph, float size) =>
        (int)(StbTrueType.stbtt_GetGlyphKernAdvance(_font, previous, glyph) * Scale(size));

    /// <summary>Left and right edges of a glyph's drawn box relative to the pen, in whole pixels at an em size.</summary>
    public (int Left, int Right) Box(int glyph, float size)
    {
        int x0, y0, x1, y1;
        float scale = Scale(size);
        StbTrueType.stbtt_GetGlyphBitmapBox(_font, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, x1);
    }

    /// <summary>Ascent, descent (negative) and line height in whole pixels at an em size.</summary>
    public (int Ascent, int Descent, int LineHeight) LineMetrics(float size)
    {
        float scale = Scale(size);
        return ((int)(_ascent * scale + 0.5f), (int)(_descent * scale - 0.5f), (int)((_ascent - _descent + _lineGap) * scale + 0.5f));
    }
}

using FontStashSharp;
using FontStashSharp.Interfaces;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Makes a font size mean the em size, as type sizes usually do: the glyph rasteriser sizes a font by its
/// line height (ascender minus descender), which makes CJK glyphs, whose fonts have tall lines, a fifth
/// smaller than the size asked for. Each font is read with the size scaled by its own line-height-to-em
/// ratio, so a 40 px Chinese character is 40 px wide and the Latin font's letters match it.
/// </summary>
internal sealed class EmSizedFontLoader : IFontLoader
{
    private readonly IFontLoader _inner;

    public EmSizedFontLoader(IFontLoader inner) => _inner = inner;

    public IFontSource Load(byte[] data)
    {
        var source = _inner.Load(data);
        float ratio = LineToEmRatio(data);
        return ratio > 0 && MathF.Abs(ratio - 1) > 0.001f ? new Scaled(source, ratio) : source;
    }

    /// <summary>(ascender − descender) / units per em from the font's tables; 0 when they cannot be read.</summary>
    internal static float LineToEmRatio(ReadOnlySpan<byte> font) => LastLine.Engine.UI.FontFace.LineToEmRatio(font);

    private sealed class Scaled(IFontSource source, float ratio) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => source.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            source.GetMetricsForSize(fontSize * ratio, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            source.GetGlyphMetrics(glyphId, fontSize * ratio, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            source.RasterizeGlyphBitmap(glyphId, fontSize * ratio, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            source.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * ratio);

        public void Dispose() => source.Dispose();
    }
}

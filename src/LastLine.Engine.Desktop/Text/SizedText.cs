using FontStashSharp;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// A text laid out at the size the host draws it: the wanted pixel size is rounded to a rasterised size
/// (<see cref="FontLibrary.Quantize"/>), the layout is made at that size and <see cref="Scale"/> takes it back to
/// the wanted pixels. Drawing and measuring both go through <see cref="TryGet"/>, so a text measured for layout
/// is laid out, wrapped and sized exactly as it is drawn.
/// </summary>
internal readonly record struct SizedText(SpriteFontBase Font, TextLayout Layout, float Scale)
{
    // A box sized to a text's width must not wrap its last glyph: the width comes back from the layout through
    // a few float steps and may arrive a hair short.
    private const float WrapSlack = 0.05f;

    /// <param name="pixels">Font size in target pixels.</param>
    /// <param name="wrap">Whether lines wrap at <paramref name="wrapPixels"/> (target pixels; infinity: no wrapping).</param>
    public static bool TryGet(FontLibrary fonts, TextLayoutCache layouts, string text, bool rich, float pixels, bool wrap, float wrapPixels,
        out SizedText sized)
    {
        sized = default;
        if (pixels < 1 || !fonts.HasFonts) return false;
        int size = FontLibrary.Quantize(pixels);
        var font = fonts.Get(size);
        if (font is null) return false;
        float scale = pixels / size;
        int wrapWidth = wrap && float.IsFinite(wrapPixels) ? (int)Math.Clamp(wrapPixels / scale + WrapSlack, 1f, int.MaxValue) : 0;
        sized = new SizedText(font, layouts.Get(text, rich, font, size, wrapWidth), scale);
        return true;
    }

    /// <summary>Width of the widest line, in target pixels.</summary>
    public float Width => Layout.Width * Scale;

    /// <summary>Distance from one line's top to the next one's, in target pixels.</summary>
    public float LineStep(float lineSpacing) => Layout.LineHeight * (lineSpacing > 0 ? lineSpacing : 1f) * Scale;

    /// <summary>Height of all lines, from the first line's top to the last line's bottom, in target pixels.</summary>
    public float BlockHeight(float lineSpacing) => (Layout.Lines.Length - 1) * LineStep(lineSpacing) + Layout.LineHeight * Scale;
}

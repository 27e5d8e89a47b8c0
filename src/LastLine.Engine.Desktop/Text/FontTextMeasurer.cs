using System.Numerics;
using LastLine.Engine.UI;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Measures texts for the UI's layout with the fonts, rounded sizes, wrapping and line breaking the host draws
/// with (<see cref="SizedText"/>): a text sized to its content gets the box its drawing fills. Sizes come in
/// and go out in canvas units; the window's scale decides the rasterised size, as it does when drawing.
/// Results are kept by text and settings, so measuring an unchanged text again allocates nothing; a change of
/// the window's scale forgets them.
/// </summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Results kept before the store is emptied (texts that change every second must not pile up).</summary>
    internal const int MaxKept = 4096;

    private readonly FontLibrary _fonts;
    private readonly TextLayoutCache _layouts;
    private readonly Dictionary<Key, Vector2> _kept = new();
    private readonly EstimatedTextMeasurer _estimate = new();

    public FontTextMeasurer(FontLibrary fonts, TextLayoutCache layouts)
    {
        _fonts = fonts;
        _layouts = layouts;
    }

    /// <summary>Window pixels per canvas unit (the letterbox scale).</summary>
    public float WindowScale { get; private set; } = 1f;

    /// <summary>Texts measured with the fonts since start (found-again results are not counted).</summary>
    public int Measured { get; private set; }

    public int Kept => _kept.Count;

    /// <summary>Sets the window's scale; true when it changed, and every text must be measured again.</summary>
    public bool SetWindowScale(float scale)
    {
        if (!(scale > 0) || !float.IsFinite(scale) || scale == WindowScale) return false;
        WindowScale = scale;
        _kept.Clear();
        return true;
    }

    public Vector2 Measure(string text, float fontSize, float maxWidth, bool rich, float lineSpacing)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return Vector2.Zero;
        var key = new Key(text, fontSize, maxWidth, rich, lineSpacing);
        if (_kept.TryGetValue(key, out var size)) return size;

        float s = WindowScale;
        if (SizedText.TryGet(_fonts, _layouts, text, rich, fontSize * s, wrap: true, maxWidth * s, out var sized))
        {
            size = new Vector2(sized.Width / s, sized.BlockHeight(lineSpacing) / s);
            Measured++;
        }
        else size = _estimate.Measure(text, fontSize, maxWidth, rich, lineSpacing); // too small to draw, or no font

        if (_kept.Count >= MaxKept) _kept.Clear();
        _kept[key] = size;
        return size;
    }

    private readonly record struct Key(string Text, float FontSize, float MaxWidth, bool Rich, float LineSpacing);
}

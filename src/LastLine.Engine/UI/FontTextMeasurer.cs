using System.Numerics;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.UI;

/// <summary>
/// Measures texts with the bundled fonts' own metrics, exactly as the desktop host lays them out and draws them:
/// the same fonts and fallback, the same rounded rasterised sizes, advances, kerning and line height
/// (<see cref="FontSet"/>) and the same line breaking (<see cref="TextLines"/>). Headless runs and the window
/// therefore fit a layout alike. Sizes come in and go out in canvas units; <see cref="WindowScale"/> (window
/// pixels per canvas unit) decides the rasterised size, as it does when drawing: headless runs measure at the
/// scale of the default window (<see cref="DefaultWindowScale"/>), the host sets its own.
/// Results are kept by text and settings, so measuring an unchanged text again allocates nothing; a change of
/// the scale forgets them. Texts too small to draw (under a pixel) get the estimate.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>The scale of the desktop window as it opens (540×960 pixels for the 1080×1920 canvas).</summary>
    public const float DefaultWindowScale = 0.5f;

    /// <summary>Results kept before the store is emptied (texts that change every second must not pile up).</summary>
    public const int MaxKept = 4096;

    private static readonly object SharedGate = new();
    private static FontSet? _shared;
    private static bool _sharedTried;

    private readonly FontSet _fonts;
    private readonly Dictionary<Key, Vector2> _kept = new();
    private readonly EstimatedTextMeasurer _estimate = new();
    private readonly List<TextLine> _lines = new();
    private readonly Widths _widths;

    public FontTextMeasurer(FontSet fonts, float windowScale = DefaultWindowScale)
    {
        _fonts = fonts;
        _widths = new Widths(fonts);
        if (windowScale > 0 && float.IsFinite(windowScale)) WindowScale = windowScale;
    }

    /// <summary>
    /// A measurer over the bundled fonts of the content root (read once per process and shared), or the estimate
    /// with an error in the log when they cannot be read.
    /// </summary>
    public static ITextMeasurer ForBundledFonts()
    {
        var fonts = BundledFonts();
        return fonts is null ? new EstimatedTextMeasurer() : new FontTextMeasurer(fonts);
    }

    /// <summary>The bundled fonts of the content root, read once; null when none could be read.</summary>
    public static FontSet? BundledFonts()
    {
        lock (SharedGate)
        {
            if (_sharedTried) return _shared;
            _sharedTried = true;
            var files = FontSet.BundledFiles(ContentManager.Current.Root);
            _shared = FontSet.Load(files);
            if (_shared is null) Log.Error($"The bundled fonts ({string.Join(", ", files)}) could not be read: texts are measured by estimate and may not fit as drawn.");
            return _shared;
        }
    }

    public FontSet Fonts => _fonts;

    /// <summary>Window pixels per canvas unit (the letterbox scale).</summary>
    public float WindowScale { get; private set; } = DefaultWindowScale;

    /// <summary>Texts measured with the fonts (found-again results are not counted).</summary>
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
        float pixels = fontSize * s;
        if (pixels >= 1)
        {
            size = MeasurePixels(rich ? RichText.Parse(text).Text : text, pixels, maxWidth * s, lineSpacing) / s;
            Measured++;
        }
        else size = _estimate.Measure(text, fontSize, maxWidth, rich, lineSpacing); // too small to draw

        if (_kept.Count >= MaxKept) _kept.Clear();
        _kept[key] = size;
        return size;
    }

    // A box sized to a text's width must not wrap its last glyph: the width comes back through a few float steps
    // and may arrive a hair short.
    private const float WrapSlack = 0.05f;

    /// <summary>Width and height of a plain text at <paramref name="pixels"/> wrapped at <paramref name="wrapPixels"/>, in pixels.</summary>
    private Vector2 MeasurePixels(string text, float pixels, float wrapPixels, float lineSpacing)
    {
        int size = FontSet.Quantize(pixels);
        float scale = pixels / size;
        int wrapWidth = float.IsFinite(wrapPixels) ? (int)Math.Clamp(wrapPixels / scale + WrapSlack, 1f, int.MaxValue) : 0;
        _widths.Size = size;
        _lines.Clear();
        TextLines.Break(text, wrapWidth, _widths, _lines);
        float widest = 0;
        foreach (var line in _lines) widest = Math.Max(widest, line.Width);
        float lineHeight = _fonts.LineHeight(size);
        float step = lineHeight * (lineSpacing > 0 ? lineSpacing : 1f);
        return new Vector2(widest * scale, ((_lines.Count - 1) * step + lineHeight) * scale);
    }

    private sealed class Widths(FontSet fonts) : ITextWidth
    {
        public int Size;
        public float Width(string text, int start, int end) => fonts.Width(text, start, end, Size);
    }

    private readonly record struct Key(string Text, float FontSize, float MaxWidth, bool Rich, float LineSpacing);
}

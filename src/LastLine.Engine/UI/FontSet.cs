using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.UI;

/// <summary>
/// The game's fonts in fallback order (the Latin font first, the CJK font behind it for every glyph the first
/// lacks), measured as the desktop host draws them: sizes are rounded to the rasterised sizes the host keeps
/// (<see cref="Quantize"/>), a glyph comes from the first font that has it, advances and kerning (between
/// glyphs of one font) are whole pixels, and a line is as tall as the first font's line.
/// </summary>
public sealed class FontSet
{
    public const int MaxSize = 256;

    private readonly FontFace[] _faces;

    public FontSet(IReadOnlyList<FontFace> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("A font set needs at least one font.", nameof(faces));
        _faces = [.. faces];
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The bundled fonts under an assets folder, in fallback order.</summary>
    public static IReadOnlyList<string> BundledFiles(string assetsRoot) =>
    [
        Path.Combine(assetsRoot, "Fonts", "DejaVuSans.ttf"),
        Path.Combine(assetsRoot, "Fonts", "DroidSansFallbackFull.ttf"),
    ];

    /// <summary>Reads the font files that can be read (each failure logged); null when none could.</summary>
    public static FontSet? Load(IReadOnlyList<string> files)
    {
        var faces = new List<FontFace>();
        foreach (var file in files)
        {
            try
            {
                var face = FontFace.Load(Path.GetFileName(file), File.ReadAllBytes(file), out var error);
                if (face is null) Log.Error($"Font \"{file}\" is not a usable font: {error}");
                else faces.Add(face);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Font \"{file}\" could not be read: {ex.Message}");
            }
        }
        return faces.Count == 0 ? null : new FontSet(faces);
    }

    /// <summary>The rasterised size used for a wanted pixel size.</summary>
    public static int Quantize(float pixels)
    {
        if (pixels <= 6) return 6;
        if (pixels <= 48) return (int)MathF.Round(pixels);
        if (pixels <= 128) return (int)MathF.Round(pixels / 4) * 4;
        return Math.Min(MaxSize, (int)MathF.Round(pixels / 8) * 8);
    }

    /// <summary>Height of one line at a rasterised size.</summary>
    public int LineHeight(int size) => _faces[0].LineMetrics(size).LineHeight;

    /// <summary>
    /// Width of <c>text[start..end)</c> on one line at a rasterised size: the pen's advance over it (whole-pixel
    /// advances plus kerning), as the host's text renderer measures it; glyphs no font has take no room.
    /// </summary>
    public float Width(string text, int start, int end, int size)
    {
        float x = 0, maxX = 0;
        int prevGlyph = -1, prevFace = -1;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\n' || cp == '\r') continue;
            if (!Find(cp, out int face, out int glyph)) continue;
            var f = _faces[face];
            if (prevFace == face) x += f.Kerning(prevGlyph, glyph, size);
            x += f.Advance(glyph, size);
            maxX = Math.Max(maxX, x);
            prevGlyph = glyph;
            prevFace = face;
        }
        return maxX;
    }

    private bool Find(int codepoint, out int face, out int glyph)
    {
        for (face = 0; face < _faces.Length; face++)
        {
            glyph = _faces[face].GlyphOf(codepoint);
            if (glyph != 0) return true;
        }
        face = -1;
        glyph = 0;
        return false;
    }
}

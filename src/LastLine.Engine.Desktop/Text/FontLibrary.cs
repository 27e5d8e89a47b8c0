using FontStashSharp;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.UI;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// The game's two bundled fonts in one glyph system: the Latin font first (its digits and letters look
/// right), the CJK font behind it for every glyph the first one lacks. Sizes are whole pixels, rounded more
/// coarsely as they grow (a size is the em size: see <see cref="EmSizedFontLoader"/>), so that tweened or scaled texts reuse a handful of rasterised sizes; the drawing
/// scale makes up the difference. <see cref="Metrics"/> reads the same files for the engine's measuring, which
/// gives the same advances, kerning and line heights as the glyph system (the same font reader underneath).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MaxSize = FontSet.MaxSize;
    private readonly FontSystem? _system;
    private readonly DynamicSpriteFont?[] _fonts = new DynamicSpriteFont?[MaxSize + 1];

    public FontLibrary(IReadOnlyList<string> fontFiles)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            FontLoader = new EmSizedFontLoader(FontSystemDefaults.FontLoader ?? new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings())),
        });
        int added = 0;
        var faces = new List<FontFace>();
        foreach (var file in fontFiles)
        {
            try
            {
                var data = File.ReadAllBytes(file);
                var face = FontFace.Load(Path.GetFileName(file), data, out var error);
                if (face is null) throw new InvalidOperationException(error);
                system.AddFont(data);
                faces.Add(face);
                added++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                Log.Error($"Font \"{file}\" could not be loaded: {ex.Message}");
            }
            catch (Exception ex)
            {
                Log.Error($"Font \"{file}\" is not a usable font: {ex.Message}");
            }
        }
        if (added == 0)
        {
            Log.Error("No font could be loaded: texts are not drawn.");
            system.Dispose();
            return;
        }
        _system = system;
        Metrics = new FontSet(faces);
    }

    public bool HasFonts => _system is not null;

    /// <summary>The fonts' metrics for measuring (null when no font loaded).</summary>
    public FontSet? Metrics { get; }

    /// <summary>The rasterised size used for a wanted pixel size.</summary>
    public static int Quantize(float pixels) => FontSet.Quantize(pixels);

    public DynamicSpriteFont? Get(int size)
    {
        if (_system is null) return null;
        size = Math.Clamp(size, 1, MaxSize);
        return _fonts[size] ??= _system.GetFont(size);
    }

    public void Dispose() => _system?.Dispose();
}

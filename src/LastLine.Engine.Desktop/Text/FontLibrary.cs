using FontStashSharp;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// The game's two bundled fonts in one glyph system: the Latin font first (its digits and letters look
/// right), the CJK font behind it for every glyph the first one lacks. Sizes are whole pixels, rounded more
/// coarsely as they grow (a size is the em size: see <see cref="EmSizedFontLoader"/>), so that tweened or scaled texts reuse a handful of rasterised sizes; the drawing
/// scale makes up the difference.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const int MaxSize = 256;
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
        foreach (var file in fontFiles)
        {
            try
            {
                system.AddFont(File.ReadAllBytes(file));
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
    }

    public bool HasFonts => _system is not null;

    /// <summary>The rasterised size used for a wanted pixel size.</summary>
    public static int Quantize(float pixels)
    {
        if (pixels <= 6) return 6;
        if (pixels <= 48) return (int)MathF.Round(pixels);
        if (pixels <= 128) return (int)MathF.Round(pixels / 4) * 4;
        return Math.Min(MaxSize, (int)MathF.Round(pixels / 8) * 8);
    }

    public DynamicSpriteFont? Get(int size)
    {
        if (_system is null) return null;
        size = Math.Clamp(size, 1, MaxSize);
        return _fonts[size] ??= _system.GetFont(size);
    }

    public void Dispose() => _system?.Dispose();
}

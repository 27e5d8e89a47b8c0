using Microsoft.Xna.Framework.Graphics;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// The GPU side of an engine texture: the picture itself, premultiplied, one GPU texture of the same size. The
/// hurt flash needs no copy of it (the batcher fills the picture's silhouette while drawing it).
/// </summary>
internal sealed class HostTexture
{
    public HostTexture(Texture2D texture, bool opaque)
    {
        Texture = texture;
        Width = texture.Width;
        Height = texture.Height;
        InvWidth = 1f / texture.Width;
        InvHeight = 1f / texture.Height;
        IsOpaque = opaque;
    }

    public Texture2D Texture { get; }

    /// <summary>Size of the picture, in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    public float InvWidth { get; }
    public float InvHeight { get; }

    /// <summary>Every pixel is fully opaque: a quad of it at full alpha hides what lies under it.</summary>
    public bool IsOpaque { get; }

    public bool IsPlaceholder { get; init; }

    /// <summary>Which texels are not clear; null for opaque pictures and where none was made.</summary>
    public AlphaMask? Mask { get; init; }

    // the visible parts of the regions drawn so far; regions cut to changing sizes (bars filling up) would keep
    // adding to it, so it starts again once it is large
    private const int MaxTrims = 4096;
    private readonly Dictionary<LastLine.Engine.Rendering.RectF, Trim> _trims = new();

    /// <summary>The part of a region that shows (<see cref="SpriteTrim.Find"/>); the whole region when the picture has no mask.</summary>
    public Trim TrimOf(LastLine.Engine.Rendering.RectF source)
    {
        if (Mask is null) return Trim.Whole;
        if (_trims.TryGetValue(source, out var trim)) return trim;
        if (_trims.Count >= MaxTrims) _trims.Clear();
        trim = SpriteTrim.Find(Mask, source);
        _trims[source] = trim;
        return trim;
    }

    public void Dispose() => Texture.Dispose();
}

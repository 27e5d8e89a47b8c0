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

    public void Dispose() => Texture.Dispose();
}

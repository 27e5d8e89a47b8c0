using Microsoft.Xna.Framework.Graphics;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// The GPU side of an engine texture. The picture and a white silhouette of it (same alpha, premultiplied) sit
/// side by side in one texture, each with a one-pixel edge copy around it so that filtering at the picture's
/// border behaves like clamping; the hurt flash then draws its second quad from the same texture and sprites
/// keep batching. A picture too wide to double gets its silhouette in a texture of its own.
/// </summary>
internal sealed class HostTexture
{
    public HostTexture(Texture2D texture, int width, int height, float pictureX, Texture2D silhouetteTexture, float silhouetteX)
    {
        Texture = texture;
        Width = width;
        Height = height;
        PictureX = pictureX;
        SilhouetteTexture = silhouetteTexture;
        SilhouetteX = silhouetteX;
        InvWidth = 1f / texture.Width;
        InvHeight = 1f / texture.Height;
        SilhouetteInvWidth = 1f / silhouetteTexture.Width;
    }

    public Texture2D Texture { get; }

    /// <summary>Size of the picture itself, in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Column of <see cref="Texture"/> where the picture starts.</summary>
    public float PictureX { get; }

    public float InvWidth { get; }
    public float InvHeight { get; }

    /// <summary>The texture holding the silhouette (the same as <see cref="Texture"/> when they share one).</summary>
    public Texture2D SilhouetteTexture { get; }

    /// <summary>Column of <see cref="SilhouetteTexture"/> where the silhouette starts.</summary>
    public float SilhouetteX { get; }

    public float SilhouetteInvWidth { get; }

    public bool IsPlaceholder { get; init; }

    public void Dispose()
    {
        if (!ReferenceEquals(SilhouetteTexture, Texture)) SilhouetteTexture.Dispose();
        Texture.Dispose();
    }
}

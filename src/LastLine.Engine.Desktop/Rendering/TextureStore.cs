using LastLine.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LastLine.Engine.Rendering.Texture;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Makes the GPU textures of engine textures on first use and keeps them in <see cref="EngineTexture.HostHandle"/>.
/// PNG files are decoded with <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/>; pixels
/// made in memory are taken as straight-alpha RGBA. Both are premultiplied. A file that is missing or not a
/// picture is logged once and drawn as a magenta checker.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly int _maxWidth;
    private readonly List<HostTexture> _made = new();
    private HostTexture? _placeholder;

    /// <param name="maxTextureSize">The GPU's largest texture side: a picture and its silhouette share one texture
    /// while they fit in it side by side.</param>
    public TextureStore(GraphicsDevice device, int maxTextureSize)
    {
        _device = device;
        _maxWidth = maxTextureSize;
    }

    public int Count => _made.Count;

    public HostTexture Resolve(EngineTexture texture)
    {
        // engine textures outlive hosts (the white pixel is shared): a handle from another device is made anew
        if (texture.HostHandle is HostTexture ready && !ready.Texture.IsDisposed && ReferenceEquals(ready.Texture.GraphicsDevice, _device))
            return ready;
        var made = Load(texture) ?? Placeholder();
        texture.HostHandle = made;
        return made;
    }

    private HostTexture? Load(EngineTexture texture)
    {
        byte[]? rgba;
        int w, h;
        if (texture.Pixels is { } pixels)
        {
            w = texture.Width;
            h = texture.Height;
            if (w <= 0 || h <= 0 || pixels.Length != w * h * 4)
            {
                Log.Error($"Texture \"{texture.Name}\" has {pixels.Length} bytes of pixels for {w}×{h}; drawing a placeholder.");
                return null;
            }
            rgba = (byte[])pixels.Clone();
            Premultiply(rgba);
        }
        else if (texture.FilePath is { } path)
        {
            rgba = DecodePng(texture.Name, path, out w, out h);
            if (rgba is null) return null;
        }
        else
        {
            Log.Error($"Texture \"{texture.Name}\" has neither a file nor pixels; drawing a placeholder.");
            return null;
        }
        return Upload(rgba, w, h);
    }

    private byte[]? DecodePng(string name, string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            byte[]? decoded = null;
            using var stream = File.OpenRead(path);
            // The colour processor sees the decoded RGBA before upload: premultiply it there and keep it to build
            // the texture with its silhouette.
            using var temp = Texture2D.FromStream(_device, stream, data =>
            {
                Premultiply(data);
                decoded = data;
            });
            width = temp.Width;
            height = temp.Height;
            if (decoded is null || decoded.Length < width * height * 4)
            {
                Log.Error($"Texture \"{name}\" ({path}) could not be read as RGBA; drawing a placeholder.");
                return null;
            }
            return decoded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Texture \"{name}\" ({path}) could not be loaded: {ex.Message}; drawing a placeholder.");
            return null;
        }
    }

    private HostTexture Upload(byte[] rgba, int w, int h)
    {
        HostTexture made;
        if (2 * w + 4 <= _maxWidth)
        {
            int cw = 2 * w + 4;
            var combined = new byte[cw * h * 4];
            for (int y = 0; y < h; y++)
            {
                int src = y * w * 4;
                int dst = y * cw * 4;
                // [edge][picture][edge][edge][silhouette][edge]
                CopyPixel(rgba, src, combined, dst, silhouette: false);
                Buffer.BlockCopy(rgba, src, combined, dst + 4, w * 4);
                CopyPixel(rgba, src + (w - 1) * 4, combined, dst + (w + 1) * 4, silhouette: false);
                CopyPixel(rgba, src, combined, dst + (w + 2) * 4, silhouette: true);
                for (int x = 0; x < w; x++) CopyPixel(rgba, src + x * 4, combined, dst + (w + 3 + x) * 4, silhouette: true);
                CopyPixel(rgba, src + (w - 1) * 4, combined, dst + (2 * w + 3) * 4, silhouette: true);
            }
            var tex = new Texture2D(_device, cw, h, false, SurfaceFormat.Color);
            tex.SetData(combined);
            made = new HostTexture(tex, w, h, 1f, tex, w + 3f);
        }
        else
        {
            var tex = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            tex.SetData(rgba);
            var sil = new byte[rgba.Length];
            for (int i = 0; i < rgba.Length; i += 4) CopyPixel(rgba, i, sil, i, silhouette: true);
            var silTex = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            silTex.SetData(sil);
            made = new HostTexture(tex, w, h, 0f, silTex, 0f);
        }
        _made.Add(made);
        return made;
    }

    private static void CopyPixel(byte[] src, int s, byte[] dst, int d, bool silhouette)
    {
        byte a = src[s + 3];
        if (silhouette)
        {
            dst[d] = dst[d + 1] = dst[d + 2] = a; // premultiplied white
        }
        else
        {
            dst[d] = src[s];
            dst[d + 1] = src[s + 1];
            dst[d + 2] = src[s + 2];
        }
        dst[d + 3] = a;
    }

    internal static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    private HostTexture Placeholder()
    {
        if (_placeholder is not null) return _placeholder;
        // the engine's own missing-picture checker, so a missing file looks the same wherever it shows
        var checker = LastLine.Engine.Rendering.Sprite.Placeholder("missing").Texture;
        var px = (byte[])checker.Pixels!.Clone();
        Premultiply(px);
        var up = Upload(px, checker.Width, checker.Height);
        _placeholder = new HostTexture(up.Texture, checker.Width, checker.Height, up.PictureX, up.SilhouetteTexture, up.SilhouetteX) { IsPlaceholder = true };
        return _placeholder;
    }

    public void Dispose()
    {
        foreach (var t in _made) t.Dispose();
        _made.Clear();
        _placeholder = null;
    }
}

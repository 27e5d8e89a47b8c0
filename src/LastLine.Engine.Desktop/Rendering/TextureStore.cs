using LastLine.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LastLine.Engine.Rendering.Texture;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Makes the GPU textures of engine textures on first use and keeps them in <see cref="EngineTexture.HostHandle"/>.
/// PNG files are decoded straight into their texture by <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/>,
/// premultiplied on the way; pixels made in memory are taken as straight-alpha RGBA. Each texture is the picture
/// alone, at its own size (the hurt flash needs no silhouette copy). A file that is missing or not a picture is
/// logged once and drawn as a magenta checker.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<HostTexture> _made = new();
    private HostTexture? _placeholder;

    public TextureStore(GraphicsDevice device) => _device = device;

    public int Count => _made.Count;

    /// <summary>Bytes of texture memory the store's pictures take (4 per pixel).</summary>
    public long Bytes { get; private set; }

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
        if (texture.Pixels is { } pixels)
        {
            int w = texture.Width, h = texture.Height;
            if (w <= 0 || h <= 0 || pixels.Length != w * h * 4)
            {
                Log.Error($"Texture \"{texture.Name}\" has {pixels.Length} bytes of pixels for {w}×{h}; drawing a placeholder.");
                return null;
            }
            var rgba = (byte[])pixels.Clone();
            bool opaque = Premultiply(rgba);
            var tex = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
            tex.SetData(rgba);
            return Keep(new HostTexture(tex, opaque));
        }
        if (texture.FilePath is { } path) return LoadPng(texture.Name, path);
        Log.Error($"Texture \"{texture.Name}\" has neither a file nor pixels; drawing a placeholder.");
        return null;
    }

    private HostTexture? LoadPng(string name, string path)
    {
        try
        {
            bool opaque = false, seen = false;
            using var stream = File.OpenRead(path);
            var tex = Texture2D.FromStream(_device, stream, data =>
            {
                opaque = Premultiply(data);
                seen = true;
            });
            if (!seen)
            {
                tex.Dispose();
                Log.Error($"Texture \"{name}\" ({path}) could not be read as RGBA; drawing a placeholder.");
                return null;
            }
            return Keep(new HostTexture(tex, opaque));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Texture \"{name}\" ({path}) could not be loaded: {ex.Message}; drawing a placeholder.");
            return null;
        }
    }

    private HostTexture Keep(HostTexture made)
    {
        _made.Add(made);
        Bytes += (long)made.Width * made.Height * 4;
        return made;
    }

    /// <summary>Premultiplies straight RGBA in place; true when every pixel is fully opaque.</summary>
    internal static bool Premultiply(byte[] rgba)
    {
        bool opaque = true;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            opaque = false;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return opaque;
    }

    private HostTexture Placeholder()
    {
        if (_placeholder is not null) return _placeholder;
        // the engine's own missing-picture checker, so a missing file looks the same wherever it shows
        var checker = LastLine.Engine.Rendering.Sprite.Placeholder("missing").Texture;
        var px = (byte[])checker.Pixels!.Clone();
        Premultiply(px);
        var tex = new Texture2D(_device, checker.Width, checker.Height, false, SurfaceFormat.Color);
        tex.SetData(px);
        _placeholder = Keep(new HostTexture(tex, opaque: true) { IsPlaceholder = true });
        return _placeholder;
    }

    public void Dispose()
    {
        foreach (var t in _made) t.Dispose();
        _made.Clear();
        _placeholder = null;
        Bytes = 0;
    }
}

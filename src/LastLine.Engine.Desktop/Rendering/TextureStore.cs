using LastLine.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LastLine.Engine.Rendering.Texture;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Makes the GPU textures of engine textures on first use and keeps them in <see cref="EngineTexture.HostHandle"/>.
/// PNG files are decoded by <see cref="PngDecoder"/> (native inflate, one pass to unfilter and premultiply), and
/// what it does not read by <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/>, premultiplied
/// on the way; pixels made in memory are taken as straight-alpha RGBA. Each texture is the picture
/// alone, at its own size (the hurt flash needs no silhouette copy). A file that is missing or not a picture is
/// logged once and drawn as a magenta checker.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<HostTexture> _made = new();
    private readonly Dictionary<string, (Task<Decoded> Decoding, EngineTexture Texture)> _prefetched = new(StringComparer.Ordinal);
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
            return Keep(new HostTexture(tex, opaque) { Mask = opaque ? null : AlphaMask.FromRgba(rgba, w, h) });
        }
        if (texture.FilePath is { } path) return LoadPng(texture.Name, path);
        Log.Error($"Texture \"{texture.Name}\" has neither a file nor pixels; drawing a placeholder.");
        return null;
    }

    private HostTexture? LoadPng(string name, string path)
    {
        try
        {
            var decoded = TakePrefetched(path) ?? Decoded.Read(path);
            if (decoded.Rgba is { } rgba)
            {
                var plain = new Texture2D(_device, decoded.Width, decoded.Height, false, SurfaceFormat.Color);
                plain.SetData(rgba);
                return Keep(new HostTexture(plain, decoded.Opaque) { Mask = decoded.Mask });
            }
            return LoadOtherPicture(name, path, decoded.File);
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"Texture \"{name}\" ({path}) is a damaged picture: {ex.Message}; drawing a placeholder.");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Texture \"{name}\" ({path}) could not be loaded: {ex.Message}; drawing a placeholder.");
            return null;
        }
    }

    /// <summary>A picture our own decoder does not read (another PNG layout, another format): the framework's decoder.</summary>
    private HostTexture? LoadOtherPicture(string name, string path, byte[] file)
    {
        try
        {
            bool opaque = false, seen = false;
            byte[]? pixels = null;
            using var stream = new MemoryStream(file, writable: false);
            var tex = Texture2D.FromStream(_device, stream, data =>
            {
                opaque = Premultiply(data);
                seen = true;
                if (!opaque) pixels = data;
            });
            if (!seen)
            {
                tex.Dispose();
                Log.Error($"Texture \"{name}\" ({path}) could not be read as RGBA; drawing a placeholder.");
                return null;
            }
            var mask = pixels is not null && pixels.Length == tex.Width * tex.Height * 4 ? AlphaMask.FromRgba(pixels, tex.Width, tex.Height) : null;
            return Keep(new HostTexture(tex, opaque) { Mask = mask });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Texture \"{name}\" ({path}) could not be loaded: {ex.Message}; drawing a placeholder.");
            return null;
        }
    }

    /// <summary>Starts reading and decoding a picture file on a worker thread; <see cref="Resolve"/> takes the result.</summary>
    public void Prefetch(EngineTexture texture)
    {
        if (texture.FilePath is not { } path || _prefetched.ContainsKey(path)) return;
        _prefetched[path] = (Task.Run(() => Decoded.Read(path)), texture);
    }

    /// <summary>Pictures whose decoding was started and not yet made into textures.</summary>
    public int Pending => _prefetched.Count;

    /// <summary>
    /// Makes the GPU texture of at most one picture whose decoding has finished (one a frame keeps the frames
    /// even while a scene's pictures arrive); true when one was made.
    /// </summary>
    public bool UploadOneDecoded()
    {
        if (_prefetched.Count == 0) return false;
        foreach (var (_, pending) in _prefetched)
        {
            if (!pending.Decoding.IsCompleted) continue;
            // Resolve takes the decoded picture out of the list (or finds the texture already made)
            int before = _prefetched.Count;
            Resolve(pending.Texture);
            if (_prefetched.Count == before && pending.Texture.FilePath is { } path) _prefetched.Remove(path);
            return true;
        }
        return false;
    }

    private Decoded? TakePrefetched(string path)
    {
        if (!_prefetched.Remove(path, out var entry)) return null;
        var pending = entry.Decoding;
        try { return pending.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return null; // read again here, where the failure is reported as for any other load
        }
    }

    /// <summary>A picture file read and, when our decoder reads its layout, decoded to premultiplied RGBA.</summary>
    private sealed record Decoded(byte[] File, byte[]? Rgba, int Width, int Height, bool Opaque, AlphaMask? Mask)
    {
        public static Decoded Read(string path)
        {
            var file = System.IO.File.ReadAllBytes(path);
            return PngDecoder.TryDecode(file, out var rgba, out int w, out int h, out bool opaque)
                ? new Decoded(file, rgba, w, h, opaque, opaque ? null : AlphaMask.FromRgba(rgba, w, h))
                : new Decoded(file, null, 0, 0, false, null);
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
        foreach (var (pending, _) in _prefetched.Values) pending.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default); // nobody waits for them now
        _prefetched.Clear();
        foreach (var t in _made) t.Dispose();
        _made.Clear();
        _placeholder = null;
        Bytes = 0;
    }
}

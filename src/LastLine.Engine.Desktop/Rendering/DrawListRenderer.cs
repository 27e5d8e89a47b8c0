using LastLine.Engine.Desktop.Text;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the window: black bars around the letterboxed canvas, the
/// canvas cleared with the list's background, then every command in list order, all clipped to the canvas
/// (and to a command's own clipping rectangle). Sprites are quads with four corners; the hurt flash draws the
/// same quad filled toward its silhouette (<see cref="QuadBatcher"/>), which gives <c>lerp(texel × tint, fill, phase)</c>
/// without a shader of our own. The background is not drawn where opaque pictures cover the whole canvas (a
/// scene's sky and ground): there it would only cost a screenful of blending.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadBatcher _batcher;
    private readonly TextureStore _textures;
    private readonly FontLibrary _fonts;
    private readonly TextDrawer _text;

    /// <param name="fonts">The fonts; the renderer disposes them with itself.</param>
    public DrawListRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _batcher = new QuadBatcher(device);
        MaxTextureSize = Platform.GraphicsLimits.MaxTextureSize();
        _textures = new TextureStore(device);
        _fonts = fonts;
        _text = new TextDrawer(_fonts);
        if (_fonts.Metrics is { } metrics) Measurer = new FontTextMeasurer(metrics, windowScale: 1f);
    }

    /// <summary>Measures texts as this renderer draws them (the engine's measurer over the same fonts); null when no font loaded.</summary>
    public FontTextMeasurer? Measurer { get; }

    /// <summary>The GPU's largest texture side.</summary>
    public int MaxTextureSize { get; }

    /// <summary>
    /// Draws sprites over only the part of their region that is not clear (the default; the picture is the same).
    /// Off when <c>LASTLINE_WHOLE_QUADS=1</c> is set, to compare pictures and figures against whole quads.
    /// </summary>
    public bool TrimSprites { get; set; } = Environment.GetEnvironmentVariable("LASTLINE_WHOLE_QUADS") != "1";

    public int LastDrawCalls { get; private set; }
    public int LastQuads { get; private set; }

    /// <summary>The last frame's quads' area in screens (overlaps counted again).</summary>
    public double LastScreensCovered { get; private set; }

    /// <summary>Whether the last frame's background was left out because opaque pictures covered the canvas.</summary>
    public bool LastBackgroundHidden { get; private set; }

    public TextLayoutCache Layouts => _text.Layouts;

    /// <summary>Bytes of texture memory of the pictures loaded so far.</summary>
    public long TextureBytes => _textures.Bytes;

    /// <summary>
    /// Draws the list. Its pictures should have their textures already (<see cref="MakeTextures"/>, which decodes
    /// the missing ones side by side); one still missing is loaded here when it is drawn.
    /// </summary>
    public void Render(DrawList list, int targetWidth, int targetHeight)
    {
        var box = Letterbox.Fit(targetWidth, targetHeight);
        var items = list.Items;
        // new glyphs first, while no quad of the frame waits to be drawn (see TextDrawer.Warm)
        for (int i = 0; i < items.Length; i++)
            if (items[i].Kind == DrawKind.Text) _text.Warm(_device, items[i], box);
        _device.Viewport = new Viewport(0, 0, targetWidth, targetHeight);
        _device.Clear(XnaColor.Black);
        _batcher.Begin(targetWidth, targetHeight);

        var canvas = WindowRect(box, new RectF(0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight), targetWidth, targetHeight);
        _batcher.SetClip(canvas);
        LastBackgroundHidden = CanvasCovered(items);
        if (!LastBackgroundHidden)
        {
            var white = _textures.Resolve(LastLine.Engine.Rendering.Texture.WhitePixel);
            AddPicture(white, box, new RectF(0, 0, 1, 1),
                new System.Numerics.Vector2(0, Camera.ReferenceHeight), new System.Numerics.Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight),
                new System.Numerics.Vector2(Camera.ReferenceWidth, 0), System.Numerics.Vector2.Zero,
                TextDrawer.Premultiplied(list.Background with { A = 1 }, 1f));
        }

        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            var clip = canvas;
            if (c.Clipped)
            {
                clip = Rectangle.Intersect(canvas, WindowRect(box, c.Clip, targetWidth, targetHeight));
                if (clip.Width <= 0 || clip.Height <= 0) continue;
            }
            _batcher.SetClip(clip);
            if (c.Kind == DrawKind.Sprite) DrawSprite(c, box);
            else _text.Draw(_batcher, c, box);
        }

        _batcher.End();
        _text.Layouts.EndFrame();
        LastDrawCalls = _batcher.DrawCalls;
        LastQuads = _batcher.QuadCount;
        LastScreensCovered = _batcher.PixelsCovered / Math.Max(1.0, (double)targetWidth * targetHeight);
    }

    private readonly List<UiImage> _sceneImages = new();
    private readonly List<SpriteRenderer> _sceneSprites = new();

    /// <summary>
    /// Starts decoding every picture the loaded scenes hold, on hidden nodes too: what a scene shows later
    /// without loading anything (the floating stick on the first touch, a hidden panel) is then ready before it
    /// shows, instead of decoding a whole atlas in the frame it first appears. <see cref="UploadOneDecoded"/>
    /// makes the textures as the pictures arrive.
    /// </summary>
    public void PrefetchScenes(Scenes.SceneManager scenes)
    {
        PrefetchScene(scenes.Persistent);
        if (!ReferenceEquals(scenes.Active, scenes.Persistent)) PrefetchScene(scenes.Active);
    }

    private void PrefetchScene(Scenes.Scene scene)
    {
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(_sceneImages, includeInactive: true);
            roots[r].GetComponentsInChildren(_sceneSprites, includeInactive: true);
            foreach (var image in _sceneImages) PrefetchTexture(image.Sprite?.Texture);
            foreach (var sprite in _sceneSprites) PrefetchTexture(sprite.Sprite?.Texture);
            _sceneImages.Clear();
            _sceneSprites.Clear();
        }
    }

    private void PrefetchTexture(LastLine.Engine.Rendering.Texture? t)
    {
        if (t is { FilePath: not null } && t.HostHandle is not HostTexture) _textures.Prefetch(t);
    }

    /// <summary>Starts decoding pictures a screen will show soon (see <see cref="UploadOneDecoded"/>).</summary>
    public void Prefetch(List<LastLine.Engine.Rendering.Texture> pictures)
    {
        foreach (var t in pictures) PrefetchTexture(t);
    }

    /// <summary>Makes the texture of one picture whose decoding has finished, if any (once a frame, before drawing).</summary>
    public bool UploadOneDecoded() => _textures.UploadOneDecoded();

    /// <summary>
    /// Makes the textures of the list's pictures that have none yet (loading a picture on its first showing:
    /// the host keeps what it allocates apart from drawing's); true when one was made.
    /// </summary>
    public bool MakeTextures(DrawList list)
    {
        var items = list.Items;
        bool made = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Sprite || c.Texture is not { } t || t.HostHandle is HostTexture) continue;
            _textures.Prefetch(t);
            made = true;
        }
        if (!made) return false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.Sprite && c.Texture is { } t) _textures.Resolve(t);
        }
        return true;
    }

    /// <summary>Pictures being decoded that have no texture yet.</summary>
    public int PicturesPending => _textures.Pending;

    /// <summary>
    /// Starts decoding, side by side on worker threads, every picture file in the list not loaded yet: a new
    /// screen's atlases decode together instead of one after the other as they are first drawn.
    /// </summary>
    public void Prefetch(DrawList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.Sprite && c.Texture is { FilePath: not null } t && t.HostHandle is not HostTexture) _textures.Prefetch(t);
        }
    }

    private void DrawSprite(in DrawCommand c, in Letterbox box)
    {
        if (c.Texture is null) return;
        float alpha = Math.Clamp(c.Color.A, 0f, 1f);
        if (alpha <= 0) return;
        var h = _textures.Resolve(c.Texture);
        var src = c.Source;
        if (h.IsPlaceholder || (src.Width == 0 && src.Height == 0)) src = new RectF(0, 0, h.Width, h.Height);

        // the flash: lerp(texel × tint, fill × texel alpha, phase), all faded by the command's alpha
        float phase = Math.Clamp(c.FillPhase, 0f, 1f) * Math.Clamp(c.FillColor.A, 0f, 1f);
        var tint = new XnaColor(Math.Clamp(c.Color.R, 0f, 1f) * alpha, Math.Clamp(c.Color.G, 0f, 1f) * alpha, Math.Clamp(c.Color.B, 0f, 1f) * alpha, alpha);
        float u0 = src.X * h.InvWidth, u1 = (src.X + src.Width) * h.InvWidth;
        float v0 = src.Y * h.InvHeight, v1 = (src.Y + src.Height) * h.InvHeight;
        var fill = new Microsoft.Xna.Framework.Vector3(Math.Clamp(c.FillColor.R, 0f, 1f), Math.Clamp(c.FillColor.G, 0f, 1f), Math.Clamp(c.FillColor.B, 0f, 1f));
        System.Numerics.Vector2 p0 = c.P0, p1 = c.P1, p2 = c.P2, p3 = c.P3;
        if (TrimSprites && h.Mask is not null)
        {
            // only the part of the region that is not clear (the same pixels come out; see SpriteTrim)
            var trim = TrimOf(h, h.Mask, src);
            if (trim.IsEmpty) return;
            if (!trim.IsWhole && SpriteTrim.IsParallelogram(p0, p1, p2, p3))
            {
                var (a, b, d) = (c.P0, c.P1, c.P3);
                p0 = SpriteTrim.At(a, b, d, trim.S0, trim.T0);
                p1 = SpriteTrim.At(a, b, d, trim.S1, trim.T0);
                p2 = SpriteTrim.At(a, b, d, trim.S1, trim.T1);
                p3 = SpriteTrim.At(a, b, d, trim.S0, trim.T1);
                float du = u1 - u0, dv = v1 - v0;
                (u0, u1) = (u0 + trim.S0 * du, u0 + trim.S1 * du);
                (v0, v1) = (v0 + trim.T0 * dv, v0 + trim.T1 * dv);
            }
        }
        // a tint that rounds to nothing adds nothing (premultiplied: its colour is zero too)
        if (tint.PackedValue == 0 && phase <= 0) return;
        XnaVector2 w0 = ToWindow(box, p0), w1 = ToWindow(box, p1), w2 = ToWindow(box, p2), w3 = ToWindow(box, p3);
        if (OutsideClip(w0, w1, w2, w3)) return;
        _batcher.Quad(h.Texture, w0, w1, w2, w3, u0, v0, u1, v1, tint, fill, phase, opaque: h.IsOpaque);
    }

    // the visible parts of the regions drawn so far, room made once so that a steady frame allocates nothing;
    // regions cut to changing sizes (bars filling up) would keep adding to it, so it starts again once full
    private const int MaxTrims = 4096;
    private readonly Dictionary<(HostTexture, RectF), Trim> _trims = new(MaxTrims);

    private Trim TrimOf(HostTexture h, AlphaMask mask, RectF source)
    {
        if (_trims.TryGetValue((h, source), out var trim)) return trim;
        if (_trims.Count >= MaxTrims) _trims.Clear();
        trim = SpriteTrim.Find(mask, source);
        _trims[(h, source)] = trim;
        return trim;
    }

    // the quad lies wholly beside the clipping rectangle: scissoring would draw nothing of it
    private bool OutsideClip(XnaVector2 a, XnaVector2 b, XnaVector2 c, XnaVector2 d)
    {
        var clip = _batcher.Clip;
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return x1 <= clip.Left || x0 >= clip.Right || y1 <= clip.Top || y0 >= clip.Bottom;
    }

    /// <summary>
    /// True when unclipped, fully opaque, axis-aligned pictures in the list cover the whole canvas (only the first
    /// few such pictures are looked at: a scene's backdrop is a handful of big quads).
    /// </summary>
    private bool CanvasCovered(ReadOnlySpan<DrawCommand> items)
    {
        Span<RectF> found = stackalloc RectF[CanvasCover.MaxRects];
        int n = 0;
        for (int i = 0; i < items.Length && n < found.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Sprite || c.Texture is null || c.Clipped || c.Color.A < 1f) continue;
            if (!CanvasCover.AxisAligned(c.P0, c.P1, c.P2, c.P3, out var rect)) continue;
            if (rect.Width < Camera.ReferenceWidth * 0.25f && rect.Height < Camera.ReferenceHeight * 0.25f) continue; // too small to matter
            var h = _textures.Resolve(c.Texture);
            if (!h.IsOpaque || h.IsPlaceholder) continue;
            found[n++] = rect;
        }
        return n > 0 && CanvasCover.Covers(found[..n], new RectF(0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight));
    }

    private void AddPicture(HostTexture h, in Letterbox box, RectF src, System.Numerics.Vector2 p0, System.Numerics.Vector2 p1,
        System.Numerics.Vector2 p2, System.Numerics.Vector2 p3, XnaColor color)
    {
        float u0 = src.X * h.InvWidth;
        float u1 = (src.X + src.Width) * h.InvWidth;
        float v0 = src.Y * h.InvHeight, v1 = (src.Y + src.Height) * h.InvHeight;
        _batcher.Quad(h.Texture, ToWindow(box, p0), ToWindow(box, p1), ToWindow(box, p2), ToWindow(box, p3), u0, v0, u1, v1, color);
    }

    private static XnaVector2 ToWindow(in Letterbox box, System.Numerics.Vector2 screen)
    {
        var w = box.ToWindow(screen);
        return new XnaVector2(w.X, w.Y);
    }

    /// <summary>A screen-space rectangle as the window pixels it covers, inside the target.</summary>
    internal static Rectangle WindowRect(in Letterbox box, RectF screen, int targetWidth, int targetHeight)
    {
        var a = box.ToWindow(new System.Numerics.Vector2(screen.X, screen.YMax));
        var b = box.ToWindow(new System.Numerics.Vector2(screen.XMax, screen.Y));
        int x0 = Math.Clamp((int)MathF.Round(Math.Min(a.X, b.X)), 0, targetWidth);
        int y0 = Math.Clamp((int)MathF.Round(Math.Min(a.Y, b.Y)), 0, targetHeight);
        int x1 = Math.Clamp((int)MathF.Round(Math.Max(a.X, b.X)), 0, targetWidth);
        int y1 = Math.Clamp((int)MathF.Round(Math.Max(a.Y, b.Y)), 0, targetHeight);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}

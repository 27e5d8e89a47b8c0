using FontStashSharp.Interfaces;
using LastLine.Engine.Desktop.Rendering;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = LastLine.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Draws text commands: the font size is in reference pixels and scales with the letterbox; lines are placed
/// in the command's box by its alignment and vertical alignment; rich texts colour their runs (the command's
/// colour stays for unmarked runs and its alpha fades every run); an outline is the text's stroked glyphs (the
/// glyph rasteriser widens each glyph by the outline width once, when it first rasterises it) drawn as a
/// silhouette in the outline colour, below the fill of every line: two quads a glyph whatever the width. A command with a mesh modifier has its fill's glyph quads
/// recoloured by it (<see cref="GlyphMesh"/>) before they join the batch; the outline keeps its colour.
/// </summary>
internal sealed class TextDrawer
{
    private readonly FontLibrary _fonts;
    private readonly GlyphMesh _mesh = new();

    public TextDrawer(FontLibrary fonts) => _fonts = fonts;

    public TextLayoutCache Layouts { get; } = new();

    // texts whose glyphs were rasterised at a size and outline: drawing them again adds no glyph to the atlas
    private const int MaxWarm = 4096;
    private readonly HashSet<(string Text, int Size, int Outline)> _warm = new(MaxWarm);
    private readonly GlyphWarmer _warmer = new();

    /// <summary>
    /// Rasterises the glyphs a text command will need, before anything of the frame is drawn. A glyph added to the
    /// atlas while the frame's quads are queued makes software GL finish everything queued so far before it can
    /// change the texture; added first, it costs only the upload. Texts already drawn at their size are skipped.
    /// </summary>
    public void Warm(GraphicsDevice device, in DrawCommand c, in Letterbox box)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0) return;
        float boxW = c.Box.Width * box.Scale;
        // the key first (the size and scale the layout lookup would give): a text already warm costs no layout lookup
        float pixels = c.FontSize * box.Scale;
        if (pixels < 1) return;
        int size = FontLibrary.Quantize(pixels);
        int outline = c.OutlineWidth > 0 && c.OutlineColor.A > 0 ? OutlineAmount(c.OutlineWidth * box.Scale, pixels / size) : 0;
        var key = (c.Text, size, outline);
        if (_warm.Contains(key)) return;
        if (!SizedText.TryGet(_fonts, Layouts, c.Text, c.Rich, pixels, c.Wrap, boxW, out var sized)) return;
        if (_warm.Count >= MaxWarm) _warm.Clear();
        _warm.Add(key);
        _warmer.Device = device;
        var scaleV = new Vector2(sized.Scale, sized.Scale);
        if (outline > 0)
            DrawLines(_warmer, sized.Font, c, sized.Layout, 0, boxW, 0, 0, sized.Scale, scaleV, Vector2.Zero, default, useRunColors: false, fade: 1f,
                FontStashSharp.FontSystemEffect.Stroked, outline);
        DrawLines(_warmer, sized.Font, c, sized.Layout, 0, boxW, 0, 0, sized.Scale, scaleV, Vector2.Zero, default, useRunColors: false, fade: 1f);
    }

    /// <summary>Takes glyph quads and drops them: drawing into it only makes the glyphs.</summary>
    private sealed class GlyphWarmer : IFontStashRenderer2
    {
        public GraphicsDevice? Device { get; set; }
        public GraphicsDevice GraphicsDevice => Device!;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) { }
    }

    public void Draw(QuadBatcher batcher, in DrawCommand c, in Letterbox box)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0) return;
        float boxW = c.Box.Width * box.Scale, boxH = c.Box.Height * box.Scale;
        if (!SizedText.TryGet(_fonts, Layouts, c.Text, c.Rich, c.FontSize * box.Scale, c.Wrap, boxW, out var sized)) return;
        var font = sized.Font;
        var layout = sized.Layout;
        float scale = sized.Scale;

        var topLeft = box.ToWindow(new System.Numerics.Vector2(c.Box.X, c.Box.YMax));
        float lineStep = sized.LineStep(c.LineSpacing);
        float blockH = sized.BlockHeight(c.LineSpacing);
        float top = c.VAlign switch
        {
            TextVAlign.Top => topLeft.Y,
            TextVAlign.Bottom => topLeft.Y + boxH - blockH,
            _ => topLeft.Y + (boxH - blockH) / 2,
        };

        var scaleV = new Vector2(scale, scale);
        if (c.OutlineWidth > 0 && c.OutlineColor.A > 0 && OutlineAmount(c.OutlineWidth * box.Scale, scale) is int amount and > 0)
        {
            // the stroked glyphs' coverage, filled with the outline colour whatever colours the rasteriser gave them
            float a = Math.Clamp(c.OutlineColor.A * c.Color.A, 0f, 1f);
            batcher.GlyphFill = new Microsoft.Xna.Framework.Vector3(Math.Clamp(c.OutlineColor.R, 0f, 1f), Math.Clamp(c.OutlineColor.G, 0f, 1f), Math.Clamp(c.OutlineColor.B, 0f, 1f));
            try
            {
                // a stroked glyph is placed as the plain one, so its widened picture starts the stroke's width up and left
                var shift = new Vector2(-amount * scale, -amount * scale);
                DrawLines(batcher, font, c, layout, topLeft.X, boxW, top, lineStep, scale, scaleV, shift, new XnaColor(a, a, a, a),
                    useRunColors: false, fade: c.Color.A, FontStashSharp.FontSystemEffect.Stroked, amount);
            }
            finally { batcher.GlyphFill = null; }
        }
        if (c.MeshModifier is { } modifier)
        {
            // the fill's glyphs at full opacity into the mesh, recoloured there, then faded into the batch
            _mesh.Begin(batcher.GraphicsDevice);
            DrawLines(_mesh, font, c, layout, topLeft.X, boxW, top, lineStep, scale, scaleV, Vector2.Zero, default, useRunColors: true, fade: 1f);
            _mesh.Apply(modifier, c.Color.A, box, batcher);
        }
        else DrawLines(batcher, font, c, layout, topLeft.X, boxW, top, lineStep, scale, scaleV, Vector2.Zero, default, useRunColors: true, fade: c.Color.A);
    }

    /// <summary>Largest outline, in pixels of the rasterised size (stroked glyphs are kept per width).</summary>
    internal const int MaxOutline = 16;

    /// <summary>The stroke width in rasterised pixels for an outline of <paramref name="windowPixels"/>; 0 draws none.</summary>
    internal static int OutlineAmount(float windowPixels, float scale)
    {
        if (!(windowPixels > 0) || !(scale > 0)) return 0;
        return Math.Clamp((int)MathF.Round(windowPixels / scale), 1, MaxOutline);
    }

    // fade: the alpha the text's own and its runs' colours are drawn with
    private static void DrawLines(IFontStashRenderer2 sink, FontStashSharp.SpriteFontBase font, in DrawCommand c, TextLayout layout, float left, float boxW, float top,
        float lineStep, float scale, Vector2 scaleV, Vector2 offset, XnaColor fixedColor, bool useRunColors, float fade,
        FontStashSharp.FontSystemEffect effect = FontStashSharp.FontSystemEffect.None, int effectAmount = 0)
    {
        var lines = layout.Lines;
        var runs = layout.Runs;
        var baseColor = Premultiplied(c.Color with { A = 1f }, fade);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float lw = line.Width * scale;
            float x = c.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + boxW - lw,
                _ => left + (boxW - lw) / 2,
            };
            float y = top + li * lineStep;
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                var color = !useRunColors ? fixedColor : run.HasColor ? Premultiplied(run.Color, fade) : baseColor;
                var pos = new Vector2(MathF.Round(x + run.X * scale + offset.X), MathF.Round(y + offset.Y));
                font.DrawText(sink, new FontStashSharp.StringSegment(layout.Text, run.Start, run.Length), pos, color, 0f, Vector2.Zero, scaleV,
                    0f, 0f, 0f, FontStashSharp.TextStyle.None, effect, effectAmount);
            }
        }
    }

    internal static XnaColor Premultiplied(EngineColor color, float alpha)
    {
        float a = Math.Clamp(color.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(color.R, 0f, 1f) * a, Math.Clamp(color.G, 0f, 1f) * a, Math.Clamp(color.B, 0f, 1f) * a, a);
    }
}

using FontStashSharp.Interfaces;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = LastLine.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Holds the glyph quads of one text so that a <see cref="ITextMeshModifier"/> can recolour them before they are
/// drawn: the text renderer draws into it, <see cref="Apply"/> hands the modifier the vertices' heights in screen
/// space and their colours, writes the colours back with the text's fade, and passes the quads on in their order.
/// Its buffers grow once and are reused: a steady frame allocates nothing.
/// </summary>
internal sealed class GlyphMesh : IFontStashRenderer2
{
    private Texture2D?[] _textures = new Texture2D?[64];
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[256];
    private float[] _heights = new float[256];
    private EngineColor[] _colors = new EngineColor[256];
    private int _quads;
    private GraphicsDevice? _device;
    private ITextMeshModifier? _lastFailed;

    /// <summary>The device of the renderer the quads go to (the text renderer asks for it to make glyph atlases).</summary>
    public GraphicsDevice GraphicsDevice => _device!;

    public int QuadCount => _quads;

    /// <summary>Starts collecting a text whose quads will go to a renderer on <paramref name="device"/>.</summary>
    public void Begin(GraphicsDevice? device)
    {
        _device = device;
        Array.Clear(_textures, 0, _quads);
        _quads = 0;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_quads == _textures.Length)
        {
            Array.Resize(ref _textures, _quads * 2);
            Array.Resize(ref _vertices, _quads * 8);
            Array.Resize(ref _heights, _quads * 8);
            Array.Resize(ref _colors, _quads * 8);
        }
        _textures[_quads] = texture;
        int v = _quads * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
        _quads++;
    }

    /// <summary>
    /// Lets <paramref name="modifier"/> rewrite the collected vertices' colours (given straight, at full opacity),
    /// draws them premultiplied with <paramref name="fade"/> into <paramref name="output"/>, and empties the mesh.
    /// A modifier that throws is logged (once until another one fails) and the text keeps its own colours.
    /// </summary>
    public void Apply(ITextMeshModifier modifier, float fade, in Letterbox box, IFontStashRenderer2 output)
    {
        int n = _quads * 4;
        if (n > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var p = _vertices[i].Position;
                _heights[i] = box.ToScreen(new System.Numerics.Vector2(p.X, p.Y)).Y;
                _colors[i] = Straight(_vertices[i].Color);
            }
            try
            {
                modifier.ModifyMesh(_heights.AsSpan(0, n), _colors.AsSpan(0, n));
                for (int i = 0; i < n; i++) _vertices[i].Color = TextDrawer.Premultiplied(_colors[i], fade);
            }
            catch (Exception ex)
            {
                if (!ReferenceEquals(modifier, _lastFailed)) Log.Error($"The text effect {modifier.GetType().Name} failed; the text keeps its colours: {ex.Message}");
                _lastFailed = modifier;
                for (int i = 0; i < n; i++) _vertices[i].Color = TextDrawer.Premultiplied(Straight(_vertices[i].Color), fade);
            }
            for (int q = 0; q < _quads; q++)
            {
                int v = q * 4;
                output.DrawQuad(_textures[q]!, ref _vertices[v], ref _vertices[v + 1], ref _vertices[v + 2], ref _vertices[v + 3]);
            }
        }
        Array.Clear(_textures, 0, _quads);
        _quads = 0;
    }

    /// <summary>A premultiplied vertex colour as a straight engine colour.</summary>
    internal static EngineColor Straight(XnaColor c)
    {
        if (c.A == 0) return EngineColor.Clear;
        float a = c.A / 255f;
        return new EngineColor(Math.Min(1f, c.R / 255f / a), Math.Min(1f, c.G / 255f / a), Math.Min(1f, c.B / 255f / a), a);
    }
}

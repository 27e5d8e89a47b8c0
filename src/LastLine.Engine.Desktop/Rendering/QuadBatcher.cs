using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Collects textured quads with four free corners (window pixels, y down) into one vertex array and draws
/// them in as few calls as the order allows: a run of quads on the same texture under the same clipping
/// rectangle is one draw call. Colours are premultiplied; blending is premultiplied alpha, so a vertex colour
/// with zero alpha adds light; quads that hide what is under them (opaque pictures at full alpha: a backdrop) are
/// drawn without blending, which comes to the same pixels. Also the glyph sink of the text renderer, so text joins the same ordered stream.
/// The arrays grow once and are reused: a steady frame allocates nothing.
/// <para>Filling: a quad can be drawn partly or wholly as a silhouette in one colour,
/// <c>lerp(texel × colour, fill × texel alpha, amount)</c> (the hurt flash, and text outlines from stroked glyphs).
/// The effect's fog does it: fog lerps toward its colour times the pixel's alpha, and with the fog's range set
/// to [0, 1] along z the fog factor is the vertex's z, which carries the amount. No silhouette textures are
/// needed. A batch takes on the fill colour of the first filling quad in it; plain quads join any batch (their
/// z of 0 leaves them untouched), and only a filling quad of another colour starts a new draw call.</para>
/// </summary>
internal sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxQuadsPerCall = 8192; // 32768 vertices: indices fit in 16 bits

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly BasicEffect _fillEffect;
    private readonly RasterizerState _rasterizer;
    private readonly short[] _indices;
    // as many vertices as one call draws, from the start: a busier frame than any before never grows the array
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4 * MaxQuadsPerCall];
    private int _quads;
    private Texture2D? _texture;
    private bool _filling;
    private bool _opaque;
    private BlendState? _blend;
    private Vector3 _fill;
    private Rectangle _clip;
    private bool _begun;

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _fillEffect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            FogEnabled = true,
            // fog factor = (z + start) / (start - end) = z
            FogStart = 0f,
            FogEnd = -1f,
        };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        _indices = new short[MaxQuadsPerCall * 6];
        for (int q = 0, i = 0; q < MaxQuadsPerCall; q++)
        {
            int v = q * 4;
            _indices[i++] = (short)v;
            _indices[i++] = (short)(v + 1);
            _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)v;
            _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)(v + 3);
        }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads drawn since <see cref="Begin"/>.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Window pixels covered by the quads since <see cref="Begin"/>, overlaps counted again (what blending costs).</summary>
    public double PixelsCovered { get; private set; }

    public void Begin(int targetWidth, int targetHeight)
    {
        // z runs from 0 (plain) to 1 (all fill colour): keep both well inside the clip volume
        var projection = Matrix.CreateOrthographicOffCenter(0, Math.Max(1, targetWidth), Math.Max(1, targetHeight), 0, 2, -2);
        _effect.Projection = projection;
        _fillEffect.Projection = projection;
        _device.BlendState = _blend = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _clip = new Rectangle(0, 0, Math.Max(1, targetWidth), Math.Max(1, targetHeight));
        _device.ScissorRectangle = _clip;
        _texture = null;
        _filling = false;
        _opaque = false;
        _quads = 0;
        GlyphFill = null;
        DrawCalls = 0;
        QuadCount = 0;
        PixelsCovered = 0;
        _begun = true;
    }

    /// <summary>The clipping rectangle of what follows, in window pixels.</summary>
    public Rectangle Clip => _clip;

    /// <summary>Clips what follows to a rectangle of window pixels.</summary>
    public void SetClip(Rectangle clip)
    {
        if (clip == _clip) return;
        Flush();
        _clip = clip;
        _device.ScissorRectangle = clip;
    }

    /// <summary>Adds a quad: corners top left, top right, bottom right, bottom left, with their texture coordinates.</summary>
    public void Quad(Texture2D texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        float u0, float v0, float u1, float v1, Color color) =>
        Quad(texture, p0, p1, p2, p3, u0, v0, u1, v1, color, Vector3.Zero, 0f);

    /// <summary>
    /// Adds a quad drawn <paramref name="fillAmount"/> (0..1) of the way toward a silhouette in <paramref name="fill"/>
    /// (straight RGB); <paramref name="color"/> is the premultiplied tint of the picture.
    /// </summary>
    /// <param name="opaque">The quad hides what lies under it (an opaque picture at full alpha, no fill): drawn
    /// without blending, which gives the same pixels for less work.</param>
    public void Quad(Texture2D texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        float u0, float v0, float u1, float v1, Color color, Vector3 fill, float fillAmount, bool opaque = false)
    {
        float z = fillAmount > 0 ? Math.Min(1f, fillAmount) : 0f;
        ref var v = ref Reserve(texture, z > 0, fill, opaque && z == 0 && color.A == 255);
        v.Position = new Vector3(p0, z);
        v.TextureCoordinate = new Vector2(u0, v0);
        v.Color = color;
        ref var b = ref _vertices[_quads * 4 + 1];
        b.Position = new Vector3(p1, z);
        b.TextureCoordinate = new Vector2(u1, v0);
        b.Color = color;
        ref var c = ref _vertices[_quads * 4 + 2];
        c.Position = new Vector3(p2, z);
        c.TextureCoordinate = new Vector2(u1, v1);
        c.Color = color;
        ref var d = ref _vertices[_quads * 4 + 3];
        d.Position = new Vector3(p3, z);
        d.TextureCoordinate = new Vector2(u0, v1);
        d.Color = color;
        _quads++;
        PixelsCovered += Area(p0, p1, p2, p3);
    }

    /// <summary>
    /// While set, glyph quads from the text renderer are drawn as silhouettes in this colour (straight RGB): the
    /// outline of a text is its stroked glyphs filled with the outline colour.
    /// </summary>
    public Vector3? GlyphFill { get; set; }

    /// <summary>Glyph quads from the text renderer.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var fill = GlyphFill;
        float z = fill is null ? 0f : 1f;
        ref var v = ref Reserve(texture, fill is not null, fill ?? Vector3.Zero, opaque: false);
        v = topLeft;
        v.Position.Z = z;
        ref var b = ref _vertices[_quads * 4 + 1];
        b = topRight;
        b.Position.Z = z;
        ref var c = ref _vertices[_quads * 4 + 2];
        c = bottomRight;
        c.Position.Z = z;
        ref var d = ref _vertices[_quads * 4 + 3];
        d = bottomLeft;
        d.Position.Z = z;
        _quads++;
        PixelsCovered += Area(new Vector2(v.Position.X, v.Position.Y), new Vector2(b.Position.X, b.Position.Y),
            new Vector2(c.Position.X, c.Position.Y), new Vector2(d.Position.X, d.Position.Y));
    }

    // a quad's area from its corners in order (two triangles)
    private static double Area(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) =>
        Math.Abs((p2.X - p0.X) * (p3.Y - p1.Y) - (p3.X - p1.X) * (p2.Y - p0.Y)) / 2.0;

    private ref VertexPositionColorTexture Reserve(Texture2D texture, bool filling, Vector3 fill, bool opaque)
    {
        if (!_begun) throw new InvalidOperationException("Begin the batch before adding quads.");
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuadsPerCall || (filling && _filling && fill != _fill) || (opaque != _opaque && _quads > 0))
        {
            Flush();
            _texture = texture;
        }
        _opaque = opaque;
        if (filling && !_filling)
        {
            _filling = true;
            _fill = fill;
        }
        int need = (_quads + 1) * 4;
        if (need > _vertices.Length) Array.Resize(ref _vertices, Math.Min(_vertices.Length * 2, MaxQuadsPerCall * 4));
        return ref _vertices[_quads * 4];
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null) { _quads = 0; _filling = false; return; }
        var effect = _effect;
        if (_filling)
        {
            effect = _fillEffect;
            effect.FogColor = _fill;
        }
        var blend = _opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        if (!ReferenceEquals(blend, _blend)) _device.BlendState = _blend = blend;
        effect.Texture = _texture;
        effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        QuadCount += _quads;
        _quads = 0;
        _filling = false;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _fillEffect.Dispose();
        _rasterizer.Dispose();
    }
}

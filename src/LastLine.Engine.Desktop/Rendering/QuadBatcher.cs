using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LastLine.Engine.Desktop.Rendering;

/// <summary>
/// Collects textured quads with four free corners (window pixels, y down) into one vertex array and draws
/// them in as few calls as the order allows: a run of quads on the same texture under the same clipping
/// rectangle is one draw call. Colours are premultiplied; blending is premultiplied alpha, so a vertex colour
/// with zero alpha adds light (the hurt flash uses that). Also the glyph sink of the text renderer, so text
/// joins the same ordered stream. The arrays grow once and are reused: a steady frame allocates nothing.
/// </summary>
internal sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxQuadsPerCall = 8192; // 32768 vertices: indices fit in 16 bits

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private readonly short[] _indices;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4 * 512];
    private int _quads;
    private Texture2D? _texture;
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

    public void Begin(int targetWidth, int targetHeight)
    {
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, Math.Max(1, targetWidth), Math.Max(1, targetHeight), 0, 0, -1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _clip = new Rectangle(0, 0, Math.Max(1, targetWidth), Math.Max(1, targetHeight));
        _device.ScissorRectangle = _clip;
        _texture = null;
        _quads = 0;
        DrawCalls = 0;
        QuadCount = 0;
        _begun = true;
    }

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
        float u0, float v0, float u1, float v1, Color color)
    {
        ref var v = ref Reserve(texture);
        v.Position = new Vector3(p0, 0);
        v.TextureCoordinate = new Vector2(u0, v0);
        v.Color = color;
        ref var b = ref _vertices[_quads * 4 + 1];
        b.Position = new Vector3(p1, 0);
        b.TextureCoordinate = new Vector2(u1, v0);
        b.Color = color;
        ref var c = ref _vertices[_quads * 4 + 2];
        c.Position = new Vector3(p2, 0);
        c.TextureCoordinate = new Vector2(u1, v1);
        c.Color = color;
        ref var d = ref _vertices[_quads * 4 + 3];
        d.Position = new Vector3(p3, 0);
        d.TextureCoordinate = new Vector2(u0, v1);
        d.Color = color;
        _quads++;
    }

    /// <summary>Glyph quads from the text renderer.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        ref var v = ref Reserve(texture);
        v = topLeft;
        _vertices[_quads * 4 + 1] = topRight;
        _vertices[_quads * 4 + 2] = bottomRight;
        _vertices[_quads * 4 + 3] = bottomLeft;
        _quads++;
    }

    private ref VertexPositionColorTexture Reserve(Texture2D texture)
    {
        if (!_begun) throw new InvalidOperationException("Begin the batch before adding quads.");
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuadsPerCall)
        {
            Flush();
            _texture = texture;
        }
        int need = (_quads + 1) * 4;
        if (need > _vertices.Length) Array.Resize(ref _vertices, Math.Min(_vertices.Length * 2, MaxQuadsPerCall * 4));
        return ref _vertices[_quads * 4];
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null) { _quads = 0; return; }
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        QuadCount += _quads;
        _quads = 0;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}

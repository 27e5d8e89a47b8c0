using FontStashSharp.Interfaces;
using LastLine.Engine.Desktop.Text;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = LastLine.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace LastLine.Desktop.Tests;

/// <summary>Glyph quads held for a text effect: what it is given, what is drawn after it (no window needed).</summary>
public class GlyphMeshTests
{
    // a 540×960 window: half the canvas, window y 0 is canvas y 1920
    private static readonly Letterbox Half = Letterbox.Fit(540, 960);

    /// <summary>
    /// Keeps each quad as an array of four vertices in the order top left, top right, bottom left,
    /// bottom right, so Quads[1][0] is the top left corner of the second glyph. The device is null,
    /// so Apply has to work without one.
    /// </summary>
    private sealed class Sink : IFontStashRenderer2
    {
        public readonly List<VertexPositionColorTexture[]> Quads = new();
        public GraphicsDevice GraphicsDevice => null!;
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
            Quads.Add([topLeft, topRight, bottomLeft, bottomRight]);
    }

    /// <summary>
    /// Copies both spans, because a span cannot be stored in a field. The colours are copied before
    /// Paint overwrites them, so Colors holds what the effect was given, not what it returned.
    /// </summary>
    private sealed class Recorder : ITextMeshModifier
    {
        public float[] Heights = [];
        public EngineColor[] Colors = [];
        /// <summary>
        /// Maps a canvas height to a colour; when null, the vertex colours are left untouched.
        /// </summary>
        public Func<float, EngineColor>? Paint;
        public void ModifyMesh(ReadOnlySpan<float> vertexY, Span<EngineColor> vertexColor)
        {
            Heights = vertexY.ToArray();
            Colors = vertexColor.ToArray();
            if (Paint is null) return;
            for (int i = 0; i < vertexY.Length; i++) vertexColor[i] = Paint(vertexY[i]);
        }
    }

    /// <summary>
    /// The message thrown here is the text the log assertion searches for.
    /// </summary>
    private sealed class Throwing : ITextMeshModifier
    {
        public void ModifyMesh(ReadOnlySpan<float> vertexY, Span<EngineColor> vertexColor) => throw new InvalidOperationException("broken effect");
    }

    private static VertexPositionColorTexture V(float x, float y, XnaColor c) => new(new Vector3(x, y, 0), c, Vector2.Zero);

    /// <summary>A glyph quad from window pixels (y down), in the renderer's order: top left, top right, bottom left, bottom right.</summary>
    private static void Glyph(GlyphMesh mesh, float x, float top, float bottom, XnaColor c)
    {
        // The corners need to be locals because DrawQuad takes them by ref.
        var tl = V(x, top, c); var tr = V(x + 10, top, c); var bl = V(x, bottom, c); var br = V(x + 10, bottom, c);
        mesh.DrawQuad(null!, ref tl, ref tr, ref bl, ref br);
    }

    [Fact]
    public void The_effect_gets_screen_heights_and_straight_colours_and_its_colours_are_drawn_faded()
    {
        var mesh = new GlyphMesh();
        mesh.Begin(null);
        Glyph(mesh, 0, 100, 140, new XnaColor(255, 0, 0, 255));
        Glyph(mesh, 20, 110, 150, new XnaColor(0, 128, 255, 255));
        // The comparison is strict: the first glyph's top at 1720 turns yellow, while the second's
        // top at exactly 1700 turns blue.
        var effect = new Recorder { Paint = y => y > 1700 ? new EngineColor(1, 1, 0) : new EngineColor(0, 0, 1, 0.5f) };
        var sink = new Sink();
        mesh.Apply(effect, fade: 0.5f, Half, sink);

        // window y 100 is canvas y 1920 − 200: the top of a glyph has the larger height
        Assert.Equal([1720, 1720, 1640, 1640, 1700, 1700, 1620, 1620], effect.Heights);
        Assert.Equal(new EngineColor(1, 0, 0), effect.Colors[0]);
        // Four vertices per glyph, so index 4 is the second glyph's first corner.
        Assert.Equal(0, effect.Colors[4].R);
        Assert.Equal(128 / 255f, effect.Colors[4].G, 3);

        Assert.Equal(2, sink.Quads.Count);
        // Positions come out in window pixels as they went in; only the effect sees canvas
        // heights.
        Assert.Equal(new Vector3(20, 110, 0), sink.Quads[1][0].Position);
        // top of the first glyph: yellow at half fade; the rest: blue at half alpha times half fade, premultiplied
        Assert.Equal(new XnaColor(0.5f, 0.5f, 0f, 0.5f), sink.Quads[0][0].Color);
        Assert.Equal(new XnaColor(0f, 0f, 0.25f, 0.25f), sink.Quads[0][2].Color);
        Assert.Equal(new XnaColor(0f, 0f, 0.25f, 0.25f), sink.Quads[1][0].Color);
        // Apply leaves the mesh empty.
        Assert.Equal(0, mesh.QuadCount);
    }

    [Fact]
    public void An_effect_that_leaves_the_colours_draws_the_text_as_it_was()
    {
        var mesh = new GlyphMesh();
        mesh.Begin(null);
        Glyph(mesh, 0, 100, 140, new XnaColor(255, 200, 0, 255));
        var sink = new Sink();
        mesh.Apply(new Recorder(), fade: 1f, Half, sink);
        Assert.All(sink.Quads[0], v => Assert.Equal(new XnaColor(255, 200, 0, 255), v.Color));
    }

    [Fact]
    public void A_failing_effect_is_logged_once_and_the_text_keeps_its_colours()
    {
        using var log = new MemoryLogSink();
        var mesh = new GlyphMesh();
        var broken = new Throwing();
        var sink = new Sink();
        // The same mesh and effect fail in all three frames, yet one log entry is expected.
        for (int frame = 0; frame < 3; frame++)
        {
            mesh.Begin(null);
            Glyph(mesh, 0, 100, 140, new XnaColor(255, 255, 255, 255));
            mesh.Apply(broken, fade: 0.5f, Half, sink);
        }
        Assert.Equal(3, sink.Quads.Count);
        // Opaque white at fade 0.5 is halved in all four channels, alpha included, as the colours
        // are premultiplied.
        Assert.All(sink.Quads, q => Assert.Equal(new XnaColor(0.5f, 0.5f, 0.5f, 0.5f), q[0].Color));
        Assert.Single(log.Entries, e => e.Message.Contains("broken effect", StringComparison.Ordinal));
    }

    [Fact]
    public void A_steady_text_goes_through_the_mesh_without_allocating()
    {
        var mesh = new GlyphMesh();
        var effect = new GradientLike();
        var sink = new CountingSink();
        void Frame()
        {
            mesh.Begin(null);
            for (int g = 0; g < 300; g++) Glyph(mesh, g, 100, 140, XnaColor.White);
            mesh.Apply(effect, 1f, Half, sink);
        }
        Frame(); // the buffers grow once
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up frame plus 20 measured ones, 300 quads each: 6300.
        Assert.Equal(21 * 300, sink.Count);
    }

    private sealed class GradientLike : ITextMeshModifier
    {
        public void ModifyMesh(ReadOnlySpan<float> vertexY, Span<EngineColor> vertexColor) =>
            LastLine.Core.Font_Manager.ApplyGradient(vertexY, vertexColor, EngineColor.Red, new EngineColor(0, 0, 1), 0.5f);
    }

    /// <summary>
    /// Counts instead of storing, since Sink allocates an array per quad and would spoil the
    /// zero-allocation check.
    /// </summary>
    private sealed class CountingSink : IFontStashRenderer2
    {
        public int Count;
        public GraphicsDevice GraphicsDevice => null!;
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) => Count++;
    }
}

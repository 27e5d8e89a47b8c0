using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// Colours a UI text with a vertical two-colour gradient: <see cref="bottomColor"/> at the lowest vertex of the
/// text's mesh, <see cref="topColor"/> at the highest, through their middle colour at <see cref="center"/>.
/// Colours are 8-bit per channel, as the text mesh stores them. The host calls <see cref="ModifyMesh"/> with the
/// glyph vertices of the text on the same node each time it draws it.
/// </summary>
public sealed class Font_Manager : Component, ITextMeshModifier
{
    public Color topColor = Color.White;
    public Color bottomColor = Color.Black;
    public float center = 0.5f;

    /// <summary>
    /// Writes the gradient colour of every vertex from its height. A mesh without vertices is left alone; a flat
    /// mesh (all vertices at one height) takes the colour at t = 0.
    /// </summary>
    public void ModifyMesh(ReadOnlySpan<float> vertexY, Span<Color> vertexColor)
    {
        if (!IsActiveAndEnabled) return;
        ApplyGradient(vertexY, vertexColor, topColor, bottomColor, center);
    }

    public static void ApplyGradient(ReadOnlySpan<float> vertexY, Span<Color> vertexColor, Color top, Color bottom, float center)
    {
        int n = Math.Min(vertexY.Length, vertexColor.Length);
        if (n == 0) return;
        float lowest = vertexY[0], highest = vertexY[0];
        for (int i = 1; i < n; i++)
        {
            if (vertexY[i] < lowest) lowest = vertexY[i];
            if (vertexY[i] > highest) highest = vertexY[i];
        }
        float height = highest - lowest;
        for (int i = 0; i < n; i++)
        {
            float t = height > 0 ? (vertexY[i] - lowest) / height : 0f;
            vertexColor[i] = GradientColor(top, bottom, center, t);
        }
    }

    /// <summary>The gradient colour at height t (0 bottom, 1 top).</summary>
    public static Color GradientColor(Color top, Color bottom, float center, float t)
    {
        if (center == 0) return Quantize(bottom);
        if (center == 1) return Quantize(top);
        var (tr, tg, tb, ta) = ToBytes(top);
        var (br, bg, bb, ba) = ToBytes(bottom);
        // middle colour, per channel, truncated to whole values
        int mr = br + (int)((tr - br) * 0.5f), mg = bg + (int)((tg - bg) * 0.5f);
        int mb = bb + (int)((tb - bb) * 0.5f), ma = ba + (int)((ta - ba) * 0.5f);
        if (t < center)
        {
            float k = Math.Clamp(t / center, 0f, 1f);
            return FromBytes(Lerp(br, mr, k), Lerp(bg, mg, k), Lerp(bb, mb, k), Lerp(ba, ma, k));
        }
        float u = Math.Clamp((t - center) / (1f - center), 0f, 1f);
        return FromBytes(Lerp(mr, tr, u), Lerp(mg, tg, u), Lerp(mb, tb, u), Lerp(ma, ta, u));
    }

    private static int Lerp(int a, int b, float k) => (int)(a + (b - a) * k);

    private static (int r, int g, int b, int a) ToBytes(Color c) =>
        (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static int ToByte(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static Color FromBytes(int r, int g, int b, int a) =>
        Color.FromBytes((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255), (byte)Math.Clamp(a, 0, 255));

    private static Color Quantize(Color c) { var (r, g, b, a) = ToBytes(c); return FromBytes(r, g, b, a); }
}

namespace LastLine.Engine.Rendering;

/// <summary>
/// Rewrites the vertex colours of a text's glyph quads after the host has laid them out: a component on the same
/// node as a UI text (a gradient, for one) implements it and the text hands it to the host with its draw command.
/// </summary>
public interface ITextMeshModifier
{
    /// <summary>
    /// Called once per drawn text with every glyph vertex of the text's fill (not its outline).
    /// <paramref name="vertexY"/> holds the heights in screen space (reference pixels, y up, so the top of the text
    /// has the highest values) and <paramref name="vertexColor"/> the colours the vertices would get (the text's
    /// colour or its rich-text run colour, at full opacity). The colours written are drawn with the text's fade
    /// (its alpha and its canvas groups) applied on top. The spans are only valid during the call.
    /// </summary>
    void ModifyMesh(ReadOnlySpan<float> vertexY, Span<Color> vertexColor);
}

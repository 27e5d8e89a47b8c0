/*
 * Checks which mesh modifier a text's draw command carries to the host, by adding and toggling a
 * component on the text's node and stepping a frame before each look at the draw list.
 */
using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.UI;

public class TextDrawTests
{
    private sealed class Tint : Component, ITextMeshModifier
    {
        public void ModifyMesh(ReadOnlySpan<float> vertexY, Span<Color> vertexColor) => vertexColor.Fill(Color.Red);
    }

    /// <summary>
    /// Stepping first makes the draw list reflect the change just made. Assert.Single fails on zero
    /// or several text commands, so a test that calls this must keep exactly one text drawn.
    /// </summary>
    private static DrawCommand TextCommand(UiFixture f)
    {
        f.Step();
        return Assert.Single(f.Draws.Items.ToArray(), c => c.Kind == DrawKind.Text);
    }

    [Fact]
    public void A_text_hands_the_mesh_effect_on_its_node_to_the_host_while_the_effect_is_on()
    {
        var f = new UiFixture();
        var text = f.Box(f.CanvasNode, "Title", Vector2.Zero, new Vector2(400, 100)).Node.AddComponent<UiText>();
        text.Text = "最后防线";
        Assert.Null(TextCommand(f).MeshModifier);

        var tint = text.Node.AddComponent<Tint>();
        Assert.Same(tint, TextCommand(f).MeshModifier);
        tint.Enabled = false;
        Assert.Null(TextCommand(f).MeshModifier);
        tint.Enabled = true;
        Assert.Same(tint, TextCommand(f).MeshModifier);

        // an effect on another node does not colour this text
        var other = f.Box(f.CanvasNode, "Other", new Vector2(0, 300), new Vector2(10, 10)).Node.AddComponent<Tint>();
        Assert.NotSame(other, TextCommand(f).MeshModifier);
    }
}

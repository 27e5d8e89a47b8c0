using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Rendering;

public class DrawableRegistryTests
{
    // Sprites that come and go in the hundreds (shots fired and dying) must keep the draw order of the ones that
    // stay: equal layer and order draw in the order they joined, and one that comes back joins at the end.
    [Theory]
    [InlineData(10)]   // a few holes
    [InlineData(300)]  // enough holes to close them between frames
    public void Sprites_that_come_and_go_keep_the_join_order_of_the_rest(int churn)
    {
        var t = new TestRuntime();
        t.Scene.CreateNode("cam").AddComponent<Camera>();
        var tex = new Texture("t", 4, 4);
        var nodes = new List<Scenes.Node>();
        for (int i = 0; i < churn + 6; i++)
        {
            var n = t.Scene.CreateNode("s" + i);
            n.LocalPosition = new Vector3(i * 0.01f, 0, 0);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(tex);
            r.SortingLayer = "Bullet";
            nodes.Add(n);
        }
        // two in three of the first part leave, then the second of the kept ones leaves and comes back
        var kept = new List<Scenes.Node>();
        for (int i = 0; i < nodes.Count; i++)
        {
            if (i < churn && i % 3 != 2) nodes[i].SetActive(false);
            else kept.Add(nodes[i]);
        }
        kept[1].SetActive(false);
        kept[1].SetActive(true);
        kept.Add(kept[1]);
        kept.RemoveAt(1);
        t.Step();
        Assert.Equal(kept.Count, t.Runtime.Drawables.WorldCount);

        var list = new DrawList();
        t.Runtime.Drawables.Collect(list, t.Runtime.Scenes);
        var drawn = list.Items.ToArray().Select(c => MathF.Round(((c.P0.X + c.P1.X) / 2 - 540) / 100 / 0.01f)).ToArray();
        var expected = kept.Select(n => MathF.Round(n.LocalPosition.X / 0.01f)).ToArray();
        Assert.Equal(expected, drawn);
    }
}

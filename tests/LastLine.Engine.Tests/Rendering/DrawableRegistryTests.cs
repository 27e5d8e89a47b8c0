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

    // A battle's list grows from a few commands to thousands and shrinks again; the sorted world part must hold
    // every command once, by layer, order in layer and submission, frame after frame, and commands added after
    // the world's (screen ones) stay behind it in their own order.
    [Fact]
    public void A_list_that_grows_and_shrinks_sorts_every_frame_with_screen_commands_behind()
    {
        var t = new TestRuntime();
        t.Scene.CreateNode("cam").AddComponent<Camera>();
        var tex = new Texture("t", 4, 4);
        // a name the table does not know sorts with "Default"; the same name in another string object too
        string[] layers = ["Background", "AI", "Bullet", "Effect", "Top", "NoSuchLayer", new string("Effect".AsSpan())];
        var rng = new Random(7);
        var list = new DrawList();
        var nodes = new List<Scenes.Node>();
        foreach (int count in new[] { 40, 900, 3000, 120, 2500 })
        {
            while (nodes.Count < count)
            {
                var n = t.Scene.CreateNode("s" + nodes.Count);
                var r = n.AddComponent<SpriteRenderer>();
                r.Sprite = Sprite.FromTexture(tex);
                nodes.Add(n);
            }
            for (int i = 0; i < nodes.Count; i++)
            {
                nodes[i].SetActive(i < count);
                var r = nodes[i].GetComponent<SpriteRenderer>()!;
                r.SortingLayer = layers[rng.Next(layers.Length)];
                r.OrderInLayer = rng.Next(-3, 4);
                r.Color = new Color(i / 4096f, 0, 0, 1); // names the node
            }
            t.Step();
            t.Runtime.Drawables.Collect(list, t.Runtime.Scenes);
            for (int k = 0; k < 3; k++) list.AddRect(new RectF(k, 0, 1, 1), new Color(0, 0, 1, 1));

            Assert.Equal(count, list.WorldCount);
            Assert.Equal(count + 3, list.Count);
            var items = list.Items;
            var seen = new HashSet<int>();
            (int Layer, int Order) previous = (-1, int.MinValue);
            for (int i = 0; i < count; i++)
            {
                int node = (int)MathF.Round(items[i].Color.R * 4096);
                Assert.True(seen.Add(node), $"node {node} drawn twice");
                var r = nodes[node].GetComponent<SpriteRenderer>()!;
                var key = (SortingLayers.Order(r.SortingLayer), r.OrderInLayer);
                Assert.True(key.CompareTo(previous) >= 0, $"{key} after {previous}");
                previous = key;
            }
            for (int k = 0; k < 3; k++) Assert.Equal(k, items[count + k].P0.X);
        }
    }
}

/*
 * Checks the layer that shows short rising texts over the scene. Show returns a serial, and
 * PositionOf and AlphaOf look a text up by it, giving null once the text has ended or its entry
 * was reused. Tests step the runtime at 60 frames a second and read either these values or the
 * collected draw commands.
 */
using System.Numerics;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.FloatingText;

public class FloatingTextTests
{
    private static (TestRuntime t, FloatingTextLayer layer) Setup()
    {
        var t = new TestRuntime();
        var layer = t.Scene.CreateNode("FloatingText").AddComponent<FloatingTextLayer>();
        return (t, layer);
    }

    [Fact]
    public void A_number_starts_at_its_offsets_rises_then_fades_and_frees_its_entry()
    {
        var (t, layer) = Setup();
        var enemy = t.Scene.CreateNode("enemy");
        enemy.LocalPosition = new Vector3(2, 1, 0);
        var heal = layer.Show(new FloatingTextRequest
        {
            Target = enemy, Text = "+35", Color = Color.Green, Size = 90,
            RiseSpeed = 15, VerticalFactorScale = 2, VerticalOffset = 1.65f, ExtraDelay = 0.5f,
        });
        // Read before any step, so no rise is included: target (2, 1) plus the offset of 1.65.
        Assert.Equal(new Vector2(2, 2.65f), layer.PositionOf(heal));

        var heights = new List<float>();
        // 46 frames are 0.77 s, just inside the hold of 0.8 s, so the alpha checked below is still
        // 1.
        for (int i = 0; i < 46; i++) { t.Step(); heights.Add(layer.PositionOf(heal)!.Value.Y); }
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second > p.First)); // always rising, ever slower
        Assert.True(heights[1] - heights[0] > (heights[^1] - heights[^2]) * 2);
        Assert.Equal(2f, layer.PositionOf(heal)!.Value.X, 4);                   // no sideways drift
        Assert.Equal(1f, layer.AlphaOf(heal));                                   // hold 0.3 s + extra 0.5 s
        // 54 frames or 0.9 s in all: 0.1 s into the fade, where alpha is about 0.75.
        t.Step(8);
        Assert.True(layer.AlphaOf(heal) < 1);
        t.Step(30);                                                              // 0.4 s of fade at 2.5 a second
        Assert.Null(layer.AlphaOf(heal));
        Assert.Equal(0, layer.ActiveCount);
    }

    [Fact]
    public void Colour_size_and_crit_reach_the_draw_list()
    {
        var (t, layer) = Setup();
        // Must be set before the step, whose draw commands are read below.
        t.Host.CollectDraws = true;
        layer.Show(new FloatingTextRequest { Position = new Vector2(0, 0), Text = "1.2万", Color = Color.FromBytes(0xFC, 0xD0, 0x6B), Size = 100, IsCrit = true });
        layer.Show(new FloatingTextRequest { Position = new Vector2(1, 0), Text = "88", Size = 100, HorizontalOffset = -0.6f });
        t.Step();
        var texts = t.Host.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.Equal("1.2万", texts[0].Text);
        Assert.Equal("#fcd06b", texts[0].Color.ToHex());
        Assert.Equal(50f, texts[1].FontSize, 3);             // size 100 at half a pixel per point
        Assert.True(texts[0].FontSize > texts[1].FontSize);  // a crit starts bigger
        Assert.Equal(540 + 40, texts[1].Box.Center.X, 1);     // x 1 − 0.6 = 0.4 units right of the centre
        // 16 frames (0.27 s) in all: time enough for the crit to shrink, yet within the hold of
        // 0.3 s, so both texts are still drawn.
        t.Step(15);
        texts = t.Host.Draws.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(texts[1].FontSize, texts[0].FontSize, 3); // and settles
    }

    [Fact]
    public void Hiding_a_target_removes_only_its_texts_and_a_full_pool_reuses_the_oldest()
    {
        var (t, layer) = Setup();
        layer.Capacity = 8;
        var a = t.Scene.CreateNode("a");
        var b = t.Scene.CreateNode("b");
        for (int i = 0; i < 3; i++) layer.Show(new FloatingTextRequest { Target = a, Text = "a" });
        var keep = layer.Show(new FloatingTextRequest { Target = b, Text = "b" });
        layer.Hide(a);
        Assert.Equal(1, layer.ActiveCount);
        Assert.NotNull(layer.PositionOf(keep));

        // With the kept text this makes 11 shows for 8 entries, so the three oldest go: the kept
        // one and the first two of these.
        var serials = Enumerable.Range(0, 10).Select(i => layer.Show(new FloatingTextRequest { Target = b, Text = i.ToString() })).ToList();
        Assert.Equal(8, layer.ActiveCount);
        Assert.Null(layer.PositionOf(keep));        // the oldest made room
        Assert.Null(layer.PositionOf(serials[0]));
        Assert.NotNull(layer.PositionOf(serials[9]));
        layer.Clear();
        Assert.Equal(0, layer.ActiveCount);
    }

    [Fact]
    public void A_following_text_moves_with_its_target_and_the_game_time_scale_holds_it()
    {
        var (t, layer) = Setup();
        var hero = t.Scene.CreateNode("hero");
        // No rise speed, so the position must equal the target's exactly.
        var s = layer.Show(new FloatingTextRequest { Target = hero, Text = "-9", FollowTarget = true, RiseSpeed = 0 });
        hero.LocalPosition = new Vector3(3, 0, 0);
        t.Step();
        Assert.Equal(new Vector2(3, 0), layer.PositionOf(s));
        t.Runtime.Clock.TimeScale = 0.001f; // the pause screen
        // Ten seconds of real time are only 0.01 s of game time, so the text stays in its hold at
        // full alpha.
        t.Step(600);
        Assert.Equal(1f, layer.AlphaOf(s));
    }
}

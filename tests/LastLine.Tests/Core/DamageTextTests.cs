/*
 * Covers the floating damage and heal numbers made by DamageTextUtils: their text, colour,
 * position and removal. The tests either read the text commands drawn in one frame or ask the
 * floating text layer by the id each call returns. That layer is there only after BootToGame;
 * without it the calls return 0.
 */
using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Rendering;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class DamageTextTests
{
    private static List<DrawCommand> TextsDrawn(GameHarness h)
    {
        // Collecting is on for a single step, so the list holds one frame's text.
        h.Host.CollectDraws = true;
        h.Step();
        h.Host.CollectDraws = false;
        var list = new List<DrawCommand>();
        foreach (var c in h.Host.Draws.Items) if (c.Kind == DrawKind.Text) list.Add(c);
        return list;
    }

    [Theory]
    [InlineData(true, "#fcd06b")]
    [InlineData(false, "#ffffff")]
    public void A_crit_number_is_gold_and_a_normal_one_white(bool crit, string colour)
    {
        using var h = new GameHarness();
        h.BootToGame();
        var enemy = h.ActiveScene.CreateNode("Enemy");
        Assert.True(DamageTextUtils.SubHpText(enemy, 12345, 60, crit, 0.5f) > 0);
        // 12345 is shown in units of 万 (10,000): 1.2345, cut to two decimals.
        var shown = Assert.Single(TextsDrawn(h), t => t.Text == "1.23万");
        Assert.Equal(colour, shown.Color.ToHex());
    }

    [Fact]
    public void A_heal_number_starts_exactly_1_65_above_its_target_and_hides_with_it()
    {
        using var h = new GameHarness();
        h.BootToGame();
        var hero = h.ActiveScene.CreateNode("Hero");
        hero.Position = new Vector3(-2, -3, 0);
        var layer = DamageTextUtils.GetFloatingText!;
        long heal = DamageTextUtils.AddHpText(hero, 30, Color.Green, 50);
        Assert.Equal(new Vector2(-2, -3 + 1.65f), layer.PositionOf(heal));
        long hit = DamageTextUtils.SubHpText(hero, 5, Color.Red, 50, false);
        var at = layer.PositionOf(hit)!.Value;
        // A hit number may land anywhere within 0.6 to either side and 0.45 to 1.55 above the
        // target, so a range is checked where the heal has an exact point.
        Assert.InRange(at.X, -2.6f, -1.4f);
        Assert.InRange(at.Y, -3 + 0.45f, -3 + 1.55f);
        DamageTextUtils.HideHpText(hero);
        // Zero means that the heal and the hit number are both gone.
        Assert.Equal(0, layer.ActiveCount);
    }

    [Fact]
    public void Without_a_floating_text_layer_a_number_is_reported_and_not_shown()
    {
        using var h = new GameHarness();   // still on the start screen
        Assert.Null(DamageTextUtils.GetFloatingText);
        Assert.Equal(0, DamageTextUtils.SubHpText(h.ActiveScene.CreateNode("x"), 1, 40, false, 0));
        Assert.True(h.Logs.Contains("场景中没有飘字组件"));
    }
}

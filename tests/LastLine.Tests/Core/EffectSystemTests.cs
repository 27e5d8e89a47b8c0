/*
 * Checks how EffectSystem hands out, times, follows and takes back pooled effects in a booted
 * game. Boot supplies a three-row path table and one particle template, so id 2 can be created
 * while id 3 has a path but no template. The tests then create effects through the EffectSystem
 * singleton, advance the harness clock and look at LiveEffects and the scene nodes. The singleton
 * belongs to the booted game, so Boot has to run before EffectSystem.instance is used.
 */
using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Effects;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class EffectSystemTests
{
    private const string Table = """
        [ { "Id": 1, "path": "Res/Prefabs/Effect/Gold" }, { "Id": 2, "path": "Test/Spark" }, { "Id": 3, "path": "Test/Missing" } ]
        """;

    private const string Spark = """
        { "name": "Spark", "components": [ { "type": "ParticleEmitter", "fields": { "Rate": 30, "Looping": true } } ] }
        """;

    /// <summary>
    /// Starts a game that knows the test effects. The assets are registered in the callback that
    /// runs before booting, so the path table is in place when the game first reads it.
    /// </summary>
    private static GameHarness Boot(out TestAssets assets)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local, which is
        // copied to assets once the constructor has run it.
        TestAssets? a = null;
        var h = new GameHarness(beforeBoot: _ => a = new TestAssets().Text(EffectSystem.PathTableName, Table).Template("Test/Spark", Spark));
        h.BootToGame();
        assets = a!;
        return h;
    }

    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(1.5f, 2.0)]   // game time: at 1.5× speed, 3 s pass in 2 s of real time
    public void A_recycled_effect_returns_to_its_pool_after_its_game_time(float timeScale, double realSeconds)
    {
        using var h = Boot(out var assets);
        // Using declarations are disposed in reverse order, so the assets go first and the harness
        // after them.
        using var _a = assets;
        h.Runtime.Clock.TimeScale = timeScale;
        var target = h.Find("Core/Main/EffectParent")!;
        // The lifetime is 3 s of game time, and the last argument asks for automatic recycling;
        // tests that pass false there keep the effect live until they return it themselves.
        var fx = EffectSystem.instance.CreateEffects(2, target, 3f, false, false, new Vector3(1, 2, 0), true)!;
        Assert.True(fx.sceneObject.ActiveSelf);
        Assert.All(fx.particleSystem, p => Assert.True(p.IsPlaying));
        // The two steps bracket the deadline: at normal speed they end at 2.9 s and 3.05 s, at
        // 1.5× speed at 1.9 s and 2.05 s of real time.
        h.StepSeconds(realSeconds - 0.1);
        Assert.Contains(fx, EffectSystem.instance.LiveEffects);
        h.StepSeconds(0.15);
        Assert.DoesNotContain(fx, EffectSystem.instance.LiveEffects);
        Assert.False(fx.sceneObject.ActiveSelf);
        Assert.All(fx.particleSystem, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void An_effect_returned_early_and_handed_out_again_is_not_taken_back_by_its_old_timer()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var fx = EffectSystem.instance;
        var at = h.Find("Core/Main/EffectParent")!;
        var first = fx.CreateEffects(2, at, 3f, false, false, Vector3.Zero, true)!;
        h.StepSeconds(1);
        fx.RemoveEffect(first);
        // The first timer would fire 3 s after the first creation, which is 2 s into this second
        // use. The new lifetime of 10 s runs from here, so the checks fall at 3 s and 10 s of the
        // second use.
        var again = fx.CreateEffects(2, at, 10f, false, false, Vector3.Zero, true)!;
        Assert.Same(first, again); // the pool hands the same object out again
        h.StepSeconds(3);           // the first use's 3 s are long over
        Assert.Contains(again, fx.LiveEffects);
        Assert.True(again.sceneObject.ActiveSelf);
        h.StepSeconds(7);
        Assert.DoesNotContain(again, fx.LiveEffects);
    }

    [Fact]
    public void Returning_an_idle_effect_changes_nothing_and_Clear_starts_every_id_afresh()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var fx = EffectSystem.instance;
        var at = h.Find("Core/Main/EffectParent")!;
        var a = fx.CreateEffects(2, at, 0f, false, false, Vector3.Zero, false)!;
        var b = fx.CreateEffects(2, at, 0f, false, false, Vector3.Zero, false)!;
        fx.RemoveEffect(a);
        // The second return must not put the object in the pool again, or two later requests could
        // both receive it. The live list still holds b alone, and the next request gets a.
        fx.RemoveEffect(a);
        Assert.Equal([b], fx.LiveEffects);
        Assert.Same(a, fx.CreateEffects(2, at, 0f, false, false, Vector3.Zero, false));

        // Clear removes the nodes as well as the bookkeeping, so both old effects report IsGone
        // and the next request has to build a new object.
        fx.Clear();
        Assert.Empty(fx.LiveEffects);
        Assert.True(a.IsGone && b.IsGone);
        var fresh = fx.CreateEffects(2, at, 0f, false, false, Vector3.Zero, false)!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    [Theory]
    [InlineData(3)]     // listed, but its template is missing
    [InlineData(77)]    // not in the table
    public void An_effect_without_a_template_logs_and_gives_nothing(int id)
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var at = h.Find("Core/Main/EffectParent")!;
        // Both causes end the same way for the caller: a null result, the same log message and no
        // entry left among the live effects.
        Assert.Null(EffectSystem.instance.CreateEffects(id, at, 1f, false, true, Vector3.Zero, true));
        Assert.True(h.Logs.Contains("从资源中读取特效资源失败"));
        Assert.Empty(EffectSystem.instance.LiveEffects);
    }

    [Fact]
    public void A_following_effect_keeps_its_offset_from_a_moving_target_and_stops_following_a_removed_one()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var target = h.ActiveScene.CreateNode("Hero");
        target.Position = new Vector3(2, 0, 0);
        // The fifth argument turns following on, and the vector is the offset kept from the
        // target: (2, 0, 0) + (0, 1.5, 0) gives (2, 1.5, 0) at once, before a frame has run.
        var fx = EffectSystem.instance.CreateEffects(2, target, 0f, false, true, new Vector3(0, 1.5f, 0), false)!;
        Assert.Equal(new Vector3(2, 1.5f, 0), fx.transform.Position);
        target.Position = new Vector3(-3, 1, 0);
        h.Step();
        Assert.Equal(new Vector3(-3, 2.5f, 0), fx.transform.Position);
        // With the target gone the effect stays at its last place, (-3, 1, 0) + (0, 1.5, 0) = (-3,
        // 2.5, 0), and remains usable.
        target.Remove();
        h.Step();
        Assert.Equal(new Vector3(-3, 2.5f, 0), fx.transform.Position);
    }

    [Fact]
    public void An_effect_taken_back_early_ends_its_tweens_and_comes_back_playing_from_an_ObjectPool()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var fx = EffectSystem.instance;
        var at = h.Find("Core/Main/EffectParent")!;
        var first = fx.CreateEffects(2, at, 0f, false, false, Vector3.Zero, false)!;
        // A throwaway pool shows which store the runtime's factory picks; its create callback
        // returns null because only the type of Store matters here.
        Assert.IsType<ObjectPool>(h.Runtime.Pools.Create<ParticleEmitter>("probe", () => null).Store);
        // The completion callback hides the node after 1 s. If the tween outlived the early
        // return, it would hide the object during its second use.
        var grow = LastLine.Engine.Tweens.Tweener.Scale(first.transform, 3f, 1f).OnComplete(() => first.transform.SetActive(false));
        h.Step(5);
        fx.RemoveEffect(first);
        Assert.False(grow.IsActive);
        var again = fx.CreateEffects(2, at, 0f, false, false, Vector3.Zero, false)!;
        Assert.Same(first, again);
        h.StepSeconds(2); // the first use's tween would have hidden it by now
        Assert.True(again.sceneObject.ActiveSelf);
        Assert.All(again.particleSystem, p => Assert.True(p.IsPlaying));
        // The same object served both requests and is out again, so the counts stay at one and
        // zero.
        Assert.Equal((1, 0), fx.PoolCounts);
    }
}

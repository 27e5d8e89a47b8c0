/*
 * Checks easing curves, tweens, sequences, shakes and restarts by running frames on a headless
 * runtime and reading node or widget values back. Expected values come from simulated time, that
 * is step × frames, set against a tween's delay and duration, so changing a step, a frame count or
 * a duration means recomputing the asserts after it. The restart tests cover what may carry over
 * between runs: the target, the end value and the duration do, the completion callback does not.
 * Tweens.Count shows whether the runtime's loop has let go of finished or killed tweens.
 */
using System.Numerics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added Ease value is put through the end-point test without
    /// anyone editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Inputs outside 0..1 must give the end values, so a frame that runs past the duration
        // cannot carry a curve beyond its end.
        Assert.Equal(0f, Easing.Evaluate(ease, -1f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 2f), 5);
    }

    // ease → value at the middle (and a point where the curve's character shows)
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    public void Eases_have_their_shape_in_the_middle(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_then_settle()
    {
        // OutBack goes past 1 near the end (a scale-in that pops), InBack below 0 at the start
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        // Samples 0.01 to 0.99 and leaves out the ends, which are pinned to 0 and 1; the 0.05
        // margin demands a real overshoot rather than a rounding error.
        float max = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutElastic, i / 100f));
        Assert.True(max > 1.05f);
        Assert.True(Enumerable.Range(1, 99).Min(i => Easing.Evaluate(Ease.InElastic, i / 100f)) < -0.05f);
        // The two halves of an in-out curve meet at exactly half way, whatever the overshoot on
        // either side.
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutElastic, 0.5f), 3);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutBack, 0.5f), 3);
    }

    [Fact]
    public void Scale_tween_reads_its_start_after_the_delay_and_completes_once()
    {
        var t = new TestRuntime(step: 0.1);
        var n = t.Scene.CreateNode("Panel");
        int done = 0;
        Tweener.Scale(n, 1f, 0.35f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(() => done++);
        n.LocalScale = Vector3.Zero; // set after the tween was made, before it begins
        // Two frames of 0.1 s only use up the 0.2 s delay, so the zero scale set above must still
        // stand.
        t.Step(2);
        Assert.Equal(Vector3.Zero, n.LocalScale);
        // Now 0.2 s into the 0.35 s scale, at progress of about 0.57. OutBack rises fast and may
        // already be above 1 here, so only a lower bound is checked.
        t.Step(2);
        Assert.True(n.LocalScale.X > 0.9f);
        // Seven frames make 0.7 s, past the 0.55 s of delay and duration together.
        t.Step(3);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Equal(1, done);
        // Frames after the end must not fire the callback again.
        t.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_dies_with_its_target_without_completing()
    {
        var t = new TestRuntime();
        var n = t.Scene.CreateNode("Coin");
        bool completed = false;
        var tw = Tweener.LocalMoveX(n, 100, 1f).OnComplete(() => completed = true);
        // Ten frames are about 0.17 s of a 1 s move, so the node is removed in mid-tween. The 100
        // frames after that outlast the full duration, which makes a callback that failed to stop
        // show up.
        t.Step(10);
        n.Remove();
        t.Step(100);
        Assert.False(tw.IsActive);
        Assert.False(completed);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_fade_on_a_removed_image_stops()
    {
        var f = new UI.UiFixture();
        var img = f.Image(f.CanvasNode, "I", Vector2.Zero, new Vector2(10, 10));
        // The target is a component this time, not a node: removing the node that owns the image
        // has to end the tween as well.
        var tw = Tweener.Fade(img, 0f, 1f);
        f.Step(5);
        img.Node.Remove();
        f.Step();
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Real_time_tween_runs_at_full_speed_under_a_paused_game()
    {
        var t = new TestRuntime(step: 0.1);
        // At this scale five frames of 0.1 s give only 0.0005 s of game time, so the 10-unit move
        // reaches about 0.005, while the real-time fill gets its full 0.5 s and stands at half.
        t.Runtime.Clock.TimeScale = 0.001f;
        var n = t.Scene.CreateNode("Img_secBg");
        var img = n.AddComponent<UiImage>();
        img.FillAmount = 1;
        var game = t.Scene.CreateNode("Other");
        Tweener.Fill(img, 0f, 1f).SetRealTime().SetEase(Ease.Linear);
        Tweener.LocalMoveX(game, 10f, 1f).SetEase(Ease.Linear);
        t.Step(5);
        Assert.Equal(0.5f, img.FillAmount, 3);
        Assert.True(game.LocalPosition.X < 0.01f);
        t.Step(5);
        Assert.Equal(0f, img.FillAmount, 3);
    }

    [Fact]
    public void Kill_and_complete_by_target()
    {
        var t = new TestRuntime(step: 0.1);
        var n = t.Scene.CreateNode("Popup");
        int done = 0;
        Tweener.Scale(n, 2f, 1f).OnComplete(() => done++);
        Tweener.LocalMoveY(n, 5f, 1f);
        t.Step(2);
        // Kill by target returns how many tweens it ended. With complete: true both jump to their
        // end values and the completion callback runs, although only 0.2 s of 1 s has passed.
        Assert.Equal(2, Tweener.Kill(n, complete: true));
        Assert.Equal(new Vector3(2, 2, 2), n.LocalScale);
        Assert.Equal(5f, n.LocalPosition.Y, 4);
        Assert.Equal(1, done);
        var tw = Tweener.Scale(n, 0f, 1f).OnComplete(() => done++);
        t.Step(2);
        // A plain Kill leaves the scale where it was, somewhere between 2 and 0, and runs no
        // callback, so done stays at 1.
        tw.Kill();
        t.Step(20);
        Assert.Equal(1, done);
        Assert.True(n.LocalScale.X is > 0 and < 2);
    }

    [Fact]
    public void Sequence_runs_appended_and_joined_tweens_and_callbacks_in_time()
    {
        var t = new TestRuntime(step: 0.05);
        var top = t.Scene.CreateNode("Tra_top");
        var btn = t.Scene.CreateNode("Btn");
        top.LocalScale = btn.LocalScale = Vector3.Zero;
        var log = new List<string>();
        // Append starts a tween when the previous entry ends, and Join starts one together with
        // the last appended tween. The first scale takes 0 to 0.35 s, the gap lasts until 0.45 s,
        // then the button's scale and move run side by side until 0.8 s. The callback takes no
        // time.
        var seq = t.Runtime.Tweens.Sequence()
            .Append(Tweener.Scale(top, 1f, 0.35f))
            .AppendCallback(() => log.Add("top done"))
            .AppendInterval(0.1f)
            .Append(Tweener.Scale(btn, 1f, 0.35f))
            .Join(Tweener.LocalMoveX(btn, 50f, 0.35f));
        seq.OnComplete(() => log.Add("all done"));
        Assert.Equal(0.8f, seq.Duration, 4);
        t.Step(4); // 0.2 s
        Assert.True(top.LocalScale.X is > 0 and < 1);
        Assert.Equal(Vector3.Zero, btn.LocalScale);
        // At 0.4 s the sequence is inside the gap: the first scale and its callback are done, and
        // the button must not have begun.
        t.Step(4); // 0.4 s
        Assert.Equal(Vector3.One, top.LocalScale);
        Assert.Equal(["top done"], log);
        Assert.Equal(Vector3.Zero, btn.LocalScale);
        t.Step(9); // 0.85 s
        Assert.Equal(Vector3.One, btn.LocalScale);
        Assert.Equal(50f, btn.LocalPosition.X, 3);
        Assert.Equal(["top done", "all done"], log);
    }

    [Fact]
    public void Shake_moves_the_node_and_puts_it_back()
    {
        var t = new TestRuntime();
        var cam = t.Scene.CreateNode("Main Camera");
        cam.LocalPosition = new Vector3(3, 4, -10);
        Tweener.Shake(cam, 0.1f, 0.1f, vibrato: 1, randomness: 90);
        // Three frames of 1/60 s are half of the 0.1 s shake, so the camera has to be off its
        // place, but by no more than the strength of 0.1 plus rounding.
        t.Step(3);
        var mid = cam.LocalPosition;
        Assert.NotEqual(new Vector3(3, 4, -10), mid);
        Assert.True(Vector3.Distance(mid, new Vector3(3, 4, -10)) <= 0.1f + 1e-4);
        t.Step(10);
        // Compared exactly: the shake must put the starting position back, not merely fade out
        // close to it.
        Assert.Equal(new Vector3(3, 4, -10), cam.LocalPosition);
    }

    [Fact]
    public void Float_tween_drives_a_layout_spacing_from_minus_its_width()
    {
        var f = new UI.UiFixture();
        var row = f.Box(f.CanvasNode, "Bottom", Vector2.Zero, new Vector2(1000, 100));
        var h = row.Node.AddComponent<UiHorizontalLayout>();
        for (int i = 0; i < 3; i++) f.Box(row.Node, "Tab" + i, Vector2.Zero, new Vector2(100, 100));
        h.Spacing = 20;
        f.Step();
        // Saved before the next line overwrites it, because the tween has to end on this value.
        float spacing = h.Spacing;
        h.Spacing = -h.PreferredWidth;
        Tweener.Float(h.Spacing, spacing, 1f, v => h.Spacing = v, h).SetEase(Ease.OutQuint);
        f.Step(30);
        Assert.True(h.Spacing > -20 && h.Spacing < spacing);
        f.Step(40);
        Assert.Equal(spacing, h.Spacing);
        // Left edges lie one tab plus one gap apart, 100 + 20, which shows that the layout placed
        // its children again with the tweened spacing.
        Assert.Equal(120, row.Node.Children[1].GetComponent<UiRect>()!.ScreenRect.X - row.Node.Children[0].GetComponent<UiRect>()!.ScreenRect.X, 2);
    }

    // how the previous run ended → the restarted run still slides from where the node is to the new end, once
    [Theory]
    [InlineData("running")]
    [InlineData("completed")]
    [InlineData("killed")]
    [InlineData("killed and restarted in the same frame")]
    public void A_restarted_tween_runs_again_from_where_the_node_is(string before)
    {
        var t = new TestRuntime(step: 0.1);
        var n = t.Scene.CreateNode("Enemy");
        int done = 0;
        var tw = Tweener.Move(n, new Vector3(1, 0, 0), 0.4f).SetEase(Ease.Linear).OnComplete(() => done++);
        // The cast reaches the Restart overload that takes a new end and duration.
        var move = (ValueTween<Vector3>)tw;
        // Half of the 0.4 s linear move, so X is 0.5 unless the completed case goes on to 1.
        t.Step(2);
        if (before == "completed") { t.Step(5); Assert.Equal(1, done); Assert.Equal(0, t.Runtime.Tweens.Count); }
        if (before.StartsWith("killed", StringComparison.Ordinal)) tw.Kill();
        // Only this case gives the loop a frame to drop the killed tween. The same-frame case
        // restarts at once, when a careless restart could enter the tween a second time; the count
        // below guards against that.
        if (before == "killed") t.Step();
        var from = n.Position;
        Assert.Same(move, move.Restart(new Vector3(-1, 0, 0), 0.2f));
        Assert.Equal(1, t.Runtime.Tweens.Count); // one instance in the loop, never two
        Assert.True(tw.IsActive);
        t.Step();
        // One frame is half of the new 0.2 s. From 0.5 this gives 0.5 + (-1.5 × 0.5) = -0.25, and
        // from a completed run at 1 it gives 0.
        Assert.Equal(from.X + (-1 - from.X) * 0.5f, n.Position.X, 4);
        t.Step(5);
        Assert.Equal(-1f, n.Position.X, 4);
        Assert.True(tw.IsCompleted);
        Assert.Equal(before == "completed" ? 1 : 0, done); // the first run's callback is not carried into the second
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_restarted_tween_follows_its_pooled_node_into_its_next_life()
    {
        var t = new TestRuntime(step: 0.1);
        var pool = t.Runtime.Pools.Create("Enemies", () => new Node("Enemy"), static n => n, static n => n);
        var parent = t.Scene.CreateNode("EnemyParent");
        var n = pool.Get(parent)!;
        var tw = Tweener.LocalMoveX(n, 5f, 0.2f);
        t.Step();
        // One 0.1 s frame is half of the move, so the node goes back to the pool with its tween
        // still running.
        pool.Return(n);
        t.Step();
        Assert.False(tw.IsActive); // returned to the pool: killed with its node's life
        // The pool hands out the same instance, so the tween's target is valid again and Restart()
        // without arguments can reuse its end of 5 and its 0.2 s.
        Assert.Same(n, pool.Get(parent));
        n.LocalPosition = Vector3.Zero;
        tw.Restart();
        t.Step(3);
        Assert.Equal(5f, n.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_restarted_by_its_own_completion_runs_again()
    {
        var t = new TestRuntime(step: 0.1);
        var n = t.Scene.CreateNode("Marker");
        int runs = 0;
        Tween? tw = null;
        // Restart drops the old callback, so each run has to attach Again anew. The runs go 1, 2,
        // 3, and the third does not restart, which lets the loop empty. The variable tw is
        // declared before this function because the function captures it.
        void Again() { if (++runs < 3) tw!.Restart().OnComplete(Again); }
        tw = Tweener.LocalMoveX(n, 1f, 0.1f).OnComplete(Again);
        t.Step(10);
        Assert.Equal(3, runs);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void Restart_refuses_a_tween_inside_a_sequence()
    {
        var t = new TestRuntime();
        var n = t.Scene.CreateNode("Btn");
        var tw = Tweener.Scale(n, 1f, 0.3f);
        // Once appended, the tween is timed by its sequence, so restarting it on its own must
        // throw.
        t.Runtime.Tweens.Sequence().Append(tw);
        Assert.Throws<InvalidOperationException>(() => tw.Restart());
    }

    [Fact]
    public void Shakes_restarted_one_on_another_leave_the_camera_where_the_first_began()
    {
        var t = new TestRuntime();
        var cam = t.Scene.CreateNode("Main Camera");
        var home = new Vector3(3, 4, -10);
        cam.LocalPosition = home;
        var shake = Tweener.Shake(cam, 0.1f, 0.1f, vibrato: 1, randomness: 90);
        for (int i = 0; i < 20; i++)
        {
            // Two frames are a third of the 0.1 s shake, so each of the 20 restarts happens off
            // home. If a restart took the displaced position as its new start, the camera would
            // drift and the final exact comparison would fail.
            t.Step(2);
            Assert.NotEqual(home, cam.LocalPosition); // restarted mid-shake, off home
            shake.Restart();
        }
        t.Step(10);
        Assert.Equal(home, cam.LocalPosition);
    }

    [Fact]
    public void A_tween_made_ahead_is_idle_until_restarted_then_runs_on_its_nodes_runtime_again_and_again()
    {
        var t = new TestRuntime(step: 0.1);
        ValueTween<Vector3>? fall = null;
        var built = t.Runtime.Pools.Create("Built", () =>
        {
            var n = new Node("Flier");
            // The pool's build function is the only place that sets fall, so it stays null until
            // Get below builds the node.
            fall = Tweener.MoveAhead(n); // made while the node is detached, as a pool builds it
            return n;
        }, static n => n, static n => n);
        var parent = t.Scene.CreateNode("Parent");
        var n = built.Get(parent, new Vector3(1, 2, 0))!;
        Assert.NotNull(fall);
        Assert.False(fall!.IsActive);
        fall.Kill(complete: true); // idle: nothing to end, nothing moves
        t.Step(3);
        Assert.Equal(new Vector3(1, 2, 0), n.Position);
        Assert.Equal(0, t.Runtime.Tweens.Count);

        int landed = 0;
        for (int life = 0; life < 2; life++)
        {
            // Each life restarts the same tween from Y 2 to -2 over 0.2 s and attaches its
            // callback again, so landed grows by one per life.
            fall.Restart(new Vector3(1, -2, 0), 0.2f).OnComplete(() => landed++);
            Assert.True(fall.IsActive);
            t.Step();
            Assert.InRange(n.Position.Y, -1.999f, 1.999f); // on its way
            // Finishes the run before the node is returned; returning it earlier would kill the
            // tween and landed would fall short.
            t.Step(3);
            Assert.Equal(-2f, n.Position.Y, 4);
            built.Return(n);
            Assert.Same(n, built.Get(parent, new Vector3(1, 2, 0)));
        }
        Assert.Equal(2, landed);
    }

    [Fact]
    public void A_tween_made_ahead_for_a_node_outside_any_scene_refuses_to_start()
    {
        // Making the tween needs no scene, but starting it does, since the node is what leads to a
        // runtime.
        var tw = Tweener.MoveAhead(new Node("Loose"));
        Assert.False(tw.IsActive);
        Assert.Throws<InvalidOperationException>(() => tw.Restart(Vector3.One, 1f));
    }
}

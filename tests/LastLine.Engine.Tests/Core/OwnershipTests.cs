/*
 * Checks who ends running work and in which order the engine's systems run within a frame. The
 * ownership tests start tweens, timers and routines bound to a node, then deactivate or remove it,
 * and compare what is still active and what has completed. Another runs two runtimes in turn to
 * show that clocks and work lists are not shared. The frame order test lets physics and component
 * hooks write into a single log, and reads a tweened scale from both hooks to place the tween step
 * between them.
 */
using System.Collections;
using System.Numerics;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Core;

/// <summary>Tweens, owner-bound timers and owned routines live as long as their owner node's use.</summary>
public class OwnershipTests
{
    /// <summary>
    /// Never ends by itself, so a growing list shows that the routine still runs and a still one
    /// that something stopped it.
    /// </summary>
    private static IEnumerator Count(List<int> ticks)
    {
        while (true) { ticks.Add(1); yield return null; }
    }

    public enum Fate { Deactivated, Removed, ParentRemoved }

    [Theory]
    [InlineData(Fate.Deactivated, true)]   // inactive: they keep running and finish
    [InlineData(Fate.Removed, false)]      // removed: they end at once, no completion
    [InlineData(Fate.ParentRemoved, false)]
    public void Tweens_timers_and_owned_routines_follow_their_owner(Fate fate, bool keepsRunning)
    {
        var t = new TestRuntime();
        var parent = t.Scene.CreateNode("Parent");
        var owner = parent.AddChild("Owner");
        int completed = 0, fired = 0;
        var tween = Tweener.LocalMoveX(owner, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var timer = t.Runtime.Timers.After(0.5f, () => fired++, owner: owner);
        var ticks = new List<int>();
        // Bound through the owner argument, the routine goes on while its owner is inactive. One
        // started with a component's StartRoutine ends when its host is deactivated.
        var routine = t.Runtime.Routines.Start(Count(ticks), owner: owner);
        // Six steps are 0.1 s, so the tween and the timer, both 0.5 s long, are under way when the
        // owner's fate strikes.
        t.Step(6);

        switch (fate)
        {
            case Fate.Deactivated: owner.SetActive(false); break;
            case Fate.Removed: owner.Remove(); break;
            case Fate.ParentRemoved: parent.Remove(); break;
        }
        // Read before any further step: removal has to end the work within the Remove call, not in
        // the next frame.
        Assert.Equal(keepsRunning, tween.IsActive);
        Assert.Equal(keepsRunning, timer.IsActive);
        Assert.Equal(!keepsRunning, routine.IsDone);
        int ticksThen = ticks.Count;
        // One more second is well past the 0.4 s left. Surviving work must finish exactly once,
        // and ended work must stay silent.
        t.Step(60);
        Assert.Equal(keepsRunning ? 1 : 0, completed);
        Assert.Equal(keepsRunning ? 1 : 0, fired);
        Assert.Equal(keepsRunning, ticks.Count > ticksThen);
        if (keepsRunning) Assert.Equal(10f, owner.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tween_on_a_component_belongs_to_the_component_node_and_a_sequence_ends_with_its_target()
    {
        var t = new TestRuntime();
        var node = t.Scene.CreateNode("Panel");
        var group = node.AddComponent<UiCanvasGroup>();
        group.Alpha = 0;
        var fade = Tweener.Fade(group, 1f, 1f);
        // The tween was given a component, so its owner is the node which carries that component,
        // and removing the node ends the fade.
        Assert.Same(node, fade.OwnerNode);
        var a = t.Scene.CreateNode("A");
        int calls = 0;
        // The callback is due after the 0.5 s scale, while the target is removed after three
        // steps, or 0.05 s. A call would mean that the sequence ran on or jumped to its end.
        var seq = Tweener.Sequence(a).Append(Tweener.Scale(a, 2f, 0.5f)).AppendCallback(() => calls++);
        t.Step(3);
        node.Remove();
        a.Remove();
        t.Step(60);
        Assert.False(fade.IsActive || seq.IsActive);
        Assert.Equal(0, calls);
        // An inactive tween may have finished or been cut short, and IsCompleted tells the two
        // apart.
        Assert.False(fade.IsCompleted);
    }

    [Fact]
    public void Tweening_a_detached_node_says_why_and_target_less_tweens_run_on_a_runtime()
    {
        var t = new TestRuntime();
        // The node was never put in a scene, so the tween is refused when it is made instead of
        // silently never moving.
        var ex = Assert.Throws<InvalidOperationException>(() => Tweener.Scale(new Node("loose"), 2f, 1f));
        Assert.Contains("not a node or component in a scene", ex.Message);
        float seen = 0;
        // Started on the runtime itself, this tween needs no owner. Its 0.1 s take six steps, so
        // ten pass the end, and the last value must be exactly 3 with no rounding rest.
        t.Runtime.Tweens.Float(0, 3, 0.1f, v => seen = v);
        t.Step(10);
        Assert.Equal(3f, seen);
    }

    [Fact]
    public void Two_runtimes_side_by_side_keep_their_own_clocks_tweens_and_timers()
    {
        var slow = new TestRuntime();
        var fast = new TestRuntime();
        // Scales one clock only. Thirty steps are 0.5 s, which is one full game second here and
        // half of one in the other runtime.
        fast.Runtime.Clock.TimeScale = 2f;
        var a = slow.Scene.CreateNode("A");
        var b = fast.Scene.CreateNode("B");
        Tweener.LocalMoveX(a, 1f, 1f).SetEase(Ease.Linear);
        Tweener.LocalMoveX(b, 1f, 1f).SetEase(Ease.Linear);
        int slowFired = 0, fastFired = 0;
        slow.Runtime.Timers.After(1f, () => slowFired++, owner: a);
        fast.Runtime.Timers.After(1f, () => fastFired++, owner: b);
        // interleaved, in the order that used to let the last-made runtime win
        for (int i = 0; i < 30; i++) { fast.Step(); slow.Step(); }
        Assert.Equal(0.5f, a.LocalPosition.X, 2);
        Assert.Equal(1f, b.LocalPosition.X, 2);
        Assert.Equal((0, 1), (slowFired, fastFired));
        Assert.Equal(1, slow.Runtime.Tweens.Count);
        // A finished tween leaves the count, while the slow runtime still holds its own at half
        // way.
        Assert.Equal(0, fast.Runtime.Tweens.Count);
    }
}

/// <summary>The engine's systems run in one fixed order in every frame, whatever was used first.</summary>
public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public Node? Tweened;
        public float ScaleSeenInFrame, ScaleSeenLate;
        protected internal override void OnFrame()
        {
            Log.Add("frame");
            if (Tweened is not null) ScaleSeenInFrame = Tweened.LocalScale.X;
        }
        protected internal override void OnLateFrame()
        {
            Log.Add("late");
            if (Tweened is not null) ScaleSeenLate = Tweened.LocalScale.X;
        }
    }

    private sealed class TriggerProbe : Component, ITriggerListener
    {
        /// <summary>
        /// Set after AddComponent has returned, hence nullable, and a trigger call without it logs
        /// nothing.
        /// </summary>
        public Recorder? Into;
        public void OnTriggerBegin(PhysicsShape own, PhysicsShape other) { }
        /// <summary>
        /// Writes into the recorder's log, so physics and the component hooks share one sequence
        /// that can be compared directly.
        /// </summary>
        public void OnTriggerStay(PhysicsShape own, PhysicsShape other) => Into?.Log.Add("physics");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Physics_runs_before_frame_hooks_and_tweens_between_frame_and_late_hooks(bool tweenFirst)
    {
        var t = new TestRuntime();
        var rec = t.Scene.CreateNode("Rec").AddComponent<Recorder>();
        var target = t.Scene.CreateNode("Target");
        rec.Tweened = target;
        void MakeShapes()
        {
            var a = t.Scene.CreateNode("A");
            var box = a.AddComponent<BoxShape>();
            box.Size = new Vector2(1, 1);
            box.IsTrigger = true;
            a.AddComponent<TriggerProbe>().Into = rec;
            var b = t.Scene.CreateNode("B");
            b.AddComponent<BoxShape>().Size = new Vector2(1, 1);
            // Both boxes are one unit wide and sit at the same place, so they overlap from the
            // start and the trigger keeps reporting.
            b.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        }
        // Ten seconds long, so the scale is still changing in the measured fourth step.
        void MakeTween() => Tweener.Scale(target, 2f, 10f).SetEase(Ease.Linear);
        // Creating either system's work first must not change the frame order, so the theory runs
        // both ways.
        if (tweenFirst) { MakeTween(); MakeShapes(); }
        else { MakeShapes(); MakeTween(); }

        // Gets past the start of the overlap, which the probe does not log, so that the measured
        // step contains one stay call.
        t.Step(3);
        rec.Log.Clear();
        t.Step();
        Assert.Equal(["physics", "frame", "late"], rec.Log);
        Assert.True(rec.ScaleSeenLate > rec.ScaleSeenInFrame); // this frame's tween step lies between the two hooks
    }
}

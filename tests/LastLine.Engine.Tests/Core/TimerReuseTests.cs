/*
 * Drives the runtime's timers frame by frame, at 60 frames a second, to check handles that are
 * armed more than once and timers that are posted without a handle. Counters or lists filled by
 * the callbacks show what fired. The allocation checks first run the same work until enough
 * handles exist, then compare the thread's allocated bytes before and after; their callbacks are
 * kept in variables so that creating delegates is not counted.
 */
using LastLine.Engine.Timing;

namespace LastLine.Engine.Tests.Core;

/// <summary>Posted timers and re-armed handles: the same firing rules as new timers, without new handles once warm.</summary>
public class TimerReuseTests
{
    [Fact]
    public void A_restarted_handle_fires_once_at_its_new_time_and_never_at_the_old_one()
    {
        var t = new TestRuntime();
        var fired = new List<string>();
        var h = t.Runtime.Timers.After(0.1f, () => fired.Add("old"));
        var again = t.Runtime.Timers.Restart(h, 0.5f, () => fired.Add("new"));
        Assert.Same(h, again);
        t.Step(12); // 0.2 s: past the old time
        Assert.Empty(fired);
        Assert.True(h.IsActive);
        // 42 frames or 0.7 s in all, past the new time of 0.5 s.
        t.Step(30);
        Assert.Equal(["new"], fired);
        Assert.False(h.IsActive);
        Assert.Equal(0, t.Runtime.Timers.Count);

        // a cancelled handle armed again runs again; cancelling it after keeps it silent
        t.Runtime.Timers.Restart(h, 0.05f, () => fired.Add("third"));
        // Six frames are 0.1 s, twice the delay of 0.05 s.
        t.Step(6);
        Assert.Equal(["new", "third"], fired);
        t.Runtime.Timers.Restart(h, 0.05f, () => fired.Add("fourth"));
        h.Cancel();
        t.Step(12);
        Assert.Equal(["new", "third"], fired);
    }

    [Fact]
    public void A_handle_restarted_inside_its_own_callback_runs_in_a_later_frame_and_a_throw_does_not_cancel_it()
    {
        var t = new TestRuntime();
        int runs = 0;
        TimerHandle? h = null;
        void Again()
        {
            runs++;
            // A zero delay armed inside a callback waits for the next frame; if it ran at once,
            // the first step would already count past 1.
            if (runs < 3) h = t.Runtime.Timers.Restart(h, 0f, Again);
            // Thrown after the restart, so the handle is already armed when the exception leaves
            // the callback. Step itself does not pass the exception on.
            if (runs == 2) throw new InvalidOperationException("after re-arming");
        }
        h = t.Runtime.Timers.After(0f, Again);
        t.Step(1);
        Assert.Equal(1, runs);
        t.Step(1);
        Assert.Equal(2, runs);
        t.Step(1);
        Assert.Equal(3, runs); // the throw of run 2 did not put out the arming it made
        // Run 3 does not arm the handle again, so further frames add nothing.
        t.Step(5);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void Posted_timers_keep_the_rules_of_new_ones_and_stop_allocating_once_warm()
    {
        var t = new TestRuntime();
        var owner = t.Scene.CreateNode("owner");
        int fired = 0, owned = 0;
        Action count = () => fired++;
        Action countOwned = () => owned++;
        t.Runtime.Timers.Post(0.1f, count);
        t.Runtime.Timers.Post(0.1f, countOwned, owner: owner);
        owner.Remove();
        t.Step(12);
        Assert.Equal((1, 0), (fired, owned));
        Assert.Equal(0, t.Runtime.Timers.Count);

        // a steady stream of posts reuses the handles that ended
        void Round() { for (int i = 0; i < 8; i++) t.Runtime.Timers.Post(0.02f * i, count); t.Step(10); }
        // The longest delay in a round is 0.02 × 7 = 0.14 s, under the 10 frames (0.167 s)
        // stepped, so each round ends with its eight handles free for the next.
        for (int i = 0; i < 5; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One from the first post, then 5 warming and 20 measured rounds of 8: 201.
        Assert.Equal(1 + 25 * 8, fired);
    }

    [Fact]
    public void An_unarmed_handle_is_idle_until_restarted_and_then_keeps_the_rules_of_a_restarted_one()
    {
        var t = new TestRuntime();
        var owner = t.Scene.CreateNode("Coin");
        // Gives a field a handle before there is anything to time, so later code can call Restart
        // without a null check.
        var h = TimerHandle.Unarmed();
        Assert.False(h.IsActive);
        int fired = 0;
        Action fire = () => fired++;
        Assert.Same(h, t.Runtime.Timers.Restart(h, 0.05f, fire, owner: owner));
        Assert.True(h.IsActive);
        t.Step(6);
        Assert.Equal(1, fired);
        Assert.False(h.IsActive);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Runtime.Timers.Restart(h, 0.05f, fire, owner: owner);
        t.Step(6);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, fired);

        t.Runtime.Timers.Restart(h, 0.05f, fire, owner: owner);
        owner.Remove(); // its owner gone: it never fires
        t.Step(6);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Warmed_timers_meet_a_later_higher_peak_of_posts_without_allocating()
    {
        var t = new TestRuntime();
        var owner = t.Scene.CreateNode("Flier");
        int fired = 0;
        Action fire = () => fired++;
        for (int i = 0; i < 20; i++) t.Runtime.Timers.Post(0.1f, fire, owner: owner); // the first moments' peak
        t.Step(10);
        Assert.Equal(20, fired);

        // Warm returns how many handles it added: 34 wanted less the 20 that exist is 14.
        Assert.Equal(14, t.Runtime.Timers.Warm(1.5f, 4)); // 20 × 1.5 + 4 = 34 handles
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            // Delays are 0.05, 0.10 and 0.15 s; 12 frames (0.2 s) end them all, so no round needs
            // more than the 34 warmed handles.
            for (int i = 0; i < 34; i++) t.Runtime.Timers.Post(0.05f * (1 + i % 3), fire, owner: owner);
            t.Step(12);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20 + 3 * 34, fired);
        Assert.Equal(0, t.Runtime.Timers.Warm(1f)); // as many as the most made: nothing more
    }
}

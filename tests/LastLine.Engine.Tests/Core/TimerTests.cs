/*
 * Checks one-shot and repeating timers against the runtime clock, in game time and in real time.
 * Each test arms timers, steps whole frames of 1/60 s and then reads what the callbacks counted.
 * Frame counts run slightly past the due time, as 61 frames for 1 s, so that rounding cannot
 * decide the result.
 */
using LastLine.Engine.Timing;

namespace LastLine.Engine.Tests.Core;

public class TimerTests
{
    [Fact]
    public void One_shot_in_game_time_follows_time_scale_and_real_time_ignores_it()
    {
        var t = new TestRuntime();
        t.Runtime.Clock.TimeScale = 0.001f;
        int game = 0, real = 0;
        t.Runtime.Timers.After(1f, () => game++);
        t.Runtime.Timers.After(1f, () => real++, realTime: true);
        // At this scale 61 frames are about 0.001 s of game time but more than 1 s of real time.
        t.Step(61);
        Assert.Equal(0, game);
        Assert.Equal(1, real);
        t.Runtime.Clock.TimeScale = 1f;
        t.Step(61);
        Assert.Equal(1, game);
        t.Step(120);
        Assert.Equal((1, 1), (game, real)); // one-shots run once
    }

    [Fact]
    public void Cancelled_and_owner_bound_timers_never_fire()
    {
        var t = new TestRuntime();
        int fired = 0;
        var h = t.Runtime.Timers.After(0.1f, () => fired++);
        var owner = t.Scene.CreateNode("owner");
        t.Runtime.Timers.After(0.1f, () => fired++, owner: owner);
        t.Runtime.Timers.Every(0.05f, () => fired++, owner: owner);
        h.Cancel();
        owner.Remove();
        // 0.5 s, past the one-shots' delay and ten periods of the repeating timer.
        t.Step(30);
        Assert.Equal(0, fired);
        Assert.False(h.IsActive);
        Assert.Equal(0, t.Runtime.Timers.Count);
    }

    [Fact]
    public void Repeating_timer_keeps_its_period_and_first_delay()
    {
        var t = new TestRuntime();
        var frames = new List<long>();
        var h = t.Runtime.Timers.Every(0.5f, () => frames.Add(t.Runtime.Clock.FrameCount), firstDelay: 0.25f, realTime: true);
        t.Step(76);
        // 0.25 s is frame 15, then each 0.5 s adds 30 frames.
        Assert.Equal([15L, 45L, 75L], frames);
        h.Cancel();
        // Uncancelled, it would fire again at frames 105 and 135.
        t.Step(60);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public void Stalled_frame_is_capped_for_game_time_but_the_gap_is_reported()
    {
        var t = new TestRuntime();
        t.Step();
        t.Source.NextGap = 3600;
        t.Step();
        Assert.Equal(3600, t.Runtime.Clock.LastFrameGap, 3);
        Assert.True(t.Runtime.Clock.UnscaledDeltaTime <= t.Runtime.Clock.MaxDeltaTime);
    }
}

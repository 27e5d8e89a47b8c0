/*
 * Fixes when routines resume, what they can wait for and what ends them. Setup gives each test a
 * fresh runtime with a Host component to start routines on; the tests then step the runtime and
 * compare frame numbers or counters. The count of runs follows from one rule: a routine runs up to
 * its first yield inside StartRoutine and afterwards moves on during steps. Tests that provoke log
 * output switch the console off and on again around it.
 */
using System.Collections;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there to own routines, so its node's state decides
    /// whether they live.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// Takes no step, so frame numbers in a test count from the steps it makes itself.
    /// </summary>
    private static (TestRuntime t, Host host) Setup()
    {
        var t = new TestRuntime();
        var host = t.Scene.CreateNode("host").AddComponent<Host>();
        return (t, host);
    }

    /// <summary>Runs a routine that yields <paramref name="wait"/> once and reports the frame it resumed in.</summary>
    private static long ResumeFrame(TestRuntime t, Host host, object? wait, int maxFrames = 2000)
    {
        // Stays -1 until the wait is over. It is also the result when maxFrames runs out, so a
        // wait that never ends fails the comparison instead of hanging the test.
        long resumed = -1;
        IEnumerator R()
        {
            yield return wait;
            resumed = t.Runtime.Clock.FrameCount;
        }
        host.StartRoutine(R());
        for (int i = 0; i < maxFrames && resumed < 0; i++) t.Step();
        return resumed;
    }

    [Fact]
    public void First_step_runs_inside_start_and_null_waits_exactly_one_frame()
    {
        var (t, host) = Setup();
        t.Step(); // frame 1
        var seen = new List<long>();
        IEnumerator R()
        {
            seen.Add(t.Runtime.Clock.FrameCount);
            yield return null;
            seen.Add(t.Runtime.Clock.FrameCount);
            yield return null;
            seen.Add(t.Runtime.Clock.FrameCount);
        }
        var h = host.StartRoutine(R());
        // The first entry is there before any further step, recorded in the frame in which
        // StartRoutine was called.
        Assert.Equal([1L], seen);
        t.Step(3);
        Assert.Equal([1L, 2L, 3L], seen);
        Assert.True(h.IsDone);
    }

    // time scale, wait, expected resume frame (started in frame 1, steps of 1/60 s)
    public static TheoryData<float, string, long> Waits => new()
    {
        { 1f, "frames:5", 6 },
        { 1f, "seconds:0.5", 31 },
        { 1.5f, "seconds:0.5", 21 },      // 0.5 game s at 1.5× = 20 frames
        { 0.001f, "real:0.5", 31 },       // real time ignores the scale
        { 1.5f, "real:0.25", 16 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_in_the_expected_frame(float timeScale, string wait, long expectedFrame)
    {
        var (t, host) = Setup();
        t.Runtime.Clock.TimeScale = timeScale;
        // Brings the clock to frame 1, from which the expected frames count: five frames of
        // waiting end in frame 6, and 0.5 s at 1/60 s end in frame 31.
        t.Step();
        var parts = wait.Split(':');
        // Any kind other than "frames" and "seconds" falls through to WaitRealSeconds, so a new
        // kind needs its own arm above the last one.
        object w = parts[0] switch
        {
            "frames" => new WaitFrames(int.Parse(parts[1])),
            "seconds" => new WaitSeconds(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
            _ => new WaitRealSeconds(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
        };
        Assert.Equal(expectedFrame, ResumeFrame(t, host, w));
    }

    [Fact]
    public void Game_seconds_under_time_scale_0_001_do_not_pass_in_minutes_of_frames()
    {
        var (t, host) = Setup();
        t.Runtime.Clock.TimeScale = 0.001f;
        bool resumed = false;
        IEnumerator R() { yield return new WaitSeconds(1f); resumed = true; }
        host.StartRoutine(R());
        t.Step(600); // ten real seconds = 0.01 game seconds
        Assert.False(resumed);
        t.Runtime.Clock.TimeScale = 1f;
        // About 0.99 game seconds remain, which is 59.4 steps at full speed and so 60 whole ones;
        // the extra step allows for rounding. The time already waited must still count after the
        // scale changes.
        t.Step(61);
        Assert.True(resumed);
    }

    [Fact]
    public void Condition_nested_routine_and_handle_waits()
    {
        var (t, host) = Setup();
        bool flag = false;
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner1"); yield return null; order.Add("inner2"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            order.Add("flag");
            yield return Inner();
            order.Add("after-inner");
        }
        host.StartRoutine(Outer());
        t.Step(5);
        Assert.Empty(order);
        flag = true;
        // The flag was set between steps, so the condition is seen as true here, and Inner runs up
        // to its first yield in the same step.
        t.Step();
        Assert.Equal(["flag", "inner1"], order);
        // Outer goes on in the very step in which Inner ends, so nesting a routine costs no extra
        // frame.
        t.Step();
        Assert.Equal(["flag", "inner1", "inner2", "after-inner"], order);

        var slow = host.StartRoutine(Slow());
        bool waited = false;
        // Yielding a handle waits for a routine that is already running, whereas yielding an
        // enumerator, as Outer does, starts a new one.
        IEnumerator Waiter() { yield return slow; waited = true; }
        host.StartRoutine(Waiter());
        // Slow needs three steps, so two are too few. The two that follow reach its end with one
        // to spare.
        t.Step(2);
        Assert.False(waited);
        t.Step(2);
        Assert.True(waited);

        static IEnumerator Slow() { yield return new WaitFrames(3); }
    }

    [Fact]
    public void Stop_by_handle_and_deactivated_or_removed_host_end_routines()
    {
        var (t, host) = Setup();
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action inc) { while (true) { inc(); yield return null; } }
        var ha = host.StartRoutine(Count(() => a++));
        var other = t.Scene.CreateNode("other").AddComponent<Host>();
        var hb = other.StartRoutine(Count(() => b++));
        var third = t.Scene.CreateNode("third").AddComponent<Host>();
        var hc = third.StartRoutine(Count(() => c++));
        t.Step(2);
        // One run inside StartRoutine plus one for each of the two steps makes three.
        Assert.Equal((3, 3, 3), (a, b, c));

        ha.Stop();
        // Each routine is ended in its own way: by its handle, by deactivating its host and by
        // removing its host's node. No counter may move afterwards.
        other.Node.SetActive(false);
        third.Node.Remove();
        t.Step(3);
        Assert.Equal((3, 3, 3), (a, b, c));
        Assert.True(ha.IsDone && hb.IsDone && hc.IsDone);

        other.Node.SetActive(true); // not resumed on reactivation
        t.Step(2);
        Assert.Equal(3, b);
    }

    [Fact]
    public void Exception_ends_only_its_own_routine_and_is_logged()
    {
        var (t, host) = Setup();
        using var sink = new MemoryLogSink();
        // Log is static and shared with other tests, so the finally block has to restore the
        // console output even when an assertion fails.
        Log.SetConsoleOutput(false);
        try
        {
            int healthy = 0;
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
            IEnumerator Good() { while (true) { healthy++; yield return null; } }
            // Started before the healthy routine, so its exception would keep the other from
            // running if it escaped into the engine's loop.
            var bad = host.StartRoutine(Bad());
            host.StartRoutine(Good());
            t.Step(3);
            Assert.True(bad.IsDone && bad.Faulted);
            // One run at the start and one in each of the three steps: the failure cost the
            // healthy routine no frame.
            Assert.Equal(4, healthy);
            Assert.True(sink.Contains("boom", LogLevel.Error));
        }
        finally { Log.SetConsoleOutput(true); }
    }

    [Fact]
    public void Routine_on_inactive_host_does_not_start()
    {
        var (t, host) = Setup();
        host.Node.SetActive(false);
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        Log.SetConsoleOutput(false);
        var h = host.StartRoutine(R());
        Log.SetConsoleOutput(true);
        // The refused start still returns a handle, already done, so a caller can wait on it or
        // stop it without a special case.
        Assert.True(h.IsDone);
        Assert.False(ran);
    }
}

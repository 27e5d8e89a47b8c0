/*
 * Guards the frame loop against garbage: after 120 warm-up frames with music playing, 600 more
 * must allocate no bytes on the test's thread, the only one this counter covers.
 */
using LastLine.Core;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class SteadyFrameTests
{
    [Fact]
    public void A_running_game_s_frame_allocates_nothing_once_warm()
    {
        using var h = new GameHarness();
        h.BootToGame();
        SoundSystem.instance.Play(SoundDefine.BGM, 1f, true);
        h.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 600 frames");
    }
}

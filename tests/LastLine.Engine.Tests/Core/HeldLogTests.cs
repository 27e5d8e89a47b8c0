using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Tests.Core;

/// <summary>Lines written by work done ahead are kept on its thread and written when its result is used.</summary>
public class HeldLogTests
{
    [Fact]
    public void Held_lines_stay_off_the_log_on_their_thread_only_and_are_written_later_with_the_switches_of_then()
    {
        Log.SetConsoleOutput(false);
        using var log = new MemoryLogSink();
        var held = new List<(LogLevel Level, string Message)>();
        var inner = new List<(LogLevel Level, string Message)>();
        try
        {
            using (Log.Hold(held))
            {
                Log.Warning("ahead: unknown field");
                // another thread writes as always meanwhile
                var other = new Thread(() => Log.Info("other thread"));
                other.Start();
                other.Join();
                using (Log.Hold(inner)) Log.Info("nested");
                Log.Error("ahead: broken row");
            }
            Log.Info("after the scope");
            Assert.Equal(["other thread", "after the scope"], log.Entries.Select(e => e.Message).ToArray());
            Assert.Equal([(LogLevel.Warning, "ahead: unknown field"), (LogLevel.Error, "ahead: broken row")], held);
            Assert.Equal([(LogLevel.Info, "nested")], inner);

            // written when the result is used: a log switched off by then keeps only the error
            Log.Enabled = false;
            Log.WriteHeld(held);
            Assert.Equal(["other thread", "after the scope", "ahead: broken row"], log.Entries.Select(e => e.Message).ToArray());
        }
        finally
        {
            Log.Enabled = true;
            Log.SetConsoleOutput(true);
        }
    }
}

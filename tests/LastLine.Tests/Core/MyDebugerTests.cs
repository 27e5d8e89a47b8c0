/*
 * Checks the level and exact text of the lines MyDebuger writes, and what still gets through when
 * logging is switched off. The written lines are read back from the inherited Logs; the second
 * test also captures standard error.
 */
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Tests.Core;

public sealed class MyDebugerTests : GameTestBase
{
    [Fact]
    public void Lines_carry_the_prefix_and_the_coloured_form()
    {
        MyDebuger.Log("hello");
        // Each colour channel becomes two hex digits: 1 gives FF, 0.5 gives 80 and 0 gives 00,
        // hence #FF8000. The call without a colour gets white.
        MyDebuger.Log(42, new Color(1f, 0.5f, 0f));
        MyDebuger.LogWarning("careful");
        MyDebuger.LogFormat("{0}:{1}", "atkAdd", 0.5f);
        MyDebuger.LogError("bad");
        var lines = Logs.Entries.Select(e => (e.Level, e.Message)).ToList();
        Assert.Equal(
        [
            (LogLevel.Info, "<color=#FFFFFF>[MyLog]hello</color>"),
            (LogLevel.Info, "<color=#FF8000>[MyLog]42</color>"),
            (LogLevel.Warning, "[MyLog]careful"),
            (LogLevel.Info, "[MyLog]atkAdd:0.5"),
            (LogLevel.Error, "[MyLog]bad"),
        ], lines);
    }

    [Fact]
    public void With_the_switch_off_only_errors_are_written_and_they_reach_standard_error()
    {
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when an assertion or call throws.
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        try
        {
            Log.SetConsoleOutput(true);
            Log.Enabled = false;
            MyDebuger.SetUseDebuger(false);
            MyDebuger.Log("quiet");
            MyDebuger.LogWarning("quiet");
            MyDebuger.LogFormat("quiet {0}", 1);
            MyDebuger.LogWarningFormat("quiet {0}", 1);
            MyDebuger.LogError("still here");
            MyDebuger.LogErrorFormat("also {0}", 2);
        }
        finally
        {
            Console.SetError(oldErr);
            Log.SetConsoleOutput(false);
        }
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains("quiet"));
        Assert.Contains("[MyLog]still here", err.ToString());
        Assert.Contains("[MyLog]also 2", err.ToString());
    }
}

/*
 * Checks what Main takes from its fields when it starts in a bare runtime: the gatling constants,
 * the log switch and the target frame rate. Each case builds its Main through Create. Main changes
 * static state, so StaticState.ResetAll runs before and after each test, and also between two
 * Mains made in the same test.
 */
using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Scenes;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class MainSettingsTests : IDisposable
{
    public MainSettingsTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static Main Create(GameDataConfig? config, bool isLog)
    {
        var runtime = new Runtime(seed: 1);
        runtime.Scenes.Register("T", _ => { });
        runtime.Scenes.Load("T");
        var node = new Node("Main");
        var main = node.AddComponent<Main>();
        main.gameDataConfig = config;
        main.isLog = isLog;
        // Added last, so that the fields set above are in place before the node joins the active
        // scene.
        runtime.Scenes.Active.Add(node);
        return main;
    }

    [Fact]
    public void Without_constants_the_gatling_defaults_stay_and_with_them_they_are_copied()
    {
        var plain = Create(null, isLog: false);
        Assert.Equal((1.5f, 0.5f, 0.5f, 0.8f), (plain.gatlingConstant, plain.gatlingKagebusinC, plain.gatlingShootMoreC, plain.gatlingShootMoreC2));
        StaticState.ResetAll();
        var set = Create(new GameDataConfig { gatlingConstant = 2f, gatlingKagebusinC = 0.25f, gatlingShootMoreC = 0.75f, gatlingShootMoreC2 = 1f }, isLog: false);
        Assert.Equal((2f, 0.25f, 0.75f, 1f), (set.gatlingConstant, set.gatlingKagebusinC, set.gatlingShootMoreC, set.gatlingShootMoreC2));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_log_switch_turns_the_game_log_off_when_set(bool isLog, bool logOn)
    {
        // The flag works inverted: isLog true must leave both MyDebuger.UseLog and the engine's
        // Log.Enabled false.
        var main = Create(null, isLog);
        Assert.Equal(logOn, MyDebuger.UseLog);
        Assert.Equal(logOn, LastLine.Engine.Diagnostics.Log.Enabled);
        Assert.Equal("Core/Main", main.Node.Path);
        Assert.Equal(60, main.Runtime.App.TargetFrameRate);
    }
}

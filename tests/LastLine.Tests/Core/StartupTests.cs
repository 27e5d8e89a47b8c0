using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class StartupTests
{
    [Fact]
    public void Start_button_loads_Main_which_runs_every_step_in_order_then_loads_Game()
    {
        var record = new CallRecord();
        var gm = new RecordingGameManager(record);
        var ads = new RecordingAdsManager(record);
        bool recordReadyAtGameManager = false, lastLoginUnsetAtAds = false;
        // Runs inside the game manager's OnInit and pins its place in the order: player data is
        // already there, while the UI manager has no canvas yet.
        gm.OnInitProbe = () => recordReadyAtGameManager = PlayerDataManager.instance.playerData is not null && UIPanelManager.instance.CanvasTransform is null;
        // The last-login key must still be missing when ads start; the daily reset comes later in
        // the order.
        ads.Probe = () => lastLoginUnsetAtAds = !GameKeyValueStore.Current.HasKey(LoginRules.LastLoginKey);

        using var h = new GameHarness(beforeBoot: _ =>
        {
            GameLinks.GameManager = gm;
            GameLinks.AdsManager = ads;
            Main.StartupStep += step => record.Add(step);
        });
        Assert.Equal(GameScenes.Start, h.ActiveScene.Name);
        h.PressStart();
        Assert.Equal(GameScenes.MainScene, h.ActiveScene.Name);
        var main = h.Main!;
        // Both conditions are needed: the active scene's name alone does not show that Main has
        // finished its loading work.
        Assert.True(h.RunUntil(() => h.ActiveScene.Name == GameScenes.Game && !main.IsLoadingGameScene));
        h.Step();

        Assert.Equal(
        [
            "ResourceManager.Init", "PlayerDataManager.OnInit", "DataManager.OnInit",
            "GameManager.OnInit", "GameManager.OnInit",
            "UIPanelManager.OnInit", "EffectSystem.OnInit", "SoundSystem.OnInit",
            "AdsManager.InitSDK", "AdsManager.InitSDK",
            "DailyReset", "FirstStartSetUp", "OfflineCredit", "DataWrongCheck", "Autosave",
            "GameManager.OnGameSceneLoaded",
        ], record.Calls);
        Assert.True(recordReadyAtGameManager);
        Assert.True(lastLoginUnsetAtAds);
        Assert.True(gm.Updates > 0);
        Assert.Same(main, h.Main); // Main lives on under Core across the load
        Assert.Equal("Core/Main", main.Node.Path);
    }

    [Fact]
    public void The_battle_parents_sit_under_Main_and_survive_the_load_of_Game()
    {
        using var h = new GameHarness();
        h.BootToGame();
        Assert.Equal(GameScenes.Game, h.ActiveScene.Name);
        // A missing node makes the lookup null, which cannot be the same as Main's node, so
        // absence and a wrong parent both fail here.
        Assert.All(BattleParents.All, name => Assert.Same(h.Main!.Node, h.Find("Core/Main/" + name)?.Parent));
        Assert.DoesNotContain(h.Logs.Entries, e => e.Message.Contains("找不到", StringComparison.Ordinal) && e.Message.Contains("Parent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_battle_scene_that_fails_to_load_is_reported_and_the_game_does_not_hang_on_loading()
    {
        var record = new CallRecord();
        using var h = new GameHarness(beforeBoot: hh =>
        {
            GameLinks.GameManager = new RecordingGameManager(record);
            // The loader throws as soon as Game is loaded, standing for a broken scene.
            hh.Runtime.Scenes.Register(GameScenes.Game, _ => throw new InvalidDataException("broken battle scene"));
        });
        h.PressStart();
        // Waits for startup to be done and the loading flag to be cleared despite the exception;
        // the limit of 60 turns a hang into a failure.
        Assert.True(h.RunUntil(() => h.Main is { IsInitialised: true, IsLoadingGameScene: false }, 60));
        Assert.True(h.Logs.Contains("场景 Game 加载失败"));
        Assert.DoesNotContain("GameManager.OnGameSceneLoaded", record.Calls);
        // the hall is still shown
        Assert.Equal([UIPanelType.HallPanel], UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later).Select(p => p.Name));
    }
}

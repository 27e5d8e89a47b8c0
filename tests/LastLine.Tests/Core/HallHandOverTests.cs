using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

/// <summary>What the core hands to the hall: the push at the end of loading, the coin fly and the equipment view relay.</summary>
public class HallHandOverTests
{
    private const string Table = """
        [ { "panelType": "HallPanel", "path": "Test/Hall" }, { "panelType": "DataWrongPanel", "path": "Test/DataWrong" } ]
        """;

    /// <summary>
    /// Registers the panel table and templates before booting, then runs the optional extra step,
    /// which can also plant a save file in the data folder.
    /// </summary>
    private static GameHarness NewGame(out TestAssets assets, Action<GameHarness>? more = null)
    {
        TestAssets? a = null;
        var h = new GameHarness(beforeBoot: hh =>
        {
            a = new TestAssets()
                .Text(UIPanelManager.PanelTableName, Table)
                .Template("Test/Hall", TestHallPanel.Template)
                .Panel<RecordingPanel>("Test/DataWrong", "DataWrongPanel");
            more?.Invoke(hh);
        });
        assets = a!;
        return h;
    }

    [Fact]
    public void Loading_reports_float_progress_each_frame_and_the_hall_is_pushed_once_in_the_frame_it_reaches_one()
    {
        using var h = NewGame(out var assets);
        using var _a = assets;
        var progress = new List<(long frame, float value)>();
        var pushes = new List<long>();
        int doubles = 0;
        // Each value is stored with its frame number, so the checks can tell one report per frame
        // from several and match the last report to the push.
        Action<float> onFloat = v => { progress.Add((h.Runtime.Clock.FrameCount, v)); };
        Action<double> onDouble = _ => doubles++;
        EventCenter.AddListener(EventDefine.LOADING, onFloat);
        EventCenter.AddListener(EventDefine.LOADING, onDouble);

        h.PressStart();
        // The condition doubles as a probe: it notes the frame in which HallPanel.OnEnter is first
        // seen, and the count check keeps later polls from adding another.
        Assert.True(h.RunUntil(() =>
        {
            if (RecordingPanel.Calls.Contains("HallPanel.OnEnter()") && pushes.Count == 0) pushes.Add(h.Runtime.Clock.FrameCount);
            return h.ActiveScene.Name == GameScenes.Game && !h.Main!.IsLoadingGameScene;
        }));
        // Ten more frames give a late progress report or a second push the chance to show up.
        h.Step(10);

        Assert.Equal(0, doubles); // the bus delivers by exact type: a double listener hears nothing
        Assert.True(progress.Count >= 2);
        Assert.Equal(progress.Select(p => p.frame).Distinct().Count(), progress.Count); // once per frame
        // Pairing the list with itself shifted by one compares neighbours, so progress must rise
        // strictly and may not repeat a value.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First.value < p.Second.value));
        Assert.Equal(1f, progress[^1].value);
        Assert.Equal(progress[^1].frame, pushes.Single());
        Assert.Single(RecordingPanel.Calls, c => c == "HallPanel.OnEnter()");
        Assert.Equal([UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!], UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later));
        // The event bus is static and not owned by this harness, so the test takes its own
        // listeners off.
        EventCenter.RemoveListener(EventDefine.LOADING, onFloat);
        EventCenter.RemoveListener(EventDefine.LOADING, onDouble);
    }

    [Theory]
    [InlineData(90_000_000, false)]
    [InlineData(90_000_001, true)]
    public void Implausible_diamonds_stop_the_game_with_the_data_wrong_panel(int diamonds, bool stopped)
    {
        using var h = NewGame(out var assets, hh =>
        {
            // The record is written to the data folder before booting, so the doubtful amount
            // arrives through the normal loading of a save.
            var pd = new PlayerData { curPlayerNextExp = 50 };
            pd.currencyDic[CurrencyType.Diamond] = diamonds;
            File.WriteAllText(Path.Combine(hh.DataDir, "PlayerData.txt"), PlayerDataManager.ToJson(pd));
        });
        using var _a = assets;
        h.BootToGame();
        Assert.Equal(stopped, RecordingPanel.Calls.Contains("DataWrongPanel.OnEnter()"));
        Assert.Equal(stopped ? 1 : 0, UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front).Length);
    }

    [Theory]
    [InlineData(99, 6, 280f)]
    [InlineData(100, 11, 400f)]
    public void Coin_fly_scatters_coins_then_flies_them_to_the_gold_icon_and_calls_back_after_1_35_s(int value, int coins, float radius)
    {
        using var h = NewGame(out var assets);
        using var _a = assets;
        h.BootToGame();
        var layer = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Front)!;
        int called = 0;
        h.Main!.AddGoldAnim(value, UIPanelLayer.Front, () => called++);

        // ToList fixes the set of coins now. A lazy query would be filtered again later and lose
        // the coins once they hide.
        var flying = layer.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(coins, flying.Count);
        Assert.All(flying, c =>
        {
            Assert.Equal(Vector3.Zero, c.LocalScale);
            // The small tolerance absorbs float rounding for a coin placed right at the edge of
            // the circle.
            Assert.True(new Vector2(c.LocalPosition.X, c.LocalPosition.Y).Length() <= radius + 1e-3f);
        });
        h.StepSeconds(0.8);
        Assert.All(flying, c => Assert.Equal(1f, c.LocalScale.X, 3));

        // This brings the time to 1.3 s: the coins have landed and hidden, but the callback is not
        // due until 1.35 s.
        h.StepSeconds(0.5);
        Assert.Equal(0, called);
        Assert.All(flying, c => Assert.False(c.ActiveSelf)); // every coin reached the icon and hid
        var hall = (TestHallPanel)UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;
        var gold = hall.GetTheTopGoldImg()!.GetComponent<UiRect>()!;
        // Coin and icon hang under different parents, so their local positions cannot be compared;
        // both origins are carried into screen space first.
        var goldOnScreen = Vector2.Transform(Vector2.Zero, gold.LocalToScreen);
        var coinOnScreen = Vector2.Transform(Vector2.Zero, flying[0].GetComponent<UiRect>()!.LocalToScreen);
        Assert.True(Vector2.Distance(goldOnScreen, coinOnScreen) < 1f);

        h.StepSeconds(0.1);
        Assert.Equal(1, called);
        // At 3.4 s in all, this shows that the callback did not repeat and also passes the 3 s
        // after which the coin effects are returned.
        h.StepSeconds(2);
        Assert.Equal(1, called);
        Assert.Empty(EffectSystem.instance.LiveEffects); // back in their pool after 3 s
    }

    [Fact]
    public void Coin_fly_without_a_hall_does_nothing()
    {
        TestAssets? assets = null;
        // The panel table has no hall entry, so there is no gold icon to fly to.
        using var h = new GameHarness(beforeBoot: _ => assets = new TestAssets()
            .Text(UIPanelManager.PanelTableName, """[ { "panelType": "DataWrongPanel", "path": "Test/DataWrong" } ]"""));
        using var _a = assets;
        h.BootToGame();
        int called = 0;
        h.Main!.AddGoldAnim(500, UIPanelLayer.Front, () => called++);
        h.StepSeconds(2);
        // The callback is dropped along with the coins, so a caller cannot count on it when the
        // hall is absent.
        Assert.Equal(0, called);
        Assert.Empty(EffectSystem.instance.LiveEffects);
    }

    [Fact]
    public void The_equipment_view_is_fetched_from_the_hall_once_and_relayed()
    {
        using var h = NewGame(out var assets);
        using var _a = assets;
        h.BootToGame();
        // The node's name comes back in the recorded call, which proves that this very widget was
        // passed on.
        var widget = h.Find("Core/Main/UIParent")!.AddChild("GUIEquipment_10011").AddComponent<UiRect>();
        UIPanelManager.instance.ShowEquipPanel(widget);
        UIPanelManager.instance.CloseEquipPanel();
        var hall = (TestHallPanel)UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;
        Assert.Equal(["ShowEquip GUIEquipment_10011", "OnExit"], hall.Equip.Calls);
        // Showing and closing both need the view but ask the hall for it once, so the manager
        // keeps it after the first lookup.
        Assert.Equal(1, hall.EquipLookups);
    }
}

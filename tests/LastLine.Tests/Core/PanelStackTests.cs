/*
 * Checks how UIPanelManager makes panels from its table, keeps a stack for each layer and plays
 * the show and hide animation. Boot starts a game whose panel table and templates are test assets,
 * and the RecordingPanel instances add their lifecycle calls to the shared static list
 * RecordingPanel.Calls. The script test compares that list as a whole, so an extra, missing or
 * misplaced call fails it; the other tests look at the panels, nodes and logs directly.
 */
using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class PanelStackTests
{
    /// <summary>
    /// Two rows fail on purpose: Gone has no template in Boot, and the template of NotAPanel has no
    /// panel component. A name absent from the table, such as Unlisted, is the third way to fail.
    /// </summary>
    private const string Table = """
        [
          { "panelType": "PanelA", "path": "Test/PanelA" },
          { "panelType": "PanelB", "path": "Test/PanelB" },
          { "panelType": "PanelC", "path": "Test/PanelC" },
          { "panelType": "Faded", "path": "Test/Faded" },
          { "panelType": "Gone", "path": "Test/Gone" },
          { "panelType": "NotAPanel", "path": "Test/NotAPanel" }
        ]
        """;

    /// <summary>
    /// The assets are set up in beforeBoot so that the game finds the test table when it starts.
    /// Calls is static, so it is cleared after booting to leave only what the test itself causes.
    /// The caller must dispose both results.
    /// </summary>
    private static (GameHarness h, TestAssets assets) Boot()
    {
        TestAssets? assets = null;
        var h = new GameHarness(beforeBoot: _ =>
        {
            assets = new TestAssets()
                .Text(UIPanelManager.PanelTableName, Table)
                .Panel<RecordingPanel>("Test/PanelA", "PanelA")
                .Panel<RecordingPanel>("Test/PanelB", "PanelB")
                .Panel<RecordingPanel>("Test/PanelC", "PanelC")
                .Panel<RecordingPanel>("Test/Faded", "Faded", canvasGroup: true)
                .Template("Test/NotAPanel", """{ "name": "NotAPanel", "components": [ { "type": "UiRect" } ] }""");
        });
        h.BootToGame();
        RecordingPanel.Calls.Clear();
        return (h, assets!);
    }

    /// <summary>
    /// Each row holds a script and the calls it must cause, in order. In the first row PanelC
    /// enters on Front and so pauses nobody on Middle_1; the third pop of Middle_1 finds that layer
    /// empty, and PanelC never exits.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        {
            "push Middle_1 PanelA 1; push Middle_1 PanelB 2; push Front PanelC 3; pop Middle_1; pop Middle_1; pop Middle_1",
            "PanelA.OnEnter(1) PanelA.OnPause PanelB.OnEnter(2) PanelC.OnEnter(3) PanelB.OnExit PanelA.OnResume PanelA.OnExit"
        },
        {   // popping an empty layer calls nobody
            "pop Later; push Front PanelC x; pop Middle_2; pop Front; pop Front",
            "PanelC.OnEnter(x) PanelC.OnExit"
        },
        {   // a second push enters the same panel again; it sits on the stack twice
            "push Middle_0 PanelA 1; push Middle_0 PanelA 2; pop Middle_0; pop Middle_0",
            "PanelA.OnEnter(1) PanelA.OnPause PanelA.OnEnter(2) PanelA.OnExit PanelA.OnResume PanelA.OnExit"
        },
        {   // a toast is entered without touching any stack
            "push Front PanelA 1; toast Front PanelB t; pop Front",
            "PanelA.OnEnter(1) PanelB.OnEnter(t) PanelA.OnExit"
        },
        {   // a panel that cannot be made is never pushed: the top stays unpaused
            "push Middle_1 PanelA 1; push Middle_1 Gone 2; push Middle_1 NotAPanel 3; push Middle_1 Unlisted 4; pop Middle_1",
            "PanelA.OnEnter(1) PanelA.OnExit"
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Push_and_pop_keep_one_stack_per_layer(string script, string expected)
    {
        var (h, assets) = Boot();
        // A using declaration needs its own local, so both parts of the tuple are named again.
        // Disposal runs in reverse order: the assets first, then the harness.
        using var _h = h;
        using var _a = assets;
        var ui = UIPanelManager.instance;
        foreach (var op in script.Split(';', StringSplitOptions.TrimEntries))
        {
            // The words are operation, layer, panel and argument. A pop has just the first two, so
            // p[2] and p[3] may be read only for push and toast.
            var p = op.Split(' ');
            var layer = Enum.Parse<UIPanelLayer>(p[1]);
            switch (p[0])
            {
                case "push": ui.PushPanel(layer, p[2], p[3]); break;
                case "toast": ui.PushTipsPanel(layer, p[2], p[3]); break;
                case "pop": ui.PopPanel(layer); break;
            }
        }
        Assert.Equal(expected, string.Join(" ", RecordingPanel.Calls));
    }

    [Fact]
    public void A_panel_is_made_once_and_stays_under_the_layer_it_was_first_opened_on()
    {
        var (h, assets) = Boot();
        using var _h = h;
        using var _a = assets;
        var ui = UIPanelManager.instance;
        // Before its first push a panel is not known: the lookup gives null and logs the name
        // instead of making the panel.
        Assert.Null(ui.GetPanel("PanelA"));
        Assert.True(h.Logs.Contains("panelDict 中没有此 id PanelA"));

        ui.PushPanel(UIPanelLayer.Middle_1, "PanelA", null);
        var a = ui.GetPanel("PanelA")!;
        // The second push reuses the instance. Its node stays the single child of Middle_1 while
        // the Front stack lists the panel, so a panel's stack and its parent layer can differ.
        ui.PushPanel(UIPanelLayer.Front, "PanelA", null);
        Assert.Same(a, ui.GetPanel("PanelA"));
        Assert.Equal(UIPanelLayer.Middle_1, a.UIPanelLayer);
        Assert.Equal("Middle_1", a.Node.Parent!.Name);
        Assert.Single(ui.GetTheLayerTrans(UIPanelLayer.Middle_1)!.Children);
        Assert.Equal([a], ui.GetStackPanels(UIPanelLayer.Front));
    }

    [Fact]
    public void Missing_panels_are_reported_and_a_template_without_a_panel_leaves_nothing_behind()
    {
        var (h, assets) = Boot();
        using var _h = h;
        using var _a = assets;
        var ui = UIPanelManager.instance;
        ui.PushPanel(UIPanelLayer.Front, "Unlisted", null);
        ui.PushPanel(UIPanelLayer.Front, "Gone", null);
        ui.PushPanel(UIPanelLayer.Front, "NotAPanel", null);
        Assert.True(h.Logs.Contains("UIPanelPath 中没有此 id Unlisted"));
        Assert.True(h.Logs.Contains("从资源中读取面板资源失败 Test/Gone"));
        Assert.True(h.Logs.Contains("面板模板没有 BasePanel: Test/NotAPanel"));
        Assert.Empty(ui.GetStackPanels(UIPanelLayer.Front));
        // This matters most for NotAPanel, whose template exists: no node of it may stay under the
        // layer.
        Assert.Empty(ui.GetTheLayerTrans(UIPanelLayer.Front)!.Children);
    }

    [Fact]
    public void Show_animation_fades_a_panel_with_a_canvas_group_and_is_immediate_without()
    {
        var (h, assets) = Boot();
        using var _h = h;
        using var _a = assets;
        var ui = UIPanelManager.instance;
        ui.PushPanel(UIPanelLayer.Front, "PanelA", null);
        ui.PushPanel(UIPanelLayer.Middle_0, "Faded", null);
        var plain = ui.GetPanel("PanelA")!;
        var faded = ui.GetPanel("Faded")!;
        // Both are hidden by hand first, so that the ActiveSelf checks below show that the
        // animation call itself switches them on.
        plain.Node.SetActive(false);
        faded.Node.SetActive(false);

        int plainDone = 0, fadedDone = 0;
        plain.ShowPanelAnimation(() => plainDone++);
        Assert.True(plain.Node.ActiveSelf);
        Assert.Equal(1, plainDone);

        faded.ShowPanelAnimation(() => fadedDone++);
        var group = faded.Node.GetComponent<UiCanvasGroup>()!;
        Assert.True(faded.Node.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        // After 0.3 seconds the fade is still under way and after 0.4 in all it is complete, so
        // its length must lie between the two.
        h.StepSeconds(0.3);
        Assert.Equal(0, fadedDone);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        h.StepSeconds(0.1);
        Assert.Equal(1, fadedDone);
        Assert.Equal(1f, group.Alpha);

        // Hiding does not fade even with a canvas group: with no step in between, the node is off
        // and the count goes from 1 to 2.
        faded.HidePanelAnimation(() => fadedDone++);
        Assert.False(faded.Node.ActiveSelf);
        Assert.Equal(2, fadedDone);
    }
}

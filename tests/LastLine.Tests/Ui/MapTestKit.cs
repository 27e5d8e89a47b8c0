using System.Numerics;
using System.Text.Json.Nodes;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.UI;
using LastLine.Tests.Art;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

/// <summary>
/// A booted game whose hall is a stand-in with the real map page inside it (as the hall embeds it), the real
/// entry popups and toasts, and recording stand-ins for the popups other pages own.
/// </summary>
internal sealed class MapTestKit : IDisposable
{
    public const string PagePath = "Res/Prefabs/UI/Hall/MapPanel";

    public GameHarness H { get; }
    public TestAssets Assets { get; }
    public MapPanel Page { get; }
    public PlayerData Pd => H.Record!;
    public SelectChapterPanel Picker => Page.selectChapterPanel!;

    private MapTestKit(GameHarness h, TestAssets assets, MapPanel page)
    {
        H = h;
        Assets = assets;
        Page = page;
    }

    /// <summary>
    /// Boots, lets <paramref name="setUp"/> change the loaded record, then builds the page under the hall and
    /// runs its set-up as the hall does.
    /// </summary>
    public static MapTestKit Boot(Action<PlayerData>? setUp = null, string? dataDir = null, DateTimeOffset? start = null)
    {
        TestAssets? assets = null;
        var h = new GameHarness(dataDir, start, beforeBoot: _ =>
        {
            var rows = JsonNode.Parse(File.ReadAllText(ArtPaths.Full("assets/UIPanelPath.json")))!.AsArray();
            foreach (var (type, path) in new[] { ("HallPanel", "Test/Hall"), ("CommonPanel", "Test/Common"), ("SignPanel", "Test/Sign"),
                         ("SettingPanel", "Test/Setting"), ("ChapterRewardPanel", "Test/ChapterReward"), ("OfflineRewardPanel", "Test/Offline") })
                rows.Add(new JsonObject { ["panelType"] = type, ["path"] = path });
            assets = new TestAssets()
                .Text(UIPanelManager.PanelTableName, rows.ToJsonString())
                .Template("Test/Hall", TestHallPanel.Template)
                .Panel<RecordingPanel>("Test/Common", "CommonPanel")
                .Panel<RecordingPanel>("Test/Sign", "SignPanel")
                .Panel<RecordingPanel>("Test/Setting", "SettingPanel")
                .Panel<RecordingPanel>("Test/ChapterReward", "ChapterRewardPanel")
                .Panel<RecordingPanel>("Test/Offline", "OfflineRewardPanel");
        });
        h.BootToGame();
        h.EnableGameLog();
        setUp?.Invoke(h.Record!);
        var hall = UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;
        var page = ResourceManager.Load<Template>(PagePath)!.Instantiate(hall.Node).GetComponent<MapPanel>()!;
        page.OnInit();
        h.Step(2);
        return new MapTestKit(h, assets!, page);
    }

    public Node Part(string path) => Page.Node.Find(path) ?? throw new InvalidOperationException("no " + path);

    public UiText Text(string path) => Part(path).GetComponent<UiText>()!;

    public void Click(string path) => H.Click(Part(path).Path);

    public void Click(Node node) => H.Click(node.Path);

    public void ClickPicker(string path) => H.Click(Picker.Node.Find(path)!.Path);

    /// <summary>The toast's text when it is shown now, else null.</summary>
    public static string? Toast()
    {
        var layer = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Front);
        var tips = layer?.Find(UIPanelType.TipsPanel);
        if (tips is null || !tips.ActiveSelf) return null;
        return tips.Find("Bg/TipsGroup/Txt_tips")?.GetComponent<UiText>()?.Text;
    }

    public static BasePanel[] Stack(UIPanelLayer layer) => UIPanelManager.instance.GetStackPanels(layer);

    /// <summary>Drags the pointer from one screen point to another over a few frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        var input = H.Runtime.Input;
        input.SetPointer(from, true);
        H.Step();
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            H.Step();
        }
        input.SetPointer(to, false);
        H.Step();
    }

    public void Dispose()
    {
        H.Dispose();
        Assets.Dispose();
    }
}

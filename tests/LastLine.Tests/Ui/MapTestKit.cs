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
/// A booted game in the real hall, with the real map page built anew under it (the hall's own copy taken away,
/// so that one page answers the grants and broadcasts, as in the game) and the real popups and toasts.
/// </summary>
internal sealed class MapTestKit : IDisposable
{
    public const string PagePath = "Res/Prefabs/UI/Hall/MapPanel";

    public GameHarness H { get; }
    public MapPanel Page { get; }
    public PlayerData Pd => H.Record!;
    public SelectChapterPanel Picker => Page.selectChapterPanel!;

    private MapTestKit(GameHarness h, MapPanel page)
    {
        H = h;
        Page = page;
    }

    /// <summary>
    /// Boots, lets <paramref name="setUp"/> change the loaded record, then builds the page under the hall and
    /// runs its set-up as the hall does.
    /// </summary>
    public static MapTestKit Boot(Action<PlayerData>? setUp = null, string? dataDir = null, DateTimeOffset? start = null)
    {
        var h = new GameHarness(dataDir, start);
        h.BootToGame();
        h.EnableGameLog();
        var hall = (HallPanel)UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;
        foreach (var copy in hall.panels.OfType<MapPanel>().ToList()) copy.Node.Remove();
        setUp?.Invoke(h.Record!);
        var page = ResourceManager.Load<Template>(PagePath)!.Instantiate(hall.Node).GetComponent<MapPanel>()!;
        page.OnInit();
        h.Step(2);
        return new MapTestKit(h, page);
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

    public void Dispose() => H.Dispose();
}

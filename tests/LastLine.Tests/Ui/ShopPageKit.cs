using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

/// <summary>
/// A booted game with one hall page of the shop or the talents built from its template, set up as the hall does.
/// The hall's own copy of that page is taken away first: the game has one of each, and two would both answer the
/// same broadcasts (an ad's reward, an achievement line).
/// </summary>
internal static class ShopPageKit
{
    public static (GameHarness h, T page) Boot<T>(string templatePath, Action<PlayerData>? record = null, int seed = 1234) where T : BasePanel
    {
        var h = new GameHarness(seed: seed);
        h.BootToGame();
        h.EnableGameLog();
        RemoveHallCopy<T>();
        record?.Invoke(h.Record!);
        var layer = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Later)!;
        var template = ResourceManager.Load<Template>(templatePath) ?? throw new InvalidOperationException("template " + templatePath + ":\n" + h.Logs);
        var node = template.Instantiate(layer);
        var page = node.GetComponent<T>()!;
        page.OnInit();
        page.OnEnter(null);
        h.Step();
        return (h, page);
    }

    private static void RemoveHallCopy<T>() where T : BasePanel
    {
        if (UIPanelManager.instance.GetPanel(UIPanelType.HallPanel) is not HallPanel hall) return;
        foreach (var copy in hall.panels.OfType<T>().ToList()) copy.Node.Remove();
    }

    public static void SetGold(int gold) => PlayerDataManager.instance.playerData.currencyDic[CurrencyType.Gold] = gold;

    public static void SetDiamonds(int diamonds) => PlayerDataManager.instance.playerData.currencyDic[CurrencyType.Diamond] = diamonds;

    public static int Gold => PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);

    public static int Diamonds => PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);

    public static string Text(Node root, string path) => root.Find(path)!.GetComponent<UiText>()!.Text;

    /// <summary>The toast showing now (null when none), taken away so that the next one is told apart.</summary>
    public static string? TakeToast()
    {
        var panel = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Front)?.Find(UIPanelType.TipsPanel);
        if (panel is null || !panel.ActiveSelf) return null;
        var text = panel.Find("Bg/TipsGroup/Txt_tips")?.GetComponent<UiText>()?.Text;
        panel.SetActive(false);
        return text;
    }

    /// <summary>Records the "ACHIEVEMENT_UPDATE" broadcasts while alive.</summary>
    public sealed class Achievements : IDisposable
    {
        public readonly List<(string name, int n)> Seen = new();
        private readonly Action<string, int> handler;

        public Achievements()
        {
            handler = (n, k) => Seen.Add((n, k));
            EventCenter.AddListener(EventDefine.ACHIEVEMENT_UPDATE, handler);
        }

        public void Dispose() => EventCenter.RemoveListener(EventDefine.ACHIEVEMENT_UPDATE, handler);
    }
}

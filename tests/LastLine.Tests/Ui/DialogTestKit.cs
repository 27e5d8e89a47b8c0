using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Ui;

/// <summary>A booted game with the packaged dialogs, and a plain button on a layer to tell whether taps get through.</summary>
internal static class DialogTestKit
{
    public static GameHarness Boot()
    {
        var h = new GameHarness();
        h.BootToGame();
        h.EnableGameLog();
        return h;
    }

    /// <summary>A full-screen button on the hall's layer, below every dialog; counts its clicks.</summary>
    public static Func<int> UnderButton(GameHarness h)
    {
        var layer = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Later)!;
        var node = layer.AddChild("Btn_under");
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = new(0, 0);
        rect.AnchorMax = new(1, 1);
        rect.Size = new(0, 0);
        node.AddComponent<UiImage>();
        int clicks = 0;
        node.AddComponent<UiButton>().OnClick.AddListener(() => clicks++);
        h.Step();
        return () => clicks;
    }

    /// <summary>Taps the middle of the screen as a player would.</summary>
    public static void TapMiddle(GameHarness h) => h.Click(UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Later)!.Path + "/Btn_under");

    public static T Panel<T>(string name) where T : BasePanel => (T)UIPanelManager.instance.GetPanel(name)!;

    public static int SoundsPlayed(int id) => SoundSystem.instance.LiveSounds.Count(s => s.soundInfo.id == id);
}

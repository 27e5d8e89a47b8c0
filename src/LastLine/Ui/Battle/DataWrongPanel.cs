using LastLine.Core;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// The stop screen shown at start when the save holds an implausible diamond balance. Its only button ends the
/// application, directly (the platform start screen may not exist); nothing else closes it.
/// </summary>
public sealed class DataWrongPanel : BasePanel
{
    private UiImage? timeWrongPanel;
    private UiButton? btnQuit;

    protected override void OnCreated()
    {
        timeWrongPanel = Node.Find("time_wrong_panel")?.GetComponent<UiImage>();
        btnQuit = Node.Find("Btn_quit")?.GetComponent<UiButton>();
        if (timeWrongPanel is null || btnQuit is null) MyDebuger.LogError("DataWrongPanel 模板缺少 time_wrong_panel 或 Btn_quit");
        btnQuit?.OnClick.AddListener(Quit);
    }

    public override void OnEnter(object? obj) => Node.SetActive(true);

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => Node.SetActive(true);

    public override void OnExit() => Node.SetActive(false);

    private void Quit() => PlatformServiceManager.QuitApplication(Runtime);
}

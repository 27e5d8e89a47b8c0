using LastLine.Engine;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Core;

/// <summary>
/// The start screen without platform services: shows "v" and the version in <see cref="Txt_lv"/> and loads the
/// scene "Main" when its button "Btn_start" is pressed.
/// </summary>
public sealed class NoSDKStart : Component
{
    public const string MainSceneName = "Main";
    public const string StartButtonPath = "Btn_start";

    /// <summary>The version label (found by name in the scene when not set).</summary>
    public TextRenderer? Txt_lv;

    private bool started;

    protected override void OnCreated()
    {
        Txt_lv ??= SceneFind.ByName(Runtime, "Txt_lv")?.GetComponent<TextRenderer>();
        if (Txt_lv is not null) Txt_lv.Text = "v" + Runtime.App.Version;
        var button = Node.Find(StartButtonPath)?.GetComponent<UiButton>();
        if (button is null) MyDebuger.LogError("开始界面没有按钮 " + StartButtonPath);
        else button.OnClick.AddListener(StartGame);
    }

    /// <summary>The start button: loads "Main" at once (a second press while it loads does nothing).</summary>
    public void StartGame()
    {
        if (started) return;
        started = true;
        if (!Runtime.Scenes.Load(MainSceneName)) started = false;
    }
}

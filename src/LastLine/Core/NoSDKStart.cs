using LastLine.Engine;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// The start screen without platform services: shows the version and loads the scene "Main" when the start
/// button is pressed.
/// </summary>
public sealed class NoSDKStart : Component
{
    public const string MainSceneName = "Main";

    /// <summary>The version label.</summary>
    public TextRenderer? Txt_lv;

    private bool started;

    protected override void OnCreated()
    {
        Txt_lv ??= Node.Scene?.Find("Txt_lv")?.GetComponent<TextRenderer>();
        if (Txt_lv is not null) Txt_lv.Text = "v" + Runtime.Current.App.Version;
    }

    /// <summary>The start button: loads "Main" at once (a second press while it loads does nothing).</summary>
    public void StartGame()
    {
        if (started) return;
        started = true;
        if (!Runtime.Current.Scenes.Load(MainSceneName)) started = false;
    }
}

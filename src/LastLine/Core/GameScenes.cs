using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Core;

/// <summary>
/// The game's three scenes: the start screen "Start" (the title picture and the start controls), the application
/// root "Main" and the battle scene "Game". "Main" and "Game" are the scene templates "Res/Scenes/Main" and
/// "Res/Scenes/Game".
/// </summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string MainScene = "Main";
    public const string Game = "Game";

    /// <summary>The start controls: a screen canvas with the start button, carrying <see cref="NoSDKStart"/>.</summary>
    public const string StartControlsPath = "Res/Prefabs/UI/NoSDKStart";

    /// <summary>The platform start screen (account, server clock, cloud save), chosen by the service settings.</summary>
    public const string PlatformStartControlsPath = "Res/Prefabs/UI/PlatformStart";

    /// <summary>The start controls the service settings choose; the plain ones unless the platform screen is set.</summary>
    public static string ChosenStartControlsPath() =>
        Services.ServiceSettings.Load().UsesPlatformStart ? PlatformStartControlsPath : StartControlsPath;

    /// <summary>Registers the scenes; <paramref name="titlePicture"/> draws the start screen's picture.</summary>
    public static void Register(SceneManager scenes, Action<Scene> titlePicture)
    {
        scenes.Register(Start, scene => BuildStart(scene, titlePicture));
        scenes.AddSource(new TemplateSceneSource());
    }

    /// <summary>The start screen: the title picture (with its version label "Txt_lv") and the start controls.</summary>
    public static void BuildStart(Scene scene, Action<Scene> titlePicture)
    {
        titlePicture(scene);
        var path = ChosenStartControlsPath();
        var controls = ResourceManager.Load<Template>(path);
        if (controls is null)
        {
            Log.Error("[MyLog]开始界面模板缺失 " + path);
            return;
        }
        controls.InstantiateInto(scene);
    }
}

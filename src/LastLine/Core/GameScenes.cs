using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// The game's three scenes: the start screen "Start", the application root "Main" (the persistent objects under
/// <see cref="Main"/>) and the battle scene "Game".
/// </summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string MainScene = "Main";
    public const string Game = "Game";

    /// <summary>Names of the objects that must sit under <see cref="Main"/>.</summary>
    public static readonly string[] MainChildren = ["EffectParent", "SoundParent", "UIParent", "PropParent", "WeaponParent"];

    /// <summary>The canvas layers, from the back to the front.</summary>
    public static readonly UIPanelLayer[] LayersBackToFront =
        [UIPanelLayer.Later, UIPanelLayer.Middle_0, UIPanelLayer.Middle_1, UIPanelLayer.Middle_2, UIPanelLayer.Front];

    /// <summary>Registers the three scenes; <paramref name="titlePicture"/> draws the start screen's picture.</summary>
    public static void Register(SceneManager scenes, Action<Scene> titlePicture)
    {
        scenes.Register(Start, scene => BuildStart(scene, titlePicture));
        scenes.Register(MainScene, BuildMain);
        scenes.Register(Game, BuildGame);
    }

    /// <summary>The start screen: the title picture (with its version label "Txt_lv") and the start controls.</summary>
    public static void BuildStart(Scene scene, Action<Scene> titlePicture)
    {
        titlePicture(scene);
        var start = new Node("NoSDKStart");
        start.AddComponent<NoSDKStart>();
        scene.Add(start);
    }

    public static void BuildMain(Scene scene)
    {
        var root = new Node("Main");
        var main = root.AddComponent<Main>();
        main.isDebug = false;
        main.isLog = true;
        main.gameDataConfig = ResourceManager.Load<GameDataConfig>(GameDataConfig.AssetPath);
        var canvas = root.AddChild("UIPanel").AddChild("Canvas");
        var uiCam = canvas.AddChild("UICamera").AddComponent<Camera>();
        uiCam.IsMain = false;
        foreach (var layer in LayersBackToFront) canvas.AddChild(layer.ToString());
        foreach (var name in MainChildren) root.AddChild(name);
        scene.Add(root);
    }

    public static void BuildGame(Scene scene)
    {
        var cam = scene.CreateNode("Main Camera").AddComponent<Camera>();
        cam.Background = Color.FromBytes(0x1b, 0x1f, 0x2e);
    }
}

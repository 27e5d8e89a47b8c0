using System.Numerics;
using LastLine.Engine;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine;

/// <summary>
/// Sets the game up on a runtime: registers its scenes and loads the first one. Both hosts (window and
/// headless) call this and nothing else of the game.
/// </summary>
public static class GameBoot
{
    /// <summary>Name of the scene the application opens on.</summary>
    public const string FirstScene = "Start";

    public const string Title = "最后防线";

    public static void Configure(Runtime runtime)
    {
        runtime.App.TargetFrameRate = 60;
        runtime.Scenes.Register(FirstScene, BuildTitleScene);
        runtime.Scenes.Load(FirstScene);
    }

    /// <summary>The title screen: the game's name and version over a dusk background.</summary>
    private static void BuildTitleScene(Scene scene)
    {
        var camNode = scene.CreateNode("Main Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.Background = Color.FromBytes(0x1b, 0x1f, 0x2e);

        var bg = scene.CreateNode("Background");
        AddBand(bg, "Sky", new Vector2(0, 3.2f), new Vector2(10.8f, 12.8f), Color.FromBytes(0x2d, 0x3a, 0x5c), 0);
        AddBand(bg, "Glow", new Vector2(0, -1.6f), new Vector2(10.8f, 3.2f), Color.FromBytes(0x8a, 0x4b, 0x3c), 1);
        AddBand(bg, "Ground", new Vector2(0, -6.4f), new Vector2(10.8f, 6.4f), Color.FromBytes(0x2a, 0x24, 0x22), 2);
        AddBand(bg, "GroundLine", new Vector2(0, -3.2f), new Vector2(10.8f, 0.12f), Color.FromBytes(0x11, 0x0e, 0x0d), 3);

        var title = scene.CreateNode("Txt_title");
        title.LocalPosition = new Vector3(0, 4.2f, 0);
        var t = title.AddComponent<TextRenderer>();
        t.Text = Title;
        t.FontSize = 150;
        t.BoxSize = new Vector2(10, 2.2f);
        t.Color = Color.FromBytes(0xff, 0xd8, 0x5a);
        t.OutlineColor = Color.FromBytes(0x20, 0x10, 0x08);
        t.OutlineWidth = 6;

        var version = scene.CreateNode("Txt_lv");
        version.LocalPosition = new Vector3(0, -8.4f, 0);
        var v = version.AddComponent<TextRenderer>();
        v.Text = "v" + Runtime.Current.App.Version;
        v.FontSize = 44;
        v.BoxSize = new Vector2(10, 0.8f);
        v.Color = Color.FromBytes(0xe8, 0xe8, 0xf0);
    }


    private static void AddBand(Node parent, string name, Vector2 center, Vector2 size, Color color, int order)
    {
        var n = parent.AddChild(name);
        n.LocalPosition = new Vector3(center, 0);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(Texture.WhitePixel, 1f);
        r.Size = size;
        r.Color = color;
        r.SortingLayer = "Background";
        r.OrderInLayer = order;
    }
}

using System.Numerics;
using LastLine.Core;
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

    /// <summary>Height of the ground line in world units (the view spans ±9.6).</summary>
    private const float Horizon = -3.2f;

    /// <summary>
    /// The runtime the game was set up on. Game code reaches its runtime through its components (and plain
    /// managers through <c>Main.instance.Runtime</c>); this is the one place that knows it before any game
    /// component exists: the host's entry point hands it in here, and the long-lived singletons are found or made
    /// in it.
    /// </summary>
    public static Runtime? Runtime { get; private set; }

    /// <summary>Forgets the runtime. Tests only.</summary>
    internal static void ResetForTests() => Runtime = null;

    /// <summary>
    /// Makes the runtime the game's without loading its scenes, for check scenes and benchmarks that build their own
    /// field and start the managers they need.
    /// </summary>
    public static void Attach(Runtime runtime)
    {
        Runtime = runtime;
        GameLinks.AIManager ??= LastLine.Combat.AIManager.instance;
        LinkServices();
    }

    /// <summary>The core's calls into the battle: the state machine, the enemy registry and the hero manager.</summary>
    private static void LinkBattle()
    {
        GameLinks.GameManager ??= LastLine.Battle.GameManager.instance;
        GameLinks.AIManager ??= LastLine.Combat.AIManager.instance;
        GameLinks.HeroManager ??= LastLine.Battle.HeroManager.instance;
    }

    public static void Configure(Runtime runtime)
    {
        Runtime = runtime;
        runtime.App.TargetFrameRate = 60;
        LinkBattle();
        LinkServices();
        // the tables are read on a worker while the window opens and the start screen shows; the start-up after
        // the button applies them (and reads any it does not find read)
        LastLine.Data.TablesAhead.Start();
        GameScenes.Register(runtime.Scenes, BuildTitleScene);
        runtime.Scenes.Load(FirstScene);
        WarmUpBehindTheStartScreen(runtime);
    }

    /// <summary>
    /// While the start screen waits for its button, the screens after it are loaded ahead: the application root,
    /// the hall and the battle scene are parsed (on a worker from the start on) and their pictures decoded, and the
    /// code the start-up runs is compiled. Only content is read: the record, the store and the tables' rules are touched after the press,
    /// in the order the application root keeps.
    /// </summary>
    private static void WarmUpBehindTheStartScreen(Runtime runtime)
    {
        var warm = runtime.WarmUp;
        warm.Template(TemplateScenePrefix + GameScenes.MainScene);
        warm.Template(static content => AssetPathTable.ParsePanels(content.TryLoad<string>(ResourceManager.NormalizePath(UIPanelManager.PanelTableName)),
            UIPanelManager.PanelTableName).GetValueOrDefault(UIPanelType.HallPanel));
        warm.Template(TemplateScenePrefix + GameScenes.Game);
        // parsed on a worker while the window opens, taken over once the start screen is shown
        warm.ParseOnWorker();
        // what the hall loads by path when it first shows, on a second worker once the start screen is shown (the
        // music is large: read beside the first frame, its collection would hold the first frame up): the hall's
        // and the battle's music (the sound table's ids) and the three hero skins of the equipment page
        warm.Assets(typeof(Engine.Animation.SkeletonData), static _ => HeroSkinSkeletons);
        warm.ParseOnWorker();
        warm.Assets(typeof(Engine.Audio.AudioClip), static content =>
        {
            var sounds = AssetPathTable.ParseIds(content.TryLoad<string>(ResourceManager.NormalizePath(SoundSystem.PathTableName)), SoundSystem.PathTableName);
            return new[] { SoundDefine.BGM, SoundDefine.BGM_BATTLE }.Select(sounds.GetValueOrDefault).OfType<string>();
        });
        warm.ParseOnWorkerOnceShown();
        warm.Compile(static () =>
        [
            typeof(LastLine.Data.PlayerDataManager), typeof(LastLine.Data.PlayerData), typeof(LastLine.Data.DataManager), typeof(PackagedJson),
            typeof(LoginRules), typeof(UIPanelManager), typeof(EffectSystem), typeof(SoundSystem),
            typeof(LastLine.Battle.GameManager), typeof(LastLine.Battle.LevelManager), typeof(LastLine.Battle.HeroManager),
            typeof(LastLine.Battle.SkillManager), typeof(LastLine.Combat.AIManager), typeof(LastLine.Combat.HeadInfoUIManager),
            typeof(LastLine.Combat.PropManager), typeof(LastLine.Combat.WeaponManager),
        ]);
        // the table reader's description of every row type the start-up reads (it is kept with the reader's options)
        warm.OnWorker(static () =>
        {
            foreach (var f in typeof(LastLine.Data.DataManager).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                foreach (var row in f.FieldType.IsGenericType ? f.FieldType.GetGenericArguments() : [])
                    if (row.Assembly == typeof(GameBoot).Assembly && row.IsClass) PackagedJson.Options.GetTypeInfo(row);
        });
        // the engine's own code the hall runs: its widgets, layout, tweens, skeletons, sounds and the store
        warm.CompileWhere(typeof(Runtime).Assembly, static t => t.Namespace is { } ns
            && (ns.EndsWith(".UI", StringComparison.Ordinal) || ns.EndsWith(".Tweens", StringComparison.Ordinal) || ns.EndsWith(".Animation", StringComparison.Ordinal)
                || ns.EndsWith(".Audio", StringComparison.Ordinal) || ns.EndsWith(".Storage", StringComparison.Ordinal) || ns.EndsWith(".Scenes", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Starts reading the store's and the record's bytes on a worker, for the start-up after the button (the host
    /// calls it once it holds the data <paramref name="folder"/>: nobody else writes them meanwhile). The start-up
    /// finds them read, and checks and parses them exactly as when it reads them itself; a file changed since is
    /// read again. Nothing is parsed or decided here.
    /// </summary>
    public static void ReadSavesAhead(string folder) =>
        Engine.Storage.StoredFile.ReadAhead([
            System.IO.Path.Combine(folder, Engine.Storage.KeyValueStore.DefaultFileName),
            System.IO.Path.Combine(folder, LastLine.Data.SaveRecordText.DefaultFileName),
        ]);

    /// <summary>The skeletons of the three hero skins, which the hall's equipment page shows.</summary>
    private static readonly string[] HeroSkinSkeletons = ["Res/Skeletons/Hero/1001", "Res/Skeletons/Hero/1002", "Res/Skeletons/Hero/1003"];

    /// <summary>Where the scenes "Main" and "Game" are kept as templates.</summary>
    private const string TemplateScenePrefix = "Res/Scenes/";

    /// <summary>The reward service's start-up call, and the card manager behind a taken card's special behaviour.</summary>
    private static void LinkServices()
    {
        GameLinks.AdsManager ??= LastLine.Services.AdsManager.StartUp;
        LastLine.Data.HeroLink.EnableSkill ??= static card => LastLine.Battle.SkillManager.instance.OnEnableSkill(card);
    }

    /// <summary>
    /// The title screen: a dusk sky over a ruined skyline, the setting sun behind it, the glowing defence line on
    /// the ground, the game's name and version.
    /// </summary>
    private static void BuildTitleScene(Scene scene)
    {
        var camNode = scene.CreateNode("Main Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.Background = Color.FromBytes(0x12, 0x14, 0x24);

        var bg = scene.CreateNode("Background");
        var sky = VerticalGradient("title sky", Color.FromBytes(0x14, 0x17, 0x33), Color.FromBytes(0x3b, 0x2f, 0x5c), Color.FromBytes(0xd9, 0x6a, 0x3f));
        AddPicture(bg, "Sky", sky, new Vector2(0, (9.6f + Horizon) / 2), new Vector2(10.8f, 9.6f - Horizon), Color.White, 0);

        var glow = RadialDisc("title glow", soft: true);
        var disc = RadialDisc("title sun", soft: false);
        AddPicture(bg, "SunGlow", glow, new Vector2(0, Horizon + 0.6f), new Vector2(9f, 9f), Color.FromBytes(0xff, 0x9a, 0x4a, 0x90), 1);
        AddPicture(bg, "Sun", disc, new Vector2(0, Horizon + 0.9f), new Vector2(3.6f, 3.6f), Color.FromBytes(0xff, 0xc8, 0x6a), 2);

        AddStars(bg, disc);
        AddSkyline(bg);

        var ground = VerticalGradient("title ground", Color.FromBytes(0x3a, 0x2c, 0x26), Color.FromBytes(0x24, 0x1c, 0x19), Color.FromBytes(0x12, 0x0e, 0x0d));
        AddPicture(bg, "Ground", ground, new Vector2(0, (Horizon - 9.6f) / 2), new Vector2(10.8f, 9.6f + Horizon), Color.White, 6);
        AddPicture(bg, "LineGlow", glow, new Vector2(0, Horizon), new Vector2(14f, 0.9f), Color.FromBytes(0xff, 0x70, 0x30, 0xa0), 7);
        AddPicture(bg, "DefenceLine", Texture.WhitePixel, new Vector2(0, Horizon), new Vector2(10.8f, 0.07f), Color.FromBytes(0xff, 0x9b, 0x4d), 8);
        AddBarricade(bg, disc);

        AddText(scene, "Txt_title", Title, new Vector3(0, 4.7f, 0), 176, new Vector2(10.4f, 2.4f),
            Color.FromBytes(0xff, 0xd8, 0x5a), Color.FromBytes(0x2a, 0x12, 0x08), 7);
        AddText(scene, "Txt_subtitle", "L A S T   L I N E", new Vector3(0, 3.25f, 0), 50, new Vector2(10f, 0.8f),
            Color.FromBytes(0xf2, 0xe3, 0xc0), Color.FromBytes(0x14, 0x10, 0x22, 0xc0), 3);
        AddText(scene, "Txt_lv", "v" + scene.Runtime.App.Version, new Vector3(0, -8.6f, 0), 40, new Vector2(10f, 0.8f),
            Color.FromBytes(0xc8, 0xc2, 0xb8), Color.Clear, 0);
    }

    /// <summary>A few faint stars high in the sky.</summary>
    private static void AddStars(Node parent, Texture disc)
    {
        var stars = parent.AddChild("Stars");
        (float x, float y, float size)[] places =
        [
            (-4.6f, 8.9f, 0.07f), (-3.1f, 8.1f, 0.05f), (-1.4f, 9.2f, 0.06f), (0.6f, 8.6f, 0.05f), (2.2f, 9.0f, 0.08f),
            (3.9f, 8.3f, 0.05f), (4.8f, 9.3f, 0.06f), (-4.0f, 7.2f, 0.05f), (1.5f, 7.5f, 0.04f), (4.3f, 6.9f, 0.05f),
            (-2.3f, 6.6f, 0.04f), (-0.4f, 7.9f, 0.04f),
        ];
        for (int i = 0; i < places.Length; i++)
        {
            var (x, y, size) = places[i];
            AddPicture(stars, "Star" + i, disc, new Vector2(x, y), new Vector2(size, size), Color.FromBytes(0xf0, 0xec, 0xff, 0xb0), 1);
        }
    }

    /// <summary>A low wall of sandbags on the defence line, in the middle of the screen.</summary>
    private static void AddBarricade(Node parent, Texture disc)
    {
        var wall = parent.AddChild("Barricade");
        var shade = Color.FromBytes(0x1c, 0x15, 0x12);
        var bag = Color.FromBytes(0x5a, 0x47, 0x36);
        var lit = Color.FromBytes(0x8a, 0x68, 0x4a);
        for (int row = 0; row < 3; row++)
        {
            int count = 5 - row;
            const float w = 1.0f, h = 0.46f;
            float y = Horizon + h / 2 - 0.06f + row * 0.34f;
            float x0 = -(count - 1) * w * 0.86f / 2;
            for (int i = 0; i < count; i++)
            {
                float x = x0 + i * w * 0.86f;
                int order = 9 + row * 3;
                AddPicture(wall, $"Shade{row}_{i}", disc, new Vector2(x, y - 0.02f), new Vector2(w + 0.08f, h + 0.08f), shade, order);
                AddPicture(wall, $"Bag{row}_{i}", disc, new Vector2(x, y), new Vector2(w, h), bag, order + 1);
                AddPicture(wall, $"Lit{row}_{i}", disc, new Vector2(x - 0.08f, y + 0.09f), new Vector2(w * 0.55f, h * 0.35f), lit, order + 2);
            }
        }
    }

    /// <summary>Broken towers along the horizon, darker than the sky, with a few lit windows.</summary>
    private static void AddSkyline(Node parent)
    {
        var skyline = parent.AddChild("Skyline");
        var tower = Color.FromBytes(0x16, 0x16, 0x26);
        var window = Color.FromBytes(0xf3, 0xb8, 0x5c);
        // (left edge, width, height) in world units; fixed so the screen is the same on every start
        (float x, float w, float h)[] towers =
        [
            (-5.6f, 1.1f, 2.4f), (-4.6f, 0.7f, 3.5f), (-3.95f, 1.0f, 1.6f), (-3.0f, 0.6f, 2.8f), (-2.45f, 0.9f, 1.2f),
            (1.7f, 0.8f, 1.5f), (2.45f, 0.6f, 3.1f), (3.0f, 1.1f, 2.0f), (4.05f, 0.7f, 3.8f), (4.7f, 1.0f, 2.2f),
        ];
        int n = 0;
        foreach (var (x, w, h) in towers)
        {
            AddPicture(skyline, "Tower" + n, Texture.WhitePixel, new Vector2(x + w / 2, Horizon + h / 2), new Vector2(w, h), tower, 3);
            // a broken top: a narrower block on some towers
            if (n % 3 == 1)
                AddPicture(skyline, "Top" + n, Texture.WhitePixel, new Vector2(x + w * 0.3f, Horizon + h + 0.25f), new Vector2(w * 0.35f, 0.5f), tower, 3);
            for (int row = 0; row < (int)(h / 0.55f); row++)
            {
                if ((row * 7 + n * 3) % 5 != 0) continue;
                float wy = Horizon + 0.45f + row * 0.55f;
                float wx = x + w * (((row + n) % 2 == 0) ? 0.3f : 0.65f);
                AddPicture(skyline, $"Window{n}_{row}", Texture.WhitePixel, new Vector2(wx, wy), new Vector2(0.13f, 0.17f), window, 4);
            }
            n++;
        }
    }

    private static void AddPicture(Node parent, string name, Texture texture, Vector2 center, Vector2 size, Color color, int order)
    {
        var n = parent.AddChild(name);
        n.LocalPosition = new Vector3(center, 0);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(texture, 1f);
        r.Size = size;
        r.Color = color;
        r.SortingLayer = "Background";
        r.OrderInLayer = order;
    }

    private static void AddText(Scene scene, string name, string text, Vector3 position, float size, Vector2 box, Color color, Color outline, float outlineWidth)
    {
        var node = scene.CreateNode(name);
        node.LocalPosition = position;
        var t = node.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = size;
        t.BoxSize = box;
        t.Color = color;
        t.OutlineColor = outline;
        t.OutlineWidth = outlineWidth;
    }

    /// <summary>A one-pixel-wide picture that runs from <paramref name="top"/> through <paramref name="middle"/> to <paramref name="bottom"/>.</summary>
    private static Texture VerticalGradient(string name, Color top, Color middle, Color bottom)
    {
        const int h = 128;
        var px = new byte[h * 4];
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f);
            var c = t < 0.5f ? Color.Lerp(top, middle, t * 2) : Color.Lerp(middle, bottom, (t - 0.5f) * 2);
            px[y * 4] = (byte)(c.R * 255);
            px[y * 4 + 1] = (byte)(c.G * 255);
            px[y * 4 + 2] = (byte)(c.B * 255);
            px[y * 4 + 3] = 255;
        }
        return new Texture(name, 1, h) { Pixels = px };
    }

    /// <summary>A white disc: with a crisp edge, or a soft glow fading from the centre.</summary>
    private static Texture RadialDisc(string name, bool soft)
    {
        const int s = 128;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = soft ? MathF.Pow(Math.Clamp(1 - r, 0, 1), 2) : Math.Clamp((1 - r) * s / 2, 0, 1);
                int i = (y * s + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Texture(name, s, s) { Pixels = px };
    }
}

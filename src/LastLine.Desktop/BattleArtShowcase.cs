using System.Numerics;
using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Timing;

namespace LastLine.Desktop;

/// <summary>
/// Check scenes of the battle's art, shown instead of the game with the hidden option <c>--test-scene</c>:
/// <list type="bullet">
/// <item><c>battle-actors</c>: every skeleton (the hero in its three skins, every enemy kind, the bosses, the
/// drone, the area strike) posed in the middle of one of its clips, each with its name;</item>
/// <item><c>battle-effects</c>: every battle effect caught in the middle of its play, and every projectile look;</item>
/// <item><c>battle-field</c>: a battle as the player sees it: a chapter's background and road, the hero aiming and
/// shooting, enemies on foot and in the air, a boss, the drone, shots and hits;</item>
/// <item><c>battle-backgrounds</c>: the twenty chapter strips and the two road sets side by side.</item>
/// </list>
/// Everything runs until <see cref="FreezeAt"/> seconds of game time and then stands still, so that a screenshot
/// taken any time later shows the same picture. Game time advances by a sixtieth of a second a frame however fast
/// or slow the frames come, so that the picture does not depend on the machine. The window tests keep these
/// screenshots.
/// </summary>
public static class BattleArtShowcase
{
    public static readonly string[] Names = ["battle-actors", "battle-effects", "battle-field", "battle-backgrounds", StickShowcase.Name, HeroShowcase.Name];

    /// <summary>Game time at which the scene stops (the time scale drops to 0).</summary>
    public const float FreezeAt = 0.6f;

    public static void Configure(Runtime runtime, string name)
    {
        if (name == StickShowcase.Name) { StickShowcase.Configure(runtime); return; }
        if (name == HeroShowcase.Name) { HeroShowcase.Configure(runtime); return; }
        // No frame may jump over a moment the scene shows: game time advances at most a sixtieth of a second a frame.
        runtime.Clock.MaxDeltaTime = 1f / 60;
        runtime.Scenes.Register(name, scene =>
        {
            scene.CreateNode("Camera").AddComponent<Camera>().Background = Color.FromBytes(0x5a, 0x6e, 0x8a);
            var director = scene.CreateNode("Director").AddComponent<Director>();
            switch (name)
            {
                case "battle-actors": Actors(scene); break;
                case "battle-effects": Effects(scene, director); break;
                case "battle-field": Field(scene, director); break;
                default: Backgrounds(scene); break;
            }
        });
        runtime.Scenes.Load(name);
    }

    static SkeletonData? Skeleton(string path)
    {
        var data = ContentManager.Current.Load<SkeletonData>(path);
        if (data is null) Log.Error($"Battle showcase: the skeleton {path} did not load.");
        return data;
    }

    static Template? TemplateAt(string path)
    {
        var t = ContentManager.Current.Load<Template>(path);
        if (t is null) Log.Error($"Battle showcase: the template {path} did not load.");
        return t;
    }

    /// <summary>A skeleton on the field, posed by a clip at a fraction of its length and held there.</summary>
    static SkeletonAnimator? Pose(Scene scene, string path, Vector2 at, float scale, string clip, float fraction, string? skin = null,
        bool flip = false, string layer = "AI", (string Clip, float Fraction, int Track)[]? layers = null)
    {
        var data = Skeleton(path);
        if (data is null) return null;
        var node = scene.CreateNode(path[(path.LastIndexOf('/') + 1)..]);
        node.LocalPosition = new Vector3(at, 0);
        node.LocalScale = new Vector3(scale, scale, 1);
        var view = node.AddComponent<SkeletonAnimator>();
        view.Data = data;
        view.SortingLayer = layer;
        view.FlipX = flip;
        if (skin != null && !view.SetSkin(skin)) Log.Error($"Battle showcase: {path} has no skin {skin}.");
        view.SetSlotsToSetupPose();
        void Play(int track, string name, float f)
        {
            var play = view.SetClip(track, name, true);
            if (play is null) { Log.Error($"Battle showcase: {path} has no clip {name}."); return; }
            play.MixDuration = 0;
            play.TrackTime = play.Clip.Duration * f;
        }
        Play(0, clip, fraction);
        foreach (var (c, f, t) in layers ?? []) Play(t, c, f);
        view.TimeScale = 0;
        return view;
    }

    static void Label(Scene scene, string text, Vector2 at, float size = 24)
    {
        var n = scene.CreateNode("label " + text);
        n.LocalPosition = new Vector3(at, 0);
        var t = n.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = size;
        t.BoxSize = new Vector2(2.1f, 0.3f);
        t.Color = Color.White;
        t.OutlineColor = Color.FromBytes(0x22, 0x20, 0x2c);
        t.OutlineWidth = 3;
    }

    static void GroundLine(Scene scene, float y)
    {
        var n = scene.CreateNode("ground");
        n.LocalPosition = new Vector3(0, y - 0.06f, 0);
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(Texture.WhitePixel, 1);
        r.Size = new Vector2(10.8f, 0.12f);
        r.Color = Color.FromBytes(0x3a, 0x2e, 0x22);
        r.SortingLayer = "Ground";
    }

    /// <summary>Every skeleton, five to a row, feet on a line, each in the middle of a clip.</summary>
    static void Actors(Scene scene)
    {
        var cells = new List<(string Path, string Clip, float Fraction, float Scale, string? Skin, string Name, bool Air)>
        {
            ("Res/Skeletons/Hero/1001", "run1", 0.3f, 1, "1_Rifle", "1001 run", false),
            ("Res/Skeletons/Hero/1002", "idle2", 0.5f, 1, "11_Sniper", "1002 shoot", false),
            ("Res/Skeletons/Hero/1003", "run3", 0.6f, 1, "15_Inferno", "1003 run", false),
            ("Res/Skeletons/Hero/1001", "dead1", 0.5f, 1, "0_Gatling Gun", "1001 dead", false),
            ("Res/Skeletons/AI/UAV", "shoot", 0.1f, 1, null, "UAV", true),
        };
        foreach (var id in new[] { "3001", "3002", "3003", "3004", "3005", "3006", "3007", "3008", "3009", "3010", "3011", "3012" })
            cells.Add(($"Res/Skeletons/AI/{id}", id is "3003" ? "run" : "shoot", id is "3001" or "3006" or "3007" ? 0.3f : 0.45f, 0.9f, id == "3006" ? "shield" : null, id, false));
        cells.Add(("Res/Skeletons/AI/3012", "runaway", 0.4f, 0.9f, null, "3012 runaway", false));
        cells.Add(("Res/Skeletons/AI/TanTiao", "run", 0.5f, 0.9f, null, "TanTiao", false));
        foreach (var id in new[] { "3101", "3102", "3103", "3104", "3105" })
            cells.Add(($"Res/Skeletons/AI/{id}", "run", 0.3f, 0.8f, null, id, true));
        cells.Add(("Res/Skeletons/AI/3901", "shoot", 0.35f, 0.5f, null, "3901", false));
        cells.Add(("Res/Skeletons/AI/3902", "shoot", 0.4f, 0.5f, null, "3902", false));
        cells.Add(("Res/Skeletons/AI/3903", "run", 0.3f, 0.42f, null, "3903", true));
        cells.Add(("Res/Skeletons/AI/3006", "run", 0.5f, 0.9f, "default", "3006 broken", false));
        cells.Add(("Res/Skeletons/Bullets/MeNormal", "eff", 0.3f, 0.5f, null, "MeNormal", true));
        const int columns = 5;
        const float cellW = 10.8f / columns, cellH = 19.2f / 6, top = 9.6f;
        for (var i = 0; i < cells.Count; i++)
        {
            var (path, clip, fraction, scale, skin, name, air) = cells[i];
            var col = i % columns;
            var row = i / columns;
            var x = -5.4f + cellW * (col + 0.5f);
            var ground = top - cellH * (row + 1) + 0.45f;
            if (col == 0) GroundLine(scene, ground);
            var layers = path.Contains("/Hero/") && clip.StartsWith("idle", StringComparison.Ordinal)
                ? new[] { ("aim2", 0f, 2), ("shootSniper2", 0.02f, 1) } : null;
            var view = Pose(scene, path, new Vector2(x, air ? ground + 1.1f : ground), scale, clip, fraction, skin, layers: layers);
            if (view != null && path.Contains("/Hero/") && view.FindBone("CrossHair") is { } cross)
            {
                // Aim up and ahead, as at a flying enemy.
                cross.X = 2.4f;
                cross.Y = 2.6f;
            }
            Label(scene, name, new Vector2(x, ground - 0.25f));
        }
    }

    /// <summary>The effects and the projectile looks in a grid, each caught at a telling moment of its play.</summary>
    static void Effects(Scene scene, Director spawner)
    {
        var effects = new (string Name, float At, float Scale)[]
        {
            ("Hit", 0.08f, 1.6f), ("TargetMarker", 0.2f, 1.4f), ("Heal", 0.5f, 1.2f), ("StopTime", 0.6f, 2.4f), ("Invincible", 0.4f, 1.1f),
            ("Explode", 0.2f, 1), ("LevelUp", 0.45f, 1), ("FireHit", 0.15f, 1.6f), ("Light", 0.12f, 0.6f), ("LightHit", 0.1f, 1.6f),
            ("ShockHit", 0.15f, 1), ("Warp", 0.2f, 1.4f), ("EncountBox", 0.5f, 1.2f), ("EncountBoxEff", 0.15f, 1.6f), ("ReviveEff", 0.5f, 0.9f),
            ("SpeedCutEff", 0.5f, 1.4f), ("DeadCoin", 0.5f, 1.4f),
        };
        var looks = new (string Kind, float At, float Scale)[]
        {
            ("Bullet", 0.3f, 2), ("EnemyBullet", 0.3f, 2), ("DirEnemyBullet", 0.3f, 2), ("Missile", 0.3f, 1.6f), ("FlyBossBullet", 0.3f, 1.6f), ("DroneBullet", 0.3f, 2),
            ("Mine", 0.2f, 2), ("FireWeapon", 0.5f, 1), ("BottleWeapon", 0.2f, 2), ("EnemyMine", 0.2f, 2), ("Cannon", 0.3f, 2), ("FireLine", 0.5f, 0.6f),
            ("Meteorolite", 0.5f, 1), ("BombWeapon", 0.2f, 2), ("FlyCutSpeedBullet", 0.3f, 2), ("FlyBurnBullet", 0.3f, 2), ("SpeedCutWeapon", 0.5f, 1),
        };
        const int columns = 6;
        const float cellW = 10.8f / columns, cellH = 19.2f / 6;
        var i = 0;
        foreach (var (name, at, scale) in effects.Select(e => ($"Res/Prefabs/Effect/{e.Name}", e.At, e.Scale))
                     .Concat(looks.Select(l => ($"Res/Prefabs/Weapon/Looks/{l.Kind}", l.At, l.Scale))))
        {
            var col = i % columns;
            var row = i / columns;
            var centre = new Vector2(-5.4f + cellW * (col + 0.5f), 9.6f - cellH * (row + 0.5f));
            Label(scene, name[(name.LastIndexOf('/') + 1)..], centre + new Vector2(0, -cellH * 0.42f), 20);
            if (TemplateAt(name) is { } template)
            {
                var node = template.Instantiate(scene.CreateNode("cell " + i));
                node.LocalPosition = new Vector3(centre + new Vector2(name.EndsWith("FireLine", StringComparison.Ordinal) ? -0.7f : 0, 0), 0);
                node.LocalScale = new Vector3(scale, scale, 1);
                foreach (var n in Walk(node)) if (n.Name is "thunderBullet" or "fireBullet") n.SetActive(false);
                node.SetActive(false);
                spawner.Add(node, FreezeAt - at);
            }
            i++;
        }
        // The bullet's other two looks in the last cells.
        var bullet = TemplateAt("Res/Prefabs/Weapon/Looks/Bullet");
        if (bullet == null) return;
        foreach (var look in new[] { "thunderBullet", "fireBullet" })
        {
            var col = i % columns;
            var centre = new Vector2(-5.4f + cellW * (col + 0.5f), 9.6f - cellH * (i / columns + 0.5f));
            Label(scene, look, centre + new Vector2(0, -cellH * 0.42f), 20);
            var node = bullet.Instantiate(scene.CreateNode("bullet " + look));
            node.LocalPosition = new Vector3(centre, 0);
            node.LocalScale = new Vector3(2, 2, 1);
            foreach (var n in Walk(node)) n.SetActive(n == node || n.Name == look || n.Parent?.Name == look);
            i++;
        }
    }

    static IEnumerable<Node> Walk(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
        foreach (var d in Walk(c))
            yield return d;
    }

    /// <summary>A moment of a battle in chapter 1: what the player sees on the phone.</summary>
    static void Field(Scene scene, Director spawner)
    {
        const float ground = -3.83f;
        var strip = scene.CreateNode("GroundBg1");
        strip.LocalPosition = new Vector3(0, ground, 0);
        var r = strip.AddComponent<SpriteRenderer>();
        r.Sprite = ContentManager.Current.Load<Sprite>("Res/Textures/Battle/Ground/chapter1");
        r.SortingLayer = "Background";
        var road = scene.CreateNode("Chapter1background1");
        road.LocalPosition = new Vector3(0, ground, 0);
        var rr = road.AddComponent<SpriteRenderer>();
        rr.Sprite = ContentManager.Current.Load<Sprite>("Res/Textures/Battle/Set1/background1");
        rr.SortingLayer = "Ground";

        var hero = Pose(scene, "Res/Skeletons/Hero/1001", new Vector2(-0.6f, ground), 1, "idle1", 0.4f, "8_Assault", layer: "Hero",
            layers: [("shoot1", 0.02f, 1), ("aim1", 0, 2)]);
        var target = new Vector2(3.0f, ground + 0.95f);
        if (hero?.FindBone("CrossHair") is { } cross)
        {
            var local = hero.WorldToSkeleton(target);
            cross.X = local.X;
            cross.Y = local.Y - 0.35f;
        }
        Pose(scene, "Res/Skeletons/AI/3001", new Vector2(3.1f, ground), 1, "run", 0.3f, flip: true);
        Pose(scene, "Res/Skeletons/AI/3006", new Vector2(4.5f, ground), 1, "run", 0.6f, "shield", flip: true);
        Pose(scene, "Res/Skeletons/AI/3002", new Vector2(-3.6f, ground), 1, "shoot", 0.4f);
        Pose(scene, "Res/Skeletons/AI/3902", new Vector2(-6.2f, ground), 1, "run", 0.2f);
        Pose(scene, "Res/Skeletons/AI/3101", new Vector2(1.6f, 0.9f), 1, "run", 0.4f, flip: true);
        Pose(scene, "Res/Skeletons/AI/3103", new Vector2(-2.4f, 0.9f), 1, "run", 0.2f);
        Pose(scene, "Res/Skeletons/AI/UAV", new Vector2(-1.3f, ground + 2.6f), 1, "idle", 0.3f, layer: "Hero");
        void Put(string path, Vector2 at, float rotation, float start, float scale = 1)
        {
            if (TemplateAt(path) is not { } t) return;
            var node = t.Instantiate(scene.CreateNode(path));
            node.LocalPosition = new Vector3(at, 0);
            node.LocalRotation = rotation;
            node.LocalScale = new Vector3(scale, scale, 1);
            node.SetActive(false);
            spawner.Add(node, start);
        }
        Put("Res/Prefabs/Weapon/Looks/Bullet", new Vector2(1.6f, ground + 1.1f), 4, 0.3f);
        Put("Res/Prefabs/Effect/Hit", target, 0, FreezeAt - 0.06f);
        Put("Res/Prefabs/Weapon/Looks/EnemyBullet", new Vector2(-2.3f, ground + 1.7f), 0, 0.3f);
        Put("Res/Prefabs/Weapon/Looks/DirEnemyBullet", new Vector2(1.3f, 0.1f), 0, 0.3f);
        Put("Res/Prefabs/Weapon/Looks/DroneBullet", new Vector2(0.2f, ground + 2.1f), -20, 0.3f);
        Put("Res/Prefabs/Effect/Explode", new Vector2(4.3f, ground + 2.8f), 0, FreezeAt - 0.2f, 0.8f);
        Put("Res/Prefabs/Effect/DeadCoin", new Vector2(4.3f, ground + 2.0f), 0, FreezeAt - 0.5f);
    }

    /// <summary>The twenty chapter strips, five to a row, and the road tiles.</summary>
    static void Backgrounds(Scene scene)
    {
        for (var c = 1; c <= 20; c++)
        {
            var col = (c - 1) % 5;
            var row = (c - 1) / 5;
            var n = scene.CreateNode($"chapter{c}");
            n.LocalPosition = new Vector3(-5.4f + 2.16f * (col + 0.5f), 9.6f - 3.8f * row - 2.6f, 0);
            n.LocalScale = new Vector3(0.17f, 0.17f, 1);
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = ContentManager.Current.Load<Sprite>($"Res/Textures/Battle/Ground/chapter{c}");
            r.SortingLayer = "Background";
            Label(scene, $"{c}", new Vector2(n.LocalPosition.X, n.LocalPosition.Y - 1.2f));
        }
        var roads = new[] { "Res/Textures/Battle/Set1/background1", "Res/Textures/Battle/Set1/background2", "Res/Textures/Battle/Set12/background1", "Res/Textures/Battle/Set12/background2" };
        for (var i = 0; i < roads.Length; i++)
        {
            var n = scene.CreateNode(roads[i]);
            n.LocalPosition = new Vector3(0, -8.9f + 0.5f * i, 0);
            n.LocalScale = new Vector3(0.85f, 0.85f, 1);
            var back = scene.CreateNode("under " + i);
            back.LocalPosition = new Vector3(0, -8.9f + 0.5f * i - 0.2f, 0);
            var b = back.AddComponent<SpriteRenderer>();
            b.Sprite = Sprite.FromTexture(Texture.WhitePixel, 1);
            b.Size = new Vector2(10.2f, 0.4f);
            b.Color = Color.FromBytes(0x8a, 0x6a, 0x4a);
            b.SortingLayer = "Background";
            var r = n.AddComponent<SpriteRenderer>();
            r.Sprite = ContentManager.Current.Load<Sprite>(roads[i]);
            r.SortingLayer = "Ground";
        }
    }

    /// <summary>
    /// Shows nodes at given moments of game time (effects that must be in mid-play when the scene stops), keeps game
    /// time at a sixtieth of a second a frame, and stops it at <see cref="FreezeAt"/>, once every node it showed has
    /// had two frames to start playing.
    /// </summary>
    sealed class Director : Component
    {
        readonly List<(Node Node, float At)> pending = [];
        long lastShown;

        public void Add(Node node, float at) => pending.Add((node, Math.Max(0, at)));

        protected override void OnFrame()
        {
            if (Runtime.Clock.TimeScale <= 0) return;
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                if (Runtime.Clock.Time < pending[i].At) continue;
                pending[i].Node.SetActive(true);
                pending.RemoveAt(i);
                lastShown = Runtime.Clock.FrameCount;
            }
            if (Runtime.Clock.Time >= FreezeAt && pending.Count == 0 && Runtime.Clock.FrameCount >= lastShown + 2) Runtime.Clock.TimeScale = 0;
            // Frames that come faster than 60 a second still move game time by a sixtieth each (the next frame's
            // gap is taken to be like this one's), so that the picture does not depend on the machine's speed.
            else if (Runtime.Clock.UnscaledDeltaTime > 0) Runtime.Clock.TimeScale = Math.Clamp(1f / 60 / Runtime.Clock.UnscaledDeltaTime, 1f, 20f);
        }
    }
}

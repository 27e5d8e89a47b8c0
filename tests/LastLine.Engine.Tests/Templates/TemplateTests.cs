/*
 * Loads JSON templates through a content manager, instantiates them into a test scene and compares
 * the nodes and components with what the JSON says. TplWidget carries the field kinds under test,
 * and the Panel constant sets them all, so a new field kind needs a field, a value in Panel and a
 * check in the round trip test. Other tests cover included templates, broken ones (null and one
 * error line), scenes with several roots, and the sample templates on the disk. Templates that are
 * included or referred to must be written before the load that needs them, which WithTemplates
 * does for Panel.
 */
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tests.Content;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Templates;

/// <summary>
/// Written in templates by name. Idle is the default, so the test uses Busy to show that the value
/// was really set.
/// </summary>
public enum WidgetMode { Idle, Busy }

/// <summary>
/// A plain class, no component: a template fills it from a nested object, and a node reference
/// inside it is resolved as well.
/// </summary>
public sealed class WidgetInner
{
    public int level;
    public Node? mark;
}

/// <summary>A component with one field of every kind a template can set.</summary>
public sealed class TplWidget : Component
{
    /// <summary>
    /// These names are the spelling the templates must use, so renaming a field breaks the JSON
    /// here and in TemplateOverrideTests.
    /// </summary>
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public WidgetMode mode;
    public Vector2 offset;
    public Vector3 pos;
    public Color tint;
    public List<int> numbers = new();
    public string[] words = [];
    public Node? target;
    public UiImage? icon;
    public List<UiText> texts = new();
    /// <summary>
    /// Assets are written with a "res:" prefix; the same path without it is one of the broken cases
    /// below.
    /// </summary>
    public Sprite? sprite;
    public Template? cell;
    public WidgetInner inner = new();
    public Dictionary<string, int> map = new();
    /// <summary>
    /// Private, so it is reached through the attribute. The start value of -1 differs from the 2.5
    /// in Panel and shows whether the field was set.
    /// </summary>
    [TemplateField] private float _hidden = -1;
    public float Hidden => _hidden;

    public bool SawFieldsWhenCreated;

    /// <summary>
    /// Records the order at creation: both a plain value and a node reference must already be in
    /// place. The 3 is Panel's count, so the widget in Cell, with a count of 1, leaves this false.
    /// </summary>
    protected internal override void OnCreated() => SawFieldsWhenCreated = target is not null && count == 3;
}

public class TemplateTests
{
    private static MemoryLogSink Quiet()
    {
        Log.SetConsoleOutput(false);
        return new MemoryLogSink();
    }

    private const string Panel = """
        {
          "name": "Panel", "layer": "UI", "tag": "Panel",
          "components": [
            { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } },
            { "type": "TplWidget", "fields": {
                "count": 3, "speed": 1.5, "flag": true, "label": "开始游戏", "mode": "Busy",
                "offset": [1, 2], "pos": {"x": 4, "y": 5, "z": 6}, "tint": "#ff8000", "numbers": [1, 2, 3],
                "words": ["a", "b"], "target": "@Bg/Btn_close", "icon": "@Bg", "texts": ["@Bg/Btn_close/Txt", "@Title"],
                "sprite": "res:Res/Textures/icon_coin", "cell": "res:Res/UI/Cell",
                "inner": { "level": 7, "mark": "@Title" }, "map": { "gold": 5 }, "_hidden": 2.5 } }
          ],
          "children": [
            { "name": "Bg", "position": [10, 20], "components": [
                { "type": "UiImage", "fields": { "Color": [0, 0, 0, 0.5], "Kind": "Sliced" } } ],
              "children": [
                { "name": "Btn_close", "active": false, "scale": 0.5, "components": [
                    { "type": "UiImage" }, { "type": "UiButton", "enabled": false } ],
                  "children": [ { "name": "Txt", "components": [ { "type": "UiText", "fields": { "Text": "关闭", "FontSize": 40 } } ] } ] }
              ] },
            { "name": "Title", "components": [ { "type": "UiText", "fields": { "Text": "<color=#ffcc00>标题</color>" } } ] },
            { "name": "Row", "template": "Res/UI/Cell", "position": [0, -100],
              "components": [ { "type": "UiText", "fields": { "Text": "覆盖" } } ] }
          ]
        }
        """;

    /// <summary>
    /// Has its own widget with a reference to its own Icon, which shows whether a path inside an
    /// included template still starts at that template's root.
    /// </summary>
    private const string Cell = """
        { "name": "Cell", "components": [
            { "type": "UiText", "fields": { "Text": "原文" } },
            { "type": "TplWidget", "fields": { "target": "@Icon", "count": 1 } } ],
          "children": [ { "name": "Icon", "components": [ { "type": "UiImage" } ] } ] }
        """;

    /// <summary>
    /// Panel names both the cell and the coin picture, so it would not load without them.
    /// </summary>
    private static TempContent WithTemplates()
    {
        var c = new TempContent();
        c.Write("Res/UI/Panel.json", Panel);
        c.Write("Res/UI/Cell.json", Cell);
        c.WritePng("Res/Textures/icon_coin.png", 8, 8);
        return c;
    }

    [Fact]
    public void Template_round_trips_every_field_kind_and_references_its_own_instance()
    {
        using var c = WithTemplates();
        var t = new TestRuntime();
        var tpl = c.Manager.Load<Template>("Res/UI/Panel")!;
        Assert.NotNull(tpl);
        var a = tpl.Instantiate(t.Scene.CreateNode("Layer"));
        // A second instance of the same template, to show below that nothing is shared between the
        // two.
        var b = tpl.Instantiate(t.Scene.CreateNode("Layer2"));

        var w = a.GetComponent<TplWidget>()!;
        Assert.Equal((3, 1.5f, true, "开始游戏", WidgetMode.Busy), (w.count, w.speed, w.flag, w.label, w.mode));
        Assert.Equal(new Vector2(1, 2), w.offset);
        Assert.Equal(new Vector3(4, 5, 6), w.pos);
        // The hex pair 80 is 128, so green is 128 / 255, about 0.502, and not exactly a half.
        Assert.Equal(new Color(1, 128 / 255f, 0), w.tint);
        Assert.Equal([1, 2, 3], w.numbers);
        Assert.Equal(["a", "b"], w.words);
        Assert.Same(a.Find("Bg/Btn_close"), w.target);
        Assert.Same(a.Find("Bg")!.GetComponent<UiImage>(), w.icon);
        Assert.Equal([a.Find("Bg/Btn_close/Txt")!.GetComponent<UiText>()!, a.Find("Title")!.GetComponent<UiText>()!], w.texts);
        Assert.Equal("Res/Textures/icon_coin", w.sprite!.Name);
        // The same object as a separate load gives, so the template is cached and not read again
        // for each reference.
        Assert.Same(c.Manager.Load<Template>("Res/UI/Cell"), w.cell);
        Assert.Equal(7, w.inner.level);
        Assert.Same(a.Find("Title"), w.inner.mark);
        Assert.Equal(5, w.map["gold"]);
        Assert.Equal(2.5f, w.Hidden);
        Assert.True(w.SawFieldsWhenCreated, "fields are set before OnCreated");

        // node settings
        Assert.Equal(Layers.NameToLayer("UI"), a.Layer);
        Assert.Equal("Panel", a.Tag);
        // Find reaches this node although it is inactive; references to it work too, as the target
        // check above shows.
        var close = a.Find("Bg/Btn_close")!;
        Assert.False(close.ActiveSelf);
        // A single number for the scale counts for all three axes.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), close.LocalScale);
        Assert.False(close.GetComponent<UiButton>()!.Enabled);
        Assert.Equal(UiImageKind.Sliced, a.Find("Bg")!.GetComponent<UiImage>()!.Kind);
        Assert.NotNull(a.Find("Title")!.GetComponent<UiRect>()); // required rectangle added

        // the second instance has its own nodes and lists
        var wb = b.GetComponent<TplWidget>()!;
        Assert.Same(b.Find("Bg/Btn_close"), wb.target);
        Assert.NotSame(w.numbers, wb.numbers);
        // Changes one instance's list after creation; the other must still have its three numbers.
        w.numbers.Add(4);
        Assert.Equal(3, wb.numbers.Count);
    }

    [Fact]
    public void An_inlined_template_keeps_its_own_references_and_takes_overrides()
    {
        using var c = WithTemplates();
        var t = new TestRuntime();
        var a = c.Manager.Load<Template>("Res/UI/Panel")!.Instantiate(t.Scene.CreateNode("L"));
        var row = a.Find("Row")!;
        // A position of two numbers leaves z at 0.
        Assert.Equal(new Vector3(0, -100, 0), row.LocalPosition);
        Assert.Equal("覆盖", row.GetComponent<UiText>()!.Text);
        // The including node's UiText is merged into the one from Cell: a second component would
        // make this fail.
        Assert.Single(row.Components.OfType<UiText>());
        var inner = row.GetComponent<TplWidget>()!;
        Assert.Same(row.Find("Icon"), inner.target);
        Assert.Equal(1, inner.count);
    }

    // broken template → the field named in the single error line
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "NoSuchThing" } ] }""", "NoSuchThing")]
    [InlineData("""{ "name": "X", "components": [ { "type": "UiImage", "fields": { "colr": "#ffffff" } } ] }""", "colr")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "target": "@Missing/Child" } } ] }""", "target")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "icon": "@" } } ] }""", "icon")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "count": "three" } } ] }""", "count")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "count": 1.5 } } ] }""", "count")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "mode": "Sleeping" } } ] }""", "mode")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "tint": "#12" } } ] }""", "tint")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "cell": "res:Res/UI/Nowhere" } } ] }""", "cell")]
    [InlineData("""{ "name": "X", "components": [ { "type": "TplWidget", "fields": { "sprite": "Res/Textures/icon_coin" } } ] }""", "sprite")]
    [InlineData("""{ "name": "X", "colour": "red" }""", "colour")]
    [InlineData("""{ "name": "X", "children": [ { "name": "Y", "template": "Res/UI/Nowhere" } ] }""", "Res/UI/Nowhere")]
    public void A_broken_template_gives_null_and_one_line_naming_it_and_the_field(string json, string field)
    {
        // The expected errors would clutter the console. WithTemplates is used so that only the
        // written mistake can fail the load, not a missing cell or picture.
        using var log = Quiet();
        using var c = WithTemplates();
        c.Write("Res/UI/Broken.json", json);
        Assert.Null(c.Manager.Load<Template>("Res/UI/Broken"));
        // Only lines that quote this template's path are counted, so an error about another asset,
        // such as a missing include, does not upset the count.
        var lines = log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("\"Res/UI/Broken\"")).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(field, line.Message);
        Assert.Null(c.Manager.Load<Template>("Res/UI/Broken")); // cached: no second line
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Res/UI/Broken\""));
    }

    [Fact]
    public void A_template_that_includes_itself_is_refused()
    {
        using var log = Quiet();
        using var c = new TempContent();
        // Expanding this include would never end, so the loader has to notice the loop and give
        // up.
        c.Write("Res/UI/Loop.json", """{ "name": "Loop", "children": [ { "template": "Res/UI/Loop" } ] }""");
        Assert.Null(c.Manager.Load<Template>("Res/UI/Loop"));
        Assert.True(log.Contains("refers to itself"));
    }

    [Fact]
    public void Scene_templates_load_as_scenes_by_name()
    {
        using var c = WithTemplates();
        // A scene has "roots" in place of a single node. The camera's reference leads into the
        // other root, so its path begins with that root's name.
        c.Write("Res/Scenes/Main.json", """
            { "roots": [
                { "name": "Main", "children": [ { "name": "UIPanel", "children": [ { "name": "Canvas",
                    "components": [ { "type": "UiCanvas" } ],
                    "children": [ { "name": "Later" }, { "name": "Front" } ] } ] } ] },
                { "name": "Main Camera", "components": [ { "type": "Camera" }, { "type": "TplWidget", "fields": { "target": "@Main/UIPanel/Canvas/Front" } } ] }
            ] }
            """);
        var t = new TestRuntime();
        // The source has to be added before the load, as it is what lets the scene manager find
        // "Main" among the templates.
        t.Runtime.Scenes.AddSource(new TemplateSceneSource(c.Manager));
        Assert.True(t.Runtime.Scenes.Load("Main"));
        var canvas = t.Runtime.Scenes.Find("Main/UIPanel/Canvas");
        Assert.NotNull(canvas!.GetComponent<UiCanvas>());
        var cam = t.Runtime.Scenes.Find("Main Camera")!;
        Assert.Same(canvas.Find("Front"), cam.GetComponent<TplWidget>()!.target);
        Assert.Equal(2, t.Scene.Roots.Count);
    }

    [Fact]
    public void Every_template_under_assets_instantiates()
    {
        // Searches from the folder the tests run in, so the real assets must be reachable from
        // there.
        var root = Engine.Content.ContentManager.FindRoot(AppContext.BaseDirectory);
        Assert.NotNull(root);
        using var log = Quiet();
        var content = new Engine.Content.ContentManager(root);
        var t = new TestRuntime();
        var checkedPaths = new List<string>();
        // The game's own templates name the game's components, which this project does not load: the game's
        // tests instantiate those (LastLine.Tests, PackagedAssetTests). Here: the engine's sample templates.
        foreach (var path in content.List(".json", "Res/Tests"))
        {
            // The folder may hold other JSON, which would fail to load as a template and be
            // reported wrongly.
            if (!LooksLikeTemplate(Path.Combine(root, path + ".json"))) continue;
            var tpl = content.Load<Template>(path);
            Assert.True(tpl is not null, $"template {path} did not load: {log}");
            // A scene template brings its own roots and goes straight into the scene; any other
            // needs a parent node.
            if (tpl.IsScene) tpl.InstantiateInto(t.Scene);
            else tpl.Instantiate(t.Scene.CreateNode("Holder"));
            // Errors logged while the scene runs count as well, because the log is checked only
            // after the loop.
            t.Step(2);
            checkedPaths.Add(path);
        }
        // Guards against an empty pass: if the listing found nothing, the check for errors would
        // succeed without a single template tried.
        Assert.Contains("Res/Tests/AllWidgets", checkedPaths);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A JSON object with a node tree (tables are arrays; atlases and indexes have no children or components).</summary>
    private static bool LooksLikeTemplate(string file)
    {
        // A file that is no valid JSON counts as no template and is passed over, while a failure
        // to read it still reaches the test.
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var r = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // and tables have an array at the root.
            return r.ValueKind == System.Text.Json.JsonValueKind.Object
                   && (r.TryGetProperty("components", out _) || r.TryGetProperty("children", out _) || r.TryGetProperty("roots", out _));
        }
        catch (System.Text.Json.JsonException) { return false; }
    }
}

/*
 * Runs the real packaged content through the loaders, so that a bad path or id in a table or
 * template fails here by name. The table tests load what each row points to; the template tests
 * walk the JSON files under the content root. The last two tests swap ContentManager.Current for a
 * fresh manager on the same root, because what start-up parses can be seen only in a manager that
 * has loaded nothing yet, and they put the shared one back in finally.
 */
using System.Text.Json;
using LastLine.Core;
using LastLine.Engine.Audio;
using LastLine.Engine.Content;
using LastLine.Engine.Templates;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

/// <summary>The core's packaged tables point only at assets that exist, and the language table covers the templates.</summary>
public class PackagedAssetTests : IDisposable
{
    public PackagedAssetTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    public static TheoryData<string> IdTables => new() { EffectSystem.PathTableName, SoundSystem.PathTableName };

    [Theory]
    [MemberData(nameof(IdTables))]
    public void Every_row_of_an_id_table_resolves(string table)
    {
        var rows = AssetPathTable.ReadIds(table);
        Assert.NotEmpty(rows);
        // Rows of the sound table must load as an AudioClip, those of the effect table as a
        // Template. The missing rows are gathered first, so that one failure names them together.
        var missing = rows.Where(r => table == SoundSystem.PathTableName
                ? ResourceManager.Load<AudioClip>(r.Value) is null
                : ResourceManager.Load<Template>(r.Value) is null)
            .Select(r => $"{r.Key} → {r.Value}").ToList();
        Assert.True(missing.Count == 0, "Rows without an asset:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_panel_row_names_a_template_whose_root_is_a_panel()
    {
        using var h = new GameHarness();
        foreach (var (name, path) in AssetPathTable.ReadPanels(UIPanelManager.PanelTableName))
        {
            var template = ResourceManager.Load<Template>(path);
            Assert.True(template is not null, $"{name}: template {path} does not load");
            var node = template!.InstantiateDetached();
            Assert.True(node.GetComponent<BasePanel>() is not null, $"{name}: {path} has no panel on its root");
        }
    }

    [Fact]
    public void Every_language_id_a_template_uses_is_in_the_language_table()
    {
        var root = ContentManager.Current.Root;
        // Ids are taken from the raw JSON, so a text counts without its template being
        // instantiated. The sorted set drops repeats and lists the absent ids in ascending order.
        var used = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Collect(doc.RootElement, used);
        }
        Assert.NotEmpty(used);
        // An unknown id is answered with MissingText, so that value marks an id without a row.
        var absent = used.Where(id => LocalizationManager.GetLanguageData(id) == LocalizationManager.MissingText).ToList();
        Assert.True(absent.Count == 0, "Ids missing from the language table: " + string.Join(", ", absent));
    }

    [Fact]
    public void Every_template_under_assets_instantiates_with_the_game_loaded()
    {
        using var h = new GameHarness();
        var content = ContentManager.Current;
        var seen = new List<string>();
        foreach (var path in content.List(".json"))
        {
            using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Root, path + ".json"))))
            {
                var r = doc.RootElement;
                // Data tables are JSON too: only an object with components, children or roots is
                // taken for a template, and the rest is skipped. The value kind is tested first
                // because TryGetProperty throws on anything but an object.
                if (r.ValueKind != JsonValueKind.Object || !(r.TryGetProperty("components", out _) || r.TryGetProperty("children", out _) || r.TryGetProperty("roots", out _)))
                    continue;
            }
            var template = content.Load<Template>(path);
            Assert.True(template is not null, $"{path} does not load:\n{h.Logs}");
            // Build detached: no component of the instance runs (a scene template's root would start the game).
            template!.InstantiateDetached();
            seen.Add(path);
        }
        // Guards against a filter that skips too much: a known scene and a known prefab must have
        // gone through the loop.
        Assert.Contains("Res/Scenes/Main", seen);
        Assert.Contains("Res/Prefabs/UI/NoSDKStart", seen);
        Assert.DoesNotContain(h.Logs.Entries, e => e.Level == LastLine.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void Start_up_parses_only_the_templates_of_the_first_screen()
    {
        var shared = ContentManager.Current;
        ContentManager.Current = new ContentManager(shared.Root);
        try
        {
            using var h = new GameHarness();
            h.Step(2);
            // The start controls must be the sole template parsed after two steps; Main may appear
            // only after the start button is pressed.
            Assert.Equal([GameScenes.StartControlsPath], ContentManager.Current.LoadedPaths(typeof(Template)));
            h.PressStart(); // the application root and what it opens are parsed when they are first needed
            Assert.True(h.RunUntil(() => ContentManager.Current.LoadedPaths(typeof(Template)).Contains("Res/Scenes/Main")));
        }
        finally { ContentManager.Current = shared; }
    }

    [Fact]
    public void The_start_screen_loads_the_next_screens_ahead_without_starting_the_game_or_writing_anything()
    {
        var shared = ContentManager.Current;
        ContentManager.Current = new ContentManager(shared.Root);
        try
        {
            using var h = new GameHarness();
            // Sorted here and again below, because the file system promises no order; the two
            // listings compare names, not file contents.
            var before = Directory.GetFileSystemEntries(h.DataDir).Order().ToArray();
            h.Runtime.WarmUp.FrameBudgetMs = double.MaxValue; // a slow test machine still loads one a frame
            Assert.True(h.RunUntil(() => h.Runtime.WarmUp.Pending == 0, 30));
            var parsed = ContentManager.Current.LoadedPaths(typeof(Template));
            foreach (var next in new[] { "Res/Scenes/Main", "Res/Scenes/Game", AssetPathTable.ReadPanels(UIPanelManager.PanelTableName)[UIPanelType.HallPanel] })
                Assert.Contains(next, parsed);
            // content only: the application root is not made, no record is read or written, the store is not touched
            Assert.Null(h.Main);
            Assert.Equal(GameScenes.Start, h.ActiveScene.Name);
            Assert.Equal(before, Directory.GetFileSystemEntries(h.DataDir).Order().ToArray());
            // Going on from the warmed state shows that loading ahead does not get in the way of a
            // normal start.
            h.BootToGame();
            Assert.NotNull(UIPanelManager.instance.GetPanel(UIPanelType.HallPanel));
        }
        finally { ContentManager.Current = shared; }
    }

    /// <summary>
    /// Walks the JSON tree depth first and gathers the ids of LocalizationText components. An
    /// object counts when its type has that name and its fields hold an id array: an id of [3, 5]
    /// adds 3 and 5. The properties of an object are searched whether it matched or not, so texts
    /// on nested children are reached; plain values end the walk.
    /// </summary>
    private static void Collect(JsonElement e, ISet<int> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == nameof(LocalizationText)
                    && e.TryGetProperty("fields", out var f) && f.TryGetProperty("id", out var ids))
                    foreach (var id in ids.EnumerateArray()) into.Add(id.GetInt32());
                foreach (var p in e.EnumerateObject()) Collect(p.Value, into);
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Collect(x, into);
                break;
        }
    }
}

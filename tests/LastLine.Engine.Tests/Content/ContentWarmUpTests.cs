/*
 * Drives the warm-up frame by frame and checks what it loads ahead, when, and for whom. The usual
 * path is WithHall for the files, RuntimeOver to point the warm-up at them, then queueing
 * templates or worker jobs and stepping the runtime past FirstFrame. Results are read from
 * Pending, from the manager's LoadedPaths, from TakePictures and from the log. Tests set
 * FrameBudgetMs to an extreme value before stepping, so real frame times cannot decide the
 * outcome.
 */
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Tests.Content;

/// <summary>Pictures held in lists, dictionaries and nested objects, for the warm-up's picture search.</summary>
public sealed class WarmPictures : Component
{
    /// <summary>
    /// The field names here and in WarmInner are the keys used in the Hall JSON, so they have to
    /// change together.
    /// </summary>
    public List<Sprite> frames = new();
    public Dictionary<string, Sprite> byName = new();
    public WarmInner inner = new();
    public int created;

    protected internal override void OnCreated() => created++;
}

/// <summary>
/// A plain object and not a component: its picture can be found only by descending through
/// WarmPictures.inner.
/// </summary>
public sealed class WarmInner
{
    public Sprite? face;
}

public class ContentWarmUpTests
{
    private static MemoryLogSink Quiet()
    {
        Log.SetConsoleOutput(false);
        return new MemoryLogSink();
    }

    /// <summary>A hall with pictures in hidden children, a nested template and a component's lists (shared with the parse-ahead tests).</summary>
    internal const string Hall = """
        { "name": "Hall", "components": [ { "type": "UiImage", "fields": { "Sprite": "res:Res/Textures/a" } } ],
          "children": [
            { "name": "Hidden", "active": false, "components": [ { "type": "UiImage", "fields": { "Sprite": "res:Res/Textures/b" } } ] },
            { "name": "Row", "template": "Res/UI/Row" },
            { "name": "Anim", "components": [ { "type": "WarmPictures", "fields": {
                "frames": ["res:Res/Textures/d", "res:Res/Textures/a"], "byName": { "x": "res:Res/Textures/e" },
                "inner": { "face": "res:Res/Textures/f" } } } ] }
          ] }
        """;

    /// <summary>
    /// Hall includes this template by path, so parsing Hall loads this one too, and both paths show
    /// up in LoadedPaths after one frame.
    /// </summary>
    internal const string Row = """
        { "name": "Row", "components": [ { "type": "UiImage", "fields": { "Sprite": "res:Res/Textures/c" } } ] }
        """;

    /// <summary>
    /// Writes one picture for each letter a to f. Hall and Row together refer to all six, and to
    /// "a" twice, which lets the tests check that duplicates are dropped.
    /// </summary>
    internal static TempContent WithHall()
    {
        var c = new TempContent();
        c.Write("Res/UI/Hall.json", Hall);
        c.Write("Res/UI/Row.json", Row);
        foreach (var n in "abcdef") c.WritePng($"Res/Textures/{n}.png", 4, 4);
        return c;
    }

    /// <summary>
    /// The content has to be set before the first step, as the warm-up loads its templates through
    /// it.
    /// </summary>
    private static TestRuntime RuntimeOver(TempContent c)
    {
        var t = new TestRuntime();
        t.Runtime.WarmUp.Content = c.Manager;
        return t;
    }

    [Fact]
    public void A_template_asked_ahead_is_parsed_only_once_the_first_screen_is_shown_one_a_frame_and_nothing_of_it_is_made()
    {
        using var c = WithHall();
        c.Write("Res/UI/Other.json", Row.Replace("\"Row\"", "\"Other\""));
        var t = RuntimeOver(c);
        var warm = t.Runtime.WarmUp;
        warm.FrameBudgetMs = double.MaxValue;
        int lookedUp = 0;
        warm.Template("Res/UI/Hall");
        warm.Template(() => { lookedUp++; return "Res/UI/Other"; }); // its path looked up when its turn comes
        warm.Template("Res/UI/Hall"); // asked twice, loaded once
        // Three requests leave two entries, because the second request for Hall is dropped.
        Assert.Equal(2, warm.Pending);

        while (t.Runtime.Clock.FrameCount < warm.FirstFrame - 1) t.Step();
        // One step short of FirstFrame nothing has been parsed, and the lookup has not been called
        // either.
        Assert.Empty(c.Manager.LoadedPaths(typeof(Template)));
        Assert.Equal(0, lookedUp);
        t.Step();
        // One frame takes one queue entry, but an entry brings its includes along, so Row arrives
        // together with Hall.
        Assert.Equal(["Res/UI/Hall", "Res/UI/Row"], c.Manager.LoadedPaths(typeof(Template)));
        t.Step();
        Assert.Equal(["Res/UI/Hall", "Res/UI/Other", "Res/UI/Row"], c.Manager.LoadedPaths(typeof(Template)));
        Assert.Equal((0, 1), (warm.Pending, lookedUp));
        // parsed, not instantiated: no component of it was made and no node joined a scene
        Assert.Null(t.Runtime.Scenes.FindComponent<WarmPictures>(includeInactive: true));
        Assert.Null(t.Runtime.Scenes.Find("Hall"));
    }

    [Fact]
    public void A_heavy_frame_loads_nothing_ahead_and_a_missing_template_is_passed_over_quietly()
    {
        using var log = Quiet();
        using var c = WithHall();
        var t = RuntimeOver(c);
        var warm = t.Runtime.WarmUp;
        warm.Template("Res/UI/Nowhere");
        warm.Template(() => null); // a table without the row
        warm.Template("Res/UI/Hall");
        // Elapsed time cannot be below zero, so a budget of -1 holds back all work and the three
        // entries stay queued past FirstFrame.
        warm.FrameBudgetMs = -1; // every frame is over it
        t.Step(warm.FirstFrame + 3);
        Assert.Equal(3, warm.Pending);
        warm.FrameBudgetMs = double.MaxValue;
        // Three steps suffice for three entries: the missing file and the null path each leave the
        // queue without an error, and Hall is parsed.
        t.Step(3);
        Assert.Equal(0, warm.Pending);
        Assert.Equal(["Res/UI/Hall", "Res/UI/Row"], c.Manager.LoadedPaths(typeof(Template)));
        // the screen that needs a missing template reports it when it loads it
        Assert.Equal(0, log.Count("Nowhere"));
        // The quiet miss must not use up the report: a normal load of the same path still logs its
        // one line.
        Assert.Null(c.Manager.Load<Template>("Res/UI/Nowhere"));
        Assert.Equal(1, log.Count("Nowhere"));
    }

    [Fact]
    public void Cleared_it_loads_nothing_of_what_was_asked()
    {
        using var c = WithHall();
        var t = RuntimeOver(c);
        var warm = t.Runtime.WarmUp;
        warm.FrameBudgetMs = double.MaxValue;
        // Collecting is switched on so that the empty list at the end proves the effect of Clear,
        // not of a disabled option.
        warm.CollectPictures = true;
        warm.Template("Res/UI/Hall");
        warm.Clear();
        t.Step(warm.FirstFrame + 3);
        Assert.Empty(c.Manager.LoadedPaths(typeof(Template)));
        var taken = new List<Texture>();
        warm.TakePictures(taken);
        Assert.Empty(taken);
    }

    [Fact]
    public void The_pictures_of_a_template_are_found_on_hidden_nodes_in_includes_lists_dictionaries_and_objects_each_once()
    {
        using var c = WithHall();
        var hall = c.Manager.Load<Template>("Res/UI/Hall")!;
        var names = hall.Pictures().Select(p => Path.GetFileNameWithoutExtension(p.FilePath!)).ToArray();
        // "a" sits on the root and again in frames but counts once. The others come from the
        // hidden child (b), the included Row (c), frames (d), byName (e) and inner (f).
        Assert.Equal(["a", "b", "c", "d", "e", "f"], names.Order().ToArray());
        Assert.Equal("a", names[0]); // tree order: the root's first
        Assert.Contains(typeof(WarmPictures), hall.ComponentTypes());
        Assert.Contains(typeof(LastLine.Engine.UI.UiImage), hall.ComponentTypes());
        // UiImage occurs on three nodes, so a list without duplicates shows that types are merged
        // across the tree.
        Assert.Equal(hall.ComponentTypes().Distinct().Count(), hall.ComponentTypes().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pictures_are_handed_over_and_code_compiled_only_for_a_host_that_asks(bool drawing)
    {
        using var log = Quiet();
        using var c = WithHall();
        var t = RuntimeOver(c);
        var warm = t.Runtime.WarmUp;
        warm.FrameBudgetMs = double.MaxValue;
        warm.CollectPictures = drawing;
        warm.CompileAhead = drawing;
        int worked = 0;
        warm.OnWorker(() => worked++);
        // Placed between two working jobs, so the count also shows that the job after the failure
        // still runs.
        warm.OnWorker(() => throw new InvalidOperationException("broken"));
        warm.OnWorker(() => worked++);
        warm.Compile(typeof(WarmPictures), typeof(ContentWarmUpTests));
        warm.Compile(() => { worked++; return [typeof(WarmInner)]; }); // named on the worker
        warm.Template("Res/UI/Hall");
        t.Step(warm.FirstFrame + 1);
        // Has to come before worked is read, since the jobs raise it on the worker thread.
        Assert.True(warm.WaitForCompiling(TimeSpan.FromSeconds(30)));

        var taken = new List<Texture>();
        warm.TakePictures(taken);
        // The six pictures are a to f. The count staying at 6 after the second call shows that the
        // pictures are handed out once and added to the caller's list.
        Assert.Equal(drawing ? 6 : 0, taken.Count);
        warm.TakePictures(taken); // taken once
        Assert.Equal(drawing ? 6 : 0, taken.Count);
        // work ahead runs on the worker; one that fails is logged and the rest still run
        Assert.Equal(drawing ? 3 : 0, worked);
        Assert.Equal(drawing ? 1 : 0, log.Count("broken"));
    }
}

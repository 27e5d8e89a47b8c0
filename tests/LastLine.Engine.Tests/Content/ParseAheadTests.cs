using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Tests.Content;

/// <summary>
/// Templates parsed on a worker before the first screen: into a content manager of the worker's own, taken over by
/// the engine's in the warm-up's first working frame, with the lines the parsing wrote written then.
/// </summary>
public class ParseAheadTests
{
    private static TempContent WithHall()
    {
        var c = ContentWarmUpTests.WithHall();
        c.Write("Res/UI/Other.json", ContentWarmUpTests.Row.Replace("\"Row\"", "\"Other\""));
        c.Write("Res/UI/Broken.json", "{ \"name\": \"Broken\", \"children\": [ ");
        c.Write("Res/UI/paths.txt", "Res/UI/Broken");
        return c;
    }

    [Fact]
    public void The_worker_parses_the_templates_and_the_first_working_frame_takes_them_over_with_their_pictures_and_lines()
    {
        Log.SetConsoleOutput(false);
        using var log = new MemoryLogSink();
        using var c = WithHall();
        var t = new TestRuntime();
        var warm = t.Runtime.WarmUp;
        warm.Content = c.Manager;
        warm.FrameBudgetMs = double.MaxValue;
        warm.CollectPictures = true;
        int lookedUpHere = 0;
        warm.Template("Res/UI/Hall");
        // a lookup through the content it is given: the worker makes it through its own
        warm.Template(content => content.TryLoad<string>("Res/UI/paths"));
        // a lookup that may read anything: made in its frame only
        warm.Template(() => { lookedUpHere++; return "Res/UI/Other"; });
        warm.ParseOnWorker();
        Assert.True(warm.WaitForParsing(TimeSpan.FromSeconds(30)));

        // nothing reached the engine's manager or the log yet
        Assert.Empty(c.Manager.LoadedPaths(typeof(Template)));
        Assert.Equal(0, c.Manager.LoadsFromDisk);
        Assert.Equal(0, log.Count("Res/UI/Broken"));
        // the first screen's frames are left alone; the frame after them takes over
        while (t.Runtime.Clock.FrameCount < warm.FirstFrame - 2) t.Step();
        Assert.Empty(c.Manager.LoadedPaths(typeof(Template)));
        Assert.Equal(0, log.Count("Res/UI/Broken"));

        t.Step();
        Assert.Equal(["Res/UI/Hall", "Res/UI/Row"], c.Manager.LoadedPaths(typeof(Template)));
        Assert.Equal(0, c.Manager.LoadsFromDisk); // taken over, not loaded again
        Assert.Equal(1, log.Count("Res/UI/Broken"));
        var taken = new List<Texture>();
        warm.TakePictures(taken);
        Assert.Equal(["a", "b", "c", "d", "e", "f"], taken.Select(p => Path.GetFileName(p.Name)).Order().ToArray());
        Assert.Equal(0, lookedUpHere);

        t.Step(3);
        Assert.Equal(0, warm.Pending);
        Assert.Equal(1, lookedUpHere);
        Assert.Equal(["Res/UI/Hall", "Res/UI/Other", "Res/UI/Row"], c.Manager.LoadedPaths(typeof(Template)));
        // the broken one was reported once, as a load of the engine's own would have, and stays refused
        Assert.Null(c.Manager.Load<Template>("Res/UI/Broken"));
        Assert.Equal(1, log.Count("Res/UI/Broken"));
        // parsed, not instantiated
        Assert.Null(t.Runtime.Scenes.FindComponent<WarmPictures>(includeInactive: true));
        Assert.Null(t.Runtime.Scenes.Find("Hall"));
    }

    [Fact]
    public void Assets_asked_for_once_shown_are_loaded_from_the_first_screen_on_and_taken_over_after_the_first_load()
    {
        Log.SetConsoleOutput(false);
        using var log = new MemoryLogSink();
        using var c = WithHall();
        c.Write("Res/UI/names.txt", "Res/Textures/e");
        var t = new TestRuntime();
        var warm = t.Runtime.WarmUp;
        warm.Content = c.Manager;
        warm.CompileAhead = true;
        warm.Template("Res/UI/Row");
        warm.Assets(typeof(Texture), static _ => ["Res/Textures/a", "Res/Textures/nowhere"]);
        warm.ParseOnWorker();
        int listedOn = -1;
        // listed on the worker, through the content it is given
        warm.Assets(typeof(Texture), content =>
        {
            listedOn = Environment.CurrentManagedThreadId;
            return [content.TryLoad<string>("Res/UI/names")!];
        });
        warm.ParseOnWorkerOnceShown();
        Assert.True(warm.WaitForParsing(TimeSpan.FromSeconds(30)));
        Assert.Equal(-1, listedOn); // not before the first screen is shown

        while (t.Runtime.Clock.FrameCount < warm.FirstFrame - 1)
        {
            t.Step();
            Assert.True(warm.WaitForParsing(TimeSpan.FromSeconds(30)));
        }
        Assert.Equal(["Res/Textures/a", "Res/Textures/c"], c.Manager.LoadedPaths(typeof(Texture)));
        Assert.Equal(-1, listedOn);
        t.Step();
        Assert.True(warm.WaitForParsing(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(-1, listedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, listedOn);
        t.Step();
        Assert.Equal(["Res/Textures/a", "Res/Textures/c", "Res/Textures/e"], c.Manager.LoadedPaths(typeof(Texture)));
        Assert.Equal(0, c.Manager.LoadsFromDisk);
        // a missing one was passed over quietly: whoever needs it reports it
        Assert.Equal(0, log.Count("nowhere"));
        // the template taken over is not loaded again in a frame of its own
        Assert.True(warm.WaitForCompiling(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, warm.Pending);
    }

    [Fact]
    public void Cleared_before_its_frame_nothing_the_worker_parsed_is_taken_over()
    {
        Log.SetConsoleOutput(false);
        using var log = new MemoryLogSink();
        using var c = WithHall();
        var t = new TestRuntime();
        var warm = t.Runtime.WarmUp;
        warm.Content = c.Manager;
        warm.CollectPictures = true;
        warm.Template("Res/UI/Hall");
        warm.Template("Res/UI/Broken");
        warm.ParseOnWorker();
        warm.Assets(typeof(Texture), static _ => ["Res/Textures/a"]);
        warm.ParseOnWorkerOnceShown();
        Assert.True(warm.WaitForParsing(TimeSpan.FromSeconds(30)));
        warm.Clear();
        t.Step(warm.FirstFrame + 3);
        Assert.True(warm.WaitForParsing(TimeSpan.FromSeconds(30)));
        t.Step();
        Assert.Empty(c.Manager.LoadedPaths(typeof(Template)));
        Assert.Empty(c.Manager.LoadedPaths(typeof(Texture)));
        Assert.Equal(0, log.Count("Res/UI/Broken"));
        var taken = new List<Texture>();
        warm.TakePictures(taken);
        Assert.Empty(taken);
    }

    [Fact]
    public void A_fork_shares_what_was_loaded_and_adopting_it_keeps_what_the_manager_loaded_meanwhile()
    {
        using var c = WithHall();
        var a = c.Manager.Load<Texture>("Res/Textures/a");
        var fork = c.Manager.Fork();
        Assert.Same(a, fork.Load<Texture>("Res/Textures/a"));
        Assert.Equal(0, fork.LoadsFromDisk);
        var hall = fork.Load<Template>("Res/UI/Hall");
        var forkB = fork.Load<Texture>("Res/Textures/b");
        Assert.NotNull(hall);
        Assert.NotNull(forkB);
        // the manager loads one of the same meanwhile: it keeps its own
        var ownB = c.Manager.Load<Texture>("Res/Textures/b");
        Assert.NotSame(forkB, ownB);
        int before = c.Manager.LoadsFromDisk;

        Assert.True(c.Manager.Adopt(fork) > 0);
        Assert.Same(hall, c.Manager.Load<Template>("Res/UI/Hall"));
        Assert.Same(ownB, c.Manager.Load<Texture>("Res/Textures/b"));
        Assert.Same(a, c.Manager.Load<Texture>("Res/Textures/a"));
        Assert.Equal(before, c.Manager.LoadsFromDisk);
        Assert.Equal(0, c.Manager.Adopt(fork)); // nothing new the second time
    }
}

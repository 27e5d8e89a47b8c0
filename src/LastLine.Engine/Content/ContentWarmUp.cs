using System.Reflection;
using System.Runtime.CompilerServices;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Content;

/// <summary>
/// Loads, while a screen waits for the player, what the next screens will need, so that they come up without
/// stalling the frames after the player's choice: templates asked for ahead are parsed into the content cache one
/// a frame (from <see cref="FirstFrame"/> on, so the first screen is shown undisturbed), their pictures are handed
/// to the host to decode and upload beside the frames (<see cref="TakePictures"/>), and the code of their
/// components is compiled on a worker thread (<see cref="CompileAhead"/>). Nothing is instantiated and no game
/// code runs: what is loaded is what the content cache would hold a moment later anyway.
/// </summary>
public sealed class ContentWarmUp
{
    private readonly Runtime _runtime;
    private readonly Queue<Ask> _templates = new();

    /// <summary>A template asked for: by path, or by a lookup (made on the frame's thread only, or anywhere).</summary>
    private sealed class Ask(string? path, Func<ContentManager, string?>? find, bool onlyHere)
    {
        public readonly string? Path = path;
        public readonly Func<ContentManager, string?>? Find = find;
        public readonly bool OnlyHere = onlyHere;

        /// <summary>Parsed, its pictures and code collected, by the worker: its turn costs nothing.</summary>
        public bool DoneAhead;

        /// <summary>Sent to a worker (<see cref="ParseOnWorker"/>).</summary>
        public bool SentAhead;
    }

    /// <summary>What the worker made of one template: its pictures and its components' types.</summary>
    private readonly record struct Parsed(Ask Ask, Texture[] Pictures, Type[] Types);
    private readonly List<Texture> _pictures = new();
    private readonly HashSet<Type> _compiled = new();
    private readonly List<Type> _toCompile = new();
    private readonly List<Action> _work = new();
    private Task _compiling = Task.CompletedTask;

    internal ContentWarmUp(Runtime runtime) => _runtime = runtime;

    /// <summary>The frame from which the warm-up works (the ones before it draw the first screen).</summary>
    public int FirstFrame { get; set; } = 3;

    /// <summary>Whether pictures of the loaded templates are kept for <see cref="TakePictures"/> (a host that draws sets it).</summary>
    public bool CollectPictures { get; set; }

    /// <summary>Whether the code of the loaded templates' components (and of <see cref="Compile(Type[])"/>'s types) is compiled on a worker thread.</summary>
    public bool CompileAhead { get; set; }

    /// <summary>Templates loaded ahead so far (a host keeps the frames that loaded one apart from the steady ones).</summary>
    public int Loaded { get; private set; }

    /// <summary>Templates still to load.</summary>
    public int Pending => _templates.Count;

    /// <summary>The content the warm-up loads through; the engine's current one when not set.</summary>
    public ContentManager? Content { get; set; }

    /// <summary>Asks for a template to be parsed ahead (once; a path already asked for is not asked again).</summary>
    public void Template(string path)
    {
        if (!_templates.Any(a => a.Path == path)) _templates.Enqueue(new Ask(path, null, false));
    }

    /// <summary>
    /// Asks for a template whose path is looked up only when its turn comes (from a table, say: the lookup then
    /// costs the first screen nothing); a null path is passed over. The lookup may read anything, so it is made
    /// on the frame's thread only (<see cref="ParseOnWorker"/> passes it over).
    /// </summary>
    public void Template(Func<string?> findPath) => _templates.Enqueue(new Ask(null, _ => findPath(), true));

    /// <summary>
    /// As <see cref="Template(Func{string?})"/> for a lookup that reads through the content manager it is given
    /// and through nothing else: under <see cref="ParseOnWorker"/> the worker makes it too, through its own.
    /// </summary>
    public void Template(Func<ContentManager, string?> findPath) => _templates.Enqueue(new Ask(null, findPath, false));

    /// <summary>
    /// Asks for assets of a type that a later screen loads by path (not through a template) to be loaded by the
    /// next <see cref="ParseOnWorker"/>; <paramref name="paths"/> is called on the worker with its content
    /// manager, and reads through it and through nothing else. Nothing is asked of them but being loaded: no
    /// pictures are handed over and no code is compiled for them.
    /// </summary>
    public void Assets(Type type, Func<ContentManager, IEnumerable<string>> paths) => _assets.Add((type, paths));

    /// <summary>
    /// Loads, on a worker thread that starts now, the templates asked for so far (and not sent to a worker
    /// before) and the <see cref="Assets"/> asked for: into a content manager of its own that starts with what
    /// the engine's has loaded (<see cref="ContentManager.Fork"/>). From the warm-up's first working frame
    /// (<see cref="FirstFrame"/> − 1) on, each worker's load that is done is taken over, in the order they were
    /// started (<see cref="ContentManager.Adopt"/>), and the lines its loading wrote are written then; the loads
    /// one a frame then find those templates parsed, their pictures and code already collected. Call it on the
    /// thread that loads content, after asking for what it is to load.
    /// </summary>
    public void ParseOnWorker() => StartBatch();

    /// <summary>
    /// As <see cref="ParseOnWorker"/>, but the worker starts only once the first screen is shown (from
    /// <see cref="FirstFrame"/> on): for what would otherwise compete with the first screen (large files, say) and is
    /// not needed right after it.
    /// </summary>
    public void ParseOnWorkerOnceShown()
    {
        var jobs = _templates.Where(static a => !a.OnlyHere && !a.SentAhead).ToArray();
        foreach (var a in jobs) a.SentAhead = true;
        _later.Add((jobs, [.. _assets]));
        _assets.Clear();
    }

    private readonly List<(Ask[] Jobs, (Type Type, Func<ContentManager, IEnumerable<string>> Paths)[] Assets)> _later = new();

    private void StartBatch()
    {
        var jobs = _templates.Where(static a => !a.OnlyHere && !a.SentAhead).ToArray();
        var assets = _assets.ToArray();
        _assets.Clear();
        foreach (var a in jobs) a.SentAhead = true;
        StartBatch(jobs, assets);
    }

    private void StartBatch(Ask[] jobs, (Type Type, Func<ContentManager, IEnumerable<string>> Paths)[] assets)
    {
        if (jobs.Length == 0 && assets.Length == 0) return;
        var content = Content ?? ContentManager.Current;
        var fork = content.Fork();
        _batches.Add(new Batch(content, Task.Run(() => LoadAhead(fork, jobs, assets))));
    }

    private LoadedAhead LoadAhead(ContentManager fork, Ask[] jobs, (Type Type, Func<ContentManager, IEnumerable<string>> Paths)[] assets)
    {
        var lines = new List<(LogLevel Level, string Message)>();
        var parsed = new List<Parsed>();
        using (Log.Hold(lines))
        {
            foreach (var ask in jobs)
            {
                string? p = ask.Path;
                try
                {
                    p ??= ask.Find!(fork);
                    var template = p is null ? null : fork.TryLoad<Template>(p);
                    // a missing one is left to its turn, which passes it over quietly as now
                    if (template is not null) parsed.Add(new Parsed(ask, [.. template.Pictures()], [.. template.ComponentTypes()]));
                    else if (p is null) parsed.Add(new Parsed(ask, [], []));
                }
                catch (Exception ex)
                {
                    // the frame's own load tries it again and reports it as now
                    Log.Warning($"Parsing \"{p}\" ahead failed: {ex.Message}");
                }
            }
            foreach (var (type, paths) in assets)
            {
                try
                {
                    foreach (var path in paths(fork)) fork.Load(type, path, quiet: true);
                }
                catch (Exception ex)
                {
                    // the screen that needs it loads it itself
                    Log.Warning($"Loading {type.Name} ahead failed: {ex.Message}");
                }
            }
        }
        // the code of what was parsed is compiled here and now, for a host that asks by now (else it is handed to
        // the compiling worker when the load is taken over)
        bool compile = CompileAhead;
        if (compile)
            foreach (var p in parsed) CompileTypes(p.Types);
        return new LoadedAhead(fork, lines, parsed, compile);
    }

    private sealed record LoadedAhead(ContentManager Fork, List<(LogLevel Level, string Message)> Lines, List<Parsed> Parsed, bool Compiled);

    /// <summary>A worker's load, for the content manager it was started from.</summary>
    private sealed record Batch(ContentManager For, Task<LoadedAhead> Loading);

    private readonly List<Batch> _batches = new();
    private readonly List<(Type Type, Func<ContentManager, IEnumerable<string>> Paths)> _assets = new();

    /// <summary>
    /// Asks for the code of these types (their methods, constructors and compiler-made helpers) to be compiled
    /// ahead, when <see cref="CompileAhead"/> is on once the warm-up works.
    /// </summary>
    public void Compile(params Type[] types)
    {
        foreach (var t in types)
            if (_compiled.Add(t)) _toCompile.Add(t);
    }

    /// <summary>As <see cref="Compile(Type[])"/> for types named only on the worker (naming a type loads it: that costs the first screen nothing there).</summary>
    public void Compile(Func<IEnumerable<Type>> types) => OnWorker(() => CompileTypes([.. types()]));

    /// <summary>As <see cref="Compile(Type[])"/> for the types of an assembly that <paramref name="pick"/> chooses (looked through on the worker).</summary>
    public void CompileWhere(Assembly assembly, Func<Type, bool> pick) =>
        OnWorker(() => CompileTypes([.. assembly.GetTypes().Where(pick)]));

    /// <summary>
    /// Asks for work that prepares a later step without changing anything the game reads (building a reader's
    /// type descriptions, say) to run on the worker thread, after the code compiled so far; with
    /// <see cref="CompileAhead"/> only.
    /// </summary>
    public void OnWorker(Action work) => _work.Add(work);

    /// <summary>
    /// Forgets everything asked for and not started yet: the screens it was for will not come (another scene is
    /// shown instead). Code already being compiled finishes.
    /// </summary>
    public void Clear()
    {
        _templates.Clear();
        _toCompile.Clear();
        _work.Clear();
        _pictures.Clear();
        _batches.Clear();
        _assets.Clear();
        _later.Clear();
    }

    /// <summary>Moves the pictures found so far into <paramref name="into"/>.</summary>
    public void TakePictures(List<Texture> into)
    {
        if (_pictures.Count == 0) return;
        into.AddRange(_pictures);
        _pictures.Clear();
    }

    /// <summary>Waits for the templates being parsed on the worker (tests).</summary>
    internal bool WaitForParsing(TimeSpan limit) => Task.WaitAll([.. _batches.Select(static b => (Task)b.Loading)], limit);

    /// <summary>Waits for the code being compiled (tests).</summary>
    public bool WaitForCompiling(TimeSpan limit) => _compiling.Wait(limit);

    /// <summary>
    /// A frame whose own work has already taken this long (milliseconds) loads nothing ahead: the warm-up must not
    /// make a heavy frame heavier (the one that starts the next screen, say).
    /// </summary>
    public double FrameBudgetMs { get; set; } = 8;

    internal void Step(long frameStart)
    {
        // the worker starts once the first screen is shown, the loads a frame later
        if (_runtime.Clock.FrameCount < FirstFrame - 1) return;
        if (_later.Count > 0 && _runtime.Clock.FrameCount >= FirstFrame)
        {
            foreach (var (jobs, assets) in _later) StartBatch(jobs, assets);
            _later.Clear();
        }
        while (_batches.Count > 0 && _batches[0].Loading.IsCompleted)
        {
            var batch = _batches[0];
            _batches.RemoveAt(0);
            TakeParsed(batch);
        }
        if (CompileAhead) StartCompiling();
        else
        {
            _toCompile.Clear();
            _work.Clear();
        }
        if (_templates.Count == 0 || _runtime.Clock.FrameCount < FirstFrame || System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds > FrameBudgetMs) return;
        var ask = _templates.Dequeue();
        // one a worker already parsed costs no frame's turn: go on to the next that still needs loading
        while (ask.DoneAhead && _templates.Count > 0) ask = _templates.Dequeue();
        if (ask.DoneAhead) return;
        var (path, find) = (ask.Path, ask.Find);
        var content = Content ?? ContentManager.Current;
        Template? template;
        try
        {
            path ??= find!(content);
            if (path is null) return;
            Loaded++; // a frame that found nothing to load was not loading
            template = content.TryLoad<Template>(path);
        }
        catch (Exception ex)
        {
            // the screen that needs it loads it again and reports it as its own failure
            Log.Warning($"Warming up \"{path}\" failed: {ex.Message}");
            return;
        }
        if (template is null) return;
        if (CollectPictures) _pictures.AddRange(template.Pictures());
        Compile([.. template.ComponentTypes()]);
        // in this frame, which is loading anyway: a steady frame after it allocates nothing
        if (CompileAhead) StartCompiling();
    }

    private void TakeParsed(Batch batch)
    {
        // one for a content manager no longer in use is dropped (its screens load their own)
        if (!batch.Loading.IsCompletedSuccessfully || !ReferenceEquals(batch.For, Content ?? ContentManager.Current)) return;
        var (fork, lines, parsed, compiled) = batch.Loading.Result;
        batch.For.Adopt(fork);
        Log.WriteHeld(lines);
        foreach (var p in parsed)
        {
            // one taken already by a frame was collected there
            if (!_templates.Contains(p.Ask)) continue;
            p.Ask.DoneAhead = true;
            if (p.Pictures.Length > 0 || p.Types.Length > 0) Loaded++;
            if (CollectPictures) _pictures.AddRange(p.Pictures);
            if (compiled) _compiled.UnionWith(p.Types);
            else Compile(p.Types);
        }
        while (_templates.Count > 0 && _templates.Peek().DoneAhead) _templates.Dequeue();
    }

    private void StartCompiling()
    {
        // called every frame: the closure below lives in its own method, so that a frame with nothing to hand
        // over allocates nothing
        if (_toCompile.Count == 0 && _work.Count == 0) return;
        var batch = _toCompile.ToArray();
        var work = _work.ToArray();
        _toCompile.Clear();
        _work.Clear();
        _compiling = Then(_compiling, batch, work);
    }

    private static Task Then(Task before, Type[] batch, Action[] work) =>
        before.ContinueWith(_ =>
        {
            CompileTypes(batch);
            foreach (var w in work)
            {
                try { w(); }
                catch (Exception ex) { Log.Warning($"Work ahead failed: {ex.GetType().Name}: {ex.Message}"); }
            }
        }, TaskScheduler.Default);

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static void CompileTypes(Type[] types)
    {
        foreach (var type in types) CompileType(type, depth: 0);
    }

    private static void CompileType(Type type, int depth)
    {
        if (type.ContainsGenericParameters || depth > 3) return;
        foreach (var m in type.GetMethods(Declared)) Prepare(m);
        foreach (var c in type.GetConstructors(Declared)) Prepare(c);
        // lambdas' closures and routines' state machines live in nested types the compiler made
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) CompileType(nested, depth + 1);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            // compiled when first called instead
        }
    }
}

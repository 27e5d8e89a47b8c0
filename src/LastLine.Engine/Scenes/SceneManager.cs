using LastLine.Engine.Diagnostics;
using LastLine.Engine.Timing;

namespace LastLine.Engine.Scenes;

/// <summary>Builds the content of a scene by name. The content layer registers a template-backed source.</summary>
public interface ISceneSource
{
    /// <summary>Fills the new scene; false when no scene of that name exists.</summary>
    bool Build(string name, Scene scene);
}

/// <summary>
/// The loaded scenes. One scene is active at a time beside the persistent scene. Loading a scene removes
/// every root of the scenes it replaces (not the persistent ones) and builds the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> _sources = new();
    private SceneLoad? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(runtime, "Persistent", persistent: true);
        Active = new Scene(runtime, "Untitled", persistent: false);
    }

    /// <summary>The scene that survives every load (the persistent root lives here).</summary>
    public Scene Persistent { get; }

    /// <summary>The current scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// Frames an asynchronous load takes to report progress up to 1: two, one with the progress partway and the
    /// one that builds the scene. What a scene is made of is loaded ahead (<see cref="Runtime.WarmUp"/>), so waiting
    /// more frames would only hold the next screen back.
    /// </summary>
    public int AsyncLoadFrames { get; set; } = 2;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    public bool Exists(string name) => _builders.ContainsKey(name) || _sources.Count > 0;

    /// <summary>Keeps a root node (and its subtree) across scene loads.</summary>
    public void KeepAcrossLoads(Node node)
    {
        var root = node;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene is { IsPersistent: true }) return;
        root.SetParent(null, scene: Persistent);
    }

    /// <summary>Loads a scene now, in this call.</summary>
    public bool Load(string name)
    {
        var scene = new Scene(_runtime, name, persistent: false);
        if (!BuildInto(name, scene)) return false;
        Swap(scene);
        return true;
    }

    /// <summary>
    /// Starts an asynchronous load. Its progress rises over <see cref="AsyncLoadFrames"/> frames; in the frame
    /// it reaches 1 the new scene is built and replaces the current one. A routine may yield the operation.
    /// </summary>
    public SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name, Math.Max(1, AsyncLoadFrames));
        if (_pending is not null && !_pending.IsDone)
        {
            Log.Warning($"Scene load \"{_pending.Name}\" replaced by \"{name}\".");
            _pending.Fail();
        }
        _pending = op;
        return op;
    }

    internal void Step()
    {
        var op = _pending;
        if (op is null || op.IsDone) return;
        op.FramesRun++;
        if (op.FramesRun < op.FramesTotal)
        {
            op.Progress = op.FramesRun / (float)op.FramesTotal * 0.9f;
            return;
        }
        _pending = null;
        var scene = new Scene(_runtime, op.Name, persistent: false);
        if (!BuildInto(op.Name, scene)) { op.Fail(); return; }
        Swap(scene);
        op.Complete();
    }

    private bool BuildInto(string name, Scene scene)
    {
        try
        {
            if (_builders.TryGetValue(name, out var build)) { build(scene); return true; }
            foreach (var s in _sources)
                if (s.Build(name, scene)) return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Scene \"{name}\" failed to build: {ex}");
            foreach (var r in scene.Roots.ToArray()) r.Remove();
            return false;
        }
        Log.Error($"Scene \"{name}\" not found.");
        return false;
    }

    private void Swap(Scene next)
    {
        var old = Active;
        Active = next;
        foreach (var root in old.Roots.ToArray()) root.Remove();
        old.IsUnloaded = true;
        Loaded?.Invoke(next);
    }

    /// <summary>Finds a node by slash path in the active scene, then in the persistent one.</summary>
    public Node? Find(string path) => Active.Find(path) ?? Persistent.Find(path);

    /// <summary>First component of the type in any loaded scene (active nodes first, then inactive).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in new[] { Persistent, Active })
            foreach (var r in scene.Roots)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }
}

/// <summary>A running asynchronous scene load; yield it from a routine to wait for it.</summary>
public sealed class SceneLoad : IRoutineWait
{
    internal SceneLoad(string name, int frames) { Name = name; FramesTotal = frames; }

    public string Name { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    internal int FramesRun;
    internal int FramesTotal;

    public event Action<SceneLoad>? Completed;

    internal void Complete() { Progress = 1f; IsDone = true; Completed?.Invoke(this); }
    internal void Fail() { Failed = true; IsDone = true; Completed?.Invoke(this); }

    void IRoutineWait.Begin(FrameClock clock) { }
    bool IRoutineWait.IsDone(FrameClock clock) => IsDone;
}

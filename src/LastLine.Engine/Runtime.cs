using LastLine.Engine.App;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Input;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Engine;

/// <summary>Points in a frame where engine systems (UI events, physics, tweens, layout) hook in.</summary>
public enum FramePhase
{
    /// <summary>After input is read and before components start: UI pointer routing.</summary>
    Input,
    /// <summary>Before the components' frame hooks: physics step and contact callbacks.</summary>
    Physics,
    /// <summary>After routines and timers: tweens and animation.</summary>
    Animate,
    /// <summary>After the late frame hooks: layout, world-space UI placement.</summary>
    Layout,
}

/// <summary>
/// One running instance of the engine: clock, input, scenes, routines, timers, application state and the
/// drawables. <see cref="Current"/> is the runtime that static facades (<see cref="Time"/>, <see cref="Input.Input"/>)
/// read; creating a runtime makes it current.
/// <para>A frame (<see cref="Tick"/>) runs, in order:</para>
/// <list type="number">
/// <item>the clock advances (time scale applied) and input edges are computed;</item>
/// <item>an asynchronous scene load advances (and may swap the scene);</item>
/// <item><see cref="FramePhase.Input"/> and <see cref="FramePhase.Physics"/> systems;</item>
/// <item><see cref="Component.OnStarted"/> for components active since the last frame, in activation order;</item>
/// <item><see cref="Component.OnFrame"/> for every active component, in activation order;</item>
/// <item>routines are resumed, then timers run;</item>
/// <item><see cref="FramePhase.Animate"/> systems;</item>
/// <item><see cref="Component.OnLateFrame"/>;</item>
/// <item><see cref="FramePhase.Layout"/> systems;</item>
/// <item>delayed removals that are due.</item>
/// </list>
/// A component added or activated during a frame gets its first <see cref="Component.OnFrame"/> in the next frame.
/// A component removed during a frame is not called again, even later in the same frame.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _threadCurrent;
    private static Runtime? _current;

    private readonly List<Component?> _frameList = new();
    private readonly List<Component?> _lateList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<(Node node, double due)> _removeLater = new();
    private readonly List<Action>[] _systems = [new(), new(), new(), new()];
    private bool _frameListDirty;

    public Runtime(int? seed = null)
    {
        Clock = new FrameClock();
        Input = new InputState();
        Routines = new RoutineScheduler(Clock);
        Timers = new TimerService(Clock);
        App = new AppState(this);
        Scenes = new SceneManager(this);
        Drawables = new DrawableRegistry();
        if (seed is { } s) Randomness.RandomSource.ReseedShared(s);
        MakeCurrent();
        Log.Clock = () => Clock.RealTime;
    }

    /// <summary>The runtime that static facades use (per thread when a thread set one, else the last created).</summary>
    public static Runtime Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("No engine runtime exists.");

    public static bool HasCurrent => (_threadCurrent ?? _current) is not null;

    public FrameClock Clock { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public TimerService Timers { get; }
    public AppState App { get; }
    public SceneManager Scenes { get; }
    public DrawableRegistry Drawables { get; }

    /// <summary>Makes this runtime current for the process (and for this thread).</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    /// <summary>Hooks a system step into a phase of every frame; steps run in the order added.</summary>
    public void AddSystem(FramePhase phase, Action step) => _systems[(int)phase].Add(step);

    public void RemoveSystem(FramePhase phase, Action step) => _systems[(int)phase].Remove(step);

    /// <summary>Runs one frame that follows <paramref name="realDelta"/> seconds of wall time.</summary>
    public void Tick(double realDelta)
    {
        Clock.Advance(realDelta);
        Input.BeginFrame();
        Scenes.Step();
        RunSystems(FramePhase.Input);
        RunSystems(FramePhase.Physics);

        // start phase: components active since the last frame (those added by a start are started too)
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "OnStarted", static c => c.OnStarted());
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsRemoved);

        int count = _frameList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameList[i];
            if (c is null || !c.Started) continue;
            try { c.OnFrame(); }
            catch (Exception ex) { LogHookFailure(c, "OnFrame", ex); }
        }

        Routines.Resume();
        Timers.Run();
        RunSystems(FramePhase.Animate);

        count = _lateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateList[i];
            if (c is null || !c.Started) continue;
            try { c.OnLateFrame(); }
            catch (Exception ex) { LogHookFailure(c, "OnLateFrame", ex); }
        }

        RunSystems(FramePhase.Layout);
        RunDelayedRemovals();
        if (_frameListDirty) Compact();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Error($"Engine system in phase {phase} failed: {ex}"); }
        }
    }

    private void RunDelayedRemovals()
    {
        if (_removeLater.Count == 0) return;
        double now = Clock.Time;
        for (int i = 0; i < _removeLater.Count; i++)
        {
            var (node, due) = _removeLater[i];
            if (node.IsRemoved) { _removeLater.RemoveAt(i--); continue; }
            if (now + 1e-9 >= due) { _removeLater.RemoveAt(i--); node.Remove(); }
        }
    }

    private void Compact()
    {
        CompactList(_frameList, late: false);
        CompactList(_lateList, late: true);
        _frameListDirty = false;
    }

    private static void CompactList(List<Component?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            if (!late) c.FrameSlot = w;
            else c.LateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- node and component bookkeeping ----------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c.Node.Scene is null) return; // created when its tree joins a scene
        Create(c);
        RefreshComponent(c);
    }

    internal void OnNodeAttached(Node node)
    {
        RecomputeActive(node);
        CreateSubtree(node);
        RefreshSubtreeComponents(node);
    }

    private void CreateSubtree(Node node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].Created && !comps[i].IsRemoved) Create(comps[i]);
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) CreateSubtree(kids[i]);
    }

    private void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Guard(c, "OnCreated", static c => c.OnCreated());
    }

    internal void RefreshSubtree(Node node)
    {
        RecomputeActive(node);
        RefreshSubtreeComponents(node);
    }

    private static void RecomputeActive(Node node)
    {
        node.SetActiveInHierarchyFlag(node.ActiveSelf && (node.Parent?.ActiveInHierarchy ?? true));
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) RecomputeActive(kids[i]);
    }

    private void RefreshSubtreeComponents(Node node)
    {
        if (node.IsRemoved) return;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) RefreshSubtreeComponents(kids[i]);
    }

    internal void RefreshComponent(Component c)
    {
        bool want = c.Created && !c.IsRemoved && c.Enabled && c.Node.ActiveInHierarchy && c.Node.Scene is { IsUnloaded: false };
        if (want == c.Active) return;
        if (want) Activate(c);
        else Deactivate(c);
    }

    private void Activate(Component c)
    {
        c.Active = true;
        var (frame, late) = c.FrameHooks;
        if (frame) { c.FrameSlot = _frameList.Count; _frameList.Add(c); }
        if (late) { c.LateSlot = _lateList.Count; _lateList.Add(c); }
        if (!c.Started) _pendingStart.Add(c);
        if (c is IDrawable d) Drawables.Add(d);
        Guard(c, "OnActivated", static c => c.OnActivated());
    }

    private void Deactivate(Component c)
    {
        c.Active = false;
        if (c.FrameSlot >= 0 && c.FrameSlot < _frameList.Count && ReferenceEquals(_frameList[c.FrameSlot], c))
        { _frameList[c.FrameSlot] = null; _frameListDirty = true; }
        if (c.LateSlot >= 0 && c.LateSlot < _lateList.Count && ReferenceEquals(_lateList[c.LateSlot], c))
        { _lateList[c.LateSlot] = null; _frameListDirty = true; }
        c.FrameSlot = -1;
        c.LateSlot = -1;
        if (c is IDrawable d) Drawables.Remove(d);
        Routines.StopAll(c);
        Guard(c, "OnDeactivated", static c => c.OnDeactivated());
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.IsRemoved) return;
        if (c.Active) Deactivate(c);
        if (c.Created) Guard(c, "OnRemoved", static c => c.OnRemoved());
        c.IsRemoved = true;
    }

    internal void RemoveNodeNow(Node node)
    {
        DeactivateSubtree(node);
        RemovedHooks(node);
    }

    private void DeactivateSubtree(Node node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Active) Deactivate(comps[i]);
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) DeactivateSubtree(kids[i]);
    }

    private void RemovedHooks(Node node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            c.IsRemoved = true;
            if (c.Created) Guard(c, "OnRemoved", static c => c.OnRemoved());
        }
        var kids = node.ChildList.ToArray();
        foreach (var k in kids) RemovedHooks(k);
    }

    internal void RemoveLater(Node node, float delay) => _removeLater.Add((node, Clock.Time + Math.Max(0, delay)));

    internal void BroadcastApp(Action<Component> hook)
    {
        var targets = new List<Component>();
        foreach (var scene in new[] { Scenes.Persistent, Scenes.Active })
            foreach (var root in scene.Roots.ToArray())
                Collect(root, targets);
        foreach (var c in targets)
        {
            if (!c.IsActiveAndEnabled) continue;
            try { hook(c); }
            catch (Exception ex) { LogHookFailure(c, "application hook", ex); }
        }
    }

    private static void Collect(Node node, List<Component> into)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.ComponentList) if (c.Active) into.Add(c);
        foreach (var k in node.ChildList) Collect(k, into);
    }

    private static void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { LogHookFailure(c, hook, ex); }
    }

    private static void LogHookFailure(Component c, string hook, Exception ex) =>
        Log.Error($"{c.GetType().Name}.{hook} on \"{c.Node?.Path}\" failed: {ex}");

    /// <summary>Number of components with a frame hook that are active (diagnostics and tests).</summary>
    public int ActiveFrameComponents
    {
        get
        {
            int n = 0;
            foreach (var c in _frameList) if (c is not null) n++;
            return n;
        }
    }
}

using LastLine.Engine.Animation;
using LastLine.Engine.App;
using LastLine.Engine.Audio;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Effects;
using LastLine.Engine.Input;
using LastLine.Engine.Physics;
using LastLine.Engine.Pools;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Engine;

/// <summary>Points in a frame where extra steps added with <see cref="Runtime.AddSystem"/> run (after the engine's own steps of that point).</summary>
public enum FramePhase
{
    /// <summary>After UI pointer routing, before physics.</summary>
    Input,
    /// <summary>After the physics step, before components start.</summary>
    Physics,
    /// <summary>After the audio step, before the late frame hooks.</summary>
    Animate,
    /// <summary>After the layout pass, before delayed removals.</summary>
    Layout,
}

/// <summary>
/// One running instance of the engine: clock, input, scenes, routines, timers, application state, the drawables
/// and the engine systems (UI, physics, tweens, skeletons, effects, audio, pools). Nothing reaches a runtime
/// through an ambient "current" one: a component reaches its own through <see cref="Component.Runtime"/>
/// (its node's scene), a node through <see cref="Node.Runtime"/>, and the host holds the runtime it made.
/// Several runtimes can live side by side in one process (tests do this).
/// <para>A frame (<see cref="Tick"/>) runs in this fixed order, whatever order the systems were first used in:</para>
/// <list type="number">
/// <item>the clock advances (time scale applied) and input edges are computed;</item>
/// <item>an asynchronous scene load advances (and may swap the scene);</item>
/// <item>UI pointer routing (<see cref="UiSystem.Events"/>), then <see cref="FramePhase.Input"/> extras;</item>
/// <item>the physics step with its contact callbacks (<see cref="Physics"/>), then <see cref="FramePhase.Physics"/> extras;</item>
/// <item><see cref="Component.OnStarted"/> for components active since the last frame, in activation order;</item>
/// <item><see cref="Component.OnFrame"/> for every active component, in activation order;</item>
/// <item>routines are resumed, then timers run;</item>
/// <item>tweens (<see cref="Tweens"/>), skeleton animation, particles, trails and floating texts, then audio
/// (<see cref="Audio"/>); then <see cref="FramePhase.Animate"/> extras;</item>
/// <item><see cref="Component.OnLateFrame"/>;</item>
/// <item>the UI layout pass, then <see cref="FramePhase.Layout"/> extras;</item>
/// <item>delayed removals that are due.</item>
/// </list>
/// A component added or activated during a frame gets its first <see cref="Component.OnFrame"/> in the next frame.
/// A component removed during a frame is not called again, even later in the same frame.
/// </summary>
public sealed class Runtime
{
    private readonly List<Component?> _frameList = new();
    private readonly List<Component?> _lateList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<(Node node, double due)> _removeLater = new();
    private readonly List<Action>[] _extras = [new(), new(), new(), new()];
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
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Skeletons = new SkeletonSystem(this);
        Effects = new EffectsSystem(this);
        Audio = new AudioSystem(this);
        Pools = new PoolService(this);
        WarmUp = new Content.ContentWarmUp(this);
        if (seed is { } s) Randomness.RandomSource.ReseedShared(s);
        Log.Clock = () => Clock.RealTime;
    }

    public FrameClock Clock { get; }
    public InputState Input { get; }

    /// <summary>The routines of this runtime: hosted on components, or the runtime's own (optionally bound to an owner node).</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>One-shot and repeating timers, optionally bound to an owner node.</summary>
    public TimerService Timers { get; }
    public AppState App { get; }
    public SceneManager Scenes { get; }
    public DrawableRegistry Drawables { get; }

    /// <summary>Canvases, pointer routing, layout and text measuring.</summary>
    public UiSystem Ui { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public AudioSystem Audio { get; }

    /// <summary>Pooled nodes built from templates (see docs/pools.md).</summary>
    public PoolService Pools { get; }

    /// <summary>What the next screens need, loaded while this one waits (see <see cref="Content.ContentWarmUp"/>).</summary>
    public Content.ContentWarmUp WarmUp { get; }

    internal SkeletonSystem Skeletons { get; }
    internal EffectsSystem Effects { get; }

    /// <summary>Adds an extra step to every frame; it runs after the engine's own steps of <paramref name="phase"/>, extras in the order added.</summary>
    public void AddSystem(FramePhase phase, Action step) => _extras[(int)phase].Add(step);

    public void RemoveSystem(FramePhase phase, Action step) => _extras[(int)phase].Remove(step);

    /// <summary>Runs one frame that follows <paramref name="realDelta"/> seconds of wall time.</summary>
    public void Tick(double realDelta)
    {
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Clock.Advance(realDelta);
        Input.BeginFrame();
        Scenes.Step();
        try { Ui.Events.Step(); } catch (Exception ex) { SystemFailed("UI routing", ex); }
        RunExtras(FramePhase.Input);
        try { Physics.Step(); } catch (Exception ex) { SystemFailed("physics", ex); }
        RunExtras(FramePhase.Physics);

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
        try { Tweens.Step(); } catch (Exception ex) { SystemFailed("tweens", ex); }
        try { Skeletons.Step(); } catch (Exception ex) { SystemFailed("skeletons", ex); }
        try { Effects.Step(); } catch (Exception ex) { SystemFailed("effects", ex); }
        try { Audio.Step(); } catch (Exception ex) { SystemFailed("audio", ex); }
        RunExtras(FramePhase.Animate);

        count = _lateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateList[i];
            if (c is null || !c.Started) continue;
            try { c.OnLateFrame(); }
            catch (Exception ex) { LogHookFailure(c, "OnLateFrame", ex); }
        }

        try { Ui.Layout.Run(); } catch (Exception ex) { SystemFailed("layout", ex); }
        RunExtras(FramePhase.Layout);
        try { WarmUp.Step(frameStart); } catch (Exception ex) { SystemFailed("warm-up", ex); }
        RunDelayedRemovals();
        if (_frameListDirty) Compact();
    }

    // the engine's steps are called directly (no delegate per frame); a failing one is logged and the frame goes on
    private static void SystemFailed(string name, Exception ex) => Log.Error($"Engine system {name} failed: {ex}");

    private void RunExtras(FramePhase phase)
    {
        var list = _extras[(int)phase];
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

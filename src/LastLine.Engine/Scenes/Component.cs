using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using LastLine.Engine.Timing;

namespace LastLine.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the component's node is part of a scene (at once for a node that is
/// already in one; for a tree built detached, such as an instantiated template, when the tree is attached, for
/// every component of the tree in depth-first order, before any of them is activated). It runs even when the
/// node is inactive.</item>
/// <item><see cref="OnActivated"/>: whenever the component becomes active and enabled (its node active in the
/// hierarchy and <see cref="Enabled"/> true), including right after <see cref="OnCreated"/> when it already is.</item>
/// <item><see cref="OnStarted"/>: once, at the start of the first frame in which the component is active,
/// before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/> then <see cref="OnLateFrame"/>: every frame while active, in the order in which
/// components became active.</item>
/// <item><see cref="OnDeactivated"/>: whenever it stops being active and enabled; its routines end.</item>
/// <item><see cref="OnRemoved"/>: once, when the component or its node is removed (after <see cref="OnDeactivated"/>
/// when it was active). A removed component is never called again; <see cref="IsRemoved"/> turns true at once.</item>
/// </list>
/// A pooled node's components also get <see cref="OnTaken"/> and <see cref="OnReturned"/> (docs/pools.md).
/// Application hooks (<see cref="OnFocusChanged"/>, <see cref="OnPauseChanged"/>, <see cref="OnQuitting"/>) reach
/// every active component.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, (bool frame, bool late)> Overrides = new();

    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool Active;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;

    public Node Node { get; internal set; } = null!;

    /// <summary>
    /// The runtime this component runs in (its node's scene's). Every hook runs inside a scene, so hooks can
    /// always use it; on a component of a detached tree it throws.
    /// </summary>
    public Runtime Runtime => Node?.Runtime
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{Node?.Name}\" is not in a scene yet, so it has no runtime.");

    /// <summary>Routines hosted on this component that are still running (lets deactivation skip the scan).</summary>
    internal int LiveRoutines;

    public bool IsRemoved { get; internal set; }

    /// <summary>The component's own switch; the node must also be active in the hierarchy for it to run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsRemoved) return;
            _enabled = value;
            Node?.Runtime?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => Active && !IsRemoved;

    /// <summary>Shortcut to <see cref="Node.Name"/>.</summary>
    public string Name => Node.Name;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnRemoved() { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    protected internal virtual void OnQuitting() { }

    /// <summary>
    /// Pool hook: the pool hands the component's node out, the first time and every reuse (see docs/pools.md).
    /// It runs after the node is placed and activated, so <see cref="OnCreated"/> and <see cref="OnActivated"/>
    /// have run; it is the place to reset what one use changed.
    /// </summary>
    protected internal virtual void OnTaken() { }

    /// <summary>
    /// Pool hook: the node goes back to its pool. It runs while the node is still active, before it is
    /// deactivated and before its tweens, timers and routines are ended.
    /// </summary>
    protected internal virtual void OnReturned() { }

    /// <summary>Starts a routine hosted on this component (see <see cref="RoutineHandle"/> for the rules).</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) =>
        Node?.Runtime is { } rt ? rt.Routines.Start(this, routine) : RoutineScheduler.NotStarted(this);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Node?.Runtime?.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Removes just this component (its node stays).</summary>
    public void RemoveSelf() => Node.RemoveComponent(this);

    internal (bool frame, bool late) FrameHooks => Overrides.GetOrAdd(GetType(), static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var f = t.GetMethod(nameof(OnFrame), flags, Type.EmptyTypes)!;
        var l = t.GetMethod(nameof(OnLateFrame), flags, Type.EmptyTypes)!;
        return (f.DeclaringType != typeof(Component), l.DeclaringType != typeof(Component));
    });

    /// <summary>True when the object is null or removed: the reliable test for cached references.</summary>
    public static bool IsGone(Component? c) => c is null || c.IsRemoved;
}

using System.Collections;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Timing;

/// <summary>
/// A running routine: a C# iterator hosted on a component.
/// <list type="bullet">
/// <item>Starting a routine runs its first step at once, inside the call.</item>
/// <item>It is then resumed once per frame, in the routine phase (after every component's frame hook),
/// when what it yielded is done: <c>null</c> waits one frame; an <see cref="IRoutineWait"/> waits as it says;
/// another <see cref="IEnumerator"/> runs as a nested routine and the outer one continues when it ends;
/// a <see cref="RoutineHandle"/> waits for that routine to end; anything else waits one frame.</item>
/// <item>It ends when the iterator ends, when stopped by its handle, when its host component is deactivated
/// or removed (it is not resumed on reactivation), or when it throws: the exception is logged and only that
/// routine ends.</item>
/// <item>A routine of the runtime itself (<see cref="RoutineScheduler.Start(IEnumerator, Node?)"/>, used by
/// plain managers that are not components) has no host; bound to an owner node it ends when that node is
/// removed or returned to a pool, and like an owner-bound timer it keeps running while the owner is inactive.</item>
/// </list>
/// </summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal IRoutineWait? Wait;
    internal RoutineHandle? WaitFor;
    internal bool WaitOneFrame;
    internal long StartedFrame;
    private readonly int _ownerGeneration;
    private bool _done;

    internal RoutineHandle(Component? host, Node? owner = null)
    {
        Host = host;
        Owner = owner;
        if (owner is not null) _ownerGeneration = owner.Generation;
    }

    /// <summary>The component the routine lives on (null for a routine of the runtime itself).</summary>
    public Component? Host { get; }

    /// <summary>The node a runtime routine is bound to (null when unbound or hosted on a component).</summary>
    public Node? Owner { get; }

    /// <summary>True once the routine has ended for any reason.</summary>
    public bool IsDone
    {
        get => _done || OwnerEnded;
        internal set => _done = value;
    }

    private bool OwnerEnded => Owner is { } o && (o.IsRemoved || o.Generation != _ownerGeneration);

    /// <summary>True when it ended by an exception.</summary>
    public bool Faulted { get; internal set; }

    /// <summary>Stops the routine; it is never resumed again. Safe to call more than once.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        if (_done) return;
        _done = true;
        Stack.Clear();
        Wait = null;
        WaitFor = null;
        if (Host is not null) Host.LiveRoutines--;
    }
}

/// <summary>Resumes the routines of one runtime.</summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineHandle> _routines = new();
    private readonly FrameClock _clock;

    internal RoutineScheduler(FrameClock clock) { _clock = clock; }

    public int Count => _routines.Count;

    /// <summary>
    /// Starts a routine of the runtime itself, for code that is not a component (the battle's managers). With an
    /// <paramref name="owner"/> it ends when that node is removed or returned to a pool; without one it runs
    /// until it ends or is stopped by its handle.
    /// </summary>
    public RoutineHandle Start(IEnumerator routine, Node? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(null, owner) { StartedFrame = _clock.FrameCount };
        if (owner is { IsRemoved: true })
        {
            Log.Warning($"Routine not started: its owner \"{owner.Name}\" was removed.");
            handle.IsDone = true;
            return handle;
        }
        return Run(handle, routine);
    }

    internal RoutineHandle Start(Component host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!host.IsActiveAndEnabled) return NotStarted(host);
        host.LiveRoutines++;
        return Run(new RoutineHandle(host) { StartedFrame = _clock.FrameCount }, routine);
    }

    /// <summary>The handle of a routine that could not start on an inactive (or not yet attached) component.</summary>
    internal static RoutineHandle NotStarted(Component host)
    {
        Log.Warning($"Routine not started: component {host.GetType().Name} on \"{host.Node?.Name}\" is inactive.");
        return new RoutineHandle(host) { IsDone = true };
    }

    private RoutineHandle Run(RoutineHandle handle, IEnumerator routine)
    {
        handle.Stack.Push(routine);
        _routines.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Ends every routine hosted on the component.</summary>
    internal void StopAll(Component host)
    {
        if (host.LiveRoutines <= 0) return;
        foreach (var r in _routines)
            if (ReferenceEquals(r.Host, host)) r.Finish();
    }

    /// <summary>The routine phase of a frame.</summary>
    internal void Resume()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { r.Finish(); continue; }
            if (r.StartedFrame == _clock.FrameCount && r.WaitOneFrame)
            {
                // Started during this frame's component phase: "wait a frame" means the next frame.
                continue;
            }
            if (!IsReady(r)) continue;
            Step(r);
        }
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Finish(); // an owner that went away ends it here
            return true;
        });
    }

    private bool IsReady(RoutineHandle r)
    {
        if (r.WaitFor is { } other)
        {
            if (!other.IsDone) return false;
            r.WaitFor = null;
            return true;
        }
        if (r.Wait is { } w)
        {
            if (!w.IsDone(_clock)) return false;
            r.Wait = null;
            return true;
        }
        r.WaitOneFrame = false;
        return true;
    }

    private void Step(RoutineHandle r)
    {
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                var where = r.Host is null ? "runtime" : $"{r.Host.GetType().Name} on \"{r.Host.Node.Name}\"";
                Log.Error($"Routine of {where} failed: {ex}");
                r.Faulted = true;
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue; // the outer routine continues in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.WaitOneFrame = true;
                    return;
                case IRoutineWait wait:
                    wait.Begin(_clock);
                    r.Wait = wait;
                    return;
                case RoutineHandle other:
                    if (other.IsDone) continue;
                    r.WaitFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.WaitOneFrame = true;
                    return;
            }
        }
        if (r.Stack.Count == 0) r.Finish();
    }
}

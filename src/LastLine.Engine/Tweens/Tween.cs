using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tweens;

/// <summary>
/// A running animation of a value over <see cref="Duration"/> seconds after <see cref="Delay"/>, shaped by an
/// <see cref="Ease"/>. The start value is read when the tween begins (after its delay). It runs on game time
/// (the time scale applies) unless <see cref="SetRealTime"/>. It belongs to its target's node (the target node,
/// or the node of the target component): it is killed, without its completion callback, when that node is
/// removed or returned to a pool; while the node is only inactive it keeps running (docs/runtime.md).
/// Configure it fluently right after creating it.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private bool _begun;
    private bool _active = true;
    private Node? _ownerNode;
    private int _ownerGeneration;

    /// <summary>The node or component the tween belongs to (for kill by target and dying with it).</summary>
    public object? Target { get; private set; }

    /// <summary>The node whose life bounds the tween's (the target node, or the target component's node).</summary>
    public Node? OwnerNode => _ownerNode;
    public float Duration { get; private protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool RealTime { get; private set; }

    /// <summary>Seconds run, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>False once completed or killed (its owner node removed or returned to a pool counts as killed).</summary>
    public bool IsActive => _active && !OwnerEnded;

    private bool OwnerEnded => _ownerNode is { } n && (n.IsRemoved || n.Generation != _ownerGeneration);

    public bool IsCompleted { get; private set; }

    /// <summary>Set when the tween runs inside a sequence (the sequence drives it).</summary>
    internal Sequence? Owner;

    /// <summary>The runner that steps it (set when it is added to one).</summary>
    internal TweenRunner? Runner;

    /// <summary>True while the tween sits in its runner's frame loop (until the runner drops it).</summary>
    internal bool InRunner;

    protected Tween(object? target, float duration)
    {
        BindTarget(target);
        Duration = Math.Max(0, float.IsNaN(duration) ? 0 : duration);
    }

    private void BindTarget(object? target)
    {
        Target = target;
        _ownerNode = target switch
        {
            Node n => n,
            Component c => c.Node,
            _ => null,
        };
        _ownerGeneration = _ownerNode?.Generation ?? 0;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }

    /// <summary>Runs on real (unscaled) time, so pausing the game (time scale 0.001) does not slow it.</summary>
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }

    public Tween SetTarget(object? target) { BindTarget(target); return this; }

    /// <summary>Adds a callback run once when the tween completes (not when killed).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>
    /// Runs the tween again from its start on the same instance: its settings (ease, delay, time mode) stay, its
    /// completion callbacks are dropped, and it belongs to its target's node as the node is now (a pooled node
    /// taken again). Whether it was running, completed or killed, it is stepped from the next frame on, once. A
    /// tween that makes many short runs (a push per hit) restarts one instance instead of making one per run.
    /// </summary>
    public Tween Restart()
    {
        if (Owner is not null) throw new InvalidOperationException("A tween inside a sequence is run by the sequence; restart the sequence.");
        bool wasRunning = IsActive && _begun;
        BindTarget(Target);
        // a tween made ahead (see Tweener.MoveAhead) starts on the runner of its target's runtime as it is now
        var runner = Runner ?? _ownerNode?.Runtime?.Tweens
            ?? throw new InvalidOperationException("Restart needs a tween that was started on a runner, or one made ahead whose target is in a scene.");
        _onComplete = null;
        _active = true;
        _begun = false;
        IsCompleted = false;
        Elapsed = 0;
        OnRestart(wasRunning);
        if (!InRunner) runner.Add(this);
        return this;
    }

    /// <summary>
    /// Makes a tween that has not been added to a runner idle: not active, stepped by nothing, until
    /// <see cref="Restart"/> starts it on the runner of its target's runtime.
    /// </summary>
    internal T MadeAhead<T>() where T : Tween
    {
        if (Runner is not null) throw new InvalidOperationException("A tween already on a runner cannot be made idle.");
        _active = false;
        return (T)this;
    }

    /// <summary>Called by <see cref="Restart"/>; <paramref name="wasRunning"/> when the previous run had begun and not ended.</summary>
    private protected virtual void OnRestart(bool wasRunning) { }

    /// <summary>Total length: delay and duration.</summary>
    public float TotalDuration => Delay + Duration;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        _active = false;
        OnKilled();
    }

    /// <summary>Called when the tween is killed without completing.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Jumps to the end value, runs the completion callback and stops.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!TargetAlive()) { _active = false; OnKilled(); return; }
        Goto(TotalDuration);
        Finish();
    }

    internal bool TargetAlive() => !OwnerEnded && Target switch
    {
        Node n => !n.IsRemoved,
        Component c => !c.IsRemoved,
        _ => true,
    };

    /// <summary>Advances by a frame; false once the tween is over.</summary>
    internal bool Step(float gameDelta, float realDelta)
    {
        if (!_active) return false;
        if (!TargetAlive()) { _active = false; OnKilled(); return false; }
        float next = Elapsed + (RealTime ? realDelta : gameDelta);
        Goto(next);
        if (!IsActive) return false;
        if (next >= TotalDuration) { Finish(); return false; }
        return true;
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds (delay included).</summary>
    internal void Goto(float time)
    {
        Elapsed = Math.Max(time, 0);
        if (Elapsed < Delay) return;
        if (!_begun)
        {
            _begun = true;
            try { Begin(); }
            catch (Exception ex) { Fail(ex); return; }
        }
        float t = Duration <= 0 ? 1 : Math.Clamp((Elapsed - Delay) / Duration, 0, 1);
        try { Apply(t); }
        catch (Exception ex) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        Log.Error($"Tween {GetType().Name} failed: {ex.Message}");
        _active = false;
    }

    internal void Finish()
    {
        if (!IsActive) return;
        _active = false;
        IsCompleted = true;
        var cb = _onComplete;
        _onComplete = null;
        if (cb is null) return;
        try { cb(); }
        catch (Exception ex) { Log.Error($"Tween completion callback failed: {ex}"); }
    }

    /// <summary>Reads the start value (called once, when the delay is over).</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the value for progress <paramref name="t"/> in [0, 1] (before easing).</summary>
    protected abstract void Apply(float t);

    protected float Eased(float t) => Easing.Evaluate(Ease, t);
}

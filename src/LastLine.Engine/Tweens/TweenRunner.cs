namespace LastLine.Engine.Tweens;

/// <summary>
/// Steps the tweens of one runtime (<see cref="Runtime.Tweens"/>) once per frame, after routines and timers
/// (see <see cref="Runtime"/> for the frame order). <see cref="Tweener"/> starts tweens on the runner of their
/// target's runtime; tweens without a target (a plain number, a delay) start here.
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    private bool _stepping;
    private readonly List<Tween> _added = new();

    internal TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Tweens running (not counting those inside sequences).</summary>
    public int Count => _tweens.Count + _added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        tween.InRunner = true;
        if (_stepping) _added.Add(tween);
        else _tweens.Add(tween);
        return tween;
    }

    /// <summary>Takes a tween out of the frame loop (it joined a sequence). While stepping, it is dropped at the compaction.</summary>
    internal void Detach(Tween t)
    {
        if (_stepping) return;
        if (!_tweens.Remove(t)) _added.Remove(t);
        t.InRunner = false;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public int Kill(object target, bool complete = false)
    {
        return Kill(_tweens, target, complete) + Kill(_added, target, complete);
    }

    private static int Kill(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActive && ReferenceEquals(list[i].Target, target)) { list[i].Kill(complete); n++; }
        return n;
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="set"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> set, object? target = null) =>
        Add(new ValueTween<float>(target, from, set, to, duration, Tweener.LerpF));

    /// <summary>A callback after a delay, as a tween (with a target it dies with the target's node).</summary>
    public Tween Delay(float seconds, Action callback, object? target = null) =>
        Add(new ValueTween<float>(target, 0f, static _ => { }, 1f, seconds, Tweener.LerpF)).OnComplete(callback);

    /// <summary>An empty sequence (see <see cref="Sequence"/>), already running.</summary>
    public Sequence Sequence(object? target = null) => Add(new Sequence(target));

    /// <summary>Kills every running tween.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        foreach (var t in _added) t.Kill();
    }

    internal void Step()
    {
        if (_tweens.Count == 0 && _added.Count == 0) return;
        var clock = _runtime.Clock;
        float dt = clock.DeltaTime, rdt = clock.UnscaledDeltaTime;
        _stepping = true;
        try
        {
            int w = 0;
            for (int r = 0; r < _tweens.Count; r++)
            {
                var t = _tweens[r];
                // a tween restarted by its own completion callback stays in the loop
                if (t.Owner is null && (t.Step(dt, rdt) || t.IsActive)) _tweens[w++] = t;
                else t.InRunner = false;
            }
            _tweens.RemoveRange(w, _tweens.Count - w);
        }
        finally { _stepping = false; }
        if (_added.Count > 0)
        {
            for (int i = 0; i < _added.Count; i++)
            {
                var t = _added[i];
                if (t.IsActive && t.Owner is null) _tweens.Add(t);
                else t.InRunner = false;
            }
            _added.Clear();
        }
    }
}

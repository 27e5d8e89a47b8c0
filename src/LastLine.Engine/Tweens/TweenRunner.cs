using System.Runtime.CompilerServices;

namespace LastLine.Engine.Tweens;

/// <summary>Steps the tweens of one runtime once per frame, in <see cref="FramePhase.Animate"/>.</summary>
public sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<Runtime, TweenRunner> Runners = new();

    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    private bool _stepping;
    private readonly List<Tween> _added = new();

    private TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Animate, Step);
    }

    public static TweenRunner For(Runtime runtime) => Runners.GetValue(runtime, static rt => new TweenRunner(rt));

    public static TweenRunner Current => For(Runtime.Current);

    internal static TweenRunner? CurrentOrNull => Runtime.HasCurrent ? Current : null;

    /// <summary>Tweens running (not counting those inside sequences).</summary>
    public int Count => _tweens.Count + _added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        if (_stepping) _added.Add(tween);
        else _tweens.Add(tween);
        return tween;
    }

    /// <summary>Takes a tween out of the frame loop (it joined a sequence). While stepping, it is dropped at the compaction.</summary>
    internal void Detach(Tween t)
    {
        if (_stepping) return;
        if (!_tweens.Remove(t)) _added.Remove(t);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { _tweens, _added })
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActive && ReferenceEquals(list[i].Target, target)) { list[i].Kill(complete); n++; }
        return n;
    }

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
                if (t.Owner is null && t.Step(dt, rdt)) _tweens[w++] = t;
            }
            _tweens.RemoveRange(w, _tweens.Count - w);
        }
        finally { _stepping = false; }
        if (_added.Count > 0)
        {
            for (int i = 0; i < _added.Count; i++) if (_added[i].IsActive && _added[i].Owner is null) _tweens.Add(_added[i]);
            _added.Clear();
        }
    }
}

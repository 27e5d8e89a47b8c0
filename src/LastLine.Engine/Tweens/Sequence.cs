namespace LastLine.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks on one timeline: <see cref="Append"/> starts a tween when everything before
/// it has ended, <see cref="Join"/> with the last appended one, <see cref="Insert"/> at a given time. The
/// sequence's own delay, time mode and completion apply to the whole; its tweens' own time modes are ignored.
/// Killing the sequence kills its tweens.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float start, Tween tween)> _items = new();
    private readonly List<(float at, Action action, bool done)> _callbacks = new();
    private float _end;
    private float _lastStart;
    private float _length;

    public Sequence(object? target = null) : base(target, 0) { }

    public Sequence Append(Tween t)
    {
        Adopt(t);
        _lastStart = _end;
        _items.Add((_end, t));
        _end += t.TotalDuration;
        Grow(_end);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        _items.Add((_lastStart, t));
        Grow(_lastStart + t.TotalDuration);
        _end = Math.Max(_end, _lastStart + t.TotalDuration);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        _items.Add((at, t));
        Grow(at + t.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _end += Math.Max(0, seconds);
        Grow(_end);
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        _callbacks.Add((_end, action, false));
        return this;
    }

    public Sequence InsertCallback(float at, Action action)
    {
        _callbacks.Add((at, action, false));
        Grow(at);
        return this;
    }

    private void Adopt(Tween t)
    {
        t.Owner = this;
        t.Runner?.Detach(t);
    }

    private void Grow(float to)
    {
        _length = Math.Max(_length, to);
        Duration = _length;
    }

    protected override void Apply(float t)
    {
        float time = t * _length;
        for (int i = 0; i < _items.Count; i++)
        {
            var (start, tw) = _items[i];
            if (!tw.IsActive) continue;
            if (!tw.TargetAlive()) { tw.Kill(); continue; }
            if (time < start) continue;
            tw.Goto(time - start);
            if (time - start >= tw.TotalDuration) tw.Finish();
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            var (at, action, done) = _callbacks[i];
            if (done || time < at) continue;
            _callbacks[i] = (at, action, true);
            try { action(); }
            catch (Exception ex) { Diagnostics.Log.Error($"Sequence callback failed: {ex}"); }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var (_, tw) in _items) tw.Kill();
    }
}

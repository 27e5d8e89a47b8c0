namespace LastLine.Engine.Tweens;

/// <summary>A tween of one value read and written through two functions, blended by a lerp.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private T _to;
    private T _from = default!;
    private readonly bool _fromGiven;

    public ValueTween(object? target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _lerp = lerp;
    }

    /// <summary>A tween with a fixed start value (not read at the start).</summary>
    public ValueTween(object? target, T from, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : this(target, () => from, set, to, duration, lerp)
    {
        _from = from;
        _fromGiven = true;
    }

    /// <summary>The value it ends at.</summary>
    public T To => _to;

    /// <summary>Runs the same instance again towards a new end (see <see cref="Tween.Restart"/>): the start value is read anew when it begins.</summary>
    public ValueTween<T> Restart(T to, float duration)
    {
        _to = to;
        Duration = Math.Max(0, float.IsNaN(duration) ? 0 : duration);
        Restart();
        return this;
    }

    protected override void Begin()
    {
        if (!_fromGiven) _from = _get();
    }

    protected override void Apply(float t) => _set(_lerp(_from, _to, Eased(t)));
}

namespace LastLine.Core;

/// <summary>
/// A value that tells its listeners when it changes to a different value: first every (old, new) listener in
/// subscription order while <see cref="Value"/> still reads the old value, then the value is stored, then every
/// plain listener. Saved as {"Value":n}.
/// </summary>
public sealed class BindableProperty<T>
{
    private T _value;

    /// <summary>Listeners told (old value, new value) before the change is stored.</summary>
    public event Action<T, T>? OnChangeTT;

    /// <summary>Listeners told after the change is stored.</summary>
    public event Action? OnChange;

    public BindableProperty() : this(default!) { }

    public BindableProperty(T value)
    {
        _value = value;
    }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            OnChangeTT?.Invoke(_value, value);
            _value = value;
            OnChange?.Invoke();
        }
    }

    /// <summary>Adds an (old, new) listener; with <paramref name="isTrigger"/> it is called at once with (current, current).</summary>
    public void Subscribe(Action<T, T>? listener, bool isTrigger)
    {
        OnChangeTT += listener;
        if (isTrigger && listener is not null) listener(_value, _value);
    }

    /// <summary>Adds a plain listener; with <paramref name="isTrigger"/> it is called at once.</summary>
    public void Subscribe(Action? listener, bool isTrigger)
    {
        OnChange += listener;
        if (isTrigger && listener is not null) listener();
    }

    public void UnSubscribe(Action<T, T>? listener) => OnChangeTT -= listener;

    public void UnSubscribe(Action? listener) => OnChange -= listener;

    /// <summary>Back to the type's default without telling anyone; every listener is dropped.</summary>
    public void Clear()
    {
        _value = default!;
        OnChangeTT = null;
        OnChange = null;
    }

    public static implicit operator T(BindableProperty<T> property) => property.Value;

    public override string ToString() => _value?.ToString() ?? "null";
}

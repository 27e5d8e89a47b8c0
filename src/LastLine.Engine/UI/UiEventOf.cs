using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.UI;

/// <summary>A list of handlers taking a value (a toggle's state, a slider's value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly HandlerList<Action<T>> _handlers = new();

    /// <summary>Number of handlers.</summary>
    public int Count => _handlers.Count;

    /// <summary>Appends a handler.</summary>
    public void AddListener(Action<T> handler) => _handlers.Add(handler);

    /// <summary>Removes the first handler equal to <paramref name="handler"/>.</summary>
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Runs every handler once with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var handler in _handlers.Snapshot)
        {
            try { handler(value); }
            catch (Exception ex) { Log.Error($"UI handler failed: {ex}"); }
        }
    }
}

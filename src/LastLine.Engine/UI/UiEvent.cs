using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.UI;

/// <summary>
/// A list of handlers (a button's click, a toggle's change). Handlers run in the order added; one that throws
/// is logged and the others still run; handlers added or removed while it runs take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly HandlerList<Action> _handlers = new();

    /// <summary>Number of handlers.</summary>
    public int Count => _handlers.Count;

    /// <summary>Appends a handler.</summary>
    public void AddListener(Action handler) => _handlers.Add(handler);

    /// <summary>Removes the first handler equal to <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Runs every handler once.</summary>
    public void Invoke()
    {
        foreach (var handler in _handlers.Snapshot)
        {
            try { handler(); }
            catch (Exception ex) { Log.Error($"UI handler failed: {ex}"); }
        }
    }
}

using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.UI;

/// <summary>
/// A list of handlers (a button's click, a toggle's change). Handlers run in the order added; one that throws
/// is logged and the others still run; handlers added or removed while it runs take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private Action[] _handlers = [];

    public int Count => _handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers = [.. _handlers, handler];
    }

    public void RemoveListener(Action handler)
    {
        int i = Array.IndexOf(_handlers, handler);
        if (i < 0) return;
        var list = _handlers.ToList();
        list.RemoveAt(i);
        _handlers = list.ToArray();
    }

    public void RemoveAllListeners() => _handlers = [];

    public void Invoke()
    {
        var snapshot = _handlers;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { Log.Error($"UI handler failed: {ex}"); }
        }
    }
}

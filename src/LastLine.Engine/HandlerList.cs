namespace LastLine.Engine;

/// <summary>
/// A copy-on-write list of handlers, the store behind the UI events and the game's event bus. A walk takes
/// <see cref="Snapshot"/> and runs over it without allocating; handlers added or removed meanwhile (even by a
/// handler of the same list) take effect from the next walk. Adding and removing copy the array once.
/// </summary>
/// <typeparam name="T">The handler type (a delegate type, or <see cref="Delegate"/> for mixed signatures).</typeparam>
public sealed class HandlerList<T> where T : Delegate
{
    private T[] _handlers = [];

    /// <summary>Number of handlers, a handler added twice counted twice.</summary>
    public int Count => _handlers.Length;

    /// <summary>The handlers as they are now, in the order added. Never changed afterwards: walk it freely.</summary>
    public T[] Snapshot => _handlers;

    /// <summary>Appends a handler; null is refused.</summary>
    public void Add(T handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new T[_handlers.Length + 1];
        Array.Copy(_handlers, next, _handlers.Length);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>
    /// Removes the first handler equal to <paramref name="handler"/> (same method and target) and of the same
    /// delegate type; false when none is. A handler added twice stays once.
    /// </summary>
    public bool Remove(T? handler)
    {
        if (handler is null) return false;
        var list = _handlers;
        int at = -1;
        for (int i = 0; i < list.Length; i++)
            if (list[i].GetType() == handler.GetType() && list[i].Equals(handler)) { at = i; break; }
        if (at < 0) return false;
        if (list.Length == 1) { _handlers = []; return true; }
        var next = new T[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        _handlers = next;
        return true;
    }

    /// <summary>Removes every handler.</summary>
    public void Clear() => _handlers = [];
}

using LastLine.Engine;

namespace LastLine.Core;

/// <summary>
/// The string-keyed event bus. A listener is registered for a name with 0 to 3 typed arguments; a broadcast
/// reaches only the listeners of that name whose argument types are exactly the broadcast's (a listener for a
/// base type misses a broadcast typed with a derived one; a one-argument listener misses a broadcast without
/// arguments). Listeners run synchronously inside <c>Broadcast</c>, in the order they were added; one that
/// throws is logged and the others still run. A broadcast nobody listens to does nothing.
/// </summary>
public static class EventCenter
{
    // Copy-on-write lists: a broadcast walks a snapshot without allocating, and listeners may add or remove
    // listeners while it runs (changes apply to the next broadcast).
    private static readonly Dictionary<string, HandlerList<Delegate>> s_listeners = new(StringComparer.Ordinal);

    public static void AddListener(string name, Action callback) => Add(name, callback);
    public static void AddListener<T>(string name, Action<T> callback) => Add(name, callback);
    public static void AddListener<T1, T2>(string name, Action<T1, T2> callback) => Add(name, callback);
    public static void AddListener<T1, T2, T3>(string name, Action<T1, T2, T3> callback) => Add(name, callback);

    public static void RemoveListener(string name, Action callback) => Remove(name, callback);
    public static void RemoveListener<T>(string name, Action<T> callback) => Remove(name, callback);
    public static void RemoveListener<T1, T2>(string name, Action<T1, T2> callback) => Remove(name, callback);
    public static void RemoveListener<T1, T2, T3>(string name, Action<T1, T2, T3> callback) => Remove(name, callback);

    public static void Broadcast(string name)
    {
        if (!s_listeners.TryGetValue(name, out var list)) return;
        foreach (var d in list.Snapshot)
        {
            if (d is not Action a) continue;
            try { a(); }
            catch (Exception ex) { Failed(name, ex); }
        }
    }

    public static void Broadcast<T>(string name, T arg)
    {
        if (!s_listeners.TryGetValue(name, out var list)) return;
        foreach (var d in list.Snapshot)
        {
            if (d.GetType() != typeof(Action<T>)) continue;
            try { ((Action<T>)d)(arg); }
            catch (Exception ex) { Failed(name, ex); }
        }
    }

    public static void Broadcast<T1, T2>(string name, T1 arg1, T2 arg2)
    {
        if (!s_listeners.TryGetValue(name, out var list)) return;
        foreach (var d in list.Snapshot)
        {
            if (d.GetType() != typeof(Action<T1, T2>)) continue;
            try { ((Action<T1, T2>)d)(arg1, arg2); }
            catch (Exception ex) { Failed(name, ex); }
        }
    }

    public static void Broadcast<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!s_listeners.TryGetValue(name, out var list)) return;
        foreach (var d in list.Snapshot)
        {
            if (d.GetType() != typeof(Action<T1, T2, T3>)) continue;
            try { ((Action<T1, T2, T3>)d)(arg1, arg2, arg3); }
            catch (Exception ex) { Failed(name, ex); }
        }
    }

    /// <summary>Number of listeners of a name, of any signature (diagnostics and tests).</summary>
    public static int ListenerCount(string name) => s_listeners.TryGetValue(name, out var l) ? l.Count : 0;

    /// <summary>Drops every listener of every name. Tests only.</summary>
    internal static void ResetForTests() => s_listeners.Clear();

    private static void Add(string name, Delegate? callback)
    {
        if (callback is null) return;
        if (!s_listeners.TryGetValue(name, out var list)) s_listeners[name] = list = new HandlerList<Delegate>();
        list.Add(callback);
    }

    private static void Remove(string name, Delegate? callback)
    {
        if (callback is null || !s_listeners.TryGetValue(name, out var list)) return;
        if (list.Remove(callback) && list.Count == 0) s_listeners.Remove(name);
    }

    private static void Failed(string name, Exception ex) =>
        MyDebuger.LogError($"A listener of \"{name}\" failed: {ex}");
}

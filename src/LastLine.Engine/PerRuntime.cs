using System.Runtime.CompilerServices;

namespace LastLine.Engine;

/// <summary>
/// Holds one engine system of type <typeparamref name="T"/> per <see cref="Runtime"/>, made on first use.
/// The last lookup is cached per thread, so the hot path (queries, plays) is one reference compare.
/// </summary>
internal static class PerRuntime<T> where T : class
{
    private static readonly ConditionalWeakTable<Runtime, T> Table = new();
    [ThreadStatic] private static Runtime? _lastRuntime;
    [ThreadStatic] private static T? _last;

    public static T Get(Runtime runtime, Func<Runtime, T> create)
    {
        if (ReferenceEquals(runtime, _lastRuntime) && _last is not null) return _last;
        return Miss(runtime, create);
    }

    // kept apart: the closure below would otherwise be allocated on every call, hit or miss
    private static T Miss(Runtime runtime, Func<Runtime, T> create)
    {
        var value = Table.GetValue(runtime, r => create(r));
        _lastRuntime = runtime;
        _last = value;
        return value;
    }

    public static bool TryGet(Runtime runtime, out T? value) => Table.TryGetValue(runtime, out value);
}

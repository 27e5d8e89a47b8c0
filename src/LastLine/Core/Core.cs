using LastLine.Engine;

namespace LastLine.Core;

/// <summary>
/// The persistent root object. Every other <see cref="MonoSingleton{T}"/> hangs under it, so keeping this one
/// node across scene loads keeps all of them. It also drains a queue of posted callbacks once per frame.
/// </summary>
public sealed class Core : MonoSingleton<Core>
{
    private static Queue<(Action<object?> callback, object? arg)>? s_queue;

    protected override void OnCreated()
    {
        base.OnCreated();
        Runtime.Scenes.KeepAcrossLoads(Node);
        s_queue = new Queue<(Action<object?>, object?)>();
    }

    /// <summary>Posts a callback with its argument for the next frame; false while there is no root yet.</summary>
    public static bool Invoke(Action<object?> callback, object? arg)
    {
        var q = s_queue;
        if (q is null || !HasInstance) return false;
        lock (q) q.Enqueue((callback, arg));
        return true;
    }

    protected override void OnFrame()
    {
        var q = s_queue;
        if (q is null) return;
        while (true)
        {
            lock (q)
            {
                if (q.Count == 0) return;
                var (callback, arg) = q.Dequeue();
                callback(arg);
            }
        }
    }

    protected override void OnRemoved()
    {
        s_queue = null;
    }
}

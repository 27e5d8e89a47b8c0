namespace LastLine.Core;

/// <summary>
/// Keeps reusable objects alive between uses. The owner says what an object is through four callbacks:
/// construct (from the request argument), destroy, enabled (handed out) and disabled (returned).
/// <para>Every object the pool made is either live (handed out, in <c>m_EnabledList</c>) or idle (in the
/// first-in-first-out <c>m_DisabledPool</c>) until <see cref="Clear"/>. <see cref="Get"/> hands out the oldest
/// idle object, or builds a new one.</para>
/// </summary>
public class ObjectPool
{
    /// <summary>How many objects one construction batch makes.</summary>
    public ushort constructStep = 1;

    private readonly Func<object?, object?>? m_OnConstruct;
    private readonly Action<object, object?>? m_OnDestroy;
    private readonly Action<object, object?>? m_OnEnabled;
    private readonly Action<object, object?>? m_OnDisabled;

    private readonly List<object> m_EnabledList = new();
    private readonly Queue<object> m_DisabledPool = new();

    public ObjectPool(Func<object?, object?>? onConstruct, Action<object, object?>? onDestroy,
        Action<object, object?>? onEnabled, Action<object, object?>? onDisabled)
    {
        if (onConstruct is null) MyDebuger.LogError("Construct callback is null.");
        m_OnConstruct = onConstruct;
        m_OnDestroy = onDestroy;
        m_OnEnabled = onEnabled;
        m_OnDisabled = onDisabled;
    }

    /// <summary>Objects handed out and not yet returned.</summary>
    public int LiveCount => m_EnabledList.Count;

    /// <summary>Objects waiting for reuse.</summary>
    public int IdleCount => m_DisabledPool.Count;

    /// <summary>True when the object is handed out by this pool right now.</summary>
    public bool IsLive(object obj) => IndexOfLive(obj) >= 0;

    /// <summary>
    /// The oldest idle object, or a newly built one; it becomes live and the enabled callback hands it
    /// <paramref name="arg"/>. Null when the construct callback gives nothing (nothing is listed then).
    /// </summary>
    public object? Get(object? arg)
    {
        object? obj = null;
        if (m_DisabledPool.Count > 0)
        {
            obj = m_DisabledPool.Dequeue();
        }
        else
        {
            int step = Math.Max(1, (int)constructStep);
            for (int i = 0; i < step; i++)
            {
                var made = m_OnConstruct?.Invoke(arg);
                if (i < step - 1) { if (made is not null) m_DisabledPool.Enqueue(made); }
                else obj = made;
            }
        }
        if (obj is null) return null;
        m_EnabledList.Add(obj);
        m_OnEnabled?.Invoke(obj, arg);
        return obj;
    }

    /// <summary>Returns a live object to the end of the idle queue; anything else is ignored.</summary>
    public void Remove(object obj, object? arg)
    {
        int index = IndexOfLive(obj);
        if (index < 0) return;
        m_EnabledList.RemoveAt(index);
        m_DisabledPool.Enqueue(obj);
        m_OnDisabled?.Invoke(obj, arg);
    }

    /// <summary>
    /// Without <paramref name="destroy"/>: every live object goes idle (in list order, with the disabled callback).
    /// With it: the destroy callback for every live then every idle object, and the pool forgets them all.
    /// </summary>
    public void Clear(bool destroy, object? arg)
    {
        if (!destroy)
        {
            // Take the list first so that a disabled callback that asks the pool again sees a settled state.
            var live = m_EnabledList.ToArray();
            m_EnabledList.Clear();
            foreach (var obj in live)
            {
                m_DisabledPool.Enqueue(obj);
                m_OnDisabled?.Invoke(obj, arg);
            }
            return;
        }
        var liveObjs = m_EnabledList.ToArray();
        var idleObjs = m_DisabledPool.ToArray();
        m_EnabledList.Clear();
        m_DisabledPool.Clear();
        if (m_OnDestroy is null) return;
        foreach (var obj in liveObjs) m_OnDestroy(obj, arg);
        foreach (var obj in idleObjs) m_OnDestroy(obj, arg);
    }

    /// <summary>A new array with the live objects in the order they were handed out.</summary>
    public object[] GetAll() => m_EnabledList.ToArray();

    private int IndexOfLive(object obj)
    {
        for (int i = 0; i < m_EnabledList.Count; i++)
            if (ReferenceEquals(m_EnabledList[i], obj)) return i;
        return -1;
    }
}

namespace LastLine.Engine.Pools;

/// <summary>
/// Keeps reusable objects between uses. The owner says what an object is through four callbacks: construct
/// (from the request argument), destroy, enabled (handed out) and disabled (returned); each may be missing.
/// <para>Every object the store made is either live (handed out) or idle (in a first-in-first-out queue) until
/// <see cref="Clear"/>. <see cref="Get"/> hands out the oldest idle object, or builds a new one. Taking back
/// (<see cref="Remove"/>) and the live test cost the same however many objects are live: the live objects keep
/// their hand-out order in a list with holes, found through a map from object to slot.</para>
/// </summary>
public class PoolStore
{
    private readonly Func<object?, object?>? _onConstruct;
    private readonly Action<object, object?>? _onDestroy;
    private readonly Action<object, object?>? _onEnabled;
    private readonly Action<object, object?>? _onDisabled;

    private readonly List<object?> _live = new();
    private readonly Dictionary<object, int> _liveSlot = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> _idle = new();
    private int _holes;

    public PoolStore(Func<object?, object?>? onConstruct, Action<object, object?>? onDestroy,
        Action<object, object?>? onEnabled, Action<object, object?>? onDisabled)
    {
        _onConstruct = onConstruct;
        _onDestroy = onDestroy;
        _onEnabled = onEnabled;
        _onDisabled = onDisabled;
    }

    /// <summary>How many objects one construction makes (the extra ones go idle); at least 1.</summary>
    protected virtual int ConstructBatch => 1;

    /// <summary>Objects handed out and not yet returned.</summary>
    public int LiveCount => _liveSlot.Count;

    /// <summary>Objects waiting for reuse.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>True when the object is handed out by this store right now.</summary>
    public bool IsLive(object obj) => _liveSlot.ContainsKey(obj);

    /// <summary>
    /// The oldest idle object, or a newly built one; it becomes live and the enabled callback hands it
    /// <paramref name="arg"/>. Null when the construct callback gives nothing (nothing is listed then).
    /// </summary>
    public object? Get(object? arg)
    {
        object? obj = null;
        if (_idle.Count > 0)
        {
            obj = _idle.Dequeue();
        }
        else
        {
            int batch = Math.Max(1, ConstructBatch);
            for (int i = 0; i < batch; i++)
            {
                var made = _onConstruct?.Invoke(arg);
                if (i < batch - 1) { if (made is not null) _idle.Enqueue(made); }
                else obj = made;
            }
            // the idle queue and the slot map can hold every object made so far: they grow while the pool grows,
            // never later when more of them than ever before happen to be idle (or live) at once
            int objects = _idle.Count + _liveSlot.Count + (obj is null ? 0 : 1);
            _idle.EnsureCapacity(objects);
            _liveSlot.EnsureCapacity(objects);
        }
        if (obj is null) return null;
        // a full list with an eighth or more of holes is closed up rather than grown: a pool that hands out and takes
        // back all battle long then stops allocating once its list is a little larger than the most it has out at once
        if (_live.Count == _live.Capacity && _holes > 0 && _holes * 8 >= _live.Count) Compact();
        _liveSlot[obj] = _live.Count;
        _live.Add(obj);
        _onEnabled?.Invoke(obj, arg);
        return obj;
    }

    /// <summary>
    /// Builds idle objects until the store holds <paramref name="total"/> (live and idle), and makes its lists
    /// large enough for all of them, so that handing out and taking back up to that many at once allocates nothing.
    /// Gives how many were built; stops early when the construct callback gives nothing.
    /// </summary>
    public int Reserve(int total, object? arg)
    {
        int built = 0;
        while (_idle.Count + _liveSlot.Count < total)
        {
            if (_onConstruct?.Invoke(arg) is not { } made) break;
            _idle.Enqueue(made);
            built++;
        }
        int objects = Math.Max(total, _idle.Count + _liveSlot.Count);
        _idle.EnsureCapacity(objects);
        _liveSlot.EnsureCapacity(objects);
        if (_live.Capacity < objects + _holes) _live.Capacity = objects + _holes;
        return built;
    }

    /// <summary>Objects the store made and still keeps (live and idle).</summary>
    public int Count => _idle.Count + _liveSlot.Count;

    /// <summary>Returns a live object to the end of the idle queue; anything else is ignored.</summary>
    public void Remove(object obj, object? arg)
    {
        if (!Unlist(obj)) return;
        _idle.Enqueue(obj);
        _onDisabled?.Invoke(obj, arg);
    }

    /// <summary>
    /// Drops a live object without making it idle and without callbacks (it was destroyed by someone else);
    /// false when it was not live.
    /// </summary>
    public bool Forget(object obj) => Unlist(obj);

    /// <summary>
    /// Without <paramref name="destroy"/>: every live object goes idle (in hand-out order, with the disabled callback).
    /// With it: the destroy callback for every live then every idle object, and the store forgets them all.
    /// </summary>
    public void Clear(bool destroy, object? arg)
    {
        // Take the lists first so that a callback that asks the store again sees a settled state.
        var live = GetAll();
        _live.Clear();
        _liveSlot.Clear();
        _holes = 0;
        if (!destroy)
        {
            foreach (var obj in live)
            {
                _idle.Enqueue(obj);
                _onDisabled?.Invoke(obj, arg);
            }
            return;
        }
        var idle = _idle.ToArray();
        _idle.Clear();
        if (_onDestroy is null) return;
        foreach (var obj in live) _onDestroy(obj, arg);
        foreach (var obj in idle) _onDestroy(obj, arg);
    }

    /// <summary>A new array with the live objects in the order they were handed out.</summary>
    public object[] GetAll()
    {
        var all = new object[_liveSlot.Count];
        int n = 0;
        foreach (var obj in _live)
            if (obj is not null) all[n++] = obj;
        return all;
    }

    private bool Unlist(object obj)
    {
        if (!_liveSlot.Remove(obj, out int slot)) return false;
        _live[slot] = null;
        _holes++;
        if (slot == _live.Count - 1) TrimTail();
        else if (_holes > 16 && _holes * 2 > _live.Count) Compact();
        return true;
    }

    private void TrimTail()
    {
        int end = _live.Count;
        while (end > 0 && _live[end - 1] is null) { end--; _holes--; }
        _live.RemoveRange(end, _live.Count - end);
    }

    // Closes the holes in one pass; runs at most once per as many take-backs as there were holes, so a
    // take-back costs a constant amount of work on average.
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var obj = _live[r];
            if (obj is null) continue;
            _live[w] = obj;
            _liveSlot[obj] = w;
            w++;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }
}

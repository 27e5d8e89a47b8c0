namespace LastLine.Engine;

/// <summary>An item that remembers its place in one <see cref="SlottedList{T}"/> (−1 when in none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// The active members of an engine system, in the order they joined. Removal leaves a hole (so a walk over the
/// list may remove members safely) and <see cref="Compact"/> closes the holes afterwards; nothing allocates once
/// the list has grown.
/// </summary>
internal sealed class SlottedList<T> where T : class, ISlotted
{
    private readonly List<T?> _items = new();
    private bool _holes;

    /// <summary>Length including holes; walk up to it and skip nulls.</summary>
    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public int Live
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _items.Count; i++) if (_items[i] is not null) n++;
            return n;
        }
    }

    public void Add(T item)
    {
        if (item.Slot >= 0 && item.Slot < _items.Count && ReferenceEquals(_items[item.Slot], item)) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        _items[i] = null;
        item.Slot = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            item.Slot = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}

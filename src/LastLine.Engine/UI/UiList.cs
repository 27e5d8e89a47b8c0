using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// The rows of a list (rewards, cards, shop goods...) built from an item template under a container node, such as
/// the content of a scroll view with a layout group. <see cref="SetCount"/> shows that many rows and calls the
/// bind callback for each shown row, with its index, every time: rows already built are reused, only the missing
/// ones are instantiated; rows beyond the count are deactivated and kept for the next growth, never rebuilt.
/// Rows stay next to each other in sibling order, from where the first one was placed. A row somebody removed
/// is built again. <typeparamref name="TRow"/> is the component on the item template's root that the callback
/// fills in (<see cref="UiRect"/> for a row without a component of its own).
/// </summary>
public sealed class UiList<TRow> where TRow : Component
{
    private readonly List<TRow> _rows = new();
    private readonly Action<TRow, int> _bind;
    private readonly int? _firstSiblingIndex;
    private bool _unfit;

    /// <param name="container">The node the rows are children of.</param>
    /// <param name="itemTemplate">The template of one row; null (a template that did not load) shows nothing.</param>
    /// <param name="bind">Fills in a shown row for the item at the index.</param>
    /// <param name="firstSiblingIndex">
    /// Where the first row goes among the container's children (after a header, before a footer); null: after
    /// the children it has.
    /// </param>
    public UiList(Node container, Template? itemTemplate, Action<TRow, int> bind, int? firstSiblingIndex = null)
    {
        Container = container ?? throw new ArgumentNullException(nameof(container));
        ItemTemplate = itemTemplate;
        _bind = bind ?? throw new ArgumentNullException(nameof(bind));
        _firstSiblingIndex = firstSiblingIndex;
    }

    public Node Container { get; }

    public Template? ItemTemplate { get; }

    /// <summary>Rows shown.</summary>
    public int Count { get; private set; }

    /// <summary>Rows built and kept, shown or not.</summary>
    public int Built => _rows.Count;

    /// <summary>Instances made of the item template over the list's life (tests and diagnostics).</summary>
    public int Instantiated { get; private set; }

    /// <summary>The shown row at <paramref name="index"/>.</summary>
    public TRow this[int index] =>
        (uint)index < (uint)Count ? _rows[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the list shows {Count} rows");

    /// <summary>
    /// Shows <paramref name="count"/> rows and binds each of them; gives how many are shown (fewer only when the
    /// item template is missing or unfit, which is logged once).
    /// </summary>
    public int SetCount(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "a list cannot show fewer than no rows");
        if (Container.IsRemoved)
        {
            Report($"UiList under \"{Container.Name}\": the container was removed; the list shows nothing.");
            Count = 0;
            return 0;
        }
        _rows.RemoveAll(r => r.IsRemoved || r.Node.IsRemoved || !ReferenceEquals(r.Node.Parent, Container));
        while (_rows.Count < count && Build() is { } row) _rows.Add(row);
        Count = Math.Min(count, _rows.Count);
        for (int i = 0; i < _rows.Count; i++) _rows[i].Node.SetActive(i < Count);
        for (int i = 0; i < Count; i++) _bind(_rows[i], i);
        return Count;
    }

    /// <summary>Binds the shown row at <paramref name="index"/> again (one item changed).</summary>
    public void Refresh(int index) => _bind(this[index], index);

    /// <summary>Binds every shown row again.</summary>
    public void RefreshAll()
    {
        for (int i = 0; i < Count; i++) _bind(_rows[i], i);
    }

    private TRow? Build()
    {
        if (_unfit) return null;
        if (ItemTemplate is null)
        {
            Report($"UiList under \"{Container.Name}\": no item template; the list shows nothing.");
            return null;
        }
        var node = ItemTemplate.Instantiate(Container);
        Instantiated++;
        var row = node.GetComponent<TRow>();
        if (row is null)
        {
            node.Remove();
            Report($"UiList under \"{Container.Name}\": the root of \"{ItemTemplate.Path}\" has no {typeof(TRow).Name}; no rows are built.");
            return null;
        }
        // right after the last row, so that what follows the rows in the container stays after them
        if (_rows.Count > 0) node.SetSiblingIndex(_rows[^1].Node.SiblingIndex + 1);
        else if (_firstSiblingIndex is { } first) node.SetSiblingIndex(first);
        return row;
    }

    private void Report(string message)
    {
        if (!_unfit) Log.Error(message);
        _unfit = true;
    }
}

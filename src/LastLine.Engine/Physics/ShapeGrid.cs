using System.Numerics;

namespace LastLine.Engine.Physics;

/// <summary>
/// The broadphase: a uniform grid of square cells hashed into a table of buckets. A shape sits in every cell its
/// world bounds cover; a shape that covers more than <see cref="LargeCellLimit"/> cells (a ground box across the
/// level) or has bounds too far out to number sits in a short list that every gather looks at instead.
/// <para>The entries of all buckets live in one pool of slots, linked per bucket, so that shapes moving from cell
/// to cell reuse slots instead of growing arrays: once the pool has grown to the most entries ever held, placing
/// allocates nothing. Each slot keeps its cell, so a gather passes over the slots of other cells that share the
/// bucket without looking at their shapes.</para>
/// <para>Each shape keeps its bounds as of its last placing next to its cell range, so that a gather passes over
/// the shapes it does not meet without reaching into their nodes.</para>
/// <para>Shapes that moved are only marked (through their node's transform watcher or a size change) and placed
/// anew at the next gather, so a gather always sees every shape where it is now. Two cells that share a bucket only
/// cost a few extra slots: each slot knows its cell.</para>
/// </summary>
internal sealed class ShapeGrid
{
    /// <summary>A shape covering more cells than this is kept in the large list.</summary>
    public const int LargeCellLimit = 64;

    private const float MaxCellCoordinate = 1 << 24; // beyond this a cell number loses its precision

    private float _cellSize;
    private float _inverse;
    private int[] _heads;                                   // per bucket: first slot, or -1
    private int[] _counts;                                  // per bucket: number of slots
    private Slot[] _slots = new Slot[1024];                 // one pool for all buckets: linked through Next
    private int _used;                                      // slots ever handed out
    private int _free = -1;                                 // first free slot
    private int _mask;
    private int _entries;                                   // cell entries over all buckets
    private int _placed;                                    // shapes in cells (not large)
    private readonly List<PhysicsShape> _large = new();    // ascending creation order
    private readonly List<PhysicsShape> _moved = new();
    private int[] _keys = new int[64];

    public ShapeGrid(float cellSize)
    {
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        _heads = new int[1024];
        Array.Fill(_heads, -1);
        _counts = new int[1024];
        _mask = 1023;
    }

    public float CellSize => _cellSize;

    public int LargeCount => _large.Count;

    public int PlacedCount => _placed;

    // ---- membership ----------------------------------------------------------------------------

    public void Add(PhysicsShape s)
    {
        if (s.GridPlace != GridPlace.None) Remove(s);
        Place(s);
    }

    public void Remove(PhysicsShape s)
    {
        switch (s.GridPlace)
        {
            case GridPlace.Cells:
                ForCells(s.GridX0, s.GridY0, s.GridX1, s.GridY1, s, static (g, x, y, sh) => g.RemoveFrom(x, y, sh));
                _placed--;
                break;
            case GridPlace.Large:
                _large.RemoveAt(IndexInLarge(s.Id));
                break;
        }
        s.GridPlace = GridPlace.None;
    }

    /// <summary>The shape may have moved or changed size: it is placed anew before the next gather.</summary>
    public void MarkMoved(PhysicsShape s)
    {
        if (s.GridMoved || s.GridPlace == GridPlace.None) return;
        s.GridMoved = true;
        _moved.Add(s);
    }

    /// <summary>Places every marked shape where it is now.</summary>
    public void Flush()
    {
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var s = moved[i];
            s.GridMoved = false;
            if (s.GridPlace != GridPlace.None) Update(s);
        }
        moved.Clear();
    }

    /// <summary>New cell size: every shape is placed again.</summary>
    public void Rebuild(float cellSize, IReadOnlyList<PhysicsShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) Remove(shapes[i]);
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        for (int i = 0; i < shapes.Count; i++) Place(shapes[i]);
    }

    private void Update(PhysicsShape s)
    {
        ref readonly var w = ref s.WorldShapeRef;
        if (s.GridPlace == GridPlace.Cells && CellsOf(w.Min, w.Max, out int x0, out int y0, out int x1, out int y1)
            && x0 == s.GridX0 && y0 == s.GridY0 && x1 == s.GridX1 && y1 == s.GridY1)
        {
            // still in the same cells, the common case of a small step: only the bounds kept with it change
            s.GridMin = w.Min;
            s.GridMax = w.Max;
            return;
        }
        Remove(s);
        Place(s);
    }

    private void Place(PhysicsShape s)
    {
        ref readonly var w = ref s.WorldShapeRef;
        if (!CellsOf(w.Min, w.Max, out int x0, out int y0, out int x1, out int y1)
            || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > LargeCellLimit)
        {
            int i = IndexInLarge(s.Id);
            _large.Insert(~i, s);
            s.GridMin = w.Min;
            s.GridMax = w.Max;
            s.GridPlace = GridPlace.Large;
            return;
        }
        s.GridX0 = x0; s.GridY0 = y0; s.GridX1 = x1; s.GridY1 = y1;
        s.GridMin = w.Min;
        s.GridMax = w.Max;
        s.GridPlace = GridPlace.Cells;
        _placed++;
        if (_entries + (x1 - x0 + 1) * (y1 - y0 + 1) > _heads.Length) Grow();
        ForCells(x0, y0, x1, y1, s, static (g, x, y, sh) => g.AddTo(x, y, sh));
    }


    private int IndexInLarge(int id)
    {
        int lo = 0, hi = _large.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int v = _large[mid].Id;
            if (v == id) return mid;
            if (v < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>Cell numbers of the bounds; false when they are not finite or too far out to number.</summary>
    private bool CellsOf(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        float fx0 = MathF.Floor(min.X * _inverse), fy0 = MathF.Floor(min.Y * _inverse);
        float fx1 = MathF.Floor(max.X * _inverse), fy1 = MathF.Floor(max.Y * _inverse);
        // written so that NaN fails too
        if (!(fx0 >= -MaxCellCoordinate && fx1 <= MaxCellCoordinate && fy0 >= -MaxCellCoordinate && fy1 <= MaxCellCoordinate
              && fx0 <= fx1 && fy0 <= fy1))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = (int)fx0; y0 = (int)fy0; x1 = (int)fx1; y1 = (int)fy1;
        return true;
    }

    // ---- buckets -------------------------------------------------------------------------------

    private int Bucket(int x, int y) => (int)(((uint)x * 0x9E3779B1u) ^ ((uint)y * 0x85EBCA77u)) & _mask;

    private void ForCells(int x0, int y0, int x1, int y1, PhysicsShape s, Action<ShapeGrid, int, int, PhysicsShape> act)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                act(this, x, y, s);
    }

    /// <summary>An entry of a bucket: a shape in one cell.</summary>
    private struct Slot
    {
        public PhysicsShape? Shape;
        public int Next;
        public int CellX, CellY;
    }

    private void AddTo(int x, int y, PhysicsShape s)
    {
        int slot;
        if (_free >= 0) { slot = _free; _free = _slots[slot].Next; }
        else
        {
            if (_used == _slots.Length) Array.Resize(ref _slots, _used * 2);
            slot = _used++;
        }
        int b = Bucket(x, y);
        _slots[slot] = new Slot { Shape = s, Next = _heads[b], CellX = x, CellY = y };
        _heads[b] = slot;
        _counts[b]++;
        _entries++;
    }

    private void RemoveFrom(int x, int y, PhysicsShape s)
    {
        int b = Bucket(x, y);
        var slots = _slots;
        for (int i = _heads[b], prev = -1; i >= 0; prev = i, i = slots[i].Next)
        {
            ref var e = ref slots[i];
            if (!ReferenceEquals(e.Shape, s) || e.CellX != x || e.CellY != y) continue;
            if (prev < 0) _heads[b] = e.Next;
            else slots[prev].Next = e.Next;
            e = new Slot { Next = _free };
            _free = i;
            _counts[b]--;
            _entries--;
            return;
        }
    }

    /// <summary>Twice as many buckets: every slot in use is linked anew into the bucket of its cell.</summary>
    private void Grow()
    {
        int size = _heads.Length * 2;
        while (size < (_entries + LargeCellLimit) * 2) size *= 2;
        _heads = new int[size];
        Array.Fill(_heads, -1);
        _counts = new int[size];
        _mask = size - 1;
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref _slots[i];
            if (e.Shape is null) continue; // free
            int b = Bucket(e.CellX, e.CellY);
            e.Next = _heads[b];
            _heads[b] = i;
            _counts[b]++;
        }
    }

    // ---- gathering -----------------------------------------------------------------------------

    /// <summary>
    /// Number of cells a gather over the bounds would visit, or -1 when the bounds cannot be numbered (the caller
    /// then looks at every shape).
    /// </summary>
    public long CellCount(Vector2 min, Vector2 max) =>
        CellsOf(min, max, out int x0, out int y0, out int x1, out int y1) ? (long)(x1 - x0 + 1) * (y1 - y0 + 1) : -1;

    /// <summary>
    /// Cell entries a gather over the bounds would look at (a shape counts once per cell it covers), counted up
    /// to just past <paramref name="limit"/>; -1 when the bounds cannot be numbered.
    /// </summary>
    public int EntriesIn(Vector2 min, Vector2 max, int limit)
    {
        if (_moved.Count > 0) Flush();
        if (!CellsOf(min, max, out int x0, out int y0, out int x1, out int y1)) return -1;
        int sum = _large.Count;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                sum += _counts[Bucket(x, y)];
                if (sum > limit) return sum;
            }
        return sum;
    }

    /// <summary>
    /// Writes every shape whose bounds overlap <paramref name="min"/>..<paramref name="max"/> (touching counts),
    /// whose creation order is above <paramref name="aboveId"/> and that <paramref name="filter"/> accepts to
    /// <paramref name="buffer"/> once each, sorted by creation order (only the accepted ones are sorted). The buffer
    /// grows when needed. The bounds must be numberable (see <see cref="CellCount"/>).
    /// </summary>
    public int Gather<TFilter>(Vector2 min, Vector2 max, int aboveId, ref TFilter filter, ref ShapeRef[] buffer)
        where TFilter : struct, IShapeFilter
    {
        if (_moved.Count > 0) Flush();
        CellsOf(min, max, out int x0, out int y0, out int x1, out int y1);
        int n = 0;
        var heads = _heads;
        var slots = _slots;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int i = heads[Bucket(x, y)]; i >= 0; i = slots[i].Next)
                {
                    ref readonly var e = ref slots[i];
                    if (e.CellX != x || e.CellY != y) continue; // another cell in the same bucket
                    var s = e.Shape!;
                    if (s.GridMin.X > max.X || min.X > s.GridMax.X || s.GridMin.Y > max.Y || min.Y > s.GridMax.Y) continue;
                    // a shape in several of the cells is taken in the first of them that the gather visits
                    if (x != Math.Max(s.GridX0, x0) || y != Math.Max(s.GridY0, y0)) continue;
                    if (s.Id <= aboveId || !filter.Accept(s)) continue;
                    if (n == buffer.Length) Array.Resize(ref buffer, n * 2);
                    buffer[n++] = new ShapeRef(s);
                }
            }
        }
        int cellHits = n;
        var large = _large;
        for (int i = 0; i < large.Count; i++)
        {
            var s = large[i];
            if (s.Id <= aboveId) continue;
            ref readonly var w = ref s.WorldShapeRef;
            if (!(w.Min.X <= max.X && min.X <= w.Max.X && w.Min.Y <= max.Y && min.Y <= w.Max.Y)) continue;
            if (!filter.Accept(s)) continue;
            if (n == buffer.Length) Array.Resize(ref buffer, n * 2);
            buffer[n++] = new ShapeRef(s);
        }
        SortById(buffer, cellHits, n);
        return n;
    }

    /// <summary>
    /// Sorts by creation order: the cell part [0, <paramref name="split"/>) comes in any order, the large part after
    /// it is sorted already. A few are sorted by insertion; more by keys, then the large part is merged in.
    /// </summary>
    private void SortById(ShapeRef[] a, int split, int n)
    {
        int start = 1;
        if (split > 24)
        {
            if (_keys.Length < split) _keys = new int[Math.Max(split, _keys.Length * 2)];
            for (int i = 0; i < split; i++) _keys[i] = a[i].Shape.Id;
            Array.Sort(_keys, a, 0, split);
            start = split;
        }
        for (int i = start; i < n; i++)
        {
            var s = a[i];
            int id = s.Shape.Id;
            int j = i - 1;
            while (j >= 0 && a[j].Shape.Id > id) { a[j + 1] = a[j]; j--; }
            a[j + 1] = s;
        }
    }
}

/// <summary>A shape in a scratch buffer (a struct, so that filling the buffer needs no array type checks).</summary>
internal readonly struct ShapeRef(PhysicsShape shape)
{
    public readonly PhysicsShape Shape = shape;
}

/// <summary>Decides which of the shapes near a gather's bounds it keeps (a struct, so that the call is inlined).</summary>
internal interface IShapeFilter
{
    bool Accept(PhysicsShape s);
}

/// <summary>Where the broadphase keeps a shape.</summary>
internal enum GridPlace : byte
{
    None,
    Cells,
    Large,
}

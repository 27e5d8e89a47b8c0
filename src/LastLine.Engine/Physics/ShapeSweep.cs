using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastLine.Engine.Physics;

/// <summary>
/// The broadphase: every shape's world bounds, kept in one array sorted by their left edge (a sweep along x, the
/// long axis of a side view). A gather finds by binary search the first entry that can reach its bounds (its left
/// edge minus the widest shape) and walks on while the entries start left of its right edge; each entry keeps the
/// bounds, the layer bit, the trigger flag and the creation order next to the others, so far and wrong-layer shapes
/// are passed over without reaching into shapes or nodes. Only what passes is tested exactly.
/// <para>A shape wider than <see cref="LargeCells"/> × <see cref="CellSize"/> (a ground box across the level), or
/// with bounds too far out or not numbers, sits in a short list that every gather looks at instead, so that it
/// does not widen every gather's walk.</para>
/// <para>Shapes that moved are only marked (through their node's transform watcher or a size change) and set right
/// at the next gather: their bounds are written anew and the entry slides to its place among its neighbours, which
/// costs as much as how far it moved past them. A removed shape leaves a hole that matches nothing until the holes
/// are swept out (at the next step, or when there are many). A layer or trigger change is written at once.</para>
/// </summary>
internal sealed class ShapeSweep
{
    /// <summary>A shape wider than this many <see cref="CellSize"/>s is kept in the large list.</summary>
    public const float LargeCells = 4;

    private const float MaxCellCoordinate = 1 << 24; // beyond this many cells out, bounds are taken as lost

    private float _cellSize;
    private float _largeWidth;
    private float _far;

    // per shape in the broadphase, by handle (stable while the shape is in)
    private PhysicsShape?[] _owners = new PhysicsShape?[256];
    private int[] _positionOf = new int[256];               // index in _sweep, or -1 when large
    private int _handleCount;
    private int[] _freeHandles = new int[64];
    private int _freeHandleCount;

    private SweepEntry[] _sweep = new SweepEntry[256];      // ascending MinX (holes included)
    private WorldShape[] _geometry = new WorldShape[256];   // beside _sweep: the world shape when last set right
    private int _count;
    private int _holes;
    private float _maxWidth;                                // at least the width of every entry in the sweep

    private int[] _large = new int[16];                     // handles of the large shapes, ascending creation order
    private int _largeCount;
    private readonly List<PhysicsShape> _moved = new();

    public ShapeSweep(float cellSize) => SetCellSize(cellSize);

    private void SetCellSize(float cellSize)
    {
        _cellSize = cellSize;
        _largeWidth = cellSize * LargeCells;
        _far = cellSize * MaxCellCoordinate;
    }

    public float CellSize => _cellSize;

    public int LargeCount => _largeCount;

    /// <summary>A gather no wider than this is always worth walking (it is not asked how far it would walk).</summary>
    public float NarrowWidth => 2 * _largeWidth;

    public int SweptCount => _count - _holes;

    public PhysicsShape OwnerAt(int handle) => _owners[handle]!;

    // ---- membership ----------------------------------------------------------------------------

    public void Add(PhysicsShape s)
    {
        if (s.GridIndex >= 0) Remove(s);
        int h;
        if (_freeHandleCount > 0) h = _freeHandles[--_freeHandleCount];
        else
        {
            if (_handleCount == _owners.Length)
            {
                Array.Resize(ref _owners, _handleCount * 2);
                Array.Resize(ref _positionOf, _handleCount * 2);
            }
            h = _handleCount++;
        }
        _owners[h] = s;
        s.GridIndex = h;
        Place(s, h);
    }

    public void Remove(PhysicsShape s)
    {
        int h = s.GridIndex;
        if (h < 0) return;
        Unplace(h);
        _owners[h] = null;
        s.GridIndex = -1;
        if (_freeHandleCount == _freeHandles.Length) Array.Resize(ref _freeHandles, _freeHandleCount * 2);
        _freeHandles[_freeHandleCount++] = h;
    }

    /// <summary>The shape may have moved or changed size: it is set right before the next gather.</summary>
    public void MarkMoved(PhysicsShape s)
    {
        if (s.GridMoved || s.GridIndex < 0) return;
        s.GridMoved = true;
        _moved.Add(s);
    }

    /// <summary>The shape's node changed its layer.</summary>
    public void LayerChanged(PhysicsShape s)
    {
        int p = s.GridIndex >= 0 ? _positionOf[s.GridIndex] : -1;
        if (p >= 0) _sweep[p].LayerBit = 1u << (s.Node.Layer & 31);
    }

    /// <summary>The shape turned into a trigger or out of one.</summary>
    public void TriggerChanged(PhysicsShape s)
    {
        int p = s.GridIndex >= 0 ? _positionOf[s.GridIndex] : -1;
        if (p >= 0) _sweep[p].Trigger = s.IsTrigger;
    }

    /// <summary>Sets every marked shape right, where it is now.</summary>
    public void Flush()
    {
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var s = moved[i];
            s.GridMoved = false;
            if (s.GridIndex >= 0) Update(s, s.GridIndex);
        }
        moved.Clear();
        if (_holes > 32 && _holes * 4 > _count) SweepHoles();
    }

    /// <summary>
    /// Before a step: everything set right, the holes swept out and the widest entry measured anew (it only grows
    /// in between). Writes what the step's pair filter asks of each shape from its <see cref="PhysicsShape.StepBody"/>.
    /// </summary>
    public void PrepareStep()
    {
        if (_moved.Count > 0) Flush();
        if (_holes > 0) SweepHoles();
        float widest = 0;
        var sweep = _sweep;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref sweep[i];
            widest = MathF.Max(widest, e.MaxX - e.MinX);
            var s = _owners[e.Handle]!;
            var body = s.StepBody;
            e.StepBody = body?.Key ?? 0;
            e.StepMeets = s.IsTrigger || body is { Kind: BodyKind.Dynamic };
        }
        _maxWidth = widest;
    }

    /// <summary>New cell size: every shape is placed again.</summary>
    public void Rebuild(float cellSize, IReadOnlyList<PhysicsShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].GridIndex >= 0) Unplace(shapes[i].GridIndex);
        SweepHoles();
        SetCellSize(cellSize);
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].GridIndex >= 0) Place(shapes[i], shapes[i].GridIndex);
    }

    /// <summary>True when the bounds are numbers, near enough and narrow enough for the sweep.</summary>
    private bool Sweepable(Vector2 min, Vector2 max) =>
        // written so that NaN fails too
        min.X >= -_far && max.X <= _far && min.Y >= -_far && max.Y <= _far && min.X <= max.X && min.Y <= max.Y
        && max.X - min.X <= _largeWidth;

    private void Update(PhysicsShape s, int h)
    {
        ref readonly var w = ref s.WorldShapeRef;
        int p = _positionOf[h];
        if (p >= 0 && Sweepable(w.Min, w.Max))
        {
            ref var e = ref _sweep[p];
            e.MinX = w.Min.X; e.MinY = w.Min.Y; e.MaxX = w.Max.X; e.MaxY = w.Max.Y;
            _geometry[p] = w;
            _maxWidth = MathF.Max(_maxWidth, e.MaxX - e.MinX);
            Slide(p);
            return;
        }
        Unplace(h);
        Place(s, h);
    }

    private void Place(PhysicsShape s, int h)
    {
        ref readonly var w = ref s.WorldShapeRef;
        if (!Sweepable(w.Min, w.Max))
        {
            int i = IndexInLarge(s.Id);
            if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
            Array.Copy(_large, ~i, _large, ~i + 1, _largeCount - ~i);
            _large[~i] = h;
            _largeCount++;
            _positionOf[h] = -1;
            return;
        }
        if (_count == _sweep.Length)
        {
            Array.Resize(ref _sweep, _count * 2);
            Array.Resize(ref _geometry, _count * 2);
        }
        int p = _count++;
        _geometry[p] = w;
        _sweep[p] = new SweepEntry
        {
            MinX = w.Min.X, MinY = w.Min.Y, MaxX = w.Max.X, MaxY = w.Max.Y,
            Id = s.Id,
            Handle = h,
            LayerBit = 1u << (s.Node.Layer & 31),
            Trigger = s.IsTrigger,
        };
        _positionOf[h] = p;
        _maxWidth = MathF.Max(_maxWidth, w.Max.X - w.Min.X);
        Slide(p);
    }

    private void Unplace(int h)
    {
        int p = _positionOf[h];
        if (p >= 0)
        {
            // a hole: keeps its place in the order and matches nothing
            ref var e = ref _sweep[p];
            e.Handle = -1;
            e.LayerBit = 0;
            e.MinY = float.PositiveInfinity;
            e.MaxY = float.NegativeInfinity;
            e.StepMeets = false;
            _holes++;
        }
        else
        {
            int i = IndexInLarge(_owners[h]!.Id);
            if (i >= 0)
            {
                Array.Copy(_large, i + 1, _large, i, _largeCount - i - 1);
                _largeCount--;
            }
        }
        _positionOf[h] = -1;
    }

    /// <summary>Moves the entry at <paramref name="p"/> left or right to its place in the order.</summary>
    private void Slide(int p)
    {
        var sweep = _sweep;
        var geometry = _geometry;
        float x = sweep[p].MinX;
        int q = p;
        while (q > 0 && sweep[q - 1].MinX > x) q--;
        if (q == p)
            while (q + 1 < _count && sweep[q + 1].MinX < x) q++;
        if (q == p) return;
        var e = sweep[p];
        var g = geometry[p];
        if (q < p)
        {
            Array.Copy(sweep, q, sweep, q + 1, p - q);
            Array.Copy(geometry, q, geometry, q + 1, p - q);
            for (int i = q + 1; i <= p; i++)
                if (sweep[i].Handle >= 0) _positionOf[sweep[i].Handle] = i;
        }
        else
        {
            Array.Copy(sweep, p + 1, sweep, p, q - p);
            Array.Copy(geometry, p + 1, geometry, p, q - p);
            for (int i = p; i < q; i++)
                if (sweep[i].Handle >= 0) _positionOf[sweep[i].Handle] = i;
        }
        sweep[q] = e;
        geometry[q] = g;
        _positionOf[e.Handle] = q;
    }

    private void SweepHoles()
    {
        var sweep = _sweep;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            if (sweep[i].Handle < 0) continue;
            if (n != i)
            {
                sweep[n] = sweep[i];
                _geometry[n] = _geometry[i];
                _positionOf[sweep[n].Handle] = n;
            }
            n++;
        }
        _count = n;
        _holes = 0;
    }

    private int IndexInLarge(int id)
    {
        int lo = 0, hi = _largeCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int v = _owners[_large[mid]]!.Id;
            if (v == id) return mid;
            if (v < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    // ---- gathering -----------------------------------------------------------------------------

    /// <summary>True when a gather can take these bounds (numbers, and not beyond where shapes can be swept).</summary>
    public bool CanGather(Vector2 min, Vector2 max) =>
        min.X >= -_far && max.X <= _far && min.Y >= -_far && max.Y <= _far && min.X <= max.X && min.Y <= max.Y;

    /// <summary>
    /// The entries a gather over the bounds would walk (holes included), and the large shapes it would look at.
    /// </summary>
    public int Span(Vector2 min, Vector2 max)
    {
        if (_moved.Count > 0) Flush();
        return Last(max.X) - First(min.X) + _largeCount;
    }

    /// <summary>First entry whose left edge lies at or right of what can still reach <paramref name="minX"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int First(float minX)
    {
        // a little below left edge minus widest, so that rounding can never hide an entry that reaches it
        float reach = _maxWidth + (MathF.Abs(minX) + _maxWidth) * (1f / (1 << 20));
        float key = minX - reach;
        var sweep = _sweep;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sweep[mid].MinX < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>One past the last entry whose left edge is at or left of <paramref name="maxX"/>.</summary>
    private int Last(float maxX)
    {
        var sweep = _sweep;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sweep[mid].MinX <= maxX) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Writes every shape whose bounds overlap <paramref name="min"/>..<paramref name="max"/> (touching counts),
    /// whose creation order is above <paramref name="aboveId"/> and that <paramref name="filter"/> accepts to
    /// <paramref name="buffer"/>, sorted by creation order (only the accepted ones are sorted). The buffer grows
    /// when needed. The bounds must pass <see cref="CanGather"/>.
    /// </summary>
    public int Gather<TFilter>(Vector2 min, Vector2 max, int aboveId, ref TFilter filter, ref GridHit[] buffer)
        where TFilter : struct, IShapeFilter
    {
        if (_moved.Count > 0) Flush();
        float minX = min.X, minY = min.Y, maxX = max.X, maxY = max.Y;
        var sweep = _sweep;
        int count = _count;
        int n = 0;
        for (int i = First(minX); i < count; i++)
        {
            ref readonly var e = ref sweep[i];
            if (e.MinX > maxX) break;
            if (minX > e.MaxX || e.MinY > maxY || minY > e.MaxY) continue;
            if (e.Handle < 0 || e.Id <= aboveId || !filter.Accept(in e, in _geometry[i], e.Handle)) continue;
            if (n == buffer.Length) Array.Resize(ref buffer, n * 2);
            buffer[n++] = new GridHit(e.Id, _owners[e.Handle]!);
        }
        if (n > 1) SortById(buffer, 0, n);
        int swept = n;
        var large = _large;
        for (int i = 0; i < _largeCount; i++)
        {
            int h = large[i];
            var s = _owners[h]!;
            if (s.Id <= aboveId) continue;
            ref readonly var w = ref s.WorldShapeRef;
            if (!(w.Min.X <= maxX && minX <= w.Max.X && w.Min.Y <= maxY && minY <= w.Max.Y)) continue;
            var geometry = w;
            var body = s.StepBody;
            var e = new SweepEntry
            {
                Id = s.Id,
                Handle = h,
                LayerBit = 1u << (s.Node.Layer & 31),
                Trigger = s.IsTrigger,
                StepBody = body?.Key ?? 0,
                StepMeets = s.IsTrigger || body is { Kind: BodyKind.Dynamic },
            };
            if (!filter.Accept(in e, in geometry, h)) continue;
            if (n == buffer.Length) Array.Resize(ref buffer, n * 2);
            buffer[n++] = new GridHit(s.Id, s);
        }
        if (n > swept && swept > 0 && buffer[swept - 1].Id > buffer[swept].Id) SortById(buffer, 0, n);
        return n;
    }

    /// <summary>Sorts by creation order: a few by insertion, more by the library's sort.</summary>
    private static void SortById(GridHit[] a, int from, int to)
    {
        if (to - from > 16) { a.AsSpan(from, to - from).Sort(); return; }
        for (int i = from + 1; i < to; i++)
        {
            var h = a[i];
            int j = i - 1;
            while (j >= from && a[j].Id > h.Id) { a[j + 1] = a[j]; j--; }
            a[j + 1] = h;
        }
    }
}

/// <summary>What the broadphase keeps of a shape, next to the others, so that a gather passes over far shapes cheaply.</summary>
internal struct SweepEntry
{
    public float MinX, MaxX, MinY, MaxY;    // world bounds when last set right
    public int Id;                          // creation order
    public int Handle;                      // the shape's handle, or -1 for a hole
    public uint LayerBit;                   // 1 << the node's layer (0 for a hole)
    public int StepBody;                    // key of the active body, 0 for none (see PhysicsWorld.Detect)
    public bool Trigger;
    public bool StepMeets;                  // a trigger or a shape of a dynamic body (for the step's pair filter)
}

/// <summary>A shape found by a gather, with its creation order for sorting.</summary>
internal readonly struct GridHit(int id, PhysicsShape shape) : IComparable<GridHit>
{
    public readonly int Id = id;
    public readonly PhysicsShape Shape = shape;

    public int CompareTo(GridHit other) => Id.CompareTo(other.Id);
}

/// <summary>Decides which of the shapes near a gather's bounds it keeps (a struct, so that the call is inlined).</summary>
internal interface IShapeFilter
{
    /// <summary>Whether to keep the shape of <paramref name="handle"/>, whose entry and world shape are given.</summary>
    bool Accept(in SweepEntry e, in WorldShape shape, int handle);
}

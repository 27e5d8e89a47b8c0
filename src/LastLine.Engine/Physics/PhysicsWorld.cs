using System.Numerics;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Physics;

/// <summary>
/// The physics of one runtime: the active shapes and bodies, overlap queries, and the step that runs in
/// <see cref="FramePhase.Physics"/> of every frame (before the components' frame hooks).
/// <para>Queries write into buffers that the caller owns and list shapes in creation order; they see shapes as
/// they are at the moment of the call (a shape switched off is gone from the very next query, a node moved in
/// this frame is found where it is now). Once the buffers have grown, neither queries nor steps allocate.</para>
/// <para>A step: dynamic bodies gain gravity; bodies move by their velocity; every shape of a body is tested
/// against every other shape. Two solid shapes of which at least one belongs to a dynamic body touch: the
/// dynamic side is pushed out (both share the push by mass) and loses the velocity that drove it in. A pair with a
/// trigger, of which at least one shape has a body, overlaps without pushing. Then the listeners hear it:
/// begin once per entry, stay on every step of overlap (the first included), end when the pair parts or a shape is
/// switched off or removed.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Side of a broadphase cell in world units unless <see cref="CellSize"/> says otherwise.</summary>
    public const float DefaultCellSize = 1.5f;

    private readonly Runtime _runtime;
    private readonly List<PhysicsShape> _shapes = new();   // active, ascending creation order
    private readonly List<PhysicsBody> _bodies = new();    // active, in activation order
    private readonly uint[] _layerCollides = new uint[32];
    private bool _bodiesDirty;
    private readonly ShapeSweep _broadphase = new(DefaultCellSize);
    private GridHit[] _candidates = new GridHit[64];

    private List<Pair> _pairs = new(256);
    private List<Pair> _previous = new(256);
    private readonly Dictionary<long, int> _previousIndex = new(256);
    private bool[] _previousSeen = new bool[256];

    private readonly record struct Pair(PhysicsShape A, PhysicsShape B, bool Trigger)
    {
        public long Key => ((long)A.Id << 32) | (uint)B.Id;
    }

    private enum Callback { TriggerBegin, TriggerStay, TriggerEnd, ContactBegin, ContactStay, ContactEnd }

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Whether queries report trigger shapes (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ShapeCount => _shapes.Count;

    /// <summary>
    /// Side of a broadphase cell in world units: about the size of the common shapes and queries (an enemy, a
    /// bullet's reach). It only changes speed, never results. Shapes wider than many cells are kept aside and
    /// met by every query.
    /// </summary>
    public float CellSize
    {
        get => _broadphase.CellSize;
        set
        {
            if (!(value > 0 && float.IsFinite(value)))
            {
                Log.Warning($"Physics cell size {value} is not a positive number; keeping {_broadphase.CellSize}.");
                return;
            }
            if (value != _broadphase.CellSize) _broadphase.Rebuild(value, _shapes);
        }
    }

    /// <summary>
    /// Off: every query and every step tests all shapes, as before the broadphase. Kept to compare against, in
    /// tests and in the bench; results and their order are the same either way.
    /// </summary>
    internal bool UseBroadphase { get; set; } = true;

    /// <summary>Shapes the broadphase keeps aside because they cover too many cells.</summary>
    internal int LargeShapeCount
    {
        get { _broadphase.Flush(); return _broadphase.LargeCount; }
    }

    public int BodyCount => _bodies.Count;

    /// <summary>Lets shapes on two layers touch or not (both directions). All layers touch by default.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        layerA &= 31;
        layerB &= 31;
        if (collide)
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        else
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (_layerCollides[layerA & 31] & (1u << (layerB & 31))) != 0;

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>
    /// Shapes on the layers of <paramref name="layerMask"/> that overlap the circle, in creation order, written to
    /// <paramref name="results"/> from index 0. Gives the number written (at most the buffer's length).
    /// </summary>
    public int QueryCircle(Vector2 center, float radius, int layerMask, PhysicsShape[] results) =>
        Collect(WorldShape.Circle(center, radius), layerMask, results, null);

    /// <summary>As the array form, into a list that is cleared first.</summary>
    public int QueryCircle(Vector2 center, float radius, int layerMask, List<PhysicsShape> results) =>
        Collect(WorldShape.Circle(center, radius), layerMask, null, results);

    /// <summary>
    /// Shapes overlapping the box of <paramref name="size"/> centred on <paramref name="center"/>, turned by
    /// <paramref name="angleDegrees"/> counter-clockwise, in creation order.
    /// </summary>
    public int QueryBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, PhysicsShape[] results) =>
        Collect(BoxRegion(center, size, angleDegrees), layerMask, results, null);

    /// <summary>As the array form, into a list that is cleared first.</summary>
    public int QueryBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<PhysicsShape> results) =>
        Collect(BoxRegion(center, size, angleDegrees), layerMask, null, results);

    /// <summary>The first shape in creation order that covers the point, or null.</summary>
    public PhysicsShape? QueryPoint(Vector2 point, int layerMask)
    {
        var region = WorldShape.Circle(point, 0);
        if (!UseBroadphase || !Near(region))
        {
            for (int i = 0; i < _shapes.Count; i++)
                if (Hits(_shapes[i], region, layerMask)) return _shapes[i];
            return null;
        }
        var filter = new QueryFilter(this, region, layerMask);
        int n = _broadphase.Gather(region.Min, region.Max, int.MinValue, ref filter, ref _candidates);
        var found = n > 0 ? _candidates[0].Shape : null;
        Array.Clear(_candidates, 0, n);
        return found;
    }

    private static WorldShape BoxRegion(Vector2 center, Vector2 size, float angleDegrees)
    {
        float rad = angleDegrees * (MathF.PI / 180f);
        return WorldShape.Box(center, new Vector2(MathF.Cos(rad), MathF.Sin(rad)), size.X * 0.5f, size.Y * 0.5f);
    }

    /// <summary>
    /// True when the region is small enough for the broadphase to pay: a narrow one always is; a wide one when its
    /// walk covers less than three quarters of the entries (a region over the whole level is cheaper to meet by
    /// walking all shapes in creation order, which needs no sorting).
    /// </summary>
    private bool Near(in WorldShape region) =>
        _broadphase.CanGather(region.Min, region.Max)
        && (region.Max.X - region.Min.X <= _broadphase.NarrowWidth
            || _broadphase.Span(region.Min, region.Max) * 4 <= _shapes.Count * 3);

    /// <summary>Keeps what a query takes.</summary>
    private readonly struct QueryFilter(PhysicsWorld world, WorldShape region, int mask) : IShapeFilter
    {
        private readonly WorldShape _region = region;
        private readonly bool _triggers = world.QueriesHitTriggers;
        private readonly ShapeSweep _broadphase = world._broadphase;

        /// <summary>What <see cref="Hits"/> decides, asking only whether the shapes overlap.</summary>
        public bool Accept(in SweepEntry e, in WorldShape w, int index)
        {
            if ((mask & (int)e.LayerBit) == 0) return false;
            if (e.Trigger && !_triggers) return false;
            // the world shape kept beside the entry is the shape's own as of now (moved shapes are set right
            // before every gather), so only a real hit reaches into the shape
            if (!w.BoundsOverlap(_region) || !ShapeMath.Touch(_region, w)) return false;
            var s = _broadphase.OwnerAt(index);
            return s.Active && !s.IsRemoved;
        }
    }

    /// <summary>
    /// Keeps the shapes that can make a pair with a body's shape in a step: what the step would pass over without
    /// testing them (the same body, a body met from the other side, layers that do not touch, two solid shapes
    /// with no dynamic body) is left out before sorting. None of it changes during a step's detection.
    /// </summary>
    private readonly struct PairFilter(PhysicsWorld world, PhysicsShape a, PhysicsBody bodyA) : IShapeFilter
    {
        private readonly bool _anyOther = a.IsTrigger || bodyA.Kind == BodyKind.Dynamic;
        private readonly uint _layers = world._layerCollides[a.Node.Layer & 31];
        private readonly int _self = a.GridIndex;
        private readonly int _id = a.Id;
        private readonly int _body = bodyA.Key;

        public bool Accept(in SweepEntry b, in WorldShape shape, int index)
        {
            if (index == _self) return false;
            if (b.StepBody != 0 && (b.StepBody == _body || b.Id < _id)) return false;
            if ((_layers & b.LayerBit) == 0) return false;
            return _anyOther || b.StepMeets;
        }
    }

    private int Collect(in WorldShape region, int layerMask, PhysicsShape[]? array, List<PhysicsShape>? list)
    {
        list?.Clear();
        if (!UseBroadphase || !Near(region)) return CollectAll(region, layerMask, array, list);
        var filter = new QueryFilter(this, region, layerMask);
        int found = _broadphase.Gather(region.Min, region.Max, int.MinValue, ref filter, ref _candidates);
        var candidates = _candidates;
        int n = 0;
        int capacity = array?.Length ?? int.MaxValue;
        for (int i = 0; i < found && n < capacity; i++)
        {
            var s = candidates[i].Shape;
            if (array is not null) array[n] = s;
            else list!.Add(s);
            n++;
        }
        Array.Clear(candidates, 0, found); // keep no removed shape alive through the scratch buffer
        return n;
    }

    /// <summary>Every shape in creation order: the path without the broadphase.</summary>
    private int CollectAll(in WorldShape region, int layerMask, PhysicsShape[]? array, List<PhysicsShape>? list)
    {
        int n = 0;
        int capacity = array?.Length ?? int.MaxValue;
        var shapes = _shapes;
        for (int i = 0; i < shapes.Count && n < capacity; i++)
        {
            var s = shapes[i];
            if (!Hits(s, region, layerMask)) continue;
            if (array is not null) array[n] = s;
            else list!.Add(s);
            n++;
        }
        return n;
    }

    private bool Hits(PhysicsShape s, in WorldShape region, int layerMask)
    {
        if ((layerMask & (1 << (s.Node.Layer & 31))) == 0) return false;
        if (s.IsTrigger && !QueriesHitTriggers) return false;
        if (!s.Active || s.IsRemoved) return false;
        ref readonly var w = ref s.WorldShapeRef;
        return w.BoundsOverlap(region) && ShapeMath.Overlap(region, w, out _, out _);
    }

    // ---- registry ----------------------------------------------------------------------------

    internal void AddShape(PhysicsShape s)
    {
        int i = IndexOf(s.Id);
        if (i >= 0) return;
        _shapes.Insert(~i, s);
        _broadphase.Add(s);
        _bodiesDirty = true;
    }

    internal void RemoveShape(PhysicsShape s)
    {
        int i = IndexOf(s.Id);
        if (i >= 0 && ReferenceEquals(_shapes[i], s))
        {
            _shapes.RemoveAt(i);
            _broadphase.Remove(s);
        }
    }

    /// <summary>A shape's node moved or its size changed: the broadphase places it anew before its next use.</summary>
    internal void ShapeMoved(PhysicsShape s) => _broadphase.MarkMoved(s);

    internal void ShapeLayerChanged(PhysicsShape s) => _broadphase.LayerChanged(s);

    internal void ShapeTriggerChanged(PhysicsShape s) => _broadphase.TriggerChanged(s);

    private int IndexOf(int id)
    {
        int lo = 0, hi = _shapes.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int v = _shapes[mid].Id;
            if (v == id) return mid;
            if (v < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    internal void AddBody(PhysicsBody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
        _bodiesDirty = true;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (_bodies.Remove(b)) _bodiesDirty = true;
    }

    private void ResolveBodies()
    {
        for (int i = 0; i < _shapes.Count; i++)
            _shapes[i].ResolvedBody = _shapes[i].Node.GetComponentInParent<PhysicsBody>();
        _bodiesDirty = false;
    }

    private static PhysicsBody? ActiveBody(PhysicsShape s) =>
        s.ResolvedBody is { Active: true, IsRemoved: false } b ? b : null;

    // ---- step --------------------------------------------------------------------------------

    /// <summary>One physics step over the frame's (scaled) time; the runtime calls it every frame.</summary>
    public void Step()
    {
        if (_bodiesDirty) ResolveBodies();
        Integrate(_runtime.Clock.DeltaTime);
        Detect();
        Dispatch();
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.Active || b.IsRemoved) continue;
            var v = b.Velocity;
            if (b.Kind == BodyKind.Dynamic && b.GravityScale != 0)
            {
                v += g * (b.GravityScale * dt);
                b.Velocity = v;
            }
            if (v != Vector2.Zero) Move(b, v * dt);
        }
    }

    private static void Move(PhysicsBody b, Vector2 delta)
    {
        var node = b.Node;
        var p = node.Position;
        node.Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }

    private void Detect()
    {
        if (!UseBroadphase) { DetectAll(); return; }
        _pairs.Clear();
        var shapes = _shapes;
        // what the pair filter asks of every shape, read once: nothing of it changes while pairs are found
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].StepBody = ActiveBody(shapes[i]);
        }
        _broadphase.PrepareStep();
        int used = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            var ba = a.StepBody;
            if (ba is null) continue; // static shapes are met from the side of the bodies
            // the shapes near a, in creation order; gathered again past the current one when a push moves things
            int found = Gather(a, ba, int.MinValue);
            used = Math.Max(used, found);
            for (int k = 0; k < found; k++)
            {
                var b = _candidates[k].Shape;
                if (ReferenceEquals(a, b)) continue;
                var bb = b.StepBody;
                if (bb is not null && (ReferenceEquals(ba, bb) || b.Id < a.Id)) continue;
                if (!LayersCollide(a.Node.Layer, b.Node.Layer)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                bool aDynamic = ba.Kind == BodyKind.Dynamic;
                bool bDynamic = bb is { Kind: BodyKind.Dynamic };
                if (!trigger && !aDynamic && !bDynamic) continue;

                ref readonly var wa = ref a.WorldShapeRef;
                ref readonly var wb = ref b.WorldShapeRef;
                if (!wa.BoundsOverlap(wb) || !ShapeMath.Overlap(wa, wb, out var normal, out var depth)) continue;

                _pairs.Add(a.Id < b.Id ? new Pair(a, b, trigger) : new Pair(b, a, trigger));
                if (!trigger && depth > 0)
                {
                    PushApart(ba, aDynamic, bb, bDynamic, normal, depth);
                    found = Gather(a, ba, b.Id);
                    used = Math.Max(used, found);
                    k = -1;
                }
            }
        }
        Array.Clear(_candidates, 0, Math.Min(used, _candidates.Length));
    }

    /// <summary>The shapes whose bounds meet a's, above <paramref name="aboveId"/> in creation order, into the scratch buffer.</summary>
    private int Gather(PhysicsShape a, PhysicsBody ba, int aboveId)
    {
        ref readonly var w = ref a.WorldShapeRef;
        if (_broadphase.CanGather(w.Min, w.Max))
        {
            var filter = new PairFilter(this, a, ba);
            return _broadphase.Gather(w.Min, w.Max, aboveId, ref filter, ref _candidates);
        }
        // a body's shape too big for the cells (or with bounds out of range) meets everything, in order
        int n = 0;
        var shapes = _shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Id <= aboveId) continue;
            if (n == _candidates.Length) Array.Resize(ref _candidates, n * 2);
            _candidates[n++] = new GridHit(s.Id, s);
        }
        return n;
    }

    /// <summary>Every body shape against every shape: the step without the broadphase.</summary>
    private void DetectAll()
    {
        _pairs.Clear();
        var shapes = _shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            var ba = ActiveBody(a);
            if (ba is null) continue; // static shapes are met from the side of the bodies
            for (int j = 0; j < shapes.Count; j++)
            {
                var b = shapes[j];
                if (ReferenceEquals(a, b)) continue;
                var bb = ActiveBody(b);
                if (bb is not null && (ReferenceEquals(ba, bb) || b.Id < a.Id)) continue; // same body, or met from b's side
                if (!LayersCollide(a.Node.Layer, b.Node.Layer)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                bool aDynamic = ba.Kind == BodyKind.Dynamic;
                bool bDynamic = bb is { Kind: BodyKind.Dynamic };
                if (!trigger && !aDynamic && !bDynamic) continue;

                ref readonly var wa = ref a.WorldShapeRef;
                ref readonly var wb = ref b.WorldShapeRef;
                if (!wa.BoundsOverlap(wb) || !ShapeMath.Overlap(wa, wb, out var normal, out var depth)) continue;

                if (!trigger && depth > 0) PushApart(ba, aDynamic, bb, bDynamic, normal, depth);
                _pairs.Add(a.Id < b.Id ? new Pair(a, b, trigger) : new Pair(b, a, trigger));
            }
        }
    }

    private static void PushApart(PhysicsBody a, bool aDynamic, PhysicsBody? b, bool bDynamic, Vector2 normal, float depth)
    {
        float invA = aDynamic ? 1f / a.Mass : 0f;
        float invB = bDynamic ? 1f / b!.Mass : 0f;
        float sum = invA + invB;
        if (sum <= 0) return;
        if (aDynamic)
        {
            Move(a, -normal * (depth * invA / sum));
            float vn = Vector2.Dot(a.Velocity, normal);
            if (vn > 0) a.Velocity -= normal * vn;
        }
        if (bDynamic)
        {
            Move(b!, normal * (depth * invB / sum));
            float vn = Vector2.Dot(b!.Velocity, -normal);
            if (vn > 0) b.Velocity += normal * vn;
        }
    }

    private void Dispatch()
    {
        if (_previousSeen.Length < _previous.Count) _previousSeen = new bool[Math.Max(_previous.Count, _previousSeen.Length * 2)];
        Array.Clear(_previousSeen, 0, _previous.Count);

        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (!Alive(p.A) || !Alive(p.B)) continue;
            bool existed = _previousIndex.TryGetValue(p.Key, out int prev) && _previous[prev].Trigger == p.Trigger;
            if (existed) _previousSeen[prev] = true;
            else Both(p, p.Trigger ? Callback.TriggerBegin : Callback.ContactBegin);
            if (Alive(p.A) && Alive(p.B)) Both(p, p.Trigger ? Callback.TriggerStay : Callback.ContactStay);
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            if (_previousSeen[i]) continue;
            var p = _previous[i];
            Both(p, p.Trigger ? Callback.TriggerEnd : Callback.ContactEnd);
        }

        (_previous, _pairs) = (_pairs, _previous);
        _pairs.Clear();
        _previousIndex.Clear();
        for (int i = 0; i < _previous.Count; i++) _previousIndex[_previous[i].Key] = i;
    }

    private static bool Alive(PhysicsShape s) => s.Active && !s.IsRemoved;

    private static void Both(in Pair p, Callback cb)
    {
        Notify(p.A, p.B, cb);
        Notify(p.B, p.A, cb);
    }

    private static void Notify(PhysicsShape own, PhysicsShape other, Callback cb)
    {
        NotifyNode(own.Node, own, other, cb);
        var body = own.ResolvedBody;
        if (body is not null && !body.IsRemoved && !ReferenceEquals(body.Node, own.Node)) NotifyNode(body.Node, own, other, cb);
    }

    private static void NotifyNode(Scenes.Node node, PhysicsShape own, PhysicsShape other, Callback cb)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Active || c.IsRemoved) continue;
            try
            {
                switch (cb)
                {
                    case Callback.TriggerBegin: (c as ITriggerListener)?.OnTriggerBegin(own, other); break;
                    case Callback.TriggerStay: (c as ITriggerListener)?.OnTriggerStay(own, other); break;
                    case Callback.TriggerEnd: (c as ITriggerListener)?.OnTriggerEnd(own, other); break;
                    case Callback.ContactBegin: (c as IContactListener)?.OnContactBegin(own, other); break;
                    case Callback.ContactStay: (c as IContactListener)?.OnContactStay(own, other); break;
                    case Callback.ContactEnd: (c as IContactListener)?.OnContactEnd(own, other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name}.{cb} on \"{node.Path}\" failed: {ex}");
            }
        }
    }
}

using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Effects;

/// <summary>
/// A ribbon behind a moving node (a bullet's streak): the node's path over the last <see cref="Time"/>
/// seconds, <see cref="StartWidth"/> wide at the node and narrowing to <see cref="EndWidth"/>, coloured from
/// <see cref="StartColor"/> to <see cref="EndColor"/>. A point is added whenever the node has moved
/// <see cref="MinVertexDistance"/>. <see cref="Clear"/> forgets the path (a pooled bullet fired anew); a trail
/// that is switched off forgets it too.
/// </summary>
public sealed class Trail : Component, IDrawable, ISlotted
{
    private struct Point
    {
        public Vector2 Position;
        public float Age;
    }

    // a ring: the oldest point at _start, _count points in age order (a shot's trail drops one and adds one
    // every frame, so nothing is shifted)
    private Point[] _points = new Point[32];
    private int _start;
    private int _count;

    int ISlotted.Slot { get; set; } = -1;

    public float Time { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.15f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Adds points while true; the old ones fade either way.</summary>
    public bool Emitting { get; set; } = true;

    public int MaxPoints { get; set; } = 32;
    public Sprite? Sprite { get; set; }
    public string SortingLayer { get; set; } = "Bullet";
    public int OrderInLayer { get; set; }
    public bool UnscaledTime { get; set; }

    public int PointCount => _count;

    public bool IsWorld => true;
    public int ScreenOrder => 0;

    public void Clear()
    {
        _count = 0;
        _start = 0;
    }

    // the array index of the i-th point, oldest first
    private int At(int i)
    {
        int k = _start + i;
        return k < _points.Length ? k : k - _points.Length;
    }

    private Vector2 Head
    {
        get { var p = Node.Position; return new Vector2(p.X, p.Y); }
    }

    internal void Advance(float dt)
    {
        float life = MathF.Max(1e-3f, Time);
        int drop = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _points[At(i)];
            p.Age += dt;
            if (p.Age >= life) drop = i + 1; // ages fall towards the newest
        }
        if (drop > 0) RemoveOldest(drop);
        if (!Emitting) return;
        var head = Head;
        if (_count > 0 && Vector2.DistanceSquared(_points[At(_count - 1)].Position, head) < MinVertexDistance * MinVertexDistance) return;
        if (_points.Length < MaxPoints) Grow(MaxPoints);
        if (_count >= Math.Max(2, MaxPoints)) RemoveOldest(1);
        _points[At(_count)] = new Point { Position = head, Age = 0 };
        _count++;
    }

    private void RemoveOldest(int n)
    {
        n = Math.Min(n, _count);
        _start = At(n);
        _count -= n;
        if (_count == 0) _start = 0;
    }

    private void Grow(int capacity)
    {
        var grown = new Point[capacity];
        for (int i = 0; i < _count; i++) grown[i] = _points[At(i)];
        _points = grown;
        _start = 0;
    }

    public void Draw(DrawContext ctx)
    {
        if (_count == 0) return;
        float life = MathF.Max(1e-3f, Time);
        var texture = Sprite?.Texture ?? Texture.WhitePixel;
        var source = Sprite?.Region ?? new RectF(0, 0, 1, 1);
        var m = ctx.WorldToScreen;
        // from the oldest point to the node itself
        var a = _points[At(0)].Position;
        float ta = _points[At(0)].Age / life;
        for (int i = 1; i <= _count; i++)
        {
            var b = i < _count ? _points[At(i)].Position : Head;
            float tb = i < _count ? _points[At(i)].Age / life : 0;
            var d = b - a;
            if (d.LengthSquared() < 1e-10f) { a = b; ta = tb; continue; }
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            float wa = Width(ta) * 0.5f, wb = Width(tb) * 0.5f;
            var color = Color.Lerp(StartColor, EndColor, (ta + tb) * 0.5f);
            if (color.A > 0)
            {
                ref var c = ref ctx.AddWorld(SortingLayer, OrderInLayer);
                c.Kind = DrawKind.Sprite;
                c.Texture = texture;
                c.Source = source;
                c.P0 = Vector2.Transform(a + n * wa, m);
                c.P1 = Vector2.Transform(b + n * wb, m);
                c.P2 = Vector2.Transform(b - n * wb, m);
                c.P3 = Vector2.Transform(a - n * wa, m);
                c.Color = color;
            }
            a = b;
            ta = tb;
        }
    }

    private float Width(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0, 1);

    protected internal override void OnActivated() => Node.Runtime!.Effects.Add(this);

    protected internal override void OnDeactivated()
    {
        Clear();
        if (Node.Runtime is { } rt) rt.Effects.Remove(this);
    }
}

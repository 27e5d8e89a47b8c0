using System.Numerics;
using LastLine.Engine.Effects;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.FloatingText;

/// <summary>
/// The scene's floating combat texts: world-space numbers that rise and fade over actors. Texts come from a
/// fixed pool of <see cref="Capacity"/> entries (the oldest gives way when all are in use), so showing numbers
/// allocates nothing. Texts advance with the game's frame time in <see cref="FramePhase.Animate"/>.
/// </summary>
public sealed class FloatingTextLayer : Component, IDrawable, ISlotted
{
    private struct Entry
    {
        public bool Live;
        public long Serial;
        public Node? Target;
        public bool Follow;
        public Vector2 Anchor, Offset, Direction;
        public float Speed, Accel, Age, AnimSpeed, Hold, Fade, Alpha, FontSize;
        public bool Crit;
        public string Text;
        public Color Color;
    }

    private Entry[] _entries = new Entry[128];
    private long _serial;
    private int _live;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Texts that can be shown at once (a gatling into a tide shows about a hundred).</summary>
    public int Capacity { get; set; } = 128;

    /// <summary>World units per second for each point of rise speed (scaled by the vertical factor).</summary>
    public float RiseUnit { get; set; } = 0.04f;

    /// <summary>How fast the rise slows down (per second).</summary>
    public float RiseDamping { get; set; } = 2.5f;

    /// <summary>Seconds a text stays fully visible before it fades (plus the request's extra delay).</summary>
    public float HoldTime { get; set; } = 0.3f;

    /// <summary>Alpha lost per second once fading, unless the request sets its own.</summary>
    public float DefaultFadeSpeed { get; set; } = 2.5f;

    /// <summary>Font pixels (at the reference size) for each point of a request's size.</summary>
    public float SizeUnit { get; set; } = 0.5f;

    /// <summary>A critical number starts this much bigger and settles within <see cref="CritSettleTime"/>.</summary>
    public float CritScale { get; set; } = 1.5f;
    public float CritSettleTime { get; set; } = 0.2f;

    public string SortingLayer { get; set; } = "Top";
    public int OrderInLayer { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);
    public float OutlineWidth { get; set; } = 3;

    public int ActiveCount => _live;

    public bool IsWorld => true;
    public int ScreenOrder => 0;

    /// <summary>Shows a text; gives its serial number (for tests and diagnostics).</summary>
    public long Show(in FloatingTextRequest r)
    {
        if (_entries.Length < Capacity) Array.Resize(ref _entries, Capacity);
        int slot = FreeSlot();
        ref var e = ref _entries[slot];
        if (!e.Live) _live++;
        e.Live = true;
        e.Serial = ++_serial;
        e.Target = r.Target;
        e.Follow = r.FollowTarget && r.Target is not null;
        e.Anchor = r.Target is { IsRemoved: false } t ? new Vector2(t.Position.X, t.Position.Y) : r.Position;
        e.Offset = new Vector2(r.HorizontalOffset, r.VerticalOffset);
        e.Direction = r.Side switch
        {
            FloatingTextSide.Down => -Vector2.UnitY,
            FloatingTextSide.Left => -Vector2.UnitX,
            FloatingTextSide.Right => Vector2.UnitX,
            _ => Vector2.UnitY,
        };
        e.Speed = r.RiseSpeed * r.VerticalFactorScale * RiseUnit;
        e.Accel = r.VerticalAcceleration;
        e.Age = 0;
        e.AnimSpeed = r.AnimationSpeed > 0 ? r.AnimationSpeed : 1;
        e.Hold = HoldTime + MathF.Max(0, r.ExtraDelay);
        e.Fade = r.FadeSpeed > 0 ? r.FadeSpeed : DefaultFadeSpeed;
        e.Alpha = 1;
        e.FontSize = r.Size * SizeUnit;
        e.Crit = r.IsCrit;
        e.Text = r.Text ?? "";
        e.Color = r.Color;
        return e.Serial;
    }

    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < Capacity; i++)
        {
            if (!_entries[i].Live) return i;
            if (_entries[i].Serial < _entries[oldest].Serial) oldest = i;
        }
        return oldest;
    }

    /// <summary>Removes the texts shown for a target.</summary>
    public void Hide(Node target)
    {
        for (int i = 0; i < _entries.Length; i++)
            if (_entries[i].Live && ReferenceEquals(_entries[i].Target, target)) Free(i);
    }

    /// <summary>Removes every text.</summary>
    public void Clear()
    {
        for (int i = 0; i < _entries.Length; i++)
            if (_entries[i].Live) Free(i);
    }

    private void Free(int i)
    {
        _entries[i].Live = false;
        _entries[i].Target = null;
        _entries[i].Text = "";
        _live--;
    }

    /// <summary>World position of a live text by serial, or null (tests).</summary>
    public Vector2? PositionOf(long serial)
    {
        for (int i = 0; i < _entries.Length; i++)
            if (_entries[i].Live && _entries[i].Serial == serial) return _entries[i].Anchor + _entries[i].Offset;
        return null;
    }

    /// <summary>Alpha of a live text by serial, or null once it is gone.</summary>
    public float? AlphaOf(long serial)
    {
        for (int i = 0; i < _entries.Length; i++)
            if (_entries[i].Live && _entries[i].Serial == serial) return _entries[i].Alpha;
        return null;
    }

    internal void Advance(float dt)
    {
        if (_live == 0 || dt <= 0) return;
        for (int i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Live) continue;
            float step = dt * e.AnimSpeed;
            e.Age += step;
            if (e.Follow && e.Target is { IsRemoved: false } t) e.Anchor = new Vector2(t.Position.X, t.Position.Y);
            float v = e.Speed * MathF.Exp(-RiseDamping * e.Age) + e.Accel * e.Age;
            e.Offset += e.Direction * (v * step);
            if (e.Age > e.Hold) e.Alpha -= e.Fade * step;
            if (e.Alpha <= 0) Free(i);
        }
    }

    public void Draw(DrawContext ctx)
    {
        if (_live == 0) return;
        float ppu = ctx.Camera?.PixelsPerUnit ?? 100f;
        for (int i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Live) continue;
            float size = e.FontSize * ppu / 100f;
            if (e.Crit && e.Age < CritSettleTime) size *= 1 + (CritScale - 1) * (1 - e.Age / CritSettleTime);
            var p = ctx.ToScreen(e.Anchor + e.Offset);
            ref var c = ref ctx.AddWorld(SortingLayer, OrderInLayer);
            c.Kind = DrawKind.Text;
            c.Text = e.Text;
            c.FontSize = size;
            c.Box = new RectF(p.X - size * 4, p.Y - size, size * 8, size * 2);
            c.Color = e.Color.WithAlpha(e.Color.A * Math.Clamp(e.Alpha, 0, 1));
            c.Align = TextAlign.Center;
            c.VAlign = TextVAlign.Middle;
            c.Rich = false;
            c.OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * Math.Clamp(e.Alpha, 0, 1));
            c.OutlineWidth = OutlineWidth;
        }
    }

    protected internal override void OnActivated() => Node.Runtime!.Effects.Add(this);

    protected internal override void OnDeactivated()
    {
        if (Node.Runtime is { } rt) rt.Effects.Remove(this);
    }
}

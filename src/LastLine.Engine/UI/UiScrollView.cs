using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when not set; give the viewport
/// a <see cref="UiClip"/> to clip) by dragging, along <see cref="Horizontal"/> and/or <see cref="Vertical"/>.
/// After a release the content glides on (<see cref="Inertia"/>, slowing by <see cref="DecelerationRate"/> per
/// second) and, with <see cref="UiScrollMovement.Elastic"/>, springs back inside the ends over about
/// <see cref="Elasticity"/> seconds. <see cref="NormalizedPosition"/> is 0 at the left and bottom ends and 1
/// at the right and top. It runs on real time, so it works while the game is paused. Other components on its
/// node (page snapping) receive the same begin- and end-drag events.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private bool _dragging;

    public UiRect? Content { get; set; }
    public UiRect? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public UiScrollMovement Movement { get; set; } = UiScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Runs with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private UiRect View => Viewport ?? Node.GetComponent<UiRect>()!;

    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);

    protected internal override void OnDeactivated()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- geometry -------------------------------------------------------------------------

    /// <summary>Content bounds in the viewport's space, grown to the view's size where the content is smaller.</summary>
    private (RectF view, RectF content) Bounds()
    {
        var view = View.Rect;
        if (Content is null) return (view, view);
        var cr = Content.Rect;
        var toView = Content.Node.WorldMatrix * Inverse(View.Node.WorldMatrix);
        var b = UiDraw.Bounds(toView, cr);
        // a content smaller than the view is padded around its pivot, so it rests where its pivot puts it
        var pivot = Content.Pivot;
        float w = b.Width, h = b.Height, x = b.X, y = b.Y;
        if (w < view.Width) { x -= (view.Width - w) * pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * pivot.Y; h = view.Height; }
        return (view, new RectF(x, y, w, h));
    }

    private static Matrix3x2 Inverse(Matrix3x2 m) { Matrix3x2.Invert(m, out var inv); return inv; }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside the ends.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Movement == UiScrollMovement.Unrestricted) return Vector2.Zero;
        var (view, content) = Bounds();
        var off = Vector2.Zero;
        if (Horizontal)
        {
            float min = content.X + delta.X, max = content.XMax + delta.X;
            if (min > view.X) off.X = view.X - min;
            else if (max < view.XMax) off.X = view.XMax - max;
        }
        if (Vertical)
        {
            float min = content.Y + delta.Y, max = content.YMax + delta.Y;
            if (max < view.YMax) off.Y = view.YMax - max;
            else if (min > view.Y) off.Y = view.Y - min;
        }
        return off;
    }

    private Vector2 ContentPosition
    {
        get { var p = Content!.Node.LocalPosition; return new Vector2(p.X, p.Y); }
        set
        {
            var n = Content!.Node;
            var p = n.LocalPosition;
            if (!Horizontal) value.X = p.X;
            if (!Vertical) value.Y = p.Y;
            if (value.X == p.X && value.Y == p.Y) return;
            n.LocalPosition = new Vector3(value, p.Z);
        }
    }

    /// <summary>Position of the content between its ends: (0, 0) left/bottom, (1, 1) right/top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private static (float viewMin, float viewSize, float contentMin, float contentSize) Axis(RectF view, RectF content, int axis) =>
        axis == 0 ? (view.X, view.Width, content.X, content.Width) : (view.Y, view.Height, content.Y, content.Height);

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0;
        var (view, content) = Bounds();
        var (vMin, vSize, cMin, cSize) = Axis(view, content, axis);
        float room = cSize - vSize;
        return room <= 0 ? (vMin > cMin ? 1 : 0) : (vMin - cMin) / room;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value)) return;
        var (view, content) = Bounds();
        var (vMin, vSize, cMin, cSize) = Axis(view, content, axis);
        float shift = vMin - value * (cSize - vSize) - cMin;
        if (shift == 0) return;
        var n = Content.Node;
        var p = n.LocalPosition;
        n.LocalPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
    }

    /// <summary>Stops the glide and springing.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- pointer --------------------------------------------------------------------------

    public void OnBeginDrag(UiPointerEvent e)
    {
        if (Content is null) return;
        // from where the press began, so the content follows the finger exactly (the drag threshold is not lost)
        if (!View.ScreenPointToLocal(e.PressPosition, out _pointerStart)) return;
        _velocity = Vector2.Zero;
        _contentStart = ContentPosition;
        _dragging = true;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (!_dragging || Content is null) return;
        if (!View.ScreenPointToLocal(e.Position, out var local)) return;
        // the pointer moves in viewport space; the content moves in its parent's space
        var moved = ViewToContentParent(local - _pointerStart);
        var pos = _contentStart + moved;
        var offset = Offset(pos - ContentPosition);
        pos += offset;
        if (Movement == UiScrollMovement.Elastic)
        {
            var (view, _) = Bounds();
            if (offset.X != 0) pos.X -= Rubber(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= Rubber(offset.Y, view.Height);
        }
        ContentPosition = pos;
    }

    public void OnEndDrag(UiPointerEvent e) => _dragging = false;

    public void OnScroll(UiPointerEvent e)
    {
        if (Content is null) return;
        var d = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (!Vertical && Horizontal) d = new Vector2(-d.Y, 0);
        var pos = ContentPosition + d;
        if (Movement == UiScrollMovement.Clamped || Movement == UiScrollMovement.Elastic) pos += Offset(pos - ContentPosition);
        ContentPosition = pos;
    }

    private Vector2 ViewToContentParent(Vector2 d)
    {
        var parent = Content!.Node.Parent;
        if (parent is null || ReferenceEquals(parent, View.Node)) return d;
        var m = View.Node.WorldMatrix * Inverse(parent.WorldMatrix);
        return Vector2.TransformNormal(d, m);
    }

    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretch) * 0.55f / Math.Max(viewSize, 1) + 1)) * viewSize * Math.Sign(overStretch);

    // ---- per frame ------------------------------------------------------------------------

    protected internal override void OnLateFrame()
    {
        if (Content is null || Content.IsRemoved) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var pos = ContentPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (Movement == UiScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (Math.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            if (Movement == UiScrollMovement.Clamped)
            {
                var o = Offset(pos - ContentPosition);
                pos += o;
                if (o.X != 0) _velocity.X = 0;
                if (o.Y != 0) _velocity.Y = 0;
            }
            ContentPosition = pos;
        }

        var now = ContentPosition;
        if (_dragging && Inertia && _hasPrev)
        {
            var fresh = (now - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, Math.Min(1, dt * 10));
        }
        if (!_hasPrev || now != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevPosition = now;
            _hasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // do not overshoot
        if ((target - current > 0) == (result > target)) { result = target; velocity = (result - target) / dt; }
        return result;
    }
}

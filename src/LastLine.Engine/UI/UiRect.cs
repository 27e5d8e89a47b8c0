using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.UI;

/// <summary>
/// The rectangle of a UI node, laid out inside its parent's rectangle.
/// <para><see cref="AnchorMin"/> and <see cref="AnchorMax"/> (fractions of the parent's rectangle, 0 = left or
/// bottom) give the anchor box; equal anchors pin the rectangle to a point, different ones stretch it with the
/// parent. <see cref="Size"/> is added to the anchor box's size (so with equal anchors it is the size itself;
/// with stretched anchors a negative value insets). <see cref="Pivot"/> (fraction of the rectangle itself) is
/// the node's origin: its point that sits at <see cref="Position"/> from the anchor box's pivot point, and the
/// point it scales and turns about.</para>
/// <para>The node's local position is the truth: <see cref="Position"/> reads and writes it relative to the
/// anchors, and moving the node (a tween) moves the rectangle. Layout runs once per frame, after the late frame
/// hooks, only for rectangles whose inputs changed; reading <see cref="Rect"/>, <see cref="Width"/> or
/// <see cref="Height"/> brings a pending layout up to date first.</para>
/// Units are canvas units: reference pixels on the screen canvas.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100, 100);

    internal Vector2 ComputedSize = new(100, 100);
    internal Vector2 AnchorRef;
    internal bool Dirty;
    internal int DrivenStamp = -1;
    internal int PreferredStamp = -1;
    internal Vector2 PreferredCache;
    internal Vector2 MinCache;
    internal Vector2 FlexibleCache;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            MarkDirty();
        }
    }

    /// <summary>Added to the anchor box's size (the size itself when the anchors coincide).</summary>
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; MarkDirty(); } } }

    /// <summary>
    /// The pivot's offset from the anchor box's pivot point. Before the first layout the anchor point counts as
    /// the parent's origin, so a position set early (by a template or by code) is kept relative to the anchors.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            var lp = Node.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorRef;
        }
        set
        {
            var z = Node.LocalPosition.Z;
            Node.LocalPosition = new Vector3(AnchorRef + value, z);
        }
    }

    /// <summary>The rectangle in the node's own space (origin at the pivot).</summary>
    public RectF Rect
    {
        get
        {
            EnsureLayout();
            return new RectF(-_pivot.X * ComputedSize.X, -_pivot.Y * ComputedSize.Y, ComputedSize.X, ComputedSize.Y);
        }
    }

    /// <summary>The rectangle as last laid out, without bringing layout up to date (drawing, hit tests).</summary>
    internal RectF RectNow => new(-_pivot.X * ComputedSize.X, -_pivot.Y * ComputedSize.Y, ComputedSize.X, ComputedSize.Y);

    public float Width { get { EnsureLayout(); return ComputedSize.X; } }
    public float Height { get { EnsureLayout(); return ComputedSize.Y; } }

    /// <summary>Makes the laid-out size <paramref name="width"/> × <paramref name="height"/> whatever the anchors.</summary>
    public void SetSize(float width, float height)
    {
        var span = AnchorSpan();
        Size = new Vector2(width, height) - span;
    }

    public void SetWidth(float width) => SetSize(width, Height);
    public void SetHeight(float height) => SetSize(Width, height);

    /// <summary>Anchors stretched over the whole parent, with no inset: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
    }

    /// <summary>The UI rectangle of the parent node, when it has one.</summary>
    public UiRect? ParentRect => Node.Parent?.GetComponent<UiRect>();

    /// <summary>The canvas this rectangle belongs to (nearest up the tree), or null.</summary>
    public UiCanvas? Canvas => Node.GetComponentInParent<UiCanvas>();

    /// <summary>Maps this node's local space to screen space (reference pixels, y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? Node.WorldMatrix : Node.WorldMatrix * canvas.CanvasToScreen;
        }
    }

    /// <summary>The point of this rectangle's space under a screen point; false when the mapping cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>As <see cref="ScreenPointToLocal(Vector2, out Vector2)"/>; the camera is accepted for callers that hold one (world canvases use the main camera).</summary>
    public bool ScreenPointToLocal(Vector2 screen, Camera? camera, out Vector2 local) => ScreenPointToLocal(screen, out local);

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && Rect.Contains(l);

    /// <summary>The axis-aligned screen rectangle around this rectangle.</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = Rect;
            return UiDraw.Bounds(LocalToScreen, r);
        }
    }

    /// <summary>The size this rectangle takes from its anchors inside a parent of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeWithin(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize + _size;

    internal Vector2 AnchorSpan()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        return (_anchorMax - _anchorMin) * parent.ComputedSize;
    }

    /// <summary>Marks this rectangle (and a parent whose layout group depends on it) for layout.</summary>
    public void MarkDirty()
    {
        if (Node is null) return;
        if (!Dirty)
        {
            Dirty = true;
            if (Node.Runtime is { } rt) rt.Ui.Layout.Enqueue(this);
        }
        var parent = ParentRect;
        if (parent is not null && !parent.Dirty && parent.Node.GetComponent<UiLayoutGroup>() is { IsActiveAndEnabled: true })
            parent.MarkDirty();
    }

    private void EnsureLayout()
    {
        if (Node?.Runtime is { } rt) rt.Ui.Layout.RunIfPending();
    }

    protected internal override void OnActivated() => MarkDirtyForced();

    protected internal override void OnDeactivated()
    {
        var parent = ParentRect;
        if (parent is not null && parent.Node.GetComponent<UiLayoutGroup>() is not null) parent.MarkDirty();
    }

    private void MarkDirtyForced()
    {
        Dirty = false;
        MarkDirty();
    }

    /// <summary>
    /// Lays this rectangle out on one axis (0 = x, 1 = y) from its anchors inside <paramref name="parentSize"/>;
    /// a non-negative <paramref name="fitted"/> is the size a fitter gives it (layout pass only).
    /// </summary>
    internal void PlaceFromAnchors(int axis, Vector2 parentSize, Vector2 parentPivot, float fitted)
    {
        float pmin = -parentPivot[axis] * parentSize[axis];
        float amin = pmin + _anchorMin[axis] * parentSize[axis];
        float amax = pmin + _anchorMax[axis] * parentSize[axis];
        float size = amax - amin + _size[axis];
        if (fitted >= 0) { size = fitted; _size[axis] = fitted - (amax - amin); }
        ComputedSize[axis] = size;
        SetAnchorRef(axis, amin + (amax - amin) * _pivot[axis]);
    }

    /// <summary>Places this rectangle on one axis at the span a parent's layout group chose for it (layout pass only).</summary>
    internal void PlaceDriven(int axis, Vector2 parentSize, Vector2 parentPivot, float start, float length)
    {
        float pmin = -parentPivot[axis] * parentSize[axis];
        float amin = pmin + _anchorMin[axis] * parentSize[axis];
        float amax = pmin + _anchorMax[axis] * parentSize[axis];
        _size[axis] = length - (amax - amin);
        ComputedSize[axis] = length;
        AnchorRef[axis] = amin + (amax - amin) * _pivot[axis];
        float pivotPoint = start + length * _pivot[axis];
        var lp = Node.LocalPosition;
        if (lp[axis] != pivotPoint)
        {
            lp[axis] = pivotPoint;
            Node.LocalPosition = lp;
        }
    }

    /// <summary>A root rectangle (no UI parent) on one axis: its size is given, its node's position is left alone.</summary>
    internal void PlaceAsRoot(int axis, float size, float fitted)
    {
        if (fitted >= 0) { size = fitted; _size[axis] = fitted; }
        ComputedSize[axis] = size;
        AnchorRef[axis] = 0;
    }

    private void SetAnchorRef(int axis, float anchorRef)
    {
        if (anchorRef == AnchorRef[axis]) return;
        var lp = Node.LocalPosition;
        lp[axis] += anchorRef - AnchorRef[axis];
        AnchorRef[axis] = anchorRef;
        Node.LocalPosition = lp;
    }
}

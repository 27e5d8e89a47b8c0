using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen canvas covers the 1080×1920 reference screen (the host letterboxes it into
/// the window); its children draw in sibling order, later siblings on top, and canvases by
/// <see cref="SortOrder"/>. A world canvas is placed by its node in world units (a head bar above an actor: scale
/// 0.01 makes 100 canvas units one world unit) and sorts with the sprites by <see cref="SortingLayer"/> and
/// <see cref="OrderInLayer"/>. Pointer hits are found front to back; world canvases take the pointer only with
/// <see cref="AcceptsInput"/>.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiCanvas : Component, IDrawable
{
    private UiCanvasMode _mode;
    private int _sortOrder;
    private Vector2 _size = new(Camera.ReferenceWidth, Camera.ReferenceHeight);
    private bool _registered;

    public UiCanvasMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            bool wasActive = _registered;
            if (wasActive) Unregister();
            _mode = value;
            if (wasActive) Register();
            Node?.GetComponent<UiRect>()?.MarkDirty();
        }
    }

    /// <summary>Screen canvases draw in ascending order (later ones over earlier ones).</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (_registered)
            {
                Runtime.Drawables.MarkScreenOrderDirty();
                Node.Runtime!.Ui.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>Size of a screen canvas in canvas units (the reference screen by default).</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Node?.GetComponent<UiRect>()?.MarkDirty(); } }
    }

    public string SortingLayer { get; set; } = "Default";

    public int OrderInLayer { get; set; }

    private bool? _acceptsInput;

    /// <summary>Whether pointer hits are looked for in this canvas (default: screen canvases yes, world canvases no).</summary>
    public bool AcceptsInput
    {
        get => _acceptsInput ?? _mode == UiCanvasMode.Screen;
        set => _acceptsInput = value;
    }

    public bool IsWorld => _mode == UiCanvasMode.World;

    public int ScreenOrder => _sortOrder;

    internal long DrawOrderKey => _mode == UiCanvasMode.World ? long.MinValue : _sortOrder;

    public UiRect Rect => Node.GetComponent<UiRect>()!;

    /// <summary>Maps canvas-space (the canvas node's world space) to screen space.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            if (_mode == UiCanvasMode.World)
                return Node?.Runtime?.Drawables.MainCamera?.WorldToScreenMatrix ?? Camera.DefaultWorldToScreen;
            // the canvas's own rectangle covers the screen from its lower-left corner, whatever its node's placement
            Matrix3x2.Invert(Node.WorldMatrix, out var inv);
            var pivot = Node.GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            return inv * Matrix3x2.CreateTranslation(_size.X * pivot.X, _size.Y * pivot.Y);
        }
    }

    /// <summary>Adds full-size layer nodes under the canvas, back to front (the last is drawn on top).</summary>
    public void CreateLayers(params string[] backToFront)
    {
        foreach (var name in backToFront)
        {
            var layer = new Node(name) { Layer = Layers.NameToLayer("UI") };
            var r = layer.AddComponent<UiRect>();
            r.Stretch();
            layer.SetParent(Node);
        }
    }

    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);

    protected internal override void OnActivated()
    {
        _registered = true;
        Node.Runtime!.Ui.AddCanvas(this);
        Node.GetComponent<UiRect>()?.MarkDirty();
    }

    protected internal override void OnDeactivated()
    {
        _registered = false;
        Node.Runtime!.Ui.RemoveCanvas(this);
    }

    private void Register()
    {
        Runtime.Drawables.Add(this);
        Node.Runtime!.Ui.AddCanvas(this);
        _registered = true;
    }

    private void Unregister()
    {
        Runtime.Drawables.Remove(this);
        Node.Runtime!.Ui.RemoveCanvas(this);
        _registered = false;
    }

    // ---- drawing ---------------------------------------------------------------------------

    public void Draw(DrawContext context)
    {
        var dc = new UiDrawContext(context, IsWorld, SortingLayer, OrderInLayer);
        DrawNode(Node, ref dc, CanvasToScreen, 1f, true);
    }

    private void DrawNode(Node node, ref UiDrawContext dc, Matrix3x2 toScreen, float alpha, bool interactable)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        UiRect? rect = null;
        UiSelectable? selectable = null;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect r: rect = r; break;
                case UiCanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    interactable = g.IgnoreParentGroups ? g.Interactable : interactable && g.Interactable;
                    break;
                case UiClip c when c.IsActiveAndEnabled: clip = true; break;
                case UiSelectable s when s.IsActiveAndEnabled: selectable ??= s; break;
                case UiCanvas other when !ReferenceEquals(other, this) && other.IsActiveAndEnabled: return; // draws itself
            }
        }
        if (alpha <= 0.0005f) return;

        var m = node.WorldMatrix * toScreen;
        if (selectable is not null)
        {
            selectable.RefreshVisual(interactable);
            float ps = selectable.CurrentScale;
            if (ps != 1f)
            {
                // press feedback scales the subtree about the node's pivot, for drawing only
                var world = node.WorldMatrix;
                Matrix3x2.Invert(world, out var inv);
                toScreen = inv * Matrix3x2.CreateScale(ps) * world * toScreen;
                m = node.WorldMatrix * toScreen;
            }
        }

        var savedClip = dc.Clip;
        bool savedClipped = dc.Clipped;
        if (clip && rect is not null)
        {
            var b = UiDraw.Bounds(m, rect.RectNow);
            dc.Clip = dc.Clipped ? RectF.Intersect(dc.Clip, b) : b;
            dc.Clipped = true;
        }
        dc.Matrix = m;
        dc.Alpha = alpha;
        if (rect is not null)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic g && g.IsActiveAndEnabled) g.Emit(ref dc, rect);
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], ref dc, toScreen, alpha, interactable);
        dc.Clip = savedClip;
        dc.Clipped = savedClipped;
    }

    // ---- pointer hits ---------------------------------------------------------------------

    /// <summary>The frontmost node under the screen point whose graphic takes the pointer, or null.</summary>
    public Node? Raycast(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return null;
        return HitNode(Node, screen, CanvasToScreen, true);
    }

    private Node? HitNode(Node node, Vector2 p, Matrix3x2 toScreen, bool blocks)
    {
        if (!node.ActiveInHierarchy) return null;
        var comps = node.Components;
        UiRect? rect = null;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect r: rect = r; break;
                case UiCanvasGroup g when g.IsActiveAndEnabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksInput : blocks && g.BlocksInput;
                    break;
                case UiClip c when c.IsActiveAndEnabled: clip = true; break;
                case UiCanvas other when !ReferenceEquals(other, this) && other.IsActiveAndEnabled: return null;
            }
        }
        bool inside = false;
        if (rect is not null && Matrix3x2.Invert(node.WorldMatrix * toScreen, out var inv))
            inside = rect.RectNow.Contains(Vector2.Transform(p, inv));
        if (clip && rect is not null && !inside) return null;

        var kids = node.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(kids[i], p, toScreen, blocks);
            if (hit is not null) return hit;
        }
        if (!blocks || !inside) return null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return node;
        return null;
    }
}

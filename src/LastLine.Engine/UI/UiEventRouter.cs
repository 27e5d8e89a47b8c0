using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.UI;

/// <summary>
/// Routes the pointer each frame (in <see cref="FramePhase.Input"/>): the frontmost UI element under it takes
/// it, else the frontmost <see cref="WorldHitArea"/>. A press goes to the nearest press handler; moving past
/// <see cref="DragThreshold"/> while pressed starts a drag on the nearest drag handler (which ends the press
/// without a click when that is another node); the release goes back to the press handler, and a click follows
/// only when the release is over the same click handler the press began on.
/// </summary>
public sealed class UiEventRouter
{
    private readonly UiSystem _ui;
    private readonly UiPointerEvent _event = new();
    internal readonly List<WorldHitArea> WorldAreas = new();

    private Node? _pressNode, _clickNode, _dragNode, _hoverNode;
    private bool _pressing, _dragging, _eligibleForClick;
    private Vector2 _pressPos, _lastPos;
    private bool _hasLastPos;

    internal UiEventRouter(UiSystem ui) { _ui = ui; }

    /// <summary>Pointer travel (reference pixels) that turns a press into a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True while a drag is going on.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The node that took the current press (its handler's node), or null.</summary>
    public Node? PressedNode => _pressing ? _pressNode : null;

    /// <summary>The frontmost UI node under a screen point whose graphic takes the pointer, or null.</summary>
    public Node? RaycastUi(Vector2 screen)
    {
        var canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.AcceptsInput || !c.IsActiveAndEnabled) continue;
            var hit = c.Raycast(screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The frontmost node under the point: UI first, then world hit areas.</summary>
    public Node? Raycast(Vector2 screen) => RaycastUi(screen) ?? (WorldAreas.Count > 0 ? WorldHitArea.Hit(WorldAreas, screen, _ui.Runtime.Drawables.MainCamera) : null);

    internal void Step()
    {
        var input = _ui.Runtime.Input;
        var pos = input.PointerPosition;
        bool moved = !_hasLastPos || pos != _lastPos;
        var delta = _hasLastPos ? pos - _lastPos : Vector2.Zero;
        _lastPos = pos;
        _hasLastPos = true;
        var e = _event;
        e.Position = pos;
        e.Delta = delta;
        e.ScrollDelta = 0;

        Node? hit = null;
        bool hitKnown = false;
        if (input.PointerDown || input.PointerUp || (moved && input.PointerPresent) || input.ScrollDelta != 0)
        {
            hit = input.PointerPresent ? Raycast(pos) : null;
            hitKnown = true;
        }
        if (hitKnown) UpdateHover(hit);

        if (input.ScrollDelta != 0 && hit is not null)
        {
            e.ScrollDelta = input.ScrollDelta;
            e.HitNode = hit;
            Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), e, static (h, ev) => h.OnScroll(ev));
        }

        if (input.PointerDown)
        {
            if (_pressing) EndPress(hit); // a lost release: close the old press first
            _pressing = true;
            _dragging = false;
            _eligibleForClick = true;
            _pressPos = pos;
            e.PressPosition = pos;
            e.HitNode = hit;
            e.Dragging = false;
            _pressNode = hit is null ? null : FindHandler<IPointerPressHandler>(hit);
            _clickNode = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            _dragNode = hit is null ? null : FindDragHandler(hit);
            Send<IPointerPressHandler>(_pressNode, e, static (h, ev) => h.OnPointerPress(ev));
        }
        else if (_pressing && input.PointerHeld)
        {
            e.PressPosition = _pressPos;
            if (!_dragging && _dragNode is not null && Vector2.Distance(pos, _pressPos) >= DragThreshold)
            {
                _dragging = true;
                e.Dragging = true;
                Send<IBeginDragHandler>(_dragNode, e, static (h, ev) => h.OnBeginDrag(ev));
                if (!ReferenceEquals(_dragNode, _pressNode))
                {
                    // the drag takes the pointer over from the pressed button: it is released without a click
                    Send<IPointerReleaseHandler>(_pressNode, e, static (h, ev) => h.OnPointerRelease(ev));
                    _pressNode = null;
                    _eligibleForClick = false;
                }
            }
            else if (_dragging && moved)
            {
                e.Dragging = true;
                Send<IDragHandler>(_dragNode, e, static (h, ev) => h.OnDrag(ev));
            }
        }

        if (input.PointerUp && _pressing) EndPress(hitKnown ? hit : Raycast(pos));
    }

    private void EndPress(Node? hitNow)
    {
        var e = _event;
        e.PressPosition = _pressPos;
        e.HitNode = hitNow;
        e.Dragging = _dragging;
        Send<IPointerReleaseHandler>(_pressNode, e, static (h, ev) => h.OnPointerRelease(ev));
        if (_eligibleForClick && _clickNode is not null && hitNow is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hitNow), _clickNode))
            Send<IPointerClickHandler>(_clickNode, e, static (h, ev) => h.OnPointerClick(ev));
        if (_dragging) Send<IEndDragHandler>(_dragNode, e, static (h, ev) => h.OnEndDrag(ev));
        _pressing = _dragging = false;
        _pressNode = _clickNode = _dragNode = null;
        e.Dragging = false;
    }

    private void UpdateHover(Node? hit)
    {
        var target = hit is null ? null : FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        if (ReferenceEquals(target, _hoverNode)) return;
        var e = _event;
        e.HitNode = hit;
        if (_hoverNode is not null && !_hoverNode.IsRemoved) Send<IPointerExitHandler>(_hoverNode, e, static (h, ev) => h.OnPointerExit(ev));
        _hoverNode = target;
        if (target is not null) Send<IPointerEnterHandler>(target, e, static (h, ev) => h.OnPointerEnter(ev));
    }

    private static Node? FindDragHandler(Node hit)
    {
        for (var n = hit; n is not null; n = n.Parent)
            if (Has<IBeginDragHandler>(n) || Has<IDragHandler>(n) || Has<IEndDragHandler>(n)) return n;
        return null;
    }

    /// <summary>The nearest node from <paramref name="hit"/> up with an active component implementing T.</summary>
    public static Node? FindHandler<T>(Node hit) where T : class
    {
        for (var n = hit; n is not null; n = n.Parent)
            if (Has<T>(n)) return n;
        return null;
    }

    private static bool Has<T>(Node n) where T : class
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Send<T>(Node? node, UiPointerEvent e, Action<T, UiPointerEvent> call) where T : class
    {
        if (node is null || node.IsRemoved) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"{comps[i].GetType().Name} pointer handler on \"{node.Path}\" failed: {ex}"); }
        }
    }
}

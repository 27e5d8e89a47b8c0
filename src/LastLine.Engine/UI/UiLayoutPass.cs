using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.UI;

/// <summary>
/// Lays out the rectangles that changed: each frame (and on demand when a changed rectangle is read) the
/// topmost changed rectangles are laid out with their subtrees; nothing else is touched, so a UI that does not
/// change costs no layout. <see cref="RectsLaidOut"/> counts rectangles laid out since start.
/// <para>A subtree is laid out in two walks, parents before children: first the widths and x positions of the
/// whole subtree, then the heights and y positions. A height may depend on a width (a wrapped text is as high
/// as its lines at the width its group gives it), never the other way round, so the heights are measured with
/// the final widths and one layout gives the final result.</para>
/// </summary>
public sealed class UiLayoutPass
{
    private readonly List<UiRect> _dirty = new();
    private bool _running;
    private int _stamp;
    private int _measureStamp;

    /// <summary>Rectangles laid out since the runtime started.</summary>
    public long RectsLaidOut { get; private set; }

    /// <summary>Layout passes that did any work.</summary>
    public long Passes { get; private set; }

    public bool HasPending => _dirty.Count > 0;

    internal void Enqueue(UiRect r) => _dirty.Add(r);

    internal void RunIfPending()
    {
        if (_dirty.Count > 0 && !_running) Run();
    }

    /// <summary>Lays out every pending rectangle now.</summary>
    public void Run()
    {
        if (_dirty.Count == 0 || _running) return;
        _running = true;
        try
        {
            Passes++;
            for (int i = 0; i < _dirty.Count; i++)
            {
                var r = _dirty[i];
                if (!r.Dirty || r.IsRemoved) continue;
                if (!r.Node.ActiveInHierarchy) { r.Dirty = false; continue; }
                if (HasDirtyAncestor(r)) continue;
                _stamp++;
                RectsLaidOut += LayoutAxis(r, 0);
                LayoutAxis(r, 1);
            }
            _dirty.Clear();
        }
        catch (Exception ex)
        {
            Log.Error($"UI layout failed: {ex}");
            foreach (var r in _dirty) r.Dirty = false;
            _dirty.Clear();
        }
        finally { _running = false; }
    }

    private static bool HasDirtyAncestor(UiRect r)
    {
        for (var n = r.Node.Parent; n is not null; n = n.Parent)
        {
            var pr = n.GetComponent<UiRect>();
            if (pr is null) return false;
            if (pr.Dirty && pr.Node.ActiveInHierarchy) return true;
        }
        return false;
    }

    /// <summary>Lays a subtree out on one axis (0 = x, 1 = y), parents before children; returns the rectangles laid out.</summary>
    private int LayoutAxis(UiRect root, int axis)
    {
        // sizes measured on the other walk were taken before this axis was settled
        _measureStamp++;
        return LayoutSubtree(root, axis);
    }

    private int LayoutSubtree(UiRect r, int axis)
    {
        if (r.DrivenStamp != _stamp) PlaceSelf(r, axis);
        if (axis == 0) r.Dirty = false;
        int laid = 1;

        var node = r.Node;
        var group = node.GetComponent<UiLayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            group.Arrange(r, this, axis);
        }
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveInHierarchy) continue;
            var kr = k.GetComponent<UiRect>();
            if (kr is not null) laid += LayoutSubtree(kr, axis);
        }
        return laid;
    }

    private void PlaceSelf(UiRect r, int axis)
    {
        float fitted = FittedSize(r, axis);
        var canvas = r.Node.GetComponent<UiCanvas>();
        var parent = r.ParentRect;
        if (canvas is not null && canvas.Mode == UiCanvasMode.Screen) r.PlaceAsRoot(axis, canvas.Size[axis], -1);
        else if (parent is null) r.PlaceAsRoot(axis, r.Size[axis], fitted);
        else r.PlaceFromAnchors(axis, parent.ComputedSize, parent.Pivot, fitted);
    }

    /// <summary>The size a content fitter gives the rectangle on the axis, or -1 when none does.</summary>
    private float FittedSize(UiRect r, int axis)
    {
        var fitter = r.Node.GetComponent<UiContentFitter>();
        if (fitter is not { IsActiveAndEnabled: true }) return -1;
        var mode = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
        if (mode == UiFitMode.Unconstrained) return -1;
        var (min, pref, _) = Measure(r);
        return mode == UiFitMode.MinSize ? min[axis] : pref[axis];
    }

    /// <summary>Marks a child as placed by its parent's group in the current pass.</summary>
    internal void MarkDriven(UiRect child) => child.DrivenStamp = _stamp;

    /// <summary>Fills <paramref name="into"/> with the layout children of a node: active, with a rectangle, not ignoring layout.</summary>
    internal static List<UiRect> LayoutChildren(Node node, List<UiRect> into)
    {
        into.Clear();
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveInHierarchy) continue;
            var kr = k.GetComponent<UiRect>();
            if (kr is null) continue;
            if (k.GetComponent<UiLayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            into.Add(kr);
        }
        return into;
    }

    /// <summary>Minimum, preferred and flexible sizes of a rectangle for layout groups and fitters (cached per walk of a pass).</summary>
    internal (Vector2 min, Vector2 preferred, Vector2 flexible) Measure(UiRect r)
    {
        if (r.PreferredStamp == _measureStamp) return (r.MinCache, r.PreferredCache, r.FlexibleCache);
        Vector2 min = Vector2.Zero, pref, flex = Vector2.Zero;
        var node = r.Node;
        var group = node.GetComponent<UiLayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            (min, pref, flex) = group.Measure(r, this);
        }
        else
        {
            // a leaf: its graphics' natural size, else the size it has
            pref = new Vector2(-1, -1);
            var comps = node.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IUiLayoutSource src && comps[i].IsActiveAndEnabled)
                {
                    var p = src.PreferredSize(r);
                    pref = Vector2.Max(pref, p);
                }
            }
            var current = r.ComputedSize;
            if (pref.X < 0) pref.X = current.X;
            if (pref.Y < 0) pref.Y = current.Y;
        }
        if (node.GetComponent<UiLayoutElement>() is { IsActiveAndEnabled: true } el)
        {
            if (el.MinWidth >= 0) min.X = el.MinWidth;
            if (el.MinHeight >= 0) min.Y = el.MinHeight;
            if (el.PreferredWidth >= 0) pref.X = el.PreferredWidth;
            if (el.PreferredHeight >= 0) pref.Y = el.PreferredHeight;
            if (el.FlexibleWidth >= 0) flex.X = el.FlexibleWidth;
            if (el.FlexibleHeight >= 0) flex.Y = el.FlexibleHeight;
        }
        pref = Vector2.Max(pref, min);
        r.MinCache = min;
        r.PreferredCache = pref;
        r.FlexibleCache = flex;
        r.PreferredStamp = _measureStamp;
        return (min, pref, flex);
    }
}

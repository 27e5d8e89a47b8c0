/*
 * Sizes and places a node's children along one main axis, with the other axis as the cross axis,
 * and reports the room they need. Measure adds the children up along the main axis and takes the
 * largest across it. Arrange handles one axis per call and reads the group's ComputedSize, so that
 * size must be set for the axis beforehand. Both get child sizes from ChildSizes, which keeps what
 * is reported in step with what is placed.
 */
using System.Numerics;

namespace LastLine.Engine.UI;

/// <summary>
/// Children in one row (<see cref="UiHorizontalLayout"/>) or column (<see cref="UiVerticalLayout"/>), in sibling
/// order (or reversed), <see cref="Spacing"/> apart. With <c>ControlChildWidth</c>/<c>Height</c> the group sets
/// the children's sizes to their preferred sizes, and with <c>ForceExpand</c> it shares the free room out among
/// them; otherwise the children keep their sizes and only move. A negative spacing overlaps them.
/// </summary>
public abstract class UiLinearLayout : UiLayoutGroup
{
    private float _spacing;
    private bool _controlW, _controlH, _expandW, _expandH, _reverse;

    /// <summary>
    /// Setting an equal value causes no new layout here, while the flag setters below mark the
    /// group dirty on every assignment.
    /// </summary>
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; MarkDirty(); } } }
    public bool ControlChildWidth { get => _controlW; set { _controlW = value; MarkDirty(); } }
    public bool ControlChildHeight { get => _controlH; set { _controlH = value; MarkDirty(); } }
    public bool ForceExpandWidth { get => _expandW; set { _expandW = value; MarkDirty(); } }
    public bool ForceExpandHeight { get => _expandH; set { _expandH = value; MarkDirty(); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; MarkDirty(); } }

    /// <summary>
    /// Picks the main axis: 1 (y) when true, 0 (x) when false.
    /// </summary>
    private protected abstract bool IsVertical { get; }

    internal override (Vector2 min, Vector2 preferred, Vector2 flexible) Measure(UiRect self, UiLayoutPass pass)
    {
        var kids = UiLayoutPass.LayoutChildren(Node, Buffer);
        int axis = IsVertical ? 1 : 0;
        float mainMin = 0, mainPref = 0, crossMin = 0, crossPref = 0, mainFlex = 0, crossFlex = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(kids[i], pass);
            mainMin += Get(min, axis);
            mainPref += Get(pref, axis);
            mainFlex += Get(flex, axis);
            crossMin = Math.Max(crossMin, Get(min, 1 - axis));
            crossPref = Math.Max(crossPref, Get(pref, 1 - axis));
            crossFlex = Math.Max(crossFlex, Get(flex, 1 - axis));
        }
        // Gaps lie only between children, so none or one adds nothing. Three children preferring
        // 50 with spacing 10 and padding 5 at each end give 150 + 20 + 10 = 180.
        float gaps = kids.Count > 1 ? Spacing * (kids.Count - 1) : 0;
        var pad = Padding;
        float mainPad = IsVertical ? pad.Vertical : pad.Horizontal;
        float crossPad = IsVertical ? pad.Horizontal : pad.Vertical;
        mainMin += gaps + mainPad; mainPref += gaps + mainPad;
        crossMin += crossPad; crossPref += crossPad;
        return IsVertical
            ? (new Vector2(crossMin, mainMin), new Vector2(crossPref, mainPref), new Vector2(crossFlex, mainFlex))
            : (new Vector2(mainMin, crossMin), new Vector2(mainPref, crossPref), new Vector2(mainFlex, crossFlex));
    }

    private (Vector2 min, Vector2 pref, Vector2 flex) ChildSizes(UiRect child, UiLayoutPass pass)
    {
        var (min, pref, flex) = pass.Measure(child);
        // a size the group does not control counts as the child's own (its fitter's, else its anchors')
        var fitter = child.Node.GetComponent<UiContentFitter>();
        var own = child.SizeWithin(Node.GetComponent<UiRect>()!.ComputedSize);
        // A missing fitter also satisfies this test, so the measured size survives only when the
        // group controls the width or a fitter sets it.
        if (!ControlChildWidth && fitter is not { HorizontalFit: not UiFitMode.Unconstrained }) { min.X = pref.X = own.X; }
        if (!ControlChildHeight && fitter is not { VerticalFit: not UiFitMode.Unconstrained }) { min.Y = pref.Y = own.Y; }
        // One is a floor: a child with flexible 3 beside a child with 0 still gets three quarters
        // of the extra room.
        if (ForceExpandWidth) flex.X = Math.Max(flex.X, 1);
        if (ForceExpandHeight) flex.Y = Math.Max(flex.Y, 1);
        return (min, pref, flex);
    }

    internal override void Arrange(UiRect self, UiLayoutPass pass, int axis)
    {
        var kids = UiLayoutPass.LayoutChildren(Node, Buffer);
        if (kids.Count == 0) return;
        var size = self.ComputedSize;
        var pad = Padding;
        // RectNow, because reading Rect would ask for pending layout from inside the layout pass.
        var selfRect = self.RectNow;
        // where the inner box starts on this axis: columns run from the top down, everything else from the low end
        float avail = axis == 0 ? size.X - pad.Horizontal : size.Y - pad.Vertical;
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        bool fromTop = axis == 1 && IsVertical;
        float low = axis == 0 ? selfRect.X + pad.Left : selfRect.Y + pad.Bottom;
        float high = selfRect.YMax - pad.Top;

        if (axis == (IsVertical ? 1 : 0))
        {
            float used = 0, flexTotal = 0;
            for (int i = 0; i < kids.Count; i++)
            {
                var (_, pref, flex) = ChildSizes(kids[i], pass);
                used += Get(pref, axis);
                flexTotal += Get(flex, axis);
            }
            used += Spacing * (kids.Count - 1);
            // Only controlled children grow, and a shortage gives zero extra, so children then
            // keep their preferred sizes and run past the inner box. With avail 300, two children
            // preferring 100, spacing 10 and flexible 1 each, used is 210, extra is 90 and each
            // becomes 145, at offsets 0 and 155.
            float extra = control && flexTotal > 0 ? Math.Max(0, avail - used) : 0;
            float pos = AlignOffset(avail, used + extra, IsVertical ? AlignY : AlignX);
            for (int n = 0; n < kids.Count; n++)
            {
                var child = kids[ReverseArrangement ? kids.Count - 1 - n : n];
                var (_, pref, flex) = ChildSizes(child, pass);
                float main = Get(pref, axis) + (flexTotal > 0 ? extra * Get(flex, axis) / flexTotal : 0);
                // PlaceDriven wants the low edge and y points up, so a column subtracts the
                // child's length too: high 100, pos 0 and length 30 start at 70.
                child.PlaceDriven(axis, size, self.Pivot, fromTop ? high - pos - main : low + pos, main);
                pass.MarkDriven(child);
                pos += main + Spacing;
            }
        }
        else
        {
            bool expand = axis == 0 ? ForceExpandWidth : ForceExpandHeight;
            float align = IsVertical ? AlignX : 1 - AlignY; // a row's cross fraction is measured from the bottom
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                var (_, pref, _) = ChildSizes(child, pass);
                // A controlled child fills the inner box or is cut to it (260 preferred in 200
                // gives 200); an uncontrolled one keeps 260 and overflows.
                float cross = control ? (expand ? avail : Math.Min(Get(pref, axis), Math.Max(avail, 0))) : Get(pref, axis);
                child.PlaceDriven(axis, size, self.Pivot, low + AlignOffset(avail, cross, align), cross);
                pass.MarkDriven(child);
            }
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

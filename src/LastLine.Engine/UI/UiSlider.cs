/*
 * Funnels every change of value, whether from code, a new bound or the pointer, through Set, which
 * limits it, stores it, redraws and only then notifies. Pointer handlers turn a screen position
 * into a fraction of the track and assign NormalizedValue, which maps it onto the range. ShowValue
 * goes the other way, from stored value to fraction to the anchors of the fill and handle.
 */
using System.Numerics;

namespace LastLine.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (stretched from
/// the start to the value) and an optional handle; while interactable, pressing or dragging on it sets the
/// value from the pointer. A change runs <see cref="OnValueChanged"/>. A loading bar is a slider that is not
/// interactable.
/// </summary>
public sealed class UiSlider : UiSelectable, IBeginDragHandler, IDragHandler
{
    private float _min, _max = 1, _value;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Assigning a rectangle, like changing Direction, does not redraw by itself; it shows at the
    /// next Set or in OnCreated.
    /// </summary>
    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public UiSliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed one works too: min 10,
        // max 0 and value 8 give 0.2.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
        // first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a new bound moves the fraction: value 5
        // goes from 0.5 to 0.25 when the maximum rises from 10 to 20, with no event.
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ShowValue();
    }

    private void ShowValue()
    {
        float t = Math.Clamp(NormalizedValue, 0, 1);
        bool vertical = Direction is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom;
        bool reverse = Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;
        if (FillRect is { IsRemoved: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical) { if (reverse) min.Y = 1 - t; else max.Y = t; }
            else { if (reverse) min.X = 1 - t; else max.X = t; }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { IsRemoved: false } handle)
        {
            // Anchors count from the left or bottom, so reversed directions mirror the fraction.
            float at = reverse ? 1 - t : t;
            handle.AnchorMin = vertical ? new Vector2(0, at) : new Vector2(at, 0);
            handle.AnchorMax = vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }

    public override void OnPointerPress(UiPointerEvent e)
    {
        base.OnPointerPress(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(UiPointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // the value runs along the fill's parent (the fill area), else the slider itself
        var area = FillRect?.ParentRect ?? Node.GetComponent<UiRect>()!;
        if (!area.ScreenPointToLocal(screen, out var local)) return;
        var r = area.Rect;
        bool vertical = Direction is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom;
        bool reverse = Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;
        // An area without extent gives 0, avoiding a division by zero.
        float t = vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        t = Math.Clamp(t, 0, 1);
        // With RightToLeft over 0 to 200, a pointer a quarter in from the left gives 0.75, so 150.
        NormalizedValue = reverse ? 1 - t : t;
    }
}

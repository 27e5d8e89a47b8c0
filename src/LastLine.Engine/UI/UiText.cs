using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.UI;

/// <summary>
/// Draws a text in its rectangle: size, colour, alignment, wrapping, outline, and (with <see cref="Rich"/>)
/// colour markup "&lt;color=#rrggbb&gt;…&lt;/color&gt;" that the host draws as coloured runs. It does not catch the
/// pointer unless <see cref="UiGraphic.RaycastTarget"/> is set. Its natural size (for fitters and layout groups)
/// comes from the runtime's <see cref="ITextMeasurer"/>.
/// </summary>
public sealed class UiText : UiGraphic, IUiLayoutSource
{
    private string _text = "";
    private float _fontSize = 32;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            ContentChanged();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; ContentChanged(); } }
    }

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;

    public bool Rich { get; set; } = true;

    /// <summary>Long lines wrap at the rectangle's width; off, they run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>The text's natural width (one line per line break) and height at the rectangle's width.</summary>
    public Vector2 PreferredSize(UiRect rect)
    {
        var measurer = Node?.Runtime is { } rt ? rt.Ui.TextMeasurer : new EstimatedTextMeasurer();
        var free = measurer.Measure(_text, _fontSize, float.PositiveInfinity, Rich, LineSpacing);
        // a text sized to its width by a fitter does not wrap
        bool fitsWidth = Node?.GetComponent<UiContentFitter>() is { HorizontalFit: not UiFitMode.Unconstrained };
        if (!Wrap || fitsWidth || rect.ComputedSize.X <= 0 || free.X <= rect.ComputedSize.X) return free;
        var wrapped = measurer.Measure(_text, _fontSize, rect.ComputedSize.X, Rich, LineSpacing);
        return new Vector2(free.X, wrapped.Y);
    }

    public float PreferredWidth => PreferredSize(Rect).X;
    public float PreferredHeight => PreferredSize(Rect).Y;

    public override void Emit(ref UiDrawContext dc, UiRect rect)
    {
        if (_text.Length == 0) return;
        var color = DrawColor(dc);
        if (color.A <= 0) return;
        var box = UiDraw.Bounds(dc.Matrix, rect.RectNow);
        if (!dc.Visible(box)) return;
        float scale = UiDraw.ScaleY(dc.Matrix);
        var (align, valign) = UiDraw.TextPlacement(Alignment);
        ref var c = ref dc.Add();
        c.Kind = DrawKind.Text;
        c.Text = _text;
        c.FontSize = _fontSize * scale;
        c.Box = box;
        c.Color = color;
        c.Align = align;
        c.VAlign = valign;
        c.Rich = Rich;
        c.Wrap = Wrap;
        c.LineSpacing = LineSpacing;
        c.OutlineColor = OutlineColor with { A = OutlineColor.A * dc.Alpha };
        c.OutlineWidth = OutlineWidth * scale;
        c.MeshModifier = MeshModifier();
    }

    // a mesh effect on the same node (a gradient) that is switched on
    private ITextMeshModifier? MeshModifier() =>
        Node?.GetComponent<ITextMeshModifier>() is { } m && m is not Scenes.Component { IsActiveAndEnabled: false } ? m : null;
}

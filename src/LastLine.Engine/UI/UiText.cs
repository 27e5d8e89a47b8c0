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

    // characters set through SetText(span) that no string holds yet: the string is made when the text is read
    private char[]? _chars;
    private int _charCount;
    private bool _charsNewer;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_charsNewer)
            {
                _text = new string(_chars!, 0, _charCount);
                _charsNewer = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value)) return;
            _text = value;
            _charsNewer = false;
            ContentChanged();
        }
    }

    /// <summary>The characters shown, without making a string of characters set through <see cref="SetText"/>.</summary>
    public ReadOnlySpan<char> Chars => _charsNewer ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Sets the text from characters, kept in the label's own buffer: no string is made until something reads
    /// <see cref="Text"/> (drawing, or measuring for a layout), so a counter that changes many times between two
    /// drawn frames makes at most one. The same characters as shown change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsNewer = true;
        ContentChanged();
    }

    /// <summary>Shows a whole number (invariant digits) between an optional prefix and suffix, through <see cref="SetText"/>.</summary>
    public void SetNumber(long value, string? prefix = null, string? suffix = null)
    {
        Span<char> buffer = stackalloc char[NumberRoom + (prefix?.Length ?? 0) + (suffix?.Length ?? 0)];
        int n = 0;
        if (prefix is not null) { prefix.AsSpan().CopyTo(buffer); n = prefix.Length; }
        value.TryFormat(buffer[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        if (suffix is not null) { suffix.AsSpan().CopyTo(buffer[n..]); n += suffix.Length; }
        SetText(buffer[..n]);
    }

    // the longest long: a sign and 19 digits
    private const int NumberRoom = 20;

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
        var text = Text;
        var free = measurer.Measure(text, _fontSize, float.PositiveInfinity, Rich, LineSpacing);
        // a text sized to its width by a fitter does not wrap
        bool fitsWidth = Node?.GetComponent<UiContentFitter>() is { HorizontalFit: not UiFitMode.Unconstrained };
        if (!Wrap || fitsWidth || rect.ComputedSize.X <= 0 || free.X <= rect.ComputedSize.X) return free;
        var wrapped = measurer.Measure(text, _fontSize, rect.ComputedSize.X, Rich, LineSpacing);
        return new Vector2(free.X, wrapped.Y);
    }

    public float PreferredWidth => PreferredSize(Rect).X;
    public float PreferredHeight => PreferredSize(Rect).Y;

    public override void Emit(ref UiDrawContext dc, UiRect rect)
    {
        if (Chars.Length == 0) return;
        var color = DrawColor(dc);
        if (color.A <= 0) return;
        var box = UiDraw.Bounds(dc.Matrix, rect.RectNow);
        if (!dc.Visible(box)) return;
        float scale = UiDraw.ScaleY(dc.Matrix);
        var (align, valign) = UiDraw.TextPlacement(Alignment);
        ref var c = ref dc.Add();
        c.Kind = DrawKind.Text;
        c.Text = Text;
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

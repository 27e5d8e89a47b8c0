/*
 * Builds one SVG picture as text. Shape methods format their numbers with F, take fill and outline
 * from Paint and append through Raw, so the order of calls is the order of painting. Linear and
 * Radial write to a separate definitions buffer and hand back a reference that goes in wherever a
 * colour does. Border, Pivot and Ppu only collect data attributes for the root element. Build
 * joins these parts at the end, so attributes and gradients may be added at any point before it.
 */
using System.Globalization;
using System.Text;

namespace LastLine.Bake.Art;

/// <summary>
/// A small SVG writer for the generators. The house style: flat fills, a dark round-jointed outline, one lighter
/// highlight and one darker shade per shape. Every element is added in drawing order.
/// </summary>
public sealed class SvgDoc(int width, int height)
{
    public const string Ink = "#22202c";

    readonly StringBuilder defs = new();
    readonly StringBuilder body = new();
    readonly List<string> rootAttributes = [];
    /// <summary>
    /// Shared by Linear and Radial, so an id is never used twice within one document.
    /// </summary>
    int nextId;

    public int Width => width;
    public int Height => height;

    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros: 3.456 gives "3.46" and 2.0 gives
    /// "2". The invariant culture keeps the decimal point a point; a comma would split one
    /// coordinate into two.
    /// </summary>
    public static string F(double v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    public SvgDoc Border(int left, int bottom, int right, int top)
    {
        // Bottom comes second and top last, which is easy to swap: Border(44, 50, 44, 44) has its
        // 50 at the bottom.
        rootAttributes.Add($"data-border=\"{left},{bottom},{right},{top}\"");
        return this;
    }

    public SvgDoc Pivot(double x, double y)
    {
        rootAttributes.Add($"data-pivot=\"{F(x)},{F(y)}\"");
        return this;
    }

    /// <summary>Pixels per world unit of the sprite, when not 100.</summary>
    public SvgDoc Ppu(double ppu)
    {
        rootAttributes.Add($"data-ppu=\"{F(ppu)}\"");
        return this;
    }

    /// <summary>
    /// A missing fill must be written as "none", because SVG paints a shape without a fill
    /// attribute black. The stroke needs both a colour and a width above zero. Opacity applies to
    /// fill and outline together.
    /// </summary>
    static string Paint(string? fill, string? stroke, double strokeWidth, double opacity)
    {
        var s = new StringBuilder();
        s.Append($" fill=\"{fill ?? "none"}\"");
        if (stroke != null && strokeWidth > 0)
            s.Append($" stroke=\"{stroke}\" stroke-width=\"{F(strokeWidth)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"");
        if (opacity < 1) s.Append($" opacity=\"{F(opacity)}\"");
        return s.ToString();
    }

    /// <summary>
    /// Coordinates are fractions of the painted shape's box, so the defaults run from top to
    /// bottom. Each call adds a definition; keep the returned string to paint several shapes with
    /// one gradient.
    /// </summary>
    public string Linear(string from, string to, double x1 = 0, double y1 = 0, double x2 = 0, double y2 = 1)
    {
        var id = $"g{nextId++}";
        defs.Append($"<linearGradient id=\"{id}\" x1=\"{F(x1)}\" y1=\"{F(y1)}\" x2=\"{F(x2)}\" y2=\"{F(y2)}\">")
            .Append($"<stop offset=\"0\" stop-color=\"{from}\"/><stop offset=\"1\" stop-color=\"{to}\"/></linearGradient>");
        return $"url(#{id})";
    }

    public string Radial(string inner, string outer, double cx = 0.5, double cy = 0.5, double r = 0.5, double innerOpacity = 1, double outerOpacity = 1)
    {
        var id = $"g{nextId++}";
        defs.Append($"<radialGradient id=\"{id}\" cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\">")
            .Append($"<stop offset=\"0\" stop-color=\"{inner}\" stop-opacity=\"{F(innerOpacity)}\"/>")
            .Append($"<stop offset=\"1\" stop-color=\"{outer}\" stop-opacity=\"{F(outerOpacity)}\"/></radialGradient>");
        return $"url(#{id})";
    }

    /// <summary>
    /// The text goes in unescaped, so the caller must pass well-formed markup.
    /// </summary>
    public SvgDoc Raw(string element)
    {
        body.Append(element).Append('\n');
        return this;
    }

    public SvgDoc Rect(double x, double y, double w, double h, double r, string? fill, string? stroke = null, double sw = 0, double opacity = 1) =>
        Raw($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(w)}\" height=\"{F(h)}\" rx=\"{F(r)}\"{Paint(fill, stroke, sw, opacity)}/>");

    public SvgDoc Circle(double cx, double cy, double r, string? fill, string? stroke = null, double sw = 0, double opacity = 1) =>
        Raw($"<circle cx=\"{F(cx)}\" cy=\"{F(cy)}\" r=\"{F(r)}\"{Paint(fill, stroke, sw, opacity)}/>");

    public SvgDoc Ellipse(double cx, double cy, double rx, double ry, string? fill, string? stroke = null, double sw = 0, double opacity = 1) =>
        Raw($"<ellipse cx=\"{F(cx)}\" cy=\"{F(cy)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\"{Paint(fill, stroke, sw, opacity)}/>");

    public SvgDoc Path(string d, string? fill, string? stroke = null, double sw = 0, double opacity = 1) =>
        Raw($"<path d=\"{d}\"{Paint(fill, stroke, sw, opacity)}/>");

    public SvgDoc Poly(string? fill, string? stroke, double sw, params double[] xy) => PolyFaded(fill, stroke, sw, 1, xy);

    public SvgDoc PolyFaded(string? fill, string? stroke, double sw, double opacity, double[] xy)
    {
        var pts = new StringBuilder();
        // Takes the numbers in pairs; a last number without a partner is dropped, so five numbers
        // give two points.
        for (var i = 0; i + 1 < xy.Length; i += 2) pts.Append(i == 0 ? "" : " ").Append(F(xy[i])).Append(',').Append(F(xy[i + 1]));
        return Raw($"<polygon points=\"{pts}\"{Paint(fill, stroke, sw, opacity)}/>");
    }

    public SvgDoc Line(double x1, double y1, double x2, double y2, string stroke, double sw, double opacity = 1) =>
        Raw($"<line x1=\"{F(x1)}\" y1=\"{F(y1)}\" x2=\"{F(x2)}\" y2=\"{F(y2)}\"{Paint(null, stroke, sw, opacity)}/>");

    /// <summary>Draws what <paramref name="draw"/> adds inside a group with a transform (translate, rotate, scale...).</summary>
    public SvgDoc Group(string transform, Action<SvgDoc> draw, double opacity = 1)
    {
        body.Append($"<g transform=\"{transform}\"").Append(opacity < 1 ? $" opacity=\"{F(opacity)}\"" : "").Append(">\n");
        // The callback gets this same document, so its elements land between the two tags while
        // its gradients still go to the shared definitions.
        draw(this);
        body.Append("</g>\n");
        return this;
    }

    /// <summary>
    /// The marker goes before the svg element. The buffers are not cleared, so a second call
    /// repeats the content drawn so far.
    /// </summary>
    public GeneratedSvg Build(string name)
    {
        var s = new StringBuilder();
        s.Append(GeneratedArt.Marker).Append('\n');
        s.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\"");
        foreach (var a in rootAttributes) s.Append(' ').Append(a);
        s.Append(">\n");
        if (defs.Length > 0) s.Append("<defs>").Append(defs).Append("</defs>\n");
        s.Append(body);
        s.Append("</svg>\n");
        return new GeneratedSvg(name, s.ToString());
    }
}

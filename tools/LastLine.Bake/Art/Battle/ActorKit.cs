namespace LastLine.Bake.Art.Battle;

/// <summary>
/// Drawing pieces shared by the battle actors, in the house style: flat fills, a dark outline about 4 px wide at
/// the normal actor size, one lighter highlight per shape.
/// </summary>
public static class ActorKit
{
    public const string Ink = SvgDoc.Ink;
    public const double Outline = 4;

    /// <summary>A rounded limb from one point to another: an outlined thick line with round ends and a highlight.</summary>
    public static void Limb(SvgDoc d, double x1, double y1, double x2, double y2, double width, string fill)
    {
        d.Line(x1, y1, x2, y2, Ink, width + 2 * Outline);
        d.Line(x1, y1, x2, y2, fill, width);
        var (nx, ny) = Normal(x1, y1, x2, y2);
        var o = width * 0.22;
        d.Line(x1 - nx * o, y1 - ny * o, x2 - nx * o, y2 - ny * o, Colour.Light(fill, 0.35), width * 0.22, 0.7);
    }

    static (double, double) Normal(double x1, double y1, double x2, double y2)
    {
        var dx = x2 - x1;
        var dy = y2 - y1;
        var l = Math.Sqrt(dx * dx + dy * dy);
        return l < 1e-9 ? (1, 0) : (-dy / l, dx / l);
    }

    /// <summary>A shoe whose heel is at (x, y) (the ankle above it), pointing to +x.</summary>
    public static void Shoe(SvgDoc d, double x, double y, double length, double height, string fill)
    {
        d.Path($"M{F(x - length * 0.3)} {F(y - height * 0.4)} C{F(x - length * 0.3)} {F(y + height * 0.6)} {F(x - length * 0.25)} {F(y + height * 0.6)} {F(x)} {F(y + height * 0.6)} " +
               $"L{F(x + length * 0.62)} {F(y + height * 0.6)} C{F(x + length * 0.78)} {F(y + height * 0.6)} {F(x + length * 0.78)} {F(y - height * 0.2)} {F(x + length * 0.5)} {F(y - height * 0.3)} " +
               $"L{F(x + length * 0.2)} {F(y - height * 0.5)} Z", fill, Ink, Outline);
        d.Line(x - length * 0.22, y + height * 0.42, x + length * 0.62, y + height * 0.42, Colour.Dark(fill, 0.35), 3);
    }

    /// <summary>An eye: white with a pupil looking forward (+x), or a glowing dot when <paramref name="glow"/> is set.</summary>
    public static void Eye(SvgDoc d, double x, double y, double r, string? glow = null, double look = 0.35)
    {
        if (glow != null)
        {
            d.Circle(x, y, r * 1.9, glow, null, 0, 0.3);
            d.Circle(x, y, r, glow, Ink, Outline * 0.6);
            d.Circle(x - r * 0.3, y - r * 0.3, r * 0.35, "#ffffff", null, 0, 0.9);
            return;
        }
        d.Circle(x, y, r, "#ffffff", Ink, Outline * 0.7);
        d.Circle(x + r * look, y + r * 0.1, r * 0.48, Ink);
    }

    /// <summary>A closed path through the points, with the corners rounded by quadratic curves.</summary>
    public static string Rounded(double radius, params (double X, double Y)[] pts)
    {
        var n = pts.Length;
        var s = new System.Text.StringBuilder();
        for (var i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var (ax, ay) = Toward(cur, prev, radius);
            var (bx, by) = Toward(cur, next, radius);
            s.Append(i == 0 ? "M" : "L").Append(F(ax)).Append(' ').Append(F(ay));
            s.Append(" Q").Append(F(cur.X)).Append(' ').Append(F(cur.Y)).Append(' ').Append(F(bx)).Append(' ').Append(F(by)).Append(' ');
        }
        return s.Append('Z').ToString();
    }

    static (double, double) Toward((double X, double Y) from, (double X, double Y) to, double r)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var l = Math.Sqrt(dx * dx + dy * dy);
        var t = l < 1e-9 ? 0 : Math.Min(r, l / 2) / l;
        return (from.X + dx * t, from.Y + dy * t);
    }

    /// <summary>A rounded shape through the points, outlined, with a highlight stripe along its upper left.</summary>
    public static void Shape(SvgDoc d, string fill, double radius, params (double X, double Y)[] pts)
    {
        d.Path(Rounded(radius, pts), fill, Ink, Outline);
    }

    /// <summary>A jagged flame pointing up from (x, y), w wide and h tall, in two layers.</summary>
    public static void Flame(SvgDoc d, double x, double y, double w, double h, string outer = "#ff7a1a", string inner = "#ffe04a")
    {
        d.Path($"M{F(x - w / 2)} {F(y)} C{F(x - w / 2)} {F(y - h * 0.45)} {F(x - w * 0.15)} {F(y - h * 0.55)} {F(x - w * 0.1)} {F(y - h)} " +
               $"C{F(x + w * 0.1)} {F(y - h * 0.7)} {F(x + w * 0.3)} {F(y - h * 0.75)} {F(x + w * 0.28)} {F(y - h * 0.55)} " +
               $"C{F(x + w * 0.45)} {F(y - h * 0.6)} {F(x + w / 2)} {F(y - h * 0.3)} {F(x + w / 2)} {F(y)} Z", outer, Ink, Outline);
        d.Path($"M{F(x - w * 0.25)} {F(y)} C{F(x - w * 0.25)} {F(y - h * 0.3)} {F(x - w * 0.05)} {F(y - h * 0.35)} {F(x)} {F(y - h * 0.62)} " +
               $"C{F(x + w * 0.12)} {F(y - h * 0.4)} {F(x + w * 0.25)} {F(y - h * 0.3)} {F(x + w * 0.25)} {F(y)} Z", inner);
    }

    /// <summary>A star burst of <paramref name="points"/> spikes.</summary>
    public static string Star(double cx, double cy, double outer, double inner, int points, double turn = 0)
    {
        var pts = new List<string>();
        for (var i = 0; i < points * 2; i++)
        {
            var a = (i * Math.PI / points) + turn * Math.PI / 180 - Math.PI / 2;
            var r = i % 2 == 0 ? outer : inner;
            pts.Add($"{F(cx + r * Math.Cos(a))},{F(cy + r * Math.Sin(a))}");
        }
        return "M" + string.Join(" L", pts) + " Z";
    }

    public static string F(double v) => SvgDoc.F(v);
}

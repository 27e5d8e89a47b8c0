using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The battle backgrounds. Each chapter has a strip in its own palette ("Res/Textures/Battle/Ground/chapter&lt;n&gt;":
/// sky, far and near scenery and the ground, 12 × 20 units at 40 px a unit, its pivot on the ground line), and the two
/// tile sets of the camera ("Res/Textures/Battle/Set1/..." below chapter 12, "Res/Textures/Battle/Set12/..." from
/// it on) lay the road in front of it: grass, stones and roots, or bones, cracks and rubble, drawn in see-through
/// dark and light so that they sit on any chapter's ground. Everything repeats every 12 units, so tiles placed side
/// by side (in any order) meet without a seam.
/// </summary>
public static class BackgroundArt
{
    /// <summary>Tile width in units; the camera leapfrogs its tiles by this much.</summary>
    public const double Width = 12;
    const int StripPpu = 40;
    const double Above = 14, Below = 6;
    const int W = (int)(Width * StripPpu), H = (int)((Above + Below) * StripPpu), G = (int)(Above * StripPpu);

    public static List<GeneratedSvg> Build()
    {
        var list = new List<GeneratedSvg>();
        foreach (var p in ChapterPalette.All) list.Add(Strip(p));
        list.Add(Road("Res/Textures/Battle/Set1/background1", grim: false, 11));
        list.Add(Road("Res/Textures/Battle/Set1/background2", grim: false, 23));
        list.Add(Road("Res/Textures/Battle/Set12/background1", grim: true, 37));
        list.Add(Road("Res/Textures/Battle/Set12/background2", grim: true, 51));
        return list;
    }

    sealed class Lcg(uint seed)
    {
        uint state = seed == 0 ? 1 : seed;
        public double Next() { state = state * 1664525u + 1013904223u; return (state >> 8) / 16777216.0; }
        public double Range(double a, double b) => a + (b - a) * Next();
    }

    /// <summary>Draws a shape at x, and again one tile to the left and right, so that it wraps around the edges.</summary>
    static void Wrap(SvgDoc d, double x, Action<SvgDoc> draw, double width = W)
    {
        foreach (var dx in new[] { -width, 0, width })
            d.Group($"translate({F(x + dx)},0)", draw);
    }

    /// <summary>
    /// A ridge line across the tile whose height is a sum of sines with whole periods (so it wraps). It runs on a
    /// little past both sides, so that the outline closing the shape falls outside the tile and never shows as a
    /// dark line where two tiles meet.
    /// </summary>
    static string Ridge(double baseY, double amp, int[] periods, double[] phases, double bottom)
    {
        const int past = 16;
        var pts = new List<string>();
        for (var x = -past; x <= W + past; x += 8)
        {
            var y = baseY;
            for (var i = 0; i < periods.Length; i++) y -= amp / (i + 1) * Math.Sin(2 * Math.PI * periods[i] * x / W + phases[i]);
            pts.Add($"{x} {F(y)}");
        }
        return $"M{-past} {F(bottom)} L" + string.Join(" L", pts) + $" L{W + past} {F(bottom)} Z";
    }

    static bool Night(int c) => c is 6 or 7 or 16 or 18 or 19 or 20;
    static bool Snowy(int c) => c is 3 or 6 or 14;
    static bool Grim(int c) => c >= 12;

    static GeneratedSvg Strip(ChapterPalette p)
    {
        var d = new SvgDoc(W, H).Pivot(0.5, Below / (Above + Below)).Ppu(StripPpu);
        var r = new Lcg((uint)(p.Chapter * 104729));
        var c = p.Chapter;
        d.Rect(0, 0, W, G, 0, d.Linear(p.SkyTop, p.SkyBottom, 0, 0, 0, 1));
        // Sky: stars at night, a sun or moon, a few clouds.
        if (Night(p.Chapter))
            for (var i = 0; i < 40; i++) d.Circle(r.Range(0, W), r.Range(0, G * 0.55), r.Range(0.8, 2), "#ffffff", null, 0, r.Range(0.4, 0.9));
        var sunX = r.Range(60, W - 60);
        Wrap(d, sunX, g =>
        {
            g.Circle(0, G * 0.28, 44, p.Accent, null, 0, 0.18);
            g.Circle(0, G * 0.28, 24, p.Accent, Ink, 3);
        });
        for (var i = 0; i < 3; i++)
        {
            var cx = r.Range(0, W);
            var cy = r.Range(G * 0.12, G * 0.45);
            var cloud = Colour.Mix(p.SkyBottom, "#ffffff", Night(p.Chapter) ? 0.1 : 0.6);
            Wrap(d, cx, g =>
            {
                g.Path($"M-36 {F(cy)} C-36 {F(cy - 14)} -20 {F(cy - 18)} -8 {F(cy - 12)} C-2 {F(cy - 26)} 22 {F(cy - 24)} 24 {F(cy - 10)} C36 {F(cy - 12)} 42 {F(cy)} 34 {F(cy + 6)} L-30 {F(cy + 6)} C-38 {F(cy + 6)} -40 {F(cy + 2)} -36 {F(cy)} Z", cloud, Ink, 2.5, 0.85);
            });
        }
        // Far scenery: mountains or crags.
        var far = Colour.Mix(p.Far, p.SkyBottom, 0.35);
        if (Grim(p.Chapter))
        {
            d.Path(Ridge(G - 150, 50, [2, 5, 9], [0.4 + c * 0.9, 1.3 + c * 1.7, 2.2 + c * 0.4], G + 4), far, Ink, 3);
            for (var i = 0; i < 4; i++) Wrap(d, r.Range(0, W), g => Tower(g, G - 120, r.Range(60, 120), far));
        }
        else
        {
            d.Path(Ridge(G - 140, 60, [2, 3, 7], [0.2 + c * 0.9, 2.1 + c * 1.7, 0.7 + c * 0.4], G + 4), far, Ink, 3);
            if (Snowy(p.Chapter)) d.Path(Ridge(G - 160, 60, [2, 3, 7], [0.2 + c * 0.9, 2.1 + c * 1.7, 0.7 + c * 0.4], G - 120), "#ffffff", null, 0, 0.6);
        }
        // Near scenery: hills with trees, or dead trees and rocks.
        d.Path(Ridge(G - 60, 26, [3, 4, 11], [1.1 + c * 0.6, 0.3 + c * 1.1, 2.7 + c * 0.5], G + 4), p.Near, Ink, 3.5);
        var count = Grim(p.Chapter) ? 5 : 9;
        for (var i = 0; i < count; i++)
        {
            var x = r.Range(0, W);
            var h = r.Range(50, 90);
            var kind = i % 3;
            Wrap(d, x, g =>
            {
                if (Grim(p.Chapter)) DeadTree(g, G - 30, h, Colour.Dark(p.Near, 0.25));
                else if (kind == 0) RoundTree(g, G - 28, h, Colour.Light(p.Near, 0.12), Snowy(p.Chapter));
                else Pine(g, G - 26, h, Colour.Dark(p.Near, 0.08), Snowy(p.Chapter));
            });
        }
        // Ground: the road the fight stands on, then the earth below it.
        d.Rect(0, G - 4, W, H - G + 4, 0, p.Ground);
        d.Rect(0, G + 36, W, H - G, 0, Colour.Dark(p.Ground, 0.15));
        d.Rect(0, G + 110, W, H - G, 0, Colour.Dark(p.Ground, 0.3));
        d.Line(0, G - 2, W, G - 2, Ink, 5);
        d.Line(0, G + 4, W, G + 4, Colour.Light(p.Ground, 0.3), 4, 0.8);
        for (var i = 0; i < 26; i++)
        {
            var x = r.Range(0, W);
            var y = r.Range(G + 40, H - 10);
            var rx = r.Range(4, 10);
            Wrap(d, x, g => g.Ellipse(0, y, rx, rx * 0.6, Colour.Dark(p.Ground, 0.35), null, 0, 0.7));
        }
        if (Snowy(p.Chapter))
            for (var i = 0; i < 50; i++) d.Circle(r.Range(0, W), r.Range(0, G), r.Range(1.2, 2.6), "#ffffff", null, 0, 0.85);
        return d.Build($"Res/Textures/Battle/Ground/chapter{p.Chapter}");
    }

    static void Pine(SvgDoc d, double baseY, double h, string c, bool snow)
    {
        d.Rect(-h * 0.05, baseY - h * 0.2, h * 0.1, h * 0.22, 2, "#4a3020", Ink, 2.5);
        for (var i = 0; i < 3; i++)
        {
            var top = baseY - h * (0.42 + i * 0.26);
            var w = h * (0.32 - i * 0.07);
            d.Poly(c, Ink, 2.5, -w, top + h * 0.3, 0, top - h * 0.06, w, top + h * 0.3);
            if (snow) d.Poly("#ffffff", null, 0, -w * 0.4, top + h * 0.06, 0, top - h * 0.06, w * 0.4, top + h * 0.06);
        }
    }

    static void RoundTree(SvgDoc d, double baseY, double h, string c, bool snow)
    {
        d.Rect(-h * 0.06, baseY - h * 0.45, h * 0.12, h * 0.47, 2, "#5a3a22", Ink, 2.5);
        d.Circle(0, baseY - h * 0.7, h * 0.32, c, Ink, 2.5);
        d.Circle(-h * 0.1, baseY - h * 0.8, h * 0.12, Colour.Light(c, 0.25), null, 0, 0.8);
        if (snow) d.Path($"M{F(-h * 0.28)} {F(baseY - h * 0.82)} C{F(-h * 0.2)} {F(baseY - h * 1.02)} {F(h * 0.2)} {F(baseY - h * 1.02)} {F(h * 0.28)} {F(baseY - h * 0.82)} Z", "#ffffff");
    }

    static void DeadTree(SvgDoc d, double baseY, double h, string c)
    {
        d.Path($"M-4 {F(baseY)} L-3 {F(baseY - h * 0.6)} L-18 {F(baseY - h * 0.9)} M-3 {F(baseY - h * 0.55)} L2 {F(baseY - h)} M0 {F(baseY - h * 0.4)} L16 {F(baseY - h * 0.7)} L24 {F(baseY - h * 0.72)}", null, Ink, 9);
        d.Path($"M-4 {F(baseY)} L-3 {F(baseY - h * 0.6)} L-18 {F(baseY - h * 0.9)} M-3 {F(baseY - h * 0.55)} L2 {F(baseY - h)} M0 {F(baseY - h * 0.4)} L16 {F(baseY - h * 0.7)} L24 {F(baseY - h * 0.72)}", null, c, 4);
    }

    static void Tower(SvgDoc d, double baseY, double h, string c)
    {
        d.Path($"M-12 {F(baseY + 40)} L-10 {F(baseY - h)} L-4 {F(baseY - h - 8)} L2 {F(baseY - h + 4)} L10 {F(baseY - h - 4)} L12 {F(baseY + 40)} Z", c, Ink, 2.5);
        d.Rect(-4, baseY - h * 0.6, 6, 9, 2, Colour.Dark(c, 0.45));
    }

    /// <summary>A road tile: the ground line's own details in see-through ink and light, 12 units wide at 50 px a unit.</summary>
    static GeneratedSvg Road(string name, bool grim, uint seed)
    {
        const int ppu = 50, w = (int)(Width * ppu), h = 80, line = 24;
        var d = new SvgDoc(w, h).Pivot(0.5, (h - line) / (double)h).Ppu(ppu);
        var r = new Lcg(seed);
        const string dark = "#000000", light = "#ffffff";
        for (var i = 0; i < 14; i++)
        {
            var x = r.Range(0, w);
            var s = r.Range(0.7, 1.3);
            var kind = r.Next();
            Wrap(d, x, g =>
            {
                if (!grim)
                {
                    if (kind < 0.5)
                        g.Path($"M{F(-10 * s)} {line + 2} L{F(-6 * s)} {F(line - 12 * s)} L{F(-2 * s)} {line} L{F(2 * s)} {F(line - 16 * s)} L{F(5 * s)} {line} L{F(10 * s)} {F(line - 10 * s)} L{F(12 * s)} {line + 2} Z", dark, null, 0, 0.28);
                    else if (kind < 0.8)
                        g.Ellipse(0, line + 10 * s, 9 * s, 5 * s, dark, null, 0, 0.22);
                    else
                        g.Path($"M{F(-20 * s)} {line + 4} C{F(-8 * s)} {line + 18} {F(8 * s)} {line + 8} {F(22 * s)} {line + 22}", null, dark, 3, 0.25);
                }
                else
                {
                    if (kind < 0.35)
                    {
                        g.Path($"M{F(-10 * s)} {line + 8} L{F(10 * s)} {line + 4}", null, light, 4, 0.35);
                        g.Circle(-10 * s, line + 8, 3.5 * s, light, null, 0, 0.35);
                        g.Circle(10 * s, line + 4, 3.5 * s, light, null, 0, 0.35);
                    }
                    else if (kind < 0.7)
                        g.Path($"M{F(-16 * s)} {line + 6} L{F(-4 * s)} {line + 14} L{F(2 * s)} {line + 10} L{F(14 * s)} {line + 26}", null, dark, 2.5, 0.35);
                    else
                        g.Path($"M{F(-12 * s)} {line + 2} L{F(-8 * s)} {F(line - 8 * s)} L{F(4 * s)} {F(line - 10 * s)} L{F(12 * s)} {line + 2} Z", dark, null, 0, 0.3);
                }
            }, w);
        }
        // past both sides, so that its rounded ends do not notch the band where two tiles meet
        d.Rect(-4, line + 30, w + 8, 4, 2, dark, null, 0, 0.12);
        return d.Build(name);
    }
}

/*
 * Paints one landscape for each ChapterPalette entry, from back to front: sky, the chapter's own
 * scene, the shared ground, then zombies. Scenes maps a chapter number to a short list of calls to
 * the scenery helpers below, which take colours from the palette and places from a seeded Lcg. The
 * scene and the zombies share that generator, so one more or one fewer random draw shifts
 * everything placed after it in that chapter. Ground is painted after the scene, so scenery is
 * drawn slightly too deep and the ground hides its feet.
 */
namespace LastLine.Bake.Art;

/// <summary>
/// The chapter pictures "Res/Textures/Bg/chapter1".."chapter20" (560 × 320): a landscape in the chapter's palette
/// with the landmark its name promises, and a few zombies on the road to say what waits there.
/// </summary>
public static class ChapterArt
{
    const string Ink = SvgDoc.Ink;
    /// <summary>
    /// GroundY is where the ground's edge starts at the left; the edge then waves gently around it.
    /// Smaller y is higher in the picture.
    /// </summary>
    const int Wd = 560, Ht = 320, GroundY = 250;

    public static IEnumerable<GeneratedSvg> Generate()
    {
        foreach (var p in ChapterPalette.All)
        {
            var d = new SvgDoc(Wd, Ht);
            // The seed depends only on the chapter number, 7919 for chapter 1, so chapters do not
            // influence each other's scenery.
            var rng = new Lcg((uint)(p.Chapter * 7919));
            // Same rectangle and radius as the ink frame drawn below; a change to one needs the
            // other. The group opened next must be closed by the Raw call after the zombies.
            d.Raw("<clipPath id=\"frame\"><rect x=\"4\" y=\"4\" width=\"552\" height=\"312\" rx=\"26\"/></clipPath>");
            d.Raw("<g clip-path=\"url(#frame)\">");
            d.Rect(0, 0, Wd, Ht, 0, d.Linear(p.SkyTop, p.SkyBottom));
            // Chapters count from 1 and the array from 0; a palette whose chapter has no entry
            // makes this throw.
            Scenes[p.Chapter - 1](d, p, rng);
            Ground(d, p);
            Zombies(d, p, rng);
            d.Raw("</g>");
            // Drawn outside the clipped group, otherwise the outer half of the stroke would be cut
            // off. At 8 wide around x 4 it reaches exactly the picture's edge.
            d.Rect(4, 4, 552, 312, 26, null, Ink, 8);
            d.Rect(12, 12, 536, 296, 20, null, "#ffffff", 2, 0.35);
            yield return d.Build($"Res/Textures/Bg/chapter{p.Chapter}");
        }
    }

    /// <summary>A small fixed pseudo-random sequence, so that scenery lands in the same places on every machine.</summary>
    sealed class Lcg(uint seed)
    {
        /// <summary>
        /// Seed 0 is replaced by 1, so both give the same sequence.
        /// </summary>
        uint state = seed == 0 ? 1 : seed;
        /// <summary>
        /// Relies on uint arithmetic wrapping at 2^32. Dropping the low 8 bits leaves 24, and
        /// dividing by 2^24 gives a value from 0 up to, but not reaching, 1.
        /// </summary>
        public double Next() { state = state * 1664525u + 1013904223u; return (state >> 8) / 16777216.0; }
        /// <summary>
        /// Starts at a and stops short of b, using one draw from the sequence.
        /// </summary>
        public double Range(double a, double b) => a + (b - a) * Next();
    }

    /// <summary>
    /// The position in this list is the chapter: the first entry is chapter 1. Within an entry the
    /// calls run from far to near, and reordering calls that take r also changes which random
    /// numbers each receives.
    /// </summary>
    static readonly Action<SvgDoc, ChapterPalette, Lcg>[] Scenes =
    [
        (d, p, r) => { Sun(d, 460, 70, 34, p.Accent); Hills(d, p.Far, 190, 30, r); Pines(d, r, 18, 170, 250, 50, 90, p.Near); },
        (d, p, r) => { Sun(d, 110, 70, 30, p.Accent); Mountains(d, p.Far, 200, 5, 120, r, null); Pines(d, r, 12, 200, 250, 40, 70, p.Near); },
        (d, p, r) => { Mountains(d, p.Far, 210, 4, 170, r, "#ffffff"); Mountains(d, "#8fb0d8", 230, 3, 110, r, "#ffffff"); Snow(d, r, 40); },
        (d, p, r) => { Sun(d, 120, 110, 46, p.Accent); Hills(d, p.Far, 200, 40, r); Castle(d, 330, 210, p.Near, p.Accent, false); },
        (d, p, r) => { Hills(d, p.Far, 205, 25, r); BigTree(d, 300, 250, p); Sparkles(d, r, 16, p.Accent); },
        (d, p, r) => { Stars(d, r, 40); Aurora(d, p.Accent); Mountains(d, p.Far, 215, 4, 160, r, "#e8f2ff"); Snow(d, r, 30); },
        (d, p, r) => { Stars(d, r, 30); Sun(d, 450, 70, 36, p.Accent); Hills(d, p.Far, 215, 20, r); DeadTree(d, 110, 250, p.Near); Graves(d, r, p); },
        (d, p, r) => { Hills(d, p.Far, 200, 30, r); Mushrooms(d, r, p); Sparkles(d, r, 30, p.Accent); },
        (d, p, r) => { Sun(d, 420, 110, 50, p.Accent); Sea(d, "#3a9ad8", 190); Island(d, p); },
        (d, p, r) => { Sun(d, 460, 60, 28, "#fff6c0"); Pines(d, r, 8, 210, 250, 40, 60, p.Far); Temple(d, 290, 250, p); Pines(d, r, 5, 230, 252, 30, 50, p.Near); },
        (d, p, r) => { Sun(d, 110, 70, 30, "#fff6c0"); Sea(d, p.Far, 170); Ship(d, 300, 200); Waves(d, p); },
        (d, p, r) => { Stars(d, r, 14); Hills(d, p.Far, 215, 25, r); BoneTower(d, 300, 250, p); },
        (d, p, r) => { Sun(d, 460, 70, 32, "#fff6c0"); Hills(d, p.Far, 200, 30, r); Castle(d, 120, 215, p.Near, p.Accent, true); Swords(d, p); },
        (d, p, r) => { CaveArch(d, p); Crystals(d, r, p); },
        (d, p, r) => { Spirals(d, p); FloatingIslands(d, r, p); },
        (d, p, r) => { Rocks(d, r, p.Far, 200); Fires(d, r, p); Chains(d); },
        (d, p, r) => { Volcano(d, p); Embers(d, r, p.Accent, 30); },
        (d, p, r) => { Ferns(d, r, p.Far, 215); Ferns(d, r, p.Near, 245); Fireflies(d, r, p.Accent, 40); },
        (d, p, r) => { Sun(d, 450, 70, 30, "#e0ffa0"); TwistedTrees(d, r, p); },
        (d, p, r) => { Sun(d, 430, 90, 48, p.Accent); Castle(d, 290, 220, p.Near, p.Accent, false, true); Bats(d, r); },
    ];

    static void Sun(SvgDoc d, double x, double y, double r, string c)
    {
        // The faint halo is 1.8 times the radius, 61.2 for a sun of 34, and lies under the disc.
        d.Circle(x, y, r * 1.8, c, null, 0, 0.18);
        d.Circle(x, y, r, c, Ink, 5);
    }

    static void Ground(SvgDoc d, ChapterPalette p)
    {
        // The shape runs on to the bottom at 320, so it hides whatever the scene drew below the
        // ground line.
        d.Path($"M0 {GroundY} C140 {GroundY - 14} 420 {GroundY + 10} 560 {GroundY - 6} V320 H0 Z", p.Ground, Ink, 6);
        d.Path($"M0 {GroundY + 30} C180 {GroundY + 22} 380 {GroundY + 40} 560 {GroundY + 28} V320 H0 Z", Colour.Dark(p.Ground, 0.18));
        d.Path($"M40 {GroundY + 20} C200 {GroundY + 6} 360 {GroundY + 30} 520 {GroundY + 14}", null, Colour.Light(p.Ground, 0.3), 8, 0.8);
    }

    static void Zombies(SvgDoc d, ChapterPalette p, Lcg r)
    {
        // Eyes take the chapter's accent, except that white becomes red. The comparison is exact,
        // so the palette has to spell it in lower case.
        var eye = p.Accent == "#ffffff" ? "#ff4a4a" : p.Accent;
        // The array is filled before the loop starts, so three draws go to the positions and the
        // next three to the sizes. One zombie stands at the left and two at the right, leaving the
        // landmark free.
        foreach (var x in new[] { 70.0 + r.Range(0, 40), 430 + r.Range(0, 40), 490 + r.Range(0, 30) })
        {
            var y = GroundY + 8;
            var s = 0.9 + r.Range(0, 0.3);
            // The figure has its feet at y 0 and its head at -40, so scaling happens about the
            // feet and they stay on the road. Factors from 0.9 to 1.2 make it roughly 36 to 48
            // tall.
            d.Group($"translate({SvgDoc.F(x)},{y}) scale({SvgDoc.F(s)})", g =>
            {
                g.Path("M-10 0 L-8 -26 C-10 -34 -6 -40 0 -40 C8 -40 12 -34 10 -26 L12 0 Z M-6 -30 L-24 -24 M6 -30 L-14 -20", "#1a1a22", "#1a1a22", 6);
                g.Circle(-3, -34, 2, eye);
                g.Circle(3, -34, 2, eye);
            });
        }
    }

    /// <summary>
    /// The left edge is shifted by a and the right edge by -a, so a ridge that starts low ends
    /// high; b moves the knot at x 380. Each stays within amp of y.
    /// </summary>
    static void Hills(SvgDoc d, string c, double y, double amp, Lcg r)
    {
        var a = r.Range(-amp, amp);
        var b = r.Range(-amp, amp);
        d.Path($"M0 {SvgDoc.F(y + a)} C140 {SvgDoc.F(y - amp)} 260 {SvgDoc.F(y + amp)} 380 {SvgDoc.F(y + b)} C460 {SvgDoc.F(y - amp)} 520 {SvgDoc.F(y)} 560 {SvgDoc.F(y - a)} V320 H0 Z", c, Ink, 4);
    }

    /// <summary>
    /// Peaks are spread evenly from the left edge to the right and then jittered. A cap colour adds
    /// snow; null leaves the peaks bare.
    /// </summary>
    static void Mountains(SvgDoc d, string c, double baseY, int count, double height, Lcg r, string? cap)
    {
        // Needs a count of at least 2, as the gaps number one fewer than the peaks. Five peaks
        // give a step of 140.
        var step = Wd / (double)(count - 1);
        for (var i = 0; i < count; i++)
        {
            var x = i * step + r.Range(-30, 30);
            var h = height * r.Range(0.7, 1.1);
            var w = step * r.Range(0.7, 1.0);
            d.Poly(c, Ink, 4, x - w, baseY + 40, x, baseY - h, x + w, baseY + 40);
            // Shades the right flank without an outline, so the mountain looks lit from the left.
            d.Poly(Colour.Dark(c, 0.15), null, 0, x, baseY - h, x + w, baseY + 40, x + w * 0.3, baseY + 40);
            // The cap is slightly wider than the rock beneath it: with h 160 the slope is 0.224 w
            // from the centre at that height, while the cap reaches 0.28 w, so the snow overhangs.
            if (cap != null)
                d.Poly(cap, Ink, 3, x - w * 0.28, baseY - h * 0.72, x, baseY - h, x + w * 0.28, baseY - h * 0.72, x + w * 0.1, baseY - h * 0.66, x - w * 0.05, baseY - h * 0.74);
        }
    }

    /// <summary>
    /// The drawn tree is a little taller than h, since the top tier's tip lies at 1.07 h above
    /// baseY.
    /// </summary>
    static void Pine(SvgDoc d, double x, double baseY, double h, string c)
    {
        d.Rect(x - h * 0.05, baseY - h * 0.2, h * 0.1, h * 0.2, 2, "#5a3a22", Ink, 3);
        // Tiers go from the bottom up, each covering the tip of the one below: the first ends at
        // 0.53 h and the second starts at 0.42 h. The top tier is lighter.
        for (var i = 0; i < 3; i++)
        {
            var top = baseY - h * (0.45 + i * 0.27);
            var w = h * (0.34 - i * 0.08);
            d.Poly(i == 2 ? Colour.Light(c, 0.12) : c, Ink, 3.5, x - w, top + h * 0.3, x, top - h * 0.08, x + w, top + h * 0.3);
        }
    }

    static void Pines(SvgDoc d, Lcg r, int count, double yTop, double yBottom, double hMin, double hMax, string c)
    {
        // Sorting by foot position paints trees lower in the picture last, so nearer ones overlap
        // farther ones. The random numbers are drawn in index order before the sort, and ToList
        // runs the query once; running it again would give other trees.
        var trees = Enumerable.Range(0, count).Select(_ => (X: r.Range(0, Wd), Y: r.Range(yTop, yBottom), H: r.Range(hMin, hMax))).OrderBy(t => t.Y).ToList();
        foreach (var t in trees) Pine(d, t.X, t.Y, t.H, c);
    }

    static void Snow(SvgDoc d, Lcg r, int count)
    {
        // Arguments are evaluated from left to right, so each flake uses its draws as x, y,
        // radius. The lowest flake centres stay above the ground line.
        for (var i = 0; i < count; i++) d.Circle(r.Range(10, 550), r.Range(10, 240), r.Range(2, 4.5), "#ffffff", null, 0, 0.9);
    }

    static void Stars(SvgDoc d, Lcg r, int count)
    {
        // Takes four draws per star, the last for its opacity, and keeps stars in the upper part
        // of the sky.
        for (var i = 0; i < count; i++) d.Circle(r.Range(10, 550), r.Range(10, 170), r.Range(1, 2.6), "#ffffff", null, 0, r.Range(0.5, 1));
    }

    static void Sparkles(SvgDoc d, Lcg r, int count, string c)
    {
        // The lambda binds the colour, because Place expects a drawing that takes only the
        // document.
        for (var i = 0; i < count; i++) Glyphs.Place(d, r.Range(20, 540), r.Range(20, 220), r.Range(10, 18), g => Glyphs.StarColoured(g, c));
    }

    static void Fireflies(SvgDoc d, Lcg r, string c, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The point is drawn once and kept, so that the glow and the core share it.
            var (x, y) = (r.Range(10, 550), r.Range(30, 260));
            d.Circle(x, y, 8, c, null, 0, 0.25);
            d.Circle(x, y, 3, c);
        }
    }

    static void Embers(SvgDoc d, Lcg r, string c, int count)
    {
        for (var i = 0; i < count; i++) d.Circle(r.Range(10, 550), r.Range(20, 240), r.Range(1.5, 4), c, null, 0, r.Range(0.5, 1));
    }

    /// <summary>
    /// Drawn around the middle of its foot, so x and baseY say where it stands and small shrinks it
    /// to 0.7 about that point. The demon variant has dark, steeper roofs and accent windows, and
    /// carries no flag.
    /// </summary>
    static void Castle(SvgDoc d, double x, double baseY, string c, string accent, bool small, bool demon = false)
    {
        var s = small ? 0.7 : 1.0;
        d.Group($"translate({SvgDoc.F(x)},{SvgDoc.F(baseY)}) scale({SvgDoc.F(s)})", g =>
        {
            g.Rect(-110, -90, 220, 90, 4, c, Ink, 5);
            // Gives eight battlements, from x -110 to 86, the last ending at 102 within the wall's
            // right edge at 110.
            for (var i = -110; i < 110; i += 28) g.Rect(i, -104, 16, 16, 2, c, Ink, 4);
            foreach (var tx in new[] { -120.0, 80 })
            {
                g.Rect(tx, -160, 40, 160, 4, Colour.Light(c, 0.08), Ink, 5);
                // The roof overhangs the 40 wide tower by 8 on both sides.
                g.Poly(demon ? "#2a0a14" : accent, Ink, 4, tx - 8, -160, tx + 20, demon ? -222 : -206, tx + 48, -160);
                g.Rect(tx + 14, -130, 12, 20, 6, demon ? accent : "#2a2030", Ink, 3);
            }
            // The keep comes after the wall and towers, so it stands in front of them.
            g.Rect(-40, -200, 80, 200, 4, Colour.Light(c, 0.15), Ink, 5);
            g.Poly(demon ? "#2a0a14" : accent, Ink, 4, -52, -200, 0, demon ? -280 : -256, 52, -200);
            g.Path("M-22 0 V-40 C-22 -58 22 -58 22 -40 V0 Z", "#2a2030", Ink, 4);
            g.Rect(-10, -150, 20, 30, 10, demon ? accent : "#ffe08a", Ink, 3);
            if (!demon)
            {
                // The pole starts at -256, the tip of the ordinary keep's roof; change both
                // together.
                g.Path("M0 -256 V-290", null, Ink, 4);
                g.Poly(accent, Ink, 3, 0, -290, 30, -280, 0, -270);
            }
        });
    }

    static void BigTree(SvgDoc d, double x, double baseY, ChapterPalette p)
    {
        d.Path($"M{x - 40} {baseY} C{x - 30} {baseY - 60} {x - 36} {baseY - 110} {x - 20} {baseY - 150} H{x + 20} C{x + 36} {baseY - 110} {x + 30} {baseY - 60} {x + 44} {baseY} Z", "#7a5030", Ink, 5);
        d.Path($"M{x - 10} {baseY - 20} C{x - 6} {baseY - 60} {x - 12} {baseY - 100} {x - 4} {baseY - 140}", null, "#5a3a20", 4);
        // The crown's highest circle has its centre 220 above the foot and radius 74, so with
        // baseY 250 it reaches y -44 and the picture's clip trims it.
        foreach (var (dx, dy, r) in new[] { (-110.0, -160.0, 60.0), (100, -165, 62), (-50, -210, 70), (40, -220, 74), (0, -170, 70) })
            d.Circle(x + dx, baseY + dy, r, p.Near, Ink, 5);
        // A second pass, so the light patches are not covered by neighbouring leaf circles.
        foreach (var (dx, dy, r) in new[] { (-60.0, -225.0, 26.0), (30, -240, 28), (-120, -175, 20) })
            d.Circle(x + dx, baseY + dy, r, Colour.Light(p.Near, 0.25));
    }

    static void Aurora(SvgDoc d, string c)
    {
        // Both ribbons are translucent and follow the stars in the scene, so the stars shine
        // through them.
        d.Path("M0 90 C120 40 220 120 330 70 C420 30 500 80 560 50 V110 C500 140 420 90 330 130 C220 180 120 100 0 150 Z", c, null, 0, 0.35);
        d.Path("M0 60 C140 20 240 90 340 50 C440 14 500 50 560 30 V60 C500 80 440 44 340 80 C240 120 140 50 0 90 Z", "#b080ff", null, 0, 0.3);
    }

    static void DeadTree(SvgDoc d, double x, double baseY, string c)
    {
        // Trunk and branches form one path, stroked 16 wide in ink and then 8 in colour. That
        // leaves a rim of 4 and no ink across the forks.
        d.Path($"M{x - 12} {baseY} L{x - 6} {baseY - 120} L{x - 50} {baseY - 170} M{x - 6} {baseY - 100} L{x + 40} {baseY - 150} L{x + 60} {baseY - 146} M{x - 8} {baseY - 140} L{x + 4} {baseY - 190}", null, Ink, 16);
        d.Path($"M{x - 12} {baseY} L{x - 6} {baseY - 120} L{x - 50} {baseY - 170} M{x - 6} {baseY - 100} L{x + 40} {baseY - 150} L{x + 60} {baseY - 146} M{x - 8} {baseY - 140} L{x + 4} {baseY - 190}", null, c, 8);
    }

    static void Graves(SvgDoc d, Lcg r, ChapterPalette p)
    {
        foreach (var x in new[] { 210.0, 290, 360, 430 })
        {
            var y = GroundY + 4 + r.Range(-4, 4);
            // Picks the one grave that becomes a cross by its x value, so this literal must match
            // the entry in the array above.
            if (x == 290)
            {
                d.Path($"M{x - 6} {y} V{y - 60} H{x - 24} V{y - 74} H{x - 6} V{y - 92} H{x + 6} V{y - 74} H{x + 24} V{y - 60} H{x + 6} V{y} Z", "#8a88a0", Ink, 4);
            }
            else
            {
                d.Path($"M{x - 22} {y} V{y - 44} C{x - 22} {y - 66} {x + 22} {y - 66} {x + 22} {y - 44} V{y} Z", "#9a98b0", Ink, 4);
                d.Path($"M{x - 8} {y - 40} H{x + 8} M{x} {y - 48} V{y - 26}", null, "#5a5870", 4);
            }
        }
    }

    static void Mushrooms(SvgDoc d, Lcg r, ChapterPalette p)
    {
        foreach (var (x, h, c) in new[] { (140.0, 130.0, "#ff6aa0"), (300, 170, "#8a6aff"), (440, 110, "#ffb23a") })
        {
            d.Path($"M{x - 14} {GroundY + 4} C{x - 12} {GroundY - h * 0.5} {x - 16} {GroundY - h * 0.8} {x - 10} {GroundY - h} H{x + 10} C{x + 16} {GroundY - h * 0.8} {x + 12} {GroundY - h * 0.5} {x + 14} {GroundY + 4} Z", "#fff0e0", Ink, 4);
            // The cap starts 6 below the stem's top to hide the joint. Its control points lie at
            // 1.5 h, but the curve itself peaks near 1.37 h, about y 18 for the 170 tall one.
            d.Path($"M{x - h * 0.55} {GroundY - h + 6} C{x - h * 0.5} {GroundY - h * 1.5} {x + h * 0.5} {GroundY - h * 1.5} {x + h * 0.55} {GroundY - h + 6} Z", c, Ink, 5);
            // Spots stay within 0.35 h of the middle and start 4 above the stem's top, which keeps
            // their centres on the cap. Each uses three draws.
            for (var i = 0; i < 4; i++) d.Circle(x + r.Range(-h * 0.35, h * 0.35), GroundY - h - r.Range(4, h * 0.3), r.Range(5, 10), "#ffffff", null, 0, 0.85);
        }
    }

    static void Sea(SvgDoc d, string c, double y)
    {
        d.Rect(0, y, Wd, Ht - y, 0, c, Ink, 4);
        // Six ripples, 90 apart, alternate between 20 and 36 below the horizon through i % 2.
        for (var i = 0; i < 6; i++) d.Path($"M{30 + i * 90} {y + 20 + (i % 2) * 16} q12 -8 24 0 t24 0", null, "#ffffff", 3, 0.7);
    }

    static void Island(SvgDoc d, ChapterPalette p)
    {
        d.Path("M120 250 C160 196 300 186 380 250 Z", p.Near, Ink, 5);
        // Pagoda.
        d.Group("translate(250,214)", g =>
        {
            // Floors rise by 46 and narrow by 12, giving half widths of 56, 44 and 32 for the
            // eaves before their 14 unit tips. The spire below starts at -138, three floors up.
            for (var i = 0; i < 3; i++)
            {
                var y = -i * 46;
                var w = 56 - i * 12;
                g.Rect(-w * 0.6, y - 26, w * 1.2, 26, 2, "#f0e0c0", Ink, 4);
                g.Path($"M{-w - 14} {y - 24} Q0 {y - 44} {w + 14} {y - 24} L{w} {y - 34} Q0 {y - 50} {-w} {y - 34} Z", "#c0392b", Ink, 4);
            }
            g.Path("M0 -138 V-166", null, Ink, 4);
        });
        // Gate.
        d.Path("M420 252 V180 M476 252 V180", null, Ink, 14);
        d.Path("M420 252 V180 M476 252 V180", null, p.Accent, 8);
        d.Path("M404 176 Q448 164 492 176", null, Ink, 16);
        d.Path("M404 176 Q448 164 492 176", null, p.Accent, 9);
        d.Path("M414 194 H482", null, Ink, 8);
    }

    static void Temple(SvgDoc d, double x, double baseY, ChapterPalette p)
    {
        // Five steps, 30 high, shrink from 200 to 64 wide, so the top is 150 above the foot, where
        // the shrine stands. A changed step count or height must be carried over to the shrine,
        // the ball and the stair lines.
        for (var i = 0; i < 5; i++)
        {
            // This is an int, so w / 2 below is whole-number division. The widths 200, 166, 132,
            // 98 and 64 are even, which keeps the steps centred.
            var w = 200 - i * 34;
            d.Rect(x - w / 2, baseY - 30 * (i + 1), w, 30, 3, Colour.Mix("#b8a070", p.Near, i * 0.08), Ink, 5);
        }
        d.Rect(x - 26, baseY - 190, 52, 40, 4, "#a89060", Ink, 5);
        d.Path($"M{x - 12} {baseY - 150} V{baseY - 172} C{x - 12} {baseY - 184} {x + 12} {baseY - 184} {x + 12} {baseY - 172} V{baseY - 150} Z", "#2a2030", Ink, 3);
        d.Circle(x, baseY - 206, 10, p.Accent, Ink, 4);
        d.Path($"M{x - 14} {baseY} V{baseY - 150} M{x + 14} {baseY} V{baseY - 150}", null, "#8a7a50", 4, 0.8);
    }

    static void Ship(SvgDoc d, double x, double y)
    {
        // Here y is the deck line and the keel lies 40 below it. The scene paints Waves
        // afterwards, and they hide the bottom of the hull.
        d.Path($"M{x - 110} {y} H{x + 110} L{x + 80} {y + 40} H{x - 80} Z", "#8a5030", Ink, 5);
        d.Path($"M{x - 100} {y + 10} H{x + 100}", null, "#b07040", 4);
        d.Path($"M{x} {y} V{y - 150} M{x - 60} {y} V{y - 110}", null, Ink, 8);
        d.Path($"M{x + 6} {y - 140} C{x + 80} {y - 120} {x + 80} {y - 40} {x + 6} {y - 20} Z", "#fff6e0", Ink, 4);
        d.Path($"M{x - 54} {y - 100} C{x - 10} {y - 84} {x - 10} {y - 34} {x - 54} {y - 20} Z", "#fff6e0", Ink, 4);
        d.Poly("#ff4a3a", Ink, 3, x, y - 150, x + 30, y - 142, x, y - 134);
    }

    static void Waves(SvgDoc d, ChapterPalette p)
    {
        // Eight arcs of 70 units fill the 560 width exactly; each t mirrors the previous curve, so
        // crests and troughs alternate.
        d.Path("M0 232 q35 -18 70 0 t70 0 t70 0 t70 0 t70 0 t70 0 t70 0 t70 0 V260 H0 Z", p.Near, Ink, 4);
    }

    static void BoneTower(SvgDoc d, double x, double baseY, ChapterPalette p)
    {
        d.Path($"M{x - 60} {baseY} L{x - 36} {baseY - 220} H{x + 36} L{x + 60} {baseY} Z", p.Near, Ink, 5);
        d.Rect(x - 50, baseY - 250, 100, 34, 4, p.Near, Ink, 5);
        for (var i = -50; i < 50; i += 22) d.Rect(x + i, baseY - 266, 14, 18, 2, p.Near, Ink, 4);
        // Skulls move closer together as the tower narrows. In the bottom row they reach 40 + 15 =
        // 55 from the middle against a wall at about 57; in the top row 22 + 15 = 37 against about
        // 41.
        for (var row = 0; row < 4; row++)
        {
            var y = baseY - 30 - row * 48;
            var span = 40 - row * 6;
            for (var k = -1; k <= 1; k++) Glyphs.Place(d, x + k * span, y, 30, Glyphs.Skull);
        }
        d.Rect(x - 10, baseY - 240, 20, 14, 6, p.Accent, Ink, 3);
    }

    static void Swords(SvgDoc d, ChapterPalette p)
    {
        foreach (var (x, tilt) in new[] { (320.0, -8.0), (380, 6), (450, -4) })
        {
            // Moves first and then turns, so each sword tilts about its foot, which is set 4 below
            // the ground line.
            d.Group($"translate({x},{GroundY + 4}) rotate({tilt})", g =>
            {
                // The blade's narrow end at -92 is hidden by the guard and handle painted next, so
                // the sword stands hilt up, stuck in the ground.
                g.Poly("#e8eef8", Ink, 4, -6, 0, -6, -80, 0, -92, 6, -80, 6, 0);
                g.Rect(-18, -86, 36, 8, 3, p.Accent, Ink, 3);
                g.Rect(-4, -110, 8, 24, 3, "#7a4a2a", Ink, 3);
            });
        }
        d.Path("M230 250 V120", null, Ink, 6);
        d.Path("M234 124 H290 L280 150 L290 176 H234 Z", "#c0392b", Ink, 4);
    }

    static void CaveArch(SvgDoc d, ChapterPalette p)
    {
        // One outline covers the picture except for the arched opening between x 60 and 500,
        // through which the sky remains visible.
        d.Path("M0 0 H560 V320 H500 C500 170 420 80 280 80 C140 80 60 170 60 320 H0 Z", p.Far, Ink, 6);
        for (var i = 0; i < 12; i++)
        {
            var x = 40 + i * 44;
            // The remainder gives uneven lengths without random draws: 30, 67 and 54 for the first
            // three.
            var len = 30 + (i * 37 % 50);
            // Follows the arch: 5.5 is the middle of the twelve indices, so the spikes hang from
            // about 86 in the centre down to 146 at the sides.
            var y = 80 + Math.Abs(i - 5.5) * 12;
            d.Poly(p.Near, Ink, 3, x - 10, y - 20, x + 10, y - 20, x, y + len - 20);
        }
    }

    static void Crystals(SvgDoc d, Lcg r, ChapterPalette p)
    {
        foreach (var (x, h) in new[] { (180.0, 90.0), (210, 60), (380, 110), (410, 70), (350, 50) })
        {
            d.Poly(p.Accent, Ink, 4, x - 14, GroundY + 6, x - 10, GroundY - h + 14, x, GroundY - h, x + 10, GroundY - h + 14, x + 14, GroundY + 6);
            // Lays a light facet without an outline over the right half, using the same corner
            // points as the body; change them together.
            d.Poly("#7de8ff", null, 0, x, GroundY - h, x + 10, GroundY - h + 14, x + 14, GroundY + 6, x, GroundY + 6);
        }
    }

    static void Spirals(SvgDoc d, ChapterPalette p)
    {
        d.Circle(420, 90, 70, null, "#ffffff", 10, 0.4);
        // Half circles of radius 10, 20, 30, 40 and 50 go by turns right and left, each starting
        // where the last one ended, which makes the spiral wind outwards.
        d.Path("M420 90 m-10 0 a10 10 0 1 1 20 0 a20 20 0 1 1 -40 0 a30 30 0 1 1 60 0 a40 40 0 1 1 -80 0 a50 50 0 1 1 100 0", null, p.Far, 8, 0.8);
        for (var i = 0; i < 7; i++) d.Rect(i * 80, GroundY - 4, 40, 80, 0, Colour.Light(p.Ground, 0.5), null, 0, 0.6);
    }

    static void FloatingIslands(SvgDoc d, Lcg r, ChapterPalette p)
    {
        foreach (var (x, y, w) in new[] { (120.0, 120.0, 80.0), (280, 170, 110), (220, 70, 50), (470, 190, 60) })
        {
            // The rock's depth and slopes scale with w, the half width; the turf painted next
            // covers its flat top.
            d.Path($"M{x - w} {y} H{x + w} L{x + w * 0.3} {y + w * 0.7} L{x} {y + w} L{x - w * 0.4} {y + w * 0.6} Z", "#a07050", Ink, 4);
            d.Rect(x - w, y - 12, w * 2, 16, 8, p.Near, Ink, 4);
            d.Circle(x + w * 0.4, y - 26, 14, p.Accent, Ink, 3);
        }
    }

    static void Rocks(SvgDoc d, Lcg r, string c, double y)
    {
        var pts = new List<double> { 0, 320, 0, y };
        // Adds fourteen points from x 20 to 540, each 10 to 90 above y, between corners on the
        // picture's bottom edge that close the shape.
        for (var x = 20.0; x <= 560; x += 40) { pts.Add(x); pts.Add(y - r.Range(10, 90)); }
        pts.Add(560); pts.Add(320);
        d.Poly(c, Ink, 4, pts.ToArray());
    }

    static void Fires(SvgDoc d, Lcg r, ChapterPalette p)
    {
        d.Path("M0 236 C120 226 300 246 560 230 V256 H0 Z", "#ff5a1a", Ink, 4);
        // The flames follow the lava band, so they stand in front of it. Each takes its height
        // offset first and then its size.
        foreach (var x in new[] { 90.0, 200, 330, 460 }) Glyphs.Place(d, x, 200 + r.Range(-10, 10), r.Range(60, 90), Glyphs.Flame);
    }

    static void Chains(SvgDoc d)
    {
        foreach (var x in new[] { 150.0, 410 })
        {
            // Starts above the picture so the chain seems to hang from outside it. Links are 26
            // tall but only 22 apart, so they overlap by 4.
            for (var y = -10.0; y < 140; y += 22) d.Ellipse(x, y, 8, 13, null, "#5a5060", 5);
            d.Path($"M{x - 14} 150 Q{x} 170 {x + 14} 150", null, "#5a5060", 6);
        }
    }

    static void Volcano(SvgDoc d, ChapterPalette p)
    {
        d.Poly(p.Far, Ink, 5, 60, 260, 230, 90, 330, 90, 500, 260);
        // Shades the right flank along the same crater and foot corners as the cone, so the two
        // polygons must be moved together.
        d.Poly(Colour.Dark(p.Far, 0.25), null, 0, 280, 90, 330, 90, 500, 260, 400, 260);
        d.Path("M240 92 Q280 40 320 92 Z", p.Accent, Ink, 4);
        // Both streams start just below the crater's rim and are painted over the glow, as ink
        // first and lava on top.
        d.Path("M250 96 C240 150 220 190 200 250 M300 96 C320 160 350 200 380 250", null, Ink, 14);
        d.Path("M250 96 C240 150 220 190 200 250 M300 96 C320 160 350 200 380 250", null, "#ff6a2a", 8);
        foreach (var (x, y, r) in new[] { (270.0, 40.0, 30.0), (310, 20, 24), (240, 20, 20) }) d.Circle(x, y, r, "#5a4a4a", Ink, 4, 0.9);
    }

    static void Ferns(SvgDoc d, Lcg r, string c, double y)
    {
        // Thirteen fronds, 46 apart, cover the width; the last starts at 552 and runs past the
        // right edge.
        for (var x = 0.0; x < 580; x += 46)
        {
            var h = r.Range(60, 120);
            var lean = r.Range(-20, 20);
            // The control point leans by lean and the tip by twice that, so a frond bends over by
            // up to 40 units. The foot lies 10 below y.
            d.Path($"M{SvgDoc.F(x)} {y + 10} Q{SvgDoc.F(x + lean)} {SvgDoc.F(y - h * 0.6)} {SvgDoc.F(x + lean * 2)} {SvgDoc.F(y - h)} Q{SvgDoc.F(x + 30)} {SvgDoc.F(y - h * 0.5)} {SvgDoc.F(x + 24)} {y + 10} Z", c, Ink, 3.5);
        }
    }

    static void TwistedTrees(SvgDoc d, Lcg r, ChapterPalette p)
    {
        foreach (var (x, h) in new[] { (90.0, 170.0), (250, 200), (400, 160), (510, 190) })
        {
            d.Path($"M{x - 16} {GroundY + 4} C{x - 40} {GroundY - h * 0.4} {x + 30} {GroundY - h * 0.6} {x - 10} {GroundY - h} C{x + 20} {GroundY - h * 0.7} {x + 40} {GroundY - h * 0.4} {x + 16} {GroundY + 4} Z", p.Far, Ink, 5);
            // The bough begins at the trunk's tip, x - 10 at height h, so both paths must keep
            // that point.
            d.Path($"M{x - 10} {GroundY - h} C{x - 50} {GroundY - h - 30} {x - 70} {GroundY - h + 20} {x - 60} {GroundY - h + 40}", null, p.Far, 8);
            d.Ellipse(x, GroundY - h * 0.55, 9, 6, p.Accent, Ink, 3);
            d.Circle(x, GroundY - h * 0.55, 3, Ink);
        }
    }

    static void Bats(SvgDoc d, Lcg r)
    {
        // Reuses the card pictogram at 26 to 40 units and keeps the bats in the upper half of the
        // picture.
        for (var i = 0; i < 6; i++) Glyphs.Place(d, r.Range(40, 520), r.Range(30, 150), r.Range(26, 40), CardArt.Bat);
    }
}

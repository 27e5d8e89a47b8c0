/*
 * Draws small pictures by appending shapes to the SvgDoc passed in; the class keeps no state of
 * its own. SVG paints in the order of the calls, so a method lays down outlined bodies first and
 * highlights, shading or covering parts after them. The methods draw in box units around the
 * centre (50,50) and know nothing of the final size. Place supplies that by wrapping a drawing
 * method in a transformed group, and it also accepts lambdas that bind a colour or combine several
 * drawings. IconArt and PictureArt build their images this way.
 */
namespace LastLine.Bake.Art;

/// <summary>
/// Shared pictograms, each drawn in a 100 × 100 box with the house outline. <see cref="Place"/> puts one anywhere
/// at any size; icons of a family combine them over their common frames.
/// </summary>
public static class Glyphs
{
    public const string Ink = SvgDoc.Ink;
    /// <summary>
    /// Outline width in box units, so it scales with the drawing: placed at size 40, a 6-unit line
    /// becomes 2.4 units wide in the target image.
    /// </summary>
    public const double W = 6;

    /// <summary>
    /// Puts the centre of the 100-unit box at (x, y), not its top left corner. A size of 40 at (50,
    /// 64) therefore covers 30..70 across and 44..84 down.
    /// </summary>
    public static void Place(SvgDoc d, double x, double y, double size, Action<SvgDoc> glyph, double rotate = 0, bool flip = false)
    {
        var s = size / 100.0;
        // SVG applies this list from right to left: the box centre moves to the origin, then the
        // drawing is scaled, turned and moved to (x, y). With another order the turn and the
        // mirroring would no longer be about the drawing's own centre. A flip negates only the x
        // scale, and since it acts before the rotation, the angle is not mirrored.
        var t = $"translate({SvgDoc.F(x)},{SvgDoc.F(y)}) rotate({SvgDoc.F(rotate)}) scale({SvgDoc.F(flip ? -s : s)},{SvgDoc.F(s)}) translate(-50,-50)";
        d.Group(t, glyph);
    }

    /// <summary>
    /// Builds a closed five-pointed star as path text, with tips at radius r1 and notches at r2.
    /// The default rotation of -90 degrees puts the first tip at the top, because y grows downwards
    /// in SVG.
    /// </summary>
    static string Star5(double cx, double cy, double r1, double r2, double rot = -90)
    {
        var pts = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between the two radii. For centre (50, 54)
            // with radii 44 and 19, i = 0 gives the top tip (50, 10) and i = 1, at -54 degrees,
            // the notch near (61.2, 38.6).
            var a = (rot + i * 36) * Math.PI / 180;
            var r = i % 2 == 0 ? r1 : r2;
            pts.Add($"{SvgDoc.F(cx + r * Math.Cos(a))},{SvgDoc.F(cy + r * Math.Sin(a))}");
        }
        return "M" + string.Join(" L", pts) + " Z";
    }

    public static void Coin(SvgDoc d)
    {
        // The darker disc sits 6 units lower than the face painted over it, so only a crescent at
        // the bottom shows, as the thickness of the coin.
        d.Circle(50, 54, 42, "#c97a10", Ink, W);
        d.Circle(50, 48, 42, "#ffc83d", Ink, W);
        d.Circle(50, 48, 30, "#ffdb64", "#e09a1e", 5);
        d.Path(Star5(50, 49, 17, 7.5), "#f0a625");
        d.Path("M24 36 Q30 20 46 16", null, "#fff6c8", 5, 0.9);
    }

    public static void Diamond(SvgDoc d)
    {
        d.Poly("#3fb4ff", Ink, W, 14, 38, 32, 14, 68, 14, 86, 38, 50, 90);
        // The facets have no outline and share the gem's outer corners, so they paint over the
        // inner half of the outline drawn above.
        d.Poly("#8fe0ff", null, 0, 14, 38, 32, 14, 68, 14, 86, 38);
        d.Poly("#c9f2ff", null, 0, 32, 14, 42, 38, 58, 38, 68, 14);
        d.Poly("#2a8ee0", null, 0, 50, 90, 58, 38, 86, 38);
        d.Poly(null, Ink, 3, 14, 38, 86, 38);
        d.Path("M42 38 L50 90 L58 38", null, Ink, 3);
        // Repeats the outline without a fill to restore the half that the facets covered. It has
        // to come after them.
        d.Poly(null, Ink, W, 14, 38, 32, 14, 68, 14, 86, 38, 50, 90);
        d.Path("M26 30 L34 20", null, "#ffffff", 4, 0.9);
    }

    public static void Bolt(SvgDoc d)
    {
        d.Poly("#ffd23a", Ink, W, 60, 4, 18, 58, 44, 58, 34, 96, 82, 40, 56, 40, 70, 4);
        d.Poly("#fff3a0", null, 0, 60, 10, 28, 52, 40, 52, 62, 14);
    }

    public static void Heart(SvgDoc d) => HeartColoured(d, "#ff4d5e");

    /// <summary>
    /// The shade is derived from c, so one argument recolours the whole heart. The white shine is
    /// fixed and does not follow c.
    /// </summary>
    public static void HeartColoured(SvgDoc d, string c)
    {
        const string heart = "M50 88 C14 64 6 40 18 26 C30 12 46 18 50 32 C54 18 70 12 82 26 C94 40 86 64 50 88 Z";
        d.Path(heart, c, Ink, W);
        d.Path("M50 88 C70 74 84 60 86 44 C78 62 64 74 50 80 Z", Colour.Dark(c, 0.25));
        d.Ellipse(30, 34, 7, 10, "#ffffff", null, 0, 0.8);
    }

    public static void Shield(SvgDoc d) => ShieldColoured(d, "#3d8cff");

    public static void ShieldColoured(SvgDoc d, string c)
    {
        const string shield = "M50 6 L88 18 L86 48 C84 72 68 86 50 94 C32 86 16 72 14 48 L12 18 Z";
        d.Path(shield, c, Ink, W);
        // Shades only the right half, starting from the centre line x = 50, to make the two sides
        // look like angled faces. The coordinates stay inside the outline so that its line is not
        // covered.
        d.Path("M50 16 L78 25 L76 48 C74 66 64 77 50 83 Z", Colour.Dark(c, 0.2));
        d.Path("M50 16 L22 25 L24 48 C26 60 32 70 40 76", null, Colour.Light(c, 0.55), 4, 0.9);
    }

    public static void Star(SvgDoc d) => StarColoured(d, "#ffd23a");

    public static void StarColoured(SvgDoc d, string c)
    {
        d.Path(Star5(50, 54, 44, 19), c, Ink, W);
        // A smaller star about the same centre (radii 26 and 11 inside 44 and 19) leaves a border
        // of the base colour around the lighter middle.
        d.Path(Star5(50, 54, 26, 11), Colour.Light(c, 0.4));
    }

    public static void Cross(SvgDoc d)
    {
        d.Path("M38 10 H62 V38 H90 V62 H62 V90 H38 V62 H10 V38 H38 Z", "#46d16a", Ink, W);
        d.Path("M44 16 H56 V44 H84 V50 H50 V16 Z", "#9cf2ad", null, 0, 0.9);
    }

    public static void ArrowUp(SvgDoc d) => ArrowUpColoured(d, "#43d65b");

    public static void ArrowUpColoured(SvgDoc d, string c)
    {
        d.Poly(c, Ink, W, 50, 6, 90, 48, 66, 48, 66, 94, 34, 94, 34, 48, 10, 48);
        d.Poly(Colour.Light(c, 0.45), null, 0, 50, 14, 24, 42, 40, 42, 40, 86, 46, 86, 46, 36, 50, 20);
    }

    public static void Bullet(SvgDoc d)
    {
        d.Path("M36 44 C36 20 42 10 50 6 C58 10 64 20 64 44 Z", "#e07a3a", Ink, W);
        // The case starts at y = 44, where the tip ends, and is painted over it; the rim then
        // covers the foot of the case in the same way.
        d.Rect(34, 44, 32, 44, 3, "#ffc23d", Ink, W);
        d.Rect(30, 84, 40, 10, 3, "#e09a1e", Ink, W);
        d.Line(42, 50, 42, 78, "#fff0b0", 4, 0.9);
        d.Path("M44 36 C44 24 46 18 50 14", null, "#ffc9a0", 4);
    }

    public static void Crosshair(SvgDoc d)
    {
        // A wide dark stroke under a narrower coloured one gives a line its own outline: widths 14
        // and 7 leave 3.5 units of ink on either side. Several other drawings here use the same
        // pair, and both strokes must keep the same geometry.
        d.Circle(50, 50, 34, null, Ink, 14);
        d.Circle(50, 50, 34, null, "#ff4a4a", 7);
        // The decimals in the first tuple make the array's element type a tuple of doubles; the
        // whole numbers in the others convert to it.
        foreach (var (x1, y1, x2, y2) in new[] { (50.0, 4.0, 50.0, 30.0), (50, 70, 50, 96), (4, 50, 30, 50), (70, 50, 96, 50) })
        {
            // Each bar is finished before the next one starts and comes after the ring, so its ink
            // edges cut across the red of the ring.
            d.Line(x1, y1, x2, y2, Ink, 14);
            d.Line(x1, y1, x2, y2, "#ff4a4a", 7);
        }
        d.Circle(50, 50, 7, "#ff4a4a", Ink, 4);
    }

    public static void Skull(SvgDoc d)
    {
        d.Path("M50 8 C24 8 12 26 14 46 C15 58 22 64 26 66 L28 84 H72 L74 66 C78 64 85 58 86 46 C88 26 76 8 50 8 Z", "#f2efe4", Ink, W);
        d.Ellipse(35, 46, 10, 11, Ink);
        d.Ellipse(65, 46, 10, 11, Ink);
        d.Poly(Ink, null, 0, 50, 56, 44, 68, 56, 68);
        d.Path("M38 84 V74 M50 84 V74 M62 84 V74", null, Ink, 4);
        d.Path("M22 34 C24 22 34 14 46 13", null, "#ffffff", 4, 0.9);
    }

    public static void Flame(SvgDoc d)
    {
        d.Path("M50 4 C58 24 80 34 80 62 C80 82 66 94 50 94 C34 94 20 82 20 62 C20 46 30 38 34 26 C40 36 42 42 46 46 C48 30 46 18 50 4 Z", "#ff6a2a", Ink, W);
        d.Path("M50 40 C56 52 68 58 68 72 C68 84 60 90 50 90 C40 90 32 84 32 72 C32 62 40 58 42 50 C46 56 48 56 50 40 Z", "#ffc43a");
        d.Path("M50 62 C54 70 60 72 60 80 C60 86 56 88 50 88 C44 88 40 86 40 80 C40 74 46 72 50 62 Z", "#fff3b0");
    }

    public static void Clock(SvgDoc d)
    {
        d.Circle(50, 52, 40, "#ffffff", Ink, W);
        d.Circle(50, 52, 32, "#e8f2ff");
        d.Path("M50 52 V28 M50 52 L66 62", null, Ink, 7);
        d.Circle(50, 52, 5, Ink);
        d.Rect(42, 4, 16, 10, 3, "#ff5a4e", Ink, 4);
    }

    public static void Gear(SvgDoc d) => GearColoured(d, "#b8c2d6");

    /// <summary>
    /// Draws eight teeth as a single outline: 32 points with four to a tooth, two on the outer
    /// radius and two on the inner one.
    /// </summary>
    public static void GearColoured(SvgDoc d, string c)
    {
        var pts = new List<string>();
        for (var i = 0; i < 32; i++)
        {
            // Points are 11.25 degrees apart. Starting about half a step back places points 0 and
            // 1 at -5.6 and 5.65 degrees, which centres the first tooth on the x axis.
            var a = (i * 11.25 - 5.6) * Math.PI / 180;
            // Integer division groups the points in pairs, so the radii run 44, 44, 34, 34 and
            // then repeat. Each tooth gets a flat top, where plain alternation would give a point.
            var r = (i / 2) % 2 == 0 ? 44 : 34;
            pts.Add($"{SvgDoc.F(50 + r * Math.Cos(a))},{SvgDoc.F(50 + r * Math.Sin(a))}");
        }
        d.Path("M" + string.Join(" L", pts) + " Z", c, Ink, W);
        d.Circle(50, 50, 22, Colour.Dark(c, 0.2), Ink, 4);
        d.Circle(50, 50, 11, "#ffffff", Ink, 4);
    }

    public static void Wing(SvgDoc d)
    {
        d.Path("M88 30 C60 22 30 24 10 44 C22 44 30 46 34 50 C22 52 16 58 12 66 C26 64 36 64 42 68 C34 72 30 78 28 86 C50 80 72 66 88 30 Z", "#ffffff", Ink, W);
        d.Path("M84 36 C66 50 52 60 40 66 M80 44 C64 56 50 62 36 60", null, "#b9c8e8", 4);
    }

    public static void Mine(SvgDoc d)
    {
        d.Path("M14 78 C14 50 30 36 50 36 C70 36 86 50 86 78 Z", "#5c6b5a", Ink, W);
        d.Rect(6, 74, 88, 14, 6, "#3f4a3e", Ink, W);
        // The spikes follow the dome, sitting lower the further they are from the middle. At x =
        // 50 the base is at y = 44 and the tip at 26; at x = 26 or 74 the distance is 24, giving
        // 50 and 35.6.
        foreach (var x in new[] { 26.0, 50, 74 }) d.Poly("#9aa69a", Ink, 4, x - 6, 44 + Math.Abs(x - 50) * 0.25, x, 26 + Math.Abs(x - 50) * 0.4, x + 6, 44 + Math.Abs(x - 50) * 0.25);
        d.Circle(50, 58, 9, "#ff3030", Ink, 4);
        d.Circle(47, 55, 3, "#ffd0d0");
    }

    public static void Boot(SvgDoc d)
    {
        d.Path("M30 10 H60 V52 L86 62 C92 64 94 70 94 76 V84 H22 V52 C22 40 26 22 30 10 Z", "#f5a33a", Ink, W);
        d.Rect(20, 80, 76, 10, 4, "#7a4a22", Ink, W);
        d.Path("M30 30 H58 M28 44 H60", null, "#ffe0a8", 5);
        d.Path("M4 40 H16 M2 56 H14 M6 72 H16", null, Ink, 6);
    }

    public static void Magazine(SvgDoc d)
    {
        d.Path("M34 28 H64 L72 90 H42 Z", "#5d6678", Ink, W);
        d.Path("M40 34 H60 L66 82", null, "#8f9ab0", 4);
        foreach (var x in new[] { 40.0, 52 })
        {
            // The x values enter the path text without SvgDoc.F, which works because 40, 48, 52
            // and 60 print as plain digits. A fractional value would be written with the current
            // culture's decimal separator, and a comma there changes how the path is read.
            d.Path($"M{x} 28 V16 C{x} 8 {x + 8} 8 {x + 8} 16 V28 Z", "#ffc23d", Ink, 4);
        }
    }

    public static void CircleArrow(SvgDoc d, string c)
    {
        // The arc runs clockwise from the right side, the long way round a circle of radius 30
        // about the box centre, and stops at the upper right. That leaves a gap of roughly 60
        // degrees. The arrowhead comes last so that it covers the end of the arc.
        d.Path("M80 50 A30 30 0 1 1 66 24", null, Ink, 16);
        d.Path("M80 50 A30 30 0 1 1 66 24", null, c, 8);
        d.Poly(c, Ink, 4, 54, 8, 82, 20, 60, 38);
    }

    public static void Chip(SvgDoc d)
    {
        for (var i = 0; i < 4; i++)
        {
            // Centre line of a pin, at 26, 42, 58 and 74, which is symmetric about 50. The same
            // value serves all four sides, with 3 subtracted because a pin is 6 wide.
            var p = 26 + i * 16;
            d.Rect(p - 3, 6, 6, 16, 2, "#d8c27a", Ink, 3); d.Rect(p - 3, 78, 6, 16, 2, "#d8c27a", Ink, 3);
            d.Rect(6, p - 3, 16, 6, 2, "#d8c27a", Ink, 3); d.Rect(78, p - 3, 16, 6, 2, "#d8c27a", Ink, 3);
        }
        // The body covers 16..84 and hides the inner 6 units of the pins, which reach 22 on one
        // side and start at 78 on the other. It must therefore follow the loop.
        d.Rect(16, 16, 68, 68, 10, "#2f9e6e", Ink, W);
        d.Rect(30, 30, 40, 40, 6, "#1d5f45", Ink, 4);
        d.Path("M36 50 H44 L48 42 L54 58 L58 50 H64", null, "#8effc8", 4);
        d.Path("M22 26 H40", null, "#9ef2c8", 4, 0.8);
    }

    public static void Jade(SvgDoc d)
    {
        d.Circle(50, 50, 42, "#3fcf8e", Ink, W);
        // The hole is a dark disc painted on top, not an opening, so whatever lies behind the
        // drawing does not show through it.
        d.Circle(50, 50, 16, "#1f3b30", Ink, W);
        d.Path("M20 40 C24 26 36 16 50 14", null, "#c8ffe6", 6, 0.85);
        d.Circle(50, 50, 29, null, "#2aa872", 4);
        d.Path("M64 70 C70 66 74 60 76 54", null, "#2aa872", 4);
    }

    /// <summary>
    /// Keeps to the left part of the box, up to x = 56 before the outline. IconArt draws its sound
    /// waves and its mute cross in the space from x = 66.
    /// </summary>
    public static void Speaker(SvgDoc d)
    {
        d.Poly("#ffffff", Ink, W, 10, 36, 30, 36, 56, 14, 56, 86, 30, 64, 10, 64);
    }

    public static void Padlock(SvgDoc d)
    {
        d.Path("M30 46 V32 C30 18 40 10 50 10 C60 10 70 18 70 32 V46", null, Ink, 18);
        d.Path("M30 46 V32 C30 18 40 10 50 10 C60 10 70 18 70 32 V46", null, "#c8d0dc", 9);
        // The body begins at y = 42 and the shackle ends at 46, so the ends of both shackle
        // strokes disappear behind it.
        d.Rect(18, 42, 64, 50, 10, "#ffc23d", Ink, W);
        d.Rect(24, 48, 52, 10, 4, "#ffe08a");
        d.Circle(50, 64, 7, Ink);
        d.Rect(47, 64, 6, 16, 3, Ink);
    }

    public static void Meteor(SvgDoc d)
    {
        d.Path("M88 12 L40 44 L56 60 Z", "#ffb23a", null, 0, 0.9);
        d.Path("M76 10 L34 40 L46 50 Z", "#ff6a2a", null, 0, 0.9);
        d.Path("M94 28 L52 54 L60 62 Z", "#ffe08a", null, 0, 0.9);
        // The rock is painted after the three trails and covers their lower ends, so they seem to
        // stream out from behind it.
        d.Circle(36, 64, 26, "#8a5a3a", Ink, W);
        d.Circle(30, 60, 7, "#6a4228");
        d.Circle(44, 72, 5, "#6a4228");
        d.Path("M18 56 C20 48 26 42 34 40", null, "#ffd08a", 4);
    }

    public static void Trophy(SvgDoc d)
    {
        // The handles come first because the cup has to hide their inner ends.
        d.Path("M26 18 C8 18 8 44 30 48 M74 18 C92 18 92 44 70 48", null, Ink, 12);
        d.Path("M26 18 C8 18 8 44 30 48 M74 18 C92 18 92 44 70 48", null, "#ffc23d", 5);
        d.Path("M24 10 H76 V34 C76 52 64 62 50 62 C36 62 24 52 24 34 Z", "#ffc23d", Ink, W);
        d.Rect(42, 60, 16, 16, 2, "#e09a1e", Ink, W);
        d.Rect(28, 76, 44, 14, 4, "#a0603a", Ink, W);
        d.Path("M32 18 V34 C32 44 38 50 44 52", null, "#fff0a8", 5);
    }

    public static void Gift(SvgDoc d)
    {
        d.Rect(14, 42, 72, 48, 6, "#ff5a6e", Ink, W);
        d.Rect(8, 28, 84, 18, 5, "#ff7a8a", Ink, W);
        // One ribbon crosses lid and box: it starts at the lid's top, y = 28, and its height of 62
        // ends at 90, the bottom of the box. Change these together.
        d.Rect(44, 28, 12, 62, 0, "#ffd23a", Ink, 4);
        d.Path("M50 28 C36 8 20 14 28 26 C32 30 44 28 50 28 C56 28 68 30 72 26 C80 14 64 8 50 28 Z", "#ffd23a", Ink, 5);
    }

    public static void Calendar(SvgDoc d)
    {
        d.Rect(10, 16, 80, 76, 10, "#ffffff", Ink, W);
        d.Path("M10 40 V26 C10 20 14 16 20 16 H80 C86 16 90 20 90 26 V40 Z", "#ff5a4e", Ink, W);
        d.Rect(26, 6, 10, 20, 4, "#c8d0dc", Ink, 4);
        d.Rect(64, 6, 10, 20, 4, "#c8d0dc", Ink, 4);
        // The figure on the page is a stroked path, not text, so it does not depend on a font.
        d.Path("M36 54 H64 L46 84", null, Ink, 9);
    }

    /// <summary>
    /// The caller chooses the wood and the trim; the lid is a lighter shade of the same wood. The
    /// lock, its keyhole and the shine keep fixed colours.
    /// </summary>
    public static void Chest(SvgDoc d, string wood, string trim)
    {
        d.Path("M10 46 C10 24 26 14 50 14 C74 14 90 24 90 46 Z", Colour.Light(wood, 0.1), Ink, W);
        d.Rect(10, 44, 80, 44, 6, wood, Ink, W);
        d.Rect(10, 44, 80, 10, 2, trim, Ink, 4);
        d.Rect(22, 16, 10, 72, 0, trim, Ink, 4);
        d.Rect(68, 16, 10, 72, 0, trim, Ink, 4);
        d.Rect(40, 46, 20, 22, 5, "#ffe08a", Ink, 4);
        d.Circle(50, 56, 4, Ink);
        d.Path("M20 30 C26 22 36 19 46 18", null, "#ffffff", 4, 0.5);
    }

    public static void CoinPile(SvgDoc d)
    {
        // Listed from the bottom row to the top one, because a later coin overlaps those before
        // it. Reordering the entries would put lower coins in front of the upper ones.
        foreach (var (x, y) in new[] { (22.0, 78.0), (50, 82), (78, 78), (36, 64), (64, 64), (50, 48) })
        {
            d.Ellipse(x, y + 4, 20, 10, "#c97a10", Ink, 4);
            d.Ellipse(x, y, 20, 10, "#ffc83d", Ink, 4);
            d.Ellipse(x, y, 12, 5, "#ffdb64");
        }
    }

    public static void Map(SvgDoc d)
    {
        d.Poly("#f5e6b8", Ink, W, 8, 20, 36, 10, 64, 20, 92, 10, 92, 80, 64, 90, 36, 80, 8, 90);
        d.Poly("#e4cf92", null, 0, 36, 10, 64, 20, 64, 90, 36, 80);
        d.Path("M20 70 C32 56 44 66 56 52 C64 42 72 46 80 36", null, "#ff5a4e", 4);
        // The pin is drawn after the route and covers its end, so the line appears to lead to the
        // pin.
        d.Path("M76 14 C66 14 62 22 62 28 C62 38 76 50 76 50 C76 50 90 38 90 28 C90 22 86 14 76 14 Z", "#ff5a4e", Ink, 5);
        d.Circle(76, 28, 5, "#ffffff");
    }

    public static void Bag(SvgDoc d)
    {
        d.Path("M34 32 C34 14 66 14 66 32", null, Ink, 12);
        d.Path("M34 32 C34 14 66 14 66 32", null, "#e0a060", 5);
        d.Path("M16 30 H84 L90 88 C90 92 88 94 84 94 H16 C12 94 10 92 10 88 Z", "#ffb23a", Ink, W);
        d.Path("M22 38 H78", null, "#ffe0a8", 5);
        // Reuses the coin at 40 percent inside the bag's own box. When the bag itself is placed,
        // the two transforms nest, so the coin scales and turns with it.
        Place(d, 50, 64, 40, Coin);
    }

    public static void Swords(SvgDoc d)
    {
        foreach (var flip in new[] { false, true })
        {
            // The second pass mirrors the same sword by mapping x to 100 - x, so the blade corner
            // at 14 lands on 86. It is painted later and crosses over the first one.
            d.Group(flip ? "translate(100,0) scale(-1,1)" : "translate(0,0)", g =>
            {
                g.Poly("#e8eef8", Ink, 5, 14, 8, 26, 10, 72, 60, 64, 68, 16, 22);
                // The guard is raw SVG because it needs its own rotation, about (71, 63), the
                // middle of the rectangle. Its stroke colour is written into the text and does not
                // follow a change of Ink.
                g.Raw("<rect x=\"58\" y=\"58\" width=\"26\" height=\"10\" rx=\"3\" transform=\"rotate(45 71 63)\" fill=\"#ffc23d\" stroke=\"#22202c\" stroke-width=\"4\"/>");
                g.Path("M74 74 L90 90", null, Ink, 12);
                g.Path("M74 74 L90 90", null, "#8a5a3a", 6);
            });
        }
    }

    /// <summary>
    /// The fingertip is near (36, 7), while Place positions the box centre. To put the tip on a
    /// given point, allow for an offset of about (-14, -43), multiplied by size / 100.
    /// </summary>
    public static void Hand(SvgDoc d)
    {
        // A pointing hand, index finger up and to the left (the tip is the hot spot).
        d.Path("M30 8 C36 4 42 8 42 14 V46 C44 40 54 40 56 46 C58 40 68 40 70 48 C72 42 82 44 82 52 V70 C82 84 72 94 58 94 H50 C40 94 34 88 28 80 L12 58 C8 52 14 44 20 48 L30 56 V14 C30 12 30 10 30 8 Z", "#ffffff", Ink, W);
        d.Path("M42 46 V60 M56 46 V60 M70 48 V60", null, Ink, 4);
        d.Path("M34 16 V50", null, "#ffe3c8", 4);
    }

    public static void Play(SvgDoc d)
    {
        // The triangle spans 30..84, right of the middle, but the mean of its corners is (48, 50),
        // so its visual weight stays near the box centre.
        d.Poly("#ffffff", Ink, W, 30, 18, 84, 50, 30, 82);
    }

    public static void Check(SvgDoc d)
    {
        d.Path("M14 52 L40 78 L88 24", null, Ink, 22);
        d.Path("M14 52 L40 78 L88 24", null, "#56e06e", 11);
    }

    public static void XMark(SvgDoc d, string c)
    {
        d.Path("M22 22 L78 78 M78 22 L22 78", null, Ink, 24);
        d.Path("M22 22 L78 78 M78 22 L22 78", null, c, 12);
    }

    public static void Chevron(SvgDoc d, string c)
    {
        d.Poly(c, Ink, W, 24, 10, 78, 50, 24, 90, 24, 66, 48, 50, 24, 34);
    }

    /// <summary>
    /// The colour c fills the hand and gives the lighter line along its lower edge; the finger and
    /// thumb lines stay in ink.
    /// </summary>
    public static void Fist(SvgDoc d, string c)
    {
        d.Path("M20 40 C20 30 28 26 34 30 C34 22 44 20 48 26 C50 18 62 18 64 26 C68 20 80 22 80 32 V62 C80 80 68 92 50 92 C32 92 20 80 20 62 Z", c, Ink, W);
        d.Path("M34 30 V48 M48 26 V48 M64 26 V48", null, Ink, 4);
        d.Path("M20 56 C30 50 42 52 46 60", null, Ink, 5);
        d.Path("M26 66 C28 78 36 86 48 88", null, Colour.Light(c, 0.35), 4);
    }

    public static void Drone(SvgDoc d)
    {
        d.Path("M14 30 H40 M60 30 H86", null, Ink, 10);
        d.Path("M14 30 H40 M60 30 H86", null, "#8f9ab0", 4);
        d.Ellipse(22, 22, 18, 5, "#cfe8ff", Ink, 4);
        d.Ellipse(78, 22, 18, 5, "#cfe8ff", Ink, 4);
        d.Rect(20, 22, 4, 12, 1, Ink);
        d.Rect(76, 22, 4, 12, 1, Ink);
        // The body follows the arms so that it hides their inner ends. The face plate and the eyes
        // must in turn come after the body.
        d.Path("M28 40 C28 30 38 26 50 26 C62 26 72 30 72 40 V56 C72 70 62 78 50 78 C38 78 28 70 28 56 Z", "#43b3ff", Ink, W);
        d.Rect(36, 44, 28, 14, 7, "#1d2b4a", Ink, 4);
        d.Circle(44, 51, 4, "#7dffea");
        d.Circle(56, 51, 4, "#7dffea");
        d.Path("M42 82 L36 94 M58 82 L64 94", null, Ink, 6);
        d.Path("M34 34 C38 30 44 28 50 28", null, "#bfe6ff", 4);
    }

    public static void Zombie(SvgDoc d)
    {
        d.Path("M22 34 C22 16 34 8 50 8 C66 8 78 16 78 34 V60 C78 78 66 90 50 90 C34 90 22 78 22 60 Z", "#8fcf6a", Ink, W);
        // The hair lies over the top of the head and reuses its corner points (22, 34) and (78,
        // 34), so moving the head outline means moving these too.
        d.Path("M22 34 C26 20 38 18 44 22 C50 14 62 14 66 20 C72 18 78 24 78 34 C70 28 60 30 54 26 C46 32 32 28 22 34 Z", "#4a3a2e", Ink, 4);
        d.Circle(38, 48, 9, "#ffffff", Ink, 4);
        d.Circle(64, 50, 6, "#ffffff", Ink, 4);
        d.Circle(39, 49, 3, "#c02020");
        d.Circle(64, 51, 2.5, "#c02020");
        d.Path("M34 70 L42 66 L50 72 L58 66 L66 70", null, Ink, 5);
        d.Path("M70 36 L76 40", null, "#5e9a44", 4);
    }

    public static void Lightning2(SvgDoc d)
    {
        d.Poly("#7de8ff", Ink, 5, 56, 4, 26, 52, 46, 52, 36, 96, 76, 40, 54, 40, 66, 4);
        d.Poly("#ffffff", null, 0, 56, 12, 34, 48, 44, 48, 62, 12);
    }
}

/*
 * Draws the equipment icons as SVG, driven by a table that pairs an id with a drawing delegate.
 * Generate gives each row a new document, runs its delegate and names the result from the id.
 * Weapon rows go through Gun, which fits a side view to the icon, while armor and glove rows go
 * through Armor and GloveIcon, which paint a base shape and then call the row's own details. Later
 * shapes cover earlier ones, so the order of drawing calls matters throughout.
 */
namespace LastLine.Bake.Art;

/// <summary>
/// Weapon, armor and glove icons, drawn to sit on a rarity frame. Guns are side views pointing right, built from
/// shared parts, so that a family reads alike while its members differ: pistols are short and upright, rifles long
/// with a magazine, snipers longest with a scope, the three specials unlike any gun.
/// </summary>
public static class EquipmentArt
{
    const string Ink = SvgDoc.Ink;
    /// <summary>
    /// Outline width in side-view units, not icon pixels: Gun's scale shrinks it too, so at a scale
    /// of 0.56 it ends up 2.8 wide.
    /// </summary>
    const double S = 5;

    /// <summary>Equipment id → what it is (for docs/art.md) and how it is drawn.</summary>
    public static readonly (int Id, string What, Action<SvgDoc> Draw)[] Items =
    [
        (10011, "standard rifle", d => Gun(d, -20, (0, 21, 200, 98), g => { Rifle(g, "#6a7488", "#3d4456"); StraightMag(g, "#3d4456"); })),
        (10012, "submachine gun", d => Gun(d, 0, (10, 19, 178, 102), g => MachinePistol(g, "#3d4456", "#5d6678"))),
        (10013, "revolver", d => Gun(d, 0, (31, 16, 186, 104), Revolver)),
        (10014, "avenger: black rifle with a red skull", d => Gun(d, -20, (0, 21, 202, 104), g => { Rifle(g, "#2a2d38", "#8a1a1a"); CurvedMag(g, "#2a2d38"); Glyphs.Place(g, 76, 46, 22, Glyphs.Skull); g.Poly("#d8dee8", Ink, 4, 186, 48, 199, 52, 186, 56); })),
        (10015, "zealot: orange machine pistol with a flame", d => Gun(d, 0, (10, 19, 178, 102), g => { MachinePistol(g, "#e0741a", "#8a3a1a"); Glyphs.Place(g, 80, 45, 26, Glyphs.Flame, 90); })),
        (10024, "machine gun with drum magazine", d => Gun(d, -20, (0, 21, 200, 102), g => { Rifle(g, "#5d6678", "#3a3f4e"); Drum(g); })),
        (10025, "rifle with grenade tube", d => Gun(d, -20, (0, 21, 200, 98), g => { Rifle(g, "#5a6b4a", "#3a4630"); g.Rect(96, 58, 70, 14, 6, "#3a4630", Ink, S); g.Rect(160, 56, 10, 18, 3, "#22252f", Ink, S); StraightMag(g, "#3a4630"); })),
        (10026, "assault rifle with wooden stock", d => Gun(d, -20, (0, 21, 200, 104), g => { Rifle(g, "#4a4f5e", "#a0603a"); CurvedMag(g, "#c0792a"); })),
        (10031, "flamethrower", d => Gun(d, -12, (12, 18, 203, 92), g => Flamer(g, "#e0402c", "#5d6678", false))),
        (10032, "pump shotgun", d => Gun(d, -20, (0, 30, 201, 84), Shotgun)),
        (10033, "sniper rifle", d => Gun(d, -28, (-1, 10, 198, 90), g => { Sniper(g, "#3d4456", "#22252f", true, 2); g.Path("M86 40 L80 56", null, Ink, 8); g.Circle(80, 58, 5, "#b8c2d6", Ink, 3); })),
        (10034, "anti-air cannon", d => Gun(d, 0, (36, -27, 191, 107), AntiAir)),
        (10035, "golden desert pistol", d => Gun(d, 0, (35, 13, 174, 102), g => { Pistol(g, "#ffc23d", "#c98a1a", "#3d2a20"); g.Rect(150, 26, 20, 6, 2, "#fff0a8"); })),
        (10051, "thunder gun", d => Gun(d, -12, (3, 13, 201, 98), Thunder)),
        (10052, "hellfire line: black flame cannon", d => Gun(d, -12, (2, 18, 214, 92), g => Flamer(g, "#3a2230", "#8a1a1a", true))),
        (10053, "meteor cannon", d => Gun(d, -16, (16, 20, 206, 100), MeteorCannon)),

        (20011, "combat vest", d => Armor(d, "#c8a878", a => { a.Rect(32, 50, 14, 12, 3, "#a8885a", Ink, 4); })),
        (20031, "runner's jacket (faster)", d => Armor(d, "#4cc85a", a => { a.Path("M26 60 L74 44 M26 74 L74 58", null, "#ffffff", 6); })),
        (20032, "electromagnetic armor (clears enemy shots)", d => Armor(d, "#5d6678", a => { a.Circle(50, 60, 17, "#2a3a5a", Ink, 4); Glyphs.Place(a, 50, 60, 30, Glyphs.Lightning2); })),
        (20033, "shockwave armor (pushes enemies back)", d => Armor(d, "#3d8cff", a => { a.Circle(50, 58, 14, "#bfe6ff", Ink, 4); a.Circle(50, 58, 6, "#ffffff", Ink, 3); a.Path("M28 48 C22 56 22 64 28 72 M72 48 C78 56 78 64 72 72", null, "#ffffff", 4); })),
        (20041, "heavy plate armor (survives a lethal hit)", d => Armor(d, "#b8c2d6", a => { a.Rect(30, 40, 40, 20, 5, "#d8dee8", Ink, 4); a.Rect(30, 62, 40, 20, 5, "#d8dee8", Ink, 4); foreach (var (x, y) in new[] { (36.0, 46.0), (64, 46), (36, 68), (64, 68) }) a.Circle(x, y, 2.5, Ink); }, true)),
        (20042, "phoenix armor (one revive)", d => Armor(d, "#e0402c", a => { Glyphs.Place(a, 38, 58, 34, Glyphs.Wing, 0, true); Glyphs.Place(a, 62, 58, 34, Glyphs.Wing); a.Circle(50, 60, 7, "#ffc23d", Ink, 3); }, true)),
        (20043, "guardian armor (a shield every 2 min)", d => Armor(d, "#2fc4d8", a => { Glyphs.Place(a, 50, 60, 36, h => Glyphs.ShieldColoured(h, "#7dffea")); a.Path("M30 44 L36 40 M70 44 L64 40", null, "#ffffff", 4); }, true)),

        (30011, "cloth glove", d => GloveIcon(d, "#d8c8a8", g => g.Path("M24 70 H60 M26 60 H60", null, "#b8a480", 3))),
        (30031, "steel gauntlet (defence)", d => GloveIcon(d, "#8f9ab0", g => { g.Rect(28, 50, 36, 12, 4, "#d8dee8", Ink, 4); g.Rect(28, 64, 36, 12, 4, "#d8dee8", Ink, 4); })),
        (30032, "sharp gauntlet with spikes (crit damage)", d => GloveIcon(d, "#3d4456", g => { foreach (var x in new[] { 34.0, 46, 58 }) g.Poly("#d8dee8", Ink, 3, x - 5, 30, x, 18, x + 5, 30); })),
        (30033, "vital glove (more HP)", d => GloveIcon(d, "#3fbf6a", g => Glyphs.Place(g, 46, 62, 30, Glyphs.Cross))),
        (30041, "berserker gauntlet (attack)", d => GloveIcon(d, "#e0402c", g => Glyphs.Place(g, 46, 62, 30, h => Glyphs.Fist(h, "#ffc23d")))),
        (30042, "boss-slayer gauntlet (damage to bosses)", d => GloveIcon(d, "#ffc23d", g => Glyphs.Place(g, 46, 62, 30, Glyphs.Skull))),
        (30043, "deadly claw gauntlet (more crit damage)", d => GloveIcon(d, "#8a45d8", g => { foreach (var x in new[] { 32.0, 44, 56 }) g.Path($"M{x} 32 C{x + 2} 20 {x + 8} 12 {x + 14} 8 C{x + 10} 18 {x + 8} 26 {x + 8} 34 Z", "#f0f4ff", Ink, 3); })),
    ];

    /// <summary>
    /// Runs lazily: an icon is drawn only when the caller reaches it, and enumerating again draws
    /// it again. The description in the table is skipped here.
    /// </summary>
    public static IEnumerable<GeneratedSvg> Generate()
    {
        foreach (var (id, _, draw) in Items)
        {
            // The 128 size is built into the helpers as well: the centre at 64 and the 120 and 112
            // limits in Gun, and the placement in Armor and GloveIcon. Change them together.
            var d = new SvgDoc(128, 128);
            draw(d);
            // The id range alone picks the folder, so 10011 becomes WeaponIcon/weapon_10011, 20031
            // ArmorIcon/armor_20031, and anything from 30000 up a glove.
            var folder = id < 20000 ? "WeaponIcon/weapon_" : id < 30000 ? "ArmorIcon/armor_" : "GloveIcon/glove_";
            yield return d.Build($"Res/Textures/{folder}{id}");
        }
    }

    /// <summary>
    /// Draws a gun from its side view (about 200 × 100 units), turned by <paramref name="rotate"/> degrees and scaled
    /// so that <paramref name="box"/>, the part of the drawing that holds ink, fills the icon with a small margin.
    /// </summary>
    static void Gun(SvgDoc d, double rotate, (double X0, double Y0, double X1, double Y1) box, Action<SvgDoc> draw)
    {
        // The box is typed in by hand, not measured, so moving a shared part means checking the
        // box of every gun that uses it. It has to include the outline: the standard rifle's
        // barrel ends at x = 196, half the outline makes 198.5, and its box says 200.
        var a = rotate * Math.PI / 180;
        var (w, h) = (box.X1 - box.X0, box.Y1 - box.Y0);
        // Size of the upright rectangle that encloses the turned box. For the standard rifle, 200
        // × 77 at -20 degrees becomes about 214 × 141.
        var turnedW = w * Math.Abs(Math.Cos(a)) + h * Math.Abs(Math.Sin(a));
        var turnedH = w * Math.Abs(Math.Sin(a)) + h * Math.Abs(Math.Cos(a));
        // The tighter side wins, which keeps the proportions. That rifle gets min(120 / 214, 112 /
        // 141), about 0.56, so its width is the limit.
        var scale = Math.Min(120 / turnedW, 112 / turnedH);
        var (cx, cy) = ((box.X0 + box.X1) / 2, (box.Y0 + box.Y1) / 2);
        // SVG applies this list from right to left: the box centre moves to the origin, is scaled
        // and turned there, then lands in the middle of the icon. A negative angle lifts the
        // muzzle, since y grows downwards.
        d.Group($"translate(64,64) rotate({SvgDoc.F(rotate)}) scale({SvgDoc.F(scale)}) translate({SvgDoc.F(-cx)},{SvgDoc.F(-cy)})", draw);
    }

    static void Pistol(SvgDoc g, string slide, string frame, string grip)
    {
        // The grip goes first because its top edge, at y = 46, must disappear under the slide,
        // which reaches down to y = 52.
        g.Path("M58 46 H150 V58 H96 L92 66 H82 L72 92 C70 96 66 98 62 98 H44 C40 98 38 94 40 90 L54 58 Z", grip, Ink, S);
        g.Path("M70 58 H96 L92 66 H82 L78 74 C72 74 68 70 70 64 Z", frame, Ink, S);
        g.Path("M78 66 C78 80 96 80 96 66", null, Ink, S);
        g.Rect(50, 22, 110, 30, 6, slide, Ink, S);
        g.Rect(150, 28, 20, 14, 3, frame, Ink, S);
        g.Rect(58, 28, 90, 6, 3, Colour.Light(slide, 0.4), null, 0, 0.9);
        // Three grooves, at x = 60, 68 and 76; the bound of 84 is excluded.
        for (var x = 60.0; x < 84; x += 8) g.Line(x, 36, x, 48, Ink, 3);
        g.Rect(150, 16, 6, 8, 2, slide, Ink, 3);
    }

    static void Revolver(SvgDoc g)
    {
        g.Path("M48 52 H84 L80 62 L66 94 C64 98 60 100 56 100 H40 C36 100 34 96 36 92 L52 56 Z", "#8a5a3a", Ink, S);
        g.Path("M46 68 C52 66 60 66 64 70", null, "#b07a4a", 4);
        g.Rect(60, 30, 40, 26, 6, "#8f9ab0", Ink, S);
        g.Rect(96, 30, 86, 14, 5, "#b8c2d6", Ink, S);
        g.Rect(96, 44, 60, 8, 3, "#8f9ab0", Ink, S);
        // The cylinder lies inside the frame's rectangle, so it has to be painted after the frame,
        // and its two grooves after it.
        g.Rect(70, 32, 24, 22, 8, "#5d6678", Ink, S);
        g.Line(76, 36, 76, 50, Ink, 3); g.Line(84, 36, 84, 50, Ink, 3);
        g.Path("M72 56 C72 70 88 70 88 56", null, Ink, S);
        g.Rect(172, 22, 6, 10, 2, "#b8c2d6", Ink, 3);
        g.Path("M56 30 L48 22", null, Ink, 8);
    }

    static void MachinePistol(SvgDoc g, string body, string trim)
    {
        g.Rect(40, 30, 100, 30, 6, body, Ink, S);
        g.Rect(140, 38, 34, 12, 4, trim, Ink, S);
        g.Path("M70 58 H92 L90 98 H70 Z", "#22252f", Ink, S);
        g.Path("M92 58 C92 76 108 76 108 60", null, Ink, S);
        // Left open on purpose of shape: the fill closes along x = 40, where the body's left edge
        // already has an outline, so no second line is drawn there.
        g.Path("M40 40 H14 V58 H26 L40 50", trim, Ink, S);
        g.Rect(48, 36, 86, 6, 3, Colour.Light(body, 0.3), null, 0, 0.9);
        g.Rect(96, 22, 14, 10, 3, body, Ink, 4);
    }

    static void Shotgun(SvgDoc g)
    {
        g.Path("M4 42 L48 36 V60 L30 62 L16 76 C12 80 6 78 4 74 Z", "#8a5a3a", Ink, S);
        g.Rect(44, 34, 54, 26, 5, "#4a4f5e", Ink, S);
        g.Rect(96, 34, 96, 14, 6, "#5d6678", Ink, S);
        g.Rect(104, 48, 46, 14, 6, "#a0603a", Ink, S);
        // Four grooves, at x = 110, 119, 128 and 137, all inside the pump, which spans 104 to 150.
        for (var x = 110.0; x < 146; x += 9) g.Line(x, 50, x, 60, "#6a4228", 3);
        g.Path("M60 58 H76 L72 80 H58 Z", "#8a5a3a", Ink, S);
        g.Path("M76 58 C76 70 88 70 88 60", null, Ink, S);
        // Centred on the barrel's end: x = 96 + 96 and y = 34 + 14 / 2. Move it along with the
        // barrel.
        g.Circle(192, 41, 6, "#22252f", Ink, 3);
        g.Rect(52, 40, 40, 5, 2.5, "#8f9ab0", null, 0, 0.9);
    }

    static void AntiAir(SvgDoc g)
    {
        // Twin barrels raised skywards on a low mount.
        g.Rect(40, 78, 120, 18, 6, "#5a6b4a", Ink, S);
        g.Circle(70, 96, 8, "#3d4456", Ink, 4);
        g.Circle(130, 96, 8, "#3d4456", Ink, 4);
        // The tilt is made here about (90, 66), so the mount stays level and the table passes Gun
        // a rotation of 0. It carries the muzzle corner (206, 36) to about (168, -25), which is
        // why this gun's box starts at a negative y.
        g.Group("rotate(-35 90 66)", t =>
        {
            t.Rect(70, 40, 130, 10, 4, "#8f9ab0", Ink, S);
            t.Rect(70, 58, 130, 10, 4, "#8f9ab0", Ink, S);
            t.Rect(190, 36, 16, 18, 3, "#3d4456", Ink, 4);
            t.Rect(190, 54, 16, 18, 3, "#3d4456", Ink, 4);
            // Painted after the barrels to hide their rear ends, which start at x = 70 inside this
            // housing.
            t.Rect(54, 34, 50, 42, 8, "#6a7b5a", Ink, S);
            t.Circle(79, 55, 9, "#ffc23d", Ink, 4);
        });
    }

    /// <summary>
    /// Shared base of the rifle family, without a magazine: the caller adds one afterwards.
    /// Neighbouring parts overlap by 2 to 4 units (stock to 44, receiver from 40 to 120, front grip
    /// from 118) so that no gap shows between them.
    /// </summary>
    static void Rifle(SvgDoc g, string metal, string furniture)
    {
        g.Path("M6 40 L44 36 V62 L14 74 C8 76 4 72 4 66 Z", furniture, Ink, S);
        g.Rect(40, 32, 80, 28, 5, metal, Ink, S);
        g.Rect(118, 36, 40, 18, 5, furniture, Ink, S);
        g.Rect(156, 40, 40, 8, 3, metal, Ink, S);
        g.Path("M60 58 H78 L74 84 H58 Z", furniture, Ink, S);
        g.Path("M78 58 C78 72 92 72 92 60", null, Ink, S);
        g.Rect(188, 32, 6, 10, 2, metal, Ink, 3);
        g.Rect(48, 38, 64, 5, 2.5, Colour.Light(metal, 0.35), null, 0, 0.9);
        g.Rect(60, 24, 30, 10, 3, metal, Ink, 4);
    }

    /// <summary>
    /// The magazines and the drum all start at y = 58, just inside the receiver, whose lower edge
    /// is y = 60. This one reaches y = 100 against 94 for the straight one, so rifles using it need
    /// a deeper box, 104 instead of 98.
    /// </summary>
    static void CurvedMag(SvgDoc g, string c) => g.Path("M96 58 H114 C116 74 122 84 130 92 L114 100 C104 90 98 76 96 58 Z", c, Ink, S);

    static void StraightMag(SvgDoc g, string c) => g.Path("M94 58 H110 L114 94 H98 Z", c, Ink, S);

    static void Drum(SvgDoc g)
    {
        g.Circle(104, 78, 20, "#3a3f4e", Ink, S);
        g.Circle(104, 78, 9, "#8f9ab0", Ink, 4);
        g.Path("M90 66 C94 60 100 58 106 58", null, "#8f9ab0", 4);
    }

    static void Sniper(SvgDoc g, string stock, string metal, bool bipod, int scope)
    {
        g.Path("M4 44 L50 40 V58 L30 60 L24 76 C22 80 18 80 14 78 L6 74 C2 72 2 68 4 64 Z", stock, Ink, S);
        g.Rect(46, 38, 60, 20, 5, metal, Ink, S);
        g.Rect(100, 40, 94, 10, 4, metal, Ink, S);
        g.Rect(100, 48, 40, 10, 4, stock, Ink, S);
        g.Path("M62 56 H76 L72 78 H60 Z", stock, Ink, S);
        g.Path("M76 56 C76 68 88 68 88 58", null, Ink, S);
        // Only the front half of the scope follows this length; the rear stays put. With 60, the
        // tube spans 52 to 112, the front ring starts at 108, the second mount stands at 100 and
        // the lens at 118.
        var len = scope switch { 0 => 36.0, 1 => 50, _ => 60 };
        g.Rect(52, 18, len, 14, 7, "#22252f", Ink, S);
        g.Rect(46, 14, 14, 22, 5, "#3d4456", Ink, S);
        g.Rect(48 + len, 14, 12, 22, 5, "#3d4456", Ink, S);
        g.Line(70, 32, 70, 38, Ink, S); g.Line(50 + len - 10, 32, 50 + len - 10, 38, Ink, S);
        g.Circle(60 + len - 2, 25, 4, "#7dd3ff");
        // The feet reach y = 86, lower than the stock, so they decide the bottom of the box.
        if (bipod) g.Path("M150 54 L138 86 M150 54 L162 86", null, Ink, 6);
    }

    static void Thunder(SvgDoc g)
    {
        g.Rect(30, 34, 90, 34, 10, "#2a4a8a", Ink, S);
        g.Path("M50 66 H72 L68 94 H50 Z", "#1d2b4a", Ink, S);
        foreach (var x in new[] { 124.0, 140, 156 }) g.Rect(x, 36, 10, 30, 4, "#ffc23d", Ink, 4);
        // Painted after the three rings so that the rod crosses in front of them; the glowing ball
        // that follows covers its right end at x = 172.
        g.Rect(118, 46, 54, 10, 4, "#5d6678", Ink, 4);
        g.Circle(178, 51, 14, g.Radial("#ffffff", "#47d4ff"), Ink, S);
        g.Circle(70, 44, 8, "#7dffea", Ink, 4);
        Glyphs.Place(g, 188, 30, 36, Glyphs.Lightning2, 20);
        g.Path("M8 44 H30 M12 58 H30", null, Ink, 8);
    }

    /// <summary>
    /// The hellish variant adds a second tank on the left and a larger flame on the right, so its
    /// box must be wider: 2 to 214, against 12 to 203 for the plain one.
    /// </summary>
    static void Flamer(SvgDoc g, string tank, string body, bool hellish)
    {
        g.Rect(16, 22, 30, 56, 14, tank, Ink, S);
        if (hellish) g.Rect(6, 30, 22, 44, 10, tank, Ink, S);
        // Comes after both tanks, because the second one reaches x = 28 and would cover most of
        // this highlight.
        g.Rect(22, 28, 8, 40, 4, Colour.Light(tank, 0.35), null, 0, 0.9);
        g.Rect(46, 40, 80, 22, 6, body, Ink, S);
        g.Rect(124, 44, 44, 14, 4, hellish ? "#22252f" : "#3d4456", Ink, S);
        g.Path("M70 60 H88 L84 88 H68 Z", "#22252f", Ink, S);
        g.Path("M46 50 C40 50 40 60 46 60", null, Ink, 4);
        if (hellish)
        {
            Glyphs.Place(g, 86, 51, 22, Glyphs.Skull);
            Glyphs.Place(g, 186, 50, 54, Glyphs.Flame, 90);
        }
        else Glyphs.Place(g, 182, 50, 40, Glyphs.Flame, 90);
    }

    static void MeteorCannon(SvgDoc g)
    {
        g.Rect(20, 30, 140, 40, 16, "#3a2230", Ink, S);
        g.Rect(150, 24, 36, 52, 10, "#c0392b", Ink, S);
        g.Circle(186, 50, 16, g.Radial("#fff3b0", "#ff6a2a"), Ink, S);
        g.Path("M60 68 H82 L78 96 H58 Z", "#22252f", Ink, S);
        g.Rect(28, 36, 120, 8, 4, "#5a3a4a", null, 0, 0.9);
        Glyphs.Place(g, 104, 50, 30, Glyphs.Skull);
        // The bands stand 4 units proud of the barrel above and below, and come last so that they
        // also cross its highlight.
        foreach (var x in new[] { 40.0, 130 }) g.Rect(x, 26, 8, 48, 3, "#ffc23d", Ink, 3);
    }

    static void Armor(SvgDoc d, string colour, Action<SvgDoc> details, bool shoulders = false)
    {
        Glyphs.Place(d, 64, 64, 118, a =>
        {
            // Kept as a constant because the same outline is drawn twice, first filled and then as
            // a line only. It is symmetrical about x = 50, which the details in the table use as
            // their centre line.
            const string vest = "M30 10 L42 14 C44 22 56 22 58 14 L70 10 L90 24 L84 44 L76 40 V88 C76 92 72 94 68 94 H32 C28 94 24 92 24 88 V40 L16 44 L10 24 Z";
            a.Path(vest, colour, Ink, 5);
            a.Path("M50 22 V94", null, Colour.Dark(colour, 0.3), 3);
            // The band repeats the vest's own bottom curve so that it meets the edge exactly, and
            // it covers the last 8 units of the centre seam.
            a.Path("M24 86 H76 V88 C76 92 72 94 68 94 H32 C28 94 24 92 24 88 Z", Colour.Dark(colour, 0.25));
            a.Path("M34 16 L30 30", null, Colour.Light(colour, 0.5), 4);
            if (shoulders)
            {
                a.Path("M8 22 C12 12 24 8 34 12 L28 34 L14 38 Z", Colour.Light(colour, 0.15), Ink, 5);
                a.Path("M92 22 C88 12 76 8 66 12 L72 34 L86 38 Z", Colour.Light(colour, 0.15), Ink, 5);
            }
            details(a);
            // Redraws the edge over the details and shoulder pads, so that a detail touching the
            // border does not break the outline. Nothing is clipped: what reaches past the vest
            // stays visible.
            a.Path(vest, null, Ink, 5);
        });
    }

    /// <summary>
    /// Unlike Armor, this does not redraw the outline, so details lie on top of the edge, as the
    /// spikes on the knuckles do. A null details gives the plain glove.
    /// </summary>
    static void GloveIcon(SvgDoc d, string colour, Action<SvgDoc>? details)
    {
        Glyphs.Place(d, 64, 66, 116, g =>
        {
            const string hand = "M22 58 V32 C22 26 30 26 30 32 V50 V22 C30 16 40 16 40 22 V48 V18 C40 12 50 12 50 18 V48 V24 C50 18 60 18 60 24 V58 L68 48 C72 42 82 46 78 54 L66 76 C64 80 62 82 60 82 H30 C24 82 22 76 22 70 Z";
            g.Path(hand, colour, Ink, 5);
            g.Path("M30 50 V36 M40 48 V30 M50 48 V32", null, Colour.Dark(colour, 0.25), 3);
            // Starts 2 units above the bottom of the hand, at y = 82, to cover that edge and join
            // the two shapes.
            g.Rect(22, 80, 42, 16, 5, Colour.Dark(colour, 0.25), Ink, 5);
            g.Path("M26 30 V46", null, Colour.Light(colour, 0.5), 3);
            details?.Invoke(g);
        });
    }
}

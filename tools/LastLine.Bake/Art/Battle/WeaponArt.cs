/*
 * Draws each gun by running its delegate from the Guns table on an SvgDoc whose origin is the
 * grip. The drawing methods look up their muzzle point in Muzzles and measure the front parts back
 * from it, so the tip follows that table. A row's Muzzle name and the key its method reads must
 * agree, since nothing here compares them. Later calls paint over earlier ones, so the usual order
 * is stock, magazine, barrel and grip, then the body that hides their joints. Extras added in a
 * table row land on top of the finished gun.
 */
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The hero's guns as skeleton pictures (side view, pointing right). Each is drawn around the hand that holds its
/// grip (the pivot) so that its muzzle lies exactly on the muzzle bone of its family: rifles and machine guns
/// "bullet_point1", pistols "bullet_point2", long guns (flamers, shotgun, sniper) "bullet_point3", the gatling
/// "bullet_point4". Skin names are the weapon table's <c>weapon_resName</c>.
/// </summary>
public static class WeaponArt
{
    /// <summary>The guns are drawn in design pixels and shown this much larger.</summary>
    public const double Scale = 1.2;

    /// <summary>Muzzle of each family, in design pixels from the grip (y down).</summary>
    public static readonly Dictionary<string, (double X, double Y)> Muzzles = new()
    {
        ["bullet_point1"] = (62, -6),
        ["bullet_point2"] = (34, -7),
        ["bullet_point3"] = (80, -6),
        ["bullet_point4"] = (66, -2),
    };

    /// <summary>Skin name, muzzle bone, whether both hands hold it far apart (long guns), and how it is drawn.</summary>
    public static readonly (string Skin, string Muzzle, bool TwoHanded, string What, Action<SvgDoc> Draw)[] Guns =
    [
        ("1_Rifle", "bullet_point1", true, "standard rifle, olive, straight magazine", d => Rifle(d, "#6a7a4a", "#3d4432", Mag.Straight, Stock.Solid)),
        ("2_SMG", "bullet_point1", true, "compact black machine gun with a silencer", Smg),
        ("3_Revolver", "bullet_point2", false, "silver revolver", Revolver),
        ("4_Avenger", "bullet_point1", true, "dark rifle with red stripes", d => { Rifle(d, "#3d4150", "#22252f", Mag.Curved, Stock.Solid); d.Rect(-8, -14, 40, 4, 1, "#e0402c"); d.Rect(36, -12, 8, 8, 2, "#e0402c", Ink, 2.5); }),
        ("5_Zealot", "bullet_point1", true, "orange rifle with a flame mark", d => { Rifle(d, "#e07a2a", "#5a3020", Mag.Straight, Stock.Frame); Flame(d, 12, -8, 12, 12, "#ffd23a", "#fff6b0"); }),
        ("6_DrumGun", "bullet_point1", true, "machine gun with a round drum", d => { Rifle(d, "#5d6678", "#343a48", Mag.None, Stock.Solid); d.Circle(10, 8, 12, "#8a6a3a", Ink, Outline); d.Circle(10, 8, 5, "#5a4020", Ink, 2.5); }),
        ("7_Grenade", "bullet_point1", true, "rifle with a grenade tube below", d => { Rifle(d, "#5a6b4a", "#3a4630", Mag.Straight, Stock.Solid); d.Rect(16, -2, 40, 10, 4, "#3a4630", Ink, Outline); d.Rect(52, -3, 6, 12, 2, "#22252f", Ink, 2.5); }),
        ("8_Assault", "bullet_point1", true, "assault rifle with a wooden stock", d => Rifle(d, "#4a4f5e", "#a0603a", Mag.Curved, Stock.Wood)),
        ("9_Flamer", "bullet_point3", true, "flamethrower with a red tank", d => Flamer(d, "#c0392b", "#5d6678", false)),
        ("10_Shotgun", "bullet_point3", true, "pump shotgun, wood and steel", Shotgun),
        ("11_Sniper", "bullet_point3", true, "long sniper rifle with a scope", Sniper),
        ("12_Flak", "bullet_point1", true, "chunky blue anti-air gun with a muzzle brake", Flak),
        ("13_GoldEagle", "bullet_point2", false, "heavy golden pistol", GoldEagle),
        ("14_Thunder", "bullet_point1", true, "purple gun with glowing coils", Thunder),
        ("15_Inferno", "bullet_point3", true, "black and red inferno flamer with a glowing nozzle", d => Flamer(d, "#2a2a34", "#ff5a1a", true)),
        ("16_Meteor", "bullet_point1", true, "rock-orange meteor cannon", Meteor),
        ("0_Gatling Gun", "bullet_point4", true, "six-barrel gatling", Gatling),
    ];

    /// <summary>
    /// None makes Rifle leave the space below the body free, as for the drum gun, whose row paints
    /// its own round drum afterwards.
    /// </summary>
    enum Mag { None, Straight, Curved }
    enum Stock { None, Solid, Frame, Wood }

    /// <summary>
    /// The grip straddles x 0 and starts at y -4. Bodies painted after it reach down to -2 or -3,
    /// so they cover its upper edge and close the joint.
    /// </summary>
    static void Grip(SvgDoc d, string fill) =>
        d.Path("M-6 -4 L8 -4 L6 14 C5 18 -1 19 -4 16 Z", fill, Ink, Outline);

    /// <summary>
    /// Takes the centre line y, not the top edge, and needs to greater than from, as their
    /// difference is the width. Rifle's call (30, 62, -6, 6) gives a box from x 30 to 62 and y -9
    /// to -3 with corner radius 2.
    /// </summary>
    static void Barrel(SvgDoc d, double from, double to, double y, double thick, string fill)
    {
        d.Rect(from, y - thick / 2, to - from, thick, thick / 3, fill, Ink, Outline * 0.8);
    }

    /// <summary>
    /// Shared base of the plain rifles; the table rows vary it by colours, magazine and stock, and
    /// paint their marks over the result.
    /// </summary>
    static void Rifle(SvgDoc d, string body, string dark, Mag mag, Stock stock)
    {
        var (mx, my) = Muzzles["bullet_point1"];
        switch (stock)
        {
            case Stock.Solid: d.Path("M-10 -12 L-30 -10 L-32 4 L-26 6 L-10 0 Z", dark, Ink, Outline); break;
            case Stock.Wood: d.Path("M-10 -12 L-32 -9 C-36 -2 -34 6 -28 6 L-10 0 Z", dark, Ink, Outline); break;
            // The frame stock has no fill, so it stays see-through and, unlike the other two, does
            // not use the dark colour.
            case Stock.Frame: d.Path("M-10 -11 L-30 -10 L-30 4 L-10 -1 M-26 -8 L-26 2", null, Ink, Outline); break;
        }
        if (mag == Mag.Straight) d.Rect(10, -4, 9, 17, 2, dark, Ink, Outline);
        if (mag == Mag.Curved) d.Path("M10 -4 L20 -4 C22 4 24 10 28 14 L19 17 C14 11 11 4 10 -4 Z", dark, Ink, Outline);
        // The barrel starts at 30 while the body ends at 34, so the body painted below hides the
        // rear end. Shortening the body past 30 would open a gap.
        Barrel(d, 30, mx, my, 6, dark);
        Grip(d, dark);
        d.Rect(-12, -16, 46, 14, 4, body, Ink, Outline);
        d.Rect(-8, -14, 36, 3, 1.5, Colour.Light(body, 0.4), null, 0, 0.85);
        d.Rect(40, my - 5, 12, 8, 2, body, Ink, Outline * 0.8);
        // The bottom edge is at -15, one unit inside the body's top at -16, which keeps the two
        // joined.
        d.Rect(4, -20, 10, 5, 2, dark, Ink, 2.5);
    }

    static void Smg(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point1"];
        Barrel(d, 24, mx, my, 9, "#22252f");
        // The rings reach 4.5 above and below the centre line, half the barrel's thickness of 9;
        // change both together.
        d.Line(36, my - 4.5, 36, my + 4.5, "#5d6678", 2);
        d.Line(48, my - 4.5, 48, my + 4.5, "#5d6678", 2);
        d.Path("M6 -4 L14 -4 C15 8 17 16 20 22 L12 24 C8 16 6 8 6 -4 Z", "#22252f", Ink, Outline);
        Grip(d, "#22252f");
        d.Rect(-10, -16, 38, 14, 4, "#3d4456", Ink, Outline);
        d.Path("M-10 -12 L-22 -12 L-22 -4 L-10 -4", null, Ink, Outline);
        d.Rect(-6, -14, 28, 3, 1.5, "#6a7388", null, 0, 0.9);
    }

    static void Revolver(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point2"];
        // Uses its own wooden grip, painted first so that the frame covers its upper end.
        d.Path("M-4 -6 L8 -6 L4 14 C2 19 -6 19 -8 14 Z", "#7a4a2a", Ink, Outline);
        d.Rect(-6, -14, 16, 12, 3, "#a8b0c0", Ink, Outline);
        d.Rect(8, -15, 12, 12, 4, "#8a93a8", Ink, Outline);
        d.Line(11, -12, 17, -12, Ink, 2);
        d.Line(11, -7, 17, -7, Ink, 2);
        // Painted after the cylinder, whose front edge is at 20, so the barrel's first two units
        // lie over it.
        Barrel(d, 18, mx, my, 7, "#c8d0dc");
        // The front sight ends flush with the muzzle at mx and sits just above the barrel, whose
        // top is my - 3.5.
        d.Rect(mx - 4, my - 7, 4, 3, 1, "#c8d0dc", Ink, 2);
        d.Path("M2 -2 C2 6 10 6 10 -2", null, Ink, 3);
    }

    static void GoldEagle(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point2"];
        d.Path("M-4 -6 L9 -6 L6 15 C4 20 -4 20 -6 15 Z", "#3d2a20", Ink, Outline);
        // Replaces a separate barrel: starting at -6 with width mx + 6, the slide ends exactly at
        // mx, here 34.
        d.Rect(-6, my - 8, mx + 6, 13, 3, "#ffc23d", Ink, Outline);
        d.Rect(-2, my - 6, mx - 4, 3, 1.5, "#fff0a8", null, 0, 0.9);
        // Gives three grooves, at x 2, 6 and 10.
        for (var x = 2.0; x < 12; x += 4) d.Line(x, my - 1, x, my + 4, "#c98a1a", 2);
        d.Path("M2 -1 C2 7 11 7 11 -1", null, Ink, 3);
    }

    /// <summary>
    /// Draws both flamers. The inferno flag recolours nozzle and body and adds the glow and the hot
    /// stripe, while tank and metal colours come from the table row.
    /// </summary>
    static void Flamer(SvgDoc d, string tank, string metal, bool inferno)
    {
        var (mx, my) = Muzzles["bullet_point3"];
        d.Rect(-22, -6, 26, 20, 8, tank, Ink, Outline);
        d.Rect(-18, -4, 16, 4, 2, Colour.Light(tank, 0.4), null, 0, 0.8);
        // The barrel stops 6 short of the muzzle, and the nozzle starts 10 short of it, so they
        // overlap by 4 and the nozzle forms the tip.
        Barrel(d, 24, mx - 6, my, 7, metal);
        d.Path($"M{F(mx - 10)} {F(my - 8)} L{F(mx)} {F(my - 6)} L{F(mx)} {F(my + 6)} L{F(mx - 10)} {F(my + 8)} Z", inferno ? "#ff9a2a" : "#3d4456", Ink, Outline);
        // Centred on the muzzle with radius 5, so the glow reaches 5 units beyond it, to x 85.
        if (inferno) d.Circle(mx, my, 5, "#ffe04a", null, 0, 0.9);
        Grip(d, "#343a48");
        d.Rect(-8, -16, 38, 14, 5, inferno ? "#3d3d48" : "#5d6678", Ink, Outline);
        d.Path("M-4 4 C-10 10 -14 10 -16 6", null, Ink, 3);
        if (inferno) { d.Line(0, -9, 24, -9, "#ff5a1a", 3); d.Circle(34, -9, 4, "#ff5a1a", Ink, 2); }
    }

    static void Shotgun(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point3"];
        d.Path("M-10 -12 L-34 -8 C-38 0 -36 6 -30 6 L-10 0 Z", "#a0603a", Ink, Outline);
        Barrel(d, 20, mx, my, 6, "#5d6678");
        // The pump hangs below the barrel, whose lower edge is my + 3, and ends at x 66, leaving
        // 14 units of bare barrel before the muzzle.
        d.Rect(26, my + 4, 40, 7, 3, "#a0603a", Ink, Outline);
        Grip(d, "#7a4a2a");
        d.Rect(-12, -16, 36, 13, 4, "#4a4f5e", Ink, Outline);
        d.Rect(-8, -14, 26, 3, 1.5, "#7a8094", null, 0, 0.9);
    }

    static void Sniper(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point3"];
        d.Path("M-10 -12 L-34 -10 L-36 6 L-28 8 L-10 0 Z", "#3d4456", Ink, Outline);
        d.Rect(8, -4, 8, 13, 2, "#22252f", Ink, Outline);
        Barrel(d, 26, mx, my, 5, "#22252f");
        d.Rect(mx - 8, my - 5, 8, 10, 2, "#3d4456", Ink, Outline * 0.8);
        Grip(d, "#22252f");
        d.Rect(-12, -15, 40, 12, 4, "#3d4456", Ink, Outline);
        d.Rect(-2, -27, 32, 9, 4, "#22252f", Ink, Outline);
        // The lens sits on the scope's front end: x -2 + 32 = 30, and y -22.5 is the middle of -27
        // to -18. The two mounts below bridge from the scope's bottom at -18 to the body's top at
        // -15, so moving the scope means moving all three.
        d.Circle(30, -22.5, 4, "#7dd8ff", Ink, 2);
        d.Line(6, -18, 6, -15, Ink, 3);
        d.Line(22, -18, 22, -15, Ink, 3);
    }

    static void Flak(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point1"];
        d.Path("M-10 -12 L-28 -10 L-30 6 L-10 2 Z", "#22355a", Ink, Outline);
        Barrel(d, 26, mx - 8, my, 8, "#22355a");
        // The brake spans mx - 12 to mx and covers the last 4 units of the barrel, which stops at
        // mx - 8.
        d.Rect(mx - 12, my - 7, 12, 14, 3, "#3f6fb0", Ink, Outline);
        d.Line(mx - 6, my - 7, mx - 6, my + 7, Ink, 2);
        d.Circle(10, 10, 11, "#3f6fb0", Ink, Outline);
        d.Circle(10, 10, 4, "#bfe6ff", Ink, 2);
        Grip(d, "#22355a");
        d.Rect(-12, -18, 44, 16, 5, "#3f6fb0", Ink, Outline);
        d.Rect(-8, -16, 34, 3, 1.5, "#8fc0f0", null, 0, 0.9);
        d.Path("M2 -18 L8 -26 L14 -18", "#bfe6ff", Ink, 2.5);
    }

    static void Thunder(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point1"];
        d.Path("M-10 -12 L-28 -12 L-30 4 L-10 0 Z", "#4a2a7a", Ink, Outline);
        Barrel(d, 28, mx - 4, my, 6, "#4a2a7a");
        foreach (var x in new[] { 34.0, 42, 50 }) d.Rect(x, my - 6, 4, 12, 2, "#7dffea", Ink, 2);
        // The point of this triangle is the muzzle itself; its base at mx - 6 covers the barrel's
        // end at mx - 4.
        d.Path($"M{F(mx - 6)} {F(my - 7)} L{F(mx)} {F(my)} L{F(mx - 6)} {F(my + 7)} Z", "#7dffea", Ink, 2.5);
        Grip(d, "#3a2060");
        d.Rect(-12, -17, 42, 15, 5, "#8a45d8", Ink, Outline);
        d.Path("M0 -15 L6 -9 L2 -9 L8 -4", null, "#ffe04a", 2.5);
        d.Circle(20, -10, 3.5, "#7dffea");
    }

    static void Meteor(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point1"];
        d.Path("M-10 -12 L-26 -14 L-30 2 L-10 2 Z", "#6a3a20", Ink, Outline);
        // Barrel and flared mouth are one outline: half height 9 at the body, 7 at mx - 6 and 10
        // at the muzzle. The body painted later hides the rear edge at 24.
        d.Path($"M24 {F(my - 9)} L{F(mx - 6)} {F(my - 7)} L{F(mx)} {F(my - 10)} L{F(mx)} {F(my + 10)} L{F(mx - 6)} {F(my + 7)} L24 {F(my + 9)} Z", "#8a4a2a", Ink, Outline);
        d.Circle(mx - 2, my, 5, "#ffb23a", null, 0, 0.9);
        Grip(d, "#4a2a18");
        d.Path("M-12 -18 L26 -20 L32 -2 L-12 -2 Z", "#c0602a", Ink, Outline);
        d.Circle(8, -11, 5, "#ffb23a", Ink, 2);
        d.Circle(20, -12, 3, "#ff7a1a", Ink, 2);
    }

    static void Gatling(SvgDoc d)
    {
        var (mx, my) = Muzzles["bullet_point4"];
        // Here the housing comes first, so the barrels' rear ends and the grip show on top of it.
        d.Rect(-14, -16, 34, 28, 6, "#4a4f5e", Ink, Outline);
        // Side view shows three of the barrels, 7 units apart; the middle one is lighter, picked
        // by comparing with the literal -2 from the same array.
        foreach (var dy in new[] { -9.0, -2, 5 }) Barrel(d, 16, mx, my + dy, 5, dy == -2 ? "#8f9ab0" : "#5d6678");
        d.Rect(mx - 10, my - 14, 6, 26, 2, "#343a48", Ink, Outline * 0.8);
        d.Rect(24, my - 14, 6, 26, 2, "#343a48", Ink, Outline * 0.8);
        d.Rect(-10, -12, 24, 4, 2, "#8f9ab0", null, 0, 0.9);
        d.Path("M-6 12 L-12 24 L4 24 L6 12 Z", "#ffc23d", Ink, Outline);
        Grip(d, "#22252f");
    }
}

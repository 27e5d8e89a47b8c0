/*
 * Draws round 256-unit portraits as SVG text. For each row of Skins, Generate asks Badge for a new
 * document holding the background disc, lets Hero paint the figure over it, and builds the result
 * under a name made from the skin's id. The drone uses the same background with the shared glyph
 * on top. Coordinates are canvas units, and later shapes cover earlier ones, so the badge must
 * come before the figure. Generate is lazy and starts drawing only when enumerated.
 */
namespace LastLine.Bake.Art;

/// <summary>The larger pictures of the unlock notice: the three hero skins and the drone ("Res/Textures/Picture/...").</summary>
public static class PictureArt
{
    const string Ink = SvgDoc.Ink;

    /// <summary>Skin id → look: helmet or hat colour, outfit colour, and the headgear drawn.</summary>
    public static readonly (int Id, string What, string Gear, string Outfit, int Style)[] Skins =
    [
        (1001, "recruit in a green helmet", "#5a7a3a", "#6a8a4a", 0),
        (1002, "agent in dark glasses and suit", "#3d4456", "#2a2d38", 1),
        (1003, "war god in a golden plumed helmet", "#ffb637", "#b8452a", 2),
    ];

    public static IEnumerable<GeneratedSvg> Generate()
    {
        foreach (var skin in Skins)
        {
            var d = Badge(skin.Gear);
            Hero(d, skin.Gear, skin.Outfit, skin.Style);
            yield return d.Build($"Res/Textures/Picture/skin_{skin.Id}");
        }
        var drone = Badge("#3a8ad8");
        Glyphs.Place(drone, 128, 128, 210, Glyphs.Drone);
        yield return drone.Build("Res/Textures/Picture/drone");
    }

    static SvgDoc Badge(string colour)
    {
        var d = new SvgDoc(256, 256);
        d.Circle(128, 128, 122, d.Radial(Colour.Light(colour, 0.55), Colour.Dark(colour, 0.2)), Ink, 6);
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart, each spread 7 degrees to either side. The first
            // points right, from the centre to about (245.1, 113.6) and (245.1, 142.4). Their
            // length of 118 stops just short of the rim's inner edge at 119.
            var a1 = (i * 30 - 7) * Math.PI / 180;
            var a2 = (i * 30 + 7) * Math.PI / 180;
            d.PolyFaded("#ffffff", null, 0, 0.15, [128, 128, 128 + 118 * Math.Cos(a1), 128 + 118 * Math.Sin(a1), 128 + 118 * Math.Cos(a2), 128 + 118 * Math.Sin(a2)]);
        }
        return d;
    }

    static void Hero(SvgDoc d, string gear, string outfit, int style)
    {
        // Shoulders and chest.
        d.Raw("<clipPath id=\"badge\"><circle cx=\"128\" cy=\"128\" r=\"119\"/></clipPath>");
        d.Raw("<g clip-path=\"url(#badge)\">");
        d.Path("M28 256 C30 196 70 176 128 176 C186 176 226 196 228 256 Z", outfit, Ink, 6);
        d.Path("M100 178 L128 214 L156 178", "#f3d2b0", Ink, 5);
        d.Path("M60 210 L90 196 M196 210 L166 196", null, Colour.Light(outfit, 0.3), 6);
        d.Rect(110, 216, 36, 40, 6, Colour.Dark(outfit, 0.2), Ink, 4);
        // Closes the group opened as raw text above. What is drawn between the two is clipped, and
        // the two raw calls must stay paired for the SVG to be well formed.
        d.Raw("</g>");
        // Head.
        d.Rect(112, 150, 32, 34, 10, "#e8bf98", Ink, 5);
        d.Path("M80 110 C80 70 100 52 128 52 C156 52 176 70 176 110 C176 146 156 168 128 168 C100 168 80 146 80 110 Z", "#f3d2b0", Ink, 6);
        d.Ellipse(80, 118, 9, 14, "#f3d2b0", Ink, 5);
        d.Ellipse(176, 118, 9, 14, "#f3d2b0", Ink, 5);
        d.Path("M112 146 C120 152 136 152 144 146", null, Ink, 5);
        switch (style)
        {
            case 0:
                // Eyes and brows come before the helmet, so its brim covers the upper part of the
                // brows.
                Eyes(d);
                d.Path("M72 104 C70 58 96 36 128 36 C160 36 186 58 184 104 Z", gear, Ink, 6);
                d.Path("M66 104 H190", null, Ink, 12);
                d.Path("M66 104 H190", null, Colour.Dark(gear, 0.2), 6);
                d.Path("M96 56 C104 48 116 44 128 44", null, Colour.Light(gear, 0.4), 6);
                d.Rect(150, 70, 16, 20, 4, "#3d4456", Ink, 3);
                break;
            case 1:
                // This style draws glasses in place of the eyes. The gear colour appears only in
                // the badge here, as the hair and glasses have fixed colours.
                d.Path("M80 100 C78 64 100 48 128 48 C158 48 178 64 176 100 C164 80 140 74 120 76 C104 78 90 86 80 100 Z", "#2a2030", Ink, 6);
                d.Rect(92, 108, 30, 18, 8, "#101018", Ink, 4);
                d.Rect(134, 108, 30, 18, 8, "#101018", Ink, 4);
                d.Path("M122 114 H134", null, Ink, 4);
                d.Path("M98 112 L106 112", null, "#8fa0c0", 3);
                d.Path("M176 118 C186 128 186 140 178 150", null, Ink, 4);
                // Shirt collar and tie over the dark suit.
                d.Path("M112 184 L128 206 L144 184 Z", "#ffffff", Ink, 4);
                // The tie is outside the clipped group, so its own shape must stay on the disc:
                // the lowest point (128, 246) is 118 from the centre, within the radius of 122.
                d.Poly("#c0392b", Ink, 4, 124, 196, 132, 196, 136, 236, 128, 246, 120, 236);
                break;
            default:
                Eyes(d);
                d.Path("M86 34 C100 4 156 4 170 34 C160 24 140 18 128 30 C116 18 96 24 86 34 Z", "#d83a2a", Ink, 5);
                // The helmet is open from y = 92 downwards between x = 86 and 170, which leaves
                // the eyes and brows visible between the cheek pieces.
                d.Path("M72 110 C70 60 96 36 128 36 C160 36 186 60 184 110 L170 104 V92 H86 V104 Z", gear, Ink, 6);
                d.Path("M128 40 V92", null, Colour.Dark(gear, 0.25), 6);
                d.Path("M96 54 C104 46 114 42 124 42", null, Colour.Light(gear, 0.5), 6);
                d.Path("M72 110 L86 104 M184 110 L170 104", null, Ink, 5);
                d.Path("M64 196 C70 176 90 172 104 180 M192 196 C186 176 166 172 152 180", "#ffc23d", Ink, 5);
                break;
        }
    }

    /// <summary>
    /// The pupils sit 2 units inwards from the middle of each eye, and the brows fall from y = 104
    /// to 108 towards the nose, which gives the stern look.
    /// </summary>
    static void Eyes(SvgDoc d)
    {
        d.Ellipse(108, 118, 8, 10, "#ffffff", Ink, 4);
        d.Ellipse(148, 118, 8, 10, "#ffffff", Ink, 4);
        d.Circle(110, 120, 4, Ink);
        d.Circle(146, 120, 4, Ink);
        d.Path("M96 104 L118 108 M160 104 L138 108", null, Ink, 6);
    }
}

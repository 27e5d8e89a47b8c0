namespace LastLine.Bake.Art;

/// <summary>The larger pictures of the unlock notice: the three hero skins and the drone ("Res/Textures/Picture/...").</summary>
public static class PictureArt
{
    const string Ink = SvgDoc.Ink;

    /// <summary>Skin id → look: helmet or hat colour, outfit colour, and the headgear drawn.</summary>
    public static readonly (int Id, string What, string Gear, string Outfit, int Style)[] Skins =
    [
        (1001, "soldier in a green helmet", "#5a7a3a", "#6a8a4a", 0),
        (1002, "commando with a red bandana", "#d83a2a", "#3d4456", 1),
        (1003, "cyber trooper with a visor", "#3a8ad8", "#2a3a5a", 2),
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
                Eyes(d);
                d.Path("M72 104 C70 58 96 36 128 36 C160 36 186 58 184 104 Z", gear, Ink, 6);
                d.Path("M66 104 H190", null, Ink, 12);
                d.Path("M66 104 H190", null, Colour.Dark(gear, 0.2), 6);
                d.Path("M96 56 C104 48 116 44 128 44", null, Colour.Light(gear, 0.4), 6);
                d.Rect(150, 70, 16, 20, 4, "#3d4456", Ink, 3);
                break;
            case 1:
                Eyes(d);
                d.Path("M80 96 C82 62 102 48 128 48 C154 48 174 62 176 96 C150 86 106 86 80 96 Z", gear, Ink, 6);
                d.Path("M172 88 L204 74 L198 100 Z M174 92 L210 100 L190 116 Z", gear, Ink, 5);
                d.Path("M96 68 C104 62 114 58 124 58", null, Colour.Light(gear, 0.4), 5);
                d.Path("M100 130 L108 122 M150 124 L158 134", null, "#c08060", 4);
                break;
            default:
                d.Path("M74 110 C72 60 98 38 128 38 C158 38 184 60 182 110 Z", gear, Ink, 6);
                d.Rect(86, 92, 84, 34, 16, "#1d2b4a", Ink, 6);
                d.Rect(94, 100, 68, 10, 5, "#7dffea", null, 0, 0.9);
                d.Circle(182, 110, 12, "#b8c2d6", Ink, 5);
                d.Path("M100 52 C108 46 118 42 128 42", null, Colour.Light(gear, 0.4), 6);
                break;
        }
    }

    static void Eyes(SvgDoc d)
    {
        d.Ellipse(108, 118, 8, 10, "#ffffff", Ink, 4);
        d.Ellipse(148, 118, 8, 10, "#ffffff", Ink, 4);
        d.Circle(110, 120, 4, Ink);
        d.Circle(146, 120, 4, Ink);
        d.Path("M96 104 L118 108 M160 104 L138 108", null, Ink, 6);
    }
}

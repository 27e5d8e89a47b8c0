/*
 * Builds the item and interface icons as SVG text, each in a fresh SvgDoc whose Build call takes
 * the output path. Generate is a lazy iterator: nothing is drawn until a caller enumerates it, and
 * a second enumeration draws everything again. It runs through tables that pair a name or colour
 * with a drawing method and has Glyphs.Place fit the drawing to the canvas. The drawings come from
 * Glyphs or from the methods below, which use the same 100-unit box. RarityFrame stands apart and
 * works directly in pixels of its 160-unit canvas.
 */
namespace LastLine.Bake.Art;

/// <summary>Currency and item icons, rarity frames, item-kind badges, the drone card icon and the talent icons.</summary>
public static class IconArt
{
    const string Ink = SvgDoc.Ink;

    /// <summary>Rarity colours by quality 1..5: starting grey, common green, advanced blue, rare purple, epic orange.</summary>
    public static readonly string[] RarityColours = ["#9aa3b5", "#4cc85a", "#3f9cf0", "#a04ef0", "#ff9f1a"];

    public static IEnumerable<GeneratedSvg> Generate()
    {
        (string, int, Action<SvgDoc>)[] normal =
        [
            ("icon_coin", 128, Glyphs.Coin),
            ("icon_diamond", 128, Glyphs.Diamond),
            ("icon_energy", 128, Glyphs.Bolt),
            ("icon_chip", 128, Glyphs.Chip),
            ("xianyu_icon", 128, Glyphs.Jade),
            ("shield_icon", 128, Glyphs.Shield),
            ("icon_volume", 96, Volume),
            ("icon_mute", 96, Mute),
        ];
        foreach (var (name, size, glyph) in normal)
        {
            var d = new SvgDoc(size, size);
            // Using 94 percent of the canvas leaves a small margin: on a 128 canvas the box
            // measures 120.32, which keeps 3.84 units free on each side.
            Glyphs.Place(d, size / 2.0, size / 2.0, size * 0.94, glyph);
            yield return d.Build("Res/Textures/NormalIcon/" + name);
        }

        for (var q = 1; q <= 5; q++) yield return RarityFrame(q);

        (string, Action<SvgDoc>)[] kinds =
        [
            ("smallicon_gun", Gun),
            ("smallicon_clothes", Clothes),
            ("smallicon_glove", Glove),
            ("smallicon_puzzle", Puzzle),
            ("smallicon_machine", Glyphs.Drone),
        ];
        foreach (var (name, glyph) in kinds)
        {
            var d = new SvgDoc(56, 56);
            // Radius 25 plus half of the 4-unit outline reaches 27 from the centre, just inside
            // the half width of 28. A larger disc or a thicker line would be cut off.
            d.Circle(28, 28, 25, "#2b3350", Ink, 4);
            Glyphs.Place(d, 28, 28, 40, glyph);
            yield return d.Build("Res/Textures/ItemType/" + name);
        }

        var drone = new SvgDoc(128, 128);
        Glyphs.Place(drone, 64, 64, 120, Glyphs.Drone);
        yield return drone.Build("Res/Textures/icon_machine01");

        (string Face, Action<SvgDoc> Glyph)[] talents =
        [
            ("#ff5a4e", g => Glyphs.Fist(g, "#ffb23a")),
            ("#ff7a8a", Glyphs.Heart),
            ("#3fbf6a", Glyphs.Cross),
            ("#3d7dff", Glyphs.Shield),
            ("#ffb637", g => { Glyphs.CoinPile(g); Moon(g); }),
            ("#a04ef0", SkillCard),
        ];
        // The position in the table decides the file name, numbered from 1, so the first entry
        // becomes talent_1. Inserting or reordering entries gives existing names different
        // pictures.
        for (var i = 0; i < talents.Length; i++)
        {
            var d = new SvgDoc(128, 128);
            var (face, glyph) = talents[i];
            // The darker disc is 4 units lower than the face and shows as a rim beneath it. With
            // its outline it ends at 67 + 58 + 2.5 = 127.5, so there is no room left below on the
            // 128 canvas.
            d.Circle(64, 67, 58, Colour.Dark(face, 0.35), Ink, 5);
            d.Circle(64, 63, 58, d.Linear(Colour.Light(face, 0.25), face), Ink, 5);
            d.Ellipse(64, 30, 36, 14, "#ffffff", null, 0, 0.3);
            Glyphs.Place(d, 64, 64, 84, glyph);
            yield return d.Build($"Res/Textures/Talent/talent_{i + 1}");
        }
    }

    static GeneratedSvg RarityFrame(int quality)
    {
        // Quality must be 1..5, since it indexes the colour table after subtracting one; 0 or 6
        // would throw an out-of-range exception.
        var c = RarityColours[quality - 1];
        var d = new SvgDoc(160, 160);
        d.Rect(4, 4, 152, 152, 24, d.Linear(Colour.Light(c, 0.3), Colour.Dark(c, 0.25)), Ink, 6);
        d.Rect(14, 14, 132, 132, 16, d.Radial(Colour.Light(c, 0.55), Colour.Light(c, 0.05), 0.5, 0.4, 0.6), Colour.Dark(c, 0.35), 3);
        d.Rect(14, 14, 132, 40, 16, "#ffffff", null, 0, 0.18);
        // Corner decoration grows with quality: none at 1, dots at 2 and 3, stars at 4 and 5. The
        // higher test must come first, because quality 4 also satisfies the second one.
        if (quality >= 4)
        {
            foreach (var (x, y) in new[] { (14.0, 14.0), (146, 14), (14, 146), (146, 146) })
                Glyphs.Place(d, x, y, 26, g => Glyphs.StarColoured(g, quality == 5 ? "#ffe066" : "#f0d0ff"));
        }
        else if (quality >= 2)
        {
            foreach (var (x, y) in new[] { (14.0, 14.0), (146, 14), (14, 146), (146, 146) }) d.Circle(x, y, 5, Colour.Light(c, 0.5), Ink, 3);
        }
        return d.Build($"Res/Textures/EquipRarity/EquipRarity{quality}");
    }

    /// <summary>
    /// Adds two sound waves to the right of the shared speaker, dark strokes first and white ones
    /// over them, leaving 3.5 units of ink on each side.
    /// </summary>
    static void Volume(SvgDoc d)
    {
        Glyphs.Speaker(d);
        d.Path("M66 34 C74 42 74 58 66 66 M76 24 C90 38 90 62 76 76", null, Ink, 12);
        d.Path("M66 34 C74 42 74 58 66 66 M76 24 C90 38 90 62 76 76", null, "#ffffff", 5);
    }

    static void Mute(SvgDoc d)
    {
        Glyphs.Speaker(d);
        d.Path("M66 36 L90 64 M90 36 L66 64", null, Ink, 14);
        d.Path("M66 36 L90 64 M90 36 L66 64", null, "#ff4a4a", 7);
    }

    /// <summary>
    /// Fills the upper right of the box, because it is drawn over the coin pile in the same talent
    /// icon.
    /// </summary>
    static void Moon(SvgDoc d)
    {
        d.Path("M78 8 C64 10 56 22 58 34 C60 46 72 54 86 50 C78 58 62 58 52 48 C40 36 44 14 62 8 C66 7 72 7 78 8 Z", "#fff1a0", Ink, 4);
    }

    static void SkillCard(SvgDoc d)
    {
        d.Rect(20, 12, 52, 70, 8, "#6a3ab8", Ink, 5, 1);
        d.Group("rotate(10 50 50)", g =>
        {
            g.Rect(30, 14, 52, 72, 8, "#ffffff", Ink, 6);
            g.Rect(36, 20, 40, 60, 5, "#e8dcff");
            // The star sits on the middle of the front card: 30 + 52 / 2 = 56 and 14 + 72 / 2 =
            // 50. Drawing it inside the group makes it tilt by 10 degrees with the card.
            Glyphs.Place(g, 56, 50, 40, Glyphs.Star);
        });
    }

    public static void Gun(SvgDoc d)
    {
        d.Path("M10 30 H86 V46 H52 L48 54 H40 L34 80 H16 L22 46 H10 Z", "#e8eef8", Ink, 6);
        d.Rect(78, 24, 8, 8, 2, "#e8eef8", Ink, 4);
    }

    public static void Clothes(SvgDoc d)
    {
        d.Path("M34 12 L50 22 L66 12 L90 26 L82 46 L72 42 V88 H28 V42 L18 46 L10 26 Z", "#e8eef8", Ink, 6);
        d.Path("M50 22 V88", null, Ink, 4);
    }

    public static void Glove(SvgDoc d)
    {
        // One outline forms the whole glove. Between fingers it runs down and straight back up, as
        // in V48 V20, so the dividing lines belong to the same stroke.
        d.Path("M24 56 V30 C24 24 32 24 32 30 V48 V20 C32 14 42 14 42 20 V46 V16 C42 10 52 10 52 16 V46 V22 C52 16 62 16 62 22 V54 L70 44 C74 38 84 42 80 50 L66 78 C62 86 56 90 48 90 H40 C30 90 24 82 24 72 Z", "#e8eef8", Ink, 6);
    }

    public static void Puzzle(SvgDoc d)
    {
        // The left socket is the right tab's curve moved 68 units, the width of the piece, so
        // equal pieces side by side would interlock. Change both curves together.
        d.Path("M16 30 H38 C34 18 44 10 50 10 C58 10 66 18 62 30 H84 V52 C96 48 96 70 84 66 V88 H16 V66 C28 70 28 48 16 52 Z", "#e8eef8", Ink, 6);
    }
}

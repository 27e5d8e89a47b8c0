/*
 * Builds one 128 × 128 picture per skill card. Generate first walks the Cards table, then the
 * Enhanced pairs, which borrow tile colour and pictogram from their base card; both go through
 * Tile. Tile paints the rounded plate and lets the row's delegate draw the pictogram on it, adding
 * the gold rim and badge for enhanced cards. Pictograms work in their own square around the point
 * (50, 50), and Glyphs.Place puts them, or parts of them, at a given centre and size. Later calls
 * cover earlier ones, so order inside a pictogram matters.
 */
namespace LastLine.Bake.Art;

/// <summary>
/// The skill-card icons "Res/Textures/Skills/skill_icon_&lt;id&gt;": a rounded tile whose colour tells the kind of card
/// (red attack, blue defence, green life, orange speed and handling, purple special) with one clear pictogram.
/// Enhanced cards repeat their base card's picture on a gold rim with an upgrade badge.
/// </summary>
public static class CardArt
{
    const string Ink = SvgDoc.Ink;
    public const string Attack = "#ff5a4e", Defence = "#3d8cff", Life = "#3fbf6a", Speed = "#ffa92e", Special = "#a04ef0";

    /// <summary>Card id → (what it shows, tile colour, pictogram). The words are for docs/art.md and the contact sheet.</summary>
    public static readonly (int Id, string Meaning, string Tile, Action<SvgDoc> Glyph)[] Cards =
    [
        (8000, "heal 30% of HP", Life, g => { Glyphs.Place(g, 44, 52, 78, Glyphs.Cross); Glyphs.Place(g, 70, 70, 44, Glyphs.Heart); }),
        (9101, "attack up", Attack, g => { Glyphs.Place(g, 44, 50, 86, Glyphs.Bullet, 30); Glyphs.Place(g, 76, 30, 40, Glyphs.ArrowUp); }),
        (9103, "defence up", Defence, g => { Glyphs.Place(g, 46, 52, 82, Glyphs.Shield); Glyphs.Place(g, 78, 30, 40, Glyphs.ArrowUp); }),
        (9105, "max HP up", Life, g => { Glyphs.Place(g, 46, 54, 84, Glyphs.Heart); Glyphs.Place(g, 78, 28, 40, Glyphs.ArrowUp); }),
        (9107, "faster reload", Speed, g => { Glyphs.Place(g, 50, 52, 92, h => Glyphs.CircleArrow(h, "#ffffff")); Glyphs.Place(g, 50, 54, 56, Glyphs.Magazine); }),
        (9108, "move speed up", Speed, g => Glyphs.Place(g, 54, 50, 84, Glyphs.Boot)),
        (9109, "bigger magazine", Speed, g => { Glyphs.Place(g, 44, 54, 84, Glyphs.Magazine); Glyphs.Place(g, 78, 30, 40, Glyphs.ArrowUp); }),
        (9110, "faster fire rate", Speed, FireRate),
        (9112, "crit chance up", Attack, g => Glyphs.Place(g, 50, 50, 88, Glyphs.Crosshair)),
        (9114, "dodge", Speed, Dodge),
        (9116, "earlier card picks, more experience", Life, g => { Glyphs.Place(g, 46, 54, 80, Glyphs.Star); Glyphs.Place(g, 76, 28, 42, Glyphs.ArrowUp); Glyphs.Place(g, 24, 26, 30, Glyphs.Star); }),
        (9117, "kills may heal a little", Life, g => { Glyphs.Place(g, 46, 56, 80, Glyphs.Heart); Glyphs.Place(g, 76, 30, 44, Glyphs.Skull); }),
        (9118, "kills may heal more (first aid)", Life, Medkit),
        (9119, "more gold", Speed, g => { Glyphs.Place(g, 46, 56, 84, Glyphs.CoinPile); Glyphs.Place(g, 78, 28, 40, Glyphs.ArrowUp); }),
        (9120, "heavier knock-back", Attack, KnockBack),
        (9121, "veteran: reload and fire rate", Speed, Medal),
        (9122, "toughness: HP and defence", Defence, g => { Glyphs.Place(g, 42, 52, 76, Glyphs.Shield); Glyphs.Place(g, 68, 64, 50, Glyphs.Heart); }),
        (9123, "kills may bring the gatling", Special, g => Glyphs.Place(g, 50, 52, 92, Gatling)),
        (9201, "crit while at full HP", Attack, g => { Glyphs.Place(g, 50, 56, 86, Glyphs.Heart); Glyphs.Place(g, 50, 52, 50, Glyphs.Crosshair); }),
        (9202, "attack while at full HP", Attack, g => { Glyphs.Place(g, 50, 56, 86, Glyphs.Heart); Glyphs.Place(g, 52, 50, 50, Glyphs.Bullet, 30); }),
        (9203, "rage: more damage at low HP", Attack, g => { Glyphs.Place(g, 50, 50, 90, Glyphs.Flame); Glyphs.Place(g, 50, 64, 44, h => Glyphs.Fist(h, "#ffd23a")); }),
        (9205, "meteor strikes", Special, g => Glyphs.Place(g, 52, 50, 90, Glyphs.Meteor)),
        (9206, "full firepower: attack up", Attack, g => { Glyphs.Place(g, 50, 54, 92, Glyphs.Flame); Glyphs.Place(g, 50, 60, 52, Glyphs.Bullet, 30); }),
        (9207, "spread shot: two bullets", Attack, g => { Glyphs.Place(g, 36, 54, 76, Glyphs.Bullet, -14); Glyphs.Place(g, 64, 54, 76, Glyphs.Bullet, 14); }),
        (9208, "triple shot", Attack, g => { Glyphs.Place(g, 28, 58, 66, Glyphs.Bullet, -25); Glyphs.Place(g, 50, 48, 70, Glyphs.Bullet); Glyphs.Place(g, 72, 58, 66, Glyphs.Bullet, 25); }),
        (9210, "shoot backwards too", Attack, BackShot),
        (9211, "piercing bullets", Attack, Pierce),
        (9213, "lay a mine", Special, g => Glyphs.Place(g, 50, 56, 88, Glyphs.Mine)),
        (9214, "high-explosive mine", Special, g => { Glyphs.Place(g, 50, 34, 70, Glyphs.Flame); Glyphs.Place(g, 50, 64, 80, Glyphs.Mine); }),
        (9215, "freeze enemies when hit", Defence, g => Glyphs.Place(g, 50, 50, 90, Snowflake)),
        (9216, "one more revive", Life, g => { Glyphs.Place(g, 28, 46, 56, Glyphs.Wing, 0, true); Glyphs.Place(g, 72, 46, 56, Glyphs.Wing); Glyphs.Place(g, 50, 56, 58, Glyphs.Heart); }),
        (9217, "blast-proof boots: immune to mines and fire", Defence, g => { Glyphs.Place(g, 44, 48, 76, Glyphs.Boot); Glyphs.Place(g, 72, 70, 48, Glyphs.Shield); }),
        (9218, "frenzied shooting: fire rate up", Attack, g => { Glyphs.Place(g, 50, 58, 92, Glyphs.Flame); FireRateSmall(g); }),
        (9220, "invincible now and then", Special, g => { Glyphs.Place(g, 50, 52, 88, h => Glyphs.ShieldColoured(h, "#ffc23d")); Glyphs.Place(g, 50, 50, 42, Glyphs.Star); }),
        (9221, "invincible more often", Special, g => { Glyphs.Place(g, 50, 52, 88, h => Glyphs.ShieldColoured(h, "#ffc23d")); Glyphs.Place(g, 38, 48, 30, Glyphs.Star); Glyphs.Place(g, 62, 48, 30, Glyphs.Star); }),
        (9222, "less damage from flyers", Defence, g => { Glyphs.Place(g, 56, 56, 80, Glyphs.Shield); Glyphs.Place(g, 28, 28, 48, Bat); }),
        (9223, "extra hit on flyers", Attack, g => { Glyphs.Place(g, 36, 62, 68, Glyphs.Bullet, 40); Glyphs.Place(g, 70, 30, 50, Bat); }),
    ];

    /// <summary>Enhanced card id → its base card.</summary>
    public static readonly (int Id, int Base)[] Enhanced = [(9102, 9101), (9104, 9103), (9106, 9105), (9111, 9110), (9113, 9112), (9115, 9114), (9212, 9211)];

    /// <summary>
    /// Runs lazily, so a tile is drawn only when the caller asks for the next item. Base cards come
    /// first, in table order.
    /// </summary>
    public static IEnumerable<GeneratedSvg> Generate()
    {
        foreach (var card in Cards) yield return Tile(card.Id, card.Tile, card.Glyph, false);
        foreach (var (id, baseId) in Enhanced)
        {
            // First throws if the base id is missing from Cards, and only once the enumeration
            // gets that far. For 9102 it finds 9101, so the new tile is red with the bullet and
            // arrow.
            var b = Cards.First(c => c.Id == baseId);
            yield return Tile(id, b.Tile, b.Glyph, true);
        }
    }

    /// <summary>
    /// The id only names the output, so an enhanced card keeps its own id while colour and
    /// pictogram come from its base.
    /// </summary>
    static GeneratedSvg Tile(int id, string colour, Action<SvgDoc> glyph, bool enhanced)
    {
        var d = new SvgDoc(128, 128);
        // The dark slab reaches down to y 124 and the face painted over it stops at 118, which
        // leaves a 6 unit lower edge that makes the tile look thick.
        d.Rect(4, 6, 120, 118, 22, Colour.Dark(colour, 0.4), Ink, 5);
        d.Rect(4, 4, 120, 114, 22, d.Linear(Colour.Light(colour, 0.3), Colour.Dark(colour, 0.1)), enhanced ? "#ffc23d" : Ink, enhanced ? 8 : 5);
        // Follows the middle of the gold rim, which is 8 wide, so about 2.75 units of gold stay
        // visible on either side of the thin line.
        if (enhanced) d.Rect(4, 4, 120, 114, 22, null, Ink, 2.5);
        // The pale gloss goes under the pictogram, so it brightens the plate without washing out
        // the white shapes.
        d.Rect(12, 11, 104, 34, 14, "#ffffff", null, 0, 0.22);
        // The face spans y 4 to 118, so its middle is near 61; the pictogram is centred at 62
        // instead of the picture's 64 to suit it.
        Glyphs.Place(d, 64, 62, 104, glyph);
        if (enhanced)
        {
            // Painted last, because large pictograms reach into this corner. With radius 17 and
            // half its outline the badge ends at x 123 and y 5, still inside the picture.
            d.Circle(104, 24, 17, "#ffc23d", Ink, 4);
            d.Path("M104 14 V34 M94 24 H114", null, Ink, 6);
        }
        return d.Build($"Res/Textures/Skills/skill_icon_{id}");
    }

    /// <summary>
    /// Three bullets turned to fly right, each with a streak behind it. The streak is placed
    /// relative to the bullet: for x 58 it runs from 8 to 34.
    /// </summary>
    static void FireRate(SvgDoc g)
    {
        foreach (var (x, y) in new[] { (58.0, 24.0), (72, 50), (58, 76) })
        {
            Glyphs.Place(g, x, y, 40, Glyphs.Bullet, 90);
            // Stroking the same line twice, 7 wide in ink and then 3 in white, leaves a 2 unit
            // rim; both paths must stay identical. Other pictograms use the same trick.
            g.Path($"M{x - 50} {y} H{x - 24}", null, Ink, 7);
            g.Path($"M{x - 50} {y} H{x - 24}", null, "#ffffff", 3);
        }
    }

    /// <summary>
    /// A tighter version of FireRate for laying over the flame of card 9218: smaller bullets, and
    /// streaks of 18 units instead of 26.
    /// </summary>
    static void FireRateSmall(SvgDoc g)
    {
        foreach (var (x, y) in new[] { (40.0, 30.0), (60, 52), (40, 74) })
        {
            Glyphs.Place(g, x, y, 34, Glyphs.Bullet, 90);
            g.Path($"M{x - 36} {y} H{x - 18}", null, Ink, 7);
            g.Path($"M{x - 36} {y} H{x - 18}", null, "#ffffff", 3);
        }
    }

    static void Medkit(SvgDoc g)
    {
        // The handle goes first so that the case covers its lower ends at y 22.
        g.Path("M36 22 V14 H64 V22", null, Ink, 8);
        g.Rect(10, 22, 80, 64, 12, "#ffffff", Ink, 6);
        g.Rect(10, 22, 80, 14, 6, "#e8ecf4");
        // The cross is centred on (50, 60) with arms 16 wide, so moving one edge means moving its
        // opposite too.
        g.Path("M42 40 H58 V52 H70 V68 H58 V80 H42 V68 H30 V52 H42 Z", "#ff4a4a", Ink, 4);
    }

    static void KnockBack(SvgDoc g)
    {
        Glyphs.Place(g, 30, 50, 44, Glyphs.Bullet, 90);
        // The burst starts at x 50, just inside the bullet's front, and is painted after it, so
        // the bullet seems to strike it.
        g.Path("M56 28 L66 44 L82 36 L74 52 L92 60 L72 64 L76 82 L62 70 L50 80 L52 62 Z", "#ffd23a", Ink, 5);
        g.Path("M70 20 L90 14 M74 86 L92 92", null, "#ffffff", 5);
    }

    static void Medal(SvgDoc g)
    {
        // The ribbons end at y 40 while the disc starts at 34, so the disc, painted later, hides
        // their cut ends. The second ribbon mirrors the first about x 50.
        g.Poly("#3d8cff", Ink, 5, 30, 6, 46, 6, 56, 40, 40, 40);
        g.Poly("#ff5a4e", Ink, 5, 70, 6, 54, 6, 44, 40, 60, 40);
        g.Circle(50, 62, 28, "#ffc23d", Ink, 6);
        g.Circle(50, 62, 19, "#ffdb64", "#e09a1e", 4);
        g.Path("M38 66 L50 56 L62 66 M38 76 L50 66 L62 76", null, Ink, 5);
    }

    static void Snowflake(SvgDoc g)
    {
        // Each pass draws a full bar with barbs at both ends, so turns of 0, 60 and 120 degrees
        // are enough for six arms.
        for (var i = 0; i < 3; i++)
        {
            var t = $"rotate({i * 60} 50 50)";
            g.Group(t, h =>
            {
                h.Path("M50 6 V94 M38 14 L50 26 L62 14 M38 86 L50 74 L62 86", null, Ink, 14);
                h.Path("M50 6 V94 M38 14 L50 26 L62 14 M38 86 L50 74 L62 86", null, "#bff0ff", 7);
            });
        }
        // Covers the centre, where the ink rims of later bars cross the earlier ones.
        g.Circle(50, 50, 10, "#ffffff", Ink, 4);
    }

    public static void Gatling(SvgDoc g)
    {
        g.Rect(10, 30, 34, 40, 8, "#5d6678", Ink, 6);
        // Barrels start at x 40, inside the housing that ends at 44, and the ring at 58 is painted
        // afterwards so that it appears to clasp all three.
        foreach (var y in new[] { 34.0, 46, 58 }) g.Rect(40, y, 52, 9, 4, "#b8c2d6", Ink, 4);
        g.Rect(58, 30, 8, 40, 3, "#3d4456", Ink, 4);
        g.Rect(18, 68, 14, 22, 4, "#8a5a3a", Ink, 5);
        g.Path("M14 38 H38", null, "#8f9ab0", 4);
    }

    static void BackShot(SvgDoc g)
    {
        // The hero in the middle, a bullet leaving each side.
        g.Circle(50, 30, 11, "#ffffff", Ink, 5);
        // All limbs share one path, so the whole ink outline is laid before any white and no ink
        // line cuts through the joints. The two strokes must keep the same path.
        g.Path("M50 42 V66 M50 66 L40 88 M50 66 L60 88 M30 52 H70", null, Ink, 13);
        g.Path("M50 42 V66 M50 66 L40 88 M50 66 L60 88 M30 52 H70", null, "#ffffff", 6);
        Glyphs.Place(g, 86, 52, 30, Glyphs.Bullet, 90);
        // The angle -90 points this bullet left; 14 and 86 lie equally far from the middle.
        Glyphs.Place(g, 14, 52, 30, Glyphs.Bullet, -90);
    }

    static void Pierce(SvgDoc g)
    {
        g.Rect(30, 20, 14, 62, 4, "#c8a070", Ink, 5);
        g.Rect(58, 20, 14, 62, 4, "#c8a070", Ink, 5);
        // The streak crosses both boards because it is painted after them, and it ends at x 84,
        // the centre of the bullet that covers its tip.
        g.Path("M8 50 H84", null, Ink, 12);
        g.Path("M8 50 H84", null, "#ffe08a", 5);
        Glyphs.Place(g, 84, 50, 36, Glyphs.Bullet, 90);
    }

    static void Dodge(SvgDoc g)
    {
        // A runner leaning aside while a bullet streaks past.
        g.Circle(62, 22, 11, "#ffffff", Ink, 5);
        g.Path("M60 34 L50 60 L66 88 M52 52 L34 66 M58 42 L80 50 M50 60 L32 84", null, Ink, 13);
        g.Path("M60 34 L50 60 L66 88 M52 52 L34 66 M58 42 L80 50 M50 60 L32 84", null, "#ffffff", 6);
        g.Path("M6 40 H36", null, "#ffe08a", 5, 0.9);
        // Sits on the streak's line at y 40, with its centre 4 units past the streak's end, so the
        // two read as one moving shot.
        Glyphs.Place(g, 40, 40, 26, Glyphs.Bullet, 90);
    }

    /// <summary>
    /// Public because ChapterArt also places it in its sky. The outline mirrors about x 50 (6 and
    /// 94, 14 and 86), so an edit to one wing needs its twin on the other.
    /// </summary>
    public static void Bat(SvgDoc g)
    {
        g.Path("M50 40 C44 30 30 24 6 30 C16 38 18 48 14 58 C24 52 32 56 36 64 C40 56 46 54 50 56 C54 54 60 56 64 64 C68 56 76 52 86 58 C82 48 84 38 94 30 C70 24 56 30 50 40 Z", "#4a3a6a", Ink, 5);
        g.Circle(44, 44, 3, "#ff4a4a");
        g.Circle(56, 44, 3, "#ff4a4a");
    }
}

/*
 * Draws the interface sprites as SVG and yields them one by one from Generate. Each helper starts
 * a new SvgDoc, paints from back to front and returns Build under a name that begins with Root and
 * a subfolder. Stretchable pieces declare a Border and keep their rounded corners inside it;
 * icons, toggles and marks have none. Pictograms come from Glyphs and are put on the canvas by
 * Glyphs.Place, with glyph code here drawing around a centre of 50, 50. Highlights and shades are
 * mostly derived from a face colour through Colour.Light and Colour.Dark.
 */
namespace LastLine.Bake.Art;

/// <summary>
/// The interface kit under Res/Textures/UI/: nine-slice panels and buttons, tabs, bars, toggles, marks and the
/// small pictograms of the hall and the battle HUD.
/// </summary>
public static class UiKitArt
{
    const string Ink = SvgDoc.Ink;
    const string Root = "Res/Textures/UI/";

    /// <summary>Button colours: face and the darker lip under it.</summary>
    public static readonly (string Name, string Face, string Lip)[] ButtonColours =
    [
        ("green", "#5ccf52", "#2d8f34"),
        ("yellow", "#ffc93c", "#d08a12"),
        ("blue", "#47a6ff", "#2663c4"),
        ("red", "#ff5d4f", "#bd2f2f"),
        ("purple", "#b46dff", "#7436c9"),
        ("grey", "#b9bec9", "#767b87"),
    ];

    /// <summary>
    /// An iterator: a sprite is drawn only when the caller asks for the next one, in the order
    /// written here.
    /// </summary>
    public static IEnumerable<GeneratedSvg> Generate()
    {
        foreach (var (name, face, lip) in ButtonColours)
        {
            // Two sprites a colour, so the six entries give twelve buttons; the second has
            // "_pressed" after its name.
            yield return Button(name, face, lip, false);
            yield return Button(name, face, lip, true);
        }
        yield return Panel("Panel/panel_popup", 192, 64, "#fff3da", "#f3dfb6", 36, 7);
        yield return Panel("Panel/panel_inner", 96, 30, "#efd9ad", "#e6cb97", 22, 0);
        yield return Panel("Panel/panel_slot", 112, 34, "#3b4566", "#2e3652", 22, 5);
        yield return DarkPanel();
        yield return BluePanel();
        yield return GoldFrame();
        yield return TitleRibbon("Panel/title_ribbon", "#ff6b4a", "#c8402c");
        yield return TitleRibbon("Panel/title_ribbon_blue", "#4aa0ff", "#2a62c0");
        yield return Banner("Panel/banner_level", "#1d2540", "#ffd23a", 0.82);
        yield return Banner("Panel/banner_boss", "#a01818", "#ffd23a", 0.9);
        yield return White();
        yield return Tab(false);
        yield return Tab(true);
        yield return TabBar();
        foreach (var t in TabIcons()) yield return t;
        yield return BarTrack("Bar/bar_track", 256, 36);
        yield return BarFill("Bar/bar_hp", 256, 36, "#ff4d4d", "#c42a2a");
        yield return BarFill("Bar/bar_shield", 256, 36, "#4fd5ff", "#2a8ed0");
        yield return BarFill("Bar/bar_exp", 256, 36, "#8ee84a", "#45a82a");
        yield return BarFill("Bar/bar_loading", 256, 36, "#ffc93c", "#e0861a");
        yield return BarFill("Bar/bar_energy", 256, 36, "#5ee0c0", "#23a88a");
        yield return BarFill("Bar/bar_frag", 256, 36, "#c07dff", "#8140d8");
        yield return BarTrack("Bar/bar_small_track", 128, 18);
        yield return BarFill("Bar/bar_small_hp", 128, 18, "#ff4d4d", "#c42a2a");
        yield return BarFill("Bar/bar_small_shield", 128, 18, "#4fd5ff", "#2a8ed0");
        yield return Toggle(true);
        yield return Toggle(false);
        yield return CheckBox(false);
        yield return CheckBox(true);
        foreach (var m in Marks()) yield return m;
        foreach (var i in HallIcons()) yield return i;
    }

    static GeneratedSvg Button(string colour, string face, string lip, bool pressed)
    {
        // 192 × 112; the lip is the bottom 12 px. Pressed: the face sinks onto the lip and darkens.
        var d = new SvgDoc(192, 112).Border(44, 50, 44, 44);
        // At rest the face covers y 6 to 95 over a lip that ends at 107, which leaves 12 px of lip
        // showing. Pressed, it covers 14 to 107 and hides the lip's lower edge. Canvas and lip are
        // the same in both states, so swapping the sprites does not shift the button.
        var top = pressed ? 14.0 : 6.0;
        var faceColour = pressed ? Colour.Dark(face, 0.12) : face;
        d.Rect(5, 18, 182, 89, 30, lip, Ink, 6);
        d.Rect(5, top, 182, pressed ? 93 : 89, 30, faceColour, Ink, 6);
        // Both stripes hang from the face's top edge and use its current colour, so they sink and
        // darken with it.
        d.Rect(16, top + 8, 160, 26, 14, Colour.Light(faceColour, 0.42), null, 0, pressed ? 0.5 : 0.85);
        d.Rect(16, top + 64, 160, 8, 4, Colour.Dark(faceColour, 0.12), null, 0, 0.6);
        return d.Build($"{Root}Button/btn_{colour}{(pressed ? "_pressed" : "")}");
    }

    static GeneratedSvg Panel(string name, int size, int border, string face, string shade, double radius, double outline)
    {
        var d = new SvgDoc(size, size).Border(border, border, border, border);
        // A stroke is centred on its rectangle's edge, so the rectangle moves in by half the
        // outline plus 1 px. An outline of 7 gives 4.5, and the stroke's outer edge lies 1 px
        // inside the canvas. With no outline the inset is 1.
        var o = outline / 2 + 1;
        d.Rect(o, o, size - 2 * o, size - 2 * o, radius, face, outline > 0 ? Ink : null, outline);
        d.Rect(o + outline + 4, size - o - outline - 14, size - 2 * (o + outline + 4), 8, 4, shade, null, 0, 0.9);
        // The light inner line exists only where there is an outline. Its radius shrinks by the
        // same amount as its inset, 36 to 29 for the popup, which keeps the two corner curves
        // concentric.
        if (outline > 0) d.Rect(o + outline, o + outline, size - 2 * (o + outline), size - 2 * (o + outline), radius - outline, null, "#ffffff", 3, 0.7);
        return d.Build(Root + name);
    }

    static GeneratedSvg DarkPanel()
    {
        var d = new SvgDoc(128, 128).Border(40, 40, 40, 40);
        // The opacity covers body and outline alike, so what lies behind the panel shows through
        // both.
        d.Rect(3, 3, 122, 122, 28, "#18203a", Ink, 5, 0.88);
        d.Rect(9, 9, 110, 110, 23, null, "#5a6ea8", 3, 0.8);
        return d.Build(Root + "Panel/panel_dark");
    }

    static GeneratedSvg BluePanel()
    {
        var d = new SvgDoc(128, 128).Border(40, 40, 40, 40);
        d.Rect(3, 3, 122, 122, 26, "#2f5fa8", Ink, 6);
        // The light band (y 10 to 30) and the dark one (100 to 114) lie inside the 40 px top and
        // bottom borders, so nine-slice scaling does not change their height.
        d.Rect(10, 10, 108, 20, 10, "#4b7fd0", null, 0, 0.9);
        d.Rect(10, 100, 108, 14, 7, "#244a85", null, 0, 0.9);
        return d.Build(Root + "Panel/panel_blue");
    }

    static GeneratedSvg GoldFrame()
    {
        // A reward popup frame: gold rim, cream inside, corner studs (kept within the 64 px corners).
        var d = new SvgDoc(192, 192).Border(64, 64, 64, 64);
        d.Rect(4, 4, 184, 184, 34, "#ffc23d", Ink, 7);
        d.Rect(16, 16, 160, 160, 24, "#fff5df", Ink, 4);
        // the rim's top highlight stays between the rounded corners, inside the outline
        d.Rect(34, 8, 124, 6, 3, "#fff0a8", null, 0, 0.9);
        // The doubles in the first pair make the whole array an array of double pairs. With its
        // outline a stud reaches 8.5 px from its centre, so the first ends at 30.5.
        foreach (var (x, y) in new[] { (22.0, 22.0), (170, 22), (22, 170), (170, 170) }) d.Circle(x, y, 7, "#ff7a3a", Ink, 3);
        return d.Build(Root + "Panel/popup_frame_gold");
    }

    static GeneratedSvg TitleRibbon(string name, string face, string dark)
    {
        // A header ribbon with folded tails; the middle stretches sideways.
        var d = new SvgDoc(320, 112).Border(96, 30, 96, 30);
        // The tails and their dark folds come before the band, which starts at x 40 and covers the
        // tails' inner ends up to 60. Each notch (x 26 and 294) lies within the 96 px side
        // borders, so stretching leaves the tails their shape.
        d.Poly(dark, Ink, 6, 6, 40, 60, 40, 60, 96, 6, 96, 26, 68);
        d.Poly(dark, Ink, 6, 314, 40, 260, 40, 260, 96, 314, 96, 294, 68);
        d.Poly(Colour.Dark(dark, 0.3), Ink, 4, 44, 86, 60, 96, 60, 86);
        d.Poly(Colour.Dark(dark, 0.3), Ink, 4, 276, 86, 260, 96, 260, 86);
        d.Rect(40, 12, 240, 76, 14, face, Ink, 6);
        d.Rect(50, 20, 220, 16, 8, Colour.Light(face, 0.45), null, 0, 0.85);
        return d.Build(Root + name);
    }

    static GeneratedSvg Banner(string name, string face, string edge, double opacity)
    {
        var d = new SvgDoc(256, 96).Border(64, 30, 64, 30);
        // Only the band takes the given opacity; the two edge stripes stay nearly solid on top of
        // it. They lie inside the 30 px borders and keep their 6 px height when the banner grows.
        d.Rect(3, 8, 250, 80, 18, face, Ink, 6, opacity);
        d.Rect(3, 14, 250, 6, 3, edge, null, 0, 0.95);
        d.Rect(3, 76, 250, 6, 3, edge, null, 0, 0.95);
        return d.Build(Root + name);
    }

    static GeneratedSvg White()
    {
        var d = new SvgDoc(16, 16).Border(6, 6, 6, 6);
        // No radius and no outline: white reaches the canvas edge on every side, and the borders
        // leave a 4 px middle to stretch.
        d.Rect(0, 0, 16, 16, 0, "#ffffff");
        return d.Build(Root + "Common/white");
    }

    static GeneratedSvg Tab(bool selected)
    {
        var h = 264;
        // The top border is larger than the others because the highlight ends at y 48, inside its
        // 60 px. The shade at 234 to 246 lies in the bottom 48.
        var d = new SvgDoc(200, h).Border(48, 48, 48, 60);
        var face = selected ? "#ffb637" : "#2b4a86";
        d.Rect(4, 4, 192, h - 8, 30, face, Ink, 6);
        d.Rect(14, 14, 172, 34, 16, Colour.Light(face, 0.35), null, 0, 0.8);
        d.Rect(14, h - 30, 172, 12, 6, Colour.Dark(face, 0.2), null, 0, 0.8);
        return d.Build($"{Root}Tab/tab_{(selected ? "selected" : "normal")}");
    }

    static GeneratedSvg TabBar()
    {
        var d = new SvgDoc(128, 128).Border(40, 40, 40, 40);
        // Wider and taller than the canvas on purpose of the shape: the side and bottom outlines
        // fall outside, so only the top edge and a trace of its rounding are visible.
        d.Rect(-10, 4, 148, 134, 24, "#1b2d55", Ink, 6);
        d.Rect(-10, 12, 148, 8, 4, "#3f66b0", null, 0, 0.9);
        return d.Build(Root + "Tab/tab_bar");
    }

    static IEnumerable<GeneratedSvg> TabIcons()
    {
        (string, Action<SvgDoc>)[] icons =
        [
            ("tab_shop", Glyphs.Bag),
            ("tab_equip", g => { Glyphs.ShieldColoured(g, "#9aa6bc"); Glyphs.Place(g, 50, 54, 56, Glyphs.Bullet, 35); }),
            ("tab_map", Glyphs.Map),
            ("tab_talent", g => Glyphs.StarColoured(g, "#c07dff")),
            ("tab_achievement", Glyphs.Trophy),
        ];
        foreach (var (name, glyph) in icons)
        {
            var d = new SvgDoc(128, 128);
            // 116 of 128 px leaves a margin of 6 px on each side.
            Glyphs.Place(d, 64, 64, 116, glyph);
            yield return d.Build($"{Root}Tab/{name}");
        }
    }

    static GeneratedSvg BarTrack(string name, int w, int h)
    {
        // The two vertical borders add up to the full height (18 + 18 = 36), so the round ends are
        // kept and only the width has a middle to stretch, 220 px of 256.
        var r = h / 2;
        var d = new SvgDoc(w, h).Border(r, r, r, r);
        var sw = h >= 30 ? 5 : 3;
        // Dividing by 2.0 keeps the half pixel: a stroke of 5 is inset by 2.5 and its outer edge
        // meets the canvas edge. Integer division would give 2 and clip it.
        d.Rect(sw / 2.0, sw / 2.0, w - sw, h - sw, r - sw / 2.0, "#1a1d2c", Ink, sw);
        d.Rect(sw + 2, h - sw - 5, w - 2 * sw - 4, 3, 1.5, "#3a4060", null, 0, 0.9);
        return d.Build(Root + name);
    }

    static GeneratedSvg BarFill(string name, int w, int h, string face, string dark)
    {
        var r = h / 2;
        var d = new SvgDoc(w, h).Border(r, r, r, r);
        // The same values as the stroke width in BarTrack, so a fill laid over a track of equal
        // size stays within its outline. Change both together.
        var inset = h >= 30 ? 5 : 3;
        var ih = h - 2 * inset;
        d.Rect(inset, inset, w - 2 * inset, ih, ih / 2.0, dark);
        // The face covers the upper 72 percent of the dark pill. At height 36 the inner height is
        // 26, the face 18.72, and 7.28 px of dark remain below.
        d.Rect(inset, inset, w - 2 * inset, ih * 0.72, ih * 0.36, face);
        // Starts half the inner height in, past the rounded end. The minimum of 2 px takes effect
        // only below an inner height of 10; the bars here have 26 and 12.
        d.Rect(inset + ih / 2.0, inset + ih * 0.14, w - 2 * inset - ih, Math.Max(2, ih * 0.2), ih * 0.1, Colour.Light(face, 0.55), null, 0, 0.9);
        return d.Build(Root + name);
    }

    static GeneratedSvg Toggle(bool on)
    {
        var d = new SvgDoc(128, 64);
        d.Rect(3, 5, 122, 54, 27, on ? "#5ccf52" : "#8d93a3", Ink, 6);
        d.Rect(12, 12, 104, 12, 6, "#ffffff", null, 0, 0.35);
        // The two knob positions mirror each other about the middle at 64.
        var x = on ? 96 : 32;
        d.Circle(x, 32, 23, "#ffffff", Ink, 5);
        d.Circle(x, 36, 14, on ? "#e8ffe4" : "#e9ebf0");
        return d.Build($"{Root}Toggle/toggle_{(on ? "on" : "off")}");
    }

    static GeneratedSvg CheckBox(bool on)
    {
        var d = new SvgDoc(64, 64);
        d.Rect(4, 4, 56, 56, 12, "#ffffff", Ink, 5);
        d.Rect(10, 40, 44, 12, 5, "#e0e4ee");
        // The tick goes over the same box as in the empty state, so the two sprites can be swapped
        // without a jump.
        if (on) Glyphs.Place(d, 34, 30, 58, Glyphs.Check);
        return d.Build($"{Root}Toggle/checkbox_{(on ? "on" : "off")}");
    }

    /// <summary>
    /// The callback draws straight in canvas pixels, unlike the one given to Round, whose drawing
    /// is placed and scaled as a glyph.
    /// </summary>
    static GeneratedSvg Icon(string name, int size, Action<SvgDoc> draw)
    {
        var d = new SvgDoc(size, size);
        draw(d);
        return d.Build(Root + name);
    }

    static GeneratedSvg Round(string name, int size, string face, Action<SvgDoc> glyph, double glyphScale = 0.56)
    {
        return Icon(name, size, d =>
        {
            var c = size / 2.0;
            // The dark disc sits 3 px below the centre and the face 1 px above it, so a 4 px rim
            // shows under the button.
            d.Circle(c, c + 3, c - 5, Colour.Dark(face, 0.35), Ink, 5);
            d.Circle(c, c - 1, c - 5, face, Ink, 5);
            d.Ellipse(c, c - size * 0.2, size * 0.28, size * 0.12, "#ffffff", null, 0, 0.3);
            // The glyph scales with the button: 96 px at 0.56 gives 53.76 px.
            Glyphs.Place(d, c, c, size * glyphScale, glyph);
        });
    }

    static IEnumerable<GeneratedSvg> Marks()
    {
        yield return Round("Button/btn_close", 96, "#ff5d4f", g => Glyphs.XMark(g, "#ffffff"));
        // The chevron that arrow_right uses as it stands, here with the last argument of Place set
        // and moved 4 units left of the centre.
        yield return Round("Button/btn_back", 96, "#47a6ff", g => Glyphs.Place(g, 46, 50, 100, h => Glyphs.Chevron(h, "#ffffff"), 0, true), 0.5);
        yield return Round("Button/btn_plus", 56, "#5ccf52", g =>
        {
            // An open path has no outline of its own, so the cross is stroked twice: 26 wide in
            // ink, then 13 wide in white, which leaves 6.5 units of ink around it.
            g.Path("M50 18 V82 M18 50 H82", null, Ink, 26);
            g.Path("M50 18 V82 M18 50 H82", null, "#ffffff", 13);
        }, 0.7);
        yield return Round("Button/btn_pause", 96, "#ffc93c", g =>
        {
            g.Rect(24, 16, 18, 68, 5, "#ffffff", Ink, 6);
            g.Rect(58, 16, 18, 68, 5, "#ffffff", Ink, 6);
        }, 0.5);
        yield return Round("Button/btn_speed", 96, "#47a6ff", g =>
        {
            Glyphs.Place(g, 36, 50, 70, h => Glyphs.Chevron(h, "#ffffff"));
            Glyphs.Place(g, 66, 50, 70, h => Glyphs.Chevron(h, "#ffffff"));
        }, 0.56);
        yield return Round("Button/btn_setting", 96, "#47a6ff", Glyphs.Gear, 0.62);
        yield return Round("Button/btn_video", 64, "#5ccf52", Glyphs.Play, 0.5);

        yield return Icon("Mark/red_point", 36, d =>
        {
            d.Circle(18, 18, 14, "#ff3b3b", Ink, 4);
            d.Ellipse(14, 13, 5, 3.5, "#ffffff", null, 0, 0.8);
        });
        yield return Icon("Mark/lock", 72, d => Glyphs.Place(d, 36, 36, 68, Glyphs.Padlock));
        yield return Icon("Mark/arrow_up", 48, d => Glyphs.Place(d, 24, 24, 46, Glyphs.ArrowUp));
        yield return Icon("Mark/arrow_right", 64, d => Glyphs.Place(d, 32, 32, 60, g => Glyphs.Chevron(g, "#5ccf52")));
        yield return Icon("Mark/arrow_edge_right", 96, d => EdgeArrow(d, false));
        yield return Icon("Mark/arrow_edge_left", 96, d => EdgeArrow(d, true));
        yield return Icon("Mark/hand_pointer", 128, d => Glyphs.Place(d, 64, 64, 120, Glyphs.Hand, -20));
        yield return Icon("Mark/check_taken", 96, d =>
        {
            d.Circle(48, 48, 42, "#2d8f34", Ink, 5, 0.92);
            Glyphs.Place(d, 49, 50, 64, Glyphs.Check);
        });
        yield return Icon("Mark/star", 64, d => Glyphs.Place(d, 32, 32, 62, Glyphs.Star));
        yield return Icon("Mark/star_empty", 64, d => Glyphs.Place(d, 32, 32, 62, g => Glyphs.StarColoured(g, "#5a6078")));
        yield return Icon("Effect/ring_select", 160, d =>
        {
            // Three strokes on one radius, widest first, or the ink would hide the others. Widths
            // 14, 8 and 2 show 3 px of ink, then 3 px of gold, on each side of the pale line. The
            // ring reaches 72 + 7 = 79 of the 80 px available.
            d.Circle(80, 80, 72, null, Ink, 14);
            d.Circle(80, 80, 72, null, "#ffd23a", 8);
            d.Circle(80, 80, 72, null, "#fff6c0", 2);
        });
        yield return Icon("Effect/ring_timer", 192, d =>
        {
            d.Circle(96, 96, 84, null, Ink, 22);
            d.Circle(96, 96, 84, null, "#47a6ff", 14);
        });
        yield return Icon("Effect/glow_rays", 256, d =>
        {
            // Created once before the loop, so the twelve rays share one definition.
            var fill = d.Radial("#fff2a0", "#ffc23d", 0.5, 0.5, 0.5, 1, 0.05);
            for (var i = 0; i < 12; i++)
            {
                // Each ray is 12 degrees wide and one starts every 30, so the gaps are 18. For i =
                // 1 it runs from 24 to 36 degrees. Math.Cos and Math.Sin take radians, hence the
                // factor.
                var a1 = (i * 30 - 6) * Math.PI / 180;
                var a2 = (i * 30 + 6) * Math.PI / 180;
                d.Poly(fill, null, 0, 128, 128, 128 + 126 * Math.Cos(a1), 128 + 126 * Math.Sin(a1), 128 + 126 * Math.Cos(a2), 128 + 126 * Math.Sin(a2));
            }
            // Covers the point where the rays meet. Its gradient ends at opacity 0, so the disc
            // has no visible rim.
            d.Circle(128, 128, 60, d.Radial("#ffffff", "#fff0a0", 0.5, 0.5, 0.5, 0.9, 0));
        });
    }

    static void EdgeArrow(SvgDoc d, bool left)
    {
        Glyphs.Place(d, 48, 48, 88, g =>
        {
            // The points describe an arrow to the right with its tip at 94, 50. Both edge arrows
            // use them; the left one differs only in the flag passed to Place, which applies to
            // the highlight and the skull too.
            g.Poly("#ff3b3b", Ink, 6, 20, 24, 60, 24, 60, 8, 94, 50, 60, 92, 60, 76, 20, 76);
            g.Poly("#ff9a8a", null, 0, 26, 30, 64, 30, 64, 20, 84, 44, 26, 44);
            Glyphs.Place(g, 36, 50, 36, Glyphs.Skull);
        }, 0, left);
    }

    /// <summary>
    /// The names carry their subfolder, which also takes part in choosing the size below. Within an
    /// entry, later glyphs cover earlier ones.
    /// </summary>
    static IEnumerable<GeneratedSvg> HallIcons()
    {
        (string, Action<SvgDoc>)[] icons =
        [
            ("Icon/icon_bullet", g => { Glyphs.Place(g, 36, 52, 80, Glyphs.Bullet); Glyphs.Place(g, 64, 52, 80, Glyphs.Bullet); }),
            ("Icon/icon_monster", Glyphs.Zombie),
            ("Icon/icon_boss", Glyphs.Skull),
            ("Icon/icon_power", g => Glyphs.Fist(g, "#ffb23a")),
            ("Icon/icon_level_star", Glyphs.Star),
            ("Icon/icon_offline_coin", g => { Glyphs.CoinPile(g); Glyphs.Place(g, 72, 28, 48, Glyphs.Clock); }),
            ("Icon/icon_reward_level", g => Glyphs.Chest(g, "#c0793a", "#ffc23d")),
            ("Icon/icon_seven_day", Glyphs.Calendar),
            ("Icon/icon_chapter_reward", Glyphs.Gift),
            ("Icon/icon_daily_challenge", g => { Glyphs.Place(g, 50, 54, 92, Glyphs.Swords); }),
            ("Icon/icon_continue", g => { g.Circle(50, 50, 44, "#5ccf52", Ink, 6); Glyphs.Place(g, 54, 50, 64, Glyphs.Play); }),
            ("Icon/icon_timer", Glyphs.Clock),
            ("Icon/icon_time_wrong", g => { Glyphs.Clock(g); Glyphs.Place(g, 72, 72, 46, h => Glyphs.XMark(h, "#ff3b3b")); }),
            ("Shop/chest_normal", g => Glyphs.Chest(g, "#b8773a", "#9aa6bc")),
            ("Shop/chest_rare", g => Glyphs.Chest(g, "#7b45c9", "#ffc23d")),
            ("Shop/gold_pack_1", g => Glyphs.Place(g, 50, 56, 80, Glyphs.Coin)),
            ("Shop/gold_pack_2", g => { Glyphs.Place(g, 36, 60, 60, Glyphs.Coin); Glyphs.Place(g, 64, 60, 60, Glyphs.Coin); Glyphs.Place(g, 50, 38, 60, Glyphs.Coin); }),
            ("Shop/gold_pack_3", Glyphs.CoinPile),
        ];
        foreach (var (name, glyph) in icons)
        {
            // Shop sprites are 160 px, the listed names 64 and the rest 112. The tests look for
            // parts of the name: "icon_timer" gets 64 but "icon_time_wrong" 112, and
            // "icon_reward_level" stays at 112 because only "level_star" matches. A new name that
            // contains one of these words becomes 64 px.
            var size = name.StartsWith("Shop/", StringComparison.Ordinal) ? 160 : name.StartsWith("Icon/icon_bullet", StringComparison.Ordinal) || name.Contains("monster") || name.Contains("boss") || name.Contains("power") || name.Contains("level_star") || name.Contains("timer") ? 64 : 112;
            var d = new SvgDoc(size, size);
            // Leaves 3 percent free on each side, 4.8 px at size 160.
            Glyphs.Place(d, size / 2.0, size / 2.0, size * 0.94, glyph);
            yield return d.Build(Root + name);
        }
    }
}

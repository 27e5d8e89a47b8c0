/*
 * Draws the hero's pictures as vector art and assembles them into animated rigs. Build draws the
 * guns and flashes once and hands the parts to Hero for each row of Skins. Hero lets Humanoid add
 * the body first, then hangs the arm and gun bones under its "torso", fills the slots and gun
 * skins, and ends with Clips. The clips address bones and slots by name ("carry", "recoil",
 * "flash"), so a rename must be made in both places. Drawings use pixels with y down, bones use
 * units with y up, hence the divisions by 100 and the negated y values.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The hero: one skeleton per skin ("Res/Skeletons/Hero/1001", "1002", "1003"), each with a skin per gun of the
/// weapon table and the gatling. The arms hang on the bone "aim", which an aim constraint turns towards the bone
/// "CrossHair" (the hero's code moves it onto the target); the clips only lower the gun ("carry") when the hero does
/// not aim, kick it back ("recoil") when it fires, and show the muzzle flash.
/// </summary>
public static class HeroArt
{
    /// <summary>Skin id, clip-name suffixes (body set, pistol and sniper shot names) and the look.</summary>
    public static readonly (int Id, string Set, string Pistol, string Sniper, string Gear, string Outfit, string Pants, int Style)[] Skins =
    [
        (1001, "1", "shootPistol", "shootSniper1", "#5a7a3a", "#6a8a4a", "#4a5a3a", 0),
        (1002, "2", "shootPisto2", "shootSniper2", "#d83a2a", "#3d4456", "#2a2f3a", 1),
        (1003, "3", "shootPisto3", "shootSniper3", "#3a8ad8", "#2a3a5a", "#222a3a", 2),
    ];

    /// <summary>Where the gun hand holds the grip, from the shoulder along the aim (px, y down).</summary>
    const double GripX = 36, GripY = 6;
    /// <summary>How far before the shoulder the cross-hair rests when nothing moved it (units).</summary>
    const double CrossHairReach = 3;

    /// <summary>
    /// Being an iterator, it draws nothing until it is enumerated, and a second enumeration builds
    /// everything again.
    /// </summary>
    public static IEnumerable<(List<GeneratedSvg> Svgs, Rig Rig)> Build()
    {
        var guns = new PartSheet("Res/Textures/Actors/Hero/Guns");
        // Keyed by the unaltered skin name, which Hero uses for its lookup; only the picture's
        // name is slugged. Two guns with the same skin name would make ToDictionary throw.
        var gunParts = WeaponArt.Guns.ToDictionary(g => g.Skin, g => guns.Add(Slug(g.Skin), -42, -34, 92, 30, g.Draw, WeaponArt.Scale));
        var flash = guns.Add("flash", -4, -16, 44, 16, Flash);
        // The scaling moves the flame's tip from x 40 to 54, so the box is widened to 60.
        var bigFlash = guns.Add("flash_big", -4, -22, 60, 22, d => { d.Group("scale(1.35)", Flash); });
        var first = true;
        foreach (var skin in Skins)
        {
            var svgs = new List<GeneratedSvg>();
            // The rigs share the gun pictures, so their SVGs go out with the first rig alone and
            // are not emitted again for the others.
            if (first) svgs.AddRange(guns.Svgs);
            first = false;
            var rig = Hero(skin, svgs, gunParts, flash, bigFlash);
            yield return (svgs, rig);
        }
    }

    /// <summary>
    /// Names that differ only in a space or an underscore end up the same: "a b" and "a_b" both
    /// give "a_b".
    /// </summary>
    static string Slug(string skin) => skin.Replace(' ', '_');

    static Rig Hero((int Id, string Set, string Pistol, string Sniper, string Gear, string Outfit, string Pants, int Style) s,
        List<GeneratedSvg> svgs, Dictionary<string, Part> gunParts, Part flash, Part bigFlash)
    {
        var sheet = new PartSheet($"Res/Textures/Actors/Hero/{s.Id}");
        // With Arms false, Humanoid adds no arm bones or slots and its motions leave the arms out,
        // which frees the names "armF" and "armB" for the slots added below.
        var body = new Humanoid
        {
            Arms = false,
            Skin = "#f3d2b0",
            Shirt = s.Outfit,
            Pants = s.Pants,
            Shoes = s.Style == 2 ? "#3d4456" : "#3a2a20",
            Thigh = 34, Shin = 32, Foot = 9, TorsoHeight = 52, TorsoWidth = 42, LegWidth = 19,
            TorsoArt = (d, h) => Torso(d, h, s.Style, s.Gear),
            HeadArt = (d, h) => Head(d, s.Style, s.Gear),
            HeadBox = (-34, -58, 32, 6),
            HeadScale = 1.18,
        };
        var rig = new Rig($"Res/Skeletons/Hero/{s.Id}");
        // Must come before the bones below, since "aim" takes the "torso" made here as its parent.
        body.Build(sheet, rig);

        // The same height at which Humanoid would attach its own arms: 52 - 9 = 43 px, or 0.43
        // units above the hip.
        var shoulderY = body.TorsoHeight - body.ShoulderDrop;
        rig.Bone("aim", "torso", body.U(body.ShoulderX), body.U(shoulderY));
        // "carry" and "recoil" sit on their parent's origin, so each adds its own rotation or
        // shift about the shoulder without disturbing what the constraint does to "aim".
        rig.Bone("carry", "aim", 0, 0);
        rig.Bone("recoil", "carry", 0, 0);
        rig.Bone("gun", "recoil", GripX / 100, -GripY / 100);
        foreach (var (bone, (mx, my)) in WeaponArt.Muzzles) rig.Bone(bone, "gun", mx * WeaponArt.Scale / 100, -my * WeaponArt.Scale / 100);
        var (ax, ay) = rig.SetupPosition("aim");
        // Without a parent the cross-hair does not follow the body's lean or fall. It takes the
        // shoulder's own height, so the untouched aim is level.
        rig.Bone("CrossHair", null, ax + CrossHairReach, ay);
        rig.Aim("aim", "aim", "CrossHair");

        var sleeve = s.Outfit;
        var glove = s.Style == 2 ? "#3d4456" : s.Style == 1 ? "#2a2f3a" : "#7a5a3a";
        var armF = sheet.Add("armF", -14, -14, GripX + 14, 24, d => Arm(d, 0, 0, 16, 13, GripX, GripY, sleeve, glove, false));
        // The far arm is reaching forward to x 52, under the barrel; this is the default, which
        // the two-handed guns keep.
        var armBLong = sheet.Add("armB", -16, -14, 66, 26, d => Arm(d, -3, 0, 22, 15, 52, 3, Colour.Dark(sleeve, 0.22), Colour.Dark(glove, 0.22), true));
        // Here the far hand closes beside the near one, at (39, 8) against the grip's (36, 6), for
        // guns held by the grip alone.
        var armBShort = sheet.Add("armB_short", -16, -14, 50, 26, d => Arm(d, -3, 0, 16, 15, GripX + 3, GripY + 2, Colour.Dark(sleeve, 0.22), Colour.Dark(glove, 0.22), true));
        // Collected only after the last Add, so that the body parts from Humanoid and the three
        // arm pictures are all included.
        svgs.AddRange(sheet.Svgs);

        // Draw order: the far arm behind everything, the gun and the near arm in front.
        rig.Slots.Insert(0, new RigSlot("armB", "recoil", "armB"));
        rig.DefaultSkin.Add("armB", "armB", armBLong.At());
        rig.Slot("weapon", "gun", "weapon");
        // Gets no picture name, unlike "weapon": the flash appears only while a shot clip shows
        // it.
        rig.Slot("flash", "gun");
        rig.Picture("armF", "recoil", armF.At());
        foreach (var g in WeaponArt.Guns)
        {
            var skin = rig.Skin(g.Skin);
            skin.Add("weapon", "weapon", gunParts[g.Skin].At());
            var (mx, my) = WeaponArt.Muzzles[g.Muzzle];
            // The slot hangs on "gun" and not on a muzzle bone, so the picture itself is offset to
            // the muzzle, by the same conversion as the muzzle bones above.
            skin.Add("flash", "flash", (g.Muzzle == "bullet_point4" || g.Muzzle == "bullet_point3" ? bigFlash : flash).At(mx * WeaponArt.Scale / 100, -my * WeaponArt.Scale / 100));
            if (!g.TwoHanded) skin.Add("armB", "armB", armBShort.At());
        }

        // The same name that Shot puts on its clips.
        rig.EventNames.Add("fire");
        Clips(rig, body, s.Set, s.Pistol, s.Sniper, s.Style);
        // Clips has written only names ending in 3 for this rig, so the aliases make the shots
        // reachable under the names of set 2 as well.
        if (s.Set == "3")
        {
            // Skin 1003 fires with the shot clips of the second set.
            rig.Alias("shoot2", "shoot3");
            rig.Alias("shootPisto2", "shootPisto3");
            rig.Alias("shootSniper2", "shootSniper3");
        }
        return rig;
    }

    static void Clips(Rig rig, Humanoid body, string set, string pistol, string sniper, int style)
    {
        var heavy = style == 2;
        var agile = style == 1;
        var run = body.Walk(stride: agile ? 36 : 32, knee: 52, bob: heavy ? 3 : 4, lean: agile ? -10 : -7);
        // Rotation is relative to the aim, so the gun hangs about 24 degrees below the line to the
        // cross-hair while running, and about 16 when idle.
        run.Rot("carry", Motion.Wave(-24, 3, 2, 0.1));
        run.WriteTo(rig.Clip("run" + set, agile ? 0.56 : 0.62));

        var idle = body.Idle();
        idle.Rot("carry", Motion.Wave(-16, 2, 1, 0.25));
        idle.WriteTo(rig.Clip("idle" + set, 1.6));

        // The aim layer is restarted every frame while the hero attacks: a still pose, the gun on the target.
        new Motion().Rot("carry", 0).Rot("head", -3).WriteTo(rig.Clip("aim" + set, 0.5), 1);

        // Each settle time must stay within its clip's length and after the 0.04 s peak used in
        // Shot, so that the curve keys remain in order.
        Shot(rig.Clip("shoot" + set, 0.16), kickBack: 5, climb: 3, settle: 0.14);
        Shot(rig.Clip(pistol, 0.24), kickBack: 4, climb: 12, settle: 0.22);
        Shot(rig.Clip(sniper, 0.5), kickBack: 11, climb: 16, settle: 0.45);

        var dead = body.Fall(86);
        // Fall moves no arms for this body, so the gun arm gets its own curve: thrown up to 30,
        // then dropped to -28 as the body lands.
        dead.Rot("carry", Motion.Curve((0, 0), (0.25, 30), (0.7, -20), (1, -28)));
        dead.WriteTo(rig.Clip("dead" + set, 1.0), 24);
    }

    /// <summary>A shot: the fire event at once, the flash for a few frames, the gun kicked back and up and settling.</summary>
    static void Shot(RigClip clip, double kickBack, double climb, double settle)
    {
        // Curve keys are fractions of the clip, so seconds are divided by its duration: in a 0.16
        // s clip the kick peaks at 0.03 / 0.16 = 0.1875. The kick itself turns from pixels into
        // units, 5 becoming -0.05.
        var back = Motion.Curve((0, 0), (0.03 / clip.Duration, -kickBack / 100), (settle / clip.Duration, 0));
        var up = Motion.Curve((0, 0), (0.04 / clip.Duration, climb), (settle / clip.Duration, 0));
        // The shift is along the x axis of "carry", so the gun kicks back along its barrel at
        // whatever angle it is aimed.
        new Motion().Move("recoil", u => (back(u), 0)).Rot("recoil", up).WriteTo(clip, 12);
        // These times are plain seconds, the same for short and long shots. The null key takes the
        // flash away again; without it the flash would stay on for the rest of the clip.
        clip.Show("flash", (0, "flash"), (0.05, null));
        clip.Event(0.02, "fire");
    }

    static void Flash(SvgDoc d)
    {
        d.Path(Star(16, 0, 18, 7, 7), "#ffd23a", Ink, 3);
        d.Path(Star(16, 0, 10, 4, 7, 25), "#fffbe0");
        d.Path("M2 -5 L40 0 L2 5 Z", "#fff6b0", null, 0, 0.9);
    }

    /// <summary>An arm from the shoulder through the elbow to the hand, in the aim's frame (x along the aim).</summary>
    static void Arm(SvgDoc d, double sx, double sy, double ex, double ey, double hx, double hy, string sleeve, string glove, bool far)
    {
        Limb(d, sx, sy, ex, ey, 16, sleeve);
        // Only the bare forearm is darkened here for the far arm; callers pass the sleeve and
        // glove already darkened by the same 0.22.
        Limb(d, ex, ey, hx, hy, 14, far ? Colour.Dark("#f3d2b0", 0.22) : "#f3d2b0");
        d.Circle(hx, hy, 8.5, glove, Ink, Outline);
        d.Path($"M{F(hx - 4)} {F(hy - 7)} C{F(hx + 4)} {F(hy - 9)} {F(hx + 9)} {F(hy - 3)} {F(hx + 7)} {F(hy + 3)}", null, Colour.Light(glove, 0.35), 3, 0.8);
        // Drawn last, the cuff hides the joint between the two limbs at the elbow.
        d.Rect(ex - 9, ey - 9, 14, 12, 4, Colour.Dark(sleeve, 0.15), Ink, 3);
    }

    static void Torso(SvgDoc d, Humanoid h, int style, string gear)
    {
        var tw = h.TorsoWidth;
        var th = h.TorsoHeight;
        Shape(d, h.Pants, 6, (-tw * 0.42, 10), (-tw * 0.44, -12), (tw * 0.44, -12), (tw * 0.42, 10));
        // The shirt ends at -6, over trousers that reach up to -12, and the belt from -10 to -2
        // then covers the seam.
        d.Path($"M{F(-tw * 0.46)} -6 L{F(-tw * 0.5)} {F(-th)} C{F(-tw * 0.3)} {F(-th - 6)} {F(tw * 0.3)} {F(-th - 6)} {F(tw * 0.5)} {F(-th)} L{F(tw * 0.46)} -6 Z", h.Shirt, Ink, Outline);
        d.Rect(-tw * 0.46, -10, tw * 0.92, 8, 3, "#3a2a20", Ink, 3);
        d.Rect(-4, -10, 8, 8, 2, "#ffc23d", Ink, 2);
        switch (style)
        {
            case 0:
                // Webbing and pouches.
                d.Path($"M{F(-tw * 0.4)} {F(-th + 4)} L{F(tw * 0.35)} -12", null, "#4a3a22", 6);
                d.Rect(tw * 0.06, -th * 0.55, 13, 12, 3, Colour.Dark(h.Shirt, 0.2), Ink, 3);
                break;
            case 1:
                // A tactical vest.
                d.Rect(-tw * 0.36, -th + 6, tw * 0.72, th * 0.66, 6, "#22252f", Ink, 3.5);
                d.Rect(-tw * 0.26, -th * 0.55, 10, 10, 2, "#3d4456", Ink, 2.5);
                d.Rect(tw * 0.02, -th * 0.55, 10, 10, 2, "#3d4456", Ink, 2.5);
                d.Line(-tw * 0.3, -th + 10, tw * 0.3, -th + 10, gear, 3);
                break;
            default:
                // Armour plates with a glowing core.
                d.Path($"M{F(-tw * 0.38)} {F(-th + 4)} L{F(tw * 0.38)} {F(-th + 4)} L{F(tw * 0.3)} {F(-th * 0.35)} L{F(-tw * 0.3)} {F(-th * 0.35)} Z", gear, Ink, 3.5);
                d.Circle(0, -th * 0.6, 6, "#7dffea", Ink, 2.5);
                d.Rect(-tw * 0.34, -th * 0.3, tw * 0.68, 8, 3, Colour.Dark(gear, 0.3), Ink, 2.5);
                break;
        }
        // Drawn after the switch, so the highlight lies over the gear of every style.
        d.Path($"M{F(-tw * 0.32)} {F(-th + 8)} C{F(-tw * 0.36)} {F(-th * 0.6)} {F(-tw * 0.34)} {F(-th * 0.35)} {F(-tw * 0.3)} {F(-th * 0.25)}", null, Colour.Light(h.Shirt, 0.35), 4, 0.7);
    }

    /// <summary>
    /// Coordinates are fixed pixels from the neck joint; Humanoid enlarges the drawing and its box
    /// together by HeadScale.
    /// </summary>
    static void Head(SvgDoc d, int style, string gear)
    {
        const string skin = "#f3d2b0";
        d.Rect(-6, -12, 14, 16, 5, Colour.Dark(skin, 0.1), Ink, Outline);
        d.Path("M-18 -30 C-18 -46 -6 -52 4 -52 C18 -52 26 -42 26 -28 C26 -14 18 -8 6 -8 C-8 -8 -18 -16 -18 -30 Z", skin, Ink, Outline);
        d.Ellipse(-10, -28, 5, 7, skin, Ink, 3);
        d.Path("M12 -16 C16 -14 20 -15 22 -18", null, Ink, 3);
        switch (style)
        {
            case 0:
                Eye(d, 16, -28, 4.5);
                d.Path("M10 -35 L22 -34", null, Ink, 3.5);
                d.Path("M-22 -30 C-24 -50 -8 -60 6 -60 C20 -60 30 -50 30 -34 Z", gear, Ink, Outline);
                // The wide ink stroke beneath the narrower coloured one leaves an outline of (9 -
                // 4) / 2 = 2.5 px along the brim.
                d.Path("M-26 -31 H33", null, Ink, 9);
                d.Path("M-26 -31 H33", null, Colour.Dark(gear, 0.2), 4);
                d.Path("M-10 -52 C-4 -56 2 -58 8 -58", null, Colour.Light(gear, 0.4), 4);
                d.Path("M-16 -30 C-16 -20 -12 -14 -6 -12", null, Ink, 2.5);
                break;
            case 1:
                Eye(d, 16, -28, 4.5);
                d.Path("M10 -35 L22 -33", null, Ink, 3.5);
                d.Path("M-19 -32 C-20 -48 -8 -55 5 -55 C18 -55 27 -46 27 -36 C14 -40 -4 -40 -19 -32 Z", "#4a3428", Ink, Outline);
                d.Path("M-20 -34 C-6 -42 14 -42 28 -36 L28 -31 C14 -36 -6 -36 -20 -29 Z", gear, Ink, Outline * 0.8);
                d.Path("M-18 -32 L-34 -40 L-30 -28 Z M-18 -30 L-36 -24 L-24 -20 Z", gear, Ink, 3);
                d.Path("M8 -20 L14 -20", null, "#c08060", 2.5);
                break;
            default:
                // The closed helmet covers the face drawn above, so this style has no eye or brow,
                // just a visor.
                d.Path("M-22 -26 C-24 -50 -8 -60 6 -60 C22 -60 32 -48 30 -24 C28 -14 20 -8 8 -8 C-8 -8 -20 -14 -22 -26 Z", gear, Ink, Outline);
                d.Path("M0 -38 L30 -38 C32 -30 30 -24 26 -22 L2 -22 Z", "#1d2b4a", Ink, Outline * 0.9);
                d.Rect(6, -34, 22, 5, 2.5, "#7dffea", null, 0, 0.95);
                d.Circle(-10, -32, 7, "#b8c2d6", Ink, 3);
                d.Path("M-12 -54 C-6 -58 0 -59 8 -59", null, Colour.Light(gear, 0.4), 4);
                break;
        }
    }
}

/*
 * Builds the skeletons, sheet pictures and clips of the flying kinds. A kind is described by a
 * Look: drawing callbacks, their boxes and the joints, in drawing pixels with y pointing down.
 * Make turns a Look into sheet parts, then bones and slots, then the clips run, idle, shoot and
 * dead, so the kinds differ in data and share one set of movements. The near wing's picture also
 * serves as the far wing, and the tail is optional. Build hands the finished rigs out one at a
 * time.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The flying enemies and the flying boss. They hang in the air around their origin (the battle places them at a
/// fixed height), beat their wings in every clip, lean into their flight when they move, and fold up and tumble
/// when they die (the code drops them to the ground). Bones: root, body, wingF, wingB, optional tail, hitPoint,
/// bulletPoint.
/// </summary>
public static class FlyerArt
{
    /// <summary>
    /// The colour is set on the far wing's slot and not drawn into a picture, which is what lets
    /// both wings share one sheet part.
    /// </summary>
    const string FarTint = "#a0a0b0";

    /// <summary>
    /// This is an iterator: a rig is built when the caller asks for the next one, and running
    /// through the sequence a second time builds new rigs.
    /// </summary>
    public static IEnumerable<EnemyRig> Build()
    {
        // Both bat heads come from one drawing. The null glow picks the plain eyes and horns:
        // false the grey-brown membrane, the shorter wing span and the lower top of the body box.
        yield return BatHead("3101", "#8fc46a", null, 1.15, horns: false);
        yield return BatHead("3102", "#a070d0", "#ff4ad8", 1.3, horns: true);
        yield return Wasp();
        yield return FireBeetle();
        yield return IceMoth();
        yield return Dragon();
    }

    /// <summary>A flyer's parts: body (with the head), the near and far wing around their root, a tail.</summary>
    sealed record Look(
        Action<SvgDoc> Body, (double L, double T, double R, double B) BodyBox,
        Action<SvgDoc> Wing, (double L, double T, double R, double B) WingBox, (double X, double Y) WingRoot,
        Action<SvgDoc>? Tail, (double L, double T, double R, double B) TailBox, (double X, double Y) TailRoot,
        (double X, double Y) Mouth, double Scale, double Flap, double FlapRate);

    /// <summary>
    /// Turns a Look into a finished rig. Bones are added parent first, and the slots go in from
    /// back to front: far wing, tail, body, near wing. The default texture folder is the one for
    /// common enemies; Dragon passes the boss folder instead.
    /// </summary>
    static EnemyRig Make(string id, Look look, string textures = "Res/Textures/Actors/AI")
    {
        var e = new EnemyRig(id, null, textures);
        var r = e.Rig;
        var s = e.Sheet;
        // Converts drawing pixels to rig units: 100 pixels are one unit at scale 1. The dragon's
        // mouth at x = 72 with scale 2.1 gives 1.512. Look measures y downwards and the rig
        // upwards, so the joints below are negated before the conversion.
        double U(double px) => px * look.Scale / 100;
        var body = s.Add("body", look.BodyBox.L, look.BodyBox.T, look.BodyBox.R, look.BodyBox.B, look.Body, look.Scale);
        var wingF = s.Add("wingF", look.WingBox.L, look.WingBox.T, look.WingBox.R, look.WingBox.B, look.Wing, look.Scale);
        r.Bone("root", null, 0, 0);
        r.Bone("body", "root", 0, 0);
        // The far wing's joint sits 6 pixels further back and 4 higher than the near one, so that
        // it shows from behind the body. For a wing root of (-10, -8) the two joints are at (-16,
        // 12) and (-10, 8) before scaling.
        r.Bone("wingB", "body", U(look.WingRoot.X - 6), U(-look.WingRoot.Y + 4));
        r.Bone("wingF", "body", U(look.WingRoot.X), U(-look.WingRoot.Y));
        r.Bone("hitPoint", "body", 0, 0);
        // The muzzle hangs on the body, so a shot starts from where the mouth is after the lean,
        // bob and recoil of the current clip.
        r.Bone("bulletPoint", "body", U(look.Mouth.X), U(-look.Mouth.Y));
        // The far wing is the near one, darkened.
        r.Slot("wingB", "wingB", "wingB", FarTint);
        // The skin maps the name wingB to the near wing's picture; there is no separate far wing
        // on the sheet.
        r.DefaultSkin.Add("wingB", "wingB", wingF.At());
        // TailBox and TailRoot are read only inside this branch, so a kind without a tail can pass
        // any values for them. The later tests on look.Tail matter too: without this branch there
        // is no tail bone to move.
        if (look.Tail != null)
        {
            var tail = s.Add("tail", look.TailBox.L, look.TailBox.T, look.TailBox.R, look.TailBox.B, look.Tail, look.Scale);
            r.Bone("tail", "body", U(look.TailRoot.X), U(-look.TailRoot.Y));
            r.Picture("tail", "tail", tail.At());
        }
        r.Picture("body", "body", body.At());
        r.Picture("wingF", "wingF", wingF.At());

        var flap = look.Flap;
        // The shared flight. The argument u runs from 0 to 1 over the clip, so rate counts wing
        // beats per clip and must be whole, or the pose at the end would not meet the pose at the
        // start and the loop would jump.
        Motion Fly(double rate, double lean, double bob)
        {
            var m = new Motion();
            m.Rot("wingF", Motion.Wave(12, flap, rate));
            // The far wing beats with four fifths of the swing and a small phase shift, so the two
            // wings do not move as one piece.
            m.Rot("wingB", Motion.Wave(-14, flap * 0.8, rate, 0.08));
            // The bob runs at the wing rate and goes through U, so a bigger kind rises and sinks
            // further by the same proportion.
            m.Move("body", u => (0, U(bob) * Math.Sin(2 * Math.PI * rate * u + 1.2)));
            m.Rot("body", Motion.Wave(lean, 3, 1));
            if (look.Tail != null) m.Rot("tail", Motion.Wave(0, 10, rate, 0.3));
            return m;
        }
        // Seconds for one wing beat. The run clip holds 4 beats in 4 cycles, so it keeps the true
        // rate: the wasp at 5 beats a second gets 0.2 s and a clip of 0.8 s.
        var cycle = 1.0 / look.FlapRate;
        Fly(4, -12, 4).WriteTo(r.Clip("run", cycle * 4), 48);
        // Three beats are spread over 4.5 cycles, so hovering beats at two thirds of the flying
        // rate. For the wasp that is 0.9 s, or about 3.3 beats a second.
        Fly(3, 0, 8).WriteTo(r.Clip("idle", cycle * 4.5), 48);
        var shoot = Fly(3, 0, 3);
        // The shot starts from a level flight, then gives the body tracks of its own: it rears
        // back 10 degrees, snaps to -14 and settles at u = 0.7. Wings and tail keep the movement
        // Fly gave them.
        shoot.Rot("body", Motion.Curve((0, 0), (0.25, 10), (0.35, -14), (0.7, 0)));
        // The recoil: nothing until u = 0.3, the full 10 pixels backwards at 0.36, then a slow
        // return that ends at 0.8.
        shoot.Move("body", u => (U(-10) * Motion.Curve((0, 0), (0.3, 0), (0.36, 1), (0.8, 0))(u), 0));
        // Width is 2 - k where height is k, so what one gains the other loses. At u = 0.25 k is
        // 1.12 and the body is 0.88 wide; at 0.36 k is 0.952 and the width 1.048.
        shoot.Size("body", u => { var k = 1 + 0.12 * Motion.Curve((0, 0), (0.25, 1), (0.36, -0.4), (0.7, 0))(u); return (2 - k, k); });
        shoot.WriteTo(r.Clip("shoot", 0.8), 32).Event(0.35, "fire");
        var dead = new Motion();
        // The death does not loop, so its curves need not return to their start: the wings stay
        // folded at 70 and 60 degrees while the body rolls on to 200.
        dead.Rot("wingF", Motion.Curve((0, 0), (0.2, 60), (1, 70)));
        dead.Rot("wingB", Motion.Curve((0, 0), (0.2, 50), (1, 60)));
        dead.Rot("body", Motion.Curve((0, 0), (0.15, 20), (0.6, 160), (1, 200)));
        if (look.Tail != null) dead.Rot("tail", Motion.Curve((0, 0), (0.3, 30), (1, 20)));
        var deadClip = dead.WriteTo(r.Clip("dead", 1.8), 32);
        // The fade is keyed on the clip that WriteTo returned, so the motion has to be written
        // first.
        e.FadeOut(deadClip, 0.7);
        return e;
    }

    /// <summary>
    /// The points are laid out for a span of 60 and multiplied by span / 60, so 92 gives a factor
    /// of 1.533 and a reach of about 86 pixels left and up. The caller's box must hold that reach
    /// plus the outline. Pen widths are not scaled.
    /// </summary>
    static void BatWing(SvgDoc d, string skin, string membrane, double span)
    {
        // Root at (0, 0); the wing spreads up and back.
        var k = span / 60;
        // Runs from the root up the leading edge to the tip, then back along three scallops and
        // closes at the root. The bones drawn afterwards reuse these corner points, so a changed
        // corner must be changed there too.
        d.Path($"M0 0 L{F(-10 * k)} {F(-34 * k)} L{F(-30 * k)} {F(-56 * k)} C{F(-36 * k)} {F(-40 * k)} {F(-44 * k)} {F(-34 * k)} {F(-56 * k)} {F(-34 * k)} " +
               $"C{F(-50 * k)} {F(-24 * k)} {F(-48 * k)} {F(-16 * k)} {F(-52 * k)} {F(-6 * k)} C{F(-40 * k)} {F(-10 * k)} {F(-30 * k)} {F(-6 * k)} {F(-24 * k)} 0 " +
               $"C{F(-16 * k)} {F(-6 * k)} {F(-8 * k)} {F(-4 * k)} 0 0 Z", membrane, Ink, Outline);
        d.Path($"M0 0 L{F(-10 * k)} {F(-34 * k)} L{F(-30 * k)} {F(-56 * k)}", null, skin, 5);
        d.Path($"M{F(-10 * k)} {F(-34 * k)} L{F(-54 * k)} {F(-32 * k)} M{F(-10 * k)} {F(-34 * k)} L{F(-50 * k)} {F(-8 * k)} M{F(-10 * k)} {F(-34 * k)} L{F(-24 * k)} {F(-2 * k)}", null, Colour.Dark(membrane, 0.35), 2.5);
    }

    /// <summary>3101 and 3102: a zombie head on bat wings that spits glowing orbs; the elite is bigger, horned, three-eyed.</summary>
    static EnemyRig BatHead(string id, string skin, string? glow, double scale, bool horns)
    {
        var membrane = horns ? "#5a2a6a" : "#6a4a5a";
        var look = new Look(
            d =>
            {
                // A dangling spine under the head.
                d.Path("M-6 22 C-10 34 -4 44 -10 54 M2 22 C4 36 10 40 8 52", null, Ink, 7);
                // The same curve is stroked twice, 7 wide in ink and 3 wide in colour, which
                // leaves a 2 pixel outline on both sides of an open line.
                d.Path("M-6 22 C-10 34 -4 44 -10 54 M2 22 C4 36 10 40 8 52", null, Colour.Dark(skin, 0.3), 3);
                // The horns are drawn before the skull so that it covers their lower ends.
                if (horns)
                {
                    d.Path("M-20 -22 C-30 -40 -24 -52 -14 -58 C-18 -46 -12 -36 -8 -28 Z", "#e8e0d0", Ink, Outline);
                    d.Path("M8 -28 C10 -44 20 -52 30 -52 C22 -44 20 -34 20 -24 Z", "#e8e0d0", Ink, Outline);
                }
                d.Path("M-30 0 C-32 -22 -16 -34 2 -34 C22 -34 34 -22 32 -4 C32 8 28 18 16 24 C4 30 -20 28 -26 16 C-30 10 -30 6 -30 0 Z", skin, Ink, Outline);
                d.Path("M-22 -16 C-16 -26 -6 -30 4 -30", null, Colour.Light(skin, 0.35), 5, 0.8);
                d.Path("M-4 -30 L2 -22 M-2 -26 L2 -28", null, Ink, 2);
                // A glow colour brings three glowing eyes; null brings one large round eye with a
                // pupil and a dark oval in place of the other.
                if (glow != null)
                {
                    Eye(d, 14, -8, 6, glow);
                    Eye(d, 26, -10, 4.5, glow);
                    Eye(d, 20, -22, 4, glow);
                }
                else
                {
                    d.Circle(16, -8, 8, "#fff8d0", Ink, Outline * 0.7);
                    d.Circle(19, -7, 3, Ink);
                    d.Ellipse(28, -10, 2.5, 4, Colour.Dark(skin, 0.5));
                }
                d.Path("M10 6 C16 16 28 16 32 8 L32 14 C26 24 12 22 8 12 Z", "#5a1a22", Ink, 3);
                d.Path("M13 9 L15 13 L17 9 L19 13 L21 9 L23 13 L25 9 L27 12", "#fff8d0", Ink, 1.5);
                d.Ellipse(-18, -2, 5, 7, Colour.Dark(skin, 0.25), Ink, 3);
            }, (-36, horns ? -62 : -40, 38, 60),
            d => BatWing(d, skin, membrane, horns ? 84 : 76), (-86, -86, 8, 8), (-10, -8),
            null, (0, 0, 1, 1), (0, 0),
            (30, 10), scale, 42, 2.4);
        return Make(id, look);
    }

    /// <summary>3103, the diving wasp: striped, a long sting, see-through wings; it fires straight down at the hero.</summary>
    static EnemyRig Wasp() => Make("3103", new Look(
        d =>
        {
            d.Path("M-10 0 C-10 -14 10 -18 22 -12 C34 -6 34 8 22 12 C10 16 -10 14 -10 0 Z", "#3a3020", Ink, Outline);
            Eye(d, 22, -3, 6.5, "#ff3a2a");
            d.Path("M28 -14 C34 -26 40 -28 44 -26 M22 -16 C24 -28 30 -34 34 -34", null, Ink, 3);
            d.Path("M4 10 L0 24 M12 10 L10 24 M18 10 L20 22", null, Ink, 3);
        }, (-16, -40, 48, 28),
        d =>
        {
            d.Path("M0 0 C-6 -20 -24 -40 -40 -40 C-52 -38 -52 -26 -40 -16 C-28 -6 -12 -2 0 0 Z", "#d8f4ff", Ink, 3.5, 0.75);
            d.Path("M-6 -6 C-16 -18 -26 -26 -38 -30", null, "#9ad0e8", 2.5);
        }, (-56, -46, 6, 6), (4, -10),
        d =>
        {
            // The striped abdomen with its sting, hanging back from the waist.
            d.Path("M0 0 C-8 -16 -34 -18 -46 -6 C-54 2 -52 16 -40 22 C-26 28 -8 18 0 0 Z", "#ffc23d", Ink, Outline);
            // Repeats the abdomen's outline as a clip path, so that the stripes end at its edge.
            // Anyone reshaping the abdomen has to change both copies.
            d.Raw("<clipPath id=\"abd\"><path d=\"M0 0 C-8 -16 -34 -18 -46 -6 C-54 2 -52 16 -40 22 C-26 28 -8 18 0 0 Z\"/></clipPath>");
            d.Raw("<g clip-path=\"url(#abd)\">");
            // The stripes run from y = -30 to 30, well past the abdomen, and rely on the clip to
            // trim them. The one at x = -12 spans -15 to -8 at the top and -23 to -16 at the
            // bottom, which gives the slant.
            foreach (var x in new[] { -12.0, -26, -40 }) d.Poly(Ink, null, 0, x - 3, -30, x + 4, -30, x - 4, 30, x - 11, 30);
            d.Raw("</g>");
            // The sting comes after the clip group is closed; inside it, the part beyond the
            // abdomen would be cut away.
            d.Poly("#3a3020", Ink, 3, -44, 12, -62, 22, -42, 20);
        }, (-68, -24, 6, 30), (-6, 0),
        (30, 6), 1.4, 44, 5));

    /// <summary>3104, the fire beetle: a red shell over a glowing tail; it drops burning blobs.</summary>
    static EnemyRig FireBeetle() => Make("3104", new Look(
        d =>
        {
            d.Path("M-34 4 C-36 -18 -14 -30 8 -28 C26 -26 34 -12 32 2 C30 14 16 20 -4 20 C-22 20 -32 14 -34 4 Z", "#ff7a1a", Ink, Outline);
            d.Ellipse(-16, 10, 14, 9, "#ffe04a", null, 0, 0.85);
            // The shell goes over both the orange body and the yellow glow, so only their lower
            // parts stay visible.
            d.Path("M-30 0 C-28 -18 -10 -26 10 -26 C26 -24 30 -12 28 -2 C10 -8 -12 -8 -30 0 Z", "#c0392b", Ink, Outline);
            d.Path("M-2 -26 L0 -6", null, Ink, 3);
            d.Path("M-22 -16 C-16 -22 -8 -24 0 -24", null, "#ff8a6a", 4, 0.8);
            d.Path("M28 -4 C36 -6 40 0 40 6 C36 10 30 10 28 6 Z", "#3a2020", Ink, 3);
            Eye(d, 34, 0, 3.5, "#ffe04a");
            d.Path("M36 -6 C42 -16 48 -18 52 -16 M34 -8 C36 -20 40 -24 46 -24", null, Ink, 3);
            d.Path("M-10 18 L-14 30 M2 18 L0 30 M14 16 L16 28", null, Ink, 3.5);
            Flame(d, -24, 18, 18, -14, "#ff7a1a", "#ffe04a");
        }, (-40, -40, 56, 36),
        d =>
        {
            d.Path("M0 0 C-4 -18 -18 -36 -34 -38 C-46 -38 -48 -28 -38 -18 C-26 -8 -12 -2 0 0 Z", "#ffe8c8", Ink, 3.5, 0.7);
            d.Path("M-4 -6 C-14 -18 -22 -26 -32 -30", null, "#e8a870", 2.5);
        }, (-52, -44, 6, 6), (-2, -20),
        null, (0, 0, 1, 1), (0, 0),
        (-6, 14), 1.4, 42, 4.5));

    /// <summary>3105, the ice moth: pale blue and furry with patterned wings; it drops slowing slime.</summary>
    static EnemyRig IceMoth() => Make("3105", new Look(
        d =>
        {
            d.Path("M-26 4 C-30 -10 -16 -20 0 -18 C18 -16 26 -6 24 6 C22 16 8 22 -8 20 C-20 18 -24 12 -26 4 Z", "#c8e8ff", Ink, Outline);
            foreach (var x in new[] { -18.0, -8, 2 }) d.Path($"M{F(x)} -14 C{F(x + 2)} 0 {F(x - 2)} 8 {F(x + 1)} 18", null, "#8ac0e8", 3);
            d.Circle(22, -4, 11, "#e8f6ff", Ink, Outline);
            Eye(d, 26, -6, 4.5, "#3a7aff");
            d.Path("M26 -14 C30 -28 38 -32 44 -30 M20 -14 C20 -28 26 -36 32 -38", null, Ink, 3);
            d.Circle(44, -30, 3, "#c8e8ff", Ink, 2);
            d.Circle(32, -38, 3, "#c8e8ff", Ink, 2);
        }, (-32, -44, 50, 26),
        d =>
        {
            // Unlike the wings of the wasp and the beetle, this one is given no opacity, so it is
            // drawn solid and can carry the eye spots.
            d.Path("M0 0 C-10 -30 -30 -52 -54 -50 C-66 -44 -62 -26 -48 -14 C-56 -6 -54 6 -40 8 C-24 10 -10 6 0 0 Z", "#7ab8f0", Ink, Outline);
            d.Circle(-34, -30, 9, "#e8f6ff", Ink, 3);
            d.Circle(-34, -30, 4, "#3a7aff");
            d.Circle(-30, -2, 5, "#e8f6ff", Ink, 2.5);
            d.Path("M-6 -6 C-16 -18 -30 -30 -46 -38", null, "#4a88d0", 2.5);
        }, (-70, -56, 6, 14), (-4, -12),
        null, (0, 0, 1, 1), (0, 0),
        (0, 16), 1.35, 38, 3));

    /// <summary>3903, the flying boss: a horned bat-dragon twice the size of the others, breathing fire balls.</summary>
    static EnemyRig Dragon() => Make("3903", new Look(
        d =>
        {
            // Body, neck and a horned head facing right; the belly glows.
            d.Path("M-40 10 C-46 -14 -24 -30 0 -28 C16 -26 24 -20 30 -30 C36 -40 50 -46 62 -40 C72 -34 74 -20 66 -12 C58 -4 46 -6 40 -2 C34 14 18 28 -6 28 C-26 28 -36 22 -40 10 Z", "#8a2a4a", Ink, Outline);
            d.Path("M-26 16 C-14 24 8 24 22 12 C10 6 -12 6 -26 16 Z", "#ffb23a", Ink, 3);
            d.Path("M-30 -8 C-22 -20 -8 -24 6 -22", null, "#c85a7a", 5, 0.8);
            d.Path("M46 -42 C42 -58 50 -66 60 -70 C56 -58 58 -50 60 -44 Z", "#f0e8d0", Ink, Outline);
            d.Path("M56 -42 C58 -56 68 -62 78 -62 C70 -54 68 -46 66 -40 Z", "#f0e8d0", Ink, Outline);
            Eye(d, 58, -28, 5, "#ffe04a");
            d.Path("M52 -36 L66 -32", null, Ink, 3.5);
            d.Path("M58 -12 C64 -8 70 -10 74 -14 L72 -6 C66 -2 60 -4 56 -8 Z", "#3a0a14", Ink, 2.5);
            d.Path("M60 -12 L62 -9 L64 -12 L66 -9 L68 -12 L70 -10", "#fff8d0", Ink, 1.2);
            foreach (var x in new[] { -24.0, -8, 8 }) d.Poly("#f0e8d0", Ink, 2.5, x - 5, -26, x, -36, x + 5, -27);
            d.Path("M-10 26 L-14 40 L-6 40 M10 24 L8 38 L16 38", null, Ink, 4);
        }, (-50, -76, 82, 44),
        d => BatWing(d, "#8a2a4a", "#5a1a3a", 92), (-98, -98, 8, 10), (-6, -16),
        d =>
        {
            d.Path("M0 0 C-20 -4 -40 6 -56 18 C-64 24 -74 24 -80 18", null, Ink, 14);
            // The second, narrower stroke leaves 3 pixels of ink on both sides. The red barb is
            // drawn last to cover the rounded tail end.
            d.Path("M0 0 C-20 -4 -40 6 -56 18 C-64 24 -74 24 -80 18", null, "#8a2a4a", 8);
            d.Poly("#c0392b", Ink, 3, -78, 10, -96, 14, -84, 26);
        }, (-100, -10, 6, 30), (-38, 6),
        (72, 10), 2.1, 36, 1.8), "Res/Textures/Actors/Boss");
}

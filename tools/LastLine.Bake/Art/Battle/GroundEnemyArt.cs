/*
 * Builds the skeletons, pictures and clips of the walking enemies and of the bouncing blob. A kind
 * usually starts from Zombie, which fills in a Humanoid, wraps it in an EnemyRig, adds its props
 * as sheet parts with bones and slots, and then writes motions into named clips. Claw, Overhand,
 * MeleeClips and ShoulderWeaponClips hold the movements that several kinds share. Motions are
 * shaped over u from 0 to 1, while events and picture swaps are keyed in seconds, so changing a
 * clip's length means checking both. Bouncer has no Humanoid and builds its bones and clips by
 * hand.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The walking enemies, "Res/Skeletons/AI/&lt;id&gt;" with their parts under "Res/Textures/Actors/AI/&lt;id&gt;".
/// Every one has the clips run, idle, dead and shoot (shoot raises "fire" when the blow lands or the shot leaves,
/// except the barrel zombie's, which only rams), and the bones hitPoint and bulletPoint.
/// </summary>
public static class GroundEnemyArt
{
    /// <summary>
    /// An iterator: a rig is built only when the caller reaches it, and a second run through the
    /// sequence builds new ones.
    /// </summary>
    public static IEnumerable<EnemyRig> Build()
    {
        yield return Normal();
        yield return Thrower();
        yield return Drum();
        yield return Burner();
        yield return EliteShooter();
        yield return BlastShield();
        yield return SpikeShield();
        yield return Rocket();
        yield return EliteRocket();
        yield return Bomber();
        yield return SelfBomber();
        yield return Trapper();
        yield return Bouncer();
    }

    /// <summary>
    /// Gathers what the zombies have in common, so that a kind names only its differences. The
    /// torso and head are passed as callbacks that capture these arguments and draw when the rig
    /// calls them; torsoExtra and headExtra let a kind add clothing or gear to those same pictures.
    /// </summary>
    internal static Humanoid Zombie(string skin, string shirt, string pants, int hair = 1, string hairColour = "#3a2e22", string? glow = null, Action<SvgDoc>? headExtra = null,
        double thigh = 33, double shin = 31, double torso = 52, double width = 44, double scale = 1, Action<SvgDoc>? torsoExtra = null, string? stain = "#6a2a2a",
        string? sleeve = null, string shoes = "#3a2f2a") => new()
    {
        Scale = scale, Skin = skin, Shirt = shirt, Pants = pants, Shoes = shoes, Ragged = true, Sleeve = sleeve,
        Thigh = thigh, Shin = shin, TorsoHeight = torso, TorsoWidth = width,
        TorsoArt = (d, h) => ZombieKit.Torso(d, h, stain, torsoExtra),
        HeadArt = (d, _) => ZombieKit.Head(d, skin, hair, hairColour, glow, true, headExtra),
        HeadBox = ZombieKit.HeadBox,
        HeadScale = 1.12,
    };

    /// <summary>Arms reaching forward, the body hunched: how the plain zombies walk.</summary>
    static Motion Shamble(Humanoid h, double lean = -12) =>
        h.Walk(stride: 22, knee: 26, bob: 3, armSwing: 7, armBase: 82, lean: lean, elbow: -14);

    /// <summary>3001, the plain melee zombie: reaches, then claws down at the hero.</summary>
    static EnemyRig Normal()
    {
        var e = new EnemyRig("3001", Zombie("#8fc46a", "#4a6a9a", "#5a4a3a"));
        var r = e.Rig;
        r.Bone("bulletPoint", "handF", 0, 0);
        // Shamble sets the arms around 82 degrees with a small swing, so they stay stretched out
        // in front instead of swinging like a normal walk.
        Shamble(e.H).WriteTo(r.Clip("run", 1.1));
        e.H.Idle(armBase: 74, sway: 5, lean: -8).WriteTo(r.Clip("idle", 1.5));
        // The event time is in seconds: 0.36 of a 0.8 s clip is u = 0.45, the key at which Claw's
        // near arm comes down.
        Claw(e.H).WriteTo(r.Clip("shoot", 0.8), 24).Event(0.36, "fire");
        e.Dead();
        return e;
    }

    /// <summary>Both arms raised, then brought down hard with the body behind them; the blow lands at 45 %.</summary>
    internal static Motion Claw(Humanoid h)
    {
        // The curves return to their first value at u = 1, so the blow ends in the pose it began
        // with. The near arm starts at 74 degrees, the base that Normal uses for its idle.
        var m = new Motion();
        m.Rot("torso", Motion.Curve((0, -8), (0.3, 6), (0.45, -26), (0.7, -18), (1, -8)));
        // The hips carry the weight: 4 pixels back while the arms go up, 10 forward at the blow,
        // then home.
        m.Move("hip", u => (h.U(10) * Motion.Curve((0, 0), (0.3, -0.4), (0.45, 1), (1, 0))(u), 0));
        m.Rot("armF", Motion.Curve((0, 74), (0.3, 150), (0.45, 40), (0.7, 50), (1, 74)));
        // The far arm's keys come 0.02 to 0.03 later than the near arm's, so the claws land one
        // after the other.
        m.Rot("armB", Motion.Curve((0, 70), (0.32, 140), (0.48, 36), (0.72, 46), (1, 70)));
        m.Rot("foreF", Motion.Curve((0, -10), (0.3, -40), (0.45, 10), (1, -10)));
        m.Rot("foreB", Motion.Curve((0, -10), (0.32, -36), (0.48, 8), (1, -10)));
        m.Rot("head", Motion.Curve((0, 0), (0.3, 10), (0.45, -12), (1, 0)));
        // The front leg steps into the blow and bends its knee while the other pushes back, in
        // time with the hips' lunge.
        m.Rot("thighF", Motion.Curve((0, 3), (0.45, 22), (1, 3)));
        m.Rot("shinF", Motion.Curve((0, 0), (0.45, -18), (1, 0)));
        m.Rot("thighB", Motion.Curve((0, -3), (0.45, -16), (1, -3)));
        return m;
    }

    /// <summary>3002, the thrower: tall and thin, lobs a ball of green slime overhead.</summary>
    static EnemyRig Thrower()
    {
        var e = new EnemyRig("3002", Zombie("#a89ab8", "#d8b040", "#4a4a5a", hair: 0, thigh: 38, shin: 36, torso: 56, width: 38, stain: "#6a7a2a"));
        var r = e.Rig;
        var ball = e.Sheet.Add("ball", -14, -14, 14, 14, d =>
        {
            d.Circle(0, 0, 10, "#8ae04a", Ink, Outline);
            d.Circle(-3, -3, 3.5, "#d8ffb0", null, 0, 0.9);
            d.Path("M4 6 C6 10 4 12 2 10", "#8ae04a", Ink, 2);
        });
        // The ball in the hand and the point where the shot starts both follow handF, so the
        // flying ball appears where the held one vanishes.
        r.Bone("bulletPoint", "handF", 0, 0);
        e.PictureAfter("foreF", "ball", "handF", ball.At());
        e.H.Walk(stride: 20, knee: 24, bob: 3, armSwing: 16, armBase: 12, lean: -6, elbow: -24).WriteTo(r.Clip("run", 1.2));
        e.H.Idle(armBase: 10, sway: 4, lean: -4).WriteTo(r.Clip("idle", 1.6));
        // Overhand releases at u = 0.55, which is 0.495 s in this 0.9 s clip; the event at 0.5 s
        // matches it. Another clip length would need another event time.
        var shoot = Overhand(e.H).WriteTo(r.Clip("shoot", 0.9), 24).Event(0.5, "fire");
        // The ball leaves the hand at 0.46 s, just ahead of the event, so that it is not seen
        // twice, and a new one shows at 0.82 s, before the clip ends.
        shoot.Show("ball", (0, "ball"), (0.46, null), (0.82, "ball"));
        e.Dead();
        return e;
    }

    /// <summary>The arm swung back over the head and hurled forward; the release comes at 55 %.</summary>
    internal static Motion Overhand(Humanoid h)
    {
        // The motion returns to its first pose, so it can lead back into idle. Thrower, Burner and
        // Bomber share it, and their event and picture times are set to its release; moving the
        // keys at 0.55 means changing those as well.
        var m = new Motion();
        m.Rot("torso", Motion.Curve((0, -4), (0.38, 12), (0.55, -18), (0.8, -10), (1, -4)));
        // The throw itself: from -150 to 110 degrees between u = 0.38 and 0.55, which is 260
        // degrees in about 0.15 s of a 0.9 s clip.
        m.Rot("armF", Motion.Curve((0, 10), (0.38, -150), (0.55, 110), (0.75, 70), (1, 10)));
        m.Rot("foreF", Motion.Curve((0, -20), (0.38, -50), (0.55, 0), (1, -20)));
        // The free arm swings against the throwing arm for balance: forward while the other is
        // back, and back at the release.
        m.Rot("armB", Motion.Curve((0, 10), (0.38, 60), (0.55, -30), (1, 10)));
        m.Rot("foreB", Motion.Curve((0, -20), (0.38, -40), (1, -20)));
        m.Rot("head", Motion.Curve((0, 0), (0.38, 10), (0.55, -8), (1, 0)));
        m.Rot("thighF", Motion.Curve((0, 3), (0.38, -6), (0.55, 20), (1, 3)));
        m.Rot("shinF", Motion.Curve((0, 0), (0.55, -14), (1, 0)));
        m.Rot("thighB", Motion.Curve((0, -3), (0.38, 8), (0.55, -14), (1, -3)));
        return m;
    }

    /// <summary>3003, the barrel zombie: a fat zombie stuck in a wooden barrel that rams the hero.</summary>
    static EnemyRig Drum()
    {
        var e = new EnemyRig("3003", Zombie("#9ab46a", "#7a5a8a", "#4a3a2a", hair: 2, hairColour: "#5a3a1a", thigh: 26, shin: 26, torso: 50, width: 54));
        var r = e.Rig;
        var s = e.Sheet;
        var barrel = s.Add("barrel", -46, -44, 46, 44, d => Barrel(d, false));
        // The whole and the broken barrel are two pictures for the same slot, so the second death
        // can swap one for the other without touching the bones.
        var broken = s.Add("barrel_broken", -50, -48, 50, 48, d => Barrel(d, true));
        r.Bone("barrel", "torso", 0, e.H.U(20));
        r.Bone("bulletPoint", "barrel", e.H.U(40), 0);
        // Places the barrel directly after the near shin, so it covers the legs while the slots
        // that follow still draw over it. If no slot had that name, FindIndex would give -1 and
        // the barrel would go in at index 0, behind the rest.
        r.Slots.Insert(r.Slots.FindIndex(x => x.Name == "shinF") + 1, new RigSlot("barrel", "barrel", "barrel"));
        r.DefaultSkin.Add("barrel", "barrel", barrel.At());
        r.DefaultSkin.Add("barrel", "barrel_broken", broken.At());
        var run = e.H.Walk(stride: 24, knee: 20, bob: 4, armSwing: 10, armBase: 40, lean: 0, elbow: -30);
        // The barrel rocks twice per walk cycle, once for each step, on top of the torso's own
        // movement.
        run.Rot("barrel", Motion.Wave(0, 4, 2));
        run.WriteTo(r.Clip("run", 0.9));
        var idle = e.H.Idle(armBase: 36, sway: 6);
        idle.Rot("barrel", Motion.Wave(0, 2, 1, 0.3));
        idle.WriteTo(r.Clip("idle", 1.4));
        // Rams forward with a hop; no shot leaves (the kind hurts by touch).
        var ram = new Motion();
        ram.Rot("torso", Motion.Curve((0, 0), (0.3, 10), (0.5, -28), (0.8, -8), (1, 0)));
        // The lunge goes 6.4 pixels back, then 16 forward at u = 0.5. The hop is half a sine wave
        // between u = 0.25 and 0.6 with its 10 pixel peak at 0.425; Clamp holds the height at zero
        // before and after.
        ram.Move("hip", u => (e.H.U(16) * Motion.Curve((0, 0), (0.3, -0.4), (0.5, 1), (1, 0))(u), e.H.U(10) * Math.Max(0, Math.Sin(Math.PI * Math.Clamp((u - 0.25) / 0.35, 0, 1)))));
        ram.Rot("armF", Motion.Curve((0, 40), (0.3, 100), (0.5, 140), (1, 40)));
        ram.Rot("armB", Motion.Curve((0, 36), (0.3, 90), (0.5, 130), (1, 36)));
        ram.Rot("thighF", Motion.Curve((0, 3), (0.3, 20), (0.6, -10), (1, 3)));
        ram.Rot("thighB", Motion.Curve((0, -3), (0.3, -20), (0.6, 10), (1, -3)));
        ram.Rot("head", Motion.Curve((0, 0), (0.5, -14), (1, 0)));
        // No event is added here, so a listener for "fire" gets nothing from this clip.
        ram.WriteTo(r.Clip("shoot", 0.9), 24);
        // After ramming the barrel wobbles (played over the body on a higher track).
        new Motion().Rot("barrel", u => 9 * Math.Sin(3 * 2 * Math.PI * u) * (1 - u)).Rot("head", u => -6 * Math.Sin(3 * 2 * Math.PI * u + 0.6) * (1 - u)).WriteTo(r.Clip("idle2", 0.8), 24);
        e.Dead();
        // A second death next to the usual one. It needs a clip of its own because the barrel swap
        // is keyed on it.
        var dead2 = e.H.Fall().WriteTo(r.Clip("dead2", 1.0), 24);
        // The barrel stays whole for the first 0.12 s and then bursts, so the break follows the
        // start of the fall.
        dead2.Show("barrel", (0, "barrel"), (0.12, "barrel_broken"));
        e.FadeOut(dead2);
        return e;
    }

    /// <summary>
    /// Draws either state around the same centre, so the broken barrel appears where the whole one
    /// stood.
    /// </summary>
    static void Barrel(SvgDoc d, bool broken)
    {
        const string wood = "#b07a3a";
        // Six loose staves, each drawn around (0, 0) in a group that moves and turns it into
        // place. The method returns here so that the whole barrel is not drawn over them.
        if (broken)
        {
            // Staves flying apart.
            foreach (var (x, y, a) in new[] { (-36.0, -10.0, -30.0), (-14, -30, -10), (10, -34, 12), (34, -8, 32), (-28, 24, -50), (26, 26, 44) })
                d.Group($"translate({F(x)},{F(y)}) rotate({F(a)})", g =>
                {
                    g.Rect(-7, -16, 14, 32, 4, wood, Ink, Outline);
                    g.Line(-7, -6, 7, -6, "#5d6678", 4);
                });
            return;
        }
        d.Path("M-38 -40 C-46 -14 -46 14 -38 40 L38 40 C46 14 46 -14 38 -40 Z", wood, Ink, Outline);
        // The seams bulge with the barrel: the control points lie 12 % further out, so a seam at x
        // = 22 bends towards 24.64 and the middle one stays straight.
        foreach (var x in new[] { -22.0, 0, 22 }) d.Path($"M{F(x)} -40 C{F(x * 1.12)} -14 {F(x * 1.12)} 14 {F(x)} 40", null, Colour.Dark(wood, 0.3), 3);
        // The hoops are stroked 10 wide in ink and then 5 wide in metal, which leaves 2.5 pixels
        // of outline above and below.
        d.Path("M-44 -24 C-14 -20 14 -20 44 -24 M-44 24 C-14 28 14 28 44 24", null, Ink, 10);
        d.Path("M-44 -24 C-14 -20 14 -20 44 -24 M-44 24 C-14 28 14 28 44 24", null, "#8f9ab0", 5);
        d.Path("M-30 -32 C-34 -14 -34 0 -32 10", null, Colour.Light(wood, 0.35), 5, 0.8);
        d.Ellipse(0, -40, 38, 6, Colour.Dark(wood, 0.2), Ink, Outline);
    }

    /// <summary>3004, the burning zombie: charred, its head aflame, lobs burning bottles.</summary>
    static EnemyRig Burner()
    {
        var e = new EnemyRig("3004", Zombie("#d8905a", "#3a3030", "#5a3a2a", hair: 0, stain: "#1a1a1a", sleeve: "#3a3030"));
        var r = e.Rig;
        var s = e.Sheet;
        var bottle = s.Add("bottle", -12, -36, 12, 16, d => Bottle(d));
        var fire1 = s.Add("fire1", -26, -44, 26, 4, d => Flame(d, 0, 0, 44, 40, "#ff5a1a", "#ffd23a"));
        var fire2 = s.Add("fire2", -26, -48, 26, 4, d => { Flame(d, 2, 0, 40, 44, "#ff7a1a", "#ffe04a"); Flame(d, -12, 0, 16, 20, "#ff5a1a", "#ffd23a"); });
        r.Bone("bulletPoint", "handF", 0, 0);
        r.Bone("flame", "head", e.H.U(4), e.H.U(52));
        // The first fire picture is registered under the slot's own name, which is why Flicker
        // switches between "flame" and "fire2" and not "fire1".
        e.PictureAfter("head", "flame", "flame", fire1.At());
        r.DefaultSkin.Add("flame", "fire2", fire2.At());
        e.PictureAfter("foreF", "bottle", "handF", bottle.At());
        // Makes the fire flicker by swapping its two pictures at a fixed step. It reads the clip's
        // length, so it runs on the written clip and not on the motion.
        void Flicker(RigClip c, double step = 0.12)
        {
            var keys = new List<(double, string?)>();
            // Keys alternate by how many exist already, starting with "flame". The 0.96 s run gets
            // 8 keys, ending on "fire2", so the loop carries on alternating. The small margin
            // stops rounding in the repeated additions from adding a key at the very end.
            for (var t = 0.0; t < c.Duration - 1e-6; t += step) keys.Add((t, keys.Count % 2 == 0 ? "flame" : "fire2"));
            c.Show("flame", keys.ToArray());
        }
        var run = e.H.Walk(stride: 24, knee: 28, bob: 3, armSwing: 18, armBase: 14, lean: -8, elbow: -30);
        run.Rot("flame", Motion.Wave(0, 8, 3));
        Flicker(run.WriteTo(r.Clip("run", 0.96)));
        var idle = e.H.Idle(armBase: 12, sway: 4, lean: -4);
        idle.Rot("flame", Motion.Wave(0, 6, 2));
        Flicker(idle.WriteTo(r.Clip("idle", 1.44)));
        var shoot = Overhand(e.H);
        // The flame leans against the swing of the throw, as if dragged by the air. The shot does
        // not call Flicker, so here the fire only turns.
        shoot.Rot("flame", Motion.Curve((0, 0), (0.38, 14), (0.55, -16), (1, 0)));
        var clip = shoot.WriteTo(r.Clip("shoot", 0.9), 24).Event(0.5, "fire");
        // The same times as the thrower's ball, because both clips last 0.9 s and use Overhand.
        clip.Show("bottle", (0, "bottle"), (0.46, null), (0.82, "bottle"));
        e.Dead();
        return e;
    }

    static void Bottle(SvgDoc d)
    {
        d.Path("M-9 12 L-9 -6 C-9 -12 -4 -14 -4 -18 L-4 -24 L4 -24 L4 -18 C4 -14 9 -12 9 -6 L9 12 Z", "#4cc85a", Ink, Outline);
        d.Rect(-6, -6, 6, 14, 3, "#b0ffb8", null, 0, 0.6);
        d.Path("M-5 -24 C-8 -28 -2 -30 0 -27 C2 -30 8 -28 4 -24 Z", "#f0e0c0", Ink, 2.5);
        // The flame is part of the bottle's picture, so it disappears with the bottle when the
        // slot is emptied.
        Flame(d, 0, -26, 14, 14, "#ff7a1a", "#ffe04a");
    }

    /// <summary>3005, the elite shooter: hulking, a slime launcher on its shoulder that lobs three balls at once.</summary>
    static EnemyRig EliteShooter()
    {
        var e = new EnemyRig("3005", Zombie("#7a8ad0", "#3a2a5a", "#2a2a3a", hair: 2, hairColour: "#d83a6a", glow: "#ff4ad8", scale: 1.1, width: 48,
            torsoExtra: d => SpikedPad(d, 10, -44, "#5a4a7a")));
        var r = e.Rig;
        var s = e.Sheet;
        // The tube is drawn lying along the x axis with its muzzle on the right; the bone does the
        // aiming. Passing the humanoid's scale keeps the art in step with the bones, which are
        // placed through e.H.U.
        var tube = s.Add("launcher", -34, -22, 66, 22, d =>
        {
            d.Rect(-30, -14, 88, 28, 11, "#4a5a3a", Ink, Outline);
            d.Rect(50, -15, 12, 30, 4, "#3a4630", Ink, Outline);
            d.Circle(56, 0, 8, "#8ae04a", Ink, 2.5);
            d.Rect(-18, -8, 60, 5, 2.5, "#7a9a5a", null, 0, 0.9);
            foreach (var x in new[] { -6.0, 10, 26 }) d.Circle(x, 4, 4, "#8ae04a", Ink, 2);
        }, e.H.Scale);
        // The last argument tilts the launcher bone by 32 degrees, so the tube points upwards for
        // a lob.
        r.Bone("launcher", "torso", e.H.U(-4), e.H.U(52), 32);
        // The tube's right end is at 50 + 12 = 62 pixels, and the bullet point sits on it. As a
        // child of the launcher it follows the tilt and the recoil.
        r.Bone("bulletPoint", "launcher", e.H.U(62), 0);
        e.PictureAfter("shinF", "launcher", "launcher", tube.At());
        ShoulderWeaponClips(e, recoil: 6);
        return e;
    }

    /// <summary>A spiked shoulder pad drawn on the torso.</summary>
    static void SpikedPad(SvgDoc d, double x, double y, string metal)
    {
        d.Path($"M{F(x - 16)} {F(y + 10)} C{F(x - 16)} {F(y - 8)} {F(x + 16)} {F(y - 8)} {F(x + 16)} {F(y + 10)} Z", metal, Ink, Outline);
        // Three spikes 9 pixels apart, each 8 wide and 12 high, with their bases set into the pad.
        foreach (var sx in new[] { -9.0, 0, 9 }) d.Poly("#e8e8f0", Ink, 2.5, x + sx - 4, y - 2, x + sx, y - 14, x + sx + 4, y - 2);
    }

    /// <summary>
    /// Clips of a kind that carries its weapon on the shoulder: the near hand under the tube, the far hand behind it
    /// (arm and forearm angles of each), a kick at the shot.
    /// </summary>
    internal static void ShoulderWeaponClips(EnemyRig e, double recoil, double fireAt = 0.3, (double Arm, double Fore)? near = null, (double Arm, double Fore)? far = null)
    {
        // Expects the rig to have a launcher bone already, since run, idle, shoot and the death
        // move it. Kinds that do not grip the tube pass their own arm angles; null takes the
        // defaults.
        var r = e.Rig;
        var (af, ff) = near ?? (70, 70);
        var (ab, fb) = far ?? (45, 85);
        // Sets the arm tracks after Walk or Idle has made its motion, so the hands stay on the
        // weapon with only a slight wobble instead of swinging with the step.
        void Hold(Motion m, double wobble)
        {
            m.Rot("armF", Motion.Wave(af, wobble, 2)).Rot("foreF", ff).Rot("armB", Motion.Wave(ab, wobble, 2, 0.1)).Rot("foreB", fb);
        }
        var run = e.H.Walk(stride: 22, knee: 26, bob: 3, lean: -6);
        Hold(run, 2);
        run.Rot("launcher", Motion.Wave(0, 2, 2));
        run.WriteTo(r.Clip("run", 1.1));
        var idle = e.H.Idle(lean: -2);
        Hold(idle, 1);
        idle.Rot("launcher", Motion.Wave(0, 1.5, 1, 0.3));
        idle.WriteTo(r.Clip("idle", 1.5));
        // The fraction f serves both as u in the curves and as seconds in the event. The two agree
        // only because the shoot clip lasts exactly 1 s.
        var f = fireAt;
        // One pulse drives the tube, the arms and the head, so they jolt together. With f = 0.3 it
        // starts at 0.28, is full at 0.32 and has died away at 0.65.
        var kick = Motion.Curve((0, 0), (f - 0.02, 0), (f + 0.02, 1), (f + 0.35, 0));
        var shoot = new Motion();
        // The keys stay in order only while f is above 0.15 and, with the torso's key at f + 0.4,
        // below 0.6. The values in use are 0.3 and 0.35.
        shoot.Rot("launcher", Motion.Curve((0, 0), (f - 0.15, 4), (f, -recoil * 1.5), (f + 0.3, 0), (1, 0)));
        // The tube slides back by twice the recoil in pixels, so a recoil of 6 moves it 12.
        shoot.Move("launcher", u => (-e.H.U(recoil * 2) * kick(u), 0));
        shoot.Rot("torso", Motion.Curve((0, -2), (f - 0.15, -6), (f + 0.02, 8), (f + 0.4, -2), (1, -2)));
        shoot.Rot("armF", u => af + 6 * kick(u)).Rot("foreF", ff).Rot("armB", u => ab + 6 * kick(u)).Rot("foreB", fb);
        shoot.Rot("head", u => 8 * kick(u));
        shoot.Rot("thighF", 8).Rot("thighB", -10).Rot("shinF", -6);
        shoot.WriteTo(r.Clip("shoot", 1.0), 24).Event(f, "fire");
        // Adds to the fall that Dead makes: the tube slips off the shoulder, turning 60 degrees by
        // the end.
        e.Dead(change: m => m.Rot("launcher", Motion.Curve((0, 0), (0.3, 30), (1, 60))));
    }

    /// <summary>3006, the blast-shield zombie: hides behind a striped blast shield (skin "shield") until it breaks (skin "default").</summary>
    static EnemyRig BlastShield()
    {
        var e = new EnemyRig("3006", Zombie("#a0b86a", "#6a4a3a", "#3a3a4a", hair: 1, hairColour: "#2a2a2a",
            headExtra: d => { d.Path("M-22 -38 C-22 -58 22 -62 28 -40 Z", "#d8b020", Ink, Outline); d.Rect(-24, -42, 54, 6, 3, "#a08010", Ink, 3); }));
        var r = e.Rig;
        var shield = e.Sheet.Add("shield", -20, -64, 34, 60, d =>
        {
            d.Path("M-14 -58 C10 -62 28 -50 30 -20 L30 20 C28 50 10 62 -14 58 Z", "#5d6678", Ink, Outline);
            // A smaller copy of the shield's outline. The stripes are clipped to it, so the grey
            // steel stays visible as a rim.
            d.Raw("<clipPath id=\"plate\"><path d=\"M-10 -54 C10 -57 25 -46 26 -20 L26 20 C25 46 10 57 -10 54 Z\"/></clipPath>");
            d.Raw("<g clip-path=\"url(#plate)\">");
            d.Rect(-14, -62, 46, 124, 0, "#ffc23d");
            // Stripes 12 pixels high at a spacing of 22, rising 20 pixels from left to right. They
            // start above the plate and run past its lower edge, and the clip path trims the ends.
            for (var y = -70.0; y < 70; y += 22) d.Poly(Ink, null, 0, -14, y, 32, y - 20, 32, y - 8, -14, y + 12);
            d.Raw("</g>");
            d.Circle(8, 0, 14, "#e0402c", Ink, Outline);
            d.Path("M8 -14 L12 -20 L16 -18", null, Ink, 3);
            d.Circle(4, -4, 4, "#ff9a8a", null, 0, 0.8);
        });
        r.Bone("shield", "handF", e.H.U(6), 0);
        r.Bone("bulletPoint", "handF", 0, 0);
        r.Slots.Add(new RigSlot("shield", "shield", "shield"));
        // The picture is registered in the "shield" skin alone, while the slot belongs to the
        // skeleton. Switching to the default skin therefore removes the shield and leaves the
        // bones and clips as they are.
        r.Skin("shield").Add("shield", "shield", shield.At());
        MeleeClips(e, armBase: 70, every: Upright);
        return e;
    }

    /// <summary>Walk, idle, a claw with the blow at 40 % and the fall, for the melee kinds.</summary>
    internal static void MeleeClips(EnemyRig e, double armBase = 82, double runTime = 1.1, double stride = 22, double fireAt = 0.36,
        Action<Motion>? shootChange = null, Action<Motion>? every = null)
    {
        // The order matters: shootChange may replace parts of the claw, and every comes last, so
        // Upright is applied to a motion whose arm tracks are already final. The fall gets neither
        // of them.
        var r = e.Rig;
        var run = e.H.Walk(stride: stride, knee: 26, bob: 3, armSwing: 7, armBase: armBase, lean: -12, elbow: -14);
        every?.Invoke(run);
        run.WriteTo(r.Clip("run", runTime));
        // The arms hang 8 degrees lower at rest than in the walk.
        var idle = e.H.Idle(armBase: armBase - 8, sway: 4, lean: -8);
        every?.Invoke(idle);
        idle.WriteTo(r.Clip("idle", 1.5));
        var claw = Claw(e.H);
        shootChange?.Invoke(claw);
        every?.Invoke(claw);
        // fireAt is in seconds of a 0.8 s clip: the default 0.36 is u = 0.45, where Claw strikes,
        // and the spike shield's 0.42 is u = 0.525.
        claw.WriteTo(r.Clip("shoot", 0.8), 24).Event(fireAt, "fire");
        e.Dead();
    }

    /// <summary>Keeps a held shield upright whatever the arm does.</summary>
    static void Upright(Motion m) => m.Keep("shield", 4, "torso", "armF", "foreF");

    /// <summary>3007, the spike-shield soldier: armoured, a tall spiked steel shield always before it; it bashes.</summary>
    static EnemyRig SpikeShield()
    {
        var e = new EnemyRig("3007", Zombie("#8aa878", "#4a5060", "#2e323c", hair: 0, sleeve: "#5d6678", shoes: "#22252f", width: 46,
            headExtra: d =>
            {
                d.Path("M-24 -34 C-26 -56 -6 -64 6 -64 C22 -64 32 -54 30 -36 Z", "#8f9ab0", Ink, Outline);
                d.Poly("#d8dee8", Ink, 3, -4, -62, 2, -80, 8, -62);
                d.Rect(-26, -38, 58, 7, 3, "#5d6678", Ink, 3);
            }));
        var r = e.Rig;
        var shield = e.Sheet.Add("shield", -16, -84, 40, 70, d =>
        {
            d.Rect(-10, -70, 36, 134, 8, "#8f9ab0", Ink, Outline);
            d.Rect(-4, -62, 24, 118, 5, "#b8c2d6", Ink, 2.5);
            d.Line(8, -60, 8, 54, "#8f9ab0", 4);
            // Four spikes along the front edge, 12 pixels long. The box ends at x = 40, which
            // leaves 2 pixels beyond their tips.
            foreach (var y in new[] { -52.0, -20, 12, 44 }) d.Poly("#e8e8f0", Ink, 3, 26, y - 8, 38, y, 26, y + 8);
            d.Poly("#e8e8f0", Ink, 3, -2, -70, 8, -82, 18, -70);
            d.Rect(-6, -66, 6, 40, 3, "#e8eef8", null, 0, 0.7);
        });
        r.Bone("shield", "handF", e.H.U(8), e.H.U(-4));
        // Unlike the blast shield's, this bullet point rides on the shield and lies 30 pixels in
        // front of the grip, because the shield does the hitting.
        r.Bone("bulletPoint", "shield", e.H.U(30), 0);
        r.Slots.Add(new RigSlot("shield", "shield", "shield"));
        // Registered in the default skin, so this shield is there from the start and needs no skin
        // change.
        r.DefaultSkin.Add("shield", "shield", shield.At());
        MeleeClips(e, armBase: 64, runTime: 1.2, stride: 18, fireAt: 0.42, shootChange: s =>
        {
            // A shove with the shield instead of a claw.
            s.Rot("armF", Motion.Curve((0, 64), (0.3, 40), (0.45, 86), (0.75, 74), (1, 64)));
            // Only the near arm, which holds the shield, gets new tracks; the far arm, torso and
            // legs keep Claw's. The shield arm draws back to u = 0.3, is fully out at 0.45 and
            // returns to its base of 64 degrees.
            s.Rot("foreF", Motion.Curve((0, -10), (0.3, -30), (0.45, 6), (1, -10)));
        }, every: Upright);
        return e;
    }

    /// <summary>3008, the rocket zombie: an army zombie with a bazooka on its shoulder, aimed high for a lob.</summary>
    static EnemyRig Rocket()
    {
        var e = new EnemyRig("3008", Zombie("#9ab878", "#5a6a3a", "#4a4a30", hair: 0, sleeve: "#5a6a3a",
            headExtra: d => { d.Path("M-24 -36 C-26 -58 -6 -64 6 -64 C22 -64 32 -54 30 -38 Z", "#4a5a2a", Ink, Outline); d.Path("M-28 -37 H34", null, Ink, 8); d.Path("M-28 -37 H34", null, "#3a4a22", 3); }));
        var r = e.Rig;
        // The tube is scaled by 1.1 while the body stays at 1. The drawn muzzle at 62 pixels thus
        // ends up at 68.2, and the bullet bone at 66 sits just inside it.
        var tube = e.Sheet.Add("launcher", -44, -22, 66, 22, d => Bazooka(d, "#5d6678", "#343a48"), 1.1);
        r.Bone("launcher", "torso", e.H.U(-4), e.H.U(52), 34);
        r.Bone("bulletPoint", "launcher", e.H.U(66), 0);
        e.PictureAfter("shinF", "launcher", "launcher", tube.At());
        ShoulderWeaponClips(e, recoil: 7, fireAt: 0.35);
        return e;
    }

    static void Bazooka(SvgDoc d, string body, string dark)
    {
        d.Rect(-36, -11, 96, 22, 6, body, Ink, Outline);
        d.Rect(52, -14, 10, 28, 3, dark, Ink, Outline);
        d.Rect(-40, -13, 10, 26, 3, dark, Ink, Outline);
        d.Rect(-28, -7, 70, 4, 2, Colour.Light(body, 0.4), null, 0, 0.9);
        d.Rect(30, -11, 8, 22, 0, "#ffc23d", Ink, 2.5);
        d.Rect(-20, -11, 8, 22, 0, "#ffc23d", Ink, 2.5);
        d.Rect(6, 8, 10, 12, 2, dark, Ink, 3);
        d.Rect(-6, -20, 18, 9, 3, dark, Ink, 3);
        // Drawn last, over the dark front ring, so that the tube looks hollow.
        d.Ellipse(60, 0, 3, 9, "#22252f");
    }

    /// <summary>3009, the elite rocket zombie: a red beret and three rocket tubes on its back.</summary>
    static EnemyRig EliteRocket()
    {
        var e = new EnemyRig("3009", Zombie("#88b070", "#6a3a3a", "#3a3030", hair: 1, hairColour: "#2a1a1a", glow: "#ff5a3a", scale: 1.08, sleeve: "#6a3a3a",
            headExtra: d => { d.Path("M-24 -40 C-22 -56 10 -62 26 -48 C18 -44 -4 -42 -24 -40 Z", "#c0392b", Ink, Outline); d.Circle(8, -52, 4, "#ffc23d", Ink, 2); }));
        var r = e.Rig;
        var pod = e.Sheet.Add("launcher", -40, -36, 80, 36, d =>
        {
            // The tubes are 20 pixels high and 21 apart, so they nearly touch and read as one pod.
            // The two red straps drawn after the loop cross all three.
            foreach (var dy in new[] { -21.0, 0, 21 })
            {
                d.Rect(-36, dy - 10, 96, 20, 6, "#5d6678", Ink, Outline);
                d.Rect(52, dy - 11, 10, 22, 3, "#343a48", Ink, Outline * 0.8);
                d.Path($"M62 {F(dy - 7)} L70 {F(dy - 7)} C76 {F(dy - 7)} 78 {F(dy)} 78 {F(dy)} C78 {F(dy)} 76 {F(dy + 7)} 70 {F(dy + 7)} L62 {F(dy + 7)} Z", "#e0402c", Ink, 3);
                d.Rect(-30, dy - 6, 74, 4, 2, "#8f9ab0", null, 0, 0.9);
            }
            d.Rect(-24, -34, 14, 68, 3, "#c0392b", Ink, Outline);
            d.Rect(20, -34, 8, 68, 3, "#c0392b", Ink, Outline);
        }, e.H.Scale);
        r.Bone("launcher", "torso", e.H.U(-16), e.H.U(50), 62);
        // 78 pixels is the tip of the rocket noses, so a shot starts at the front of the pod on
        // its middle line.
        r.Bone("bulletPoint", "launcher", e.H.U(78), 0);
        // Null stands where other props name the slot to follow; Trapper's pack is added the same
        // way, and both are worn on the back.
        e.PictureAfter(null, "launcher", "launcher", pod.At());
        // The pod is strapped on, not held, so the arms hang lower than the default grip on a
        // shoulder tube.
        ShoulderWeaponClips(e, recoil: 8, fireAt: 0.3, near: (30, 40), far: (20, 40));
        return e;
    }

    /// <summary>3010, the bomb thrower: fat and bald in overalls, bombs on its belt, a lit bomb in its hand.</summary>
    static EnemyRig Bomber()
    {
        // Shirt and trousers share one colour so that they read as overalls, and the null stain
        // leaves the bib unmarked.
        var e = new EnemyRig("3010", Zombie("#b0c070", "#3a6ab0", "#3a6ab0", hair: 0, width: 58, torso: 54, thigh: 30, shin: 28, stain: null,
            torsoExtra: d =>
            {
                d.Rect(-22, -36, 44, 30, 6, "#2f5a9a", Ink, 3);
                d.Line(-16, -36, -12, -54, "#2f5a9a", 6);
                d.Line(16, -36, 12, -54, "#2f5a9a", 6);
                foreach (var x in new[] { -18.0, 0, 18 }) { d.Circle(x, -4, 8, "#2a2a30", Ink, 3); d.Line(x + 3, -11, x + 6, -15, "#c8a060", 2.5); }
            }));
        var r = e.Rig;
        var bomb = e.Sheet.Add("bomb", -16, -30, 16, 16, d => Bomb(d));
        r.Bone("bulletPoint", "handF", 0, 0);
        e.PictureAfter("foreF", "bomb", "handF", bomb.At());
        e.H.Walk(stride: 18, knee: 20, bob: 4, armSwing: 14, armBase: 16, lean: -2, elbow: -36).WriteTo(r.Clip("run", 1.2));
        e.H.Idle(armBase: 16, sway: 4).WriteTo(r.Clip("idle", 1.6));
        var clip = Overhand(e.H).WriteTo(r.Clip("shoot", 0.9), 24).Event(0.5, "fire");
        // The held bomb follows the timing of the other overhand throwers: gone at 0.46 s, event
        // at 0.5 s, a new one at 0.82 s.
        clip.Show("bomb", (0, "bomb"), (0.46, null), (0.82, "bomb"));
        e.Dead();
        return e;
    }

    internal static void Bomb(SvgDoc d)
    {
        d.Circle(0, 2, 12, "#2a2a30", Ink, Outline);
        d.Circle(-4, -2, 4, "#6a6a78", null, 0, 0.9);
        d.Rect(-4, -13, 8, 6, 2, "#5d6678", Ink, 2.5);
        d.Path("M0 -13 C2 -20 6 -20 8 -24", null, "#c8a060", 3);
        d.Path(Star(9, -25, 6, 2.5, 5), "#ffd23a", Ink, 1.5);
    }

    /// <summary>3011, the self-bomber: small, hunched and fast, dynamite strapped to its chest, a fuse burning.</summary>
    static EnemyRig SelfBomber()
    {
        var e = new EnemyRig("3011", Zombie("#c0c060", "#8a8a7a", "#5a4a3a", hair: 2, hairColour: "#2a2a2a", scale: 0.92, width: 42, stain: null,
            torsoExtra: d =>
            {
                foreach (var x in new[] { -14.0, -4, 6 }) d.Rect(x, -42, 9, 30, 3, "#d83a2a", Ink, 3);
                d.Rect(-18, -34, 36, 6, 2, "#3a2a20", Ink, 2.5);
                // The fuse ends at (16, -58) in the torso drawing. The spark bone is placed at
                // (16, 58) in the rig, the same point with y turned upwards, so the two must move
                // together.
                d.Path("M2 -42 C6 -52 14 -50 16 -58", null, "#c8a060", 3);
            }));
        var r = e.Rig;
        var spark1 = e.Sheet.Add("spark", -12, -12, 12, 12, d => { d.Path(Star(0, 0, 10, 4, 6), "#ffd23a", Ink, 2); d.Circle(0, 0, 3, "#ffffff"); }, e.H.Scale);
        var spark2 = e.Sheet.Add("spark2", -12, -12, 12, 12, d => { d.Path(Star(0, 0, 8, 3, 5, 30), "#ff7a1a", Ink, 2); d.Circle(0, 0, 2.5, "#fff6b0"); }, e.H.Scale);
        r.Bone("spark", "torso", e.H.U(16), e.H.U(58));
        // The bullet point is on the chest and not in a hand, because the dynamite is carried
        // there.
        r.Bone("bulletPoint", "torso", 0, e.H.U(26));
        e.PictureAfter("torso", "spark", "spark", spark1.At());
        r.DefaultSkin.Add("spark", "spark2", spark2.At());
        // Swaps the two spark pictures every 0.08 s, which makes 10 keys in the 0.8 s shoot clip.
        // As in Burner's Flicker, the small margin keeps rounding from adding a key at the clip's
        // end.
        void Sparkle(RigClip c)
        {
            var keys = new List<(double, string?)>();
            for (var t = 0.0; t < c.Duration - 1e-6; t += 0.08) keys.Add((t, keys.Count % 2 == 0 ? "spark" : "spark2"));
            c.Show("spark", keys.ToArray());
        }
        // The long stride, strong lean and wide arm swing, together with a cycle of only 0.56 s,
        // make this a sprint and not a shamble.
        var run = e.H.Walk(stride: 34, knee: 44, bob: 5, armSwing: 40, armBase: 30, lean: -22, elbow: -50);
        Sparkle(run.WriteTo(r.Clip("run", 0.56)));
        Sparkle(e.H.Idle(armBase: 20, sway: 8, lean: -14).WriteTo(r.Clip("idle", 1.2)));
        // Throws up its arms and shakes as the fuse runs down; the fuse is lit at the event.
        var shoot = new Motion();
        // The arms shake around a raised pose with opposite signs, so they mirror each other. The
        // rates are whole numbers per clip, so the shaking ends where it began.
        shoot.Rot("armF", u => 160 + 14 * Math.Sin(2 * Math.PI * 6 * u));
        shoot.Rot("armB", u => 150 - 14 * Math.Sin(2 * Math.PI * 6 * u));
        shoot.Rot("foreF", u => -20 + 10 * Math.Sin(2 * Math.PI * 6 * u + 1));
        shoot.Rot("foreB", u => -20 - 10 * Math.Sin(2 * Math.PI * 6 * u + 1));
        shoot.Rot("torso", u => 4 * Math.Sin(2 * Math.PI * 8 * u));
        shoot.Move("hip", u => (e.H.U(2) * Math.Sin(2 * Math.PI * 10 * u), 0));
        shoot.Rot("head", u => 8 * Math.Sin(2 * Math.PI * 5 * u));
        // The spark pulses between 0.9 and 1.7 times its size, the same on both axes, so that it
        // keeps its shape.
        shoot.Size("spark", u => (1.3 + 0.4 * Math.Sin(2 * Math.PI * 8 * u), 1.3 + 0.4 * Math.Sin(2 * Math.PI * 8 * u)));
        // The event comes early, at 0.12 s, so most of the shaking plays after it.
        var clip = shoot.WriteTo(r.Clip("shoot", 0.8), 48).Event(0.12, "fire");
        Sparkle(clip);
        e.Dead();
        return e;
    }

    /// <summary>3012, the mine layer: a miner's helmet, a pack full of mines; it plants one and runs away.</summary>
    static EnemyRig Trapper()
    {
        var e = new EnemyRig("3012", Zombie("#90b890", "#8a6a3a", "#4a4030", hair: 0,
            headExtra: d =>
            {
                d.Path("M-24 -36 C-26 -58 -6 -64 6 -64 C22 -64 32 -54 30 -38 Z", "#ffc23d", Ink, Outline);
                d.Path("M-28 -37 H34", null, Ink, 8);
                d.Path("M-28 -37 H34", null, "#d89a1a", 3);
                d.Circle(22, -50, 7, "#fff6b0", Ink, 3);
                d.Path("M28 -50 L44 -56 L44 -44 Z", "#fff6b0", null, 0, 0.5);
            }));
        var r = e.Rig;
        var s = e.Sheet;
        var pack = s.Add("pack", -46, -58, 4, 8, d =>
        {
            d.Rect(-42, -54, 40, 56, 10, "#6a5a3a", Ink, Outline);
            d.Rect(-38, -46, 32, 18, 6, "#7a6a4a", Ink, 3);
            foreach (var (x, y) in new[] { (-30.0, -8.0), (-14, -8) }) { d.Ellipse(x, y, 9, 5, "#5d6678", Ink, 2.5); d.Circle(x, y - 4, 2.5, "#e0402c"); }
        });
        var mine = s.Add("mine", -16, -12, 16, 8, d => Mine(d, "#5d6678", "#e0402c"));
        r.Bone("pack", "torso", 0, e.H.U(30));
        r.Bone("bulletPoint", "handF", 0, 0);
        // The offset of -30 pixels cancels the bone's 30 pixels up the torso. The pack can so be
        // drawn in the torso's own coordinates and still turn around a point in the middle of the
        // back.
        e.PictureAfter(null, "pack", "pack", pack.At(0, -e.H.U(30)));
        e.PictureAfter("foreF", "mine", "handF", mine.At());
        e.H.Walk(stride: 24, knee: 30, bob: 3, armSwing: 12, armBase: 30, lean: -14, elbow: -50).WriteTo(r.Clip("run", 0.9));
        e.H.Idle(armBase: 28, sway: 4, lean: -8).WriteTo(r.Clip("idle", 1.4));
        // Crouches and sets the mine on the ground; it leaves the hand at the event.
        var plant = new Motion();
        // The hips sink 24 pixels by u = 0.45, stay down until 0.75 and rise again. The torso and
        // leg curves use the same four keys, so the crouch is held as one pose.
        plant.Move("hip", u => (0, -e.H.U(24) * Motion.Curve((0, 0), (0.45, 1), (0.75, 1), (1, 0))(u)));
        plant.Rot("torso", Motion.Curve((0, -8), (0.45, -42), (0.75, -42), (1, -8)));
        plant.Rot("head", Motion.Curve((0, 0), (0.45, 24), (0.75, 24), (1, 0)));
        plant.Rot("thighF", Motion.Curve((0, 3), (0.45, 70), (0.75, 70), (1, 3)));
        // The knees fold by 90 and 80 degrees as the thighs lift by 70 and 40, which takes up the
        // drop of the hips. Changing the depth means tuning these angles with it.
        plant.Rot("shinF", Motion.Curve((0, 0), (0.45, -90), (0.75, -90), (1, 0)));
        plant.Rot("thighB", Motion.Curve((0, -3), (0.45, 40), (0.75, 40), (1, -3)));
        plant.Rot("shinB", Motion.Curve((0, 0), (0.45, -80), (0.75, -80), (1, 0)));
        plant.Rot("armF", Motion.Curve((0, 28), (0.45, 46), (0.75, 46), (1, 28)));
        plant.Rot("foreF", Motion.Curve((0, -50), (0.45, -10), (1, -50)));
        plant.Rot("armB", Motion.Curve((0, 28), (0.45, 60), (1, 28)));
        var clip = plant.WriteTo(r.Clip("shoot", 1.0), 24).Event(0.6, "fire");
        // The hand empties at the moment of the event, 0.6 s, in the middle of the held crouch.
        // The next mine shows only at 0.98 s, when the body is almost upright.
        clip.Show("mine", (0, "mine"), (0.6, null), (0.98, "mine"));
        // Runs away in a panic, arms up, looking back over its shoulder.
        var flee = e.H.Walk(stride: 36, knee: 50, bob: 5, armSwing: 30, armBase: 140, lean: -18, elbow: -30);
        // Turns the head to a steady 12 degrees with a small shake, set after Walk has made the
        // rest of the motion.
        flee.Rot("head", Motion.Wave(12, 6, 2));
        var fleeClip = flee.WriteTo(r.Clip("runaway", 0.5));
        // One key with null at time 0 keeps the hand empty for the whole clip, since the mine has
        // just been laid.
        fleeClip.Show("mine", (0, null));
        e.Dead();
        return e;
    }

    /// <summary>A flat land mine: a steel disc with a blinking light.</summary>
    public static void Mine(SvgDoc d, string metal, string light)
    {
        // The rim is drawn first, the dome over it and the light on top. Shades come from the
        // metal argument, so a caller chooses just two colours.
        d.Ellipse(0, 0, 14, 6, Colour.Dark(metal, 0.2), Ink, Outline);
        d.Path("M-12 -2 C-12 -10 12 -10 12 -2 Z", metal, Ink, Outline);
        d.Circle(0, -8, 3.5, light, Ink, 2);
        d.Path("M-8 -5 C-5 -7 -2 -8 0 -8", null, Colour.Light(metal, 0.4), 2.5);
    }

    /// <summary>
    /// The size of the blob, used both for its sheet parts and for its bone positions, so that
    /// picture and skeleton grow together.
    /// </summary>
    const double Blob = 1.3;

    /// <summary>The bouncing kind: a jelly blob that hops along and hurts by touch.</summary>
    static EnemyRig Bouncer()
    {
        // With null there is no Humanoid to supply bones or movements, so this kind makes its own
        // root, body and hit point and writes its own death.
        var e = new EnemyRig("TanTiao", null);
        var r = e.Rig;
        var s = e.Sheet;
        var body = s.Add("body", -46, -98, 46, 4, d =>
        {
            d.Path("M-40 0 C-46 -30 -32 -74 0 -76 C32 -74 46 -30 40 0 Z", "#5ad87a", Ink, Outline);
            d.Path("M-28 -44 C-26 -58 -14 -66 -4 -66", null, "#c8ffd0", 7, 0.9);
            d.Circle(-18, -20, 6, "#3a9a5a", null, 0, 0.6);
            d.Circle(22, -12, 4, "#3a9a5a", null, 0, 0.6);
            d.Path("M-40 0 C-20 6 20 6 40 0", null, "#3a9a5a", 4);
            d.Path("M-10 -74 C-14 -86 -6 -92 0 -96 C0 -88 6 -84 4 -75", "#5ad87a", Ink, 3.5);
        }, Blob);
        var face = s.Add("face", -30, -26, 30, 24, d =>
        {
            Eye(d, 6, -10, 9);
            Eye(d, 24, -12, 7);
            d.Path("M2 8 C8 18 22 18 28 6 Z", "#2a5a3a", Ink, 3);
            d.Path("M8 10 L10 14 L12 10 M18 10 L20 14 L22 10", "#ffffff", Ink, 1.5);
        }, Blob);
        r.Bone("root", null, 0, 0);
        r.Bone("body", "root", 0, 0);
        // Positions are in rig units here, as there is no H.U to convert pixels: the face sits
        // 0.42 * 1.3 = 0.546 up the body. As a child of the body it is stretched and squashed with
        // it.
        r.Bone("face", "body", 0.04 * Blob, 0.42 * Blob);
        r.Bone("hitPoint", "body", 0, 0.38 * Blob);
        r.Bone("bulletPoint", "body", 0.36 * Blob, 0.3 * Blob);
        r.Picture("body", "body", body.At());
        r.Picture("face", "face", face.At());
        // Squashed on landing, stretched as it springs (the body itself is thrown up by the physics).
        new Motion()
            .Size("body", u => (1 + 0.14 * Math.Cos(2 * Math.PI * u), 1 - 0.16 * Math.Cos(2 * Math.PI * u)))
            .Rot("body", Motion.Wave(-4, 4, 1, 0.25))
            .Move("face", u => (0, -0.03 * Math.Cos(2 * Math.PI * u)))
            .WriteTo(r.Clip("run", 0.7));
        // Breathing: width and height change by 5 % in opposite directions, so the blob seems to
        // keep its volume.
        new Motion()
            .Size("body", u => (1 + 0.05 * Math.Sin(2 * Math.PI * u), 1 - 0.05 * Math.Sin(2 * Math.PI * u)))
            .Rot("face", Motion.Wave(0, 4, 1, 0.3))
            .WriteTo(r.Clip("idle", 1.2));
        // Width k and height 2 - k: the blob flattens to 1.3 by 0.7 at u = 0.4, springs to 0.85 by
        // 1.15 at 0.6 and ends at its normal size. No event is put on this clip.
        new Motion()
            .Size("body", u => { var k = Motion.Curve((0, 1), (0.4, 1.3), (0.6, 0.85), (1, 1))(u); return (k, 2 - k); })
            .WriteTo(r.Clip("shoot", 0.6), 24);
        // It first draws up to 0.8 wide and 1.3 high, then collapses into a puddle 1.6 wide and
        // 0.25 high at u = 0.6. The face sinks over the same time so that it goes down with the
        // body.
        var dead = new Motion()
            .Size("body", u => { var k = Motion.Curve((0, 1), (0.2, 0.8), (0.6, 1.6))(u); return (k, Motion.Curve((0, 1), (0.2, 1.3), (0.6, 0.25))(u)); })
            .Move("face", u => (0, -0.3 * Motion.Curve((0, 0), (0.6, 1))(u)))
            .WriteTo(r.Clip("dead", 1.0), 24);
        e.FadeOut(dead, 0.55);
        return e;
    }
}

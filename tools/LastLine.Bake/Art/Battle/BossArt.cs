/*
 * Draws and rigs the two big walking enemies, 3901 and 3902, and hands them out one by one for
 * BattleArt to collect. Each starts from a body at scale 2.0, is wrapped in an EnemyRig, and then
 * gets one weapon: a picture in the rig's sheet, a bone to carry it, and a bulletPoint bone hung
 * from the weapon so that it follows the weapon's movement. The missile boss takes its clips from
 * a helper in GroundEnemyArt, while the hammer boss builds its own, because the hammer has to be
 * animated together with the arms.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The two walking bosses, twice the size of the others: the missile boss (a zombie in battle armour with missile
/// racks on its back) and the hammer boss (a brute with a giant hammer). Parts under "Res/Textures/Actors/Boss".
/// </summary>
public static class BossArt
{
    const string Folder = "Res/Textures/Actors/Boss";

    /// <summary>
    /// An iterator: nothing is drawn until a caller enumerates it, and enumerating it again would
    /// build new rigs.
    /// </summary>
    public static IEnumerable<EnemyRig> Build()
    {
        yield return MissileBoss();
        yield return HammerBoss();
    }

    /// <summary>3901: armour plates, a red visor, two racks of three missiles behind its shoulders.</summary>
    static EnemyRig MissileBoss()
    {
        var body = GroundEnemyArt.Zombie("#7aa060", "#5d6678", "#343a48", hair: 0, scale: 2.0, width: 56, torso: 56, sleeve: "#5d6678", shoes: "#22252f", stain: null,
            headExtra: d =>
            {
                d.Path("M-24 -30 C-28 -56 -8 -66 6 -66 C24 -66 34 -54 32 -30 Z", "#8f9ab0", Ink, Outline);
                d.Path("M4 -40 L34 -40 L32 -28 L6 -28 Z", "#e0402c", Ink, 3.5);
                d.Rect(10, -37, 18, 4, 2, "#ffb0a0", null, 0, 0.9);
                d.Path("M-14 -58 C-8 -62 0 -63 8 -62", null, "#d8dee8", 4);
            },
            torsoExtra: d =>
            {
                d.Path("M-26 -50 L26 -50 L22 -14 L-22 -14 Z", "#8f9ab0", Ink, Outline);
                d.Circle(0, -32, 8, "#ff5a3a", Ink, 3);
                d.Circle(-2, -34, 3, "#ffd0c0");
                d.Path("M-20 -46 L-6 -46", null, "#d8dee8", 4);
            });
        var e = new EnemyRig("3901", body, Folder);
        var r = e.Rig;
        // The scale passed here is the one of the body, and the bones below are placed with
        // body.U, so picture and bones grow together if the boss changes size.
        var rack = e.Sheet.Add("launcher", -36, -40, 82, 40, d =>
        {
            // The tubes are 22 high and 24 apart, which leaves a gap of 2 between them: -35 to
            // -13, -11 to 11 and 13 to 35.
            foreach (var dy in new[] { -24.0, 0, 24 })
            {
                d.Rect(-30, dy - 11, 92, 22, 7, "#5d6678", Ink, Outline);
                d.Path($"M62 {F(dy - 8)} L70 {F(dy - 8)} C78 {F(dy - 8)} 80 {F(dy)} 80 {F(dy)} C80 {F(dy)} 78 {F(dy + 8)} 70 {F(dy + 8)} L62 {F(dy + 8)} Z", "#ffc23d", Ink, 3);
                d.Rect(-24, dy - 7, 70, 4, 2, "#b8c2d6", null, 0, 0.9);
            }
            d.Rect(-20, -40, 16, 80, 4, "#343a48", Ink, Outline);
            d.Rect(24, -40, 10, 80, 3, "#343a48", Ink, Outline);
            d.Path("M-16 -34 L-8 -34 M-16 30 L-8 30", null, "#ffc23d", 4);
        }, body.Scale);
        r.Bone("launcher", "torso", body.U(-18), body.U(52), 64);
        // The middle missile's nose ends at x = 80 in the drawing, so this point sits on its tip.
        // Move it if the missiles change length.
        r.Bone("bulletPoint", "launcher", body.U(80), 0);
        e.PictureAfter(null, "launcher", "launcher", rack.At());
        GroundEnemyArt.ShoulderWeaponClips(e, recoil: 5, fireAt: 0.32, near: (34, 50), far: (24, 46));
        return e;
    }

    /// <summary>3902: huge shoulders, a small head, a spiked collar and a giant hammer that it brings down.</summary>
    static EnemyRig HammerBoss()
    {
        var skin = "#9a8a6a";
        var body = new Humanoid
        {
            Scale = 2.0, Skin = skin, Shirt = "#6a3a2a", Pants = "#3a2e28", Shoes = "#22201c", Ragged = true,
            Thigh = 32, Shin = 28, TorsoHeight = 58, TorsoWidth = 66, LegWidth = 24, ArmWidth = 22, UpperArm = 30, Forearm = 30, HandRadius = 12,
            ShoulderX = 4, NeckX = 10,
            TorsoArt = (d, h) =>
            {
                ZombieKit.Torso(d, h, "#4a1a1a");
                d.Path("M-30 -58 L30 -58 L24 -44 L-24 -44 Z", "#3a3a44", Ink, Outline);
                // Spikes 14 apart and 8 wide that rise to y = -68. TorsoBox begins at -76 so that
                // they and their outline fit into the picture.
                foreach (var x in new[] { -20.0, -6, 8, 22 }) d.Poly("#d8dee8", Ink, 2.5, x - 4, -58, x, -68, x + 4, -58);
                d.Path("M-34 -20 L34 -34", null, "#5a3a22", 8);
            },
            TorsoBox = (-44, -76, 44, 16),
            HeadArt = (d, _) => ZombieKit.Head(d, skin, 2, "#3a2a1a", "#ff7a1a", true, g => g.Path("M8 -43 L26 -38", null, Ink, 5)),
            HeadBox = ZombieKit.HeadBox,
            HeadScale = 0.95,
        };
        var e = new EnemyRig("3902", body, Folder);
        var r = e.Rig;
        // The origin is the grip: the handle starts 8 above it and the head lies 80 to 110 below
        // it, so the hammer turns about the hand.
        var hammer = e.Sheet.Add("hammer", -34, -14, 34, 110, d =>
        {
            d.Rect(-5, -8, 10, 96, 4, "#7a4a2a", Ink, Outline);
            d.Rect(-3, 0, 4, 80, 2, "#a8704a", null, 0, 0.8);
            d.Rect(-30, 80, 60, 30, 6, "#5d6678", Ink, Outline);
            d.Rect(-26, 84, 52, 6, 3, "#b8c2d6", null, 0, 0.9);
            d.Rect(-34, 78, 8, 34, 3, "#343a48", Ink, Outline);
            d.Rect(26, 78, 8, 34, 3, "#343a48", Ink, Outline);
        }, body.Scale);
        r.Bone("hammer", "handF", 0, 0);
        // Drawings count y downwards and bones upwards, hence the minus sign. 95 is the middle of
        // the hammer's head, 80 + 30 / 2.
        r.Bone("bulletPoint", "hammer", 0, -body.U(95));
        e.PictureAfter("foreF", "hammer", "hammer", hammer.At());
        // The hammer hangs from the hand; while walking it is carried over the shoulder.
        var run = body.Walk(stride: 18, knee: 22, bob: 6, armSwing: 6, armBase: 60, lean: -6, elbow: -100);
        run.Rot("hammer", Motion.Wave(150, 4, 2));
        run.WriteTo(r.Clip("run", 1.3));
        var idle = body.Idle(armBase: 30, sway: 3, lean: -4);
        idle.Rot("hammer", Motion.Wave(6, 2, 1, 0.3));
        idle.WriteTo(r.Clip("idle", 1.8));
        // The keys at 0.38 are the wind-up and those at 0.5 the blow. The arms, hammer and torso
        // start and end on the values given to the idle clip (30, 6 and -4), so the boss does not
        // jump between the two clips.
        var slam = new Motion();
        slam.Rot("armF", Motion.Curve((0, 30), (0.38, 200), (0.5, 70), (0.7, 60), (1, 30)));
        slam.Rot("foreF", Motion.Curve((0, -6), (0.38, -20), (0.5, 10), (1, -6)));
        slam.Rot("hammer", Motion.Curve((0, 6), (0.38, 20), (0.5, 10), (1, 6)));
        slam.Rot("armB", Motion.Curve((0, 30), (0.38, 170), (0.5, 60), (1, 30)));
        slam.Rot("torso", Motion.Curve((0, -4), (0.38, 14), (0.5, -24), (0.75, -18), (1, -4)));
        // The curve counts downwards: -0.3 lifts the hip by 2.4 drawing units in the wind-up, and
        // 1 sinks it by 8 at the blow.
        slam.Move("hip", u => (0, -body.U(8) * Motion.Curve((0, 0), (0.38, -0.3), (0.5, 1), (0.75, 1), (1, 0))(u)));
        slam.Rot("head", Motion.Curve((0, 0), (0.38, 8), (0.5, -10), (1, 0)));
        slam.Rot("thighF", Motion.Curve((0, 3), (0.5, 26), (1, 3)));
        // The shin turns back as far as the thigh turns forward (26 - 26 = 0), so the front shin
        // is upright when the hip is low.
        slam.Rot("shinF", Motion.Curve((0, 0), (0.5, -26), (1, 0)));
        slam.Rot("thighB", Motion.Curve((0, -3), (0.5, -20), (1, -3)));
        // Curves run from 0 to 1 but the event time is in seconds: the blow at 0.5 of a 1.1 s clip
        // is 0.55. Change the two together.
        slam.WriteTo(r.Clip("shoot", 1.1), 32).Event(0.55, "fire");
        e.Dead(change: m => m.Rot("hammer", Motion.Curve((0, 6), (0.4, 60), (1, 90))));
        return e;
    }
}

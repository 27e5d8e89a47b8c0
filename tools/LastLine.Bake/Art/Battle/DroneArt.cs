/*
 * Builds the hovering drone as an EnemyRig without a humanoid body: first the pictures, then
 * bones, slots and skin entries, and last the clips run, idle, shoot and dead. The rotors do not
 * turn as bones; Spin swaps two pictures in their slots, in run, idle and shoot. Pictures and
 * bones use the same scale factor, so the hubs, the gun and the muzzle stay where the drawing has
 * them.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The hero's drone ("Res/Skeletons/AI/UAV"): a round hover drone with a visor eye, two spinning rotors and a small
/// gun under it; the rotors spin in every clip.
/// </summary>
public static class DroneArt
{
    public static EnemyRig Build()
    {
        var e = new EnemyRig("UAV", null);
        var r = e.Rig;
        var s = e.Sheet;
        const double k = 1.3;
        // Turns drawing pixels into rig units at scale k: U(30) = 30 × 1.3 / 100 = 0.39. Drawings
        // count y downwards, so a hub drawn at y = -36 gets its bone at U(36).
        double U(double px) => px * k / 100;
        var body = s.Add("body", -44, -46, 44, 26, d =>
        {
            // Struts up to the rotor hubs, then the round shell.
            foreach (var x in new[] { -30.0, 30 })
            {
                d.Line(x * 0.4, -16, x, -36, Ink, 10);
                d.Line(x * 0.4, -16, x, -36, "#8f9ab0", 5);
            }
            d.Path("M-34 0 C-34 -22 -18 -30 0 -30 C18 -30 34 -22 34 0 C34 14 20 22 0 22 C-20 22 -34 14 -34 0 Z", "#e8eef8", Ink, Outline);
            d.Path("M-26 -12 C-20 -22 -10 -26 0 -26", null, "#ffffff", 5, 0.9);
            d.Path("M-34 2 C-20 10 20 10 34 2 C34 14 20 22 0 22 C-20 22 -34 14 -34 2 Z", "#3a8ad8", Ink, 3);
            d.Rect(0, -16, 30, 16, 8, "#1d2b4a", Ink, 3.5);
            d.Circle(18, -8, 5, "#7dffea", null, 0, 0.95);
            d.Circle(-16, -6, 4, "#ffc23d", Ink, 2);
        }, k);
        // The blade's half length is 28 × cos(phase): 28 at phase 0 and about 10 at phase 1.2, so
        // swapping the two looks like a turning blade seen from the side. Both use the same box,
        // which keeps the hub in place.
        Part Rotor(string name, double phase) => s.Add(name, -34, -8, 34, 8, d =>
        {
            d.Ellipse(0, 0, 30, 5, "#d8eefa", null, 0, 0.45);
            var w = 28 * Math.Cos(phase);
            d.Line(-w, 0, w, 0, Ink, 7);
            d.Line(-w, 0, w, 0, "#5d6678", 3);
            d.Circle(0, 0, 4, "#343a48", Ink, 2);
        }, k);
        var rotorA = Rotor("rotor", 0);
        var rotorB = Rotor("rotor2", 1.2);
        var gun = s.Add("gun", -8, -8, 34, 10, d =>
        {
            d.Rect(-4, -6, 20, 12, 4, "#5d6678", Ink, Outline);
            d.Rect(12, -3, 20, 6, 2, "#343a48", Ink, 3);
        }, k);
        var flash = s.Add("flash", -4, -12, 32, 12, d =>
        {
            d.Path(Star(12, 0, 12, 5, 6), "#7dffea", Ink, 2.5);
            d.Circle(12, 0, 4, "#ffffff");
        }, k);
        r.Bone("root", null, 0, 0);
        r.Bone("body", "root", 0, 0);
        r.Bone("rotorF", "body", U(30), U(36));
        r.Bone("rotorB", "body", U(-30), U(36));
        r.Bone("gun", "body", U(2), U(-22));
        r.Bone("bulletPoint", "gun", U(32), 0);
        r.Bone("hitPoint", "body", 0, 0);
        r.Slot("rotorB", "rotorB", "rotor", "#b0b0c0");
        r.Picture("gun", "gun", gun.At());
        // This slot is given no picture here; the shoot clip puts the flash into it.
        r.Slot("flash", "gun");
        r.Picture("body", "body", body.At());
        r.Slot("rotorF", "rotorF", "rotor");
        // Spin switches pictures by name within each slot, so both slots need both entries.
        foreach (var slot in new[] { "rotorF", "rotorB" })
        {
            r.DefaultSkin.Add(slot, "rotor", rotorA.At());
            r.DefaultSkin.Add(slot, "rotor2", rotorB.At());
        }
        r.DefaultSkin.Add("flash", "flash", flash.At(U(32), 0));

        void Spin(RigClip c)
        {
            foreach (var slot in new[] { "rotorF", "rotorB" })
            {
                var keys = new List<(double, string?)>();
                // The margin of 1e-6 keeps rounding in the running sum from adding a key at the
                // clip's very end. A clip of 0.8 s gets 16 keys and one of 1.6 s gets 32, so these
                // loops end on "rotor2" and begin again on "rotor".
                for (var t = 0.0; t < c.Duration - 1e-6; t += 0.05) keys.Add((t, keys.Count % 2 == 0 ? "rotor" : "rotor2"));
                c.Show(slot, keys.ToArray());
            }
        }
        Spin(new Motion().Rot("body", Motion.Wave(-10, 2, 2)).Move("body", u => (0, 0.03 * Math.Sin(2 * Math.PI * 2 * u))).WriteTo(r.Clip("run", 0.8), 24));
        Spin(new Motion().Rot("body", Motion.Wave(0, 3, 1, 0.25)).Move("body", u => (0, 0.06 * Math.Sin(2 * Math.PI * u))).WriteTo(r.Clip("idle", 1.6), 24));
        var shoot = new Motion().Move("gun", u => (-0.05 * Motion.Curve((0, 0), (0.1, 1), (0.8, 0))(u), 0)).Rot("body", Motion.Curve((0, 0), (0.1, 4), (1, 0)));
        var shootClip = shoot.WriteTo(r.Clip("shoot", 0.25), 12).Event(0.02, "fire");
        // Null empties the slot again after 0.06 s. The shot at 0.02 s falls while the flash is
        // lit.
        shootClip.Show("flash", (0, "flash"), (0.06, null));
        Spin(shootClip);
        // The square makes the fall speed up: 0.1 down at half time, 0.4 at the end.
        var dead = new Motion().Rot("body", Motion.Curve((0, 0), (1, -70))).Move("body", u => (0, -0.4 * u * u));
        var deadClip = dead.WriteTo(r.Clip("dead", 1.0), 16);
        e.FadeOut(deadClip, 0.6);
        return e;
    }
}

using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// A side-view figure facing right (+x) with two-piece arms and legs, and the bones the battle code looks for.
/// Sizes are in pixels at <see cref="Scale"/> 1 (100 px to a unit); the feet stand on the skeleton's origin.
/// Bones: root, hip, torso, head, armF/foreF/handF and armB/foreB/handB (front and back arm), thighF/shinF and
/// thighB/shinB, hitPoint (the chest, where shots aim). Slots in draw order: the back arm, the back leg, the torso,
/// the front leg, the head, the front arm; the far limbs are drawn darker.
/// </summary>
public sealed class Humanoid
{
    public double Scale { get; init; } = 1;
    public double Thigh { get; init; } = 34;
    public double Shin { get; init; } = 32;
    public double Foot { get; init; } = 9;
    public double ShoeLength { get; init; } = 30;
    public double LegWidth { get; init; } = 19;
    public double ArmWidth { get; init; } = 16;
    public double UpperArm { get; init; } = 30;
    public double Forearm { get; init; } = 28;
    public double HandRadius { get; init; } = 9.5;
    public double TorsoHeight { get; init; } = 54;
    public double TorsoWidth { get; init; } = 44;
    public double ShoulderX { get; init; } = 2;
    public double ShoulderDrop { get; init; } = 9;
    public double NeckX { get; init; } = 3;
    public double HipX { get; init; } = 3;

    public string Skin { get; init; } = "#f3d2b0";
    public string Shirt { get; init; } = "#4a6a9a";
    public string Pants { get; init; } = "#5a4a3a";
    public string Shoes { get; init; } = "#3a2f2a";
    /// <summary>Colour of the upper arm (a sleeve); the skin when null.</summary>
    public string? Sleeve { get; init; }
    /// <summary>Colour of the hands (gloves); the skin when null.</summary>
    public string? Glove { get; init; }
    /// <summary>False for figures whose arms are built apart (the hero holds its gun with arms on the aim bone).</summary>
    public bool Arms { get; init; } = true;
    /// <summary>Torn hems and bare shins, for the zombies.</summary>
    public bool Ragged { get; init; }

    /// <summary>Draws the torso around the hip joint, upwards to <see cref="TorsoHeight"/>; the default is a shirt over trousers.</summary>
    public Action<SvgDoc, Humanoid>? TorsoArt { get; init; }
    public (double L, double T, double R, double B)? TorsoBox { get; init; }
    /// <summary>Draws the head around the neck joint, upwards.</summary>
    public required Action<SvgDoc, Humanoid> HeadArt { get; init; }
    public required (double L, double T, double R, double B) HeadBox { get; init; }
    /// <summary>The head drawn larger than its box says (cartoon heads are big).</summary>
    public double HeadScale { get; init; } = 1;

    public double U(double px) => px * Scale / 100.0;
    public double HipY => U(Thigh + Shin + Foot);

    /// <summary>Draws the parts and adds the bones and slots to the rig.</summary>
    public void Build(PartSheet sheet, Rig rig)
    {
        var s = Scale;
        var far = 0.22;
        var sleeve = Sleeve ?? Skin;
        var glove = Glove ?? Skin;
        var w = LegWidth;
        var legBox = (-w / 2 - 6, -w / 2 - 6, w / 2 + 6, Thigh + w / 2 + 6);
        Part Thigh_(string n, string c) => sheet.Add(n, legBox.Item1, legBox.Item2, legBox.Item3, legBox.Item4, d =>
        {
            Limb(d, 0, 0, 0, Thigh, w, c);
            if (Ragged) d.Path($"M{F(-w / 2)} {F(Thigh * 0.75)} L{F(-w / 4)} {F(Thigh * 0.95)} L0 {F(Thigh * 0.8)} L{F(w / 4)} {F(Thigh + 2)} L{F(w / 2)} {F(Thigh * 0.8)}", null, Ink, 2.5);
        }, s);
        Part Shin_(string n, string c, string shoe) => sheet.Add(n, -w / 2 - 6 - ShoeLength * 0.3, -w / 2 - 6, Math.Max(w / 2 + 6, ShoeLength * 0.8 + 6), Shin + Foot + 8, d =>
        {
            Limb(d, 0, 0, 0, Shin, w * 0.9, c);
            Shoe(d, 0, Shin + Foot * 0.2, ShoeLength, Foot * 1.4, shoe);
        }, s);
        var armW = ArmWidth;
        var armBox = (-armW / 2 - 6, -armW / 2 - 6, armW / 2 + 6, UpperArm + armW / 2 + 6);
        Part Arm_(string n, string c) => sheet.Add(n, armBox.Item1, armBox.Item2, armBox.Item3, armBox.Item4, d => Limb(d, 0, 0, 0, UpperArm, armW, c), s);
        Part Fore_(string n, string c, string hand) => sheet.Add(n, -HandRadius - 6, -armW / 2 - 6, HandRadius + 6, Forearm + HandRadius + 6, d =>
        {
            Limb(d, 0, 0, 0, Forearm, armW * 0.92, c);
            d.Circle(0, Forearm, HandRadius, hand, Ink, Outline);
            d.Circle(-HandRadius * 0.3, Forearm - HandRadius * 0.3, HandRadius * 0.3, Colour.Light(hand, 0.4), null, 0, 0.7);
        }, s);
        var tb = TorsoBox ?? (-TorsoWidth / 2 - 8, -TorsoHeight - 8, TorsoWidth / 2 + 8, 14);
        var torso = sheet.Add("torso", tb.L, tb.T, tb.R, tb.B, d => (TorsoArt ?? DefaultTorso)(d, this), s);
        var hs = HeadScale;
        var head = sheet.Add("head", HeadBox.L * hs, HeadBox.T * hs, HeadBox.R * hs, HeadBox.B * hs,
            d => d.Group($"scale({SvgDoc.F(hs)})", g => HeadArt(g, this)), s);

        var lower = Ragged ? Skin : Pants;
        rig.Bone("root", null, 0, 0);
        rig.Bone("hip", "root", 0, HipY);
        rig.Bone("torso", "hip", 0, 0);
        rig.Bone("head", "torso", U(NeckX), U(TorsoHeight));
        if (Arms)
        {
            rig.Bone("armB", "torso", U(ShoulderX - 3), U(TorsoHeight - ShoulderDrop));
            rig.Bone("foreB", "armB", 0, -U(UpperArm));
            rig.Bone("handB", "foreB", 0, -U(Forearm));
            rig.Bone("armF", "torso", U(ShoulderX), U(TorsoHeight - ShoulderDrop));
            rig.Bone("foreF", "armF", 0, -U(UpperArm));
            rig.Bone("handF", "foreF", 0, -U(Forearm));
        }
        rig.Bone("thighB", "hip", -U(HipX), 0);
        rig.Bone("shinB", "thighB", 0, -U(Thigh));
        rig.Bone("thighF", "hip", U(HipX), 0);
        rig.Bone("shinF", "thighF", 0, -U(Thigh));
        rig.Bone("hitPoint", "torso", 0, U(TorsoHeight * 0.5));

        if (Arms)
        {
            rig.Picture("armB", "armB", Arm_("armB", Colour.Dark(sleeve, far)).At());
            rig.Picture("foreB", "foreB", Fore_("foreB", Colour.Dark(Skin, far), Colour.Dark(glove, far)).At());
        }
        rig.Picture("thighB", "thighB", Thigh_("thighB", Colour.Dark(Pants, far)).At());
        rig.Picture("shinB", "shinB", Shin_("shinB", Colour.Dark(lower, far), Colour.Dark(Shoes, far)).At());
        rig.Picture("torso", "torso", torso.At());
        rig.Picture("thighF", "thighF", Thigh_("thighF", Pants).At());
        rig.Picture("shinF", "shinF", Shin_("shinF", lower, Shoes).At());
        rig.Picture("head", "head", head.At());
        if (Arms)
        {
            rig.Picture("armF", "armF", Arm_("armF", sleeve).At());
            rig.Picture("foreF", "foreF", Fore_("foreF", Skin, glove).At());
        }
    }

    static void DefaultTorso(SvgDoc d, Humanoid h)
    {
        var tw = h.TorsoWidth;
        var th = h.TorsoHeight;
        // Trousers top, then the shirt over it.
        Shape(d, h.Pants, 6, (-tw * 0.42, 10), (-tw * 0.44, -12), (tw * 0.44, -12), (tw * 0.42, 10));
        if (h.Ragged)
            d.Path($"M{F(-tw * 0.46)} -6 L{F(-tw * 0.5)} {F(-th)} C{F(-tw * 0.3)} {F(-th - 6)} {F(tw * 0.3)} {F(-th - 6)} {F(tw * 0.5)} {F(-th)} L{F(tw * 0.46)} -6 L{F(tw * 0.3)} -1 L{F(tw * 0.18)} -8 L{F(tw * 0.02)} 0 L{F(-tw * 0.12)} -9 L{F(-tw * 0.28)} -2 Z", h.Shirt, Ink, Outline);
        else
            d.Path($"M{F(-tw * 0.46)} -4 L{F(-tw * 0.5)} {F(-th)} C{F(-tw * 0.3)} {F(-th - 6)} {F(tw * 0.3)} {F(-th - 6)} {F(tw * 0.5)} {F(-th)} L{F(tw * 0.46)} -4 Z", h.Shirt, Ink, Outline);
        d.Path($"M{F(-tw * 0.32)} {F(-th + 6)} C{F(-tw * 0.36)} {F(-th * 0.6)} {F(-tw * 0.34)} {F(-th * 0.35)} {F(-tw * 0.3)} {F(-th * 0.2)}", null, Colour.Light(h.Shirt, 0.35), 5, 0.8);
        d.Path($"M{F(tw * 0.25)} {F(-th + 8)} L{F(tw * 0.3)} -8", null, Colour.Dark(h.Shirt, 0.25), 5, 0.6);
    }

    /// <summary>A walk or run cycle over the whole clip.</summary>
    public Motion Walk(double stride = 26, double knee = 34, double bob = 3, double armSwing = 24, double armBase = 0, double lean = -4, double elbow = -20)
    {
        var m = new Motion();
        var b = U(bob);
        m.Move("hip", u => (0, -b * 0.5 + b * Math.Cos(4 * Math.PI * u)));
        m.Rot("torso", u => lean + 2 * Math.Cos(4 * Math.PI * u));
        m.Rot("head", u => -lean * 0.5 - 2 * Math.Cos(4 * Math.PI * u));
        m.Rot("thighF", Motion.Wave(0, stride));
        m.Rot("thighB", Motion.Wave(0, stride, 1, 0.5));
        m.Rot("shinF", u => -knee * Math.Max(0, Math.Cos(2 * Math.PI * u + 0.5)));
        m.Rot("shinB", u => -knee * Math.Max(0, Math.Cos(2 * Math.PI * u + 0.5 + Math.PI)));
        if (!Arms) return m;
        m.Rot("armF", Motion.Wave(armBase, -armSwing));
        m.Rot("armB", Motion.Wave(armBase, armSwing));
        m.Rot("foreF", Motion.Wave(elbow + 8, 8));
        m.Rot("foreB", Motion.Wave(elbow + 8, -8));
        return m;
    }

    /// <summary>Standing and breathing: a slow rise of the chest and a small sway of the arms.</summary>
    public Motion Idle(double armBase = 0, double sway = 3, double lean = 0)
    {
        var m = new Motion();
        m.Move("hip", u => (0, -U(1.5) * (1 - Math.Cos(2 * Math.PI * u)) * 0.5));
        m.Rot("torso", Motion.Wave(lean, 1.5, 1, 0.25));
        m.Rot("head", Motion.Wave(0, 2.5, 1, 0.1));
        m.Rot("thighF", 3).Rot("thighB", -3).Rot("shinF", 0).Rot("shinB", 0);
        if (!Arms) return m;
        m.Rot("armF", Motion.Wave(armBase, sway, 1, 0.2));
        m.Rot("armB", Motion.Wave(armBase, -sway, 1, 0.2));
        m.Rot("foreF", Motion.Wave(-6, 3, 1, 0.3));
        m.Rot("foreB", Motion.Wave(-6, -3, 1, 0.3));
        return m;
    }

    /// <summary>Falling over backwards onto the ground, from the pose of the idle clip.</summary>
    public Motion Fall(double turn = 84)
    {
        var m = new Motion();
        m.Rot("root", Motion.Curve((0, 0), (0.15, -8), (0.7, turn), (0.82, turn - 6), (1, turn)));
        m.Move("root", u => (-U(14) * Motion.Curve((0, 0), (0.7, 1))(u), U(4) * Math.Sin(Math.PI * Math.Min(u / 0.7, 1))));
        var sink = Motion.Curve((0, 0), (0.7, -1));
        m.Move("hip", u => (0, U(8) * sink(u)));
        m.Rot("head", Motion.Curve((0, 0), (0.2, -18), (0.7, 10), (1, 6)));
        if (Arms)
        {
            m.Rot("armF", Motion.Curve((0, 0), (0.2, 120), (0.7, 160), (1, 150)));
            m.Rot("armB", Motion.Curve((0, 0), (0.2, 100), (0.7, 150), (1, 140)));
            m.Rot("foreF", Motion.Curve((0, 0), (0.5, -30), (1, -10)));
            m.Rot("foreB", Motion.Curve((0, 0), (0.5, -20), (1, -10)));
        }
        m.Rot("thighF", Motion.Curve((0, 0), (0.3, 30), (0.7, 40), (1, 34)));
        m.Rot("thighB", Motion.Curve((0, 0), (0.3, 10), (0.7, 20), (1, 16)));
        m.Rot("shinF", Motion.Curve((0, 0), (0.4, -40), (1, -20)));
        m.Rot("shinB", Motion.Curve((0, 0), (0.4, -10), (1, -6)));
        return m;
    }
}

using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>Heads and pieces the zombie kinds share: a lumpy head facing right, one staring eye, a toothy jaw.</summary>
public static class ZombieKit
{
    /// <summary>Box of <see cref="Head"/> around the neck joint.</summary>
    public static readonly (double L, double T, double R, double B) HeadBox = (-34, -62, 36, 8);

    /// <summary>
    /// A zombie head on its neck. <paramref name="hair"/>: 0 bald with a few hairs, 1 messy tufts, 2 a crest.
    /// <paramref name="glow"/> lights the eye (elites). <paramref name="extra"/> draws over it (hats, horns).
    /// </summary>
    public static void Head(SvgDoc d, string skin, int hair = 1, string hairColour = "#4a3a2a", string? glow = null, bool openJaw = true, Action<SvgDoc>? extra = null)
    {
        var dark = Colour.Dark(skin, 0.25);
        d.Rect(-7, -14, 15, 18, 5, dark, Ink, Outline);
        // Skull: a lumpy oval leaning forward.
        d.Path("M-20 -30 C-24 -46 -10 -56 4 -55 C18 -54 28 -46 28 -32 C28 -26 30 -22 28 -18 C26 -12 18 -8 8 -8 C-6 -8 -18 -16 -20 -30 Z", skin, Ink, Outline);
        d.Path("M-14 -44 C-8 -50 0 -52 8 -51", null, Colour.Light(skin, 0.35), 4, 0.8);
        d.Path("M-16 -26 C-14 -18 -8 -14 0 -12", null, dark, 3, 0.7);
        // Ear, stitches and a bruise.
        d.Ellipse(-10, -28, 5, 7, dark, Ink, 3);
        d.Path("M-2 -46 L6 -38 M0 -42 L3 -45 M3 -39 L6 -42", null, Ink, 2);
        d.Circle(2, -22, 4, Colour.Mix(skin, "#8a3a6a", 0.35), null, 0, 0.6);
        // The staring eye and the sunken one.
        if (glow != null) Eye(d, 17, -33, 5.5, glow);
        else
        {
            d.Circle(17, -33, 7, "#fff8d0", Ink, Outline * 0.7);
            d.Circle(19.5, -32, 2.6, Ink);
        }
        d.Ellipse(26, -35, 2.5, 4, Colour.Dark(skin, 0.55));
        d.Path("M9 -43 L24 -40", null, Ink, 3.5);
        // Jaw with teeth.
        if (openJaw)
        {
            d.Path("M12 -20 C16 -14 24 -12 30 -16 L30 -10 C24 -4 14 -6 10 -12 Z", "#5a1a22", Ink, 3);
            d.Path("M15 -18 L17 -15 L19 -18 L21 -15 L23 -18 L25 -15 L27 -17", "#fff8d0", Ink, 1.5);
        }
        else d.Path("M14 -16 L28 -18 M17 -18 L17 -14 M21 -19 L21 -15 M25 -19 L25 -15", null, Ink, 2.5);
        switch (hair)
        {
            case 0:
                d.Path("M-6 -54 C-8 -60 -4 -62 -2 -58 M2 -55 C2 -62 8 -62 6 -56", null, hairColour, 2.5);
                break;
            case 1:
                d.Path("M-22 -34 C-26 -48 -16 -60 -2 -60 L-4 -54 C4 -62 14 -60 18 -54 L12 -52 C22 -52 26 -46 26 -42 C16 -48 -2 -50 -14 -42 C-16 -38 -18 -34 -22 -34 Z", hairColour, Ink, 3.5);
                break;
            case 2:
                d.Path("M-16 -46 L-14 -62 L-6 -52 L0 -66 L6 -53 L14 -62 L14 -50 C4 -54 -6 -52 -16 -46 Z", hairColour, Ink, 3.5);
                break;
        }
        extra?.Invoke(d);
    }

    /// <summary>A ragged zombie shirt over trousers on the hip joint (see <see cref="Humanoid.TorsoArt"/>).</summary>
    public static void Torso(SvgDoc d, Humanoid h, string? stain = "#6a2a2a", Action<SvgDoc>? extra = null)
    {
        var tw = h.TorsoWidth;
        var th = h.TorsoHeight;
        Shape(d, h.Pants, 6, (-tw * 0.42, 10), (-tw * 0.44, -12), (tw * 0.44, -12), (tw * 0.42, 10));
        d.Path($"M{F(-tw * 0.46)} -6 L{F(-tw * 0.52)} {F(-th)} C{F(-tw * 0.3)} {F(-th - 6)} {F(tw * 0.3)} {F(-th - 7)} {F(tw * 0.5)} {F(-th + 2)} " +
               $"L{F(tw * 0.46)} -6 L{F(tw * 0.3)} 0 L{F(tw * 0.18)} -8 L{F(tw * 0.02)} 1 L{F(-tw * 0.12)} -9 L{F(-tw * 0.28)} -1 Z", h.Shirt, Ink, Outline);
        d.Path($"M{F(-tw * 0.34)} {F(-th + 8)} C{F(-tw * 0.38)} {F(-th * 0.6)} {F(-tw * 0.36)} {F(-th * 0.4)} {F(-tw * 0.32)} {F(-th * 0.22)}", null, Colour.Light(h.Shirt, 0.35), 5, 0.8);
        // A tear showing the skin, a stain.
        d.Path($"M{F(tw * 0.12)} {F(-th * 0.62)} L{F(tw * 0.28)} {F(-th * 0.5)} L{F(tw * 0.16)} {F(-th * 0.36)} L{F(tw * 0.04)} {F(-th * 0.48)} Z", h.Skin, Ink, 2.5);
        if (stain != null) d.Ellipse(-tw * 0.12, -th * 0.3, 7, 5, stain, null, 0, 0.55);
        extra?.Invoke(d);
    }
}

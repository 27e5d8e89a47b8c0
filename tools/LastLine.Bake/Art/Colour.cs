/*
 * Blends "#rrggbb" strings channel by channel: Light and Dark are Mix towards white and black, and
 * Mix reads both inputs through Parse.
 */
using System.Globalization;

namespace LastLine.Bake.Art;

/// <summary>Hex colour arithmetic for shades and highlights.</summary>
public static class Colour
{
    /// <summary>
    /// Keep t within 0 to 1 so that channels stay two digits. Light("#000000") gives 255 * 0.35 =
    /// 89.25, rounded to 89, hence "#595959".
    /// </summary>
    public static string Mix(string a, string b, double t)
    {
        var (r1, g1, b1) = Parse(a);
        var (r2, g2, b2) = Parse(b);
        int L(int x, int y) => (int)Math.Round(x + (y - x) * t);
        return $"#{L(r1, r2):x2}{L(g1, g2):x2}{L(b1, b2):x2}";
    }

    public static string Light(string c, double t = 0.35) => Mix(c, "#ffffff", t);
    public static string Dark(string c, double t = 0.3) => Mix(c, "#000000", t);

    /// <summary>
    /// Fewer than six digits throws; digits after the sixth are ignored.
    /// </summary>
    static (int, int, int) Parse(string hex)
    {
        var h = hex.TrimStart('#');
        return (int.Parse(h[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(h[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(h[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }
}

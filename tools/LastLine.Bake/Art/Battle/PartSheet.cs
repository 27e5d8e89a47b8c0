namespace LastLine.Bake.Art.Battle;

/// <summary>
/// Collects the part pictures of one actor under a folder of sprite paths. A part is drawn in pixels around its
/// joint: (0, 0) is the pivot, x to the right, y downwards as in SVG, 100 px to a world unit; the caller gives the
/// box the drawing fills (stroke included) and the sheet sizes the SVG to it.
/// </summary>
public sealed class PartSheet(string folder)
{
    const int Pad = 3;

    public string Folder { get; } = folder;
    public List<GeneratedSvg> Svgs { get; } = [];

    /// <summary>Adds a part drawn by <paramref name="draw"/> inside the box, the whole drawing enlarged by <paramref name="scale"/>.</summary>
    public Part Add(string name, double left, double top, double right, double bottom, Action<SvgDoc> draw, double scale = 1)
    {
        if (right <= left || bottom <= top) throw new ArgumentException($"{Folder}/{name}: empty box");
        left *= scale; top *= scale; right *= scale; bottom *= scale;
        var w = (int)Math.Ceiling(right - left) + 2 * Pad;
        var h = (int)Math.Ceiling(bottom - top) + 2 * Pad;
        var ox = -left + Pad;
        var oy = -top + Pad;
        var fx = Math.Round(ox / w, 2);
        var fy = Math.Round((h - oy) / h, 2);
        var d = new SvgDoc(w, h).Pivot(fx, fy);
        d.Group($"translate({SvgDoc.F(ox)},{SvgDoc.F(oy)}) scale({SvgDoc.F(scale)})", draw);
        var region = $"{Folder}/{name}";
        if (Svgs.Any(s => s.Name == region)) throw new InvalidOperationException($"{region} drawn twice");
        Svgs.Add(d.Build(region));
        // Where the stored pivot lands on the canvas, against where the joint was drawn.
        var dx = ox - fx * w;
        var dy = oy - (h - fy * h);
        return new Part(region, -dx / 100.0, dy / 100.0);
    }
}

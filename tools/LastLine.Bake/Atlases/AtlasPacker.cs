namespace LastLine.Bake.Atlases;

/// <summary>
/// Packs rectangles onto pages of at most maxSize × maxSize with a skyline packer. The order is fixed
/// (tallest first, then widest, then by name), so the same sprites always land in the same places.
/// Each page is the smallest power-of-two square or 2:1 rectangle (either way up) that holds what went on it.
/// </summary>
public static class AtlasPacker
{
    public sealed record Page(int Width, int Height);

    public static (List<Page> Pages, Dictionary<string, PackedRect> Places) Pack(
        IReadOnlyList<(string Name, int Width, int Height)> items, int maxSize, int padding)
    {
        foreach (var item in items)
        {
            if (item.Width + 2 * padding > maxSize || item.Height + 2 * padding > maxSize)
                throw new InvalidDataException($"{item.Name} ({item.Width}×{item.Height}) is larger than an atlas page");
        }
        var order = items.OrderByDescending(i => i.Height).ThenByDescending(i => i.Width)
            .ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var pages = new List<Page>();
        var places = new Dictionary<string, PackedRect>(StringComparer.Ordinal);
        while (order.Count > 0)
        {
            var (page, placed) = FillPage(order, maxSize, padding);
            foreach (var (name, x, y) in placed)
            {
                var item = order.First(i => i.Name == name);
                places[name] = new PackedRect(pages.Count, x, y, item.Width, item.Height);
            }
            var done = placed.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            order = order.Where(i => !done.Contains(i.Name)).ToList();
            pages.Add(page);
        }
        return (pages, places);
    }

    static (Page, List<(string Name, int X, int Y)>) FillPage(List<(string Name, int Width, int Height)> order, int maxSize, int padding)
    {
        // Try growing page sizes; take the first that holds everything, else the biggest page filled as far as it goes.
        List<(string, int, int)>? best = null;
        Page? bestPage = null;
        foreach (var (w, h) in Sizes(maxSize))
        {
            var placed = Skyline(order, w, h, padding);
            if (placed.Count == order.Count) return (new Page(w, h), placed);
            if (best == null || placed.Count > best.Count) { best = placed; bestPage = new Page(w, h); }
        }
        return (bestPage!, best!);
    }

    static IEnumerable<(int, int)> Sizes(int maxSize)
    {
        for (var s = 64; s <= maxSize; s *= 2)
        {
            if (s / 2 >= 64)
            {
                yield return (s, s / 2);
                yield return (s / 2, s);
            }
            yield return (s, s);
        }
    }

    static List<(string, int, int)> Skyline(List<(string Name, int Width, int Height)> order, int pageW, int pageH, int padding)
    {
        // The skyline: segments (x, width, top y) across the page width.
        var sky = new List<(int X, int W, int Y)> { (0, pageW, 0) };
        var placed = new List<(string, int, int)>();
        foreach (var item in order)
        {
            var w = item.Width + 2 * padding;
            var h = item.Height + 2 * padding;
            int bestIndex = -1, bestY = int.MaxValue, bestX = 0;
            for (var i = 0; i < sky.Count; i++)
            {
                var x = sky[i].X;
                if (x + w > pageW) break;
                var y = 0;
                var remaining = w;
                for (var j = i; j < sky.Count && remaining > 0; j++)
                {
                    y = Math.Max(y, sky[j].Y);
                    remaining -= sky[j].W;
                }
                if (remaining > 0 || y + h > pageH) continue;
                if (y < bestY) { bestY = y; bestIndex = i; bestX = x; }
            }
            if (bestIndex < 0) continue;
            placed.Add((item.Name, bestX + padding, bestY + padding));
            // Raise the skyline under the new rectangle.
            var newSky = new List<(int X, int W, int Y)>();
            foreach (var seg in sky)
            {
                var segEnd = seg.X + seg.W;
                var cutStart = bestX;
                var cutEnd = bestX + w;
                if (segEnd <= cutStart || seg.X >= cutEnd) { newSky.Add(seg); continue; }
                if (seg.X < cutStart) newSky.Add((seg.X, cutStart - seg.X, seg.Y));
                if (segEnd > cutEnd) newSky.Add((cutEnd, segEnd - cutEnd, seg.Y));
            }
            newSky.Add((bestX, w, bestY + h));
            newSky.Sort((a, b) => a.X.CompareTo(b.X));
            // Merge neighbours of the same height.
            sky = [];
            foreach (var seg in newSky)
            {
                if (sky.Count > 0 && sky[^1].Y == seg.Y && sky[^1].X + sky[^1].W == seg.X)
                    sky[^1] = (sky[^1].X, sky[^1].W + seg.W, seg.Y);
                else sky.Add(seg);
            }
        }
        return placed;
    }
}

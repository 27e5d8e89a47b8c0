namespace LastLine.Bake.Atlases;

/// <summary>
/// Fills the padding round a packed sprite with copies of its own edge pixels (each side's row or column repeated
/// outward, each corner pixel into its corner). Linear filtering reads a texel or so beyond a sprite's rectangle
/// wherever a sprite edge falls between two screen pixels; with transparent padding there the edge would fade, and
/// two tiles laid side by side would show a thin seam. With the edge repeated, the filter only ever blends a sprite
/// with itself. A sprite that is transparent at its edges gets transparent padding, as before.
/// </summary>
public static class AtlasBleed
{
    /// <summary>
    /// Extrudes the rectangle <paramref name="rect"/> of a page (pixels row by row, <paramref name="pageWidth"/> a row)
    /// by <paramref name="amount"/> pixels on every side, clipped to the page. The rectangle's own pixels stay as
    /// they are; pixels are copied whole, so any pixel format of one value a pixel works.
    /// </summary>
    public static void Extrude(Span<uint> pixels, int pageWidth, int pageHeight, PackedRect rect, int amount)
    {
        if (amount <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (pixels.Length < pageWidth * pageHeight)
            throw new ArgumentException($"{pixels.Length} pixels do not hold a {pageWidth}×{pageHeight} page", nameof(pixels));
        if (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > pageWidth || rect.Y + rect.Height > pageHeight)
            throw new ArgumentException($"{rect} is off the {pageWidth}×{pageHeight} page", nameof(rect));
        int left = rect.X, top = rect.Y, right = rect.X + rect.Width - 1, bottom = rect.Y + rect.Height - 1;
        int x0 = Math.Max(0, left - amount), x1 = Math.Min(pageWidth - 1, right + amount);
        int y0 = Math.Max(0, top - amount), y1 = Math.Min(pageHeight - 1, bottom + amount);
        for (var y = y0; y <= y1; y++)
        {
            var from = Math.Clamp(y, top, bottom) * pageWidth;
            var row = y * pageWidth;
            if (y < top || y > bottom)
            {
                // above or below: the whole nearest edge row, corners included
                for (var x = x0; x <= x1; x++) pixels[row + x] = pixels[from + Math.Clamp(x, left, right)];
            }
            else
            {
                for (var x = x0; x < left; x++) pixels[row + x] = pixels[row + left];
                for (var x = right + 1; x <= x1; x++) pixels[row + x] = pixels[row + right];
            }
        }
    }
}

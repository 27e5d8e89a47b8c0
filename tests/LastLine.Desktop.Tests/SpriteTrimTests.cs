using System.Numerics;
using LastLine.Engine.Desktop.Rendering;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>
/// What the renderer draws of a sprite: the part of its region that is not clear, with a texel of margin for
/// linear filtering, mapped onto the same texture coordinates as the whole quad.
/// </summary>
public class SpriteTrimTests
{
    // a 64×32 picture, clear but for the texels set
    private static AlphaMask Mask(params (int X, int Y)[] set)
    {
        const int w = 80, h = 32;
        var rgba = new byte[w * h * 4];
        foreach (var (x, y) in set) rgba[(y * w + x) * 4 + 3] = 1; // the faintest alpha still shows
        return AlphaMask.FromRgba(rgba, w, h);
    }

    [Theory]
    // texels inside the region, across the 64-bit word boundary, on the region's edges
    [InlineData(10, 5, 10, 5, 11, 6)]
    [InlineData(63, 3, 63, 3, 64, 4)]
    [InlineData(64, 3, 64, 3, 65, 4)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    [InlineData(79, 31, 79, 31, 80, 32)]
    public void Bounds_find_the_texels_that_show(int x, int y, int bx0, int by0, int bx1, int by1)
    {
        var m = Mask((x, y));
        Assert.True(m.Bounds(0, 0, 80, 32, out int a, out int b, out int c, out int d));
        Assert.Equal((bx0, by0, bx1, by1), (a, b, c, d));
        // a window that leaves the texel out finds nothing
        Assert.False(m.Bounds(x + 1, 0, 80, 32, out _, out _, out _, out _));
        Assert.False(m.Bounds(0, y + 1, 80, 32, out _, out _, out _, out _));
    }

    [Fact]
    public void Bounds_span_many_texels_and_words()
    {
        var m = Mask((5, 20), (70, 2), (40, 9));
        Assert.True(m.Bounds(0, 0, 80, 32, out int a, out int b, out int c, out int d));
        Assert.Equal((5, 2, 71, 21), (a, b, c, d));
        Assert.True(m.Bounds(30, 0, 80, 10, out a, out b, out c, out d));
        Assert.Equal((40, 2, 71, 10), (a, b, c, d));
    }

    [Fact]
    public void A_region_keeps_a_texel_of_margin_round_what_shows()
    {
        // a region of 40×20 at (20, 4) with one 6×4 block showing at (30..36, 10..14)
        var set = new List<(int, int)>();
        for (int y = 10; y < 14; y++) for (int x = 30; x < 36; x++) set.Add((x, y));
        var trim = SpriteTrim.Find(Mask([.. set]), new RectF(20, 4, 40, 20));
        // texels 29..37 and 9..15 (one each side): fractions of the region
        Assert.Equal(9f / 40, trim.S0, 5);
        Assert.Equal(17f / 40, trim.S1, 5);
        Assert.Equal(5f / 20, trim.T0, 5);
        Assert.Equal(11f / 20, trim.T1, 5);
    }

    [Fact]
    public void A_flipped_region_is_cut_from_its_own_side()
    {
        var set = new List<(int, int)>();
        for (int y = 10; y < 14; y++) for (int x = 30; x < 36; x++) set.Add((x, y));
        // the same region drawn mirrored: X at its right edge, width negative
        var trim = SpriteTrim.Find(Mask([.. set]), new RectF(60, 4, -40, 20));
        Assert.Equal(23f / 40, trim.S0, 5);
        Assert.Equal(31f / 40, trim.S1, 5);
    }

    [Fact]
    public void A_clear_region_draws_nothing_and_a_full_one_is_drawn_whole()
    {
        var m = Mask((1, 1));
        Assert.True(SpriteTrim.Find(m, new RectF(20, 4, 40, 20)).IsEmpty);
        // a texel just beside the region shows through filtering at its edge: the edge is kept
        Assert.False(SpriteTrim.Find(Mask((19, 10)), new RectF(20, 4, 40, 20)).IsEmpty);
        var full = new List<(int, int)>();
        for (int y = 4; y < 24; y++) for (int x = 21; x < 59; x++) full.Add((x, y));
        Assert.True(SpriteTrim.Find(Mask([.. full]), new RectF(20, 4, 40, 20)).IsWhole);
    }

    [Fact]
    public void Only_parallelograms_are_cut_and_the_cut_keeps_their_mapping()
    {
        // a turned, sheared sprite: corners top left, top right, bottom right, bottom left
        Vector2 p0 = new(10, 50), p1 = new(70, 62), p3 = new(16, 10);
        var p2 = p1 + (p3 - p0);
        Assert.True(SpriteTrim.IsParallelogram(p0, p1, p2, p3));
        Assert.False(SpriteTrim.IsParallelogram(p0, p1, p2 + new Vector2(3, 0), p3));
        // a point of the picture lands where it did on the whole quad
        var inner = SpriteTrim.At(p0, p1, p3, 0.25f, 0.5f);
        Assert.Equal(p0 + 0.25f * (p1 - p0) + 0.5f * (p3 - p0), inner);
        Assert.Equal(p2, SpriteTrim.At(p0, p1, p3, 1, 1));
    }
}

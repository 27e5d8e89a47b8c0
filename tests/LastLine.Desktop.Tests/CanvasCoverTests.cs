using System.Numerics;
using LastLine.Engine.Desktop.Rendering;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>When the renderer may leave the background out: opaque pictures must cover every point of the canvas.</summary>
public class CanvasCoverTests
{
    private static readonly RectF Canvas = new(0, 0, 1080, 1920);

    public static TheoryData<RectF[], bool> Cases => new()
    {
        // the title screen: sky over the horizon, ground under it (their edges meet within a float's hair)
        { [new RectF(0, 639.99994f, 1080, 1280.0001f), new RectF(0, 0, 1080, 640)], true },
        { [new RectF(-50, -50, 1200, 2100)], true },
        // a gap of a pixel row, a missing corner, too narrow
        { [new RectF(0, 641, 1080, 1279), new RectF(0, 0, 1080, 640)], false },
        { [new RectF(0, 0, 1080, 1000), new RectF(0, 1000, 1000, 920)], false },
        { [new RectF(1, 0, 1079, 1920)], false },
        // four quarters, overlapping
        { [new RectF(0, 0, 600, 1000), new RectF(500, 0, 580, 1000), new RectF(0, 900, 600, 1020), new RectF(500, 900, 580, 1020)], true },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_cover_the_canvas_only_without_gaps(RectF[] rects, bool covered) =>
        Assert.Equal(covered, CanvasCover.Covers(rects, Canvas));

    [Fact]
    public void Only_axis_aligned_quads_count()
    {
        Assert.True(CanvasCover.AxisAligned(new Vector2(0, 10), new Vector2(20, 10), new Vector2(20, 0), new Vector2(0, 0), out var r));
        Assert.Equal(new RectF(0, 0, 20, 10), r);
        // turned a quarter: still a rectangle
        Assert.True(CanvasCover.AxisAligned(new Vector2(20, 10), new Vector2(20, 0), new Vector2(0, 0), new Vector2(0, 10), out r));
        Assert.Equal(new RectF(0, 0, 20, 10), r);
        // turned a little, or flat
        Assert.False(CanvasCover.AxisAligned(new Vector2(1, 10), new Vector2(20, 11), new Vector2(19, 0), new Vector2(0, 0), out _));
        Assert.False(CanvasCover.AxisAligned(new Vector2(0, 0), new Vector2(20, 0), new Vector2(20, 0), new Vector2(0, 0), out _));
    }
}

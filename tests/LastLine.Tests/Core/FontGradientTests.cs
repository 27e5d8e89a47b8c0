/*
 * Checks the vertex gradient of Font_Manager: ApplyGradient colours vertices by their height
 * within the mesh, and GradientColor mixes the two colours around a centre.
 */
using LastLine.Core;
using LastLine.Engine.Rendering;

namespace LastLine.Tests.Core;

public class FontGradientTests
{
    private static readonly Color Top = Color.FromBytes(255, 200, 0);
    private static readonly Color Bottom = Color.FromBytes(0, 0, 101);

    [Fact]
    public void Top_bottom_and_middle_vertices_take_the_two_colours_and_the_truncated_middle()
    {
        // Heights may come in any order; 10, 0 and 5 lie at 1, 0 and 0.5 of the range.
        float[] ys = [10, 0, 5];
        var colors = new Color[3];
        Font_Manager.ApplyGradient(ys, colors, Top, Bottom, 0.5f);
        Assert.Equal(Top, colors[0]);
        Assert.Equal(Bottom, colors[1]);
        Assert.Equal(Color.FromBytes(127, 100, 51), colors[2]); // 0 + 127.5 → 127, 101 + (-50.5) → 51
    }

    [Fact]
    public void A_flat_mesh_takes_the_colour_at_zero_instead_of_dividing_by_zero()
    {
        // Equal heights leave a range of zero, which counts as position 0 and so gives the bottom
        // colour.
        float[] ys = [3, 3, 3, 3];
        var colors = new Color[4];
        Font_Manager.ApplyGradient(ys, colors, Top, Bottom, 0.5f);
        Assert.All(colors, c => Assert.Equal(Bottom, c));
        Assert.All(colors, c => Assert.False(float.IsNaN(c.R)));
    }

    [Theory]
    [InlineData(0f, 0.3f, false)]
    [InlineData(1f, 0.7f, true)]
    public void A_centre_at_an_end_gives_one_colour(float center, float t, bool top)
    {
        Assert.Equal(top ? Top : Bottom, Font_Manager.GradientColor(Top, Bottom, center, t));
    }

    /// <summary>
    /// Passes as long as no exception is thrown.
    /// </summary>
    [Fact]
    public void An_empty_mesh_is_left_alone() => Font_Manager.ApplyGradient([], [], Top, Bottom, 0.5f);
}

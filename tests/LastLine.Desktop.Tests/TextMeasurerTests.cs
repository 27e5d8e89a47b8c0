using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Desktop;
using LastLine.Engine.Desktop.Text;
using LastLine.Engine;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Desktop.Tests;

/// <summary>Measuring texts for layout with the bundled fonts, as the host draws them (no window needed).</summary>
public sealed class TextMeasurerTests : IDisposable
{
    private readonly FontLibrary _fonts = new(DesktopHostOptions.BundledFonts(RepoPaths.Assets));
    private readonly TextLayoutCache _layouts = new();

    public void Dispose() => _fonts.Dispose();

    private FontTextMeasurer Measurer(float windowScale)
    {
        return new FontTextMeasurer(_fonts.Metrics!, windowScale);
    }

    /// <summary>The lines the drawing makes of a text in a box, as the renderer computes them (window pixels).</summary>
    private SizedText Drawn(string text, float fontSize, float boxWidth, float windowScale, bool rich = true)
    {
        Assert.True(SizedText.TryGet(_fonts, _layouts, text, rich, fontSize * windowScale, wrap: true, boxWidth * windowScale, out var sized));
        return sized;
    }

    // a box given exactly the measured size shows the text on the lines it was measured with, at any window scale
    [Theory]
    [InlineData("生命值 +1250 (满级)", 64f, 0.5f)]
    [InlineData("生命值 +1250 (满级)", 64f, 1f)]
    [InlineData("生命值 +1250 (满级)", 20f, 0.37f)]
    [InlineData("Wave 12 brings 3 bosses", 37f, 0.37f)]
    [InlineData("<color=#ffd24a>x100</color> 金币", 56f, 0.5f)]
    [InlineData("第一行\n第二行更长一些", 44f, 0.5f)]
    [InlineData("i", 90f, 0.73f)]
    public void A_box_of_the_measured_size_draws_the_text_on_the_same_lines(string text, float size, float scale)
    {
        var m = Measurer(scale);
        var measured = m.Measure(text, size, float.PositiveInfinity, rich: true, lineSpacing: 1);
        var unwrapped = Drawn(text, size, float.PositiveInfinity, scale);
        // the fitted box as the UI hands it over: its edges placed on the canvas, its width their difference
        float left = 731.3f, boxWidth = left + measured.X - left;
        var drawn = Drawn(text, size, boxWidth, scale);
        Assert.Equal(unwrapped.Layout.Lines.Length, drawn.Layout.Lines.Length);
        Assert.Equal(drawn.Width / scale, measured.X, 2);
        Assert.Equal(drawn.BlockHeight(1) / scale, measured.Y, 2);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1.5f)]
    public void A_wrapped_text_measures_the_lines_it_is_drawn_with(float scale, float spacing)
    {
        const string text = "每一波僵尸都比上一波更强，Wave 12 brings 3 bosses！守住最后防线。";
        var m = Measurer(scale);
        var size = m.Measure(text, 44, 600, rich: false, spacing);
        var drawn = Drawn(text, 44, 600, scale, rich: false);
        int lines = drawn.Layout.Lines.Length;
        Assert.True(lines >= 3, $"{lines} lines");
        Assert.True(size.X <= 600, $"{size.X} wide");
        float lineHeight = drawn.Layout.LineHeight * drawn.Scale / scale;
        Assert.Equal((lines - 1) * lineHeight * spacing + lineHeight, size.Y, 2);
    }

    [Fact]
    public void Glyph_widths_come_from_the_fonts_not_the_estimate()
    {
        var m = Measurer(1);
        var estimate = new EstimatedTextMeasurer();
        float narrow = m.Measure("iiiiiiii", 40, float.PositiveInfinity, false, 1).X;
        float wide = m.Measure("WWWWWWWW", 40, float.PositiveInfinity, false, 1).X;
        Assert.Equal(estimate.Measure("iiiiiiii", 40, float.PositiveInfinity, false, 1).X, estimate.Measure("WWWWWWWW", 40, float.PositiveInfinity, false, 1).X);
        Assert.True(wide > narrow * 2.5f, $"W×8 {wide}, i×8 {narrow}");
        // markup takes no room
        Assert.Equal(m.Measure("金币", 40, float.PositiveInfinity, false, 1), m.Measure("<color=#ff0000>金币</color>", 40, float.PositiveInfinity, true, 1));
    }

    [Fact]
    public void Measuring_again_allocates_nothing_and_a_new_window_scale_measures_anew()
    {
        var m = Measurer(0.5f);
        const string text = "关卡 <color=#ffd85a>12</color> / 50";
        var first = m.Measure(text, 48, float.PositiveInfinity, true, 1);
        m.Measure(text, 48, 300, true, 1);
        int measured = m.Measured;

        // one round first, so that the loop's own compilation (which can allocate on this thread) is done
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                m.Measure(text, 48, float.PositiveInfinity, true, 1);
                m.Measure(text, 48, 300, true, 1);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(measured, m.Measured);

        Assert.False(m.SetWindowScale(0.5f));
        Assert.True(m.SetWindowScale(1f));
        Assert.False(m.SetWindowScale(0));
        Assert.False(m.SetWindowScale(float.NaN));
        var again = m.Measure(text, 48, float.PositiveInfinity, true, 1);
        Assert.Equal(measured + 1, m.Measured);
        Assert.Equal(first.X, again.X, 48 * 0.15f); // the same text, rasterised at another size
    }

    [Fact]
    public void Passing_texts_do_not_pile_up_and_unusable_sizes_fall_back_to_the_estimate()
    {
        var m = Measurer(1);
        for (int i = 0; i < FontTextMeasurer.MaxKept + 10; i++) m.Measure("伤害 " + i, 30, float.PositiveInfinity, false, 1);
        Assert.InRange(m.Kept, 1, FontTextMeasurer.MaxKept);

        Assert.Equal(System.Numerics.Vector2.Zero, m.Measure("", 30, 100, false, 1));
        Assert.Equal(System.Numerics.Vector2.Zero, m.Measure("x", -3, 100, false, 1));
        var tiny = m.Measure("金币", 0.5f, float.PositiveInfinity, false, 1); // under a pixel: not drawn, still sized
        Assert.Equal(new EstimatedTextMeasurer().Measure("金币", 0.5f, float.PositiveInfinity, false, 1), tiny);
    }

    [Fact]
    public void The_host_lays_the_UI_out_again_when_it_starts_measuring_and_when_the_window_scale_changes()
    {
        const string text = "Wave 12 iiii 金币";
        var runtime = new Runtime();
        UiRect label = null!;
        runtime.Scenes.Register("Measure", scene =>
        {
            var canvas = scene.CreateNode("Canvas");
            canvas.AddComponent<UiCanvas>();
            var node = new Node("Label");
            label = node.AddComponent<UiRect>();
            node.SetParent(canvas);
            var t = node.AddComponent<UiText>();
            t.Text = text;
            t.FontSize = 40;
            var fit = node.AddComponent<UiContentFitter>();
            fit.HorizontalFit = fit.VerticalFit = UiFitMode.PreferredSize;
        });
        Assert.True(runtime.Scenes.Load("Measure"));
        var ui = runtime.Ui;
        var before = ui.TextMeasurer;
        // headless, the UI already measures with the fonts, at the scale the window opens with
        Assert.IsType<FontTextMeasurer>(before);
        var headless = new System.Numerics.Vector2(label.Width, label.Height);
        Assert.Equal(before.Measure(text, 40, float.PositiveInfinity, true, 1), headless);

        // the window opens at half size: the same sizes as headless
        var measuring = UiTextMeasuring.Install(ui, Measurer(0.5f), 0.5f);
        Assert.Equal(Measurer(0.5f).Measure(text, 40, float.PositiveInfinity, true, 1), new System.Numerics.Vector2(label.Width, label.Height));
        Assert.Equal(headless, new System.Numerics.Vector2(label.Width, label.Height));

        // the window is made larger: the text is rasterised at another size and measured again
        measuring.FollowWindowScale(0.73f);
        Assert.Equal(Measurer(0.73f).Measure(text, 40, float.PositiveInfinity, true, 1), new System.Numerics.Vector2(label.Width, label.Height));
        measuring.FollowWindowScale(0.73f); // the same scale again: nothing to lay out
        Assert.False(ui.Layout.HasPending);

        measuring.Remove();
        Assert.Same(before, ui.TextMeasurer);
    }
}

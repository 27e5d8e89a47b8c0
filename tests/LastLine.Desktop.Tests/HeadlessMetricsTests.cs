using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Desktop;
using LastLine.Engine.Desktop.Text;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The engine measures texts headless exactly as the window lays them out and draws them: its own font reader
/// against the host's glyph system, over the same bundled fonts (no window needed).
/// </summary>
public sealed class HeadlessMetricsTests : IDisposable
{
    private readonly FontLibrary _host = new(DesktopHostOptions.BundledFonts(RepoPaths.Assets));
    private readonly TextLayoutCache _layouts = new();
    private readonly FontSet _headless = FontSet.Load(FontSet.BundledFiles(RepoPaths.Assets))!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Glyph_advances_kerning_and_line_heights_match_the_glyph_system()
    {
        // letters with kerning pairs and overhangs, digits, punctuation of both scripts, CJK from both fonts
        const string chars = "AVWTo Yaijfy.,!?0123456789生命值满级金币最后防线，。（）《》—jgq%";
        var random = new Random(3);
        var misses = new List<string>();
        foreach (int size in new[] { 6, 9, 12, 16, 20, 24, 32, 40, 48, 64, 88, 128, 176, 256 })
        {
            var font = _host.Get(size)!;
            Assert.Equal(font.LineHeight, _headless.LineHeight(size));
            for (int k = 0; k < 150; k++)
            {
                var s = new string(Enumerable.Range(0, random.Next(1, 14)).Select(_ => chars[random.Next(chars.Length)]).ToArray());
                float drawn = font.MeasureString(s).X, measured = _headless.Width(s, 0, s.Length, size);
                if (drawn != measured) misses.Add($"{size} px \"{s}\": drawn {drawn}, measured {measured}");
            }
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(20)));
    }

    // Chinese, Latin, both; rich text; explicit breaks; wrapping at CJK, at spaces, cut words; the kinsoku rules
    public static TheoryData<string, float, float> Texts => new()
    {
        { "最后防线", 176, float.PositiveInfinity },
        { "Wave 12 brings 3 bosses", 37, float.PositiveInfinity },
        { "生命值 +1250 (满级) still", 44, float.PositiveInfinity },
        { "<color=#ffd24a>x100</color> 金币 iii", 56, float.PositiveInfinity },
        { "第一行\n第二行更长一些\n\nthird", 40, float.PositiveInfinity },
        { "每一波僵尸都比上一波更强，Wave 12 brings 3 bosses！守住最后防线，升级你的武器和护盾。", 30, 300 },
        { "每一波僵尸都比上一波更强，Wave 12 brings 3 bosses！守住最后防线，升级你的武器和护盾。", 44, 600 },
        { "Supercalifragilisticexpialidocious words are cut", 40, 200 },
        { "<color=#ff0000>红色文字很长很长</color>然后是普通的文字（括号）《书名》。", 36, 250 },
        { "i", 90, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_measures_headless_as_the_window_draws_it(string text, float fontSize, float boxWidth)
    {
        foreach (float scale in new[] { 0.37f, 0.5f, 0.73f, 1f })
        {
            var headless = new FontTextMeasurer(_headless, scale).Measure(text, fontSize, boxWidth, rich: true, lineSpacing: 1.25f);
            Assert.True(SizedText.TryGet(_host, _layouts, text, rich: true, fontSize * scale, wrap: true, boxWidth * scale, out var drawn));
            // within a window pixel (they agree exactly; a pixel is the promise)
            Assert.InRange(Math.Abs(headless.X * scale - drawn.Width), 0, 1);
            Assert.InRange(Math.Abs(headless.Y * scale - drawn.BlockHeight(1.25f)), 0, 1);
            if (float.IsFinite(boxWidth)) Assert.True(drawn.Width <= boxWidth * scale + 0.05f, $"drawn {drawn.Width} in a box of {boxWidth * scale}");
        }
    }

    [Fact]
    public void Headless_UI_measures_with_the_bundled_fonts_at_the_opening_windows_scale()
    {
        var measurer = Assert.IsType<FontTextMeasurer>(FontTextMeasurer.ForBundledFonts());
        Assert.Equal(FontTextMeasurer.DefaultWindowScale, measurer.WindowScale);
        var box = Letterbox.Fit(new DesktopHostOptions().WindowWidth, new DesktopHostOptions().WindowHeight);
        Assert.Equal(FontTextMeasurer.DefaultWindowScale, box.Scale);
        // real glyph widths: W is far wider than i (the estimate gives them the same)
        Assert.True(measurer.Measure("WWWW", 40, float.PositiveInfinity, false, 1).X > 2.5f * measurer.Measure("iiii", 40, float.PositiveInfinity, false, 1).X);
    }
}

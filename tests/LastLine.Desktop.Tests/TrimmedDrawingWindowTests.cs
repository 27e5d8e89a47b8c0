using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The renderer draws sprites over only the part of their regions that is not clear, opaque pictures without
/// blending, and leaves out quads beside the window or faded to nothing. The heaviest battle (skeletons turned and
/// mirrored, effects, bars, numbers) is drawn both ways in one run: its last frame as the game draws it, then the
/// same list again with every sprite's whole quad. The pictures must agree but for rounding in the last bit.
/// </summary>
public sealed class TrimmedDrawingWindowTests
{
    [Fact]
    public void The_heaviest_battle_looks_the_same_drawn_with_whole_quads()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-battle-heavy.png");
        var whole = Path.Combine(RepoPaths.Artifacts, "window-battle-heavy-whole-quads.png");
        File.Delete(shot);
        File.Delete(whole);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "battle-heavy", "--frames", "120", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2), new Dictionary<string, string?> { ["LASTLINE_WHOLE_QUADS_SHOT"] = whole });
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);

        var a = Picture.Load(shot);
        var b = Picture.Load(whole);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // the battle is on the picture: many colours, not a blank or a backdrop alone
        Assert.True(a.DistinctColors(step: 2) > 2000, $"{a.DistinctColors(step: 2)} colours");
        int differ = 0, worst = 0;
        for (int i = 0; i < a.Rgba.Length; i++)
        {
            int d = Math.Abs(a.Rgba[i] - b.Rgba[i]);
            if (d == 0) continue;
            differ++;
            worst = Math.Max(worst, d);
        }
        // texture coordinates interpolated over a smaller quad may round a sample a hair differently
        Assert.True(worst <= 3, $"a channel differs by {worst}");
        Assert.True(differ < a.Rgba.Length / 500, $"{differ} channel values differ");
    }
}

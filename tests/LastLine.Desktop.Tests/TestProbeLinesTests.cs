using System.Text.RegularExpressions;

namespace LastLine.Desktop.Tests;

/// <summary>The hooks' console lines read back through their own patterns, numbers in the groups the readers take.</summary>
public sealed class TestProbeLinesTests
{
    private static string[] Groups(string pattern, string line)
    {
        var m = Regex.Match(line, pattern);
        Assert.True(m.Success, $"/{pattern}/ does not match \"{line}\"");
        return m.Groups.Cast<Group>().Skip(1).Select(g => g.Success ? g.Value : "-").ToArray();
    }

    [Fact]
    public void Each_line_matches_its_pattern_with_its_numbers_in_order()
    {
        Assert.Equal(["1235"], Groups(TestProbeLines.PressedPattern, TestProbeLines.Pressed("StartCanvas/Btn_start", 42, 1234.6)));
        Assert.Equal(["57", "810"], Groups(TestProbeLines.HallUpPattern, TestProbeLines.HallUp(99, (57, 809.7))));
        Assert.Equal(["3001", "1766", "120"], Groups(TestProbeLines.HallDrawnPattern, TestProbeLines.HallDrawn(3000.9, (1766, 119.8))));
        // without a press the hall's line has its start time only
        Assert.Equal(["3001", "-", "-"], Groups(TestProbeLines.HallDrawnPattern, TestProbeLines.HallDrawn(3000.9, null)));
        Assert.DoesNotMatch(TestProbeLines.HallUpPattern, TestProbeLines.HallUp(99, null));
        Assert.All(new[] { TestProbeLines.Pressed("A/B", 1, 2), TestProbeLines.HallUp(1, null), TestProbeLines.HallDrawn(1, null) },
            line => Assert.StartsWith(TestProbeLines.Tag, line));
    }
}

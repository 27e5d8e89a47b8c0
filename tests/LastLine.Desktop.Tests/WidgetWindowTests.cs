using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The widget showcase template ("Res/Tests/AllWidgets": buttons, toggles, slider, filled bars, a clipped
/// scroll list, a grid, a half-transparent group, rich text, the five panel layers and a world-space head bar)
/// drawn by the real executable. The picture is kept in artifacts/window-widgets.png.
/// </summary>
public class WidgetWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 150 && c.B < 140;
    private static bool Red((byte R, byte G, byte B) c) => c.R > 180 && c.G < 110 && c.B < 110;
    private static bool Navy((byte R, byte G, byte B) c) => c.B > 70 && c.B < 140 && c.R < 90 && c.G < 100;
    private static bool Cream((byte R, byte G, byte B) c) => c.R > 200 && c.G > 180 && c.B > 130;

    [SkippableFact]
    public void Showcase_template_draws_every_widget()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-widgets.png");
        File.Delete(shot);
        using var data = new TempFolder();
        string[] game = [RepoPaths.ExecutableDll, "--frames", "30", "--screenshot", shot, "--data-dir", data.Path];
        var env = new Dictionary<string, string?> { ["LASTLINE_SHOW_TEMPLATE"] = "Res/Tests/AllWidgets" };
        var result = DisplayNeeds.RunWindowed(game, Limit, env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        Assert.DoesNotContain("placeholder", result.StdErr);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));

        // the window shows the canvas at half size: canvas point (x, y) is window pixel (x/2, 960 - y/2)
        // the confirm and cancel buttons: green and red in the row under the panel's top
        int green = pic.Count(70, 145, 190, 195, Green);
        int red = pic.Count(210, 145, 330, 195, Red);
        Assert.True(green > 1500, $"confirm button: {green} green pixels");
        Assert.True(red > 1500, $"cancel button: {red} red pixels");
        // the disabled button is neither
        Assert.True(pic.Count(350, 145, 470, 195, c => Green(c) || Red(c)) < 50, "disabled button is tinted grey");

        // the slider's fill covers 60% of its track (canvas x 160..800 at y 1586 → window 80..400, y 287)
        int fillEnd = Enumerable.Range(80, 330).Last(x => Red(pic[x, 285]));
        Assert.InRange(fillEnd, 255, 285);

        // the scroll list is clipped at its viewport's bottom edge (window y 640): its fourth row would reach 647
        int rowsAbove = pic.Count(150, 632, 400, 638, Navy);
        int rowsBelow = pic.Count(150, 642, 400, 647, Navy);
        Assert.True(rowsAbove > 300, $"row above the edge: {rowsAbove}");
        Assert.True(rowsBelow < 20, $"rows drawn below the viewport: {rowsBelow}");

        // the panel's cream fills the gap between the list and the grid
        Assert.True(pic.Count(40, 645, 60, 650, Cream) > 60, "panel colour at the left of the list");

        // the world-space head bar over the actor near the bottom left: its red health fill
        int hp = pic.Count(50, 900, 130, 915, Red);
        Assert.True(hp > 150, $"head bar: {hp} red pixels");

        // the toast on the Front layer, dark over the dark background, with light text in it
        int light = pic.Count(250, 910, 510, 945, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(light > 100, $"toast text: {light} light pixels");
    }
}

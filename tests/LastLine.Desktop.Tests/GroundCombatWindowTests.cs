using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Rendering;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The ground enemy families fighting a stand-in hero in the real window (<c>--test-scene battle-ground-*</c>), one
/// picture per family kept as artifacts/window-battle-ground-&lt;family&gt;.png, each checked for what shows that
/// family at work: the fire a bottle left, the drop markers of a missile volley, the shield on a tower shield's bar,
/// a blob in mid-bounce.
/// </summary>
public sealed class GroundCombatWindowTests
{
    private const float Ground = -3.83f;
    private const float HeroX = -0.2f;

    public static TheoryData<string> Families => new() { "shooters", "missiles", "melee", "movers" };

    [SkippableTheory]
    [MemberData(nameof(Families))]
    public void EachGroundFamilyFightsTheHeroWithItsOwnShotsAndEffects(string family)
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        var shot = Path.Combine(RepoPaths.Artifacts, $"window-battle-ground-{family}.png");
        File.Delete(shot);
        using var data = new TempFolder();
        // the scene stands still at its moment: enough frames to reach it on a fast machine too
        string[] game = [RepoPaths.ExecutableDll, "--test-scene", "battle-ground-" + family, "--frames", "300", "--screenshot", shot, "--data-dir", data.Path];
        var result = DisplayNeeds.RunWindowed(game, TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, result.ToString());
        // the only error allowed: the mine layer's mine, while the enemy mine has no template
        var errors = result.StdErr.Split('\n').Where(l => l.Contains("[error]") && !l.Contains("EnemyMine")).ToList();
        Assert.Empty(errors);
        var pic = Picture.Load(shot);
        switch (family)
        {
            case "shooters":
            {
                // a bottle broke near the hero's feet and the ground burns there
                var (x0, y0, x1, y1) = Window(pic, HeroX - 1.8f, Ground, HeroX + 1.2f, Ground + 0.8f);
                Assert.True(pic.Count(x0, y0, x1, y1, c => c.R > 240 && c.G > 80 && c.G < 200 && c.B < 60) > 60, "no ground fire by the hero");
                break;
            }
            case "missiles":
            {
                // one drop marker under the hero and one 2.7 to either side
                foreach (float x in new[] { HeroX - 2.7f, HeroX, HeroX + 2.7f })
                {
                    var (x0, y0, x1, y1) = Window(pic, x - 1.2f, Ground - 0.45f, x + 1.2f, Ground + 0.45f);
                    Assert.True(pic.Count(x0, y0, x1, y1, c => c.R > 210 && c.G < 80 && c.B < 70) > 40, $"no drop marker at x {x}");
                }
                break;
            }
            case "melee":
            {
                // the tower shield holds 4.5 from the hero with its shield showing on its bar
                var (x0, y0, x1, y1) = Window(pic, HeroX + 3.6f, Ground + 2.0f, HeroX + 5.4f, Ground + 2.9f);
                Assert.True(pic.Count(x0, y0, x1, y1, c => c.B > 240 && c.G > 190 && c.R < 110) > 20, "no shield bar over the tower shield");
                // and every melee enemy is close to the hero: their outlines crowd him
                var (ex0, ey0, ex1, ey1) = Window(pic, HeroX - 2f, Ground, HeroX + 3f, Ground + 1.8f);
                Assert.True(pic.Count(ex0, ey0, ex1, ey1, c => c.R < 60 && c.G < 60 && c.B < 70) > 600, "no melee crowd at the hero");
                break;
            }
            case "movers":
            {
                // a blob in the air, well above the road
                var (x0, y0, x1, y1) = Window(pic, -3f, Ground + 1.0f, 3f, Ground + 5.5f);
                Assert.True(pic.Count(x0, y0, x1, y1, c => c.G > 205 && c.R < 120 && c.B < 140) > 200, "no blob in mid-bounce");
                break;
            }
        }
    }

    private static (int X0, int Y0, int X1, int Y1) Window(Picture pic, float left, float bottom, float right, float top)
    {
        var box = Letterbox.Fit(pic.Width, pic.Height);
        var camera = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(540, 960);
        var a = box.ToWindow(Vector2.Transform(new Vector2(left, top), camera));
        var b = box.ToWindow(Vector2.Transform(new Vector2(right, bottom), camera));
        return ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
    }
}

/*
 * Supplies the soldier skeleton that the loader and pose tests work on, without reading art from
 * disk. Load passes the JSON text and the Region lookup to SkeletonLoader.Load, which asks for a
 * sprite by the region names written in the skins. The tests assert exact numbers and slot
 * positions taken from this data, so a changed offset, key time or slot order shows up as failures
 * in them.
 */
using System.Numerics;
using LastLine.Engine.Animation;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Animation;

/// <summary>A small soldier skeleton with the bones, skins and clips the game's shooters rely on.</summary>
public static class SkeletonFixture
{
    /// <summary>
    /// Must stay above Regions: static fields are initialised in the order they are written, and
    /// the sprites there take this texture. Declared below, it would still be null when they are
    /// built. The pixel buffer holds four bytes per pixel.
    /// </summary>
    public static readonly Texture Atlas = new("soldier", 256, 256) { Pixels = new byte[256 * 256 * 4] };

    private static readonly Dictionary<string, Sprite> Regions = new()
    {
        ["AI/soldier/body"] = new Sprite("AI/soldier/body", Atlas, new RectF(0, 0, 100, 150), new Vector2(0.5f, 0), 100),
        ["AI/soldier/arm"] = new Sprite("AI/soldier/arm", Atlas, new RectF(100, 0, 60, 20), new Vector2(0, 0.5f), 100),
        ["AI/soldier/pistol"] = new Sprite("AI/soldier/pistol", Atlas, new RectF(160, 0, 40, 20), new Vector2(0, 0.5f), 100),
        ["AI/soldier/gatling"] = new Sprite("AI/soldier/gatling", Atlas, new RectF(0, 150, 90, 40), new Vector2(0, 0.5f), 100),
        ["AI/soldier/aimgun"] = new Sprite("AI/soldier/aimgun", Atlas, new RectF(90, 150, 50, 20), new Vector2(0, 0.5f), 100),
        ["AI/soldier/flash"] = new Sprite("AI/soldier/flash", Atlas, new RectF(200, 0, 30, 30), new Vector2(0.5f, 0.5f), 100),
    };

    /// <summary>
    /// Gives null for a name that is not in the table, which is how the loader tests provoke an
    /// unknown region.
    /// </summary>
    public static Sprite? Region(string name) => Regions.GetValueOrDefault(name);

    /// <summary>
    /// The loader tests search for exact pieces of this text and replace them, so spacing and key
    /// order matter as well as content. At rest, bulletPoint sits at x = 0.2 + 0.5 + 0.4 = 1.1 and
    /// y = 1 + 0.5 = 1.5. The "flash" slot must stay fourth, because a pose test asks for its
    /// picture by index 3. The second "step" key in "run" overrides the event's own int of 3 with
    /// 4.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "hip", "parent": "root", "y": 1 },
        { "name": "hitPoint", "parent": "hip", "y": 0.4 },
        { "name": "arm", "parent": "hip", "x": 0.2, "y": 0.5 },
        { "name": "gun", "parent": "arm", "x": 0.5 },
        { "name": "bulletPoint", "parent": "gun", "x": 0.4 },
        { "name": "CrossHair", "parent": "root", "x": 3, "y": 1.5 }
      ],
      "slots": [
        { "name": "body", "bone": "hip", "attachment": "body" },
        { "name": "arm", "bone": "arm", "attachment": "arm" },
        { "name": "gun", "bone": "gun", "attachment": "gun" },
        { "name": "flash", "bone": "bulletPoint" }
      ],
      "skins": {
        "default": {
          "body": { "body": { "region": "AI/soldier/body" } },
          "arm": { "arm": { "region": "AI/soldier/arm" } },
          "gun": { "gun": { "region": "AI/soldier/pistol" }, "aimgun": { "region": "AI/soldier/aimgun" } },
          "flash": { "flash": { "region": "AI/soldier/flash", "scaleX": 2 } }
        },
        "0_Gatling Gun": {
          "gun": { "gun": { "region": "AI/soldier/gatling", "x": -0.1 } }
        }
      },
      "events": { "fire": {}, "step": { "int": 3 } },
      "animations": {
        "idle": {
          "bones": { "hip": { "translate": [ { "time": 0, "y": 0 }, { "time": 0.5, "y": 0.1 }, { "time": 1, "y": 0 } ] } }
        },
        "run": {
          "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 10 }, { "time": 1, "angle": 0 } ] } },
          "events": [ { "time": 0.5, "name": "step" }, { "time": 1, "name": "step", "int": 4 } ]
        },
        "shoot": {
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.1, "angle": 20 }, { "time": 0.3, "angle": 0 } ] } },
          "slots": { "flash": { "attachment": [ { "time": 0, "name": "flash" }, { "time": 0.05, "name": null } ] } },
          "events": [ { "time": 0, "name": "fire" } ]
        },
        "aim": {
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 40 } ] } },
          "slots": { "gun": { "attachment": [ { "time": 0, "name": "aimgun" } ] } }
        },
        "dead": {
          "bones": { "hip": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": -90, "curve": "stepped" }, { "time": 1, "angle": -90 } ] } }
        }
      }
    }
    """;

    /// <summary>
    /// Turns the loader's null result into an exception, so a broken fixture stops a test here and
    /// not later at a null reference.
    /// </summary>
    public static SkeletonData Load(string json = Json, string name = "AI/soldier") =>
        SkeletonLoader.Load(json, Region, name) ?? throw new InvalidOperationException("fixture did not load");
}

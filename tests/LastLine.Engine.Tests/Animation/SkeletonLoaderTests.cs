/*
 * Checks how SkeletonLoader turns JSON into SkeletonData, and that it returns null with a single
 * logged error when a name or the syntax is wrong. The good case reads the shared fixture as it
 * is, while the failing cases each change one piece of its text before loading. Further tests load
 * their own JSON, or the example in the documentation, and play it through a Skeleton and a
 * ClipPlayer to prove that the loaded keys really drive a pose.
 */
using LastLine.Engine.Animation;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Animation;

public class SkeletonLoaderTests
{
    [Fact]
    public void The_fixture_loads_with_its_bones_slots_skins_clips_and_events()
    {
        var data = SkeletonFixture.Load();
        Assert.Equal(["root", "hip", "hitPoint", "arm", "gun", "bulletPoint", "CrossHair"], data.Bones.Select(b => b.Name));
        Assert.Equal(["body", "arm", "gun", "flash"], data.Slots.Select(s => s.Name));
        Assert.NotNull(data.FindSkin("0_Gatling Gun"));
        Assert.Null(data.FindSkin("1_Gatling Gun"));
        // The clip gives no duration, so it comes from the latest key: the arm's rotation ends at
        // 0.3, after the flash key at 0.05.
        Assert.Equal(0.3f, data.FindClip("shoot")!.Duration, 5);
        var step = data.FindClip("run")!.EventKeys;
        // The key at 0.5 has no int and falls back to the 3 declared with the event; the key at 1
        // brings its own 4.
        Assert.Equal([(0.5f, 3), (1f, 4)], step.Select(e => (e.Time, e.Int)));
        // a picture's size comes from its region and pixels per unit: 100 × 150 px at 100 px per unit
        var body = data.DefaultSkin!.Get(data.FindSlot("body")!.Index, "body")!;
        Assert.Equal((1f, 1.5f), (body.Width, body.Height));
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and the words the error must contain. The
    /// rows cover parents, bones, regions, clip targets, attachments, events, skin slots and
    /// curves, and the last one breaks the JSON itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"arm\", \"parent\": \"hip\"", "{ \"name\": \"arm\", \"parent\": \"hips\"", "\"hips\"")]
    [InlineData("{ \"name\": \"gun\", \"bone\": \"gun\"", "{ \"name\": \"gun\", \"bone\": \"barrel\"", "\"barrel\"")]
    [InlineData("\"region\": \"AI/soldier/gatling\"", "\"region\": \"AI/soldier/minigun\"", "\"AI/soldier/minigun\"")]
    [InlineData("\"arm\": { \"rotate\": [ { \"time\": 0, \"angle\": 40 } ] }", "\"elbow\": { \"rotate\": [ { \"time\": 0, \"angle\": 40 } ] }", "\"elbow\"")]
    [InlineData("\"slots\": { \"flash\": { \"attachment\"", "\"slots\": { \"spark\": { \"attachment\"", "\"spark\"")]
    [InlineData("{ \"time\": 0, \"name\": \"aimgun\" }", "{ \"time\": 0, \"name\": \"aimrifle\" }", "\"aimrifle\"")]
    [InlineData("{ \"time\": 0, \"name\": \"fire\" }", "{ \"time\": 0, \"name\": \"shot\" }", "\"shot\"")]
    [InlineData("\"gun\": { \"gun\": { \"region\": \"AI/soldier/gatling\"", "\"cannon\": { \"gun\": { \"region\": \"AI/soldier/gatling\"", "\"cannon\"")]
    [InlineData("{ \"name\": \"body\", \"bone\": \"hip\", \"attachment\": \"body\" }", "{ \"name\": \"body\", \"bone\": \"hip\", \"attachment\": \"torso\" }", "\"torso\"")]
    [InlineData("\"curve\": \"stepped\"", "\"curve\": \"bouncy\"", "\"bouncy\"")]
    [InlineData("\"events\": { \"fire\": {},", "\"events\": { \"fire\": {}, , ,", "not valid JSON")]
    public void A_file_with_an_unknown_name_fails_with_one_line_naming_file_and_name(string find, string replace, string named)
    {
        // Replace does nothing when the text is absent, so this catches a row that no longer
        // matches an edited fixture.
        Assert.Contains(find, SkeletonFixture.Json);
        var json = SkeletonFixture.Json.Replace(find, replace);
        using var log = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        SkeletonData? data;
        // The console switch is static and outlives the test, so it is turned back on in a finally
        // block even if loading throws.
        try { data = SkeletonLoader.Load(json, SkeletonFixture.Region, "Res/Spine/AI/3001"); }
        finally { Log.SetConsoleOutput(true); }
        Assert.Null(data);
        // One mistake must give exactly one error entry, with no follow-up errors from data that
        // depended on the bad name.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("\"Res/Spine/AI/3001\"", line.Message);
        Assert.Contains(named, line.Message);
    }

    [Fact]
    public void Keys_out_of_order_are_sorted_and_the_duration_can_be_longer_than_the_keys()
    {
        const string json = """
        { "bones": [ { "name": "root" } ],
          "events": [ { "name": "fire", "string": "bang" } ],
          "animations": { "a": { "duration": 2,
              "bones": { "root": { "rotate": [ { "time": 1, "angle": 10 }, { "time": 0, "angle": 0 } ] } },
              "events": [ { "time": 0.5, "name": "fire" } ] } } }
        """;
        // The region lookup may return null here because this skeleton has no skins that ask for a
        // picture.
        var data = SkeletonLoader.Load(json, _ => null, "t")!;
        var clip = data.FindClip("a")!;
        Assert.Equal(2f, clip.Duration);
        Assert.Equal("bang", clip.EventKeys[0].String);
        var sk = new Skeleton(data);
        var player = new ClipPlayer(data);
        player.SetClip(0, clip, false);
        player.Step(sk, 0.5f);
        // Halfway between angle 0 at time 0 and angle 10 at time 1 the rotation is 5, which needs
        // the keys sorted first. The stated duration of 2 does not stretch them.
        Assert.Equal(5f, sk.Bones[0].ARotation, 4);
    }
}

/// <summary>
/// Keeps the documentation honest: the JSON example is taken from the page itself, so a format
/// change that breaks it fails here.
/// </summary>
public class SkeletonDocsTests
{
    [Fact]
    public void The_example_of_the_format_page_loads_and_plays()
    {
        // Walks up from the test output folder to the one that holds the solution file, so the
        // test has to run from inside the source tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "LastLine.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var page = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "skeletons.md"));
        // Start is moved past the opening fence, and the closing fence is searched from there;
        // otherwise the search would find the opening one again.
        int start = page.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        var json = page[start..page.IndexOf("```", start, StringComparison.Ordinal)];

        var atlas = new Texture("doc", 64, 64) { Pixels = new byte[64 * 64 * 4] };
        var regions = new List<string>();
        var data = SkeletonLoader.Load(json, name =>
        {
            regions.Add(name);
            return new Sprite(name, atlas, new RectF(0, 0, 32, 32), new System.Numerics.Vector2(0.5f, 0.5f));
        }, "docs/skeletons.md");
        Assert.NotNull(data);
        Assert.Contains("Res/Textures/Weapons/gatling", regions);
        Assert.NotNull(data!.FindSkin("0_Gatling Gun"));

        var sk = new Skeleton(data);
        var player = new ClipPlayer(data);
        var fired = 0;
        // The handler is attached before the first Step because the event is expected within that
        // step of 1/60 s. Counting, instead of setting a flag, also catches an event that fires
        // twice.
        player.EventFired += (_, e) => fired += e.Name == "fire" ? 1 : 0;
        player.SetClip(1, "shoot", false);
        player.Step(sk, 1 / 60f);
        Assert.Equal(1, fired);
        Assert.NotNull(sk.FindSlot("flash")!.AppliedAttachment);
    }
}

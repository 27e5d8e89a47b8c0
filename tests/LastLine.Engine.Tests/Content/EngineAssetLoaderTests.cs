/*
 * Loads skeletons and sounds through ContentManager and checks the values, the caching and the
 * error lines. The skeleton tests start from WithSoldierAtlas, whose index lets the attachment
 * names in SkeletonFixture.Json resolve to atlas sprites. The sound tests use one written clip,
 * one damaged file and finally the real packaged assets. Tests that expect an error silence the
 * console and turn it back on in a finally block, so a failed assertion cannot leave it off.
 */
using LastLine.Engine.Animation;
using LastLine.Engine.Audio;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Tests.Animation;

namespace LastLine.Engine.Tests.Content;

/// <summary>Skeletons and sounds through the content manager, with regions from the baked atlases.</summary>
public class EngineAssetLoaderTests
{
    /// <summary>
    /// The names must cover the pictures that the skeleton fixture asks for; a missing one makes
    /// the load fail, as the "spark" test shows.
    /// </summary>
    private static TempContent WithSoldierAtlas()
    {
        var c = new TempContent();
        c.WritePng("Atlases/ai.png", 256, 256);
        var names = new[] { "body", "arm", "pistol", "gatling", "aimgun", "flash" };
        // Regions lie side by side, 40 pixels wide: "pistol" is index 2 and starts at x 80, and
        // the sixth ends at 240, inside the 256 pixel picture.
        var regions = string.Join(",", names.Select((n, i) =>
            $$"""{"name":"AI/soldier/{{n}}","x":{{i * 40}},"y":0,"w":40,"h":20,"pivotX":0,"pivotY":0.5,"ppu":100,"border":[0,0,0,0]}"""));
        c.Write("Atlases/ai.atlas.json", $$"""{"texture":"ai.png","regions":[{{regions}}]}""");
        c.Write("Atlases/index.json", "{" + string.Join(",", names.Select(n => $"\"AI/soldier/{n}\":\"ai\"")) + "}");
        return c;
    }

    [Fact]
    public void A_skeleton_loads_by_path_with_its_pictures_from_the_atlas_and_is_cached()
    {
        using var c = WithSoldierAtlas();
        c.Write("Res/Spine/AI/3002.skel.json", SkeletonFixture.Json);
        var data = c.Manager.Load<SkeletonData>("Res/Spine/AI/3002");
        Assert.NotNull(data);
        Assert.Same(data, c.Manager.Load<SkeletonData>("Res/Spine/AI/3002"));
        var gun = new Skeleton(data!).FindSlot("gun")!.Attachment!;
        Assert.Same(c.Manager.Load<LastLine.Engine.Rendering.Sprite>("AI/soldier/pistol"), gun.Region); // the atlas's own sprite
        // The region is 40 pixels wide at 100 pixels per unit, which gives 0.4.
        Assert.Equal(0.4f, gun.Width, 4);
    }

    [Fact]
    public void A_skeleton_naming_a_picture_the_atlases_lack_fails_with_one_line()
    {
        using var c = WithSoldierAtlas();
        // Renames one picture to a name found in neither the index nor the atlas; the rest of the
        // skeleton stays valid.
        c.Write("Res/Spine/AI/3003.skel.json", SkeletonFixture.Json.Replace("AI/soldier/flash", "AI/soldier/spark"));
        using var log = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        try { Assert.Null(c.Manager.Load<SkeletonData>("Res/Spine/AI/3003")); }
        finally { Log.SetConsoleOutput(true); }
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();
        // Exactly one entry of warning level or above: the missing picture must not add a line of
        // its own beside the skeleton's.
        var line = Assert.Single(errors);
        Assert.Contains("Res/Spine/AI/3003", line.Message);
        Assert.Contains("AI/soldier/spark", line.Message);
    }

    [Fact]
    public void Sounds_load_from_wav_files_and_a_broken_one_is_reported()
    {
        using var c = new TempContent();
        var clip = new AudioClip("beep", 22050, 1, [0, 1000, -1000, 0]);
        var file = Path.Combine(c.Root, "Res/Sound/beep.wav");
        // The folder is created by hand because TempContent.Write takes text, while a clip is
        // binary.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, WavReader.Write(clip));
        // Carries the RIFF and WAVE tags but no complete chunk after them, so there is no audio to
        // read.
        c.Write("Res/Sound/broken.wav", "RIFF....WAVEjunk");

        var loaded = c.Manager.Load<AudioClip>("Res/Sound/beep");
        Assert.Equal(clip.Samples, loaded!.Samples);
        // The name comes from the content path, not from the "beep" given to the clip that was
        // written.
        Assert.Equal("Res/Sound/beep", loaded.Name);
        using var log = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        try { Assert.Null(c.Manager.Load<AudioClip>("Res/Sound/broken")); }
        finally { Log.SetConsoleOutput(true); }
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Res/Sound/broken")));
    }

    [Fact]
    public void Every_packaged_sound_loads()
    {
        // Climbs from the test's output folder to the real content root, so this test needs the
        // packaged assets to be present.
        var root = ContentManager.FindRoot(AppContext.BaseDirectory);
        Assert.NotNull(root);
        var content = new ContentManager(root!);
        var sounds = content.List(".wav");
        // Without this check an empty list would skip the loop and the test would pass without
        // loading a sound.
        Assert.NotEmpty(sounds);
        foreach (var path in sounds)
        {
            var clip = content.Load<AudioClip>(path);
            Assert.True(clip is { Duration: > 0 }, $"\"{path}\" did not load");
        }
    }
}

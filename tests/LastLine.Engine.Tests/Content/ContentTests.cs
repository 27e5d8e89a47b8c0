/*
 * Runs ContentManager against real files and checks what comes back. Tests that touch the disk
 * build their own TempContent, write assets below its root, and load them through c.Manager by a
 * path without extension. They then look at the returned value, the LoadsFromDisk counter, or the
 * lines caught by a MemoryLogSink. The sink has to exist before the loads whose lines are counted,
 * so Quiet comes first in those tests. Loader registration, the console switch and the environment
 * variable are reached through static calls, so they are shared beyond a single test.
 */
using System.Text.Json;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Tests.Content;

public class ContentTests
{
    /// <summary>
    /// The console switch is static, so it stays off after the calling test ends. The sink belongs
    /// to the caller, who disposes it with using.
    /// </summary>
    private static MemoryLogSink Quiet()
    {
        Log.SetConsoleOutput(false);
        return new MemoryLogSink();
    }

    // as written → normal form (null: refused)
    [Theory]
    [InlineData("Res/Data/chapter", "Res/Data/chapter")]
    [InlineData("Res\\Data\\chapter", "Res/Data/chapter")]
    [InlineData("./Res//Data/./chapter", "Res/Data/chapter")]
    [InlineData("  Res/UI/HeadInfoUI ", "Res/UI/HeadInfoUI")]
    [InlineData("Res/../../etc/passwd", null)]
    [InlineData("..", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("\\\\server\\share", null)]
    [InlineData("C:/Windows/win", null)]
    [InlineData("~/secret", null)]
    [InlineData("Res/a:b", null)]
    [InlineData("Res/\u0000x", null)]
    [InlineData("", null)]
    [InlineData("./", null)]
    public void Paths_are_normalised_or_refused(string path, string? expected) =>
        Assert.Equal(expected, ContentPath.Normalize(path));

    [Fact]
    public void Text_loads_once_and_is_cached()
    {
        using var c = new TempContent();
        c.Write("Res/Data/chapter.json", "[{\"id\":1}]");
        // The backslash spelling here and the "./" spelling further down normalise to one path, so
        // both reach the same cached entry.
        var first = c.Manager.Load<string>("Res\\Data\\chapter");
        Assert.Equal("[{\"id\":1}]", first);
        var doc = c.Manager.Load<JsonDocument>("Res/Data/chapter");
        Assert.NotNull(doc);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
        Assert.Equal("Res/Data/chapter", c.Manager.Load<TextAsset>("Res/Data/chapter")!.Name);
        // Overwriting the file makes a second read visible: it would return "changed", and
        // Assert.Same would fail.
        c.Write("Res/Data/chapter.json", "changed");
        Assert.Same(first, c.Manager.Load<string>("./Res/Data/chapter"));
        Assert.Equal(3, c.Manager.LoadsFromDisk); // one per type, none again
    }

    [Fact]
    public void A_miss_logs_once_and_gives_null_and_a_quiet_miss_logs_nothing()
    {
        using var log = Quiet();
        using var c = new TempContent();
        // The quiet miss comes first on purpose. If TryLoad used up the one report for this path,
        // the count of 1 after the two Load calls would be 0 instead.
        Assert.Null(c.Manager.TryLoad<string>("Res/Nothing"));
        Assert.Equal(0, log.Count("Res/Nothing"));
        Assert.Null(c.Manager.Load<string>("Res/Nothing"));
        Assert.Null(c.Manager.Load<string>("Res/Nothing"));
        Assert.Equal(1, log.Count("\"Res/Nothing\""));
    }

    [Fact]
    public void Paths_that_leave_the_root_are_refused_even_through_links()
    {
        using var log = Quiet();
        using var c = new TempContent();
        // The file really exists beside the "assets" root, so a null for "../secret" comes from
        // the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(c.Folder, "secret.json"), "{\"password\":1}");
        Assert.Null(c.Manager.Load<string>("../secret"));
        Assert.Equal(1, log.Count("refused"));

        // a link inside the root that points outside it
        Directory.CreateDirectory(Path.Combine(c.Folder, "outside"));
        File.WriteAllText(Path.Combine(c.Folder, "outside", "data.json"), "out");
        // Both links have harmless names below the root, so normalising the path cannot catch
        // them; only looking at where the link ends can. One link is a folder on the way to the
        // asset, the other is the asset file itself.
        Directory.CreateSymbolicLink(Path.Combine(c.Root, "Linked"), Path.Combine(c.Folder, "outside"));
        File.CreateSymbolicLink(Path.Combine(c.Root, "file.json"), Path.Combine(c.Folder, "secret.json"));
        Assert.Null(c.Manager.Load<string>("Linked/data"));
        Assert.Null(c.Manager.Load<string>("file"));
        // Two refused paths give at least two lines; the lower bound leaves room for more than one
        // line per path.
        Assert.True(log.Count("leaves the content root") >= 2);

        // a link that stays inside the root is fine
        c.Write("Real/inner.json", "in");
        Directory.CreateSymbolicLink(Path.Combine(c.Root, "Alias"), Path.Combine(c.Root, "Real"));
        Assert.Equal("in", c.Manager.Load<string>("Alias/inner"));
    }

    [Fact]
    public async Task A_pipe_or_folder_in_place_of_an_asset_is_refused_without_waiting()
    {
        using var log = Quiet();
        using var c = new TempContent();
        var pipe = Path.Combine(c.Root, "pipe.json");
        // Needs the Unix mkfifo tool. Nothing opens the pipe for writing, so an ordinary open for
        // reading would wait forever.
        using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [pipe]) { UseShellExecute = false })!)
            p.WaitForExit();
        Directory.CreateDirectory(Path.Combine(c.Root, "folder.json"));
        // The loads run on a pool thread so that a blocked one fails the test through the timeout
        // below instead of hanging the whole run.
        var load = Task.Run(() => (c.Manager.Load<string>("pipe"), c.Manager.Load<string>("folder")));
        var result = await load.WaitAsync(TimeSpan.FromSeconds(10)); // a read of the pipe would block here
        Assert.Equal((null, null), result);
        Assert.Equal(1, log.Count("not a regular file"));
    }

    [Fact]
    public void Sprites_come_from_the_atlas_index_then_from_whole_pictures_then_a_placeholder()
    {
        using var log = Quiet();
        using var c = new TempContent();
        c.WritePng("Atlases/ui.png", 128, 64);
        // The index maps a sprite path to the atlas name "ui", which leads to ui.atlas.json, whose
        // "texture" is resolved beside it. The region is 32 by 48 at x 64, which fits the 128 by
        // 64 picture.
        c.Write("Atlases/ui.atlas.json", """
            {"texture":"ui.png","regions":[
              {"name":"Res/Textures/icon_coin","x":64,"y":0,"w":32,"h":48,"pivotX":0.5,"pivotY":0,"ppu":100,"border":[1,2,3,4]}]}
            """);
        c.Write("Atlases/index.json", """{"Res/Textures/icon_coin":"ui"}""");
        c.WritePng("Res/Textures/Bg/bg_1.png", 20, 10);

        var coin = c.Manager.Load<Sprite>("Res/Textures/icon_coin")!;
        Assert.Equal(new RectF(64, 0, 32, 48), coin.Region);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), coin.Pivot);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), coin.Border);
        Assert.Equal(128, coin.Texture.Width);
        // The sprite and its atlas must hold one texture object; a second copy would mean the
        // picture was loaded twice.
        Assert.Same(coin.Texture, c.Manager.Load<SpriteAtlas>("Atlases/ui")!.Texture);

        // This path is not in the index, so the picture file itself is used and the region covers
        // all of its 20 by 10 pixels.
        var bg = c.Manager.Load<Sprite>("Res/Textures/Bg/bg_1")!;
        Assert.Equal(new RectF(0, 0, 20, 10), bg.Region);
        Assert.False(bg.IsPlaceholder);

        // A missing sprite differs from other missing assets: the caller gets a non-null
        // placeholder. It is cached under the path, so the second load returns the same object and
        // logs nothing more.
        var missing = c.Manager.Load<Sprite>("Res/Textures/nope")!;
        Assert.True(missing.IsPlaceholder);
        Assert.Same(missing, c.Manager.Load<Sprite>("Res/Textures/nope"));
        Assert.Equal(1, log.Count("Res/Textures/nope"));
    }

    [Fact]
    public void A_broken_atlas_is_reported_with_its_path()
    {
        using var log = Quiet();
        using var c = new TempContent();
        c.WritePng("Atlases/bad.png", 16, 16);
        // The region ends at 10 + 20 = 30 on both axes, beyond the 16 by 16 picture, so the whole
        // atlas is refused.
        c.Write("Atlases/bad.atlas.json", """{"texture":"bad.png","regions":[{"name":"a","x":10,"y":10,"w":20,"h":20}]}""");
        Assert.Null(c.Manager.Load<SpriteAtlas>("Atlases/bad"));
        Assert.Equal(1, log.Count("Atlases/bad"));
        c.Write("Atlases/notpng.png", "hello");
        Assert.Null(c.Manager.Load<Texture>("Atlases/notpng"));
        Assert.True(log.Contains("not a PNG"));
    }

    /// <summary>
    /// The JSON keys must equal these field names exactly, so renaming a field breaks the binding.
    /// The initial values stand for keys the file leaves out: gatlingRate stays 0.1 in the test
    /// below.
    /// </summary>
    public sealed class DemoSettings
    {
        public int reviveCount = 1;
        public bool isDebug;
        public float gatlingRate = 0.1f;
        public List<string> names = new();
    }

    [Fact]
    public void Settings_assets_bind_by_field_and_refuse_unknown_fields()
    {
        using var log = Quiet();
        using var c = new TempContent();
        c.Write("GameConfiguration.json", """{"reviveCount":2,"isDebug":true,"names":["a","b"]}""");
        var s = c.Manager.Load<DemoSettings>("GameConfiguration")!;
        Assert.Equal((2, true, 0.1f), (s.reviveCount, s.isDebug, s.gatlingRate));
        Assert.Equal(["a", "b"], s.names);
        // One misspelt key voids the whole asset, although reviveCount beside it is valid, and the
        // log line names the offending key.
        c.Write("Broken.json", """{"reviveCount":2,"reviveCnt":3}""");
        Assert.Null(c.Manager.Load<DemoSettings>("Broken"));
        Assert.Equal(1, log.Count("reviveCnt"));
    }

    /// <summary>
    /// Packs the path and file length given to the loader into one string, so the test can check
    /// both.
    /// </summary>
    public sealed class Beep(string name) { public string Name { get; } = name; }

    [Fact]
    public void Other_engine_areas_register_loaders_for_their_types()
    {
        using var c = new TempContent();
        c.Write("Res/Sound/Public/hit.wav", "RIFF....WAVE");
        // The loader is keyed by type and extension: the load names no ".wav", yet the file is
        // found. The context path has no extension either, and "RIFF....WAVE" is 12 bytes long,
        // hence "hit:12".
        ContentLoaders.RegisterFile<Beep>((ctx, file) => new Beep(ctx.Path + ":" + new FileInfo(file).Length), ".wav");
        var beep = c.Manager.Load<Beep>("Res/Sound/Public/hit");
        Assert.Equal("Res/Sound/Public/hit:12", beep!.Name);
    }

    [Fact]
    public void The_content_root_is_found_by_walking_up_and_can_be_overridden()
    {
        using var c = new TempContent();
        // Three levels below Folder, so the search has to climb from net10.0 through Debug and bin
        // before it meets the "assets" folder.
        var deep = Path.Combine(c.Folder, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        Assert.Equal(c.Root, ContentManager.FindRoot(deep));
        var other = Path.Combine(c.Folder, "elsewhere");
        Directory.CreateDirectory(other);
        // The variable wins even though climbing would still find "assets". It applies to the
        // whole process, so the finally block removes it again; left set, it would redirect later
        // FindRoot calls.
        Environment.SetEnvironmentVariable(ContentManager.RootVariable, other);
        try { Assert.Equal(other, ContentManager.FindRoot(deep)); }
        finally { Environment.SetEnvironmentVariable(ContentManager.RootVariable, null); }
    }
}

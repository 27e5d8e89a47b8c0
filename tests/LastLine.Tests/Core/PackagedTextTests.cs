/*
 * Checks PackagedText.Load: how an asset path becomes the name passed to Reader, and which paths
 * give null instead of a text. Some tests replace Reader to see or break the read, while the
 * others use real files under ContentFolder.Root. Reader, the root and the current content manager
 * are static, so a test that changes them affects later loads until they are set back.
 */
using LastLine.Core;

namespace LastLine.Tests.Core;

public sealed class PackagedTextTests : GameTestBase
{
    [Fact]
    public void The_editor_prefix_is_dropped_and_an_empty_path_gives_nothing()
    {
        var asked = new List<string>();
        PackagedText.Reader = p => { asked.Add(p); return "x"; };
        Assert.Equal("x", PackagedText.Load("Assets/Editor/GameConfiguration"));
        Assert.Equal("x", PackagedText.Load("Assets/Editor/Res/Data/chapter"));
        // Nothing is left once the prefix is cut off, so the reader must not be asked; the list
        // below holds just the two real names.
        Assert.Null(PackagedText.Load("Assets/Editor/"));
        Assert.Null(PackagedText.Load(""));
        Assert.Null(PackagedText.Load(null));
        Assert.Equal(["GameConfiguration", "Res/Data/chapter"], asked);
    }

    [Fact]
    public void The_content_folder_is_found_above_the_build_output_and_paths_cannot_leave_it()
    {
        var root = ContentFolder.Root;
        Assert.NotNull(root);
        Assert.True(File.Exists(Path.Combine(root!, "Res", "Data", "chapter.json")));
        Assert.StartsWith("[", PackagedText.Load("Assets/Editor/Res/Data/chapter"));
        // Climbing out with "..", an absolute path and an unknown table all give the same null.
        Assert.Null(PackagedText.Load("../LastLine.slnx"));
        Assert.Null(PackagedText.Load("/etc/passwd"));
        Assert.Null(PackagedText.Load("Res/Data/no_such_table"));
    }

    [Fact]
    public void Texts_reached_through_links_out_of_the_assets_folder_are_refused_as_the_content_manager_refuses_them()
    {
        var top = Path.Combine(Path.GetTempPath(), "lastline-links-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(top, "assets");
        var outside = Path.Combine(top, "outside");
        Directory.CreateDirectory(Path.Combine(assets, "Res", "Data"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(assets, "Res", "Data", "inside.json"), "[1]");
        File.WriteAllText(Path.Combine(outside, "secret.json"), "[\"secret\"]");
        // Three ways out of the folder: a linked file, a link to a device whose content never
        // ends, so reading it whole would not return, and below a linked directory whose file has
        // an ordinary-looking path.
        File.CreateSymbolicLink(Path.Combine(assets, "Res", "Data", "leak.json"), Path.Combine(outside, "secret.json"));
        File.CreateSymbolicLink(Path.Combine(assets, "Res", "Data", "device.json"), "/dev/zero");
        Directory.CreateSymbolicLink(Path.Combine(assets, "Res", "Away"), outside);
        var before = LastLine.Engine.Content.ContentManager.Current;
        try
        {
            ContentFolder.Root = assets;
            LastLine.Engine.Content.ContentManager.Current = new LastLine.Engine.Content.ContentManager(assets);
            Assert.Equal("[1]", PackagedText.Load("Assets/Editor/Res/Data/inside"));
            Assert.Null(PackagedText.Load("Res/Data/leak"));
            Assert.Null(PackagedText.Load("Res/Data/device"));
            Assert.Null(PackagedText.Load("Res/Away/secret"));
            // One error for each refused path; the regular file adds none.
            Assert.Equal(3, Errors.Count(e => e.Contains("leaves the content root")));
        }
        finally
        {
            LastLine.Engine.Content.ContentManager.Current = before;
            ContentFolder.Root = null;
            Directory.Delete(top, recursive: true);
        }
    }

    [Fact]
    public void A_reader_that_fails_is_reported_as_a_missing_text()
    {
        // The exception must not reach the caller of Load: it turns into null and an error entry
        // carrying its message.
        PackagedText.Reader = _ => throw new IOException("disk gone");
        Assert.Null(PackagedText.Load("Res/Data/player"));
        Assert.Contains(Errors, e => e.Contains("disk gone"));
    }
}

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
        Assert.Equal(Path.Combine(root!, "Res", "Data", "chapter.json"), ContentFolder.Resolve("Res/Data/chapter", ".json"));
        Assert.Null(ContentFolder.Resolve("../../etc/passwd", ""));
        Assert.Null(ContentFolder.Resolve("/etc/passwd", ""));
        Assert.Null(ContentFolder.ReadJson("../LastLine.slnx"));
        Assert.Null(ContentFolder.ReadJson("Res/Data/no_such_table"));
    }

    [Fact]
    public void A_reader_that_fails_is_reported_as_a_missing_text()
    {
        PackagedText.Reader = _ => throw new IOException("disk gone");
        Assert.Null(PackagedText.Load("Res/Data/player"));
        Assert.Contains(Errors, e => e.Contains("disk gone"));
    }
}

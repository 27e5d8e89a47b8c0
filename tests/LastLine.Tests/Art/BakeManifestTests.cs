/*
 * Guards the baked assets against drifting from their sources, and checks that StaleCheck itself
 * notices each kind of change. One test runs the check on the real tree. The others build a tiny
 * repository in the temp folder through Fixture, edit or rebake it, and delete it in a finally
 * block. Changes pairs a key, which picks the edit in a switch, with a piece of the message that
 * must then be reported. Atlases and sounds must both be baked before anything is edited, because
 * the check has to come back empty first.
 */
using LastLine.Bake.Atlases;
using LastLine.Bake.Pipeline;
using LastLine.Bake.Sounds;

namespace LastLine.Tests.Art;

public class BakeManifestTests
{
    /// <summary>
    /// The real tree is checked with StaleCheck's default arguments, while the temporary
    /// repositories pass checkGenerators: false. The failure message puts each problem on a line of
    /// its own.
    /// </summary>
    [Fact]
    public void EveryBakedOutputMatchesItsSources()
    {
        var problems = StaleCheck.Run(ArtPaths.Root);
        Assert.True(problems.Count == 0,
            "Baked files are stale; run `dotnet run --project tools/LastLine.Bake`:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Tests edit these two texts by replacement, "#f00" to "#0f0" here and "440" to "660" in the
    /// recipe. Keep those pieces in them: without a match the same bytes would be written and no
    /// change could be reported.
    /// </summary>
    const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"32\"><rect width=\"32\" height=\"32\" fill=\"#f00\"/></svg>";
    const string Recipe = "{\"id\":1,\"name\":\"T\",\"length\":0.05,\"tracks\":[{\"wave\":\"sine\",\"events\":[{\"t\":0,\"f\":440,\"len\":0.04}]}]}";

    /// <summary>A tiny repository with one sprite and one sound, baked.</summary>
    static string Fixture()
    {
        // The GUID gives each call a folder of its own, so one test's edits and final delete can't
        // touch another's.
        var root = Path.Combine(Path.GetTempPath(), "lastline-bake-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "art/svg/Res/Textures/UI"));
        Directory.CreateDirectory(Path.Combine(root, "art/sounds/Res/Sound/Public"));
        Directory.CreateDirectory(Path.Combine(root, AtlasFile.Folder));
        File.WriteAllText(Path.Combine(root, "LastLine.slnx"), "<Solution />");
        File.WriteAllText(Path.Combine(root, AtlasConfig.File), "{\"atlases\":[{\"name\":\"ui\",\"prefixes\":[\"Res/Textures/UI/\"]}]}");
        File.WriteAllText(Path.Combine(root, "art/svg/Res/Textures/UI/dot.svg"), Svg);
        File.WriteAllText(Path.Combine(root, "art/sounds/Res/Sound/Public/beep.json"), Recipe);
        AtlasBaker.Bake(root);
        SoundBaker.Bake(root);
        return root;
    }

    /// <summary>
    /// Each key needs a case in the switch below. A key without one edits nothing, so the problem
    /// list stays empty and the test fails on its expected text.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "edit-svg", "its source art/svg/Res/Textures/UI/dot.svg changed" },
        { "edit-recipe", "its source art/sounds/Res/Sound/Public/beep.json changed" },
        { "edit-config", "its source art/atlases.json changed" },
        { "new-svg", "art/svg/Res/Textures/UI/new.svg: new source not baked yet" },
        { "new-recipe", "art/sounds/Res/Sound/Public/boop.json: new recipe not baked yet" },
        { "delete-output", "assets/Res/Sound/Public/beep.wav: missing" },
        { "edit-output", "assets/Atlases/ui.png: edited by hand" },
        { "stray-output", "assets/Atlases/extra.png: not made by the baking tool" },
        { "delete-source", "its source art/svg/Res/Textures/UI/dot.svg is gone" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeWithoutARebakeIsReported(string change, string expected)
    {
        var root = Fixture();
        try
        {
            // The empty result here proves that whatever is reported after the edit comes from the
            // edit.
            Assert.Empty(StaleCheck.Run(root, checkGenerators: false));
            string P(string rel) => Path.Combine(root, rel);
            switch (change)
            {
                case "edit-svg": File.WriteAllText(P("art/svg/Res/Textures/UI/dot.svg"), Svg.Replace("#f00", "#0f0")); break;
                case "edit-recipe": File.WriteAllText(P("art/sounds/Res/Sound/Public/beep.json"), Recipe.Replace("440", "660")); break;
                // A trailing newline leaves the meaning of the JSON as it was, yet the config must
                // still count as changed.
                case "edit-config": File.AppendAllText(P(AtlasConfig.File), "\n"); break;
                case "new-svg": File.WriteAllText(P("art/svg/Res/Textures/UI/new.svg"), Svg); break;
                case "new-recipe": File.WriteAllText(P("art/sounds/Res/Sound/Public/boop.json"), Recipe); break;
                case "delete-output": File.Delete(P("assets/Res/Sound/Public/beep.wav")); break;
                case "edit-output": File.AppendAllText(P("assets/Atlases/ui.png"), "x"); break;
                case "stray-output": File.WriteAllText(P("assets/Atlases/extra.png"), "x"); break;
                case "delete-source": File.Delete(P("art/svg/Res/Textures/UI/dot.svg")); break;
            }
            var problems = StaleCheck.Run(root, checkGenerators: false);
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));

            // A rebake clears every problem (a deleted source leaves its sprite out of the atlas).
            if (change == "stray-output") File.Delete(P("assets/Atlases/extra.png"));
            // Both bakers run whatever was edited, so one ending serves all the cases.
            AtlasBaker.Bake(root);
            SoundBaker.Bake(root);
            Assert.Empty(StaleCheck.Run(root, checkGenerators: false));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void RebakingUnchangedSourcesWritesTheSameBytes()
    {
        var root = Fixture();
        try
        {
            // File enumeration promises no order, so the paths are sorted to let the two lists be
            // compared position by position. ToList makes the hashes now; left lazy, the query
            // would read the files after the rebake and compare them with themselves.
            var before = Directory.EnumerateFiles(Path.Combine(root, "assets"), "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal).Select(f => (f, Hashing.OfFile(f))).ToList();
            AtlasBaker.Bake(root);
            SoundBaker.Bake(root);
            var after = Directory.EnumerateFiles(Path.Combine(root, "assets"), "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal).Select(f => (f, Hashing.OfFile(f))).ToList();
            Assert.Equal(before, after);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

/*
 * Runs the atlas baker on a small project tree in the temporary folder and follows one named atlas
 * through its life: baked, reported stale, baked again and finally removed. The steps of the first
 * test depend on each other, since every bake leaves the files that the next stale check reads.
 * The second test skips baking and gives broken configurations straight to AtlasConfig.Load. Both
 * delete their tree at the end, even when an assertion fails.
 */
using LastLine.Bake.Atlases;
using LastLine.Bake.Pipeline;

namespace LastLine.Tests.Art;

/// <summary>An atlas the game loads by its own path (the confirm dialog's backgrounds) is baked into its folder, out of the index.</summary>
public class NamedAtlasBakeTests
{
    /// <summary>
    /// One red square serves as the source of both sprites, since the tests look at names and files
    /// and not at the picture.
    /// </summary>
    const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"32\"><rect width=\"32\" height=\"32\" fill=\"#f00\"/></svg>";
    /// <summary>
    /// The folder entry sets where the page is written. The prefix matches the source path below
    /// art/svg, so 0.svg becomes the sprite "Res/SpriteAtlas/tipsbg/0".
    /// </summary>
    const string Named = "{\"atlases\":[{\"name\":\"tipsbg\",\"prefixes\":[\"Res/SpriteAtlas/tipsbg/\"],\"folder\":\"assets/Res/SpriteAtlas\"}]}";

    [Fact]
    public void A_named_atlas_is_baked_into_its_folder_checked_for_staleness_and_removed_without_touching_other_files()
    {
        // The fresh GUID keeps runs apart, so leftovers of an interrupted run cannot affect this
        // one.
        var root = Path.Combine(Path.GetTempPath(), "lastline-named-" + Guid.NewGuid().ToString("N"));
        string P(string rel) => Path.Combine(root, rel);
        try
        {
            Directory.CreateDirectory(P("art/svg/Res/Textures/UI"));
            Directory.CreateDirectory(P("art/svg/Res/SpriteAtlas/tipsbg"));
            Directory.CreateDirectory(P("assets/Res/SpriteAtlas"));
            File.WriteAllText(P("LastLine.slnx"), "<Solution />");
            File.WriteAllText(P(AtlasConfig.File), "{\"atlases\":[{\"name\":\"ui\",\"prefixes\":[\"Res/Textures/UI/\"]}]}");
            File.WriteAllText(P(AtlasConfig.NamedFile), Named);
            File.WriteAllText(P("art/svg/Res/Textures/UI/dot.svg"), Svg);
            File.WriteAllText(P("art/svg/Res/SpriteAtlas/tipsbg/0.svg"), Svg);
            // Its name ends like a baked page's, so a cleanup that went by the file pattern alone
            // would delete it.
            File.WriteAllText(P("assets/Res/SpriteAtlas/kept.atlas.json"), "{}"); // not the tool's: left alone

            AtlasBaker.Bake(root);
            var page = AtlasFile.Read(P("assets/Res/SpriteAtlas/tipsbg.atlas.json"));
            Assert.Equal(["Res/SpriteAtlas/tipsbg/0"], page.Regions.Select(r => r.Name));
            // The index must list the UI sprite only; the named atlas is reached through its own
            // page file instead.
            Assert.Equal(["Res/Textures/UI/dot"], AtlasFile.ReadIndex(root).Keys);
            Assert.False(File.Exists(P("assets/Atlases/tipsbg.png")));
            // The starting point for the checks below: right after a bake nothing may be reported,
            // so later reports come from the changes made here.
            Assert.Empty(StaleCheck.Run(root, checkGenerators: false));
            // the indexed atlas does not depend on the named configuration
            var uiManifest = File.ReadAllText(BakeManifest.PathFor(root, "assets/Atlases/ui.png"));
            // If the manifest named this file, every edit of the named configuration would make
            // the UI atlas stale too.
            Assert.DoesNotContain(AtlasConfig.NamedFile, uiManifest);

            // A line break changes the file but not the JSON it holds, so the report must come
            // from the file itself and not from the parsed settings.
            File.AppendAllText(P(AtlasConfig.NamedFile), "\n");
            Assert.Contains(StaleCheck.Run(root, checkGenerators: false), p => p.Contains("its source art/named-atlases.json changed", StringComparison.Ordinal));

            // The configuration change is still open at this point, so the next bake has to clear
            // both reports at once.
            File.Delete(P("assets/Res/SpriteAtlas/tipsbg.atlas.json"));
            Assert.Contains(StaleCheck.Run(root, checkGenerators: false), p => p.Contains("assets/Res/SpriteAtlas/tipsbg.atlas.json", StringComparison.Ordinal));
            AtlasBaker.Bake(root);
            Assert.Empty(StaleCheck.Run(root, checkGenerators: false));

            // the sprite's source goes: its page and manifest go with it, the other file of the folder stays
            Directory.Delete(P("art/svg/Res/SpriteAtlas"), true);
            // The configuration no longer mentions the folder, so the bake must find the old page
            // there without its help. An empty atlas list is valid.
            File.WriteAllText(P(AtlasConfig.NamedFile), "{\"atlases\":[]}");
            AtlasBaker.Bake(root);
            Assert.False(File.Exists(P("assets/Res/SpriteAtlas/tipsbg.atlas.json")));
            Assert.False(File.Exists(P("assets/Res/SpriteAtlas/tipsbg.png")));
            Assert.True(File.Exists(P("assets/Res/SpriteAtlas/kept.atlas.json")));
            Assert.Empty(StaleCheck.Run(root, checkGenerators: false));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("{\"atlases\":[{\"name\":\"x\",\"prefixes\":[\"Res/X/\"]}]}")]                              // no folder
    [InlineData("{\"atlases\":[{\"name\":\"x\",\"prefixes\":[\"Res/X/\"],\"folder\":\"../outside\"}]}")]     // outside the assets
    [InlineData("{\"atlases\":[{\"name\":\"ui\",\"prefixes\":[\"Res/X/\"],\"folder\":\"assets/Res/X\"}]}")]   // a name taken
    public void A_broken_named_configuration_is_refused(string named)
    {
        var root = Path.Combine(Path.GetTempPath(), "lastline-named-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art"));
            // This configuration is valid and takes the name "ui", so the first two cases can fail
            // only through the named file and the third through the clash of names.
            File.WriteAllText(Path.Combine(root, AtlasConfig.File), "{\"atlases\":[{\"name\":\"ui\",\"prefixes\":[\"Res/Textures/UI/\"]}]}");
            File.WriteAllText(Path.Combine(root, AtlasConfig.NamedFile), named);
            // Assert.Throws accepts exactly this exception type, so a missing file or a JSON
            // syntax error would not pass as a refusal.
            Assert.Throws<InvalidDataException>(() => AtlasConfig.Load(root));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

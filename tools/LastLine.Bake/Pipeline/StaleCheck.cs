/*
 * Collects every stale, missing or unexpected output as a line of text, so an empty list means all
 * is up to date. Run first goes through the manifests, comparing hashes and noting which sources
 * and outputs they list, then uses those two sets to find files that no manifest mentions. It
 * reports differences rather than throwing, but an unreadable manifest, sprite or atlas
 * configuration still throws.
 */
using LastLine.Bake.Art;
using LastLine.Bake.Atlases;
using LastLine.Bake.Sounds;

namespace LastLine.Bake.Pipeline;

/// <summary>
/// Tells, without rebaking, whether every baked output still matches its sources: compares the hashes recorded in
/// the manifests with the files as they are now, and checks that every source is covered by a manifest.
/// </summary>
public static class StaleCheck
{
    public static List<string> Run(string root, bool checkGenerators = true)
    {
        var problems = new List<string>();
        if (checkGenerators)
        {
            problems.AddRange(GeneratedArt.Differences(root));
            problems.AddRange(Art.Battle.BattleAssetBaker.Differences(root));
        }

        // Both sets hold root-relative paths with forward slashes and compare ordinally, so every
        // path looked up below must have that same form.
        var covered = new HashSet<string>(StringComparer.Ordinal);
        var outputs = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in BakeManifest.All(root))
        {
            var manifest = BakeManifest.Read(file);
            var name = manifest.Output;
            // A version mismatch is reported even if all hashes agree, because a changed tool
            // could write something else from the same sources.
            if (manifest.Baker != Baker.Version)
                problems.Add($"{name}: baked by version {manifest.Baker} of the tool, now {Baker.Version}; rebake");
            foreach (var (source, hash) in manifest.Sources)
            {
                // Added before the file is checked, so a changed source is reported as changed and
                // not a second time as new.
                covered.Add(source);
                var full = Path.Combine(root, source);
                if (!File.Exists(full)) problems.Add($"{name}: its source {source} is gone; rebake");
                else if (Hashing.OfFile(full) != hash) problems.Add($"{name}: its source {source} changed; rebake");
            }
            foreach (var (output, hash) in manifest.Outputs)
            {
                outputs.Add(output);
                var full = Path.Combine(root, output);
                if (!File.Exists(full)) problems.Add($"{output}: missing; rebake");
                else if (Hashing.OfFile(full) != hash) problems.Add($"{output}: edited by hand or half-written; rebake");
            }
        }

        // A source added since the last bake is in no manifest, so the hash comparison above
        // cannot notice it.
        foreach (var sprite in SpriteSource.All(root))
        {
            var rel = RepoRoot.Relative(root, sprite.File);
            if (!covered.Contains(rel)) problems.Add($"{rel}: new source not baked yet; rebake");
        }
        foreach (var (recipe, output) in SoundBaker.Recipes(root))
        {
            if (!covered.Contains(recipe)) problems.Add($"{recipe}: new recipe not baked yet; rebake");
            // Looks at the manifests' lists, not the disk: a sound file that exists but is
            // unlisted is still reported.
            if (!outputs.Contains(output)) problems.Add($"{output}: has no manifest; rebake");
        }
        if (!outputs.Contains(AtlasFile.IndexFile)) problems.Add($"{AtlasFile.IndexFile}: has no manifest; rebake");
        var atlasDir = Path.Combine(root, AtlasFile.Folder);
        if (Directory.Exists(atlasDir))
        {
            // Looks at the folder's own files only, not its subfolders. This finds leftovers, such
            // as the pages of an atlas that was since removed from the configuration.
            foreach (var file in Directory.EnumerateFiles(atlasDir).Order(StringComparer.Ordinal))
            {
                var rel = RepoRoot.Relative(root, file);
                if (!outputs.Contains(rel)) problems.Add($"{rel}: not made by the baking tool (no manifest lists it)");
            }
        }
        // a named atlas (loaded by its own path) must have been baked where the configuration puts it
        var config = AtlasConfig.Load(root);
        // Indexed atlases are skipped here. A group "Map" with folder "assets/UI/" is looked up as
        // "assets/UI/Map.atlas.json".
        foreach (var group in config.Atlases.Where(g => !g.Indexed))
        {
            var page = $"{group.OutputFolder}/{group.Name}.atlas.json";
            if (!outputs.Contains(page)) problems.Add($"{page}: the named atlas {group.Name} is not baked; rebake");
        }
        return problems;
    }
}

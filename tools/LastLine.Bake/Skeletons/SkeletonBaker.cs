using LastLine.Bake.Art.Battle;
using LastLine.Bake.Pipeline;

namespace LastLine.Bake.Skeletons;

/// <summary>
/// Writes the skeleton files of the battle generators to assets/&lt;logical path&gt;.json. Like the generated SVGs,
/// they are made from code alone: the stale check writes them again in memory and compares.
/// </summary>
public static class SkeletonBaker
{
    public const string Folder = "assets/Res/Skeletons";

    public static IEnumerable<(string Path, string Text)> All()
    {
        var rigs = BattleArt.Rigs();
        var dup = rigs.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"Two generators make the skeleton {dup.Key}");
        foreach (var rig in rigs)
        {
            if (!rig.Name.StartsWith("Res/Skeletons/", StringComparison.Ordinal))
                throw new InvalidOperationException($"{rig.Name}: skeletons live under Res/Skeletons/");
            yield return ($"assets/{rig.Name}.json", RigWriter.Write(rig));
        }
    }

    public static int WriteAll(string root)
    {
        var all = All().ToList();
        var names = all.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, text) in all) FileWrite.IfChanged(Path.Combine(root, path), text);
        foreach (var stale in Existing(root).Where(f => !names.Contains(f))) File.Delete(Path.Combine(root, stale));
        return all.Count;
    }

    /// <summary>Skeleton files that differ from what the generators make now, are missing or are left over.</summary>
    public static List<string> Differences(string root)
    {
        var problems = new List<string>();
        var all = All().ToList();
        var names = all.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, text) in all)
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full)) problems.Add($"{path}: not written yet; rebake");
            else if (File.ReadAllText(full) != text) problems.Add($"{path}: differs from its generator; rebake");
        }
        foreach (var stale in Existing(root).Where(f => !names.Contains(f)))
            problems.Add($"{stale}: no generator makes it any more; rebake");
        return problems;
    }

    static IEnumerable<string> Existing(string root)
    {
        var dir = Path.Combine(root, Folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => RepoRoot.Relative(root, f));
    }
}

using LastLine.Bake.Pipeline;
using LastLine.Bake.Skeletons;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// Writes the JSON assets of the battle generators: skeletons (assets/Res/Skeletons/), projectile looks, effect
/// templates and sprite animations. Like the generated SVGs they are made from code alone: the stale check writes
/// them again in memory and compares. Files left over in the folders that only these generators fill are removed
/// by a bake and reported by the check.
/// </summary>
public static class BattleAssetBaker
{
    /// <summary>Folders whose every file comes from these generators.</summary>
    public static readonly string[] OwnedFolders =
    [
        "assets/Res/Skeletons",
        $"assets/{ProjectileArt.LookFolder}",
        "assets/Res/Animations",
        $"assets/{BattleArt.ViewFolder}",
        "assets/Res/Prefabs/Hero/Views",
    ];

    public static List<(string Path, string Text)> All()
    {
        var files = new List<(string Path, string Text)>();
        foreach (var rig in BattleArt.Rigs())
        {
            if (!rig.Name.StartsWith("Res/Skeletons/", StringComparison.Ordinal))
                throw new InvalidOperationException($"{rig.Name}: skeletons live under Res/Skeletons/");
            files.Add(($"assets/{rig.Name}.skel.json", RigWriter.Write(rig)));
        }
        files.AddRange(BattleArt.Files());
        var dup = files.GroupBy(f => f.Path).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"Two generators make {dup.Key}");
        return files;
    }

    public static int WriteAll(string root)
    {
        var all = All();
        var names = all.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, text) in all) FileWrite.IfChanged(Path.Combine(root, path), text);
        foreach (var stale in Owned(root).Where(f => !names.Contains(f))) File.Delete(Path.Combine(root, stale));
        return all.Count;
    }

    /// <summary>Files that differ from what the generators make now, are missing or are left over.</summary>
    public static List<string> Differences(string root)
    {
        var problems = new List<string>();
        var all = All();
        var names = all.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, text) in all)
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full)) problems.Add($"{path}: not written yet; rebake");
            else if (File.ReadAllText(full) != text) problems.Add($"{path}: differs from its generator; rebake");
        }
        foreach (var stale in Owned(root).Where(f => !names.Contains(f)))
            problems.Add($"{stale}: no generator makes it any more; rebake");
        return problems;
    }

    static IEnumerable<string> Owned(string root) => OwnedFolders.SelectMany(folder =>
    {
        var dir = Path.Combine(root, folder);
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => RepoRoot.Relative(root, f))
            : [];
    });
}

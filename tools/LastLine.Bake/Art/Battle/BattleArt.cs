using LastLine.Bake.Skeletons;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// Everything the battle shows: the actors (hero, enemies, drone) as part pictures with their skeletons, the
/// projectiles, the effects and the backgrounds. The pictures join the generated SVGs, the skeletons are written
/// by <see cref="BattleAssetBaker"/>.
/// </summary>
public static class BattleArt
{
    static readonly Lazy<(List<GeneratedSvg> Svgs, List<Rig> Rigs, List<(string, string)> Files)> Made = new(Make);

    public static List<GeneratedSvg> Svgs() => Made.Value.Svgs;

    public static List<Rig> Rigs() => Made.Value.Rigs;

    /// <summary>The other generated JSON assets: (path under the repository, text).</summary>
    public static List<(string Path, string Text)> Files() => Made.Value.Files;

    public const string ViewFolder = "Res/Prefabs/AI/Views";

    /// <summary>
    /// A view template per skeleton, for the templates of the enemies, the drone, the hero and the animated strike to
    /// take as their skeleton child: a <c>SkeletonAnimator</c> with the data, the first skin and the first clip.
    /// </summary>
    static IEnumerable<(string, string)> Views(List<Rig> rigs)
    {
        foreach (var rig in rigs)
        {
            var name = rig.Name[(rig.Name.LastIndexOf('/') + 1)..];
            var (path, layer, skin, clip, loop) = rig.Name switch
            {
                var n when n.Contains("/Hero/") => ($"Res/Prefabs/Hero/Views/{name}", "Hero", "1_Rifle", "idle" + HeroArt.Skins.First(s => s.Id.ToString() == name).Set, true),
                var n when n.EndsWith("/MeNormal") => ($"{ProjectileArt.LookFolder}/MeNormal", "Bullet", (string?)null, "eff", false),
                var n when n.EndsWith("/UAV") => ($"{ViewFolder}/UAV", "Hero", null, "idle", true),
                var n when n.EndsWith("/3006") => ($"{ViewFolder}/3006", "AI", "shield", "idle", true),
                _ => ($"{ViewFolder}/{name}", "AI", null, "idle", true),
            };
            var node = new TemplateNode(path.EndsWith("MeNormal") ? "MeNormal" : "Skeleton").With("SkeletonAnimator", skin == null
                ? new { data = $"res:{rig.Name}", sortingLayer = layer, initialClip = clip, initialLoop = loop }
                : (object)new { data = $"res:{rig.Name}", sortingLayer = layer, initialSkin = skin, initialClip = clip, initialLoop = loop });
            yield return ($"assets/{path}.json", node.Write());
        }
    }

    static (List<GeneratedSvg>, List<Rig>, List<(string, string)>) Make()
    {
        var svgs = new List<GeneratedSvg>();
        var rigs = new List<Rig>();
        var files = new List<(string, string)>();
        foreach (var (parts, rig) in HeroArt.Build())
        {
            svgs.AddRange(parts);
            rigs.Add(rig);
        }
        foreach (var e in GroundEnemyArt.Build().Concat(FlyerArt.Build()).Concat(BossArt.Build()).Append(DroneArt.Build()))
        {
            svgs.AddRange(e.Sheet.Svgs);
            rigs.Add(e.Rig);
        }
        var (bulletSvgs, bulletFiles, meNormal) = ProjectileArt.Build();
        svgs.AddRange(bulletSvgs);
        files.AddRange(bulletFiles);
        rigs.Add(meNormal);
        svgs.AddRange(BackgroundArt.Build());
        files.AddRange(Views(rigs));
        var (effectSvgs, effectFiles) = EffectArt.Build();
        svgs.AddRange(effectSvgs);
        files.AddRange(effectFiles);
        return (svgs, rigs, files);
    }
}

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
        var (effectSvgs, effectFiles) = EffectArt.Build();
        svgs.AddRange(effectSvgs);
        files.AddRange(effectFiles);
        return (svgs, rigs, files);
    }
}

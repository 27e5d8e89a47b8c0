using LastLine.Bake.Skeletons;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// Everything the battle shows: the actors (hero, enemies, drone) as part pictures with their skeletons, the
/// projectiles, the effects and the backgrounds. The pictures join the generated SVGs, the skeletons are written
/// by <see cref="SkeletonBaker"/>.
/// </summary>
public static class BattleArt
{
    static readonly Lazy<(List<GeneratedSvg> Svgs, List<Rig> Rigs)> Made = new(Make);

    public static List<GeneratedSvg> Svgs() => Made.Value.Svgs;

    public static List<Rig> Rigs() => Made.Value.Rigs;

    static (List<GeneratedSvg>, List<Rig>) Make()
    {
        var svgs = new List<GeneratedSvg>();
        var rigs = new List<Rig>();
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
        return (svgs, rigs);
    }
}

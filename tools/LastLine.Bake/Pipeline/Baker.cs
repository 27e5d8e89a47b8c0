using LastLine.Bake.Art;
using LastLine.Bake.Atlases;
using LastLine.Bake.Sounds;

namespace LastLine.Bake.Pipeline;

/// <summary>Regenerates the programmatic SVGs, then bakes every atlas and every sound.</summary>
public sealed class Baker(string root)
{
    /// <summary>Raise when a change of this tool changes what it writes, so that every output counts as stale.</summary>
    public const int Version = 3;

    public string BakeAll()
    {
        var generated = GeneratedArt.WriteAll(root);
        var atlases = AtlasBaker.Bake(root);
        var sounds = SoundBaker.Bake(root);
        var battle = Art.Battle.BattleAssetBaker.WriteAll(root);
        return $"{generated} generated SVGs, {atlases.Count} atlas files, {sounds.Count} sounds, {battle} battle assets (skeletons, looks, effects) baked.";
    }
}

namespace LastLine.Core;

/// <summary>One row of an asset-path table ("EffectPath", "SoundPath", "AIPath", "PropPath", "WeaponPath"): an id and the resource path of its asset.</summary>
public sealed class AssetPathInfo
{
    public int Id;
    public string path = "";
}

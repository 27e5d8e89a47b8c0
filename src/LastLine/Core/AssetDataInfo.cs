namespace LastLine.Core;

/// <summary>One entry of the named-asset cache of <see cref="ResourceManager"/>.</summary>
public sealed class AssetDataInfo
{
    public string assetName = "";
    public AssetsEnum assetType;
    public object? assetObj;
}

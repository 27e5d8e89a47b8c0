namespace LastLine.Core;

/// <summary>Kinds of named assets, each under its own root folder (see <see cref="ResourceManager.GetResPath"/>).</summary>
public enum AssetsEnum
{
    Model = 0,
    Audio = 1,
    UITemplate = 2,
    Icon = 3,
    TexBg = 4,
}

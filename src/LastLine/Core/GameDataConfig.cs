namespace LastLine.Core;

/// <summary>Constants of the hero's gatling (a settings asset that the scene "Main" hands to <see cref="Main"/>).</summary>
public sealed class GameDataConfig
{
    /// <summary>Resource path of the shipped constants.</summary>
    public const string AssetPath = "Assets/Editor/GameDataConfig";

    public float gatlingConstant = 1.5f;
    public float gatlingKagebusinC = 0.5f;
    public float gatlingShootMoreC = 0.5f;
    public float gatlingShootMoreC2 = 0.8f;
}

namespace LastLine.Core;

/// <summary>Physics layer names; overlap queries build their mask from the name at query time.</summary>
public static class LayerDefine
{
    /// <summary>Enemies: the hero's and its projectiles' queries look here.</summary>
    public const string AI_LAYER = "AI";
    /// <summary>The hero: enemy attacks look here.</summary>
    public const string HERO_LAYER = "Hero";
    public const string PLAYER_LAYER = "Player";
    public const string OBSTACLE_LAYER = "Obstacle";
}

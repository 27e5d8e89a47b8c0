namespace LastLine.Data;

/// <summary>Row of the enemy table "enemy": base stats that the enemy scales by chapter and level.</summary>
public sealed class AIData
{
    public int enemy_ID;
    /// <summary>Name.</summary>
    public string? enemy_tips;
    public float enemy_atk;
    public float enemy_hp;
    public float enemy_Move;
    public float enemy_def;
}

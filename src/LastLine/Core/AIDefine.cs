namespace LastLine.Core;

/// <summary>Enemy ids of the enemy table and of "AIPath": ground 30xx, flying 31xx, bosses 39xx.</summary>
public static class AIDefine
{
    public const int NORMAL = 3001;
    public const int SHOOT = 3002;
    public const int MUTONG = 3003;
    public const int BURN = 3004;
    public const int BETTER_SHOOT = 3005;
    public const int BLAST_SHIELD = 3006;
    public const int SPIKE_SHIELD = 3007;
    public const int ROCKET = 3008;
    public const int BETTER_ROCKET = 3009;
    public const int THROW_BOMB = 3010;
    public const int BOMB_SELF = 3011;
    public const int TRAP = 3012;
    public const int FLY_SHOOT = 3101;
    public const int BETTER_FLY_SHOOT = 3102;
    public const int RAID_FLY = 3103;
    public const int RAID_BURN_FLY = 3104;
    public const int CUT_SPEED_FLY = 3105;
    public const int ROCKET_BOSS = 3901;
    public const int MELEE_BOSS = 3902;
    public const int FLY_BOSS = 3903;

    /// <summary>Every enemy id, ground kinds first, then fliers, then bosses.</summary>
    public static readonly int[] All =
    [
        NORMAL, SHOOT, MUTONG, BURN, BETTER_SHOOT, BLAST_SHIELD, SPIKE_SHIELD, ROCKET, BETTER_ROCKET, THROW_BOMB,
        BOMB_SELF, TRAP, FLY_SHOOT, BETTER_FLY_SHOOT, RAID_FLY, RAID_BURN_FLY, CUT_SPEED_FLY, ROCKET_BOSS,
        MELEE_BOSS, FLY_BOSS,
    ];
}

using LastLine.Combat;
using LastLine.Core;

namespace LastLine.Battle;

/// <summary>
/// The battle's pools warmed in one call: enemies, projectiles, head bars, effects and sounds. Pools grow while a
/// battle's crowd grows; once it has run its first moments, warming each pool to a margin above the most it has
/// held lets the fight go on without building nodes or growing lists when a later moment is a little busier.
/// </summary>
public static class BattlePools
{
    /// <summary>Each pool is warmed to this many times the most it has held so far.</summary>
    public const float Headroom = 1.5f;

    /// <summary>And to this many more.</summary>
    public const int Extra = 4;

    /// <summary>Warms every pool of the battle and its posted timers; gives how many objects were built.</summary>
    public static int Warm(float headroom = Headroom, int extra = Extra)
    {
        var runtime = Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;
        return AIManager.instance.WarmPools(headroom, extra)
            + WeaponManager.instance.WarmPools(headroom, extra)
            + HeadInfoUIManager.instance.WarmPools(headroom, extra)
            + EffectSystem.instance.WarmPools(headroom, extra)
            + SoundSystem.instance.WarmPools(headroom, extra)
            + (runtime?.Timers.Warm(headroom, extra) ?? 0);
    }
}

using System.Globalization;
using LastLine.Core;

namespace LastLine.Data;

/// <summary>
/// Checks the values of a loaded save record and brings each one that no part of the game can use back to the
/// nearest valid value, with a log line naming the member, the stored value and the value kept. A record
/// written by the game itself passes unchanged. It runs right after a load (before the tables exist, so only
/// the values that need no table) and again once the chapter table is read (then the chapters too).
/// </summary>
public static class PlayerDataValidator
{
    /// <summary>The highest player level (the player table's last row).</summary>
    public const int MaxPlayerLevel = 100;

    /// <summary>The battle speeds the HUD offers.</summary>
    public const float NormalSpeed = 1f, FastSpeed = 1.5f;

    /// <summary>
    /// Clamps the record's values in place; <paramref name="tables"/> gives the chapter count once its chapter
    /// table is loaded (null or not yet loaded: the chapters are only kept at 1 or more). Gives the number of
    /// values changed.
    /// </summary>
    public static int Clamp(PlayerData pd, DataManager? tables)
    {
        ArgumentNullException.ThrowIfNull(pd);
        int fixes = 0;

        foreach (var kind in (ReadOnlySpan<CurrencyType>)[CurrencyType.Gold, CurrencyType.Diamond])
        {
            if (pd.currencyDic.TryGetValue(kind, out int balance) && balance < 0)
            {
                pd.currencyDic[kind] = 0;
                Report($"currencyDic[{kind}]", balance, 0, ref fixes);
            }
        }

        pd.playerLevel = ClampInt("playerLevel", pd.playerLevel, 1, MaxPlayerLevel, ref fixes);
        pd.curPlayerExpNoTotal = ClampInt("curPlayerExpNoTotal", pd.curPlayerExpNoTotal, 0, int.MaxValue, ref fixes);

        float speed = NearestSpeed(pd.timeScaleVal);
        if (!speed.Equals(pd.timeScaleVal))
        {
            Report("timeScaleVal", pd.timeScaleVal.ToString(CultureInfo.InvariantCulture), speed.ToString(CultureInfo.InvariantCulture), ref fixes);
            pd.timeScaleVal = speed;
        }

        int chapters = tables is { levelDataDic.Count: > 0 } ? tables.levelDataDic.Count : 0;
        if (chapters > 0)
        {
            // one past the last chapter is where a player stands who has cleared them all
            pd.curUnlockedChapter = ClampInt("curUnlockedChapter", pd.curUnlockedChapter, 1, chapters + 1, ref fixes);
            pd.curPlayChapter = ClampInt("curPlayChapter", pd.curPlayChapter, 1, chapters, ref fixes);
            pd.curSelectChapter = ClampInt("curSelectChapter", pd.curSelectChapter, 0, chapters, ref fixes);
        }
        else
        {
            pd.curUnlockedChapter = ClampInt("curUnlockedChapter", pd.curUnlockedChapter, 1, int.MaxValue, ref fixes);
            pd.curPlayChapter = ClampInt("curPlayChapter", pd.curPlayChapter, 1, int.MaxValue, ref fixes);
            pd.curSelectChapter = ClampInt("curSelectChapter", pd.curSelectChapter, 0, int.MaxValue, ref fixes);
        }
        return fixes;
    }

    /// <summary>The offered speed nearest to <paramref name="v"/>: NaN and −∞ give normal speed, +∞ fast speed.</summary>
    public static float NearestSpeed(float v)
    {
        if (float.IsNaN(v) || v <= NormalSpeed) return NormalSpeed;
        if (v >= FastSpeed) return FastSpeed;
        return v - NormalSpeed < FastSpeed - v ? NormalSpeed : FastSpeed;
    }

    private static int ClampInt(string member, int value, int min, int max, ref int fixes)
    {
        int kept = Math.Clamp(value, min, max);
        if (kept != value) Report(member, value, kept, ref fixes);
        return kept;
    }

    private static void Report(string member, int stored, int kept, ref int fixes) =>
        Report(member, stored.ToString(CultureInfo.InvariantCulture), kept.ToString(CultureInfo.InvariantCulture), ref fixes);

    private static void Report(string member, string stored, string kept, ref int fixes)
    {
        fixes++;
        MyDebuger.LogError($"存档中的 {member} = {stored} 无效，改为 {kept}");
    }
}

using System.Globalization;
using LastLine.Core;

namespace LastLine.Data;

/// <summary>
/// Shared game formulas and run-wide flags: talent cost and values, offline gold, jade and shield bonuses, the
/// card rules of a run, a list shuffle, short texts of large numbers with Chinese units, and countdown texts.
/// Single-precision arithmetic throughout, as the game's numbers are floats.
/// </summary>
public static class MyUtils
{
    /// <summary>The current run is a daily challenge.</summary>
    public static bool IsDailyChallenge = false;

    /// <summary>Difficulty of the daily challenge, 1 or 2.</summary>
    public static int DailyChallengeDiff = 1;

    /// <summary>The energy cap.</summary>
    public static int EnergyMax = 50;

    /// <summary>The cap of stored offline gold.</summary>
    public static readonly int _offlineGoldMax = 14400;

    /// <summary>Gold cost of the next talent level-up after <paramref name="talentCout"/> paid ones.</summary>
    public static int CalTalentCost(int talentCout)
    {
        if (talentCout <= 0) return 100;
        float cost = MathF.Ceiling(MathF.Pow(talentCout, 3.3f)) + 50f * talentCout + 100f;
        return SaturateToInt(cost);
    }

    /// <summary>
    /// Offline gold to pay now: the stored gold (capped at 14400, "OFFLINE_COIN_FULL" telling whether it had to
    /// be capped) raised by the offline-gold talent. The result is capped at the largest balance, so a high talent
    /// level cannot wrap it. A record without talents pays the stored gold.
    /// </summary>
    public static int CalRewardForTalent(PlayerData playerData)
    {
        TalentData? talent = playerData.talentDatas.Count > (int)Talent.OfflineCoin ? playerData.talentDatas[(int)Talent.OfflineCoin] : null;
        float addVal = talent?.addVal ?? 0f;
        float extraVal = talent?.extraVal ?? 0f;
        if (playerData.offlineGold > _offlineGoldMax)
        {
            EventCenter.Broadcast(EventDefine.OFFLINE_COIN_FULL, true);
            playerData.offlineGold = _offlineGoldMax;
        }
        else
        {
            EventCenter.Broadcast(EventDefine.OFFLINE_COIN_FULL, false);
        }
        float bonus = (addVal + extraVal) / 100f;
        if (bonus < 0f || float.IsNaN(bonus))
        {
            if (talent is not null)
            {
                talent.addVal = OfflineCoinPercent(talent.level, 50f);
                talent.extraVal = OfflineCoinPercent(talent.level, 10f);
            }
            bonus = 0f;
        }
        // The product is a float, as in the rest of the game's formulas; only its conversion can overflow, so it
        // goes through 64 bits and stops at the largest balance.
        float pay = MathF.Ceiling((1f + bonus) * playerData.offlineGold);
        return pay >= int.MaxValue ? int.MaxValue : pay <= 0f ? 0 : (int)(long)pay;
    }

    /// <summary>Sets a talent's values from its level.</summary>
    public static void CalTalentLevelUpData(TalentData talentData)
    {
        int level = talentData.level;
        switch (talentData.id)
        {
            case 1:
                talentData.lastLvVal = talentData.addVal;
                talentData.addVal = talentData.extraVal = 2f * level;
                break;
            case 2:
                talentData.lastLvVal = talentData.addVal;
                talentData.addVal = talentData.extraVal = 10f * level;
                break;
            case 3:
            case 4:
                talentData.lastLvVal = talentData.addVal;
                talentData.addVal = talentData.extraVal = level;
                break;
            case 5:
                // level 0 pays no bonus, as the talent is seeded (every value 0); from level 1 the percent is
                // 50 * 2^L (extra 10 * 2^L), and the last value is the one of the level before
                talentData.lastLvVal = OfflineCoinPercent(level - 1, 50f);
                talentData.addVal = OfflineCoinPercent(level, 50f);
                talentData.extraVal = OfflineCoinPercent(level, 10f);
                break;
        }
    }

    /// <summary>Offline-gold percent of the talent at a level: 0 at level 0 (and below), else base * 2^level, rounded.</summary>
    public static float OfflineCoinPercent(int level, float perLevelBase) =>
        level <= 0 ? 0f : MathF.Round(MathF.Pow(2f, level) * perLevelBase, MidpointRounding.ToEven);

    /// <summary>Jade bonus: type 0 attack, 1 HP, 2 recovery; any other type 0.</summary>
    public static float GetXianyuVal(int level, int type) => type switch
    {
        0 => 1f + 2.5f * level,
        1 => 35f * level,
        2 => MathF.Floor(5f * level) + 1f,
        _ => 0f,
    };

    /// <summary>Shield bonus: type 0 attack, 1 defence; any other type 0.</summary>
    public static float GetShieldVal(int level, int type) => type switch
    {
        0 => 5f * level + 1f,
        1 => MathF.Floor(0.5f * level) + 2f,
        _ => 0f,
    };

    /// <summary>
    /// The run rules on card candidates, in order: no double-experience card in a daily challenge; with armor
    /// 20042 the extra-revive card 9216 only while the armor's revive has been used (added from the table when
    /// missing), with armor 20043 no invincibility card 9220; no card 9218 for flame and sniper guns. Without a
    /// hero only the daily rule applies.
    /// </summary>
    public static void FilterCardPool(IFightHero? heroBase, List<SkillData> list)
    {
        if (IsDailyChallenge) RemoveId(list, 9116);
        if (heroBase is null) return;
        int armor = heroBase.GetCurArmorId();
        if (armor == 20042)
        {
            if (heroBase.CanUseReviveSkill())
            {
                if (!list.Exists(static s => s.skill_ID == 9216))
                {
                    var row = DataManager.instance.GetSkillData(9216);
                    if (row is not null) list.Add(row);
                }
            }
            else
            {
                RemoveId(list, 9216);
            }
        }
        else if (armor == 20043)
        {
            RemoveId(list, 9220);
        }
        int weaponType = heroBase.GetWeaponType();
        if (weaponType == 2 || weaponType == 3) RemoveId(list, 9218);
    }

    private static void RemoveId(List<SkillData> list, int id) => list.RemoveAll(s => s.skill_ID == id);

    /// <summary>Shuffles in place with a clock-seeded generator.</summary>
    public static void ShuffleList<T>(List<T> list)
    {
        var random = new Random(Environment.TickCount);
        for (int n = list.Count; n >= 2; n--)
        {
            int i = random.Next(n);
            (list[i], list[n - 1]) = (list[n - 1], list[i]);
        }
    }

    private static readonly (float min, int lead, int after, string unit)[] Units =
    [
        (1e28f, 1, 2, "穰"),
        (1e27f, 4, 2, "秭"), (1e26f, 3, 2, "秭"), (1e25f, 2, 2, "秭"), (1e24f, 1, 2, "秭"),
        (1e23f, 4, 2, "垓"), (1e22f, 3, 2, "垓"), (1e21f, 2, 2, "垓"), (1e20f, 1, 2, "垓"),
        (1e19f, 4, 2, "京"), (1e18f, 3, 2, "京"), (1e17f, 2, 2, "京"), (1e16f, 1, 2, "京"),
        (1e15f, 4, 2, "兆"), (1e14f, 3, 2, "兆"), (1e13f, 2, 2, "兆"), (1e12f, 1, 2, "兆"),
        (1e11f, 4, 2, "亿"), (1e10f, 3, 2, "亿"), (1e9f, 2, 2, "亿"), (1e8f, 1, 2, "亿"),
        (1e7f, 4, 1, "万"),
        (1e6f, 3, 2, "万"), (1e5f, 2, 2, "万"), (1e4f, 1, 2, "万"),
        (1000f, 4, 0, ""), (100f, 3, 0, ""), (10f, 2, 0, ""), (1f, 1, 0, ""),
    ];

    /// <summary>
    /// Short text of a number: its digits (at most 7 significant) cut to a few leading characters, a point, a
    /// few more and a Chinese magnitude unit, without rounding: 12345 gives "1.23万", 123456789 "1.23亿"; below 1
    /// gives "0".
    /// </summary>
    public static string StringFromNumber(float numberF)
    {
        Span<char> text = stackalloc char[NumberTextMax];
        return new string(text[..FormatNumber(numberF, text)]);
    }

    /// <summary>The longest text <see cref="FormatNumber"/> writes.</summary>
    public const int NumberTextMax = 48;

    /// <summary>
    /// Writes the short text of a number (<see cref="StringFromNumber"/>) into <paramref name="text"/> (at least
    /// <see cref="NumberTextMax"/> characters) without making a string; gives the count of characters written.
    /// </summary>
    public static int FormatNumber(float numberF, Span<char> text)
    {
        if (!(numberF >= 1f)) { text[0] = '0'; return 1; }
        if (float.IsPositiveInfinity(numberF)) numberF = float.MaxValue;
        Span<char> digitBuffer = stackalloc char[NumberTextMax];
        var digits = digitBuffer[..PlainDigits(numberF, digitBuffer)];
        foreach (var (min, lead, after, unit) in Units)
        {
            if (numberF < min) continue;
            if (after == 0)
            {
                int n = Math.Min(lead, digits.Length);
                digits[..n].CopyTo(text);
                return n;
            }
            int end = Math.Min(lead + after, digits.Length);
            digits[..lead].CopyTo(text);
            text[lead] = '.';
            digits[lead..end].CopyTo(text[(lead + 1)..]);
            int w = lead + 1 + end - lead;
            unit.AsSpan().CopyTo(text[w..]);
            return w + unit.Length;
        }
        text[0] = '0';
        return 1;
    }

    /// <summary>The integer digits of the value taken to 7 significant digits, without grouping.</summary>
    private static int PlainDigits(float value, Span<char> digits)
    {
        if (value < 7.9e28f)
        {
            var d = decimal.Truncate((decimal)value);
            d.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
            return written;
        }
        // Beyond the decimal range: the 7 significant digits followed by zeros up to the magnitude.
        Span<char> e = stackalloc char[16];
        value.TryFormat(e, out int length, "E6", CultureInfo.InvariantCulture); // d.dddddde+XXX
        e = e[..length];
        int exp = int.Parse(e[(e.IndexOf('E') + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        digits[0] = e[0];
        e.Slice(2, 6).CopyTo(digits[1..]);
        int count = Math.Max(7, exp + 1);
        digits[7..count].Fill('0');
        return count;
    }

    /// <summary>"mm:ss" countdown text, or "h:mm:ss" when there are hours or <paramref name="isShowHour"/> is set (a negative count shows as 0).</summary>
    public static string ToDataTime(int time_int, bool isShowHour)
    {
        if (time_int < 0) time_int = 0;
        int seconds = time_int % 60;
        int minutes = time_int / 60 % 60;
        int hours = time_int / 3600;
        string mm = Pad(minutes), ss = Pad(seconds);
        return hours > 0 || isShowHour
            ? hours.ToString(CultureInfo.InvariantCulture) + ":" + mm + ":" + ss
            : mm + ":" + ss;
    }

    /// <summary>"倒计时:h:mm:ss" from a 64-bit count of seconds (a negative count shows as 0).</summary>
    public static string ToDataTime(long seconds)
    {
        if (seconds < 0) seconds = 0;
        long s = seconds % 60;
        long m = seconds / 60 % 60;
        long h = seconds / 3600;
        return "倒计时:" + h.ToString(CultureInfo.InvariantCulture) + ":" + Pad(m) + ":" + Pad(s);
    }

    private static string Pad(long v) => v <= 9 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    private static int SaturateToInt(float v) =>
        float.IsNaN(v) ? 0 : v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    /// <summary>The run flags back to their start values. Tests only.</summary>
    internal static void ResetForTests()
    {
        IsDailyChallenge = false;
        DailyChallengeDiff = 1;
        EnergyMax = 50;
    }
}

using System.Globalization;
using LastLine.Data;

namespace LastLine.Core;

/// <summary>
/// The rules that <see cref="Main"/> applies to the save record at start and on returning to the game: the daily
/// reset of the daily allowances, the first-start set-up, the credit of the time spent away and the check for
/// implausible diamonds. They read the clock they are given, so that they can be run for any date.
/// </summary>
public static class LoginRules
{
    /// <summary>Key-value entry holding the date of the last start as "yyyyMMdd".</summary>
    public const string LastLoginKey = "LAST_LOGIN";

    /// <summary>The longest absence that is credited: 12 hours.</summary>
    public const int MaxAbsenceSeconds = 43200;

    /// <summary>Seconds of absence per energy point.</summary>
    public const int EnergySeconds = 720;

    /// <summary>Diamond balances above this stop the game with the data-wrong panel.</summary>
    public const int MaxPlausibleDiamonds = 90_000_000;

    /// <summary>Achievement line of the player's level-ups.</summary>
    public const string PlayerLevelUpAchievement = "角色升级";

    /// <summary>Today's date in the stored form.</summary>
    public static string DateKey(DateTimeOffset now) => now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>
    /// True when the day changed since <paramref name="lastLogin"/>: no stored date, or a whole-day count other
    /// than 0 from the stored date's midnight to now (truncated toward zero). An unreadable stored date counts as
    /// a changed day (it is rewritten right after).
    /// </summary>
    public static bool IsNewDay(string? lastLogin, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(lastLogin)) return true;
        if (!TryParseDateKey(lastLogin, out var midnight))
        {
            MyDebuger.LogError("LAST_LOGIN 无法读取: " + lastLogin);
            return true;
        }
        double days = (now.DateTime - midnight).TotalDays;
        return (long)Math.Truncate(days) != 0;
    }

    /// <summary>
    /// The daily reset: when the day changed, restores the daily allowances. Gives the new day's stored date
    /// (to be written under <see cref="LastLoginKey"/> in every case) and whether the day changed.
    /// </summary>
    public static bool DailyReset(PlayerData playerData, string? lastLogin, DateTimeOffset now, out string today)
    {
        today = DateKey(now);
        if (!IsNewDay(lastLogin, now)) return false;
        playerData.energyADNum = 5;
        playerData.coinMapNum = 10;
        playerData.dailyChallenge = 3;
        playerData.dailyBaoda = 1;
        playerData.dailyBaodaProgress = 0;
        playerData.energy = MyUtils.EnergyMax;
        playerData.loginDay += 1;
        playerData.normalBoxLv = 0;
        return true;
    }

    /// <summary>
    /// On a record that was never set up (<c>curPlayerNextExp</c> 0): the level-up achievement line starts at 1
    /// and the next level's experience comes from the player table. False when nothing was to be done.
    /// </summary>
    public static bool FirstStartSetUp(PlayerData playerData, Func<int, float?> playerExpOfLevel)
    {
        if (playerData.curPlayerNextExp != 0) return false;
        playerData.achievementDic ??= new Dictionary<string, int>();
        playerData.achievementDic[PlayerLevelUpAchievement] = 1;
        if (playerExpOfLevel(playerData.playerLevel) is { } exp)
            playerData.curPlayerNextExp = (int)Math.Ceiling(exp);
        return true;
    }

    /// <summary>
    /// Seconds from the last-save stamp to now, clamped to [0, <see cref="MaxAbsenceSeconds"/>]. An empty or
    /// unreadable stamp gives 0; a stamp later than the clock (the clock was set back) gives 0 too.
    /// </summary>
    public static double MeasureAbsence(string? lastTimeStr, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(lastTimeStr)) return 0;
        if (!TimeStamp.TryParse(lastTimeStr, out var last))
        {
            MyDebuger.LogError("lastTimeStr 无法读取: " + lastTimeStr);
            return 0;
        }
        return ClampAbsence((now - last).TotalSeconds);
    }

    public static double ClampAbsence(double seconds) =>
        double.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0, MaxAbsenceSeconds);

    /// <summary>
    /// Credits an absence: offline gold (0.2 a second), the four pass timers, <c>OfflineTime</c>, and energy.
    /// Energy counts the seconds already gathered toward the next point together with the absence, so that
    /// the hall's countdown goes on from the remainder and no second is paid twice. The points stop at the cap; energy
    /// already above it (a refill) stays as it is.
    /// </summary>
    public static void CreditOffline(PlayerData playerData, double absenceSeconds)
    {
        double absence = ClampAbsence(absenceSeconds);
        int whole = (int)absence;
        playerData.offlineGold += (int)(absence * 0.2);
        playerData.freeBoxPassTime = AddClamped(playerData.freeBoxPassTime, whole);
        playerData.freeWeaponFragPassTime = AddClamped(playerData.freeWeaponFragPassTime, whole);
        playerData.freeArmorFragPassTime = AddClamped(playerData.freeArmorFragPassTime, whole);
        playerData.adRewardLevelPassTime = AddClamped(playerData.adRewardLevelPassTime, whole);
        playerData.OfflineTime = (float)absence;

        long total = Math.Max(0, playerData.energyPassTime) + (long)Math.Ceiling(absence);
        playerData.energyPassTime = (int)(total % EnergySeconds);
        // the cap limits only what the absence gives: energy a refill put above it is kept
        if (playerData.energy < MyUtils.EnergyMax)
            playerData.energy = (int)Math.Min(MyUtils.EnergyMax, playerData.energy + total / EnergySeconds);
    }

    /// <summary>True when the diamond balance cannot have been earned in play.</summary>
    public static bool IsDiamondImplausible(int diamonds) => diamonds > MaxPlausibleDiamonds;

    private static int AddClamped(int value, int add)
    {
        // A pass time of -1 means "just restarted"; the countdowns read it as 0.
        long sum = (long)Math.Max(0, value) + add;
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    private static bool TryParseDateKey(string text, out DateTime midnight)
    {
        midnight = default;
        if (text.Length < 5) return false;
        // year = first four characters, month = next two, day = the rest
        if (!int.TryParse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)) return false;
        int monthLen = Math.Min(2, text.Length - 4);
        if (!int.TryParse(text.AsSpan(4, monthLen), NumberStyles.None, CultureInfo.InvariantCulture, out int month)) return false;
        if (!int.TryParse(text.AsSpan(4 + monthLen), NumberStyles.None, CultureInfo.InvariantCulture, out int day)) return false;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        midnight = new DateTime(year, month, day);
        return true;
    }
}

using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Core;

public class LoginRulesTests
{
    private static readonly TimeSpan Utc8 = TimeSpan.FromHours(8);

    private static DateTimeOffset At(int y, int m, int d, int h = 12, int min = 0) => new(y, m, d, h, min, 0, Utc8);

    public static TheoryData<string?, int, int, int, int, bool> DailyCases => new()
    {
        // stored date, now (y, m, d, hour), new day?
        { null, 2025, 3, 1, 10, true },                 // first start ever
        { "", 2025, 3, 1, 10, true },
        { "20250301", 2025, 3, 1, 0, false },           // same day, just after midnight
        { "20250301", 2025, 3, 1, 23, false },          // same day, late
        { "20250228", 2025, 3, 1, 0, true },            // next day, just after midnight
        { "20250220", 2025, 3, 1, 9, true },            // several days later
        { "20250302", 2025, 3, 1, 9, false },           // tomorrow: less than a whole day ahead counts 0
        { "20250305", 2025, 3, 1, 9, true },            // days in the future: a negative count
        { "2025130x", 2025, 3, 1, 9, true },            // unreadable: counted as a new day and rewritten
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void Daily_reset_restores_the_allowances_once_per_new_day(string? stored, int y, int m, int d, int h, bool newDay)
    {
        var pd = new PlayerData
        {
            energyADNum = 0, coinMapNum = 0, dailyChallenge = 0, dailyBaoda = 0, dailyBaodaProgress = 9,
            energy = 80, loginDay = 4, normalBoxLv = 3,
        };
        bool changed = LoginRules.DailyReset(pd, stored, At(y, m, d, h), out var today);
        Assert.Equal(newDay, changed);
        Assert.Equal($"{y:0000}{m:00}{d:00}", today);
        if (newDay)
        {
            Assert.Equal((5, 10, 3, 1, 0), (pd.energyADNum, pd.coinMapNum, pd.dailyChallenge, pd.dailyBaoda, pd.dailyBaodaProgress));
            Assert.Equal(MyUtils.EnergyMax, pd.energy); // set to the cap even when it was above
            Assert.Equal(5, pd.loginDay);
            Assert.Equal(0, pd.normalBoxLv);
        }
        else
        {
            Assert.Equal((0, 0, 0, 0, 9, 80, 4, 3),
                (pd.energyADNum, pd.coinMapNum, pd.dailyChallenge, pd.dailyBaoda, pd.dailyBaodaProgress, pd.energy, pd.loginDay, pd.normalBoxLv));
        }
    }

    public static TheoryData<double, int, int, int, int, int, int> CreditCases => new()
    {
        // absence s, energy before, energyPassTime before → gold+, timers+, energy after, energyPassTime after
        { 0, 30, 100, 0, 0, 30, 100 },
        { 72000, 30, 0, 8640, 43200, 50, 0 },           // 20 hours credit as 12; energy 30+60 capped
        { 719, 30, 0, 143, 719, 30, 719 },              // no energy yet, the seconds are kept
        { 719, 30, 1, 143, 719, 31, 0 },                // with what the hall had counted: one point, no second twice
        { 1500, 10, 700, 300, 1500, 13, 40 },           // 700 + 1500 = 2200 = 3 × 720 + 40
        { 100.4, 10, 0, 20, 100, 10, 101 },             // gold and timers truncate, energy seconds round up
        { -3600, 10, 50, 0, 0, 10, 50 },                // clock set back: nothing
        { 0, 60, 0, 0, 0, 60, 0 },                      // above the cap (a refill): kept, the credit adds nothing
        { 1440, 65, 100, 288, 1440, 65, 100 },          // above the cap: the points stop, the seconds keep counting
        { 1440, 49, 0, 288, 1440, 50, 0 },              // two points earned, one fits under the cap
        { 10, 10, -1, 2, 10, 10, 10 },                  // a restarted countdown (-1) counts as 0
    };

    [Theory]
    [MemberData(nameof(CreditCases))]
    public void Offline_credit_table(double absence, int energy, int passTime, int goldAdd, int timerAdd, int energyAfter, int passAfter)
    {
        var pd = new PlayerData { energy = energy, energyPassTime = passTime, offlineGold = 7, freeBoxPassTime = 1, freeWeaponFragPassTime = 2, freeArmorFragPassTime = 3, adRewardLevelPassTime = 4 };
        LoginRules.CreditOffline(pd, absence);
        Assert.Equal(7 + goldAdd, pd.offlineGold);
        Assert.Equal((1 + timerAdd, 2 + timerAdd, 3 + timerAdd, 4 + timerAdd),
            (pd.freeBoxPassTime, pd.freeWeaponFragPassTime, pd.freeArmorFragPassTime, pd.adRewardLevelPassTime));
        Assert.Equal(energyAfter, pd.energy);
        Assert.Equal(passAfter, pd.energyPassTime);
        Assert.Equal((float)Math.Clamp(absence, 0, 43200), pd.OfflineTime);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("garbage", 0)]
    [InlineData("2025-03-01T10:00:00.0000000+08:00", 3600)]     // now is 11:00 at +08:00
    [InlineData("2025-03-01T02:00:00.0000000+00:00", 3600)]     // the same instant written elsewhere
    [InlineData("2025-03-01T12:00:00.0000000+08:00", 0)]        // later than the clock
    [InlineData("2025-02-27T11:00:00.0000000+08:00", 43200)]    // two days: the cap
    public void Absence_is_measured_from_the_stamp_and_clamped(string stamp, double expected)
    {
        Assert.Equal(expected, LoginRules.MeasureAbsence(stamp, new DateTimeOffset(2025, 3, 1, 11, 0, 0, Utc8)), 6);
    }

    [Fact]
    public void A_stamp_in_the_old_local_form_still_parses_as_local_time()
    {
        var local = new DateTime(2025, 3, 1, 9, 30, 15, DateTimeKind.Local);
        var now = new DateTimeOffset(local).AddSeconds(125);
        foreach (var old in new[] { "03/01/2025 09:30:15", "2025/3/1 9:30:15", "2025-03-01 09:30:15" })
            Assert.Equal(125, LoginRules.MeasureAbsence(old, now), 6);
    }

    [Fact]
    public void The_stamp_round_trips_to_the_second_with_its_offset()
    {
        var t = new DateTimeOffset(2025, 7, 9, 23, 59, 58, TimeSpan.FromHours(-5));
        var text = t.ToString("o", System.Globalization.CultureInfo.InvariantCulture); // as the save writes it
        Assert.EndsWith("-05:00", text);
        Assert.True(TimeStamp.TryParse(text, out var back));
        Assert.Equal(t, back);
        Assert.Equal(t.Offset, back.Offset);
    }

    [Fact]
    public void First_start_set_up_runs_only_on_a_record_never_set_up()
    {
        var pd = new PlayerData { playerLevel = 1, curPlayerNextExp = 0 };
        Assert.True(LoginRules.FirstStartSetUp(pd, lv => lv == 1 ? 99.2f : null));
        Assert.Equal(100, pd.curPlayerNextExp);
        Assert.Equal(1, pd.achievementDic["角色升级"]);

        pd.achievementDic["角色升级"] = 7;
        Assert.False(LoginRules.FirstStartSetUp(pd, _ => 5f));
        Assert.Equal((100, 7), (pd.curPlayerNextExp, pd.achievementDic["角色升级"]));
    }

    [Theory]
    [InlineData(90_000_000, false)]
    [InlineData(90_000_001, true)]
    [InlineData(0, false)]
    public void Diamond_plausibility(int diamonds, bool wrong) => Assert.Equal(wrong, LoginRules.IsDiamondImplausible(diamonds));
}

using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

/// <summary>
/// The calendar and the machine misbehaving around a real game in the hall: the clock set back or forward by days
/// between two starts or while the game runs, the window losing and regaining focus, the machine suspended (one long
/// gap between two frames). Gold and diamonds never move by themselves; offline gold, energy, the pass timers and
/// the daily allowances move exactly as the rules of time away and of the daily reset say, and never twice.
/// </summary>
public sealed class ClockAndAbsenceTests
{
    private const double TwelveHours = 12 * 3600;

    private sealed record Snapshot(int Gold, int Diamonds, int OfflineGold, int Energy, int LoginDay, int FreeBoxPass, int CoinMapNum)
    {
        public static Snapshot Of(PlayerData pd) => new(
            PlayerDataManager.instance.GetCurrency(CurrencyType.Gold), PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond),
            pd.offlineGold, pd.energy, pd.loginDay, pd.freeBoxPassTime, pd.coinMapNum);
    }

    /// <summary>A first start on a new data folder, played into the hall, with energy spent so that regeneration shows.</summary>
    private static (string dir, DateTimeOffset end, Snapshot before) FirstStart(DateTimeOffset start, int energy = 20)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastline-clock-" + Guid.NewGuid().ToString("N"));
        using var h = new GameHarness(dir, start);
        h.BootToGame();
        h.Step(30);
        var pd = h.Record!;
        pd.energy = energy;
        pd.energyPassTime = 0;
        pd.offlineGold = 0;
        Assert.True(PlayerDataManager.instance.SaveData());
        var snap = Snapshot.Of(pd);
        return (dir, h.Now, snap);
    }

    public static TheoryData<string, double> Restarts() => new()
    {
        { "a minute later", 60 },
        { "an hour later", 3600 },
        { "three days later (the clock forward)", 3 * 86400 },
        { "an hour earlier (the clock back)", -3600 },
        { "three days earlier (the clock back)", -3 * 86400 },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_start_after_the_clock_moved_credits_only_the_capped_time_away_and_one_daily_reset(string when, double shiftSeconds)
    {
        var start = GameHarness.DefaultStart;
        var (dir, end, before) = FirstStart(start);
        try
        {
            using var h = new GameHarness(dir, end.AddSeconds(shiftSeconds));
            h.BootToGame();
            var pd = h.Record!;
            var after = Snapshot.Of(pd);
            double away = Math.Clamp(shiftSeconds, 0, TwelveHours);
            bool newDay = (end.AddSeconds(shiftSeconds).Date - end.Date).Days != 0;

            Assert.True(before.Gold == after.Gold, when + ": gold moved by itself");
            Assert.True(before.Diamonds == after.Diamonds, when + ": diamonds moved by itself");
            // offline gold: 0.2 a second of the capped absence, nothing for a clock set back
            Assert.InRange(after.OfflineGold, (int)(away * 0.2) - 1, (int)(away * 0.2) + 1);
            Assert.InRange(after.FreeBoxPass, before.FreeBoxPass + (int)away - 2, before.FreeBoxPass + (int)away + 2);
            // energy: a new day refills it; otherwise one point per 720 s away, up to the cap
            int expectedEnergy = newDay ? MyUtils.EnergyMax : Math.Min(MyUtils.EnergyMax, before.Energy + (int)(away / 720));
            Assert.InRange(pd.energy, expectedEnergy, expectedEnergy + 1);
            // one start is one login day at most, however far the clock jumped
            Assert.Equal(before.LoginDay + (newDay ? 1 : 0), after.LoginDay);
        }
        finally { TryDelete(dir); }
    }

    [Fact]
    public void Losing_and_regaining_focus_while_running_credits_nothing_twice()
    {
        var (dir, end, _) = FirstStart(GameHarness.DefaultStart);
        try
        {
            using var h = new GameHarness(dir, end.AddSeconds(5));
            h.BootToGame();
            h.Step(30);
            var pd = h.Record!;
            pd.offlineGold = 0;
            var before = Snapshot.Of(pd);
            // ten minutes in the background: the window keeps running, so this is play time, not time away
            for (int i = 0; i < 10; i++)
            {
                h.SetFocus(false);
                h.StepSeconds(30);
                h.SetFocus(true);
                h.StepSeconds(30);
            }
            var after = Snapshot.Of(pd);
            Assert.Equal(before.Gold, after.Gold);
            Assert.Equal(before.Diamonds, after.Diamonds);
            Assert.Equal(0, after.OfflineGold);
            // the hall's regeneration alone: 600 s of real time is at most one point (720 s per point)
            Assert.InRange(after.Energy - before.Energy, 0, 1);
            Assert.Equal(before.LoginDay, after.LoginDay);
        }
        finally { TryDelete(dir); }
    }

    public static TheoryData<double> Suspends() => new() { 90, 3 * 3600, 3 * 86400 };

    [Theory]
    [MemberData(nameof(Suspends))]
    public void A_suspended_machine_is_credited_once_as_time_away_and_capped(double seconds)
    {
        var (dir, end, _) = FirstStart(GameHarness.DefaultStart);
        try
        {
            using var h = new GameHarness(dir, end.AddSeconds(5));
            h.BootToGame();
            h.Step(30);
            var pd = h.Record!;
            pd.offlineGold = 0;
            pd.energy = 10;
            pd.energyPassTime = 0;
            var before = Snapshot.Of(pd);
            h.SleepMachine(seconds);
            h.Step(60);
            var after = Snapshot.Of(pd);
            double away = Math.Min(seconds, TwelveHours);
            Assert.Equal(before.Gold, after.Gold);
            Assert.Equal(before.Diamonds, after.Diamonds);
            Assert.InRange(after.OfflineGold, (int)(away * 0.2) - 1, (int)(away * 0.2) + 1);
            int expected = Math.Min(MyUtils.EnergyMax, before.Energy + (int)(away / 720));
            // the second after the wake-up may complete one more point of the running countdown
            Assert.InRange(after.Energy, expected, Math.Min(MyUtils.EnergyMax, expected + 1));
            // and a second look a minute later finds nothing more paid for the same sleep
            var again = Snapshot.Of(pd);
            h.StepSeconds(60);
            Assert.Equal(again.OfflineGold, Snapshot.Of(pd).OfflineGold);
        }
        finally { TryDelete(dir); }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/*
 * Starts the game four times on one data folder at chosen UTC+8 times and checks the login day and
 * energy ad allowance that each start finds.
 */
using LastLine.Core;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class DailyResetRestartTests
{
    private static readonly TimeSpan Utc8 = TimeSpan.FromHours(8);

    [Fact]
    public void The_allowances_come_back_once_per_calendar_day_across_restarts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastline-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int loginDay, int energyAd) Run(DateTimeOffset at, Action<LastLine.Data.PlayerData>? spend = null)
            {
                using var h = new GameHarness(dataDir: dir, start: at);
                h.BootToGame();
                var pd = h.Record!;
                // Read before spend runs, so the tuple shows what the start loaded or reset; the
                // spending shows only in the next run.
                var seen = (pd.loginDay, pd.energyADNum);
                spend?.Invoke(pd);
                h.Quit();
                return seen;
            }

            Assert.Equal((1, 5), Run(new DateTimeOffset(2025, 3, 1, 10, 0, 0, Utc8), pd => pd.energyADNum = 2));
            Assert.Equal((1, 2), Run(new DateTimeOffset(2025, 3, 1, 23, 59, 0, Utc8)));
            Assert.Equal((2, 5), Run(new DateTimeOffset(2025, 3, 2, 0, 1, 0, Utc8), pd => pd.energyADNum = 0));
            // Seven days after the last run the login day rises by one, from 2 to 3, not by seven.
            Assert.Equal((3, 5), Run(new DateTimeOffset(2025, 3, 9, 9, 0, 0, Utc8)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Checks the seeded random source, the choice of data folder and the log switch. The last two rest
 * on process-wide state (an environment variable, the folder override, Log and Console.Error), so
 * those tests change it inside a try and put it back in the finally, whether or not an assertion
 * fails.
 */
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Randomness;
using LastLine.Engine.Storage;

namespace LastLine.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Random_ranges_respect_their_ends_and_seed_repeats()
    {
        var r = new RandomSource(42);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(3, 7);
            Assert.InRange(v, 3, 6); // max excluded
            ints.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            var p = r.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1.0001f);
        }
        // Draws from 3 to 6 can give four values; 2000 draws make a missed one practically
        // impossible, so this shows that the minimum is included.
        Assert.Equal(4, ints.Count);
        Assert.Equal(5, r.Range(5, 5)); // empty range gives the minimum
        Assert.Equal(2f, r.Range(2f, 2f));

        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Data_folder_follows_xdg_and_the_override()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var tmp = Path.Combine(Path.GetTempPath(), "ll-xdg-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", tmp);
            Assert.Equal(Path.Combine(tmp, "LastLine"), DataFolder.DefaultPath());
            // XDG_DATA_HOME counts only as an absolute path, so this value falls back to
            // .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "LastLine"), DataFolder.DefaultPath());

            DataFolder.Override(Path.Combine(tmp, "custom"));
            Assert.Equal(Path.Combine(tmp, "custom"), DataFolder.Path);
            Assert.True(Directory.Exists(DataFolder.Path));
        }
        finally
        {
            // The override goes first, so that no later caller is left with a folder that is
            // deleted below.
            DataFolder.Override(null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        }
    }

    [Fact]
    public void Disabled_log_drops_everything_but_errors()
    {
        // The sink receives log lines apart from the console, so dropped and kept messages can be
        // told apart.
        using var sink = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        var errWriter = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(errWriter);
        try
        {
            Log.Enabled = false;
            Log.Info("quiet info");
            Log.Warning("quiet warning");
            Log.Error("loud error");
            // "quiet" stands in both texts, so this one check covers info and warning.
            Assert.False(sink.Contains("quiet"));
            Assert.True(sink.Contains("loud error", LogLevel.Error));
            Assert.Contains("loud error", errWriter.ToString()); // errors always reach standard error
        }
        finally
        {
            Log.Enabled = true;
            Console.SetError(oldErr);
            Log.SetConsoleOutput(true);
        }
    }
}

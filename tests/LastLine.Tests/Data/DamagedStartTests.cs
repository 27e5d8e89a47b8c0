/*
 * Boots the real game through GameHarness on a temporary folder holding one damaged file, then
 * checks that it runs, saves and has dealt with that file. There are twenty cases, two files times
 * ten kinds of damage, and the kind is passed to Damage as its index, so each case gets exactly
 * that damage. Standard error is redirected before the harness is built and put back after the
 * boot. The harness is disposed when the outer try block ends, which is before the folder is
 * deleted.
 */
using System.Text;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Data;

/// <summary>
/// The whole game starts on a data folder whose record or key-value store is damaged in each of the ways the damage
/// generator knows: the start screen, its button, the loading and the game scene, with the damage named in the log
/// and the damaged file kept aside, and the game saving again afterwards.
/// </summary>
public sealed class DamagedStartTests
{
    /// <summary>
    /// Judges the damaged bytes without the game's own readers, so the test does not depend on the
    /// code it checks to say what counts as broken.
    /// </summary>
    private static class Parses
    {
        public static bool Json(byte[] b)
        {
            try { using var _ = System.Text.Json.JsonDocument.Parse(b); return true; }
            catch (System.Text.Json.JsonException) { return false; }
        }

        public static bool Xml(byte[] b)
        {
            try
            {
                using var r = System.Xml.XmlReader.Create(new MemoryStream(b), new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit });
                // The reader reports an error only on reaching it, so the whole input has to be
                // read.
                while (r.Read()) { }
                return true;
            }
            catch (System.Xml.XmlException) { return false; }
        }
    }

    public static TheoryData<string, int> Kinds()
    {
        var data = new TheoryData<string, int>();
        // The ten must match the number of kinds in Damage: fewer would leave some untested, more
        // would repeat them.
        foreach (var file in new[] { "record", "store" })
            for (int kind = 0; kind < 10; kind++) data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_game_starts_on_a_damaged_data_folder(string file, int kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lastline-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A different seed for each case, and the same one in each run: record kind 2 gives 2
            // × 31 + 6 = 68, store kind 2 gives 67.
            var rng = new Random(kind * 31 + file.Length);
            var record = new PlayerData { playerLevel = 9, curUnlockedChapter = 3 };
            record.currencyDic[CurrencyType.Gold] = 5000;
            string text = PlayerDataManager.ToJson(record);
            byte[] bad;
            string damaged;
            if (file == "record")
            {
                damaged = Path.Combine(dir, "PlayerData.txt");
                bad = Damage.Json(Encoding.UTF8.GetBytes(text), rng, kind);
            }
            else
            {
                damaged = Path.Combine(dir, KeyValueStore.DefaultFileName);
                // The store writes a good file first, which is then read, damaged and written back
                // to the same path.
                var store = new KeyValueStore(damaged);
                store.SetString("LAST_LOGIN", "2025-02-28");
                store.SetInt("MAX_CHAPTER", 3);
                Assert.True(store.Save());
                bad = Damage.Xml(File.ReadAllBytes(damaged), rng, kind);
            }
            File.WriteAllBytes(damaged, bad);

            // the game switches its own log off once it runs; what may cost data still reaches standard error
            var oldErr = Console.Error;
            var err = new StringWriter();
            // Synchronized, because the game may write to it from more than one thread.
            Console.SetError(TextWriter.Synchronized(err));
            using var h = new GameHarness(dir);
            // Console.Error belongs to the whole process, so it is restored even when the boot
            // throws.
            try
            {
                h.Step(2);
                h.BootToGame();
            }
            finally { Console.SetError(oldErr); }
            Assert.True(h.Main!.IsInitialised);
            Assert.NotNull(h.Record);
            Assert.True(PlayerDataManager.instance.SaveData());
            var aside = Directory.GetFiles(dir, Path.GetFileName(damaged) + ".bad-*");
            // Only bytes that do not parse must have been kept aside. A file that is still well
            // formed may be refused or taken, and the checks below apply only if a copy exists.
            if (!(file == "record" ? Parses.Json(bad) : Parses.Xml(bad))) Assert.NotEmpty(aside);
            if (aside.Length > 0)
            {
                Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bad));
                Assert.True(err.ToString().Contains(Path.GetFileName(damaged), StringComparison.Ordinal)
                            || h.Logs.Entries.Any(e => e.Level >= LogLevel.Warning && e.Message.Contains(Path.GetFileName(damaged), StringComparison.Ordinal)),
                            "no line names the damaged file:\n" + err + h.Logs);
            }
        }
        finally
        {
            // A file still held open must not turn a passed case into a failed one, nor hide the
            // real failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

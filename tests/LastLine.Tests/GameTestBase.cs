using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;

namespace LastLine.Tests;

/// <summary>
/// Every game test starts from a clean slate: fresh managers, no event listeners, run flags at their start
/// values, an empty in-memory key-value store, the packaged texts read from the real assets folder, a private
/// data folder, and a log sink the test can read.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "lastline-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Override(DataDir);
        Logs = new MemoryLogSink();
        Log.SetConsoleOutput(false);
    }

    /// <summary>The private persistent data folder of this test.</summary>
    protected string DataDir { get; }

    protected MemoryLogSink Logs { get; }

    protected MemoryKeyValueStore KeyValues => (MemoryKeyValueStore)GameKeyValueStore.Current;

    /// <summary>Serves packaged texts from the given map first, then from the assets folder.</summary>
    protected void ServeTexts(IReadOnlyDictionary<string, string?> texts) =>
        PackagedText.Reader = path => texts.TryGetValue(path, out var t) ? t : PackagedText.ReadPackaged(path);

    /// <summary>The start-up of the game data: the record, then the tables.</summary>
    protected PlayerData StartGameData()
    {
        PlayerDataManager.instance.OnInit();
        DataManager.instance.OnInit();
        return PlayerDataManager.instance.playerData;
    }

    /// <summary>Error lines written so far.</summary>
    protected IEnumerable<string> Errors => Logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Logs.Dispose();
        Log.SetConsoleOutput(true);
        DataFolder.Override(null);
        ResetStatics();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        Singleton<PlayerDataManager>.ResetForTests();
        Singleton<DataManager>.ResetForTests();
        EventCenter.ResetForTests();
        MyUtils.ResetForTests();
        HeroLink.ResetForTests();
        GameKeyValueStore.ResetForTests();
        PackagedText.ResetForTests();
        MyDebuger.UseLog = true;
        Log.Enabled = true;
        PlayerDataManager.Now = static () => DateTimeOffset.Now;
    }
}

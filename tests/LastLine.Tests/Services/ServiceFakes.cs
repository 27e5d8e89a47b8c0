/*
 * Supplies in-memory platform services and helpers that boot the game with them. Boot installs a
 * service factory before the game starts; the fakes then record calls or return what the test set,
 * while the test drives frames with Until and looks at nodes under the start canvas. SeedRecord
 * writes a save straight into a key-value store, and FileStore gives access to the store the game
 * is using. When a test passes no fakes, Boot fills in a reachable network and hands null for
 * regulation and account to CreateLocal.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Storage;
using LastLine.Services;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Services;

public sealed class FakeReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>A regulation that records what it was asked and answers only when the test says so.</summary>
public sealed class FakeRegulation : IPlayTimeRegulation
{
    private Action<int, string>? _callback;
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Code sent back from within Startup; null keeps the regulation silent until the test calls
    /// Answer itself.
    /// </summary>
    public int? AnswerOnStartup { get; set; } = 500;

    public void Init(string gameId, bool showSwitchAccount, Action<int, string> callback)
    {
        Calls.Add($"init {gameId} {showSwitchAccount}");
        _callback = callback;
    }

    public void Startup(string playerId)
    {
        Calls.Add("startup " + playerId);
        // Answer waits for its task, so the callback has run to its end before Startup returns.
        if (AnswerOnStartup is { } code) Answer(code, "ok");
    }

    /// <summary>Answers from another thread, as a platform would.</summary>
    public void Answer(int code, string message) => Task.Run(() => _callback?.Invoke(code, message)).Wait();

    public void Enter() => Calls.Add("enter");
    public void Exit() => Calls.Add("exit");
}

/// <summary>An account whose login answer the test chooses.</summary>
public sealed class FakeAccount : IPlatformAccount
{
    public PlatformUser? Current { get; set; }
    public Func<Task<PlatformUser>> Login { get; set; } = () => Task.FromResult(new PlatformUser("obj1"));
    public PlatformProfile Profile { get; set; } = new("小明", "", "open1");
    public int Logouts { get; private set; }

    public Task<PlatformUser?> GetCurrentUserAsync() => Task.FromResult(Current);
    public async Task<PlatformUser> LoginAsync()
    {
        // If Login throws, the exception leaves here before Current is assigned, so a failed login
        // keeps the earlier user in place.
        var user = await Login();
        Current = user;
        return user;
    }
    public Task LogoutAsync() { Logouts++; Current = null; return Task.CompletedTask; }
    public Task<PlatformProfile> GetProfileAsync() => Task.FromResult(Profile);
}

/// <summary>Boots the game on the platform start screen with the services the test chooses.</summary>
public static class PlatformStart
{
    public const string Canvas = "StartCanvas/";

    public static GameHarness Boot(
        INetworkReachability? reachability = null, IPlayTimeRegulation? regulation = null, IPlatformAccount? account = null,
        string serverUrl = "", string cloudFolder = "", DateTimeOffset? start = null, Action<GameHarness>? before = null, string? dataDir = null)
    {
        return new GameHarness(dataDir: dataDir, start: start, beforeBoot: h =>
        {
            var settings = new ServiceSettings
            {
                startScreen = ServiceSettings.PlatformStart,
                serverUrl = serverUrl,
                cloudFolder = cloudFolder,
                requestTimeoutSeconds = 2,
                clientId = "testclient",
            };
            // The settings file in the data folder carries just the start screen; the server
            // address, timeout and the rest reach the services through the settings object
            // captured by the factory.
            File.WriteAllText(Path.Combine(h.DataDir, ServiceSettings.PlayerFileName),
                $"{{\"startScreen\":\"{ServiceSettings.PlatformStart}\"}}");
            PlatformServices.Factory = () => PlatformServices.CreateLocal(settings, h.DataDir,
                reachability: reachability ?? new FakeReachability(true), regulation: regulation, account: account);
            // Runs last, so a test's own preparation can replace the file or the factory set
            // above.
            before?.Invoke(h);
        });
    }

    public static PlatformServiceManager Manager(GameHarness h) => PlatformServiceManager.instance ?? throw new InvalidOperationException("no manager\n" + h.Logs);

    /// <summary>
    /// False for a missing node as well as for one hidden by itself or by a parent.
    /// </summary>
    public static bool Shown(GameHarness h, string path) => h.Find(Canvas + path) is { ActiveInHierarchy: true };

    /// <summary>Steps until the condition holds, waiting real time for work on other threads.</summary>
    public static bool Until(GameHarness h, Func<bool> condition, int seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            // The condition is checked after a step, so at least one frame runs even if it held
            // beforehand.
            h.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>A key-value store that holds a record as the key-value save way writes it.</summary>
    public static string SeedRecord(IKeyValueStore store, int diamonds, int chapter, int gold = 100)
    {
        var pd = new PlayerData();
        pd.currencyDic[CurrencyType.Diamond] = diamonds;
        pd.currencyDic[CurrencyType.Gold] = gold;
        pd.curUnlockedChapter = chapter;
        var json = PlayerDataManager.ToJson(pd);
        store.SetString(PlayerDataManager.PlayerDataKey, json);
        // The same JSON is stored twice, plain under one key and encrypted in transfer-safe form
        // under the cloud key. Diamonds and chapter are repeated as integers below, so a change to
        // one entry has to be made in the others too.
        store.SetString(PlayerDataManager.CloudPlayerDataKey, PlayerDataManager.ToTransferSafe(Extension.EncryptString(json, PlayerDataManager.CloudKey)));
        store.SetInt(PlayerDataManager.DiamondKey, diamonds);
        store.SetInt(PlayerDataManager.MaxChapterKey, chapter);
        Assert.True(store.Save());
        return json;
    }

    /// <summary>
    /// The cast throws if the current store is of another kind than the engine's own.
    /// </summary>
    public static KeyValueStore FileStore => ((EngineKeyValueStore)GameKeyValueStore.Current).Store;
}

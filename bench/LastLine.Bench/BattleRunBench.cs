using System.Diagnostics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Hosting;
using LastLine.Engine.Storage;
using LastLine.Engine.UI;

namespace LastLine.Bench;

/// <summary>
/// Whole battles on the real game, headless: a chapter-1 run stepped as fast as the host can (simulated seconds
/// per real second), and the heaviest field (a monster tide topped up to 200 enemies plus the gatling's extra
/// spawns, the hero invincible), measured per frame beside the same game idling in the hall.
/// The battle screens are not there: the flow goes on by itself (cards skipped, the result leads to the hall).
/// </summary>
public sealed class BattleRunBench
{
    private Runtime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dataDir = "";
    private bool _topUp = true;
    private int _maxShots, _maxBars, _maxEnemies, _maxTexts;
    private long _sumShots, _sumEnemies, _counted;
    private long _saveBytes, _otherBytes;
    private int _saveFrames, _otherFrames;
    private string? _lastSave;


    // nodes built by pools after the warm-up, by pool
    private readonly Dictionary<string, int> _grown = new(StringComparer.Ordinal);

    public PlayerData Record => PlayerDataManager.instance.playerData;

    /// <summary>Boots the game to the scene "Game" in a fresh data folder, with mid-level gear.</summary>
    public void Boot()
    {
        LastLine.Tests.Harness.StaticState.ResetAll(); // a field run before in this process leaves nothing behind
        _dataDir = Path.Combine(Path.GetTempPath(), "lastline-battle-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        DataFolder.Override(_dataDir);
        Log.SetConsoleOutput(false);
        _runtime = new Runtime(seed: 7);
        _host = new HeadlessHost(_runtime);
        GameBoot.Configure(_runtime);
        var button = _runtime.Scenes.Find("StartCanvas/" + NoSDKStart.StartButtonPath)?.GetComponent<UiButton>()
                     ?? throw new InvalidOperationException("no start button");
        _host.Step();
        button.Click();
        for (int i = 0; i < 1000; i++)
        {
            _host.Step();
            var main = _runtime.Scenes.FindComponent<Main>(includeInactive: true);
            if (main is { IsInitialised: true, IsLoadingGameScene: false } && _runtime.Scenes.Active.Name == GameScenes.Game) break;
        }
        Log.Enabled = false;
        MyDebuger.UseLog = false;
        var pd = Record;
        pd.WeaponEquip = new EquipSaveData(10024, 6);
        pd.ArmorEquip = new EquipSaveData(20031, 6);
        pd.GloveEquip = new EquipSaveData(30031, 6);
    }

    public void Cleanup()
    {
        foreach (var scene in new[] { _runtime.Scenes.Active, _runtime.Scenes.Persistent })
            foreach (var root in scene.Roots.ToArray()) root.Remove();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>One new chapter-1 run to its end and back in the hall: (simulated seconds, real seconds, level, won).</summary>
    public (double simSeconds, double realSeconds, int level, bool won) RunChapter1()
    {
        var pd = Record;
        pd.curPlayChapter = 1;
        GameManager.instance.ResetPlayerFightData();
        GameManager.instance.SetGameState_Ready();
        double t0 = _runtime.Clock.Time;
        int level = 1;
        bool over = false;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < 200_000; f++)
        {
            _host.Step();
            level = Math.Max(level, pd.curPlayLevel);
            if (pd.gameState == GameState.Over) over = true;
            if (over && pd.gameState == GameState.None) break;
        }
        sw.Stop();
        return (_runtime.Clock.Time - t0, sw.Elapsed.TotalSeconds, level, level > DataManager.instance.levelDataDic[1].Count);
    }

    /// <summary>The hall's idle frame: the baseline of the same game in the same run.</summary>
    public Action IdleFrame() => _host.Step;

    /// <summary>Sets the heaviest level up (<see cref="HeavyBattle"/>, with the hero's drone); gives its frame.</summary>
    public Action HeavyLevel()
    {
        var pd = Record;
        GameManager.instance.ResetPlayerFightData();
        pd.curPlayLevel = HeavyBattle.Level;
        pd.droneLevel = 3; // the hero's drone flies along and shoots too
        GameManager.instance.SetGameState_Ready();
        UIPanelManager.instance.PopPanel(UIPanelLayer.Later); // as the hall's start button does: the hall hides under the battle
        for (int i = 0; i < 200 && pd.gameState != GameState.Play; i++) _host.Step();
        var hero = HeroManager.instance.GetHeroBase() ?? throw new InvalidOperationException("no hero");
        var battle = HeavyBattle.Begin(hero);
        var ai = AIManager.instance;
        Console.WriteLine($"  heavy level set up: level {pd.curPlayLevel}, state {pd.gameState}, {ai.aiBases.Count} enemies after the gatling spawns, "
                          + $"cards {string.Join(' ', HeavyBattle.Cards)}, {hero.shootMore + 1 + (hero.backShoot ? 1 : 0)} bullets a shot, drone {(ai.uavAI is null ? "none" : "flying")}");
        void Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            battle.BeforeFrame(spawn: _topUp);
            _host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0)
            {
                // a frame that wrote the record (the autosave every 30 s of real time) is told apart: each save stamps it
                if (!ReferenceEquals(pd.lastTimeStr, _lastSave)) { _lastSave = pd.lastTimeStr; _saveFrames++; _saveBytes += made; }
                else { _otherFrames++; _otherBytes += made; }
            }
            int shots = WeaponManager.instance.weaponBases.Count;
            _maxEnemies = Math.Max(_maxEnemies, ai.aiBases.Count);
            _maxShots = Math.Max(_maxShots, shots);
            _maxBars = Math.Max(_maxBars, HeadInfoUIManager.instance.headInfoUIs.Count);
            _maxTexts = Math.Max(_maxTexts, DamageTextUtils.GetFloatingText?.ActiveCount ?? 0);
            _sumShots += shots;
            _sumEnemies += ai.aiBases.Count;
            _counted++;
        }
        // the battle's first minute, then its pools warmed above their peaks so far
        for (int i = 0; i < WarmUpFrames; i++) Frame();
        Console.WriteLine($"  after {WarmUpFrames} frames: {BattlePools.Warm()} pooled objects built ahead");
        // and another minute, in which the objects built ahead take their first turns on the field (a pooled
        // enemy's first life sets up what its later ones reuse)
        for (int i = 0; i < SettleFrames; i++) Frame();
        _runtime.Pools.Built = pool => _grown[pool.Name] = _grown.GetValueOrDefault(pool.Name) + 1;
        _sumShots = _sumEnemies = _counted = 0;
        _saveFrames = _otherFrames = 0;
        _saveBytes = _otherBytes = 0;
        _lastSave = pd.lastTimeStr;
        return Frame;
    }

    /// <summary>Frames the heaviest level runs before its pools are warmed.</summary>
    public const int WarmUpFrames = 3600;

    /// <summary>Frames the heaviest level runs after its pools were warmed, before it counts as steady.</summary>
    public const int SettleFrames = 3600;

    public string Describe() =>
        "  projectiles now: " + string.Join(", ", WeaponManager.instance.weaponBases.GroupBy(w => w.GetType().Name).Select(g => g.Key + " " + g.Count())) + "; enemies now: "
        + string.Join(", ", AIManager.instance.aiBases.GroupBy(a => a.GetType().Name + (a.IsDead() ? " dead" : "")).Select(g => g.Key + " " + g.Count())) + "\n" +
        $"  most at once: {_maxEnemies} enemies, {_maxShots} projectiles, {_maxBars} head bars, {_maxTexts} floating numbers; state {Record.gameState}, level {Record.curPlayLevel}\n" +
        $"  on average since the warm-up: {_sumEnemies / Math.Max(1.0, _counted):F0} enemies, {_sumShots / Math.Max(1.0, _counted):F0} projectiles\n" +
        $"  of {_counted} frames since the warm-up: {_saveFrames} wrote the record (autosave, {_saveBytes} B), {_otherFrames} other frames allocated ({_otherBytes} B = {_otherBytes / Math.Max(1.0, _counted):F1} B/frame)\n" +
        $"  pools grown after the warm-up: {(_grown.Count == 0 ? "none" : string.Join(", ", _grown.Select(kv => kv.Key + " +" + kv.Value)))}\n" +
        "  panels shown: " + string.Join(", ", Enum.GetValues<UIPanelLayer>().SelectMany(UIPanelManager.instance.GetStackPanels)
            .Where(p => p.Node.ActiveInHierarchy).Select(p => p.Node.Name));

    /// <summary>`--battle`: prints the figures.</summary>
    public static int Run()
    {
        var b = new BattleRunBench();
        b.Boot();
        try
        {
            var (idleMs, idleB) = QuickChecks.Measure(b.IdleFrame(), 120, 600);
            Console.WriteLine($"baseline hall idle: {idleMs:F4} ms/frame, {idleB:F1} bytes/frame");
            b.RunChapter1(); // warm-up run
            var (sim, real, level, won) = b.RunChapter1();
            Console.WriteLine($"chapter-1 run: {(won ? "won" : "lost")} at level {level}, {sim:F0} simulated s in {real:F2} real s = {sim / real:F0} simulated s per real s");
            var heavy = b.HeavyLevel();
            var (ms, bytes) = QuickChecks.Measure(heavy, 600, 3000);
            Console.WriteLine($"heaviest level (topped up to {HeavyBattle.Enemies}, spawns included): {ms:F4} ms/frame, {bytes:F1} bytes/frame");
            Console.WriteLine(b.Describe());
            b._topUp = false;
            var (ms2, bytes2) = QuickChecks.Measure(heavy, 0, 300);
            Console.WriteLine($"the same field without new spawns: {ms2:F4} ms/frame, {bytes2:F1} bytes/frame, {AIManager.instance.aiBases.Count} enemies left");
        }
        finally { b.Cleanup(); }
        return 0;
    }
}

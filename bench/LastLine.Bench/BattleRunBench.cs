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
    public const int HeavyEnemies = 200;

    /// <summary>The shot cards of the heaviest field: three bullets a shot, the back shot, piercing once.</summary>
    public static readonly int[] HeavyCards = [9208, 9210, 9211];

    private Runtime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dataDir = "";
    private bool _topUp = true;
    private int _tanky;
    private int _maxShots, _maxBars, _maxEnemies, _maxTexts;

    public PlayerData Record => PlayerDataManager.instance.playerData;

    /// <summary>Boots the game to the scene "Game" in a fresh data folder, with mid-level gear.</summary>
    public void Boot()
    {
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

    /// <summary>Sets the heaviest level up; gives its frame.</summary>
    public Action HeavyLevel()
    {
        var pd = Record;
        GameManager.instance.ResetPlayerFightData();
        pd.curPlayLevel = 15;
        GameManager.instance.SetGameState_Ready();
        for (int i = 0; i < 200 && pd.gameState != GameState.Play; i++) _host.Step();
        LevelManager.isSpawnedMonsterTide = true; // the tide comes from the top-up below
        var hero = HeroManager.instance.GetHeroBase() ?? throw new InvalidOperationException("no hero");
        var ai = AIManager.instance;
        // the shot cards a long run gathers (three bullets a shot, the back shot, piercing), taken as the card
        // pick hands them over; then the gatling, whose start sends its extra enemies
        foreach (int card in HeavyCards)
            if (DataManager.instance.GetSkillData(card) is { } skill) SkillManager.instance.OnEnableSkill(skill);
        hero.HandleGatling();
        Console.WriteLine($"  heavy level set up: level {pd.curPlayLevel}, state {pd.gameState}, {ai.aiBases.Count} enemies after the gatling spawns, "
                          + $"cards {string.Join(' ', HeavyCards)}, {hero.shootMore + 1 + (hero.backShoot ? 1 : 0)} bullets a shot");
        // the tide's walkers and fliers with the shooting kinds among them (their shots are most of the projectiles)
        int[] kinds =
        [
            AIDefine.SHOOT, AIDefine.BETTER_SHOOT, AIDefine.FLY_SHOOT, AIDefine.BETTER_FLY_SHOOT, AIDefine.ROCKET,
            AIDefine.BETTER_ROCKET, AIDefine.THROW_BOMB, AIDefine.NORMAL,
        ];
        pd.droneLevel = 3; // the hero's drone flies along and shoots too
        ai.InitUAV();
        int k = 0;
        void Frame()
        {
            hero.isInvincible = true;
            if (hero.currentAmmo < 50) hero.currentAmmo = HeroBase.GatlingRounds; // the gatling never runs dry
            if (_topUp && ai.aiBases.Count < HeavyEnemies)
                LevelManager.instance.RandomAddEnemy(hero.Node.Position, Math.Min(20, HeavyEnemies - ai.aiBases.Count), kinds[k++ % kinds.Length]);
            // every enemy shows its bar
            // (in play they show from the first hit); every other one of them stands 30 times its health, so
            // that the tide reaches the hero and its shooters fire while the rest keeps dying and coming back
            foreach (var e in ai.aiBases)
            {
                if (e.headInfoUI is not null || e.IsDead()) continue;
                if (_tanky++ % 2 == 0) e.AddHp(e.nowMaxHp * 29);
                e.ShowHeadInfoUI();
            }
            _host.Step();
            _maxEnemies = Math.Max(_maxEnemies, ai.aiBases.Count);
            _maxShots = Math.Max(_maxShots, WeaponManager.instance.weaponBases.Count);
            _maxBars = Math.Max(_maxBars, HeadInfoUIManager.instance.headInfoUIs.Count);
            _maxTexts = Math.Max(_maxTexts, DamageTextUtils.GetFloatingText?.ActiveCount ?? 0);
        }
        // the battle's first thirty seconds, then its pools warmed above their peaks so far
        for (int i = 0; i < WarmUpFrames; i++) Frame();
        Console.WriteLine($"  after {WarmUpFrames} frames: {BattlePools.Warm()} pooled objects built ahead");
        return Frame;
    }

    /// <summary>Frames the heaviest level runs before its pools are warmed.</summary>
    public const int WarmUpFrames = 1800;

    public string Describe() =>
        "  projectiles now: " + string.Join(", ", WeaponManager.instance.weaponBases.GroupBy(w => w.GetType().Name).Select(g => g.Key + " " + g.Count())) + "; enemies now: "
        + string.Join(", ", AIManager.instance.aiBases.GroupBy(a => a.GetType().Name + (a.IsDead() ? " dead" : "")).Select(g => g.Key + " " + g.Count())) + "\n" +
        $"  most at once: {_maxEnemies} enemies, {_maxShots} projectiles, {_maxBars} head bars, {_maxTexts} floating numbers; state {Record.gameState}, level {Record.curPlayLevel}";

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
            Console.WriteLine($"heaviest level (topped up to {HeavyEnemies}, spawns included): {ms:F4} ms/frame, {bytes:F1} bytes/frame");
            Console.WriteLine(b.Describe());
            b._topUp = false;
            var (ms2, bytes2) = QuickChecks.Measure(heavy, 0, 300);
            Console.WriteLine($"the same field without new spawns: {ms2:F4} ms/frame, {bytes2:F1} bytes/frame, {AIManager.instance.aiBases.Count} enemies left");
        }
        finally { b.Cleanup(); }
        return 0;
    }
}

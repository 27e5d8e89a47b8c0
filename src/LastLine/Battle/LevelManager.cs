/*
 * Drives a battle's spawning and progress from OnUpdate, which moves to the next wave once no
 * enemy is listed, no timed group waits and no challenge timeline runs. LoadLevelData supplies the
 * first row, without which OnUpdate does nothing; waves 1 to 6 send that row's groups and wave 7
 * passes the level. Unless the chapter is finished, SetNextLevelData then loads the next row,
 * directly or as a panel's continuation. Enemies are placed through AIManager, while
 * levelKillCount in the player data is raised by the planned number first and lowered for enemies
 * that could not be placed. OnInit comes before play, since it sets that continuation and the
 * hooks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Rendering;
using LastLine.Engine.Timing;

namespace LastLine.Battle;

/// <summary>
/// The level director: it turns the chapter table into play. A normal run sends each row's three enemy groups as
/// six waves from the left and the right of the hero, may add a monster tide on every fifth level, and on a
/// cleared level advances, offers a card pick, an encounter or the next level, and wins at the chapter's end.
/// A daily challenge runs a 360-second timeline instead of waves.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    /// <summary>Where the chapters' ground strips are: "chapter" and the number follow.</summary>
    public const string bgSpriteRendererPath = "Res/Textures/Battle/Ground/";
    /// <summary>
    /// Factor on the round's distance for the farther of the two lists in a gatling round: a round
    /// distance of 1 puts that list 2.4 further out.
    /// </summary>
    public const float disRightLeft = 2.4f;
    /// <summary>
    /// Added to the distance of groups 2 and 3 in a gatling round, so that they do not start on the
    /// same spot as group 1.
    /// </summary>
    public const float disRightLeft2 = 0.4f;
    /// <summary>
    /// Step between gatling rounds; with _disNum2 as the start, the rounds lie at 0.8, 2.6, 4.4 and
    /// so on.
    /// </summary>
    public const float _disNum1 = 1.8f;
    public const float _disNum2 = 0.8f;
    /// <summary>
    /// Seconds between two tide rolls. Without the gap the chance would be rolled on each frame and
    /// a tide would be close to certain.
    /// </summary>
    public const float TideRollGap = 0.3f;
    public const int ChallengeLength = 360;

    public PlayerData? playerData;
    public AIManager? aiManager;
    public LevelData? curLevelData;
    /// <summary>
    /// 0 before a row's first wave, 1 to 6 while its waves are sent, 7 when the level passes. Above
    /// 7 nothing is sent until a new row sets it back to 0.
    /// </summary>
    public int curWave;
    /// <summary>
    /// Side of the current wave: 1 left, 2 right, 3 both. The value -1 means that the next wave
    /// reads the side from the row.
    /// </summary>
    public int _curSequence = -1;
    public RoutineHandle? timedGroupRoutine;
    /// <summary>
    /// The row's full enemy count. It stays fixed during the level, unlike levelKillCount, so the
    /// gatling can multiply it.
    /// </summary>
    public int curLevelEnemyNum;
    public Vector3 aiLeftPos, aiRightPos;
    /// <summary>
    /// How many levels earlier the last three card levels come; SkillManager sets it through the
    /// hook, and a new run clears it.
    /// </summary>
    public int ExpUp;
    public float tideGapTime;
    /// <summary>
    /// Continuation handed to the card and encounter panels; it loads the next row.
    /// </summary>
    public Action? ac;
    public RoutineHandle? dailyCor;
    public BindableProperty<int> ChallengeTime = new(0);
    public SpriteRenderer? sR1, sR2, sR11, sR22;

    /// <summary>A tide has come since the application started; at most one per application run.</summary>
    public static bool isSpawnedMonsterTide;

    private HeroBase? _heroBase;
    private bool _joined;
    private readonly Action _onStopTime;
    private readonly Action _recycleShots;
    private readonly Action _untint;
    private TimerHandle? _recycleTimer;
    private TimerHandle? _untintTimer;

    private LevelManager()
    {
        // The delegates are made once here and reused for each registration and timer start.
        _onStopTime = OnStopTimeSkill;
        _recycleShots = () => WeaponManager.instance.Recycle();
        _untint = () => Tint(Color.White);
    }

    /// <summary>
    /// Null while neither Main nor the boot has a runtime; then timers and routines are simply not
    /// started.
    /// </summary>
    private static Runtime? CurrentRuntime => Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;

    /// <summary>
    /// Fetched on demand, so methods called before OnInit still find the record.
    /// </summary>
    private PlayerData Pd => playerData ??= PlayerDataManager.instance.playerData;

    /// <summary>
    /// May run again: the data, the continuation and the static hooks are set anew, while the
    /// _joined flag keeps the stop-time listener from being added twice, which would run the
    /// skill's effect twice.
    /// </summary>
    public override void OnInit()
    {
        playerData = PlayerDataManager.instance.playerData;
        aiManager = AIManager.instance;
        ac = SetNextLevelData;
        _curSequence = -1;
        HeroBase.GatlingMonster = n => GatlingMonster(n, false);
        SkillManager.SetExpUp = v => ExpUp = v;
        if (_joined) return;
        EventCenter.AddListener(EventDefine.ON_STOP_TIME, _onStopTime);
        _joined = true;
    }

    /// <summary>
    /// Leaves the event and clears the flag, so that a later OnInit joins again; a second call does
    /// nothing.
    /// </summary>
    public void OnDisabled()
    {
        if (!_joined) return;
        EventCenter.RemoveListener(EventDefine.ON_STOP_TIME, _onStopTime);
        _joined = false;
    }

    /// <summary>Binds the four ground backgrounds of the scene "Game"; a missing one leaves its slot empty.</summary>
    public void OnGameSceneLoaded()
    {
        var rt = CurrentRuntime;
        sR1 = Find(rt, "GroundBg1");
        sR2 = Find(rt, "GroundBg2");
        sR11 = Find(rt, "GroundBg11");
        sR22 = Find(rt, "GroundBg22");
    }

    private static SpriteRenderer? Find(Runtime? rt, string name) => SceneFind.ByName(rt, name)?.GetComponent<SpriteRenderer>();

    private HeroBase? Hero
    {
        get
        {
            // The cached hero may be gone after a scene change, so it is fetched again then. The
            // result can still be null, which callers have to check.
            if (Engine.Scenes.Component.IsGone(_heroBase)) _heroBase = HeroManager.instance.GetHeroBase();
            return _heroBase;
        }
    }

    private int EnemyCount => aiManager?.aiBases.Count ?? 0;

    /// <summary>True while the timed group of the current level waits.</summary>
    public bool TimedGroupRuns => timedGroupRoutine is { IsDone: false };

    /// <summary>True while the daily challenge's timeline runs.</summary>
    public bool DailyRuns => dailyCor is { IsDone: false };

    // ---- rows ------------------------------------------------------------------------------------

    /// <summary>The first row of a run (a new one or a resumed fight).</summary>
    public void LoadLevelData()
    {
        // A group still waiting from an earlier fight would otherwise send its enemies into the
        // new run.
        StopTimedGroup();
        _curSequence = -1;
        aiManager ??= AIManager.instance;
        curLevelData = DataManager.instance.GetLevelData(true);
        curWave = 0;
        tideGapTime = 0;
        if (curLevelData is not null) HandleAddLevelNum(curLevelData);
        ChangeBG(Pd.curPlayChapter);
        ExpUp = 0;
        aiManager.curlevelData = curLevelData;
    }

    /// <summary>The next row: the level's count, then the banner (which sets <c>Play</c>) and "NEXT_LEVEL".</summary>
    public void SetNextLevelData()
    {
        // The row and its kill count are in place before the state change and the NEXT_LEVEL
        // broadcast, so listeners see the new level's numbers. Setting curWave to 0 is what
        // restarts the waves after wave 7.
        curLevelData = DataManager.instance.GetLevelData(false);
        if (curLevelData is not null) HandleAddLevelNum(curLevelData);
        if (aiManager is not null) aiManager.curlevelData = curLevelData;
        curWave = 0;
        GameManager.instance.SetGameState_Tips();
        EventCenter.Broadcast(EventDefine.NEXT_LEVEL);
    }

    /// <summary>The sum of the six count texts becomes the level's kill count.</summary>
    public void HandleAddLevelNum(LevelData row)
    {
        int sum = SumCounts(row.chapter_leftquantity1) + SumCounts(row.chapter_rightquantity1)
                + SumCounts(row.chapter_leftquantity2) + SumCounts(row.chapter_rightquantity2)
                + SumCounts(row.chapter_leftquantity3) + SumCounts(row.chapter_rightquantity3);
        // The counter starts at the planned total; HandleAddAI takes away the enemies it leaves
        // out, so that the rest can reach zero.
        Pd.levelKillCount = sum;
        curLevelEnemyNum = sum;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, Pd);
    }

    /// <summary>
    /// Adds the parts of a text such as "3|2", giving 5. Null or empty counts 0, and a part that is
    /// no number is logged and adds 0, which matches HandleAddAI, where such an entry places
    /// nobody.
    /// </summary>
    private static int SumCounts(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int sum = 0;
        foreach (var part in text.Split('|'))
            sum += ParseInt(part, out int v) ? v : 0;
        return sum;
    }

    private static bool ParseInt(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        MyDebuger.LogError(text + "无法转换为int");
        return false;
    }

    // ---- the frame -------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        if (curLevelData is null) return;
        var rt = CurrentRuntime;
        int listed = EnemyCount;
        // The roll waits for the gap to run out. It needs 2 to 7 listed enemies, a level divisible
        // by 5 and no earlier tide in this process; the challenge's levels can qualify too, as
        // this stands before the DailyRuns check.
        if (tideGapTime > 0) tideGapTime -= rt?.Clock.DeltaTime ?? 0;
        else if (listed >= 2 && listed <= 7 && !isSpawnedMonsterTide && Pd.curPlayLevel % 5 == 0)
        {
            tideGapTime = TideRollGap;
            HandleMonsterTide(listed);
        }

        // The enemies are counted again rather than taken from the value above, because a tide may
        // just have added some and the wave must then wait.
        if (TimedGroupRuns || EnemyCount > 0 || DailyRuns) return;
        // Reached in a challenge after its timeline has ended and the last enemy is gone, so the
        // player clears the field before the win.
        if (MyUtils.IsDailyChallenge)
        {
            GameManager.instance.SetGameState_Over(true);
            return;
        }
        curWave += 1;
        if (curWave <= 6)
        {
            HandleRightLeftEnemy();
            HandleWave(curWave);
        }
        else if (curWave == 7) PassLevel();
    }

    private void HandleRightLeftEnemy()
    {
        // Within a group the second wave comes from the opposite side: 1 becomes 2 and 2 becomes
        // 1. A 3 stays as it is, and -1 takes the side of group 1, 2 or 3 for waves 1-2, 3-4 or
        // 5-6.
        if (_curSequence == 1 || _curSequence == 2) _curSequence = 3 - _curSequence;
        else if (_curSequence == -1)
        {
            var row = curLevelData!;
            _curSequence = curWave <= 2 ? row.chapter_sequence1 : curWave <= 4 ? row.chapter_sequence2 : row.chapter_sequence3;
        }
    }

    /// <summary>
    /// Two waves per group: the first on the row's side, the second opposite. A side value of 3 has
    /// sent both lists at once, so the second wave is left out for it. Example: side 1 for group 1
    /// sends the left list in wave 1 and the right list in wave 2.
    /// </summary>
    private void HandleWave(int wave)
    {
        var row = curLevelData!;
        int s = _curSequence;
        switch (wave)
        {
            case 1: SendGroup(1, s, 0); break;
            case 2:
                if (row.chapter_sequence1 <= 2) SendGroup(1, s, 0);
                // With a waiting time, group 2 is sent by the timer instead of by wave 3, so it
                // can arrive while enemies of group 1 still live. Wave 3 then sends nothing but
                // still reads the side, which wave 4 turns over.
                if (row.chapter_time2 > 0 && !TimedGroupRuns) StartTimedGroup(row.chapter_time2, 2);
                // Forces the next wave to read the side of the following group rather than turn
                // the old one over.
                _curSequence = -1;
                break;
            case 3: if (row.chapter_time2 == 0) SendGroup(2, s, 0); break;
            case 4:
                if (row.chapter_sequence2 <= 2) SendGroup(2, s, 0);
                if (row.chapter_time3 > 0 && !TimedGroupRuns) StartTimedGroup(row.chapter_time3, 3);
                _curSequence = -1;
                break;
            case 5: if (row.chapter_time3 == 0) SendGroup(3, s, 0); break;
            // The side is not reset here; PassLevel does it before the next row.
            case 6: if (row.chapter_sequence3 <= 2) SendGroup(3, s, 0); break;
        }
    }

    private (string? l, string? r, string? lc, string? rc, int seq) Group(int g)
    {
        var row = curLevelData!;
        return g switch
        {
            1 => (row.chapter_leftenemy1, row.chapter_rightenemy1, row.chapter_leftquantity1, row.chapter_rightquantity1, row.chapter_sequence1),
            2 => (row.chapter_leftenemy2, row.chapter_rightenemy2, row.chapter_leftquantity2, row.chapter_rightquantity2, row.chapter_sequence2),
            _ => (row.chapter_leftenemy3, row.chapter_rightenemy3, row.chapter_leftquantity3, row.chapter_rightquantity3, row.chapter_sequence3),
        };
    }

    private void SendGroup(int g, int sequence, float extraDis)
    {
        var (l, r, lc, rc, _) = Group(g);
        HandleSq(sequence, l, r, lc, rc, extraDis);
    }

    /// <summary>Sends the lists of a group by its side value: 1 left, 2 right, 3 both.</summary>
    public void HandleSq(int sequence, string? leftIds, string? rightIds, string? leftCounts, string? rightCounts, float extraDis)
    {
        if (sequence == 1 || sequence == 3) SendList(leftIds, leftCounts, true, extraDis);
        if (sequence == 2 || sequence == 3) SendList(rightIds, rightCounts, false, extraDis);
    }

    private void SendList(string? ids, string? counts, bool isLeft, float extraDis)
    {
        // The text "0" in the id column means no enemies on that side.
        if (ids is null || ids == "0") return;
        HandleAddAI(ids.Split('|'), (counts ?? "").Split('|'), isLeft, extraDis);
    }

    /// <summary>Places the enemies of one list beside the hero, 1.6 apart outward; nothing without a live hero.</summary>
    public void HandleAddAI(string[] ids, string[] counts, bool isLeft, float extraDis)
    {
        var hero = Hero;
        // Positions are measured from the hero, so nothing can be placed without one, and a dead
        // one gets no new enemies.
        if (hero is null || hero.IsDead()) return;
        var ai = aiManager ??= AIManager.instance;
        var pos = hero.Node.Position;
        float gatling = hero.GetTheGatlingVal();
        // Counts the places across the whole list, not per kind, so kinds do not overlap. Lists
        // are read from the last entry: with counts "2|1" and no extra distance, the last kind
        // stands at 6 and the two of the first kind at 7.6 and 9.2.
        int k = 0;
        for (int i = ids.Length - 1; i >= 0; i--)
        {
            if (i >= counts.Length || !ParseInt(counts[i], out int count)) continue;
            for (int c = 0; c < count; c++)
            {
                if (!ParseInt(ids[i], out int id)) continue;
                // These four kinds are not copied in gatling rounds, which are the calls with an
                // extra distance. They were counted beforehand, so each one skipped is taken off
                // the kill count; otherwise the count would wait for enemies that do not exist.
                if (extraDis > 0 && id is 3003 or 3006 or 3007 or 3010)
                {
                    Pd.levelKillCount -= 1;
                    continue;
                }
                aiLeftPos = pos with { X = pos.X - (6 + extraDis) };
                aiRightPos = pos with { X = pos.X + 6 + extraDis };
                var at = isLeft ? aiLeftPos with { X = aiLeftPos.X - 1.6f * k } : aiRightPos with { X = aiRightPos.X + 1.6f * k };
                k++;
                if (ai.AddAI(id, at, extraDis > 0, gatling, false) is null) Pd.levelKillCount -= 1;
            }
        }
    }

    // ---- timed groups -----------------------------------------------------------------------------

    private void StartTimedGroup(float waitTime, int g)
    {
        var rt = CurrentRuntime;
        if (rt is null) return;
        timedGroupRoutine = rt.Routines.Start(WaitTimeToInitAI(waitTime, g));
    }

    /// <summary>
    /// Waits in game time, then sends the group on the row's own side without touching
    /// _curSequence. While it waits, TimedGroupRuns holds back the waves.
    /// </summary>
    private IEnumerator WaitTimeToInitAI(float waitTime, int g)
    {
        var rt = CurrentRuntime!;
        float left = waitTime;
        bool first = true;
        while (true)
        {
            // An empty field cuts the wait short, so the player does not stand idle. The first
            // pass is exempt and waits at least one frame, even when wave 2 sent nothing.
            if (!first && EnemyCount == 0) left = 0;
            if (left <= 0) break;
            first = false;
            yield return null;
            left -= rt.Clock.DeltaTime;
        }
        // When no kills are left to make, or the row is gone, the group is dropped.
        if (Pd.levelKillCount >= 1 && curLevelData is not null)
        {
            var (_, _, _, _, seq) = Group(g);
            SendGroup(g, seq, 0);
        }
        timedGroupRoutine = null;
    }

    /// <summary>Ends the waiting timed group, if any (a battle that ends takes it with it).</summary>
    public void StopTimedGroup()
    {
        timedGroupRoutine?.Stop();
        timedGroupRoutine = null;
    }

    /// <summary>Ends the daily challenge's timeline, if one runs.</summary>
    public void StopDailyChallenge()
    {
        dailyCor?.Stop();
        dailyCor = null;
    }

    /// <summary>The battle ends: nothing of this level's spawning survives it.</summary>
    public void OnBattleEnd()
    {
        // The shot recycling is cancelled too, so it cannot fire into a later battle. The
        // challenge timeline is not touched here; it stops on the Over state or through
        // StopDailyChallenge.
        StopTimedGroup();
        _recycleTimer?.Cancel();
        _recycleTimer = null;
    }

    // ---- passing ----------------------------------------------------------------------------------

    private void PassLevel()
    {
        var pd = Pd;
        _curSequence = -1;
        // Advanced first, because the best level, the chapter check and the card levels below all
        // refer to the level about to start. The best level moves only in the newest unlocked
        // chapter.
        pd.curPlayLevel += 1;
        if (pd.curUnlockedChapter == pd.curPlayChapter && pd.theBestLevel < pd.curPlayLevel) pd.theBestLevel = pd.curPlayLevel;
        if (Hero is { } hero)
        {
            hero.gatlingCD -= 1;
            // Rounded up, so a hero alive with 0.3 health is stored with 1 and not 0.
            pd.heroFightHp = (int)MathF.Ceiling(hero.nowHp);
        }
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "完成关卡", 1);
        // A recycling still pending is replaced, leaving one timer at a time.
        _recycleTimer?.Cancel();
        _recycleTimer = CurrentRuntime?.Timers.After(0.2f, _recycleShots);
        PropManager.instance.NotifyPropClearance();

        if (DataManager.instance.HandlePassChapter(pd.curPlayLevel))
        {
            PassChapter();
            return;
        }
        int lv = pd.curPlayLevel;
        if (IsCardLevel(lv, ExpUp))
        {
            pd.Bind_herolevel.Value += 1;
            UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, ac);
        }
        else if (pd.curUnlockedChapter >= 2 && RandomUtils.RandomRange(0f, 1f) < 0.5f)
            UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.EncounterPanel, ac);
        else
        {
            SetNextLevelData();
            return;
        }
        // the pick or the encounter runs the continuation when it closes; a missing panel must not stall the run
        GameManager.instance.ContinueWhenNotShown(ac!);
    }

    /// <summary>The levels whose start offers a card; the card 9116 moves the last three one level earlier.</summary>
    public static bool IsCardLevel(int level, int expUp) =>
        level is 2 or 4 or 7 or 10 or 13 or 16 || level == 20 - expUp || level == 24 - expUp || level == 30 - expUp;

    /// <summary>
    /// PassLevel has just raised the best level within the old chapter, so it goes back to 1 for
    /// the newly unlocked one. Replaying an older chapter or playing a coin level unlocks nothing
    /// but still ends as a win.
    /// </summary>
    private void PassChapter()
    {
        var pd = Pd;
        if (!pd.isCoinLevel && pd.curUnlockedChapter == pd.curPlayChapter)
        {
            pd.theBestLevel = 1;
            pd.curUnlockedChapter += 1;
            EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "完成章节", 1);
            if (pd.curUnlockedChapter == 8)
            {
                pd.droneLevel = 1;
                GameManager.instance.DroneUnlockShow = true;
            }
        }
        GameManager.instance.SetGameState_Over(true);
    }

    // ---- tides and bursts -------------------------------------------------------------------------

    public void HandleMonsterTide(int aiCount)
    {
        if (aiCount < 1) return;
        int r = RandomUtils.RandomRange(0, 100);
        // Fewer enemies make a tide likelier: with 2 the limit is 15.5, so rolls 0 to 15 pass;
        // with 7 it is about 6.6, so rolls 0 to 6 pass.
        if (!(25f / aiCount + 3 > r)) return;
        isSpawnedMonsterTide = true;
        int size = RandomUtils.RandomRange(10, 21);
        int id = RandomUtils.RandomRange(0, 5) switch { 1 => 3001, 2 => 3103, 3 => 3102, _ => 3101 };
        if (Hero is { } hero) RandomAddEnemy(hero.Node.Position, size, id);
    }

    /// <summary>A burst of one kind on one random side of <paramref name="heroPos"/>.</summary>
    public void RandomAddEnemy(Vector3 heroPos, int num, int id)
    {
        var pd = Pd;
        var ai = aiManager ??= AIManager.instance;
        // The whole burst is counted before placing, and each refused enemy is taken back, so the
        // broadcast at the end carries the final number.
        pd.levelKillCount += num;
        aiLeftPos = heroPos with { X = heroPos.X - 6.15f };
        aiRightPos = heroPos with { X = heroPos.X + 6.15f };
        bool left = RandomUtils.RandomRange(0f, 1f) > 0.5f;
        for (int i = 1; i <= num; i++)
        {
            // The index starts at 1, so the first enemy stands 6.15 + 1.5 = 7.65 from the hero and
            // the next at 9.15.
            var at = left ? aiLeftPos with { X = aiLeftPos.X - 1.5f * i } : aiRightPos with { X = aiRightPos.X + 1.5f * i };
            if (ai.AddAI(id, at, false, 1f, true) is null) pd.levelKillCount -= 1;
        }
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
    }

    /// <summary>The extra enemies that the hero's gatling calls in: copies of the level, and fliers.</summary>
    public void GatlingMonster(int num, bool isSpawnFly)
    {
        if (curLevelData is null || Hero is null) return;
        // Extra fliers need at least two calls: 1 gives none, 2 or 3 give one round, 4 give two.
        int half = num >= 2 ? num / 2 : 0;
        bool own = RandomUtils.RandomRange(0f, 1f) < 0.25f;
        bool leftSide;
        if (own)
        {
            GatlingMonster1(num);
            leftSide = true;
        }
        else leftSide = GatlingMonster2(num);
        if (half > 0) GatlingMonster3(half, leftSide);
    }

    /// <summary>
    /// Copies that keep the row's sides. Round distances are 1, 3, 5 and so on; for a one-sided
    /// group the opposite list follows farther out. In the first round, group 2 stands at 1.4 and
    /// its opposite list at 0.4 + 2.4 = 2.8. A group with side 3 sends both lists in the first
    /// call.
    /// </summary>
    private void GatlingMonster1(int num)
    {
        var pd = Pd;
        pd.levelKillCount += num * curLevelEnemyNum;
        for (int i = 0; i < num; i++)
        {
            float e = 2 * i + 1;
            for (int g = 1; g <= 3; g++)
            {
                float o = g == 1 ? 0 : disRightLeft2;
                var (l, r, lc, rc, seq) = Group(g);
                HandleSq(seq, l, r, lc, rc, e + o);
                if (seq == 1) HandleSq(2, l, r, lc, rc, o + disRightLeft * e);
                else if (seq == 2) HandleSq(1, l, r, lc, rc, o + disRightLeft * e);
            }
        }
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
    }

    /// <summary>
    /// Copies that put both lists of a round on one random side. The side of the last round is
    /// returned, so that the fliers can come from there as well.
    /// </summary>
    private bool GatlingMonster2(int num)
    {
        var pd = Pd;
        pd.levelKillCount += num * curLevelEnemyNum;
        bool lastLeft = true;
        for (int i = 0; i < num; i++)
        {
            float e = _disNum2 + _disNum1 * i;
            bool left = RandomUtils.RandomRange(0f, 1f) < 0.5f;
            lastLeft = left;
            for (int g = 1; g <= 3; g++)
            {
                float o = g == 1 ? 0 : disRightLeft2;
                var (l, r, lc, rc, _) = Group(g);
                if (left)
                {
                    SendList(l, lc, true, e + o);
                    SendList(r, rc, true, o + disRightLeft * e);
                }
                else
                {
                    SendList(r, rc, false, e + o);
                    SendList(l, lc, false, o + disRightLeft * e);
                }
            }
        }
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        return lastLeft;
    }

    /// <summary>
    /// Fliers replace the row's kinds: one kind is drawn for all rounds, and both lists go to the
    /// given side, the near one sized by that side's count.
    /// </summary>
    private void GatlingMonster3(int half, bool left)
    {
        var pd = Pd;
        pd.levelKillCount += half * curLevelEnemyNum;
        string flier = RandomUtils.RandomRange(0f, 1f) < 0.5f ? "3101" : "3103";
        for (int i = 0; i < half; i++)
        {
            float e = _disNum2 + _disNum1 * i;
            for (int g = 1; g <= 3; g++)
            {
                float o = g == 1 ? 0 : disRightLeft2;
                var (_, _, lc, rc, _) = Group(g);
                var (same, other) = left ? (lc, rc) : (rc, lc);
                SendList(flier, FirstCount(same), left, e + o);
                SendList(flier, FirstCount(other), left, o + disRightLeft * e);
            }
        }
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
    }

    /// <summary>
    /// The flier list has a single id, so it needs a single count: "3|2" gives "3", and an empty
    /// text gives "0", which places nobody.
    /// </summary>
    private static string FirstCount(string? counts)
    {
        if (string.IsNullOrEmpty(counts)) return "0";
        int bar = counts.IndexOf('|');
        return bar < 0 ? counts : counts[..bar];
    }

    // ---- daily challenge --------------------------------------------------------------------------

    /// <summary>Starts the challenge timeline when none runs.</summary>
    public void DailyChallengeTime()
    {
        if (DailyRuns) return;
        var rt = CurrentRuntime;
        if (rt is null) return;
        dailyCor = rt.Routines.Start(DailyChallengeTimeIE());
    }

    private IEnumerator DailyChallengeTimeIE()
    {
        var pd = Pd;
        ChallengeTime.Value = 0;
        var ui = UIPanelManager.instance;
        // One pass is one second of the challenge, apart from the time a panel holds it. It ends
        // at 360, without a hero, or when the battle is over.
        while (ChallengeTime.Value < ChallengeLength && Hero is { } hero && pd.gameState != GameState.Over)
        {
            ChallengeTime.Value += 1;
            int t = ChallengeTime.Value;
            bool alive = !hero.IsDead();
            // Cards come at each multiple of 40 and are tested first, so second 200 gives a card
            // and the encounters fall on 20, 100 and 300.
            if (t % 40 == 0 && alive)
            {
                pd.Bind_herolevel.Value += 1;
                ui.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, ac);
                GameManager.instance.ContinueWhenNotShown(ac!);
                // Gives the panel and its continuation a frame before the state is tested; a state
                // still at Play would end the wait at once.
                yield return null;
                yield return new WaitUntil(() => pd.gameState == GameState.Play);
            }
            else if ((t == 20 || t % 100 == 0) && alive)
            {
                ui.PushPanel(UIPanelLayer.Middle_1, UIPanelType.EncounterPanel, ac);
                GameManager.instance.ContinueWhenNotShown(ac!);
                yield return null;
                yield return new WaitUntil(() => pd.gameState == GameState.Play);
            }
            // The hero may have gone while a panel was open, so it is looked up again before its
            // position is used.
            if (Hero is not { } h) break;
            // New enemies come only while at most 6 are listed, which keeps the field from filling
            // up without limit.
            if (EnemyCount <= 6)
            {
                int n = h.GetDailyChallengeMonsterNum();
                int k = RandomUtils.RandomRange(0, 7);
                int c = n < 2 ? 3 : n;
                int id;
                switch (k)
                {
                    case 0: id = 3101; break;
                    case 1: id = 3102; break;
                    case 2: id = 3002; break;
                    case 3: id = 3103; break;
                    case 4:
                        id = 3009;
                        // Half the time this kind comes in half the number, rounded down: 3
                        // becomes 1.
                        if (RandomUtils.RandomRange(0f, 1f) < 0.5f) c /= 2;
                        break;
                    default: id = 3001; break;
                }
                RandomAddEnemy(h.Node.Position, c, id);
            }
            if (t is 60 or 180 or 300)
            {
                pd.curPlayLevel += 3;
                RandomAddEnemy(h.Node.Position, 9, RandomUtils.RandomRange(0f, 1f) < 0.5f ? 3102 : 3101);
                RandomAddEnemy(h.Node.Position, 1, 3006);
            }
            if (t is 120 or 240 or 360)
            {
                // The level rises by 3 at each of the special seconds before the end, then is set
                // to 30 at 360, whatever it was.
                pd.curPlayLevel = t == 360 ? 30 : pd.curPlayLevel + 3;
                RandomAddEnemy(h.Node.Position, 1, t switch { 120 => 3901, 240 => 3903, _ => 3902 });
            }
            yield return new WaitSeconds(1f);
        }
        // Clears the handle, so that DailyRuns is false and OnUpdate can end the challenge once
        // the field is empty.
        dailyCor = null;
    }

    // ---- backgrounds ------------------------------------------------------------------------------

    public void ChangeBG(int chapter)
    {
        // Chapters past 20 reuse the ground of chapter 20. A sprite that cannot be loaded leaves
        // the present one in place.
        if (chapter > 20) chapter = 20;
        var sprite = ResourceManager.Load<Sprite>(bgSpriteRendererPath + "chapter" + chapter.ToString(CultureInfo.InvariantCulture));
        if (sprite is null) return;
        // From chapter 12 on the ground is shown by the second pair of renderers, below that by
        // the first.
        if (chapter >= 12)
        {
            if (sR11 is not null) sR11.Sprite = sprite;
            if (sR22 is not null) sR22.Sprite = sprite;
        }
        else
        {
            if (sR1 is not null) sR1.Sprite = sprite;
            if (sR2 is not null) sR2.Sprite = sprite;
        }
    }

    private void OnStopTimeSkill()
    {
        SoundSystem.instance.Play(SoundDefine.TIME_STOP);
        Tint(new Color(0.5f, 0.5f, 0.5f, 1));
        // A second stop within the 2 seconds starts the time anew: stops at 0 and 1.5 s bring
        // white back at 3.5 s, not at 2 s.
        _untintTimer?.Cancel();
        _untintTimer = CurrentRuntime?.Timers.After(2f, _untint);
    }

    private void Tint(Color c)
    {
        if (sR1 is not null) sR1.Color = c;
        if (sR2 is not null) sR2.Color = c;
    }

    /// <summary>A new process for the tide flag. Tests only.</summary>
    internal static new void ResetForTests() { isSpawnedMonsterTide = false; Singleton<LevelManager>.ResetForTests(); }
}

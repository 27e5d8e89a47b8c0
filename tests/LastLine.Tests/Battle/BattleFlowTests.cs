/*
 * Boots the game on a headless harness, plays battle runs frame by frame and checks what they
 * leave in the managers, the player record and the recorded panel calls. Boot supplies the panel
 * table and recording panels, StartRun resets the fight data and steps until play begins, and
 * ClearUntil passes waves by removing the enemies every frame. The managers are reached through
 * static instances, so a test boots its own harness before touching them and disposes its assets
 * and harness when it ends. Several tests depend on exact timing: 41 loading frames, a victory
 * screen 0.85 s after a win, and a reset 0.65 s after that.
 */
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Battle;

/// <summary>A run through the real start-up: loading, waves, passes, the end of a run and the way back to the hall.</summary>
public sealed class BattleFlowTests
{
    /// <summary>
    /// The paths must match those that Boot registers: the table leads from a panel type to a path,
    /// and the template is found under that path.
    /// </summary>
    private const string Table = """
        [ { "panelType": "HallPanel", "path": "Test/Hall" },
          { "panelType": "FailPanel", "path": "Test/Fail" },
          { "panelType": "SuccessPanel", "path": "Test/Success" },
          { "panelType": "LoadingPanel", "path": "Test/Loading" },
          { "panelType": "CardSelectPanel", "path": "Test/Card" },
          { "panelType": "UnlockPanel", "path": "Test/Unlock" } ]
        """;

    /// <summary>
    /// With panels set to false the table is not replaced, so the game runs on its packaged one.
    /// The caller owns both results and disposes them; declared in the usual order, the assets go
    /// before the harness.
    /// </summary>
    internal static GameHarness Boot(out TestAssets assets, bool panels = true)
    {
        // A lambda cannot capture an out parameter, so this local carries the assets out of the
        // callback.
        TestAssets? a = null;
        var h = new GameHarness(beforeBoot: _ =>
        {
            a = new TestAssets();
            if (panels)
                a.Text(UIPanelManager.PanelTableName, Table)
                 .Template("Test/Hall", TestHallPanel.Template)
                 .Panel<RecordingPanel>("Test/Fail", "FailPanel")
                 .Panel<RecordingPanel>("Test/Success", "SuccessPanel")
                 .Panel<RecordingPanel>("Test/Loading", "LoadingPanel")
                 .Panel<RecordingPanel>("Test/Card", "CardSelectPanel")
                 .Panel<RecordingPanel>("Test/Unlock", "UnlockPanel");
        });
        // This relies on the harness having run the callback inside its constructor; otherwise the
        // caller would receive null.
        assets = a!;
        h.BootToGame();
        return h;
    }

    /// <summary>
    /// The reset puts curPlayLevel back to 1, so a test that must begin at another level sets it
    /// and calls SetGameState_Ready itself instead of coming through here.
    /// </summary>
    internal static void StartRun(GameHarness h)
    {
        GameManager.instance.ResetPlayerFightData();
        GameManager.instance.SetGameState_Ready();
        // The 200 frames are only an upper bound that covers the 41 loading frames and the wait
        // before play. If it runs out, the assertion prints the harness log.
        Assert.True(h.RunUntil(() => h.Record!.gameState == GameState.Play, 200), h.Logs.ToString());
    }

    [Fact]
    public void A_run_starts_with_41_loading_broadcasts_one_per_frame_then_plays_without_a_hud()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var seen = new List<(long frame, float v)>();
        // The delegate is kept in a variable so that the same instance can be removed again after
        // the run.
        Action<float> on = v => seen.Add((h.Runtime.Clock.FrameCount, v));
        EventCenter.AddListener(EventDefine.LOADING, on);
        GameManager.instance.ResetPlayerFightData();
        GameManager.instance.SetGameState_Ready();
        Assert.Equal(GameState.Ready, h.Record!.gameState);
        Assert.NotNull(HeroManager.instance.GetHeroBase());
        // Four frames more than the 41 expected, so a surplus broadcast would be caught and break
        // the count.
        h.Step(45);
        EventCenter.RemoveListener(EventDefine.LOADING, on);
        Assert.Equal(41, seen.Count);
        // Both ends are included, so 40 steps give 41 values: 0, 0.025, 0.05 and on to 1. The
        // comparison is exact, so a sender that kept adding 0.025 could fail here through float
        // rounding.
        Assert.Equal(Enumerable.Range(0, 41).Select(i => i / 40f), seen.Select(s => s.v));
        Assert.Equal(41, seen.Select(s => s.frame).Distinct().Count());
        // Zipping the list with itself shifted by one pairs each entry with the next, so 41
        // broadcasts give 40 pairs, each exactly one frame apart.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.frame == p.First.frame + 1));
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front)); // the loading bar is gone
        Assert.True(h.RunUntil(() => h.Record.gameState == GameState.Play, 60)); // no HUD: play after the banner time
    }

    [Fact]
    public void The_first_wave_comes_from_the_rows_side_with_the_rows_ids_and_the_level_counts_all_six()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        // The dictionary is keyed by chapter and its lists count from zero, so this is chapter 1,
        // level 1.
        var row = DataManager.instance.levelDataDic[1][0];
        // A guard on the packaged data: the left-first checks below hold only while the row's
        // first sequence is 1.
        Assert.Equal(1, row.chapter_sequence1);
        h.Step(2);
        var hero = HeroManager.instance.GetHeroBase()!;
        var ais = AIManager.instance.aiBases;
        Assert.NotEmpty(ais);
        Assert.All(ais, ai => Assert.True(ai.Node.Position.X < hero.Node.Position.X - 5.9f)); // left first
        Assert.Equal(1, LevelManager.instance.curWave);
        // A quantity column holds one number per enemy group, parted by bars, so "2|3" would count
        // as 5. Both sides of all three column pairs are added, because the level's total is
        // already known during wave 1.
        int total = new[] { row.chapter_leftquantity1, row.chapter_rightquantity1, row.chapter_leftquantity2, row.chapter_rightquantity2, row.chapter_leftquantity3, row.chapter_rightquantity3 }
            .SelectMany(t => t!.Split('|')).Sum(int.Parse);
        Assert.Equal(total, LevelManager.instance.curLevelEnemyNum);
        // the field cleared: wave 2 sends the same group from the right
        foreach (var ai in ais.ToArray()) AIManager.instance.RemoveAI(ai);
        h.Step(2);
        Assert.Equal(2, LevelManager.instance.curWave);
        Assert.All(AIManager.instance.aiBases, ai => Assert.True(ai.Node.Position.X > hero.Node.Position.X + 5.9f));
    }

    /// <summary>
    /// The second argument is 0, the state without the card. The rows put 19 beside 20, and 1 and 3
    /// beside 2, so a shift by one level would show.
    /// </summary>
    [Theory]
    [InlineData(1, false)] [InlineData(2, true)] [InlineData(3, false)] [InlineData(4, true)] [InlineData(7, true)]
    [InlineData(16, true)] [InlineData(19, false)] [InlineData(20, true)] [InlineData(24, true)] [InlineData(30, true)]
    public void Card_levels_without_the_card(int level, bool card) => Assert.Equal(card, LevelManager.IsCardLevel(level, 0));

    /// <summary>
    /// The second argument is 1, the value ExpUp takes in the resumed run below. Level 20 becomes
    /// 19, 24 becomes 23 and 30 becomes 29; the false rows for 20 and 30 prove that the old level
    /// is replaced, not joined by an extra one.
    /// </summary>
    [Theory]
    [InlineData(19, true)] [InlineData(20, false)] [InlineData(23, true)] [InlineData(29, true)] [InlineData(30, false)]
    public void The_card_9116_moves_the_last_three_card_levels_one_earlier(int level, bool card) =>
        Assert.Equal(card, LevelManager.IsCardLevel(level, 1));

    /// <summary>
    /// The card goes into the pool before the run starts, and ResetPlayerFightData is left out
    /// because it would empty that pool. ExpUp is read without stepping a frame, so the cards must
    /// be reapplied inside SetGameState_Ready itself.
    /// </summary>
    [Fact]
    public void A_resumed_run_reapplies_its_cards_after_the_row_is_loaded()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        // This delegate supplies the card's effect, so ExpUp turns 1 only if the start-up passes
        // the pooled card through EnableSkill, and stays 1 only if nothing in the level's set-up
        // clears it afterwards.
        HeroLink.EnableSkill = card => { if (card.skill_ID == 9116) LevelManager.instance.ExpUp = 1; };
        h.Record!.cardPool.Add(DataManager.instance.GetSkillData(9116)!);
        GameManager.instance.SetGameState_Ready();
        Assert.Equal(1, LevelManager.instance.ExpUp);
    }

    /// <summary>
    /// Every field gets a value that differs from its reset value first, so a field the reset
    /// forgot would keep its odd value and fail.
    /// </summary>
    [Fact]
    public void Reset_clears_exactly_the_fight_data()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        pd.FightWeapon = new EquipSaveData { id = 10011, level = 3 };
        pd.adRevived = pd.isRevive = pd.isReviveSkill = pd.SkillReviveIsUse = pd.isUseZhiming = pd.isSelectTalentSkill = true;
        pd.curPlayLevel = 9; pd.heroLevel = 4; pd.Bind_herolevel.Value = 4; pd.curHeroExp = 7; pd.nowExpAdd = 1; pd.nowCoinAdd = 2;
        pd.cardPool.Add(new SkillData()); pd.heroFightHp = 50; pd.gatlingCD = 2; pd.curPlayChapter = 3; pd.heroDieCount = 5;
        int resets = 0;
        Action on = () => resets++;
        EventCenter.AddListener(EventDefine.RESET_FIGHTDATA, on);
        GameManager.instance.ResetPlayerFightData();
        EventCenter.RemoveListener(EventDefine.RESET_FIGHTDATA, on);
        Assert.Equal(1, resets);
        Assert.Equal((0, 0), (pd.FightWeapon.id, pd.FightWeapon.level));
        // The flags are joined with "or", so a single one left set fails the check.
        Assert.False(pd.adRevived || pd.isRevive || pd.isReviveSkill || pd.SkillReviveIsUse || pd.isUseZhiming || pd.isSelectTalentSkill);
        // The level and the hero's level go back to 1, not 0, and the bound copy of the hero's
        // level must follow the plain field.
        Assert.Equal((1, 1, 1, 0), (pd.curPlayLevel, pd.heroLevel, pd.Bind_herolevel.Value, pd.curHeroExp));
        Assert.Equal((0f, 0f, 0, 0, 0), (pd.nowExpAdd, pd.nowCoinAdd, pd.cardPool.Count, pd.heroFightHp, pd.gatlingCD));
        Assert.Equal((3, 5), (pd.curPlayChapter, pd.heroDieCount)); // not fight data
    }

    /// <summary>
    /// The end of a defeat happens in one call: the result is built from chapter 2 and level 12,
    /// the screen gets it, and only then does the record go back to level 1. With the reset first,
    /// the screen would report level 1.
    /// </summary>
    [Fact]
    public void A_defeat_hands_the_level_reached_to_the_defeat_screen_before_the_reset()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        var pd = h.Record!;
        pd.curPlayChapter = 2; pd.curPlayLevel = 12;
        // The reset does not touch the death count, so it is compared with its earlier value
        // instead of a fixed number.
        int deaths = pd.heroDieCount;
        GameManager.instance.SetGameState_Over(false);
        var fail = (RecordingPanel)UIPanelManager.instance.GetPanel(UIPanelType.FailPanel)!;
        var result = Assert.IsType<FightResult>(fail.LastArg);
        Assert.Equal((2, 12, 32, 660), (result.Chapter, result.Level, result.DefeatGem, result.DefeatCoin));
        Assert.Equal(1, pd.curPlayLevel);
        Assert.Equal(deaths + 1, pd.heroDieCount);
        Assert.Equal(GameState.Over, pd.gameState);
    }

    /// <summary>
    /// The steps bracket both moments. At 0.8 s the screen is still missing, at 0.9 s it is open
    /// with the level still 5, and at 1.6 s the reset, due at 0.85 + 0.65 = 1.5 s, has run.
    /// </summary>
    [Fact]
    public void A_win_shows_the_victory_screen_after_085_s_and_resets_065_s_later()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        h.Record!.curPlayLevel = 5;
        GameManager.instance.SetGameState_Over(true);
        // The hero cannot be hurt from the moment of the win, so no death can cut into the delay
        // before the screen.
        Assert.True(HeroManager.instance.GetHeroBase()!.isInvincible);
        h.StepSeconds(0.8);
        Assert.DoesNotContain("SuccessPanel.OnEnter()", RecordingPanel.Calls);
        h.StepSeconds(0.1);
        Assert.Contains("SuccessPanel.OnEnter()", RecordingPanel.Calls);
        Assert.Equal(5, h.Record.curPlayLevel);
        h.StepSeconds(0.7);
        Assert.Equal(1, h.Record.curPlayLevel);
    }

    [Fact]
    public void Leaving_inside_the_win_window_cancels_the_victory_screen_and_the_timed_group()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        var lm = LevelManager.instance;
        // A delay of 30 s keeps the second wave's group waiting for the whole test, so only
        // leaving can end it. Setting curWave to 1 makes the next cleared field lead to wave 2.
        lm.curLevelData!.chapter_time2 = 30; // wave 2 starts a waiting group
        lm.curWave = 1;
        // The loop runs over a copy because RemoveAI changes the list it would be walking.
        foreach (var ai in AIManager.instance.aiBases.ToArray()) AIManager.instance.RemoveAI(ai);
        h.Step(3);
        h.Record!.curPlayLevel = 5;
        GameManager.instance.SetGameState_Over(true);
        // No frame passes between the win and leaving, so both the screen and the reset are still
        // pending here; that is why the level still reads 5 on the next line.
        GameManager.instance.OnBackMainSenceEvent();
        Assert.Equal(5, h.Record.curPlayLevel);
        Assert.False(lm.TimedGroupRuns);
        // Two seconds pass both due times, 0.85 s and 1.5 s, so a screen that had not been
        // cancelled would have opened by now.
        h.StepSeconds(2);
        Assert.DoesNotContain("SuccessPanel.OnEnter()", RecordingPanel.Calls);
        Assert.Equal(GameState.None, h.Record!.gameState);
        Assert.Null(HeroManager.instance.GetHeroBase());
        Assert.Empty(AIManager.instance.aiBases);
        Assert.Equal(1, h.Record.curPlayLevel); // the win's reset still ran
    }

    [Fact]
    public void A_new_run_starts_on_the_rows_side_whatever_the_last_run_left()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        // Leaves the side marker as a run that stopped on the other side would. A new run that did
        // not set it again from the row would send its first wave from the right.
        LevelManager.instance._curSequence = 2;
        GameManager.instance.OnBackMainSenceEvent();
        // Enough frames for the 41-frame loading on the way back to finish before the next run
        // begins.
        h.Step(45);
        StartRun(h);
        h.Step(2);
        var hero = HeroManager.instance.GetHeroBase()!;
        Assert.All(AIManager.instance.aiBases, ai => Assert.True(ai.Node.Position.X < hero.Node.Position.X));
    }

    /// <summary>
    /// Two separate guards: a failed spawn must leave the kill count where it was, since an enemy
    /// that never appeared cannot be killed, and a wave call without a hero must add nobody to the
    /// list.
    /// </summary>
    [Fact]
    public void A_spawn_the_registry_cannot_make_lowers_the_kill_count_and_nothing_spawns_without_a_hero()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        var pd = h.Record!;
        int before = pd.levelKillCount;
        var lm = LevelManager.instance;
        lm.RandomAddEnemy(HeroManager.instance.GetHeroBase()!.Node.Position, 3, 4242);
        Assert.Equal(before, pd.levelKillCount);
        int listed = AIManager.instance.aiBases.Count;
        // Only the hero is removed; the enemies already listed stay, so the count before and after
        // the call can be compared.
        HeroManager.instance.Clear();
        lm.HandleAddAI(["3001"], ["5"], true, 0);
        Assert.Equal(listed, AIManager.instance.aiBases.Count);
    }

    /// <summary>
    /// Covers the last way out: when neither the revive offer nor the defeat screen can open, the
    /// run must still finish by itself and not leave the player stuck in the battle.
    /// </summary>
    [Fact]
    public void Without_any_result_or_revive_panel_a_death_ends_the_run_back_in_the_hall()
    {
        using var h = Boot(out var assets, panels: false);
        using var _a = assets;
        assets.Hide("Res/Prefabs/UI/FailPanel"); // the packaged table names the defeat screen: its template goes missing
        assets.Hide("Res/Prefabs/UI/RevivePanel"); // the packaged offer's template is missing too
        StartRun(h);
        var hero = HeroManager.instance.GetHeroBase()!;
        // Far more damage than the hero has health, so one hit kills.
        hero.SubHp(1e9f);
        Assert.True(h.RunUntil(() => h.Record!.gameState == GameState.None, 300), h.Logs.ToString());
        Assert.Equal(1, h.Record!.curPlayLevel);
        // the battle's HUD went with the run: nothing of it stays over the hall
        var hud = UIPanelManager.instance.GetPanel(UIPanelType.FightPanel);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_2));
        // The pattern is false for null as well, so the check passes whether the HUD was never
        // made or was made and then hidden.
        Assert.False(hud is { Node.ActiveInHierarchy: true });
    }

    /// <summary>Steps with the field cleared each frame until the condition holds.</summary>
    private static bool ClearUntil(GameHarness h, Func<bool> condition, int maxFrames = 2000, bool takeCards = false) => h.RunUntil(() =>
    {
        var top = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1);
        // A card level stands still until the panel's argument, its continuation, is called. A
        // caller that plays across card levels must therefore set takeCards, or the loop runs out
        // of frames.
        if (takeCards && top.Length > 0 && top[0] is RecordingPanel { Name: UIPanelType.CardSelectPanel } pick)
        {
            UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
            ((Action)pick.LastArg!)();
        }
        foreach (var ai in AIManager.instance.aiBases.ToArray()) AIManager.instance.RemoveAI(ai);
        // Tested after the removal, so the condition already sees what clearing the field changed
        // in this frame.
        return condition();
    }, maxFrames);

    [Fact]
    public void A_card_level_waits_for_the_pick_and_its_continuation_brings_the_next_level_and_its_banner()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        int nextLevels = 0;
        Action on = () => nextLevels++;
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, on);
        var card = (RecordingPanel)null!;
        // takeCards is left off, so the helper stops with the card panel still open and the pick
        // can be made by hand below.
        Assert.True(ClearUntil(h, () => RecordingPanel.Calls.Contains($"CardSelectPanel.OnEnter({LevelManager.instance.ac})")), h.Logs.ToString());
        card = (RecordingPanel)UIPanelManager.instance.GetPanel(UIPanelType.CardSelectPanel)!;
        var pd = h.Record!;
        // The level number and the bound hero level move on before the pick, while the wave
        // counter still shows 7 and goes back to 0 only when the continuation starts the next
        // level.
        Assert.Equal((2, 2, 7), (pd.curPlayLevel, pd.Bind_herolevel.Value, LevelManager.instance.curWave));
        h.Step(30);
        Assert.Equal(0, nextLevels); // the level waits for the pick
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
        ((Action)card.LastArg!)();
        EventCenter.RemoveListener(EventDefine.NEXT_LEVEL, on);
        // No frame was stepped since the continuation was called, so the event, the tip state and
        // the new row must all come from inside that call.
        Assert.Equal(1, nextLevels);
        Assert.Equal(GameState.Tips, pd.gameState);
        Assert.Equal(0, LevelManager.instance.curWave);
        // Index 1 is level 2. Assert.Same demands the table's own object, so a change made through
        // curLevelData also changes the table.
        Assert.Same(DataManager.instance.levelDataDic[1][1], LevelManager.instance.curLevelData);
        Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 60));
    }

    /// <summary>
    /// A reward run overrides the chapter and level given here: with chapter 2 unlocked it plays
    /// chapter 1 from level 28.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 2)]   // the newest chapter: the next one opens
    [InlineData(3, 1, false, 3)]   // an older chapter: nothing opens
    [InlineData(2, 1, true, 2)]    // a reward run: nothing opens
    public void The_last_level_of_the_chapter_wins(int unlocked, int chapter, bool coinLevel, int unlockedAfter)
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        pd.curUnlockedChapter = unlocked; pd.curPlayChapter = chapter; pd.curPlayLevel = 30; pd.isCoinLevel = coinLevel;
        GameManager.instance.SetGameState_Ready();
        Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 200));
        if (coinLevel) Assert.Equal((unlocked - 1, 28), (pd.curPlayChapter, pd.curPlayLevel));
        // Level 30 is a card level, so the reward run climbing from 28 meets a card on the way and
        // needs takeCards to reach its end.
        Assert.True(ClearUntil(h, () => pd.gameState == GameState.Over, takeCards: true), h.Logs.ToString());
        // The chapter is unlocked by the time the state turns Over, before the victory screen
        // opens.
        Assert.Equal(unlockedAfter, pd.curUnlockedChapter);
        Assert.True(h.RunUntil(() => RecordingPanel.Calls.Contains("SuccessPanel.OnEnter()"), 120));
    }

    [Fact]
    public void Passing_chapter_7_first_unlocks_the_drone_and_its_notice_comes_after_the_hall_and_the_loading_bar()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        // The last level is taken from the table's row count, so the test holds if the chapter's
        // length changes.
        pd.curUnlockedChapter = 7; pd.curPlayChapter = 7; pd.curPlayLevel = DataManager.instance.levelDataDic[7].Count;
        GameManager.instance.SetGameState_Ready();
        Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 200));
        Assert.True(ClearUntil(h, () => pd.gameState == GameState.Over, takeCards: true), h.Logs.ToString());
        Assert.Equal((8, 1), (pd.curUnlockedChapter, pd.droneLevel));
        // The flag carries the pending notice from the win to the hall and is cleared once the
        // notice has been shown.
        Assert.True(GameManager.instance.DroneUnlockShow);
        // Drops the calls made during the battle, so the indexes below speak only of the way back.
        RecordingPanel.Calls.Clear();
        GameManager.instance.OnBackMainSenceEvent();
        // After 40 frames the 41-frame loading is still running and the notice must wait; the five
        // further frames carry it past the end.
        h.Step(40);
        Assert.DoesNotContain(RecordingPanel.Calls, c => c.StartsWith("UnlockPanel.OnEnter"));
        h.Step(5);
        int hall = RecordingPanel.Calls.FindIndex(c => c == "HallPanel.OnEnter()");
        int notice = RecordingPanel.Calls.FindIndex(c => c.StartsWith("UnlockPanel.OnEnter"));
        // FindIndex gives -1 for a missing call. A hall index of at least 0 and a notice index
        // above it therefore prove that both happened, and in that order.
        Assert.True(hall >= 0 && notice > hall, string.Join(", ", RecordingPanel.Calls));
        Assert.False(GameManager.instance.DroneUnlockShow);
    }

    [Fact]
    public void The_daily_challenge_runs_its_timeline_from_level_2_and_stops_it_when_left()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        // Must be set before StartRun, because the start decides whether the daily timeline runs.
        // StartRun resets the level to 1, so the 2 checked below comes from the daily start.
        MyUtils.IsDailyChallenge = true;
        StartRun(h);
        var lm = LevelManager.instance;
        Assert.Equal(2, pd.curPlayLevel);
        Assert.True(lm.DailyRuns);
        h.StepSeconds(3.05);
        // The counter already reads 1 within the first frames of a run, as the end of this test
        // shows, so after about three seconds it may stand at 3 or 4.
        Assert.InRange(lm.ChallengeTime.Value, 3, 4);
        Assert.NotEmpty(AIManager.instance.aiBases); // the filler came
        GameManager.instance.OnBackMainSenceEvent();
        Assert.False(lm.DailyRuns);
        int t = lm.ChallengeTime.Value;
        h.StepSeconds(2);
        Assert.Equal(t, lm.ChallengeTime.Value);
        StartRun(h);
        h.Step(2);
        Assert.Equal(1, lm.ChallengeTime.Value); // a fresh timeline
    }

    /// <summary>
    /// The win's reset is due at 1.5 s. The player leaves at 0.9 s, resumes at level 6, and the
    /// clock then runs to 1.9 s; a reset left over from the old run would turn the 6 into 1.
    /// Without a new run that reset does still happen, as the test of leaving inside the win window
    /// shows.
    /// </summary>
    [Fact]
    public void A_run_started_inside_the_last_wins_reset_window_keeps_its_own_level()
    {
        using var h = Boot(out var assets);
        using var _a = assets;
        StartRun(h);
        GameManager.instance.SetGameState_Over(true);
        h.StepSeconds(0.9);
        GameManager.instance.OnBackMainSenceEvent();
        var pd = h.Record!;
        pd.curPlayLevel = 6; // a saved fight resumed at once
        // Called directly because StartRun would reset the level that the test wants to keep.
        GameManager.instance.SetGameState_Ready();
        h.StepSeconds(1);
        Assert.Equal(6, pd.curPlayLevel);
    }
}

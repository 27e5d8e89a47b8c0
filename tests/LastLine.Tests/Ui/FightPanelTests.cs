/*
 * Plays real battles in a booted game and checks the battle HUD by clicking its nodes and reading
 * their text, images and visibility. FightKit boots the harness with a panel table that mixes
 * packaged prefabs with test panels, then takes a run to one of three points: ready, HUD on top,
 * or in play. A test then changes the player record or clicks, steps the game, and compares both
 * the record and the scene nodes. The managers are reached through static instances rather than
 * through the harness, so Boot has to come before any other helper.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>A real battle with the packaged HUD and revive offer; the screens of other areas are recording stand-ins.</summary>
internal static class FightKit
{
    /// <summary>
    /// Maps each panel type to the asset path it is loaded from. The Test/ paths exist only because
    /// Boot registers assets under the same strings, so a path changed here must change there too;
    /// Boot registers nothing for the Res/Prefabs paths.
    /// </summary>
    public const string Table = """
        [ { "panelType": "HallPanel", "path": "Test/Hall" },
          { "panelType": "FailPanel", "path": "Test/Fail" },
          { "panelType": "SuccessPanel", "path": "Test/Success" },
          { "panelType": "CardSelectPanel", "path": "Test/Card" },
          { "panelType": "EncounterPanel", "path": "Test/Encounter" },
          { "panelType": "TestPanel", "path": "Test/Debug" },
          { "panelType": "LoadingPanel", "path": "Res/Prefabs/UI/LoadingPanel" },
          { "panelType": "TipsPanel", "path": "Res/Prefabs/UI/TipsPanel" },
          { "panelType": "FightPanel", "path": "Res/Prefabs/UI/FightPanel" },
          { "panelType": "RevivePanel", "path": "Res/Prefabs/UI/RevivePanel" } ]
        """;

    /// <summary>
    /// Boots the game, presses start and returns once the game scene is loaded and the run can
    /// begin from the hall. The caller owns both the harness and the assets and disposes both; the
    /// tests declare the harness first, so the assets are disposed before it.
    /// </summary>
    public static GameHarness Boot(out TestAssets assets, Action<PlayerData>? record = null, string table = Table, bool debug = false)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and it is
        // copied to assets after the constructor, which must have run the callback by then.
        TestAssets? a = null;
        var h = new GameHarness(beforeBoot: _ =>
        {
            a = new TestAssets()
                .Text(UIPanelManager.PanelTableName, table)
                .Template("Test/Hall", TestHallPanel.Template)
                .Panel<RecordingPanel>("Test/Fail", "FailPanel")
                .Panel<RecordingPanel>("Test/Success", "SuccessPanel")
                .Panel<RecordingPanel>("Test/Card", "CardSelectPanel")
                .Panel<RecordingPanel>("Test/Encounter", "EncounterPanel")
                .Panel<RecordingPanel>("Test/Debug", "TestPanel");
        });
        assets = a!;
        h.PressStart();
        // The switch has to be set as soon as Main exists, while loading still goes on, so that it
        // is in place before any HUD is built.
        if (debug) h.RunUntil(() => h.Main is not null, 60);
        if (debug) h.Main!.isDebug = true;
        // The pattern is false while Main is null, so early steps simply wait. A load that does
        // not finish throws with the logs here instead of surfacing later as a puzzling assertion
        // in a test.
        if (!h.RunUntil(() => h.Main is { IsInitialised: true, IsLoadingGameScene: false } && h.ActiveScene.Name == GameScenes.Game, 600))
            throw new InvalidOperationException("The game did not finish loading:\n" + h.Logs);
        h.EnableGameLog();
        // Runs after loading and before any run is started, so what it changes, such as talents or
        // the unlocked chapter, is already in the record when ReadyRun sets up the battle.
        record?.Invoke(h.Record!);
        return h;
    }

    /// <summary>A new run from the hall, its state set to ready (nothing stepped yet).</summary>
    public static void ReadyRun()
    {
        // The hall must leave its layer first: tests look for HallPanel on top of Later to tell
        // whether the player has returned. The fight data is reset before the state becomes Ready,
        // so the run starts from the reset values.
        UIPanelManager.instance.PopPanel(UIPanelLayer.Later);
        GameManager.instance.ResetPlayerFightData();
        GameManager.instance.SetGameState_Ready();
    }

    /// <summary>A new run from the hall, stepped until its HUD is the top of the HUD layer (the banner runs).</summary>
    public static void ReadyRunToHud(GameHarness h)
    {
        ReadyRun();
        // The HUD is not up straight after ReadyRun, hence the wait. It stops at the first check
        // that finds the HUD, which leaves the banner's timing still ahead for the caller to
        // measure.
        Assert.True(h.RunUntil(() => TopName(UIPanelLayer.Middle_2) == UIPanelType.FightPanel, 100));
    }

    /// <summary>A new run from the hall, stepped until the banner has started play.</summary>
    public static FightPanel StartRun(GameHarness h)
    {
        ReadyRun();
        // Waits past the banner for Play. A run whose banner does not lead to Play, as with the
        // start card talent, would fail here; such tests call ReadyRun instead.
        Assert.True(h.RunUntil(() => h.Record!.gameState == GameState.Play, 200), h.Logs.ToString());
        return Hud();
    }

    /// <summary>
    /// Also finds the HUD after it has been closed, which lets a test check that its node is
    /// inactive. Before the first run there may be no panel, and the null then shows up at the
    /// caller's first use.
    /// </summary>
    public static FightPanel Hud() => (FightPanel)UIPanelManager.instance.GetPanel(UIPanelType.FightPanel)!;

    /// <summary>
    /// Builds the full scene path from the layer's own path, so "Btn_pause" becomes the layer path
    /// plus "/FightPanel/bgImage/Btn_pause". It is tied to Middle_2, the layer the HUD is opened
    /// on.
    /// </summary>
    public static string HudPath(string child) => UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Middle_2)!.Path + "/FightPanel/bgImage/" + child;

    /// <summary>
    /// The revive offer sits on the Front layer and its children hang directly under the panel,
    /// with no bgImage level between.
    /// </summary>
    public static string RevivePath(string child) => UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Front)!.Path + "/RevivePanel/" + child;

    /// <summary>
    /// Throws if the node or its text component is missing, so a mistyped path fails loudly, unlike
    /// in Shown.
    /// </summary>
    public static string Text(GameHarness h, string hudChild) => h.Find(HudPath(hudChild))!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// False means either hidden, by the node itself or by a parent, or not found at all.
    /// </summary>
    public static bool Shown(GameHarness h, string hudChild) => h.Find(HudPath(hudChild)) is { ActiveInHierarchy: true };

    /// <summary>
    /// Index 0 is the top of the stack. The result is null both for an empty layer and for one
    /// whose top panel is inactive, so null means that nothing is showing there, not that the stack
    /// is empty.
    /// </summary>
    public static string? TopName(UIPanelLayer layer)
    {
        var s = UIPanelManager.instance.GetStackPanels(layer);
        return s.Length > 0 && s[0].Node.ActiveSelf ? s[0].Node.Name : null;
    }

    /// <summary>Kills the hero with one hit that no shield stops.</summary>
    public static void KillHero(GameHarness h)
    {
        var hero = HeroManager.instance.GetHeroBase()!;
        Assert.True(h.RunUntil(() =>
        {
            // The hit is repeated at every check until the hero reports dead, so a hit that does
            // not count at first does not fail the helper; only reaching the limit of 30 does.
            hero.SubHp(1e9f);
            return hero.IsDead();
        }, 30));
    }

    /// <summary>Takes every enemy off the field (the level's count stays), so that nothing hits the hero.</summary>
    public static void ClearField()
    {
        // Walks a copy, because removing an enemy while enumerating the live list would break the
        // enumeration.
        foreach (var ai in AIManager.instance.aiBases.ToArray()) AIManager.instance.RemoveAI(ai);
    }
}

/// <summary>The battle HUD in a real run, clicked as a player clicks it.</summary>
public sealed class FightPanelTests
{
    [Fact]
    public void The_counters_and_the_bars_follow_the_battle()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        var hud = FightKit.StartRun(h);
        var pd = h.Record!;
        Assert.Equal(UIPanelType.FightPanel, FightKit.TopName(UIPanelLayer.Middle_2));
        Assert.Equal("第1/30关", FightKit.Text(h, "ImgGuanqiaBg/Txt_guanqiaNum"));
        Assert.Equal("第1章", FightKit.Text(h, "ImgGuanqiaBg/Txt_chapter"));
        Assert.Equal("Lv.1", FightKit.Text(h, "Txt_lv"));
        Assert.True(FightKit.Shown(h, "ImgGuanqiaBg/Go_monsterIcon"));
        Assert.False(FightKit.Shown(h, "ImgGuanqiaBg/Txt_timeCount"));

        // the enemies walk in and the hero shoots them: kills count down, ammunition goes down and is reloaded
        int total = pd.levelKillCount;
        Assert.Equal($"x {total}", FightKit.Text(h, "ImgGuanqiaBg/Txt_killNum"));
        // Collects each distinct ammunition text seen during the fight, since a single reading at
        // the end could not show that the count had moved.
        var ammo = new HashSet<string>();
        Assert.True(h.RunUntil(() =>
        {
            ammo.Add(FightKit.Text(h, "ImgBulletNumBg/Txt_bulletNum"));
            return pd.levelKillCount <= total - 2;
        }, 60 * 60), h.Logs.ToString());
        Assert.Equal($"x {pd.levelKillCount}", FightKit.Text(h, "ImgGuanqiaBg/Txt_killNum"));
        var hero = HeroManager.instance.GetHeroBase()!;
        // One round below full must have been seen, for example "9/10" with a capacity of 10,
        // which shows that a shot takes one round off the displayed count.
        Assert.Contains($"{(int)hero.nowCapacity - 1}/{(int)hero.nowCapacity}", ammo);
        Assert.True(ammo.Count >= 2, string.Join(" ", ammo));

        // the experience bar shows the share of the level's cap; gold shows the balance
        pd.curHeroExp = 9;
        PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, 37);
        // The experience was written straight into the record, so the HUD learns of it from this
        // broadcast. At level 1 with hero level 1 the cap is 1 × 1 × 15, and 9 of 15 fills the bar
        // to 0.6.
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        Assert.Equal(9f / 15, h.Find(FightKit.HudPath("Img_lvBar"))!.GetComponent<UiImage>()!.FillAmount, 3);
        Assert.Equal(PlayerDataManager.instance.GetCurrency(CurrencyType.Gold).ToString(), FightKit.Text(h, "Img_coinBg/Txt_coin"));
        Assert.NotNull(hud);
    }

    /// <summary>
    /// The cap is level × hero level × 15. Row one: 3 × 2 × 15 = 90, so 500 is cut to 90 and the
    /// bar is full. Row two: 4 × 1 × 15 = 60, so 30 stays and the bar is at 0.5. Row three has no
    /// experience and checks the other counter, where level 29 reads as 2 of 3.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 500, false, 90, "第3/30关")]   // above the cap: clamped, the bar full
    [InlineData(4, 1, 30, false, 30, "第4/30关")]    // half of 4 × 1 × 15
    [InlineData(29, 1, 0, true, 0, "第2/3关")]       // a reward run counts its three levels
    public void A_refresh_clamps_the_experience_to_its_cap_and_counts_the_level(int level, int heroLevel, int exp, bool coinLevel, int expAfter, string counter)
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        var pd = h.Record!;
        pd.curPlayLevel = level;
        pd.heroLevel = heroLevel;
        pd.curHeroExp = exp;
        pd.isCoinLevel = coinLevel;
        // One broadcast does both jobs: it cuts the excess experience in the record itself, not
        // just on screen, and redraws the bar and the level counter.
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        Assert.Equal(expAfter, pd.curHeroExp);
        // The 15f keeps this a float division; with whole numbers 30 / 60 would give 0.
        Assert.Equal(expAfter / (level * heroLevel * 15f), h.Find(FightKit.HudPath("Img_lvBar"))!.GetComponent<UiImage>()!.FillAmount, 3);
        Assert.Equal(counter, FightKit.Text(h, "ImgGuanqiaBg/Txt_guanqiaNum"));
    }

    [Fact]
    public void The_battle_level_shows_at_most_10_and_its_bar_fills_then_empties()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        var pd = h.Record!;
        var bar = h.Find(FightKit.HudPath("Img_lvBar"))!.GetComponent<UiImage>()!;
        pd.curHeroExp = 5;
        // Writing the bound value updates the label at once, copies the level into heroLevel and
        // sets the experience back from 5 to 0. Only the bar takes time.
        pd.Bind_herolevel.Value = 8;
        Assert.Equal("Lv.8", FightKit.Text(h, "Txt_lv"));
        Assert.Equal((8, 0), (pd.heroLevel, pd.curHeroExp));
        // The bar is caught on its way at 0.2 s, neither low nor quite full, and must be exactly
        // empty by 0.45 s in total.
        h.StepSeconds(0.2);
        Assert.InRange(bar.FillAmount, 0.2f, 0.999f);
        h.StepSeconds(0.25);
        Assert.Equal(0f, bar.FillAmount);
        // A level above 10 is cut back in the record as well as in the label.
        pd.Bind_herolevel.Value = 11;
        Assert.Equal("Lv.10", FightKit.Text(h, "Txt_lv"));
        Assert.Equal(10, pd.heroLevel);
    }

    [Fact]
    public void The_banner_starts_play_a_boss_level_warns_instead_for_185_s()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        // Stops at the HUD rather than at Play, because the banner's delay is measured from here:
        // still Ready after 0.55 s, in Play by 0.65 s.
        FightKit.ReadyRunToHud(h);
        Assert.Equal("第1关", FightKit.Text(h, "img_tips/txt_tips"));
        Assert.True(FightKit.Shown(h, "img_tips"));
        Assert.False(FightKit.Shown(h, "go_bossTips"));
        Assert.Equal(GameState.Ready, pd.gameState);
        h.StepSeconds(0.55);
        Assert.Equal(GameState.Ready, pd.gameState);
        h.StepSeconds(0.1);
        Assert.Equal(GameState.Play, pd.gameState);

        // level 10: the boss warning in place of the banner, with its alarm, gone after 1.85 s
        FightKit.ClearField();
        pd.curPlayLevel = 10;
        // Announces the current level again without a new run; the level in the record decides
        // between banner and boss warning. The field was cleared so that the hero is not hit while
        // the time is stepped.
        GameManager.instance.SetGameState_Tips();
        h.Step();
        Assert.False(FightKit.Shown(h, "img_tips"));
        Assert.True(FightKit.Shown(h, "go_bossTips"));
        Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.BOSS_ALARM));
        // The two steps bracket the end of the warning: still shown after 1.7 s, gone after 1.9 s.
        h.StepSeconds(1.7);
        Assert.True(FightKit.Shown(h, "go_bossTips"));
        h.StepSeconds(0.2);
        Assert.False(FightKit.Shown(h, "go_bossTips"));

        // Level 11 brings the plain banner back, so the warning belongs to the level and does not
        // stick once shown.
        pd.curPlayLevel = 11;
        GameManager.instance.SetGameState_Tips();
        h.Step();
        Assert.True(FightKit.Shown(h, "img_tips"));
        Assert.Equal("第11关", FightKit.Text(h, "img_tips/txt_tips"));
    }

    [Fact]
    public void A_run_that_ends_while_its_banner_runs_is_not_set_playing_by_the_banner()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        var pd = h.Record!;
        FightKit.ReadyRunToHud(h);
        // At 0.3 s the banner is still running. The run is then lost, and the next 1.5 s go well
        // past the moment the banner would have set Play, so a leftover timer would overwrite
        // Over.
        h.StepSeconds(0.3);
        GameManager.instance.SetGameState_Over(false);
        h.StepSeconds(1.5);
        Assert.Equal(GameState.Over, pd.gameState);
        Assert.Equal(UIPanelType.FailPanel, FightKit.TopName(UIPanelLayer.Middle_1));
    }

    [Fact]
    public void With_the_start_card_talent_the_banner_opens_the_card_pick_and_leaves_play_to_it()
    {
        // The talent list can be shorter than the enum value used as its index, so it is padded
        // until that index exists. Ids run one ahead of the index: the entry at index 0 gets id 1.
        using var h = FightKit.Boot(out var assets, pd =>
        {
            while (pd.talentDatas.Count <= (int)Talent.SelectSkill) pd.talentDatas.Add(new TalentData { id = pd.talentDatas.Count + 1 });
            pd.talentDatas[(int)Talent.SelectSkill].level = 1;
        });
        using var _a = assets;
        var pd = h.Record!;
        FightKit.ReadyRun();
        Assert.True(HeroManager.instance.GetHeroBase()!.isSelectSkillBegin);
        Assert.True(h.RunUntil(() => FightKit.TopName(UIPanelLayer.Middle_1) == UIPanelType.CardSelectPanel, 400));
        Assert.NotEqual(GameState.Play, pd.gameState); // the pick's closing starts play
        Assert.True(pd.isSelectTalentSkill);
        // The recording panel keeps the argument it was opened with; the banner opens the pick
        // with none.
        var pick = (RecordingPanel)UIPanelManager.instance.GetPanel(UIPanelType.CardSelectPanel)!;
        Assert.Null(pick.LastArg);
    }

    [Fact]
    public void An_enemy_beyond_65_units_lights_its_edge_arrow_for_15_s_after_each_check_that_finds_it()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        var hero = HeroManager.instance.GetHeroBase()!;
        FightKit.ClearField();
        var ai = AIManager.instance.AddAI(AIDefine.NORMAL, hero.Node.Position + new Vector3(7, 0, 0), false, 1, false)!;
        // Enemy and hero may both move, so the distance is set again before each step, along X
        // only. Positive values put the enemy to the right of the hero, negative ones to the left.
        void Hold(float dx) => ai.Node.Position = ai.Node.Position with { X = hero.Node.Position.X + dx };
        bool seen = false;
        // The far check does not run on every step, so 40 steps are taken and a single sighting of
        // the arrow is enough.
        for (int i = 0; i < 40; i++) { Hold(7); h.Step(); seen |= FightKit.Shown(h, "rightPoint"); }
        Assert.True(seen);
        Assert.False(FightKit.Shown(h, "leftPoint"));
        // close by now: the arrow stays 1.5 s after the last check that found it far
        Hold(7);
        // The condition is never true; the call serves to hold the enemy far away for up to 31
        // more checks, so that a recent far check precedes the move closer.
        h.RunUntil(() => { Hold(7); return false; }, 31);
        Hold(2);
        // With 1.5 s of light after the last far check, the arrow is still on at 1.0 s if that
        // check was less than 0.5 s before the move. By 2.1 s it must be out, whenever the check
        // fell.
        h.StepSeconds(1.0);
        Assert.True(FightKit.Shown(h, "rightPoint"));
        h.StepSeconds(1.1);
        Assert.False(FightKit.Shown(h, "rightPoint"));
        // outside play nothing lights
        GameManager.instance.SetGameState_Pause();
        // The enemy is 8 units to the left, beyond the limit, for 70 steps, more than the 40 that
        // sufficed during play, so only the paused state can keep the arrow dark.
        for (int i = 0; i < 70; i++) { Hold(-8); h.Step(); }
        Assert.False(FightKit.Shown(h, "leftPoint"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_speed_button_toggles_15_only_once_chapter_5_is_passed(int unlocked, bool toggles)
    {
        using var h = FightKit.Boot(out var assets, pd => pd.curUnlockedChapter = unlocked);
        using var _a = assets;
        FightKit.StartRun(h);
        var pd = h.Record!;
        var image = h.Find(FightKit.HudPath("Btn_addGameSpeed"))!.GetComponent<UiImage>()!;
        h.Click(FightKit.HudPath("Btn_addGameSpeed"));
        if (!toggles)
        {
            // The factor is checked in two places, the record's chosen speed and the clock's
            // actual one, since the click must keep them in step.
            Assert.Equal((1f, 1f), (pd.timeScaleVal, h.Runtime.Clock.TimeScale));
            var tips = (TipsPanel)UIPanelManager.instance.GetPanel(UIPanelType.TipsPanel)!;
            Assert.Equal("通关第五章解锁加速", tips.Current!.tips);
            Assert.True(tips.Node.ActiveSelf);
            return;
        }
        Assert.Equal((1.5f, 1.5f), (pd.timeScaleVal, h.Runtime.Clock.TimeScale));
        // Green marks the faster speed; the second click must bring back both white and a factor
        // of 1.
        Assert.Equal((0f, 1f, 0f), (image.Color.R, image.Color.G, image.Color.B));
        h.Click(FightKit.HudPath("Btn_addGameSpeed"));
        Assert.Equal((1f, 1f), (pd.timeScaleVal, h.Runtime.Clock.TimeScale));
        Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
    }

    [Fact]
    public void Pause_slows_the_battle_to_0001_under_a_screen_that_lists_the_taken_cards_on_real_time()
    {
        using var h = FightKit.Boot(out var assets, pd => pd.curUnlockedChapter = 6);
        using var _a = assets;
        var hud = FightKit.StartRun(h);
        var pd = h.Record!;
        // Speeding up first, which needs chapter 6 unlocked, shows later that continuing restores
        // the chosen 1.5 and does not just set 1.
        h.Click(FightKit.HudPath("Btn_addGameSpeed")); // 1.5
        var data = DataManager.instance;
        pd.cardPool.AddRange(new[] { 9101, 9102, 9116 }.Select(id => data.GetSkillData(id)!));

        h.Click(FightKit.HudPath("Btn_pause"));
        Assert.True(hud.IsPauseShown);
        Assert.Equal(FightPanel.PauseTimeScale, h.Runtime.Clock.TimeScale);
        // This pause works through the time scale and its screen alone; the game state stays Play,
        // unlike with SetGameState_Pause.
        Assert.Equal(GameState.Play, pd.gameState);
        var rows = hud.CardRows;
        Assert.Equal(new[] { "攻击强化", "攻击强化+", data.GetSkillData(9116)!.skill_tips }, rows.Select(r => r.Card!.skill_tips));
        // the enhanced attack card shows its base card's icon
        Assert.Equal(new[] { "9101", "9101", "9116" }, rows.Select(r => r.IconPath![^4..]));
        var name = rows[1].Node.Find("Txt_skill1Name")!.GetComponent<UiText>()!;
        Assert.Equal("攻击强化+", name.Text);
        Assert.Equal(data.GetSkillData(9102)!.skill_text, rows[1].Node.Find("Txt_skill1Des")!.GetComponent<UiText>()!.Text);

        // the screen fades in within 0.35 s of real time, though the battle crawls
        double t0 = h.Runtime.Clock.Time;
        // In 0.4 s of real time the battle clock should advance about 0.4 × 0.001 = 0.0004 s. A
        // fade driven by battle time would hardly have begun.
        h.StepSeconds(0.4);
        var group = h.Find(FightKit.HudPath("PausePanel"))!.GetComponent<UiCanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        double crawled = h.Runtime.Clock.Time - t0;
        Assert.InRange(crawled, 0.0001, 0.002); // not stopped, but a thousandth

        // a second pause shows the list again from the record, without stale rows
        h.Click(FightKit.HudPath("PausePanel/Btn_continue"));
        Assert.False(hud.IsPauseShown);
        Assert.Equal(1.5f, h.Runtime.Clock.TimeScale);
        pd.cardPool.RemoveAt(2);
        h.Click(FightKit.HudPath("Btn_pause"));
        Assert.Equal(2, hud.CardRows.Count);
        // Counts active children only, as inactive ones under the list are not visible rows.
        Assert.Equal(2, h.Find(FightKit.HudPath("PausePanel/Img_bg/Sc_skills/Content"))!.Children.Count(c => c.ActiveSelf));
        h.Click(FightKit.HudPath("PausePanel/Btn_continue"));
        Assert.Equal(1.5f, h.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_from_pause_returns_to_the_hall_keeps_the_runs_data_and_nothing_of_the_battle_fires_later()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        var pd = h.Record!;
        FightKit.ClearField();
        pd.cardPool.Add(DataManager.instance.GetSkillData(9101)!);
        // a boss level's banner is running (its play and its warning are still to come) when the player leaves
        pd.curPlayLevel = 5;
        // Replays the announcement for level 5; three steps later it is still running, so both its
        // start of play and its warning are pending when the player leaves.
        GameManager.instance.SetGameState_Tips();
        h.Step(3);
        h.Click(FightKit.HudPath("Btn_pause"));
        h.Click(FightKit.HudPath("PausePanel/Btn_back"));
        Assert.Equal(GameState.None, pd.gameState);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Null(FightKit.TopName(UIPanelLayer.Middle_2));
        Assert.False(FightKit.Hud().Node.ActiveSelf);
        // The call list is static and already holds entries from the run, so it is cleared to
        // leave just what happens after the exit. The 5 s that follow outlast both the banner and
        // the warning.
        RecordingPanel.Calls.Clear();
        h.StepSeconds(5);
        Assert.Equal(GameState.None, pd.gameState); // the banner's play never came
        Assert.Equal(UIPanelType.HallPanel, FightKit.TopName(UIPanelLayer.Later));
        Assert.DoesNotContain(RecordingPanel.Calls, c => c.Contains("Success") || c.Contains("Fail") || c.Contains("CardSelect"));
        Assert.Null(FightKit.TopName(UIPanelLayer.Front));
        // a normal run left this way can be continued
        Assert.Equal((5, 1), (pd.curPlayLevel, pd.cardPool.Count));
    }

    /// <summary>
    /// The names pick the branches in the test below, where any value other than "win" is treated
    /// as the hero's death.
    /// </summary>
    public static TheoryData<string> EndWindows => new() { "win", "death" };

    /// <summary>
    /// The window is the time between the end of the run and its result screen. Back must not lead
    /// to the hall, while continue must still close the pause and restore the speed, or the result
    /// would wait on a crawling clock. A win ends in SuccessPanel, a death in the revive offer.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndWindows))]
    public void Pause_and_back_do_nothing_inside_the_win_and_death_windows(string window)
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        var hud = FightKit.StartRun(h);
        var pd = h.Record!;
        FightKit.ClearField();
        // the pause screen is open when the run ends under it
        h.Click(FightKit.HudPath("Btn_pause"));
        if (window == "win") GameManager.instance.SetGameState_Over(true);
        else FightKit.KillHero(h);
        h.Click(FightKit.HudPath("PausePanel/Btn_back"));
        Assert.NotEqual(GameState.None, pd.gameState);
        Assert.NotEqual(UIPanelType.HallPanel, FightKit.TopName(UIPanelLayer.Later));
        h.Click(FightKit.HudPath("PausePanel/Btn_continue"));
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        // and the pause button no longer opens it
        h.Click(FightKit.HudPath("Btn_pause"));
        Assert.False(hud.IsPauseShown);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        h.StepSeconds(1.5);
        if (window == "win") Assert.Equal(UIPanelType.SuccessPanel, FightKit.TopName(UIPanelLayer.Middle_1));
        else Assert.Equal(UIPanelType.RevivePanel, FightKit.TopName(UIPanelLayer.Front));
    }

    [Fact]
    public void A_daily_challenge_shows_its_clock_and_asks_before_it_is_left_and_reset()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        // Set after the boot and before the run starts, so that the HUD opens with the clock in
        // place of the kill and level counters.
        MyUtils.IsDailyChallenge = true;
        var hud = FightKit.StartRun(h);
        var pd = h.Record!;
        Assert.False(FightKit.Shown(h, "ImgGuanqiaBg/Go_monsterIcon"));
        Assert.False(FightKit.Shown(h, "ImgGuanqiaBg/Txt_killNum"));
        Assert.False(FightKit.Shown(h, "ImgGuanqiaBg/Txt_guanqiaNum"));
        Assert.True(FightKit.Shown(h, "ImgGuanqiaBg/Txt_timeCount"));
        h.StepSeconds(2.05);
        Assert.Equal($"{LevelManager.instance.ChallengeTime.Value}s", FightKit.Text(h, "ImgGuanqiaBg/Txt_timeCount"));
        Assert.NotEqual("0s", FightKit.Text(h, "ImgGuanqiaBg/Txt_timeCount"));

        h.Click(FightKit.HudPath("Btn_pause"));
        h.Click(FightKit.HudPath("PausePanel/Btn_back"));
        // In a challenge, back only opens the question; the run is still in Play, and cancelling
        // returns to the pause screen beneath.
        Assert.True(hud.IsExitConfirmShown);
        Assert.Equal(GameState.Play, pd.gameState);
        h.Click(FightKit.HudPath("PausePanel/Go_exitPanel/Img_bg/Btn_cancel"));
        Assert.False(hud.IsExitConfirmShown);
        Assert.True(hud.IsPauseShown);
        // Puts a card in the pool so that the reset has something to remove. After confirming the
        // pool is empty, whereas leaving a normal run keeps its cards.
        pd.cardPool.Add(DataManager.instance.GetSkillData(9101)!);
        h.Click(FightKit.HudPath("PausePanel/Btn_back"));
        h.Click(FightKit.HudPath("PausePanel/Go_exitPanel/Img_bg/Btn_confirm"));
        Assert.Equal(GameState.None, pd.gameState);
        Assert.Empty(pd.cardPool);
        Assert.Equal(1, pd.curPlayLevel);
        h.StepSeconds(1);
        Assert.Equal(UIPanelType.HallPanel, FightKit.TopName(UIPanelLayer.Later));
    }

    [Fact]
    public void Without_the_debug_switch_the_hud_has_no_debug_button()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        Assert.False(h.Main!.isDebug);
        Assert.Null(h.Find(FightKit.HudPath("TestBtn")));
        // The button must be absent altogether, both as a node and on the panel, not just hidden.
        Assert.Null(FightKit.Hud().TestBtn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_debug_switch_its_button_opens_the_debug_panel_by_name_and_a_missing_one_is_only_logged(bool hasPanel)
    {
        // Takes the entry out by exact text, so its spelling, spacing and trailing comma must
        // match the table; otherwise nothing is removed and the case without a panel finds one.
        var table = hasPanel ? FightKit.Table : FightKit.Table.Replace("""{ "panelType": "TestPanel", "path": "Test/Debug" },""", "");
        using var h = FightKit.Boot(out var assets, table: table, debug: true);
        using var _a = assets;
        FightKit.StartRun(h);
        h.Click(FightKit.HudPath("TestBtn"));
        if (hasPanel) Assert.Equal(UIPanelType.TestPanel, FightKit.TopName(UIPanelLayer.Front));
        else
        {
            Assert.Null(FightKit.TopName(UIPanelLayer.Front));
            Assert.Contains("TestPanel", h.Logs.ToString());
        }
        Assert.Equal(GameState.Play, h.Record!.gameState);
    }

    [Fact]
    public void The_stick_still_starts_on_the_battle_view_under_the_hud_but_not_on_its_buttons()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        var stick = h.Find("JoyStickCanvas/JoyStick")!.GetComponent<JoyStickInPutManager>()!;
        FightKit.ClearField();
        var input = h.Runtime.Input;
        // the pause button is not the battle view
        h.Click(FightKit.HudPath("Btn_pause"));
        Assert.False(JoyStick.IsTouch);
        // Play must go on before the stick is tried: under the pause the clock runs at a
        // thousandth and the hero would hardly move.
        h.Click(FightKit.HudPath("PausePanel/Btn_continue"));
        // the middle of the screen, under the HUD's empty area, steers the hero
        var hero = HeroManager.instance.GetHeroBase()!;
        float x0 = hero.Node.Position.X;
        input.SetPointer(new Vector2(540, 700), true);
        h.Step();
        Assert.True(JoyStick.IsTouch);
        for (int i = 0; i < 40; i++)
        {
            // The pointer stays pressed and is held 220 to the right of where it went down, so the
            // stick keeps steering right for 40 steps.
            input.SetPointerPosition(new Vector2(760, 700));
            h.Step();
        }
        // Lifts the pointer before the hero's position is compared, ending the touch.
        input.SetPointer(new Vector2(760, 700), false);
        h.Step();
        Assert.True(hero.Node.Position.X > x0 + 0.3f, $"{x0} → {hero.Node.Position.X}");
        Assert.NotNull(stick);
    }
}

using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Templates;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Harness;

/// <summary>How far a scripted run got.</summary>
/// <param name="Stalled">A hero that never moves stood before enemies that hold out of its reach: nothing could end the run.</param>
public sealed record RunReport(bool Won, int Chapter, int LevelReached, double GameSeconds, int Kills, int Gold, int Cards, int Frames, int Diamonds = 0, bool Stalled = false)
{
    public override string ToString() =>
        $"{(Won ? "won" : Stalled ? "stalled in" : "lost")} chapter {Chapter} at level {LevelReached}: {GameSeconds:0} s, {Kills} kills, {Gold} gold, {Diamonds} diamonds, {Cards} cards, {Frames} frames";
}

/// <summary>
/// A player for balance checks: it plays a whole run headless through the real input path. It keeps its distance
/// by pressing and dragging the stick away from the nearest enemy, walks up to the nearest one when every
/// enemy has stayed beyond its reach for a few seconds, takes the first card offered, declines every
/// revive and leaves through the result screen. The battle screens are recording stand-ins, or the real result
/// screens and encounter when the panel table has them: it then waits for the result screen's animation and presses
/// its plain back button (the payout without a video), and at an encounter takes the free left offer (gold or
/// diamonds) and declines the rest.
/// <para>With <see cref="Still"/> it never touches the stick: the hero stands where it starts and only shoots.</para>
/// </summary>
public sealed class ScriptedPlayer
{
    public const string PanelTable = """
        [ { "panelType": "HallPanel", "path": "Test/Hall" },
          { "panelType": "FailPanel", "path": "Test/Fail" },
          { "panelType": "SuccessPanel", "path": "Test/Success" },
          { "panelType": "RevivePanel", "path": "Test/Revive" },
          { "panelType": "CardSelectPanel", "path": "Test/Card" } ]
        """;

    /// <summary>Keeps this far from the nearest enemy (world units) before walking away.</summary>
    public const float Comfort = 2.2f;

    /// <summary>Bosses (ids from here) are kept this far beyond their reach.</summary>
    public const float BossMargin = 1.5f;

    private const int BossIds = 3901;

    /// <summary>Reach counted for a boss at most: a boss that shoots from afar cannot be outrun, only its blows.</summary>
    private const float BossReach = 2.5f;

    /// <summary>How near (world units) an enemy must be for the hero's scan to pick it: a little inside its half-width.</summary>
    public const float Reach = HeroBase.nowAttackRange - 0.35f;

    /// <summary>Seconds with every enemy out of reach before the hero walks up to the nearest.</summary>
    public const float WalkUpAfter = 4f;

    /// <summary>Game seconds of play without a kill or a new level after which a still hero's run is given up as stalled.</summary>
    public const double StallSeconds = 240;

    private static readonly Vector2 StickAt = new(540, 1500);
    private float _outOfReachFor;
    private readonly GameHarness _h;
    private bool _pressed;
    private int _kills;
    private int _cards;
    private bool _leftThroughScreen;

    public ScriptedPlayer(GameHarness h) => _h = h;

    /// <summary>Never moves: the stick is left alone for the whole run.</summary>
    public bool Still { get; init; }

    /// <summary>Called after every frame of a run (a trace for diagnosing a loss).</summary>
    public Action? EachFrame { get; init; }

    /// <summary>Checked after every frame: when it holds, the run is left for the hall at once (a focused check), reported as not won.</summary>
    public Func<bool>? Until { get; init; }

    /// <summary>Free encounter offers taken in the runs played so far.</summary>
    public int Encounters { get; private set; }

    /// <summary>The harness's set-up for a scripted run: the stand-in screens.</summary>
    public static TestAssets StandIns() => new TestAssets()
        .Text(UIPanelManager.PanelTableName, PanelTable)
        .Template("Test/Hall", TestHallPanel.Template)
        .Panel<RecordingPanel>("Test/Fail", "FailPanel")
        .Panel<RecordingPanel>("Test/Success", "SuccessPanel")
        .Panel<RecordingPanel>("Test/Revive", "RevivePanel")
        .Panel<RecordingPanel>("Test/Card", "CardSelectPanel");

    /// <summary>Gives the save mid-level gear (a third-quality weapon, fourth-quality armor and gloves, all level 6).</summary>
    public static void MidGear(PlayerData pd)
    {
        pd.WeaponEquip = new EquipSaveData(10024, 6);
        pd.ArmorEquip = new EquipSaveData(20031, 6);
        pd.GloveEquip = new EquipSaveData(30031, 6);
    }

    /// <summary>Plays one new run of the current chapter to its end and back to the hall.</summary>
    public RunReport PlayRun(int maxFrames = 200_000)
    {
        var pd = _h.Record!;
        var ui = UIPanelManager.instance;
        var canvas = ui.CanvasTransform!;
        var stick = ResourceManager.Load<Template>("Res/Prefabs/UI/JoyStick")!.Instantiate(canvas); // the HUD's stick
        int gold0 = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        int gems0 = PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);
        _kills = 0;
        _cards = 0;
        _leftThroughScreen = false;
        _outOfReachFor = 0;
        Action<AIBase> onDead = _ => _kills++;
        EventCenter.AddListener(EventDefine.ON_AIBASE_DEAD, onDead);
        int chapter = pd.curPlayChapter;
        double t0 = _h.Runtime.Clock.Time;
        long f0 = _h.Runtime.Clock.FrameCount;
        int reached = 1;
        bool? won = null;
        bool stalled = false;
        try
        {
            GameManager.instance.ResetPlayerFightData();
            GameManager.instance.SetGameState_Ready();
            int kills = 0;
            double progressAt = t0;
            for (int f = 0; f < maxFrames && won is null && !stalled; f++)
            {
                if (_kills != kills || pd.curPlayLevel > reached) (kills, progressAt) = (_kills, _h.Runtime.Clock.Time);
                // standing still before a tower shield that holds beyond the hero's reach ends nothing
                stalled = Still && pd.gameState == GameState.Play && _h.Runtime.Clock.Time - progressAt > StallSeconds;
                reached = Math.Max(reached, pd.curPlayLevel);
                won = Respond(pd, ui);
                if (won is null && !Still) Steer(pd);
                _h.Step();
                EachFrame?.Invoke();
                if (won is null && Until?.Invoke() == true) won = false;
            }
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.ON_AIBASE_DEAD, onDead);
            if (_pressed) _h.Runtime.Input.SetPointer(_h.Runtime.Input.PointerPosition, false);
            _pressed = false;
        }
        double seconds = _h.Runtime.Clock.Time - t0;
        string? timedOut = won is null && !stalled ? TimeoutText(pd, ui, maxFrames) : null;
        if (stalled) won = false;
        if (!_leftThroughScreen) GameManager.instance.OnBackMainSenceEvent(); // the stand-in screen's back button
        _h.Step(45);
        stick.Remove();
        if (won is not { } result) throw new TimeoutException(timedOut);
        return new RunReport(result, chapter, reached, seconds, _kills, PlayerDataManager.instance.GetCurrency(CurrencyType.Gold) - gold0, _cards,
            (int)(_h.Runtime.Clock.FrameCount - f0), PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond) - gems0, stalled);
    }

    /// <summary>
    /// What a run that did not end looked like, taken before it is left: the state, the screens, the hero and the
    /// enemies still listed.
    /// </summary>
    private string TimeoutText(PlayerData pd, UIPanelManager ui, int maxFrames)
    {
        string Stack(UIPanelLayer layer) => string.Join(",", ui.GetStackPanels(layer).Select(p => p.GetType().Name + (p.Node.ActiveSelf ? "" : "(hidden)")));
        var last = _h.Logs.Entries.TakeLast(12).Select(e => e.Level + " " + e.Message);
        var hero = HeroManager.instance.GetHeroBase();
        var listed = AIManager.instance.aiBases;
        string enemies = string.Join("; ", listed.Take(12).Select(ai => ai is null ? "null"
            : $"{ai.aiData?.enemy_ID} {ai.aiState} hp {ai.nowHp:0} at {ai.Node.Position.X:0.0},{ai.Node.Position.Y:0.0}"
              + (ai.Node.IsRemoved ? " removed" : "") + (ai.GetIsCanBeAttack() ? "" : " untouchable")));
        return $"The run did not end in {maxFrames} frames (level {pd.curPlayLevel}, state {pd.gameState}; "
            + $"middle1 [{Stack(UIPanelLayer.Middle_1)}], middle2 [{Stack(UIPanelLayer.Middle_2)}], front [{Stack(UIPanelLayer.Front)}]; "
            + $"hero {(hero is null ? "none" : $"hp {hero.nowHp:0} at {hero.Node.Position.X:0.0}")}, kills left {pd.levelKillCount}, "
            + $"{listed.Count} enemies listed: {enemies}):\n"
            + string.Join("\n", last);
    }

    /// <summary>Answers the screens the battle opened; the run's result once a result screen shows.</summary>
    private bool? Respond(PlayerData pd, UIPanelManager ui)
    {
        var middle = ui.GetStackPanels(UIPanelLayer.Middle_1);
        if (middle.Length > 0 && middle[0] is ResultPanel result && result.Node.ActiveSelf)
        {
            if (result.Animating) return null; // its buttons come at the end of the animation
            ReleaseStick();
            var back = result.Node.Find("Btn_back2") is { ActiveSelf: true } plain ? plain : result.Node.Find("Btn_back");
            back?.GetComponent<UiButton>()?.Click();
            _leftThroughScreen = true;
            return result is SuccessPanel;
        }
        if (middle.Length > 0 && middle[0] is EncounterPanel encounter && encounter.IsOpen && encounter.Node.ActiveSelf)
        {
            if (encounter.canvasGroup is { Interactable: false }) return null; // the box is still dropping
            ReleaseStick();
            var select = encounter.Node.Find("skillupGroup/Btn_select1");
            if (!encounter.LeftTaken && !encounter.RightTaken && select is { ActiveInHierarchy: true })
            {
                select.GetComponent<UiButton>()?.Click();
                Encounters++;
            }
            encounter.Node.Find("skillupGroup/Btn_noThank")?.GetComponent<UiButton>()?.Click();
            return null;
        }
        if (middle.Length > 0 && middle[0] is RecordingPanel top && top.Node.ActiveSelf)
        {
            switch (top.Name)
            {
                case UIPanelType.SuccessPanel: return true;
                case UIPanelType.FailPanel: return false;
                case UIPanelType.CardSelectPanel:
                    TakeFirstCard(pd);
                    ui.PopPanel(UIPanelLayer.Middle_1);
                    GameManager.instance.SetGameState_Play();
                    ((Action?)top.LastArg)?.Invoke();
                    break;
            }
        }
        var front = ui.GetStackPanels(UIPanelLayer.Front);
        if (front.Length > 0 && front[0] is RecordingPanel { Name: HeroBase.RevivePanelName } revive && revive.Node.ActiveSelf)
        {
            ui.PopPanel(UIPanelLayer.Front); // declined
            GameManager.instance.SetGameState_Over(false);
        }
        return null;
    }

    /// <summary>The first base card of the table that the run does not hold yet.</summary>
    private void TakeFirstCard(PlayerData pd)
    {
        var offered = new List<SkillData>();
        DataManager.instance.HandleSkillList(offered);
        var card = offered.FirstOrDefault(c => pd.cardPool.All(held => held.skill_ID != c.skill_ID));
        if (card is null) return;
        pd.cardPool.Add(card);
        HeroLink.EnableSkill?.Invoke(card);
        PlayerDataManager.instance.HandlePlayerFightAttr(card);
        _cards++;
    }

    private void ReleaseStick()
    {
        if (_pressed) _h.Runtime.Input.SetPointer(_h.Runtime.Input.PointerPosition, false);
        _pressed = false;
    }

    /// <summary>
    /// Holds the stick away from danger while an enemy is too close, else lets go. Too close is nearer than
    /// <see cref="Comfort"/>, or for a boss nearer than its reach plus <see cref="BossMargin"/>. The hero walks
    /// toward the side whose nearest enemy is farther, so that fleeing one side does not run into the other.
    /// </summary>
    private void Steer(PlayerData pd)
    {
        var input = _h.Runtime.Input;
        var hero = HeroManager.instance.GetHeroBase();
        float away = 0;
        if (pd.gameState == GameState.Play && hero is not null && !hero.IsDead())
        {
            float x = hero.Node.Position.X, left = float.MaxValue, right = float.MaxValue;
            bool threat = false;
            foreach (var ai in AIManager.instance.aiBases)
            {
                if (ai is null || ai is UAVAI || ai.IsDead() || ai.Node.IsRemoved) continue;
                float dx = ai.Node.Position.X - x;
                float d = MathF.Abs(dx);
                if (dx < 0) left = MathF.Min(left, d);
                else right = MathF.Min(right, d);
                float keep = ai.aiData?.enemy_ID >= BossIds ? MathF.Min(ai.nowAttackRange, BossReach) + BossMargin : Comfort;
                if (d < keep) threat = true;
            }
            if (threat) away = left < right ? 1 : -1;
            // an enemy that holds its ground beyond the hero's reach (the tower shield stops at 4.5) is never shot
            // at: after a while with nothing in reach the hero walks up to the nearest one
            float nearest = MathF.Min(left, right);
            if (threat || nearest <= Reach) _outOfReachFor = 0;
            else if (nearest < float.MaxValue) _outOfReachFor += _h.Runtime.Clock.DeltaTime;
            if (!threat && _outOfReachFor >= WalkUpAfter) away = left < right ? -1 : 1;
        }
        if (away == 0)
        {
            if (_pressed) input.SetPointer(input.PointerPosition, false);
            _pressed = false;
            return;
        }
        if (!_pressed)
        {
            input.SetPointer(StickAt, true);
            _pressed = true;
            return;
        }
        input.SetPointerPosition(StickAt + new Vector2(away * 220, 0));
    }
}

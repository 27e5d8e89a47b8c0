/*
 * Runs the battle HUD, fed by pushed changes rather than polling. OnCreated resolves child
 * elements, wires the buttons and subscribes to the event centre and two bindable properties;
 * OnRemoved undoes those subscriptions. OnEnter repaints the counters and takes the current hero,
 * which the banner and the edge arrows then use. PlayerLevelTips runs Banner as a routine that
 * either starts play or hands over to the card pick. The player record is shared with the rest of
 * the game, and several handlers here write to it; its timeScaleVal is what the clock returns to
 * after the pause screen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The battle HUD: the level and kill counters (or the daily challenge's clock), the battle level with its
/// experience bar, ammunition and gold; the level banner that starts play; the boss warning; arrows at the screen
/// edges for enemies beyond them; the 1.5× speed toggle; and the pause screen with the cards taken in this run, from
/// which the player goes on or leaves for the hall. The battle view under it stays free for the stick: only the
/// HUD's buttons take the pointer.
/// <para>The pause screen slows the battle to <see cref="PauseTimeScale"/> without stopping it; its own fade runs on
/// real time. Pausing and leaving act only while the run is live (play or a banner, hero alive), never inside the
/// windows between the last kill or the hero's death and the screen that follows.</para>
/// </summary>
public sealed class FightPanel : BasePanel, IFightPanel
{
    public const float PauseTimeScale = 0.001f;
    public const float CheckInterval = 0.5f;
    /// <summary>
    /// Horizontal distance from the hero, compared strictly: an enemy exactly 6.5 away raises no
    /// arrow.
    /// </summary>
    public const float EdgeDistance = 6.5f;
    /// <summary>
    /// Three times CheckInterval, so an arrow whose enemy stays far away is renewed before its time
    /// runs out and does not blink.
    /// </summary>
    public const float ArrowSeconds = 1.5f;
    public const float BossAlarmSeconds = 1.85f;
    public const float FastSpeed = 1.5f;
    /// <summary>
    /// Cap applied in OnHeroLevelChanged to both the label and the level written into the record.
    /// </summary>
    public const int MaxHeroLevel = 10;
    public const string SkillRowPath = "Res/UI/Fight/SkillSelect";
    public const string SpeedLockedTips = "通关第五章解锁加速";

    private static readonly Color SpeedOff = new(1, 1, 1, 1);
    private static readonly Color SpeedOn = new(0, 1, 0, 1);

    // ---- set in the template -----------------------------------------------------------------------------
    public Node? Go_exitPanel;
    public UiButton? Btn_cancel;
    public UiButton? Btn_confirm;
    public Node? Go_monsterIcon;
    public UiText? Txt_timeCount;
    public UiButton? Btn_addGameSpeed;
    public UiButton? TestBtn;
    public Node? leftPoint;
    public Node? rightPoint;
    public UiCanvasGroup? img_tips;
    public UiText? txt_tips;
    public Node? go_bossTips;
    public Node? go_rageTips;
    public UiText? txt_chapter;
    public Node? Content;
    /// <summary>The clock icon beside the daily challenge's time, shown instead of the monster icon.</summary>
    public Node? Img_timer;
    /// <summary>The pause screen's line for a run without cards, and its card count.</summary>
    public UiText? Txt_noSkill;
    public UiText? Txt_skillCount;

    // ---- found by path -------------------------------------------------------------------------------------
    private UiImage? imgLvBg;
    private UiImage? imgLvBar;
    private UiText? txtLv;
    private UiText? txtBulletNum;
    private UiText? txtGuanqiaNum;
    private UiText? txtKillNum;
    private UiButton? btnPause;
    private Node? imgCoinBg;
    private UiText? txtCoin;
    private Node? pausePanel;
    private UiButton? btnBack;
    private UiButton? btnContinue;

    private PlayerData? playerData;
    private HeroBase? hero;
    private AIManager? aIManager;
    /// <summary>
    /// Time left for each arrow: CheckEdges sets it to ArrowSeconds, OnFrame counts it down and
    /// Hide clears it.
    /// </summary>
    private float _leftPointGap;
    private float _rightPointGap;
    /// <summary>
    /// Pending hide of the boss sign, kept so that a new warning or a hidden HUD can cancel it.
    /// </summary>
    private TimerHandle? _timeAlarm;
    private TimerHandle? _edgeCheck;
    private RoutineHandle? _banner;
    /// <summary>
    /// Scratch lists reused by CheckEdges to avoid allocating on each check; they are cleared at
    /// its start and mean nothing between checks.
    /// </summary>
    private readonly List<AIBase> listR = new();
    private readonly List<AIBase> listL = new();
    private UiList<SkillItem>? _rows;
    /// <summary>
    /// The list BindCard reads from. It is the record's own card pool, not a copy.
    /// </summary>
    private List<SkillData>? _shownCards;

    /// <summary>
    /// Delegates handed to the event centre and the properties, kept so that OnRemoved gives back
    /// the ones OnCreated registered; null means nothing was registered.
    /// </summary>
    private Action<PlayerData>? _onPlayerData;
    private Action<int, int>? _onAmmo;
    private Action? _onRage;
    private Action<int, int>? _onHeroLevel;
    private Action<int, int>? _onChallengeTime;
    /// <summary>
    /// The property objects actually subscribed to, so that OnRemoved detaches from these and need
    /// not look them up again through the record or the level manager.
    /// </summary>
    private BindableProperty<int>? _heroLevelSource;
    private BindableProperty<int>? _challengeSource;

    /// <summary>
    /// Formatted "current/maximum" texts by packed key, so that repeated ammunition counts reuse a
    /// string instead of formatting a new one.
    /// </summary>
    private readonly Dictionary<long, string> _ammoTexts = new();
    /// <summary>
    /// Values last written to the labels; int.MinValue stands for nothing written yet and forces
    /// the next write.
    /// </summary>
    private int _shownGold = int.MinValue;
    private int _shownLevel = int.MinValue;
    private int _shownChapter = int.MinValue;

    /// <summary>True while the pause screen is open.</summary>
    public bool IsPauseShown => pausePanel is { ActiveSelf: true };

    /// <summary>True while the daily challenge's leave confirmation is open.</summary>
    public bool IsExitConfirmShown => Go_exitPanel is { ActiveSelf: true };

    /// <summary>The rows of the pause screen's card list that are shown now.</summary>
    public IReadOnlyList<SkillItem> CardRows
    {
        get
        {
            // A new list on each read, so callers hold a snapshot. It is empty until the pause
            // screen has first built its rows.
            var rows = new List<SkillItem>();
            if (_rows is { } list)
                for (int i = 0; i < list.Count; i++) rows.Add(list[i]);
            return rows;
        }
    }

    /// <summary>
    /// The run can be paused or left: it is playing or showing a level banner and the hero is alive. Outside it (the
    /// start's loading and banner, a card pick, the win and death windows, a result screen) both buttons do nothing.
    /// </summary>
    public static bool IsRunLive
    {
        get
        {
            var pd = PlayerDataManager.instance.playerData;
            if (pd.gameState is not (GameState.Play or GameState.Tips)) return false;
            return HeroManager.instance.GetHeroBase() is { } h && !h.IsDead();
        }
    }

    protected override void OnCreated()
    {
        var bg = Node.Find("bgImage");
        imgLvBg = bg?.Find("Img_lvBg")?.GetComponent<UiImage>();
        imgLvBar = bg?.Find("Img_lvBar")?.GetComponent<UiImage>();
        txtLv = bg?.Find("Txt_lv")?.GetComponent<UiText>();
        txtBulletNum = bg?.Find("ImgBulletNumBg/Txt_bulletNum")?.GetComponent<UiText>();
        txtGuanqiaNum = bg?.Find("ImgGuanqiaBg/Txt_guanqiaNum")?.GetComponent<UiText>();
        txtKillNum = bg?.Find("ImgGuanqiaBg/Txt_killNum")?.GetComponent<UiText>();
        btnPause = bg?.Find("Btn_pause")?.GetComponent<UiButton>();
        imgCoinBg = bg?.Find("Img_coinBg");
        txtCoin = bg?.Find("Img_coinBg/Txt_coin")?.GetComponent<UiText>();
        pausePanel = bg?.Find("PausePanel");
        btnBack = bg?.Find("PausePanel/Btn_back")?.GetComponent<UiButton>();
        btnContinue = bg?.Find("PausePanel/Btn_continue")?.GetComponent<UiButton>();
        // A missing child is only logged. The fields stay null and their uses are null-guarded, so
        // the rest of the HUD keeps working.
        if (imgLvBg is null || imgLvBar is null || txtLv is null || txtBulletNum is null || txtGuanqiaNum is null || txtKillNum is null
            || btnPause is null || imgCoinBg is null || txtCoin is null || pausePanel is null || btnBack is null || btnContinue is null)
            MyDebuger.LogError("FightPanel 模板缺少 bgImage 下的子物体（经验条、等级、弹药、关卡、击杀、暂停、金币或暂停界面）");
        if (Go_exitPanel is null || Btn_cancel is null || Btn_confirm is null || Btn_addGameSpeed is null || leftPoint is null || rightPoint is null
            || img_tips is null || txt_tips is null || go_bossTips is null || Content is null || Txt_timeCount is null || Go_monsterIcon is null)
            MyDebuger.LogError("FightPanel 模板缺少设定的元素（退出确认、加速、箭头、关卡横幅、首领警告、技能列表或挑战计时）");

        btnPause?.OnClick.AddListener(OnPauseClick);
        btnContinue?.OnClick.AddListener(OnContinueClick);
        btnBack?.OnClick.AddListener(OnBackClick);
        Btn_addGameSpeed?.OnClick.AddListener(OnSpeedClick);
        WireDebugButton();

        // Must come before the subscriptions below, which read the hero level property from this
        // record.
        playerData = PlayerDataManager.instance.playerData;
        aIManager = AIManager.instance;
        _onPlayerData = OnPlayerDataChanged;
        _onAmmo = OnReloadAmmo;
        _onRage = ShowRageAlarm;
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, _onPlayerData);
        EventCenter.AddListener(EventDefine.RELOAD_AMMO, _onAmmo);
        EventCenter.AddListener(EventDefine.SHOW_ALARM_RAGE, _onRage);

        pausePanel?.SetActive(false);
        _edgeCheck = Runtime.Timers.Every(CheckInterval, CheckEdges, firstDelay: CheckInterval, owner: Node);

        _onHeroLevel = OnHeroLevelChanged;
        _onChallengeTime = OnChallengeTimeChanged;
        _heroLevelSource = playerData.Bind_herolevel;
        _heroLevelSource.Subscribe(_onHeroLevel, true);
        _challengeSource = LevelManager.instance.ChallengeTime;
        _challengeSource.Subscribe(_onChallengeTime, true);

        Go_exitPanel?.SetActive(false);
        Btn_cancel?.OnClick.AddListener(OnExitCancel);
        Btn_confirm?.OnClick.AddListener(OnExitConfirm);
        go_bossTips?.SetActive(false);
        go_rageTips?.SetActive(false);
        leftPoint?.SetActive(false);
        rightPoint?.SetActive(false);
    }

    /// <summary>The debug button is there only in a debug build of the scene; otherwise it is taken away.</summary>
    private void WireDebugButton()
    {
        if (TestBtn is null) return;
        if (Main.HasInstance && Main.instance.isDebug)
        {
            TestBtn.Node.SetActive(true);
            TestBtn.OnClick.AddListener(OnTestClick);
            return;
        }
        // Dropping the reference along with the node keeps later code from touching a removed
        // button.
        TestBtn.Node.Remove();
        TestBtn = null;
    }

    protected override void OnRemoved()
    {
        // The null checks cover a panel removed before OnCreated got as far as registering.
        if (_onPlayerData is not null) EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, _onPlayerData);
        if (_onAmmo is not null) EventCenter.RemoveListener(EventDefine.RELOAD_AMMO, _onAmmo);
        if (_onRage is not null) EventCenter.RemoveListener(EventDefine.SHOW_ALARM_RAGE, _onRage);
        _heroLevelSource?.UnSubscribe(_onHeroLevel);
        _challengeSource?.UnSubscribe(_onChallengeTime);
        _edgeCheck?.Cancel();
        _timeAlarm?.Cancel();
    }

    // ---- panel stack ---------------------------------------------------------------------------------------

    public override void OnEnter(object? obj)
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        Go_exitPanel?.SetActive(false);
        pausePanel?.SetActive(false);
        Node.SetActive(true);
        if (PanelCanvasGroup is { } group) group.Alpha = 1f;
        // Forgetting the shown values makes the refresh below write gold, level and chapter even
        // where the numbers equal those of the last opening.
        _shownGold = int.MinValue;
        _shownLevel = int.MinValue;
        _shownChapter = int.MinValue;
        // Called directly, so the counters are right at once without waiting for the next change
        // event.
        OnPlayerDataChanged(pd);

        hero = HeroManager.instance.GetHeroBase();
        // the hero told its magazine before the HUD existed
        if (hero is not null) OnReloadAmmo(hero.currentAmmo, (int)hero.nowCapacity);
        // Also undoes the defeat screen, which lowers the battle music to 0.5.
        SoundSystem.instance.SetSoundVolume(SoundDefine.BGM_BATTLE, pd.isSound ? 1 : 0);

        // Applies the speed stored in the record, replacing whatever scale was left on the clock.
        Runtime.Clock.TimeScale = pd.timeScaleVal;
        PaintSpeedButton(pd.timeScaleVal);

        // The daily challenge counts time, other runs count levels and kills, so exactly one of
        // the two groups is switched on.
        bool daily = MyUtils.IsDailyChallenge;
        Go_monsterIcon?.SetActive(!daily);
        Img_timer?.SetActive(daily);
        txtGuanqiaNum?.Node.SetActive(!daily);
        txtKillNum?.Node.SetActive(!daily);
        Txt_timeCount?.Node.SetActive(daily);
    }

    public override void OnPause() => Hide();

    /// <summary>
    /// Only the node comes back. A banner or warning cut off by Hide is not resumed; arrows return
    /// when a later edge check finds a distant enemy.
    /// </summary>
    public override void OnResume() => Node.SetActive(true);

    public override void OnExit() => Hide();

    private void Hide()
    {
        // Comes first because the banner's later steps start play or push the card pick, which
        // must not happen from a hidden HUD.
        StopBanner();
        _timeAlarm?.Cancel();
        _timeAlarm = null;
        go_bossTips?.SetActive(false);
        go_rageTips?.SetActive(false);
        pausePanel?.SetActive(false);
        Go_exitPanel?.SetActive(false);
        // With the countdowns at zero, no arrow time carries over to the next showing.
        _leftPointGap = _rightPointGap = 0;
        leftPoint?.SetActive(false);
        rightPoint?.SetActive(false);
        Node.SetActive(false);
    }

    private void StopBanner()
    {
        _banner?.Stop();
        _banner = null;
        if (img_tips is not null)
        {
            // The fade targets the canvas group and the slide targets its node, so both need
            // killing; a leftover tween would otherwise pull against the next banner.
            Tweener.Kill(img_tips);
            Tweener.Kill(img_tips.Node);
        }
    }

    // ---- counters -------------------------------------------------------------------------------------------

    private void OnPlayerDataChanged(PlayerData pd)
    {
        // After the run is over the HUD keeps its last figures, and the record's experience is not
        // clamped here.
        if (pd.gameState == GameState.Over) return;
        // Experience needed for the next level: play level 4 with hero level 3 gives 4 * 3 * 15 =
        // 180, so 45 experience fills a quarter of the bar. Anything above the cap is cut off in
        // the record itself, not just on screen. A cap of zero leaves the bar empty and avoids
        // dividing by zero.
        int cap = pd.curPlayLevel * pd.heroLevel * 15;
        if (pd.curHeroExp > cap) pd.curHeroExp = cap;
        if (imgLvBar is not null) imgLvBar.FillAmount = cap > 0 ? pd.curHeroExp / (float)cap : 0f;

        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        if (gold != _shownGold && txtCoin is not null)
        {
            _shownGold = gold;
            txtCoin.SetNumber(gold);
        }
        if (pd.curPlayLevel != _shownLevel)
        {
            _shownLevel = pd.curPlayLevel;
            // Coin levels are numbered from 28 in the record but counted from 1 on screen: level
            // 28 reads as 1 of 3 and level 30 as 3 of 3.
            if (txtGuanqiaNum is not null)
                txtGuanqiaNum.Text = pd.isCoinLevel
                    ? string.Format(CultureInfo.InvariantCulture, "第{0}/3关", pd.curPlayLevel - 27)
                    : string.Format(CultureInfo.InvariantCulture, "第{0}/30关", pd.curPlayLevel);
        }
        txtKillNum?.SetNumber(pd.levelKillCount, "x ");
        if (txt_chapter is not null && pd.curPlayChapter != _shownChapter)
        {
            _shownChapter = pd.curPlayChapter;
            txt_chapter.Text = string.Format(CultureInfo.InvariantCulture, "第{0}章", pd.curPlayChapter);
        }
    }

    private void OnReloadAmmo(int current, int maximum)
    {
        if (txtBulletNum is null) return;
        // Packs both numbers into one key, current in the upper 32 bits and maximum in the lower:
        // 12 of 30 becomes 12 * 2^32 + 30 = 51539607582. The uint cast stops a negative maximum
        // from spreading its sign into the upper half.
        long key = ((long)current << 32) | (uint)maximum;
        if (!_ammoTexts.TryGetValue(key, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, maximum);
            // The limit bounds the memory used; past 4096 pairs a new text is still formatted and
            // shown, just not stored.
            if (_ammoTexts.Count < 4096) _ammoTexts[key] = text;
        }
        txtBulletNum.Text = text;
    }

    private void OnHeroLevelChanged(int _, int value)
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // A value of 12 is shown and stored as level 10.
        int level = Math.Min(value, MaxHeroLevel);
        pd.heroLevel = level;
        if (txtLv is not null) txtLv.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);
        // Each level change starts the experience again from zero, so nothing carries over from
        // the previous level.
        pd.curHeroExp = 0;
        if (imgLvBar is null) return;
        // A fill still running from the previous level would keep writing to the same bar.
        Tweener.Kill(imgLvBar);
        // Level 1 is a start, not a level-up, so the bar is simply emptied; the same goes for a
        // node with no runtime to play the tween. From level 2 on the bar runs full and then drops
        // to empty.
        if (level < 2 || Node.Runtime is null)
        {
            imgLvBar.FillAmount = 0;
            return;
        }
        var bar = imgLvBar;
        Tweener.Fill(bar, 1f, 0.35f).OnComplete(() => bar.FillAmount = 0);
    }

    private void OnChallengeTimeChanged(int _, int value)
    {
        if (Txt_timeCount is not null) Txt_timeCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}s", value);
    }

    // ---- level banner ----------------------------------------------------------------------------------------

    public void PlayerLevelTips(bool isPushSelectSkill)
    {
        // Only one banner may run: a second routine would start play or push the card pick again.
        StopBanner();
        if (!Node.ActiveInHierarchy)
        {
            // a hidden HUD cannot run the banner; play must still start
            MyDebuger.LogError("FightPanel 未显示，关卡横幅无法播放");
            if (!isPushSelectSkill || hero is not { isSelectSkillBegin: true }) GameManager.instance.SetGameState_Play();
            return;
        }
        _banner = StartRoutine(Banner(isPushSelectSkill));
    }

    private IEnumerator Banner(bool isPushSelectSkill)
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // True when the caller asks for the opening pick and the hero has one due. Play is then
        // not started after the banner time; the routine goes on to open the card panel instead.
        bool card = isPushSelectSkill && hero is { isSelectSkillBegin: true };
        if (img_tips is { } tips)
        {
            // The previous banner ended transparent at X 1000, so each one is put back to the left
            // before it slides to the centre.
            tips.Node.LocalPosition = tips.Node.LocalPosition with { X = -1000 };
            tips.Alpha = 0;
            Tweener.Fade(tips, 1f, 0.35f);
            Tweener.LocalMoveX(tips.Node, 0, 0.7f);
        }
        // Levels 5, 10, 15 and so on show the boss warning in place of the banner text.
        if (pd.curPlayLevel % 5 == 0)
        {
            ShowBossAlarm();
            img_tips?.Node.SetActive(false);
        }
        else
        {
            go_bossTips?.SetActive(false);
            img_tips?.Node.SetActive(true);
        }
        // Same numbering as the level counter: coin level 29 is announced as 2.
        int shown = pd.isCoinLevel ? pd.curPlayLevel - 27 : pd.curPlayLevel;
        if (txt_tips is not null) txt_tips.Text = string.Format(CultureInfo.InvariantCulture, "第{0}关", shown);

        yield return new WaitSeconds(GameManager.BannerTime);
        // only a run still waiting for its banner starts: one left for the hall meanwhile stays left
        if (!card && pd.gameState is GameState.Ready or GameState.Tips) GameManager.instance.SetGameState_Play();
        // Without a card pick the battle may already be running during this wait; only the sign
        // lingers before sliding out.
        yield return new WaitSeconds(1.25f);
        if (img_tips is { } t)
        {
            Tweener.Fade(t, 0f, 0.7f);
            Tweener.LocalMoveX(t.Node, 1000, 0.7f);
        }
        if (!card)
        {
            _banner = null;
            yield break;
        }
        // Slightly longer than the 0.7 slide-out, so the sign is gone before the card panel opens.
        yield return new WaitSeconds(0.9f);
        // Cleared before the push: should opening the panel hide this HUD, StopBanner finds no
        // handle and does not stop the routine that still has to check the result.
        _banner = null;
        pd.isSelectTalentSkill = true;
        if (!GameManager.Push(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, null))
        {
            // nobody can close a pick that never opened: the battle starts without it
            MyDebuger.LogError("开局技能选择面板无法打开，直接开始战斗");
            GameManager.instance.SetGameState_Play();
        }
    }

    /// <summary>The boss warning: its alarm sound and sign, hidden again after <see cref="BossAlarmSeconds"/>.</summary>
    public void ShowBossAlarm()
    {
        SoundSystem.instance.Play(SoundDefine.BOSS_ALARM);
        go_bossTips?.SetActive(true);
        // Without this, a warning repeated one second after the first would be hidden by the old
        // timer after only 0.85 seconds.
        _timeAlarm?.Cancel();
        var sign = go_bossTips;
        _timeAlarm = Runtime.Timers.After(BossAlarmSeconds, () => sign?.SetActive(false), owner: Node);
    }

    /// <summary>
    /// Uses the boss warning's sound and duration but its own sign, so both signs can be visible
    /// together.
    /// </summary>
    private void ShowRageAlarm()
    {
        SoundSystem.instance.Play(SoundDefine.BOSS_ALARM);
        go_rageTips?.SetActive(true);
        var sign = go_rageTips;
        Runtime.Timers.After(BossAlarmSeconds, () => sign?.SetActive(false), owner: Node);
    }

    // ---- edge arrows -----------------------------------------------------------------------------------------

    private void CheckEdges()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // Outside play the lists are not rebuilt and no arrow is renewed; arrows already lit just
        // run out in OnFrame.
        if (pd.gameState != GameState.Play) return;
        var h = hero;
        if (h is null || IsGone(h) || aIManager is null) return;
        listR.Clear();
        listL.Clear();
        float hx = h.Node.Position.X;
        var ais = aIManager.aiBases;
        for (int i = 0; i < ais.Count; i++)
        {
            var ai = ais[i];
            if (IsGone(ai) || ai.IsDead()) continue;
            float x = ai.Node.Position.X;
            // An enemy at exactly the hero's X belongs to neither side and cannot raise an arrow.
            if (x > hx) listR.Add(ai);
            else if (x < hx) listL.Add(ai);
        }
        // With the hero at X 2, an enemy at 9 is 7 away and lights the right arrow, while one at 8
        // is only 6 away and does not.
        if (AnyBeyond(listR, hx))
        {
            rightPoint?.SetActive(true);
            _rightPointGap = ArrowSeconds;
        }
        if (AnyBeyond(listL, hx))
        {
            leftPoint?.SetActive(true);
            _leftPointGap = ArrowSeconds;
        }
    }

    private static bool AnyBeyond(List<AIBase> list, float hx)
    {
        for (int i = 0; i < list.Count; i++)
            if (MathF.Abs(list[i].Node.Position.X - hx) > EdgeDistance) return true;
        return false;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (_rightPointGap > 0) _rightPointGap -= dt;
        // Tests the remaining time rather than the moment it reaches zero, so an arrow also goes
        // out when one long frame skips past zero. The ActiveSelf check avoids switching it off
        // again each frame.
        if (_rightPointGap <= 0 && rightPoint is { ActiveSelf: true }) rightPoint.SetActive(false);
        if (_leftPointGap > 0) _leftPointGap -= dt;
        if (_leftPointGap <= 0 && leftPoint is { ActiveSelf: true }) leftPoint.SetActive(false);
    }

    // ---- buttons -----------------------------------------------------------------------------------------------

    private void OnPauseClick()
    {
        // Ignoring a click while the screen is already open keeps its fade and card list from
        // restarting.
        if (!IsRunLive || IsPauseShown) return;
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        Runtime.Clock.TimeScale = PauseTimeScale;
        if (pausePanel is null) return;
        pausePanel.SetActive(true);
        if (pausePanel.GetComponent<UiCanvasGroup>() is { } group)
        {
            // the battle crawls at 0.001 under the pause screen: its fade runs on real time
            Tweener.Kill(group);
            group.Alpha = 0;
            Tweener.Fade(group, 1f, ShowDuration).SetRealTime();
        }
        ShowCards(pd.cardPool);
    }

    private void ShowCards(List<SkillData> cards)
    {
        if (Content is null) return;
        // Set before SetCount, because the rows are filled through BindCard, which reads this
        // field.
        _shownCards = cards;
        // Template and list are set up on the first pause only; later pauses reuse them with a new
        // count.
        if (_rows is null)
        {
            var template = ResourceManager.Load<Template>(SkillRowPath);
            if (template is null) MyDebuger.LogError("技能条目模板缺失 " + SkillRowPath);
            _rows = new UiList<SkillItem>(Content, template, BindCard);
        }
        _rows.SetCount(cards.Count);
        Txt_noSkill?.Node.SetActive(cards.Count == 0);
        if (Txt_skillCount is not null)
            Txt_skillCount.Text = cards.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "共{0}个", cards.Count);
    }

    private void BindCard(SkillItem row, int i)
    {
        // The index check leaves a row untouched if the pool has become shorter than the row
        // count.
        if (_shownCards is { } cards && i < cards.Count) row.Show(cards[i]);
    }

    private void OnContinueClick()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // Reads the stored speed, so a speed change made under the pause screen takes effect now.
        Runtime.Clock.TimeScale = pd.timeScaleVal;
        pausePanel?.SetActive(false);
    }

    private void OnBackClick()
    {
        if (!IsRunLive) return;
        // Leaving the daily challenge resets the fight data, so it asks first; a normal run keeps
        // its data and leaves at once.
        if (MyUtils.IsDailyChallenge)
        {
            Go_exitPanel?.SetActive(true);
            return;
        }
        HandleExit();
    }

    /// <summary>
    /// Closes only the question; the pause screen stays open and the clock stays slowed.
    /// </summary>
    private void OnExitCancel() => Go_exitPanel?.SetActive(false);

    private void OnExitConfirm()
    {
        // Checked again because the battle still creeps on behind the question and may have ended
        // since it was opened.
        if (!IsRunLive) return;
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // Reset first, then broadcast, so that listeners read the cleared values before the battle
        // is left.
        GameManager.instance.ResetPlayerFightData();
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        HandleExit();
    }

    /// <summary>Leaves the battle for the hall from the pause screen; a normal run keeps its fight data.</summary>
    private void HandleExit()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // Restores normal speed before leaving, or the hall would inherit the pause scale of
        // 0.001.
        Runtime.Clock.TimeScale = pd.timeScaleVal;
        pausePanel?.SetActive(false);
        var ui = UIPanelManager.instance;
        // Takes the top panel off both middle layers, so that none opened over the battle there
        // stays on top when the hall is requested.
        ui.PopPanel(UIPanelLayer.Middle_1);
        ui.PopPanel(UIPanelLayer.Middle_2);
        GameManager.instance.OnBackMainSenceEvent();
    }

    private void OnSpeedClick()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        // The first value that passes is 6, meaning chapter 5 has been completed.
        if (pd.curUnlockedChapter > 5)
        {
            // Any speed other than 1 toggles back to 1. The choice lives in the record, from which
            // OnEnter here and the encounter panel's closing set the clock again.
            pd.timeScaleVal = pd.timeScaleVal == 1f ? FastSpeed : 1f;
            PaintSpeedButton(pd.timeScaleVal);
            // under the pause screen the battle stays slowed; the new speed applies when it goes on
            if (!IsPauseShown) Runtime.Clock.TimeScale = pd.timeScaleVal;
            return;
        }
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo(SpeedLockedTips, CommonType.Tips));
    }

    private void PaintSpeedButton(float speed)
    {
        if (Btn_addGameSpeed?.GetComponent<UiImage>() is { } image) image.Color = speed == 1f ? SpeedOff : SpeedOn;
    }

    private void OnTestClick()
    {
        // Checked again at the click, so a button wired earlier does nothing once debug mode is
        // off.
        if (!(Main.HasInstance && Main.instance.isDebug)) return;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.TestPanel, null);
    }
}

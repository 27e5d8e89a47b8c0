using System.Collections;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Ui.Battle;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Timing;

namespace LastLine.Battle;

/// <summary>
/// The battle's conductor. It owns the battle's managers, ticks them once per frame by the battle state, and makes
/// every state change of a run: the start with its loading bar and HUD, the level banner, play, pause, the end
/// (win or loss) and the return to the hall with the full teardown of the battle.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, IGameManager
{
    public const int LoadingFrames = 40;
    public const float WinPanelDelay = 0.85f;
    public const float WinResetDelay = 1.5f;
    public const float BannerTime = 0.6f;
    /// <summary>How long after the death's delay a missing revive offer is waited for.</summary>
    public const float RevivePanelGrace = 0.25f;

    public PlayerData? playerData;
    public LevelManager? levelManager;
    public HeroManager? heroManager;
    public AIManager? aiManager;
    public WeaponManager? weaponManager;
    public PropManager? propManager;
    public HeadInfoUIManager? headInfoUIManager;

    /// <summary>The card skills (the skill manager from start-up on; tests may put a stand-in here first).</summary>
    public static IBattleSkills? skillManager { get; set; }

    /// <summary>The chapter just passed unlocked the drone; the notice comes on the way back to the hall.</summary>
    public bool DroneUnlockShow;

    private readonly List<TimerHandle> _battleTimers = new();
    private RoutineHandle? _progress;
    private TimerHandle? _winReset;
    private float _deadFor;
    /// <summary>The player's own chapter while a reward level or a daily challenge plays another one.</summary>
    private int? _ownChapter;

    private GameManager() { }

    private static Runtime? CurrentRuntime => Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;

    private PlayerData Pd => playerData ??= PlayerDataManager.instance.playerData;

    public override void OnInit()
    {
        playerData = PlayerDataManager.instance.playerData;
        levelManager = LevelManager.instance; levelManager.OnInit();
        heroManager = HeroManager.instance; heroManager.OnInit();
        aiManager = AIManager.instance; aiManager.OnInit();
        var skills = SkillManager.instance; skills.OnInit(); skillManager ??= skills;
        weaponManager = WeaponManager.instance; weaponManager.OnInit();
        propManager = PropManager.instance; propManager.OnInit();
        headInfoUIManager = HeadInfoUIManager.instance; headInfoUIManager.OnInit();
        HeroBase.GameOver = () => SetGameState_Over(false);
    }

    public void OnGameSceneLoaded() => levelManager?.OnGameSceneLoaded();

    public void OnDisabled()
    {
        heroManager?.OnDisabled();
        levelManager?.OnDisabled();
    }

    public override void OnUpdate()
    {
        skillManager?.OnUpdate();
        var pd = Pd;
        switch (pd.gameState)
        {
            case GameState.Play:
                pd.curElapsedTime += CurrentRuntime?.Clock.DeltaTime ?? 0;
                if (heroManager is null || heroManager.IsHerosDead())
                {
                    WatchDeadHero();
                    return;
                }
                _deadFor = 0;
                levelManager?.OnUpdate();
                heroManager.OnUpdate();
                aiManager?.OnUpdate();
                weaponManager?.OnUpdate();
                propManager?.OnUpdate();
                headInfoUIManager?.OnUpdate();
                break;
            case GameState.Over:
                weaponManager?.OnUpdate();
                propManager?.OnUpdate();
                headInfoUIManager?.OnUpdate();
                break;
            case GameState.Tips:
                headInfoUIManager?.OnUpdate();
                break;
        }
    }

    /// <summary>
    /// A dead hero waits for the revive offer; when the offer could not be shown (its screen is missing) the run
    /// would wait for ever, so it ends as if the offer had been declined.
    /// </summary>
    private void WatchDeadHero()
    {
        if (heroManager?.GetHeroBase() is null) return;
        _deadFor += CurrentRuntime?.Clock.DeltaTime ?? 0;
        if (_deadFor < HeroBase.DeathDelay + RevivePanelGrace) return;
        var front = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front);
        if (front.Length > 0 && front[0].Node.Name == HeroBase.RevivePanelName) return;
        _deadFor = 0;
        MyDebuger.LogError("no revive offer to show: the run ends");
        SetGameState_Over(false);
    }

    // ---- the run ---------------------------------------------------------------------------------

    /// <summary>Sets a run up: hero, drone, the level's row, saved cards, then the loading bar and the HUD.</summary>
    public void SetGameState_Ready()
    {
        var pd = Pd;
        var ui = UIPanelManager.instance;
        ui.PopPanel(UIPanelLayer.Front);
        if (pd.isSound)
        {
            SoundSystem.instance.SetSoundVolume(SoundDefine.BGM, 0);
            SoundSystem.instance.SetSoundVolume(SoundDefine.BGM_BATTLE, 0.5f);
        }
        CancelBattleTimers();
        // a run that starts supersedes the last win's pending reset: it must not clear the new run's data
        _winReset?.Cancel();
        _winReset = null;
        _deadFor = 0;
        pd.gameState = GameState.Ready;
        pd.playerEnterLevel = pd.playerLevel;
        // a reward level or a daily challenge moves the chapter when its row loads: keep the player's own
        if (pd.isCoinLevel || MyUtils.IsDailyChallenge) _ownChapter ??= pd.curPlayChapter;
        else _ownChapter = null;
        var hero = (heroManager ??= HeroManager.instance).InitHero();
        if (pd.droneLevel > 0) (aiManager ??= AIManager.instance).InitUAV();
        (levelManager ??= LevelManager.instance).LoadLevelData();
        // after the row: loading it clears the card flag that a saved 9116 sets again
        if (pd.cardPool.Count > 0 && hero is not null) PlayerDataManager.instance.InitPlayerFightAttr(hero);
        ui.PushPanel(UIPanelLayer.Front, UIPanelType.LoadingPanel, null);
        StartProgress(StartFight);
    }

    private void StartFight()
    {
        var ui = UIPanelManager.instance;
        if (Push(UIPanelLayer.Middle_2, UIPanelType.FightPanel, null) && FindFightPanel() is { } hud) hud.PlayerLevelTips(true);
        else BannerFallback();
        if (Pd.isSound) SoundSystem.instance.SetSoundVolume(SoundDefine.BGM_BATTLE, 1);
    }

    public void SetGameState_Tips()
    {
        Pd.gameState = GameState.Tips;
        if (FindFightPanel() is { } hud) hud.PlayerLevelTips(false);
        else BannerFallback();
    }

    /// <summary>Without a HUD nobody shows the banner: play starts when the banner would have ended.</summary>
    private void BannerFallback()
    {
        MyDebuger.LogError("no battle HUD: play starts without the level banner");
        After(BannerTime, () =>
        {
            if (Pd.gameState is GameState.Ready or GameState.Tips) SetGameState_Play();
        });
    }

    private static IFightPanel? FindFightPanel()
    {
        var top = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_2);
        foreach (var p in top)
            if (p is IFightPanel f && p.Node.Name == UIPanelType.FightPanel) return f;
        return null;
    }

    public void SetGameState_Play()
    {
        Pd.gameState = GameState.Play;
        if (MyUtils.IsDailyChallenge) (levelManager ??= LevelManager.instance).DailyChallengeTime();
    }

    public void SetGameState_Pause()
    {
        Pd.gameState = GameState.Pause;
        (aiManager ??= AIManager.instance).PauseAllAIs();
    }

    /// <summary>Ends the run. A loss hands the level reached and the coin bonus to the defeat screen.</summary>
    public void SetGameState_Over(bool isWin)
    {
        var pd = Pd;
        if (pd.gameState == GameState.Over) return;
        pd.isHasFightData = false;
        pd.gameState = GameState.Over;
        levelManager?.OnBattleEnd();
        if (isWin)
        {
            if (heroManager?.GetHeroBase() is { } hero) hero.isInvincible = true;
            After(WinPanelDelay, () =>
            {
                if (!Push(UIPanelLayer.Middle_1, UIPanelType.SuccessPanel, null)) ResultMissing();
            });
            // not a battle timer: the reset also runs when the player has already left for the hall
            _winReset = CurrentRuntime?.Timers.After(WinResetDelay, ResetPlayerFightData);
        }
        else
        {
            var result = new FightResult(pd.curPlayChapter, pd.curPlayLevel, pd.nowCoinAdd);
            (aiManager ??= AIManager.instance).PauseAllAIs();
            pd.heroDieCount += 1;
            ResetPlayerFightData();
            EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
            if (!Push(UIPanelLayer.Middle_1, UIPanelType.FailPanel, result)) ResultMissing();
        }
    }

    /// <summary>Without a result screen nobody leads back: the run returns to the hall by itself.</summary>
    private void ResultMissing()
    {
        MyDebuger.LogError("no result screen: back to the hall");
        // as a result screen's back button does: the battle's HUD leaves with the run
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_2);
        OnBackMainSenceEvent();
    }

    /// <summary>Clears the per-run fight data of the save record.</summary>
    public void ResetPlayerFightData()
    {
        var pd = Pd;
        pd.FightWeapon = new EquipSaveData();
        pd.FightArmor = new EquipSaveData();
        pd.FightGlove = new EquipSaveData();
        pd.FightSkin = new EquipSaveData();
        pd.adRevived = false;
        pd.curPlayLevel = 1;
        pd.heroLevel = 1;
        pd.Bind_herolevel.Value = 1;
        pd.curHeroExp = 0;
        pd.nowExpAdd = 0;
        pd.nowCoinAdd = 0;
        pd.isSelectTalentSkill = false;
        pd.isRevive = false;
        pd.isReviveSkill = false;
        pd.SkillReviveIsUse = false;
        pd.isUseZhiming = false;
        pd.cardPool.Clear();
        pd.heroFightHp = 0;
        pd.gatlingCD = 0;
        EventCenter.Broadcast(EventDefine.RESET_FIGHTDATA);
    }

    /// <summary>Leaves the battle for the hall: everything of the battle goes, then the loading bar and the hall.</summary>
    public void OnBackMainSenceEvent()
    {
        var pd = Pd;
        var rt = CurrentRuntime;
        if (rt is not null) rt.Clock.TimeScale = 1;
        if (pd.isSound)
        {
            SoundSystem.instance.SetSoundVolume(SoundDefine.BGM, 0.5f);
            SoundSystem.instance.SetSoundVolume(SoundDefine.BGM_BATTLE, 0);
        }
        pd.gameState = GameState.None;
        EndSpecialRun(pd);
        // the battle's pending timers (the win screen, a banner) must not act over the hall
        CancelBattleTimers();
        var lm = levelManager ??= LevelManager.instance;
        lm.StopDailyChallenge();
        lm.OnBattleEnd();
        (headInfoUIManager ?? HeadInfoUIManager.instance).Clear();
        (weaponManager ?? WeaponManager.instance).Clear();
        (propManager ?? PropManager.instance).Clear();
        (heroManager ??= HeroManager.instance).Clear();
        (aiManager ??= AIManager.instance).Clear();
        skillManager?.ClearData();
        EffectSystem.instance.Clear();
        DamageTextUtils.Clear();
        var ui = UIPanelManager.instance;
        ui.PushPanel(UIPanelLayer.Front, UIPanelType.LoadingPanel, null);
        ui.PushPanel(UIPanelLayer.Later, UIPanelType.HallPanel, null);
        StartProgress(BackInHall);
    }

    /// <summary>
    /// Leaving a reward level or a daily challenge: what it leaves is no battle to continue, and the chapter the
    /// player chose comes back.
    /// </summary>
    private void EndSpecialRun(PlayerData pd)
    {
        if (_ownChapter is not { } own) return;
        _ownChapter = null;
        ResetPlayerFightData();
        pd.curPlayChapter = own;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
    }

    private void BackInHall()
    {
        CameraOf()?.ResetPos();
        if (Pd.isSound) SoundSystem.instance.SetSoundVolume(SoundDefine.BGM, 1);
        if (DroneUnlockShow)
        {
            DroneUnlockShow = false;
            UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_2, UIPanelType.UnlockPanel, new TipsInfo("已解锁灵兽", CommonType.UnlockUAV));
        }
    }

    // ---- loading -----------------------------------------------------------------------------------

    private void StartProgress(Action then)
    {
        var rt = CurrentRuntime;
        if (rt is null) { then(); return; }
        _progress?.Stop();
        _progress = rt.Routines.Start(Progress(then));
    }

    /// <summary>The loading bar: 41 broadcasts of "LOADING", one per frame, then the continuation a frame later.</summary>
    private IEnumerator Progress(Action then)
    {
        yield return null;
        CameraOf()?.ResetPos();
        int counter = 0;
        EventCenter.Broadcast(EventDefine.LOADING, 0f);
        yield return null;
        while (true)
        {
            counter += 1;
            if (counter >= LoadingFrames) break;
            EventCenter.Broadcast(EventDefine.LOADING, counter / (float)LoadingFrames);
            yield return null;
        }
        EventCenter.Broadcast(EventDefine.LOADING, 1f);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        GC.Collect(0, GCCollectionMode.Optimized, blocking: false);
        yield return null;
        _progress = null;
        then();
    }

    private static CameraFollow? CameraOf() => CurrentRuntime?.Drawables.MainCamera?.Node.GetComponent<CameraFollow>();

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>Pushes a panel; false when it could not be shown (no table row or template).</summary>
    public static bool Push(UIPanelLayer layer, string name, object? arg)
    {
        var ui = UIPanelManager.instance;
        int before = ui.GetStackPanels(layer).Length;
        ui.PushPanel(layer, name, arg);
        return ui.GetStackPanels(layer).Length > before;
    }

    /// <summary>
    /// Called right after a card pick or an encounter was asked for: when it could not be shown, the level goes on
    /// at once, as if it had been closed.
    /// </summary>
    public void ContinueWhenNotShown(Action continuation)
    {
        var top = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1);
        if (top.Length > 0 && top[0].Node.Name is UIPanelType.CardSelectPanel or UIPanelType.EncounterPanel && top[0].Node.ActiveSelf) return;
        MyDebuger.LogError("no card pick or encounter to show: the level goes on");
        continuation();
    }

    private void After(float seconds, Action callback)
    {
        var rt = CurrentRuntime;
        if (rt is null) { callback(); return; }
        _battleTimers.RemoveAll(static t => !t.IsActive);
        _battleTimers.Add(rt.Timers.After(seconds, callback));
    }

    private void CancelBattleTimers()
    {
        foreach (var t in _battleTimers) t.Cancel();
        _battleTimers.Clear();
    }
}

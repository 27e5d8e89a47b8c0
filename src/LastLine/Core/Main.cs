using System.Collections;
using System.Numerics;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Input;
using LastLine.Engine.Randomness;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Core;

/// <summary>
/// The application's root component, in the scene "Main" under <see cref="Core"/>. It initialises every manager in
/// a fixed order, loads the scene "Game" in the background while "LOADING" reports the progress, shows the hall
/// when the scene is ready, and from then on forwards the frame to the battle, the effects and the sounds.
/// It saves the record every 30 real seconds and when the application pauses, loses focus or quits.
/// </summary>
public sealed class Main : MonoSingleton<Main>
{
    public const string UICameraPath = "UIPanel/Canvas/UICamera";
    public const string GameSceneName = "Game";
    public const float AutosaveFirstDelay = 0.5f;
    public const float AutosaveInterval = 30f;

    public PlayerDataManager? playerDataManager;
    public PlayerData? playerData;
    public DataManager? dataManager;
    public IGameManager? gameManager;
    public UIPanelManager? uiPanelManager;
    public EffectSystem? effectSystem;
    public SoundSystem? soundSystem;

    private Camera? uiCamera;

    /// <summary>Gatling constants of the scene; null keeps the defaults below.</summary>
    public GameDataConfig? gameDataConfig;

    public float gatlingConstant = 1.5f;
    public float gatlingKagebusinC = 0.5f;
    public float gatlingShootMoreC = 0.5f;
    public float gatlingShootMoreC2 = 0.8f;

    /// <summary>Scene setting: the debug keys and the debug shortcuts of other screens. Ships false.</summary>
    public bool isDebug;

    /// <summary>Scene setting: when true the game's log is switched off at creation (errors still reach standard error).</summary>
    public bool isLog = true;

    private SceneLoad? ao;
    private TimerHandle? autosave;
    private bool initialised;
    private bool startupCreditDone;
    private double awaySeconds;

    /// <summary>Raised with each start-up step's name just before it runs (diagnostics and tests).</summary>
    public static event Action<string>? StartupStep;

    /// <summary>The UI canvas's camera.</summary>
    public Camera? UICamera => uiCamera;

    /// <summary>True once the start-up steps have run.</summary>
    public bool IsInitialised => initialised;

    /// <summary>True while the scene "Game" is loading.</summary>
    public bool IsLoadingGameScene => ao is not null;

    protected override void OnCreated()
    {
        Runtime.App.TargetFrameRate = 60;
        Runtime.Pools.StoreFactory = ObjectPool.Create; // every engine pool of the game keeps its objects in an ObjectPool
        if (isLog)
        {
            Log.Enabled = false;
            MyDebuger.UseLog = false;
        }
        base.OnCreated();
        uiCamera = Node.Find(UICameraPath)?.GetComponent<Camera>();
        if (gameDataConfig is { } cfg)
        {
            gatlingConstant = cfg.gatlingConstant;
            gatlingKagebusinC = cfg.gatlingKagebusinC;
            gatlingShootMoreC = cfg.gatlingShootMoreC;
            gatlingShootMoreC2 = cfg.gatlingShootMoreC2;
        }
    }

    protected override void OnStarted() => StartRoutine(LoadRoutine());

    private IEnumerator LoadRoutine()
    {
        if (!initialised) InitManagers();
        ao = Runtime.Scenes.LoadAsync(GameSceneName);
        var load = ao;
        yield return load;
        if (!load.Failed) gameManager?.OnGameSceneLoaded();
    }

    private void InitManagers()
    {
        initialised = true;
        Step("ResourceManager.Init", ResourceManager.Init);
        Step("PlayerDataManager.OnInit", () =>
        {
            playerDataManager = PlayerDataManager.instance;
            playerDataManager.OnInit();
            playerData = playerDataManager.playerData;
        });
        Step("DataManager.OnInit", () =>
        {
            dataManager = DataManager.instance;
            dataManager.OnInit();
        });
        if (GameLinks.GameManager is { } gm)
            Step("GameManager.OnInit", () => { gameManager = gm; gm.OnInit(); });
        Step("UIPanelManager.OnInit", () =>
        {
            uiPanelManager = UIPanelManager.instance;
            uiPanelManager.OnInit();
        });
        Step("EffectSystem.OnInit", () =>
        {
            effectSystem = EffectSystem.instance;
            effectSystem.OnInit();
        });
        Step("SoundSystem.OnInit", () =>
        {
            soundSystem = SoundSystem.instance;
            soundSystem.OnInit();
        });
        if (GameLinks.AdsManager is { } ads) Step("AdsManager.InitSDK", ads.InitSDK);
        playerData ??= PlayerDataManager.instance.playerData;
        Step("DailyReset", DailyReset);
        Step("FirstStartSetUp", FirstStartSetUp);
        Step("OfflineCredit", StartupOfflineCredit);
        Step("DataWrongCheck", CheckDataWrong);
        Step("Autosave", StartAutosave);
    }

    /// <summary>Runs one start-up step; a step that fails is logged and the next one still runs.</summary>
    private void Step(string name, Action step)
    {
        StartupStep?.Invoke(name);
        try { step(); }
        catch (Exception ex) { Log.Error($"[MyLog]start-up step {name} failed: {ex}"); }
    }

    /// <summary>(Re)starts the autosave clock: the next save is <see cref="AutosaveFirstDelay"/> from now.</summary>
    internal void StartAutosave()
    {
        autosave?.Cancel();
        autosave = Runtime.Timers.Every(AutosaveInterval, AutosaveTick, firstDelay: AutosaveFirstDelay, realTime: true, owner: Node);
    }

    private void AutosaveTick() => OnBeforeExitApp();

    /// <summary>Saves the record when the record manager exists; the autosave target.</summary>
    public bool OnBeforeExitApp()
    {
        if (playerDataManager is { } pdm && pdm.playerData is not null) pdm.SaveData();
        return true;
    }

    protected override void OnFrame()
    {
        if (ao is { } load)
        {
            if (load.Failed)
            {
                Log.Error("[MyLog]场景 Game 加载失败");
                ao = null;
                uiPanelManager?.PushPanel(UIPanelLayer.Later, UIPanelType.HallPanel, null);
            }
            else
            {
                EventCenter.Broadcast(EventDefine.LOADING, load.Progress);
                if (load.Progress >= 1f)
                {
                    ao = null;
                    uiPanelManager?.PushPanel(UIPanelLayer.Later, UIPanelType.HallPanel, null);
                }
            }
        }
        gameManager?.OnUpdate();
        effectSystem?.OnUpdate();
        soundSystem?.OnUpdate();
        TrackTimeAway();
        if (isDebug) HandleDebugKeys();
    }

    // ---- application lifetime -------------------------------------------------------------

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused) return;
        MyDebuger.Log("OnApplicationPause " + paused);
        OnBeforeExitApp();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            MyDebuger.Log("切换到后台");
            OnBeforeExitApp();
            return;
        }
        MyDebuger.Log("切换回游戏");
        CreditTimeAway();
    }

    protected override void OnQuitting()
    {
        MyDebuger.Log("OnApplicationQuit");
        OnBeforeExitApp();
    }

    protected override void OnDeactivated() => gameManager?.OnDisabled();

    // ---- daily reset, offline credit, data check ---------------------------------------------

    private void DailyReset()
    {
        if (playerData is null) return;
        var store = GameKeyValueStore.Current;
        var last = store.HasKey(LoginRules.LastLoginKey) ? store.GetString(LoginRules.LastLoginKey) : "";
        LoginRules.DailyReset(playerData, last, PlayerDataManager.Now(), out var today);
        store.SetString(LoginRules.LastLoginKey, today);
        store.Save();
    }

    private void FirstStartSetUp()
    {
        if (playerData is null) return;
        var dm = DataManager.instance;
        LoginRules.FirstStartSetUp(playerData, lv => dm.GetPlayerData(lv)?.player_exp);
    }

    /// <summary>The start-up credit: the time since the last save, once per process.</summary>
    private void StartupOfflineCredit()
    {
        if (playerData is null || startupCreditDone) return;
        startupCreditDone = true;
        awaySeconds = 0; // the measure below covers every moment up to now
        LoginRules.CreditOffline(playerData, LoginRules.MeasureAbsence(playerData.lastTimeStr, PlayerDataManager.Now()));
    }

    private void CheckDataWrong()
    {
        if (playerData is null) return;
        int diamonds = PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);
        if (LoginRules.IsDiamondImplausible(diamonds))
            UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.DataWrongPanel, null);
    }

    /// <summary>
    /// A desktop window keeps running while unfocused, so only the wall time between two frames that the clock
    /// did not count (the machine slept, the loop stalled) is time away. It is gathered here and credited on
    /// returning to the game, or as soon as a whole second of it is seen while the window has focus.
    /// </summary>
    /// <summary>No instance and no start-up listeners. Tests only.</summary>
    internal static new void ResetForTests()
    {
        StartupStep = null;
        MonoSingleton<Main>.ResetForTests();
    }

    private void TrackTimeAway()
    {
        var clock = Runtime.Clock;
        double missed = clock.LastFrameGap - clock.UnscaledDeltaTime;
        if (missed > 0) awaySeconds += missed;
        if (awaySeconds >= 1 - 1e-6 && Runtime.App.Focused) CreditTimeAway();
    }

    private void CreditTimeAway()
    {
        if (playerData is null) return;
        double whole = Math.Floor(awaySeconds + 1e-6);
        awaySeconds -= whole;
        LoginRules.CreditOffline(playerData, whole);
    }

    // ---- coin fly ---------------------------------------------------------------------------

    public const float CoinLife = 3f;
    public const float CoinScaleUp = 0.75f;
    public const float CoinFlyBase = 0.35f;
    public const float CoinFlyStep = 0.01f;
    public const float CoinAnimLength = 1.35f;

    /// <summary>
    /// Flies gold coins from the middle of a canvas layer to the hall's gold icon: 6 coins within 280 units for
    /// a value below 100, else 11 within 400. The callback runs 1.35 s after the coins start. Nothing happens
    /// (and no callback runs) when the hall or its gold icon cannot be found.
    /// </summary>
    public void AddGoldAnim(int value, UIPanelLayer layer, Action? callback)
    {
        var hall = UIPanelManager.instance.GetPanel(UIPanelType.HallPanel);
        var gold = (hall as IHallPanel)?.GetTheTopGoldImg();
        StartRoutine(GoldAnimRoutine(value, layer, hall, gold, callback));
    }

    private IEnumerator GoldAnimRoutine(int value, UIPanelLayer layer, BasePanel? hall, Node? gold, Action? callback)
    {
        var layerNode = UIPanelManager.instance.GetTheLayerTrans(layer);
        if (layerNode is null || !TryGoldTarget(hall, gold, out var target)) yield break;

        int count = value < 100 ? 6 : 11;
        float radius = value < 100 ? 280f : 400f;
        var to = new Vector3(target, 0);
        for (int i = 0; i < count; i++)
        {
            var coin = EffectSystem.instance.CreateEffects(EffectDefine.GOLD, layerNode, CoinLife, false, false, Vector3.Zero, true);
            if (coin is null) continue;
            var node = coin.transform;
            node.SetParent(layerNode);
            var p = RandomSource.Shared.InsideUnitCircle() * radius;
            node.LocalPosition = new Vector3(p.X, p.Y, 0);
            node.LocalScale = Vector3.Zero;
            float flyTime = CoinFlyBase + CoinFlyStep * i;
            Tweener.Scale(node, 1f, CoinScaleUp).SetEase(Ease.OutQuint)
                .OnComplete(() => Tweener.LocalMove(node, to, flyTime).OnComplete(() => node.SetActive(false)));
        }
        yield return new WaitSeconds(CoinAnimLength);
        callback?.Invoke();
    }

    /// <summary>The gold icon's place as a local point of the hall panel's rectangle, through the screen.</summary>
    private static bool TryGoldTarget(BasePanel? hall, Node? gold, out Vector2 local)
    {
        local = default;
        if (Component.IsGone(hall) || Node.IsGone(gold)) return false;
        var goldRect = gold!.GetComponent<UiRect>();
        var hallRect = hall!.Node.GetComponent<UiRect>();
        if (goldRect is null || hallRect is null) return false;
        var screen = Vector2.Transform(Vector2.Zero, goldRect.LocalToScreen);
        return hallRect.ScreenPointToLocal(screen, out local) && float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    // ---- debug ----------------------------------------------------------------------------

    private void HandleDebugKeys()
    {
        var pd = playerData;
        if (pd is null) return;
        if (Runtime.Input.GetKeyDown(Key.F1))
        {
            pd.energy += MyUtils.EnergyMax;
            pd.dailyChallenge += 5;
            pd.droneFrag += 50_000;
            pd.xianyuFrag += 50_000;
            pd.shieldFrag += 50_000;
            pd.dailyBaoda += 10;
            pd.dailyBaodaProgress = 0;
        }
        if (Runtime.Input.GetKeyDown(Key.F3)) Runtime.Clock.TimeScale = 1f;
        if (Runtime.Input.GetKeyDown(Key.F4)) Runtime.Clock.TimeScale = 1.5f;
        if (Runtime.Input.GetKeyDown(Key.F5)) PlayerDataManager.instance.ChangeCurrency(CurrencyType.Diamond, 1_000_000);
        if (Runtime.Input.GetKeyDown(Key.F6)) pd.ChangeFragNum(10026, 100_000);
        if (Runtime.Input.GetKeyDown(Key.F7))
        {
            var dm = DataManager.instance;
            foreach (var id in dm.weaponDataDic.Keys) { pd.HandleRewardEquip(id); pd.ChangeFragNum(id, 50_000); }
            foreach (var id in dm.armorDataDic.Keys) { pd.HandleRewardEquip(id); pd.ChangeFragNum(id, 50_000); }
            foreach (var id in dm.gloveDataDic.Keys) { pd.HandleRewardEquip(id); pd.ChangeFragNum(id, 50_000); }
        }
        if (Runtime.Input.GetKeyDown(Key.Q))
        {
            pd.curPlayLevel = 29;
            EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        }
    }

    /// <summary>Spawns enemy 1 beside the hero, 3.5 units to a random side.</summary>
    public void TestAddEnemy()
    {
        var hero = GameLinks.HeroManager?.GetHeroNode();
        if (hero is null || hero.IsRemoved || GameLinks.AIManager is not { } ai) return;
        float side = RandomUtils.RandomRange(0f, 1f) > 0.5f ? 3.5f : -3.5f;
        ai.AddAI(1, hero.Position + new Vector3(side, 0, 0), false, 1f, false);
    }
}

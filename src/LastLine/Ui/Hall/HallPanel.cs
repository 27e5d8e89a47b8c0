using System.Collections;
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The home screen between runs: the top bar (level, energy with its countdown, gold, diamonds), five tabs over
/// the embedded pages, the start of a normal run on the map page, and the energy regeneration that runs in real
/// time on <see cref="Main"/> for as long as the application runs. Created on its first push and kept.
/// </summary>
public sealed class HallPanel : BasePanel, IHallPanel
{
    public const string StartButtonPath = "bgImage/Mid/MapPanel/Btn_start";
    public const string PagesPath = "bgImage/Mid";
    public const string DiamondRewardPath = "DiamondRewardPanel";
    public const int RunCost = 5;
    public const float CheckInterval = 0.2f;
    public const float CheckFirstDelay = 0.1f;
    public const float TabMoveTime = 0.35f;

    /// <summary>Tab index → the word a page's object name contains, and the tab button's path.</summary>
    public static readonly string[] PageWords = ["Shop", "Equip", "Map", "Talent", "Achievement"];
    public static readonly string[] TabPaths =
        ["bgImage/Bottom/Btn_shop", "bgImage/Bottom/Btn_equip", "bgImage/Bottom/Btn_map", "bgImage/Bottom/Btn_talent", "bgImage/Bottom/Btn_achievement"];

    public const int ShopTab = 0, EquipTab = 1, MapTab = 2, TalentTab = 3, AchievementTab = 4;

    /// <summary>The height of the selected tab button.</summary>
    public const float selectHeight = 264f;

    /// <summary>Seconds of real time per energy point.</summary>
    public const int energyPassTotal = 720;

    /// <summary>The pages that carry a page component, in the order of the hall's template.</summary>
    public List<BasePanel> panels = new();

    // set with the template
    public Sprite? normalSp;
    public Sprite? selectSp;
    public UiImage? shopBtnImg;
    public UiImage? equipBtnImg;
    public UiImage? mapBtnImg;
    public UiImage? talentBtnImg;
    public UiImage? achievementBtnImg;
    public UiHorizontalLayout? layoutGroup;
    public UiText? Txt_lv;
    public UiText? Txt_energy;
    public UiImage? Img_energyBar;
    public UiText? Txt_timecount;
    /// <summary>Optional: the countdown's group (clock icon and text), shown only while a countdown runs.</summary>
    public Node? Go_timecount;
    public UiText? Txt_coin;
    public UiText? Txt_gem;
    public Node? image_Img_goldTop;
    public UiButton? btn_playerLv;
    public UiButton? btn_energyAdd;
    public Node? Go_energyAdd;
    public UiButton? btn_coinAdd;

    /// <summary>The embedded diamond reward popup that achievement rows open.</summary>
    public DiamondRewardPanel? diamondRewardPanel;

    private PlayerData playerData = new();
    private readonly List<Node> pageNodes = new();
    private readonly UiButton?[] tabButtons = new UiButton?[5];
    private UiButton? startButton;
    private UiButton? lastBtn;
    private RoutineHandle? energyRoutine;
    private TimerHandle? energyCheck;
    private Action<PlayerData>? onPlayerDataChange;
    private Action<string, int>? onPlayerLevelUp;
    private bool pagesInitialised;

    /// <summary>The tab selected now (0 shop .. 4 achievements), or −1 before the first selection.</summary>
    public int SelectedTab => lastBtn is null ? -1 : Array.IndexOf(tabButtons, lastBtn);

    /// <summary>True while the energy regeneration routine runs.</summary>
    public bool IsEnergyRunning => energyRoutine is { IsDone: false };

    /// <summary>The page nodes under the hall's middle, in template order (pages without a component included).</summary>
    public IReadOnlyList<Node> PageNodes => pageNodes;

    protected override void OnCreated()
    {
        playerData = PlayerDataManager.instance.playerData;
        FindControls();

        onPlayerDataChange = OnPlayerDataChange;
        onPlayerLevelUp = OnPlayerLevelUp;
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, onPlayerDataChange);
        EventCenter.AddListener(EventDefine.ACHIEVEMENT_UPDATE, onPlayerLevelUp);

        var sounds = SoundSystem.instance;
        sounds.Play(SoundDefine.BGM, playerData.isSound ? 1f : 0f, true);
        sounds.Play(SoundDefine.BGM_BATTLE, 0f, true);

        RestartEnergyRoutine();
        energyCheck = Runtime.Timers.Every(CheckInterval, CheckEnergyTimecount, firstDelay: CheckFirstDelay, realTime: true, owner: Node);

        Go_energyAdd?.SetActive(playerData.curUnlockedChapter > 1);
    }

    /// <summary>
    /// The pages' own set-up, once. It waits until the whole hall exists: the hall is created before the pages
    /// under it, and a page finds its controls when it is created.
    /// </summary>
    private void InitPages()
    {
        if (pagesInitialised) return;
        pagesInitialised = true;
        foreach (var page in panels)
        {
            try { page.OnInit(); }
            catch (Exception e) { MyDebuger.LogError($"大厅页面 {page.Node.Name} 初始化失败: {e}"); }
        }
        if (diamondRewardPanel is not null)
        {
            try { diamondRewardPanel.OnInit(); }
            catch (Exception e) { MyDebuger.LogError("钻石奖励弹窗初始化失败: " + e); }
        }
    }

    private void FindControls()
    {
        startButton = Node.Find(StartButtonPath)?.GetComponent<UiButton>();
        if (startButton is null) MyDebuger.LogError("大厅模板缺少开始按钮 " + StartButtonPath);
        startButton?.OnClick.AddListener(OnBtn_startClicked);

        for (int i = 0; i < TabPaths.Length; i++)
        {
            int tab = i;
            tabButtons[i] = Node.Find(TabPaths[i])?.GetComponent<UiButton>();
            if (tabButtons[i] is null) MyDebuger.LogError("大厅模板缺少页签按钮 " + TabPaths[i]);
            tabButtons[i]?.OnClick.AddListener(() => SelectTab(tab));
        }

        btn_playerLv?.OnClick.AddListener(OnPlayerLevelClicked);
        btn_energyAdd?.OnClick.AddListener(OnEnergyAddClicked);
        btn_coinAdd?.OnClick.AddListener(() => SelectTab(ShopTab));
        if (btn_playerLv is null || btn_energyAdd is null || btn_coinAdd is null || Txt_lv is null || Txt_energy is null
            || Img_energyBar is null || Txt_timecount is null || Txt_coin is null || Txt_gem is null || image_Img_goldTop is null)
            MyDebuger.LogError("大厅模板的顶栏缺少控件");

        pageNodes.Clear();
        panels.Clear();
        var mid = Node.Find(PagesPath);
        if (mid is null) MyDebuger.LogError("大厅模板缺少页面区 " + PagesPath);
        else
        {
            foreach (var child in mid.Children)
            {
                if (WordIndex(child.Name) < 0) continue;
                pageNodes.Add(child);
                var page = child.GetComponent<BasePanel>();
                // a page that is not built yet shows as an empty page: its tab still switches to it
                if (page is null) Log.Warning($"[MyLog]大厅页面 {child.Name} 没有页面组件，显示为空页");
                else panels.Add(page);
            }
        }
        foreach (var word in PageWords)
            if (!pageNodes.Exists(n => n.Name.Contains(word, StringComparison.Ordinal)))
                MyDebuger.LogError("大厅模板缺少页面 " + word);

        diamondRewardPanel ??= Node.Find(DiamondRewardPath)?.GetComponent<DiamondRewardPanel>();
        if (diamondRewardPanel is null) Log.Warning("[MyLog]大厅没有钻石奖励弹窗组件 " + DiamondRewardPath);
    }

    private static int WordIndex(string name)
    {
        for (int i = 0; i < PageWords.Length; i++)
            if (name.Contains(PageWords[i], StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---- the panel --------------------------------------------------------------------------

    public override void OnEnter(object? obj)
    {
        InitPages();
        Node.SetActive(true);
        SetUI();
    }

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume()
    {
        Node.SetActive(true);
        OnPlayerDataChange(playerData); // what changed while it was hidden (a battle's coins)
    }

    public override void OnExit() => Node.SetActive(false);

    private void SetUI()
    {
        lastBtn = tabButtons[EquipTab];
        SelectTab(MapTab);
        OnPlayerDataChange(playerData);
        CallEquipPageEnter();
    }

    private void CallEquipPageEnter()
    {
        // the equipment page's own argument-less entry refreshes its drone slot
        if (GetPanel("Equip") is EquipPanel page) page.OnEnter();
    }

    /// <summary>The first page whose object name contains <paramref name="panelName"/>, or null.</summary>
    public BasePanel? GetPanel(string panelName)
    {
        InitPages();
        foreach (var page in panels)
            if (!IsGone(page) && page.Node.Name.Contains(panelName, StringComparison.Ordinal)) return page;
        return null;
    }

    /// <summary>The equipment page's detail view, or null when the hall has no equipment page (or it has none).</summary>
    public IEquipInfoPanel? GetEquipPanel()
    {
        // the equipment page keeps its detail view in its field "EquipInfoPanel"
        return GetPanel("Equip") is EquipPanel page ? page.EquipInfoPanel : null;
    }

    public Node? GetTheTopGoldImg() => image_Img_goldTop;

    // ---- tabs ------------------------------------------------------------------------------

    /// <summary>What a tap on a tab button does (0 shop, 1 equipment, 2 map, 3 talents, 4 achievements).</summary>
    public void SelectTab(int tab)
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        if (UIPanelManager.instance.isBuffAnim) return;
        UIPanelManager.instance.CloseEquipPanel();

        var tapped = tabButtons[tab];
        if (lastBtn is not null && lastBtn.Node.Children.Count > 0) lastBtn.Node.Children[0].SetActive(false);
        lastBtn = tapped;
        for (int i = 0; i < tabButtons.Length; i++)
        {
            var button = tabButtons[i];
            if (button is null) continue;
            bool selected = ReferenceEquals(button, tapped);
            if (button.Node.GetComponent<UiImage>() is { } img) img.Sprite = selected ? selectSp : normalSp;
            if (selected && button.Node.Children.Count > 0) button.Node.Children[0].SetActive(true);
        }

        string word = PageWords[tab];
        foreach (var page in pageNodes) page.SetActive(page.Name.Contains(word, StringComparison.Ordinal));

        SetPosBtns();
        SetBtnsSizeDelta();
        MoveBtns();
    }

    private UiImage? Placeholder(int i) => i switch
    {
        ShopTab => shopBtnImg,
        EquipTab => equipBtnImg,
        MapTab => mapBtnImg,
        TalentTab => talentBtnImg,
        _ => achievementBtnImg,
    };

    /// <summary>Each placeholder takes its button's sprite; the group lays them out again at once.</summary>
    private void SetPosBtns()
    {
        for (int i = 0; i < tabButtons.Length; i++)
            if (Placeholder(i) is { } ph && tabButtons[i]?.Node.GetComponent<UiImage>() is { } img) ph.Sprite = img.Sprite;
        layoutGroup?.Rebuild();
    }

    /// <summary>Each button takes its placeholder's size; the selected one stands taller.</summary>
    private void SetBtnsSizeDelta()
    {
        for (int i = 0; i < tabButtons.Length; i++)
        {
            var rect = tabButtons[i]?.Node.GetComponent<UiRect>();
            var ph = Placeholder(i)?.Rect;
            if (rect is null || ph is null) continue;
            rect.SetSize(ph.Width, ReferenceEquals(tabButtons[i], lastBtn) ? selectHeight : ph.Height);
        }
    }

    private void MoveBtns()
    {
        for (int i = 0; i < tabButtons.Length; i++)
        {
            var node = tabButtons[i]?.Node;
            var ph = Placeholder(i)?.Node;
            if (node is null || ph is null) continue;
            Tweener.Kill(node);
            var to = ph.LocalPosition;
            Tweener.LocalMove(node, new Vector3(to.X, to.Y, node.LocalPosition.Z), TabMoveTime);
        }
    }

    // ---- top bar -------------------------------------------------------------------------------

    private (int level, int energy, int energyMax, int gold, int gems) _shown = (-1, -1, -1, -1, -1);

    private void OnPlayerDataChange(PlayerData pd)
    {
        if (!Node.ActiveInHierarchy) return; // hidden under a battle: shown again through OnResume or OnEnter
        var pdm = PlayerDataManager.instance;
        int gold = pdm.GetCurrency(CurrencyType.Gold), gems = pdm.GetCurrency(CurrencyType.Diamond);
        if (Img_energyBar is not null) Img_energyBar.FillAmount = MyUtils.EnergyMax > 0 ? (float)pd.energy / MyUtils.EnergyMax : 0f;
        // the record changes with every coin of a battle: a text is made again only when its number has changed
        if (Txt_lv is not null && pd.playerLevel != _shown.level) Txt_lv.Text = pd.playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Txt_energy is not null && (pd.energy, MyUtils.EnergyMax) != (_shown.energy, _shown.energyMax)) Txt_energy.Text = pd.energy + "/" + MyUtils.EnergyMax;
        if (Txt_coin is not null && gold != _shown.gold) Txt_coin.Text = MyUtils.StringFromNumber(gold);
        if (Txt_gem is not null && gems != _shown.gems) Txt_gem.Text = MyUtils.StringFromNumber(gems);
        _shown = (pd.playerLevel, pd.energy, MyUtils.EnergyMax, gold, gems);
        // chapter 2 opened in this session: the energy "+" works from now on and shows so
        Go_energyAdd?.SetActive(pd.curUnlockedChapter > 1);
    }

    private void OnPlayerLevelUp(string line, int amount)
    {
        if (line == "角色升级" && Txt_lv is not null)
            Txt_lv.Text = playerData.playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnPlayerLevelClicked()
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonPanel, CommonType.PlayerLevel);
    }

    private void OnEnergyAddClicked()
    {
        if (playerData.curUnlockedChapter < 2) return;
        SoundSystem.instance.Play(SoundDefine.CLICK);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonPanel, CommonType.Energy);
    }

    // ---- the start of a normal run ----------------------------------------------------------

    private void OnBtn_startClicked()
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        var pd = playerData;
        if (pd.energy < RunCost)
        {
            UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo("体力不足", CommonType.Tips));
            return;
        }
        if (pd.handShow) pd.handShow = false;
        pd.energy -= RunCost;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        KeepPlayableChapter(pd);
        var gm = GameManager.instance;
        gm.ResetPlayerFightData();
        pd.isCoinLevel = false;
        MyUtils.IsDailyChallenge = false;
        gm.SetGameState_Ready();
        UIPanelManager.instance.PopPanel(UIPanelLayer.Later);
    }

    /// <summary>
    /// A normal run plays <c>curPlayChapter</c>; one that no chapter row has, or that is not unlocked yet, is
    /// brought back to the nearest chapter the player may play, with a log line.
    /// </summary>
    public static void KeepPlayableChapter(PlayerData pd)
    {
        int chapters = DataManager.instance.levelDataDic.Count;
        if (chapters <= 0) return;
        int last = Math.Clamp(pd.curUnlockedChapter, 1, chapters);
        int kept = Math.Clamp(pd.curPlayChapter, 1, last);
        if (kept == pd.curPlayChapter) return;
        MyDebuger.LogError($"curPlayChapter = {pd.curPlayChapter} 不可游玩，改为 {kept}");
        pd.curPlayChapter = kept;
    }

    // ---- energy -------------------------------------------------------------------------------

    private void RestartEnergyRoutine()
    {
        energyRoutine?.Stop();
        energyRoutine = null;
        if (!Main.HasInstance)
        {
            MyDebuger.LogError("没有 Main：体力不会恢复");
            return;
        }
        energyRoutine = Main.instance.StartRoutine(OnlineEnergyTimeIE());
    }

    /// <summary>
    /// One point every <see cref="energyPassTotal"/> real seconds below the cap. The routine adds only its own
    /// point: energy above the cap (a refill) is kept, and the routine ends there.
    /// </summary>
    private IEnumerator OnlineEnergyTimeIE()
    {
        var pd = playerData;
        if (pd.energyPassTime == -1) pd.energyPassTime = 0;
        if (energyPassTotal - pd.energyPassTime > 0)
        {
            yield return new WaitRealSeconds(1f);
            while (true)
            {
                pd.energyPassTime += 1;
                int remaining = energyPassTotal - pd.energyPassTime;
                SetTimecount(MyUtils.ToDataTime(remaining, false));
                if (pd.energy < MyUtils.EnergyMax && remaining > 0)
                {
                    yield return new WaitRealSeconds(1f);
                    continue;
                }
                break;
            }
        }

        if (pd.energy < MyUtils.EnergyMax) pd.energy += 1;
        if (pd.energy >= MyUtils.EnergyMax)
        {
            // full (or above, after a refill): nothing counts toward a point until energy drops below the cap
            pd.energyPassTime = 0;
            SetTimecount("");
            energyRoutine = null;
            yield break;
        }
        pd.energyPassTime = 0;
        RestartEnergyRoutine();
    }

    private void SetTimecount(string text)
    {
        if (Txt_timecount is not null) Txt_timecount.Text = text;
        Go_timecount?.SetActive(text.Length > 0);
    }

    private void CheckEnergyTimecount()
    {
        if (playerData.energy < MyUtils.EnergyMax && energyRoutine is null)
        {
            playerData.energyPassTime = 0;
            RestartEnergyRoutine();
        }
    }

    protected override void OnRemoved()
    {
        energyCheck?.Cancel();
        energyRoutine?.Stop();
        energyRoutine = null;
        if (onPlayerDataChange is not null) EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, onPlayerDataChange);
        if (onPlayerLevelUp is not null) EventCenter.RemoveListener(EventDefine.ACHIEVEMENT_UPDATE, onPlayerLevelUp);
    }
}

using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Input;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Hall;

/// <summary>
/// The hall's diamond popup: offers an amount of diamonds once or doubled through a reward request, and tells
/// the asker which the player chose. Players who have not passed the first chapter yet (when the hall is made)
/// get a plain take button instead of the two choices. Each offer is answered once.
/// </summary>
public sealed class DiamondRewardPanel : BasePanel
{
    public const string NodeName = "DiamondRewardPanel";

    public Node? Go_get;
    public Node? Go_rewardGroup;
    public Node? Go_topBg;

    private UiText? txtReward;
    private UiButton? btnLevelUpAd;
    private UiButton? btnNoThank;
    private Action<bool>? rewardAc;
    private float _curReward;
    private PlayerData? playerData;
    private bool initialised;
    private bool askedDouble;

    /// <summary>The amount offered now.</summary>
    public float CurReward => _curReward;

    /// <summary>Whether an offer waits for its answer.</summary>
    public bool HasOffer => rewardAc is not null;

    /// <summary>The amount text shown ("X" and the amount).</summary>
    public string ShownReward => txtReward?.Text ?? "";

    /// <summary>The hall's popup, found under the hall panel by its node name; null while there is no hall.</summary>
    public static DiamondRewardPanel? FindInHall()
    {
        var hall = UIPanelManager.instance.GetPanel(UIPanelType.HallPanel);
        if (hall is null) return null;
        return hall.Node.FindDeep(NodeName)?.GetComponent<DiamondRewardPanel>()
               ?? hall.Node.GetComponentInChildren<DiamondRewardPanel>(includeInactive: true);
    }

    /// <summary>Set-up by the hall, once, when the hall is made.</summary>
    public override void OnInit()
    {
        playerData = PlayerDataManager.instance.playerData;
        txtReward = Node.Find("RewardGroup/Txt_reward")?.GetComponent<UiText>();
        btnLevelUpAd = Node.Find("Btn_levelUpAd")?.GetComponent<UiButton>();
        btnNoThank = Node.Find("Btn_noThank")?.GetComponent<UiButton>();
        if (txtReward is null || btnLevelUpAd is null || btnNoThank is null || Go_get is null)
            MyDebuger.LogError("DiamondRewardPanel 模板缺少 RewardGroup/Txt_reward、Btn_levelUpAd、Btn_noThank 或 Go_get");
        if (!initialised)
        {
            initialised = true;
            btnLevelUpAd?.OnClick.AddListener(AskDouble);
            btnNoThank?.OnClick.AddListener(TakeSingle);
            Go_get?.GetComponent<UiButton>()?.OnClick.AddListener(TakeSingle);
            AdsManager.instance.RewardCallback += OnAdReward;
        }
        bool choices = playerData.curUnlockedChapter > 1;
        btnLevelUpAd?.Node.SetActive(choices);
        btnNoThank?.Node.SetActive(choices);
        Go_get?.SetActive(!choices);
    }

    protected override void OnRemoved()
    {
        if (initialised && AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
    }

    /// <summary>Opens the popup for <paramref name="amount"/>; <paramref name="callback"/> later hears true (doubled) or false.</summary>
    public void OnShowPanel(Action<bool> callback, float amount)
    {
        if (!initialised) OnInit();
        rewardAc = callback;
        _curReward = amount;
        OnEnter(null);
    }

    public override void OnEnter(object? obj)
    {
        askedDouble = false;
        ShowPanelAnimation(null);
        if (txtReward is not null) txtReward.Text = "X" + GUIAchievement.Num(_curReward);
        SoundSystem.instance.Play(SoundDefine.REWARD);
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    /// <summary>Answer of the reward service: the offer is doubled.</summary>
    public void OnAdReward(ERewardType type)
    {
        if (type != ERewardType.DiamondDouble || !askedDouble) return;
        askedDouble = false;
        Answer(true);
    }

    private void AskDouble()
    {
        if (rewardAc is null) return;
        askedDouble = true;
        AdsManager.instance.ShowRewardAd(ERewardType.DiamondDouble);
        askedDouble = false;
    }

    private void TakeSingle()
    {
        if (rewardAc is null) return;
        Answer(false);
    }

    private void Answer(bool doubled)
    {
        var ac = rewardAc;
        rewardAc = null;
        OnExit();
        ac?.Invoke(doubled);
    }

    protected override void OnFrame()
    {
        if (!Main.HasInstance || !Main.instance.isDebug) return;
        if (Runtime.Input.GetKeyDown(Key.F10) && rewardAc is not null) Answer(false);
    }

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        HidePanelAnimation(null);
    }
}

/*
 * Runs a timed offer on the front panel layer that ends in a revived hero or a lost run. OnCreated
 * finds the parts and subscribes to the ad manager; OnEnter picks the button style and starts the
 * countdown routine. Three paths close the offer: the decline button and the expired countdown
 * share OnDeclineClick, while a granted reward arrives in OnReward. Each of them first checks
 * IsShownOnTop, because they pop whatever lies on top of the front layer. The routine, the seconds
 * left and the ring's fill tween are shared state that Hide and OnEnter must keep in step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// The revive offer after the hero's death: ten seconds to take one revive (granted at once by the reward service)
/// or decline it. Declining, or letting the time run out, ends the run as a defeat. A revive is taken once per run:
/// the record's flag makes a later death end the run without this offer. The seconds count in game time, the fill
/// empties on real time.
/// </summary>
public sealed class RevivePanel : BasePanel
{
    public const int CountDownSeconds = 10;
    /// <summary>
    /// Length of one scale-in and of the wait after it, so the header is full size before the ring
    /// starts to grow. It is also the short hold on "0" before the offer expires.
    /// </summary>
    public const float StepSeconds = 0.35f;

    /// <summary>The header, set in the template.</summary>
    public Node? Tra_top;

    private UiImage? image_Btn_levelUpAd;
    private UiButton? button_Btn_levelUpAd;
    private UiImage? image_Btn_noThank;
    private UiButton? button_Btn_noThank;
    private UiImage? image_Img_secBg;
    private UiText? text_Txt_sec;

    private PlayerData? playerData;
    private int _countDown;
    private RoutineHandle? _routine;
    /// <summary>
    /// Kept together with the manager it was added to, so that OnRemoved detaches exactly this
    /// handler from that same instance without asking for the singleton again.
    /// </summary>
    private VideoRewardDelegate? _onReward;
    private AdsManager? _ads;

    /// <summary>Seconds left on the offer.</summary>
    public int CountDown => _countDown;

    /// <summary>The fill of the draining ring (1 full, 0 empty).</summary>
    public float Fill => image_Img_secBg?.FillAmount ?? 0f;

    protected override void OnCreated()
    {
        var ad = Node.Find("Btn_levelUpAd");
        image_Btn_levelUpAd = ad?.GetComponent<UiImage>();
        button_Btn_levelUpAd = ad?.GetComponent<UiButton>();
        var no = Node.Find("Btn_noThank");
        image_Btn_noThank = no?.GetComponent<UiImage>();
        button_Btn_noThank = no?.GetComponent<UiButton>();
        image_Img_secBg = Node.Find("Img_secBg")?.GetComponent<UiImage>();
        text_Txt_sec = Node.Find("Img_secBg/Txt_sec")?.GetComponent<UiText>();
        if (button_Btn_levelUpAd is null || button_Btn_noThank is null || image_Img_secBg is null || text_Txt_sec is null || Tra_top is null)
            MyDebuger.LogError("RevivePanel 模板缺少 Btn_levelUpAd / Btn_noThank / Img_secBg / Img_secBg/Txt_sec / Tra_top");
        // Only logged: OnEnter checks the count again and leaves the button's children as they are
        // when there are fewer than three.
        if (ad is not null && ad.Children.Count < 3) MyDebuger.LogError("RevivePanel 的复活按钮应有三个子物体（两种样式）");
        button_Btn_levelUpAd?.OnClick.AddListener(OnReviveClick);
        button_Btn_noThank?.OnClick.AddListener(OnDeclineClick);
        playerData = PlayerDataManager.instance.playerData;
        _onReward = OnReward;
        _ads = AdsManager.instance;
        _ads.RewardCallback += _onReward;
    }

    protected override void OnRemoved()
    {
        if (_ads is not null && _onReward is not null) _ads.RewardCallback -= _onReward;
    }

    public override void OnEnter(object? obj)
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        Node.SetActive(true);
        if (PanelCanvasGroup is { } group) group.Alpha = 1f;
        if (button_Btn_levelUpAd?.Node is { } ad && ad.Children.Count >= 3)
        {
            // With chapter 1 as the highest unlocked, only child 2 shows; from chapter 2 on,
            // children 0 and 1 show instead.
            bool video = pd.curUnlockedChapter > 1;
            ad.Children[0].SetActive(video);
            ad.Children[1].SetActive(video);
            ad.Children[2].SetActive(!video);
        }
        // A countdown left from an earlier entry must stop first, or two routines would lower the
        // same _countDown and the offer would run out early.
        _routine?.Stop();
        _routine = StartRoutine(CountDownRoutine());
    }

    public override void OnPause() => Hide();

    public override void OnResume() => Node.SetActive(true);

    public override void OnExit() => Hide();

    private void Hide()
    {
        _routine?.Stop();
        _routine = null;
        // The fill tween runs apart from the routine, so stopping the routine alone would leave
        // the ring draining.
        if (image_Img_secBg is not null) Tweener.Kill(image_Img_secBg);
        Node.SetActive(false);
    }

    /// <summary>
    /// True when the panel's own node is active and it is entry 0 of the front stack, which is
    /// treated as the top. An empty stack gives false.
    /// </summary>
    private bool IsShownOnTop
    {
        get
        {
            if (!Node.ActiveSelf) return false;
            var front = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front);
            return front.Length > 0 && ReferenceEquals(front[0], this);
        }
    }

    /// <summary>
    /// Takes about 11 seconds of game time after two frames: 0.35 + 0.35 for header and ring, ten
    /// waits of 1, then 0.35 on zero. The buttons grow during the first of those ten seconds.
    /// </summary>
    private IEnumerator CountDownRoutine()
    {
        var buttons = new[] { button_Btn_levelUpAd?.Node, button_Btn_noThank?.Node };
        if (Tra_top is not null) Tra_top.LocalScale = Vector3.Zero;
        if (image_Img_secBg is not null) image_Img_secBg.Node.LocalScale = Vector3.Zero;
        foreach (var b in buttons)
            if (b is not null) b.LocalScale = Vector3.Zero;
        // An earlier offer may have left the ring partly or fully drained.
        if (image_Img_secBg is not null) image_Img_secBg.FillAmount = 1;
        _countDown = CountDownSeconds;
        ShowSeconds();
        yield return null;
        yield return null;

        if (Tra_top is not null) Tweener.Scale(Tra_top, 1f, StepSeconds);
        yield return new WaitSeconds(StepSeconds);
        if (image_Img_secBg is not null) Tweener.Scale(image_Img_secBg.Node, 1f, StepSeconds);
        yield return new WaitSeconds(StepSeconds);
        foreach (var b in buttons)
            if (b is not null) Tweener.Scale(b, 1f, StepSeconds);
        _countDown = CountDownSeconds;
        ShowSeconds();
        if (image_Img_secBg is not null) Tweener.Fill(image_Img_secBg, 0f, CountDownSeconds).SetEase(Ease.Linear).SetRealTime();

        while (_countDown > 0)
        {
            yield return new WaitSeconds(1f);
            _countDown -= 1;
            ShowSeconds();
        }
        yield return new WaitSeconds(StepSeconds);
        // Cleared before declining, so that a Hide reached through the pop finds no routine to
        // stop while this one is still executing.
        _routine = null;
        OnDeclineClick();
    }

    private void ShowSeconds()
    {
        if (text_Txt_sec is not null) text_Txt_sec.Text = _countDown.ToString(CultureInfo.InvariantCulture);
    }

    private void OnReviveClick()
    {
        // Only requests the reward; the revive itself happens in OnReward.
        if (!IsShownOnTop) return;
        AdsManager.instance.ShowRewardAd(ERewardType.Revive);
    }

    private void OnDeclineClick()
    {
        if (!IsShownOnTop) return;
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        GameManager.instance.SetGameState_Over(false);
    }

    /// <summary>The granted revive: the offer closes, the run remembers it was used, the hero stands up again.</summary>
    private void OnReward(ERewardType type)
    {
        // The callback reports other reward kinds too, and a revive granted after the offer has
        // closed is ignored, so a run already declined is not brought back.
        if (type != ERewardType.Revive || !IsShownOnTop) return;
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        // Set before the hero is looked up, so the revive counts as used even when no hero is
        // found and the run ends as a defeat.
        pd.adRevived = true;
        var hero = HeroManager.instance.GetHeroBase();
        if (hero is null)
        {
            MyDebuger.LogError("复活时没有英雄，战斗以失败结束");
            GameManager.instance.SetGameState_Over(false);
            return;
        }
        hero.AdRevive();
    }
}

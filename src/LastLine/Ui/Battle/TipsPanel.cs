using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The toast: one short line over everything that hides itself after <see cref="ShowSeconds"/> of game time. It is
/// never on a stack; a second toast replaces the first and starts the time again. It never catches the pointer, and
/// once hidden it keeps neither its timer nor its fade.
/// </summary>
public sealed class TipsPanel : BasePanel
{
    public const float ShowSeconds = 1.5f;

    private Node? resGroup;
    private UiImage? resIcon;
    private UiText? txtRewardCoin;
    private Node? tipsGroup;
    private UiText? txtTips;

    private TipsInfo? tipsInfo;
    private TimerHandle? hideTimer;

    /// <summary>The toast shown now, or the last one.</summary>
    public TipsInfo? Current => tipsInfo;

    protected override void OnCreated()
    {
        resGroup = Node.Find("Bg/ResGroup");
        resIcon = Node.Find("Bg/ResGroup/Img_icon")?.GetComponent<UiImage>();
        txtRewardCoin = Node.Find("Bg/ResGroup/Txt_rewardCoin")?.GetComponent<UiText>();
        tipsGroup = Node.Find("Bg/TipsGroup");
        txtTips = Node.Find("Bg/TipsGroup/Txt_tips")?.GetComponent<UiText>();
        if (resGroup is null || txtRewardCoin is null || tipsGroup is null || txtTips is null)
            MyDebuger.LogError("TipsPanel 模板缺少子物体 Bg/ResGroup 或 Bg/TipsGroup");
        // a toast shows over the game without taking its taps
        if (PanelCanvasGroup is { } group) group.BlocksInput = false;
    }

    public override void OnEnter(object? obj)
    {
        if (obj is not TipsInfo info) return;
        tipsInfo = info;
        ShowPanelAnimation(null);

        resGroup?.SetActive(false);
        tipsGroup?.SetActive(false);
        switch (info.commonType)
        {
            case CommonType.Tips:
                tipsGroup?.SetActive(true);
                if (txtTips is not null) txtTips.Text = info.tips;
                break;
            case CommonType.ResReward:
                resGroup?.SetActive(true);
                if (txtRewardCoin is not null) txtRewardCoin.Text = info.tips;
                break;
        }

        hideTimer?.Cancel();
        hideTimer = Runtime.Timers.After(ShowSeconds, Hide, realTime: false, owner: Node);
    }

    public override void OnPause() => Hide();

    public override void OnResume() { }

    public override void OnExit() => Hide();

    private void Hide()
    {
        hideTimer?.Cancel();
        hideTimer = null;
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        Node.SetActive(false);
    }
}

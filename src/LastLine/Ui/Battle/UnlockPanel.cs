using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The notice that a feature was unlocked (the companion drone, a skin): its picture and a line of text, with the
/// reward chime once the fade-in has completed. A tap on the close button or anywhere on it closes it.
/// </summary>
public sealed class UnlockPanel : BasePanel
{
    private UiButton? btnClose;
    private UiButton? panelButton;
    private UiText? txtUnlockTips;
    private Node? imgUnlockIcon;
    private Node? imgUnlockIcon2;

    private TipsInfo? tipsInfo;

    public TipsInfo? Current => tipsInfo;

    protected override void OnCreated()
    {
        btnClose = Node.Find("Btn_close")?.GetComponent<UiButton>();
        panelButton = Node.GetComponent<UiButton>();
        txtUnlockTips = Node.Find("txt_unlocktips")?.GetComponent<UiText>();
        imgUnlockIcon = Node.Find("img_unlockicon");
        imgUnlockIcon2 = Node.Find("img_unlockicon2");
        if (btnClose is null || txtUnlockTips is null || imgUnlockIcon is null || imgUnlockIcon2 is null)
            MyDebuger.LogError("UnlockPanel 模板缺少子物体 Btn_close / txt_unlocktips / img_unlockicon / img_unlockicon2");
        btnClose?.OnClick.AddListener(Close);
        panelButton?.OnClick.AddListener(Close);
    }

    public override void OnEnter(object? obj)
    {
        if (obj is not TipsInfo info) return;
        tipsInfo = info;
        ShowPanelAnimation(() => SoundSystem.instance.Play(SoundDefine.REWARD));
        switch (info.commonType)
        {
            case CommonType.UnlockUAV:
                imgUnlockIcon?.SetActive(false);
                imgUnlockIcon2?.SetActive(true);
                break;
            case CommonType.UnlockSkin:
                imgUnlockIcon?.SetActive(true);
                imgUnlockIcon2?.SetActive(false);
                break;
            default:
                return;
        }
        if (txtUnlockTips is not null) txtUnlockTips.Text = info.tips;
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    // only while this notice is the top of its layer: a tap on a hidden or covered notice closes nothing else
    private void Close() => this.PopIfOnTop();

    private void Hide()
    {
        // a notice hidden in the middle of its fade never plays its chime
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        Node.SetActive(false);
    }
}

using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The settings popup: the music switch, the screen-shake switch and a button that saves the record at once.
/// Each switch flips its flag of the record; the music switch also sets the hall music's volume.
/// </summary>
public sealed class SettingPanel : BasePanel
{
    /// <summary>The dimmed full-screen button behind the frame; a tap on it closes the popup.</summary>
    public const string BackgroundPath = "Btn_bg";
    public const string SavedText = "存档成功";
    public const string SaveFailedText = "存档失败";

    // set with the template
    public UiToggle? Toggle_music;
    public UiToggle? Toggle_zhendong;
    public UiButton? Btn_save;
    public Node? Go_cloudTips;

    private Node? imgTop;
    private UiText? txtTitle;
    private UiButton? btnClose;
    private PlayerData playerData = new();

    protected override void OnCreated()
    {
        playerData = PlayerDataManager.instance.playerData;
        imgTop = Node.Find("Img_Top");
        txtTitle = Node.Find("Img_Top/txt_title")?.GetComponent<UiText>();
        btnClose = Node.Find("Btn_close")?.GetComponent<UiButton>();
        if (imgTop is null || txtTitle is null || btnClose is null)
            MyDebuger.LogError("SettingPanel 模板缺少子物体 Img_Top / Img_Top/txt_title / Btn_close");
        if (Toggle_music is null || Toggle_zhendong is null || Btn_save is null || Go_cloudTips is null)
            MyDebuger.LogError("SettingPanel 模板缺少字段 Toggle_music / Toggle_zhendong / Btn_save / Go_cloudTips");
        btnClose?.OnClick.AddListener(Close);
        Node.Find(BackgroundPath)?.GetComponent<UiButton>()?.OnClick.AddListener(Close);

        ShowFlags();
        Toggle_zhendong?.OnValueChanged.AddListener(_ => playerData.isCameraShake = !playerData.isCameraShake);
        Toggle_music?.OnValueChanged.AddListener(_ => FlipMusic());
        Btn_save?.OnClick.AddListener(OnSaveClicked);
    }

    /// <summary>The switches show the record's flags; setting them this way triggers nothing.</summary>
    private void ShowFlags()
    {
        Toggle_zhendong?.SetIsOnWithoutNotify(playerData.isCameraShake);
        Toggle_music?.SetIsOnWithoutNotify(playerData.isSound);
    }

    public override void OnEnter(object? obj)
    {
        // the map page's music button flips the same flag: the switches follow the record each time they show
        ShowFlags();
        ShowPanelAnimation(null);
        Go_cloudTips?.SetActive(false);
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        HidePanelAnimation(null);
    }

    private void FlipMusic()
    {
        playerData.isSound = !playerData.isSound;
        SoundSystem.instance.SetSoundVolume(SoundDefine.BGM, playerData.isSound ? 1f : 0f);
        // the map page's own music switch shows the new state too
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, playerData);
    }

    private void OnSaveClicked()
    {
        bool saved = PlayerDataManager.instance.SaveData();
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel,
            new TipsInfo(saved ? SavedText : SaveFailedText, CommonType.Tips));
    }

    private void Close()
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_1);
    }
}

using LastLine.Core;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The localized confirm dialog: a background of the "commontipsbg" atlas chosen by the style, a title, the tip
/// texts filled into their format, and the sure and cancel buttons, each closing the dialog before its action runs.
/// An id of -1 leaves its element out.
/// </summary>
public sealed class CommonTipsPanel : BasePanel
{
    private UiImage? imgBg;
    private LocalizationText? txtTitle;
    private LocalizationText? txtTips;
    private UiButton? btnSure;
    private LocalizationText? txtSure;
    private UiButton? btnCancel;
    private LocalizationText? txtCancel;

    private CommonTipsPanelInfo? info;
    private float? sureX;

    public CommonTipsPanelInfo? Current => info;

    protected override void OnCreated()
    {
        imgBg = Node.Find("Img_bg")?.GetComponent<UiImage>();
        txtTitle = Node.Find("Img_bg/Txt_title")?.GetComponent<LocalizationText>();
        txtTips = Node.Find("Img_bg/Txt_tips")?.GetComponent<LocalizationText>();
        btnSure = Node.Find("Img_bg/Btn_sure")?.GetComponent<UiButton>();
        txtSure = Node.Find("Img_bg/Btn_sure/Txt")?.GetComponent<LocalizationText>();
        btnCancel = Node.Find("Img_bg/Btn_cancel")?.GetComponent<UiButton>();
        txtCancel = Node.Find("Img_bg/Btn_cancel/Txt")?.GetComponent<LocalizationText>();
        if (imgBg is null || txtTitle is null || txtTips is null || btnSure is null || btnCancel is null)
            MyDebuger.LogError("CommonTipsPanel 模板缺少 Img_bg、标题、提示或按钮");
        btnSure?.OnClick.AddListener(() => Close(info?.sureAction));
        btnCancel?.OnClick.AddListener(() => Close(info?.cancelAction));
    }

    public override void OnEnter(object? obj)
    {
        if (obj is not CommonTipsPanelInfo tips) return;
        info = tips;
        SpritesManager.GetCommonTipsBg(imgBg, (int)tips.commonTipsBgStyle);
        SetText(txtTitle, tips.titleId, hideWithout: true);
        if (txtTips is not null)
        {
            var ids = Array.FindAll(tips.tipsId ?? [], id => id > 0);
            txtTips.Node.SetActive(ids.Length > 0);
            if (ids.Length > 0) txtTips.SetId(ids, string.IsNullOrEmpty(tips.tipsFormat) ? "{0}" : tips.tipsFormat);
        }
        SetText(txtSure, tips.sureId);
        btnCancel?.Node.SetActive(tips.cancelId > 0);
        // alone, the sure button sits in the middle
        if (btnSure?.GetComponent<UiRect>() is { } sureRect)
        {
            sureX ??= sureRect.Position.X;
            sureRect.Position = new System.Numerics.Vector2(tips.cancelId > 0 ? sureX.Value : 0f, sureRect.Position.Y);
        }
        SetText(txtCancel, tips.cancelId);
        ShowPanelAnimation(null);
    }

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Node.SetActive(false);

    /// <summary>Shows the text of a language id; without one the element is hidden, or keeps its template text.</summary>
    private static void SetText(LocalizationText? text, int id, bool hideWithout = false)
    {
        if (text is null) return;
        if (id > 0)
        {
            text.Node.SetActive(true);
            text.SetId(id);
        }
        else if (hideWithout)
        {
            text.Node.SetActive(false);
        }
    }

    private void Close(Action? action)
    {
        this.PopIfOnTop();
        action?.Invoke();
    }
}

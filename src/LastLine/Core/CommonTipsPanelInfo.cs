/*
 * Bundles the dialog's settings into one object, the single argument that BasePanel.OnEnter
 * accepts; the only constructor assigns every field, so the field initialisers never outlast
 * construction.
 */
namespace LastLine.Core;

/// <summary>The argument of the common confirm dialog: language ids of its texts and its two actions.</summary>
public sealed class CommonTipsPanelInfo
{
    public CommonTipsBgStyle commonTipsBgStyle;
    public int titleId = -1;
    public int[] tipsId = [];
    public string tipsFormat = "{0}";
    public int sureId = -1;
    public int cancelId = -1;
    public Action? sureAction;
    public Action? cancelAction;

    public CommonTipsPanelInfo(CommonTipsBgStyle commonTipsBgStyle, int titleId, int tipsId, string tipsFormat,
        int sureId, int cancelId, Action? sureAction, Action? cancelAction)
    {
        this.commonTipsBgStyle = commonTipsBgStyle;
        this.titleId = titleId;
        // Wraps the single id in a one-element array, so 7 becomes [7]; several ids can only be
        // set through the public field afterwards.
        this.tipsId = [tipsId];
        this.tipsFormat = tipsFormat;
        this.sureId = sureId;
        this.cancelId = cancelId;
        this.sureAction = sureAction;
        this.cancelAction = cancelAction;
    }
}

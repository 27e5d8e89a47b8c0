using LastLine.Core;

namespace LastLine.Ui.Battle;

/// <summary>The short ways to open the common dialogs, as every screen opens them.</summary>
public static class BattleDialogs
{
    /// <summary>The toast with a line of text, on the front layer and off every stack.</summary>
    public static void ShowTips(string text) =>
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo(text, CommonType.Tips));
}

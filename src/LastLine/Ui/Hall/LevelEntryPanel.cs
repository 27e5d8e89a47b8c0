using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The map page's entry popups for a run outside the chapter levels. They open and close alike: a fade in that
/// refreshes their texts on entry, hidden at once when covered or popped, and an entry that resets the fight data,
/// marks the kind of run and leaves the hall for the battle.
/// </summary>
public abstract class LevelEntryPanel : BasePanel
{
    private PlayerData? playerData;

    protected PlayerData Pd => playerData ??= PlayerDataManager.instance.playerData;

    /// <summary>The title over the popup (its template's Img_Top/txt_title).</summary>
    protected UiText? TitleText { get; private set; }

    protected override void OnCreated()
    {
        playerData = PlayerDataManager.instance.playerData;
        TitleText = Node.Find("Img_Top/txt_title")?.GetComponent<UiText>();
        OnPopupCreated();
    }

    /// <summary>Looks up the popup's own parts and wires its buttons, after the shared ones.</summary>
    protected abstract void OnPopupCreated();

    /// <summary>Shows the record's counts and the state of the entry.</summary>
    public abstract void RefreshUI();

    public override void OnEnter(object? obj)
    {
        ShowPanelAnimation(null);
        RefreshUI();
    }

    public override void OnPause() => HidePanelAnimation(null);

    public override void OnExit() => HidePanelAnimation(null);

    public override void OnResume() => ShowPanelAnimation(null);

    /// <summary>Starts the run: fresh fight data, the run's kind, then the popup and the map page give way to it.</summary>
    protected static void StartRun(PlayerData pd, bool coinLevel, bool dailyChallenge)
    {
        var gm = GameManager.instance;
        gm.ResetPlayerFightData();
        pd.isCoinLevel = coinLevel;
        MyUtils.IsDailyChallenge = dailyChallenge;
        gm.SetGameState_Ready();
        var ui = UIPanelManager.instance;
        ui.PopPanel(UIPanelLayer.Middle_0);
        ui.PopPanel(UIPanelLayer.Later);
    }

    /// <summary>Pops the popup back to the map page.</summary>
    protected static void ClosePopup() => UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);

    protected static void Toast(string text) => BattleDialogs.ShowTips(text);
}

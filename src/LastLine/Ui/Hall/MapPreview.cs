using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;

namespace LastLine.Ui.Hall;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Map): sets up a fresh record that is never saved with the
/// fields below, then on the first frame opens the map page, the chapter select, a sweep, or one of the two entry
/// popups as the game would, so that the window shows them as a player sees them.
/// </summary>
public sealed class MapPreview : Component
{
    public MapPanel? page;
    public BasePanel? popup;
    /// <summary>"map", "select", "sweep" or "popup".</summary>
    public string kind = "map";
    public int unlocked = 1;
    public int play = 1;
    public int best = 1;
    public int select;
    public int energy = 30;
    public int playerLevel = 1;
    public int curPlayLevel = 1;
    public int loginDay;
    public int passTime = 7200;
    public int coinMapNum = 5;
    public int dailyDiff = 1;
    public int weapon;
    public int armor;
    /// <summary>Experience the next player level needs; 0 takes the player table's.</summary>
    public int nextExp;

    protected override void OnStarted()
    {
        var data = CheckScenes.Prepare(Runtime);
        var pd = PlayerDataManager.instance.playerData;
        pd.curUnlockedChapter = unlocked;
        pd.curPlayChapter = play;
        pd.theBestLevel = best;
        pd.curSelectChapter = select;
        pd.energy = energy;
        pd.playerLevel = playerLevel;
        pd.curPlayLevel = curPlayLevel;
        pd.loginDay = loginDay;
        pd.adRewardLevelPassTime = passTime;
        pd.coinMapNum = coinMapNum;
        pd.dailyDiff = dailyDiff;
        pd.WeaponEquip = new EquipSaveData(weapon, 1);
        pd.ArmorEquip = new EquipSaveData(armor, 1);
        if (nextExp > 0) pd.curPlayerNextExp = nextExp;
        else if (pd.curPlayerNextExp == 0) pd.curPlayerNextExp = (int)Math.Ceiling(data.GetPlayerData(pd.playerLevel)?.player_exp ?? 100);

        page?.OnInit();
        switch (kind)
        {
            case "select":
                page?.selectChapterPanel?.OnEnter(null);
                break;
            case "sweep":
                if (page?.selectChapterPanel is { } picker)
                {
                    picker.OnEnter(null);
                    picker.Btn_sweep?.Click();
                }
                break;
            case "popup":
                popup?.OnEnter(null);
                break;
        }
    }
}

using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;

namespace LastLine.Ui.Battle;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Results): puts a run's end into a fresh record that is never
/// saved, then enters the victory or defeat screen (or opens the debug panel) on the first frame, as the battle
/// would, so that the window shows the screen as a player sees it.
/// </summary>
public sealed class ResultPreview : Component
{
    public BasePanel? panel;
    /// <summary>"success", "fail" or "test".</summary>
    public string kind = "success";
    public int chapter = 2;
    public int unlockedChapter = 2;
    public int level = 12;
    public int bestLevel = 12;
    public int enterLevel = 3;
    public int playerLevel = 4;
    public int exp = 120;
    public int nextExp = 300;
    public bool coinLevel;

    protected override void OnStarted()
    {
        if (panel is null) return;
        var data = CheckScenes.Prepare(Runtime);
        var pd = PlayerDataManager.instance.playerData;
        pd.curPlayChapter = chapter;
        pd.curUnlockedChapter = unlockedChapter;
        pd.curPlayLevel = level;
        pd.theBestLevel = bestLevel;
        pd.playerEnterLevel = enterLevel;
        pd.playerLevel = playerLevel;
        pd.curPlayerExpNoTotal = exp;
        pd.curPlayerNextExp = nextExp;
        pd.isCoinLevel = coinLevel;
        pd.gameState = GameState.Over;
        switch (kind)
        {
            case "fail": panel.OnEnter(new FightResult(chapter, level, 0f)); break;
            case "test":
                TestPanel.CheckScene = true;
                panel.OnEnter(null);
                break;
            default: panel.OnEnter(null); break;
        }
    }
}

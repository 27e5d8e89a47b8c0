using LastLine.Core;
using LastLine.Data;

namespace LastLine.Ui.Hall;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Rewards): sets a fresh record that is never saved to the
/// state given by its fields and opens one of the reward popups or the achievement page on the first frame, as
/// the game would, so that the window shows it as a player sees it.
/// </summary>
public sealed class RewardsPreview : Engine.Scenes.Component
{
    /// <summary>"sign", "chapter", "offline", "achievement" or "diamond".</summary>
    public string kind = "sign";
    public BasePanel? panel;
    public AchievementPanel? page;
    public DiamondRewardPanel? diamond;

    public int loginDay = 1;
    public int[] signTaken = [];
    public int unlockedChapter = 1;
    public int[] chapterTaken = [];
    public int offlineGold;
    /// <summary>Progress per achievement line, in the order of <see cref="AchievementPanel.Lines"/>.</summary>
    public int[] progress = [];
    /// <summary>Claimed requirement per achievement line, in the same order.</summary>
    public int[] claimed = [];
    public float amount = 20;

    protected override void OnStarted()
    {
        var data = CheckScenes.Prepare(Runtime);
        var pd = PlayerDataManager.instance.playerData;
        pd.loginDay = loginDay;
        pd.dailyRewarded = [.. signTaken];
        pd.curUnlockedChapter = unlockedChapter;
        pd.chapterRewarded = [.. chapterTaken];
        pd.offlineGold = offlineGold;
        for (int i = 0; i < AchievementPanel.Lines.Length; i++)
        {
            var line = AchievementPanel.Lines[i].line;
            if (i < progress.Length) pd.achievementDic[line] = progress[i];
            if (i < claimed.Length) pd.achievementRewardDic[line] = claimed[i];
        }

        switch (kind)
        {
            case "achievement":
            case "diamond":
                page?.OnInit();
                diamond?.OnInit();
                page?.OnEnter(null);
                if (kind == "diamond") diamond?.OnShowPanel(static _ => { }, amount);
                break;
            default:
                panel?.OnEnter(null);
                break;
        }
    }
}

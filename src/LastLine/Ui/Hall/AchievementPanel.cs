using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;

namespace LastLine.Ui.Hall;

/// <summary>
/// The hall's achievement page: ten lines of progress, each showing its current tier. Progress arrives from all
/// over the game as "ACHIEVEMENT_UPDATE" (line, amount) and is counted from the hall's creation on, battles
/// included. Progress is counted per line, so what goes beyond one tier counts toward the next.
/// </summary>
public sealed class AchievementPanel : BasePanel
{
    /// <summary>The ten lines with their first tier ids, in the page's order.</summary>
    public static readonly (string line, int firstId)[] Lines =
    [
        ("消灭僵尸", 51001),
        ("升级天赋", 52001),
        ("角色升级", 53001),
        ("抽普通宝箱", 54001),
        ("抽稀有宝箱", 55001),
        ("消耗金币", 56001),
        ("消耗钻石", 57001),
        ("强化装备", 58001),
        ("完成关卡", 59001),
        ("完成章节", 60001),
    ];

    /// <summary>The ten rows, in line order.</summary>
    public List<GUIAchievement> Achievements = new();
    /// <summary>Shown while some row can be claimed.</summary>
    public Node? Go_redPoint;

    private PlayerData? playerData;
    private bool listening;

    /// <summary>Whether some line's current tier can be claimed now.</summary>
    public bool CanClaimAny => Go_redPoint?.ActiveSelf ?? AnyClaimable();

    public override void OnInit()
    {
        var pd = playerData = PlayerDataManager.instance.playerData;
        pd.achievementIDDic ??= new Dictionary<string, int>();
        pd.achievementDic ??= new Dictionary<string, int>();
        pd.achievementRewardDic ??= new Dictionary<string, int>();
        if (pd.achievementIDDic.Count == 0)
            foreach (var (line, firstId) in Lines) pd.achievementIDDic[line] = firstId;

        var data = DataManager.instance;
        bool canClaim = false;
        int i = 0;
        foreach (var (line, firstId) in pd.achievementIDDic)
        {
            if (i >= Achievements.Count) break;
            var row = Achievements[i++];
            if (row is null) continue;
            var tier = data.GetAchievement(firstId);
            if (tier is null)
            {
                row.Node.SetActive(false);
                continue;
            }
            pd.achievementDic.TryAdd(line, 0);
            pd.achievementRewardDic.TryAdd(line, 0);
            int progress = pd.achievementDic[line];
            int claimed = pd.achievementRewardDic[line];
            while (tier is not null && claimed >= tier.achievement_requirement)
                tier = data.achievementDataDic.GetValueOrDefault(tier.achievement_ID + 1);
            if (tier is null)
            {
                row.Node.SetActive(false);
                continue;
            }
            row.Node.SetActive(true);
            row.Init(tier, progress);
            if (tier.achievement_requirement <= progress) canClaim = true;
        }
        // rows the record has no line for stay out of sight
        for (; i < Achievements.Count; i++) Achievements[i]?.Node.SetActive(false);
        Go_redPoint?.SetActive(canClaim);

        if (!listening)
        {
            listening = true;
            EventCenter.AddListener<string, int>(EventDefine.ACHIEVEMENT_UPDATE, OnAchievementUpdate);
        }
    }

    protected override void OnRemoved()
    {
        if (listening) EventCenter.RemoveListener<string, int>(EventDefine.ACHIEVEMENT_UPDATE, OnAchievementUpdate);
        listening = false;
    }

    public override void OnEnter(object? obj) => Node.SetActive(true);

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => Node.SetActive(true);

    public override void OnExit() => Node.SetActive(false);

    /// <summary>Adds <paramref name="amount"/> to a line's progress and refreshes its row and the red point.</summary>
    public void OnAchievementUpdate(string line, int amount)
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        if (line is null) return;
        long next = (long)pd.achievementDic.GetValueOrDefault(line) + amount;
        int progress = next > int.MaxValue ? int.MaxValue : next < 0 ? 0 : (int)next;
        pd.achievementDic[line] = progress;

        bool canClaim = false;
        foreach (var row in Achievements)
        {
            if (Component.IsGone(row)) continue;
            if (row.curAchievementStr == line) row.ProgressUpdate(progress);
            if (row.Node.ActiveSelf && row.curAchievement is not null && row.CanReward()) canClaim = true;
        }
        Go_redPoint?.SetActive(canClaim);
    }

    private bool AnyClaimable()
    {
        foreach (var row in Achievements)
            if (!Component.IsGone(row) && row.Node.ActiveSelf && row.curAchievement is not null && row.CanReward()) return true;
        return false;
    }
}

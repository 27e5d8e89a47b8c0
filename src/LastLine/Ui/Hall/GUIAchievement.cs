using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Input;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// One achievement row: the current tier of one line with its progress bar, its diamonds and, once the bar is
/// full, the claim button. A claim opens the hall's diamond popup; its answer pays the tier once or doubled and
/// moves the row to the line's next tier, or hides it when the line has no further tier.
/// </summary>
public sealed class GUIAchievement : Component
{
    public UiImage? Img_bar;
    public UiText? Txt_des;
    public UiText? Txt_progress;
    public UiText? Txt_rewardNum;
    public UiButton? Btn_reward;
    /// <summary>Shown while the bar is not full, in place of the claim button.</summary>
    public Node? Go_unfinished;

    public int curReward;
    public int curAchievementID;
    public string curAchievementStr = "";
    public Achievement? curAchievement;
    private PlayerData? playerData;
    private int progress;
    private bool wired;

    /// <summary>The progress the row shows now.</summary>
    public int Progress => progress;

    protected override void OnCreated() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        if (Img_bar is null || Txt_des is null || Txt_progress is null || Txt_rewardNum is null || Btn_reward is null)
            MyDebuger.LogError("GUIAchievement 模板缺少 Img_bar、Txt_des、Txt_progress、Txt_rewardNum 或 Btn_reward: " + Node.Name);
        Btn_reward?.OnClick.AddListener(ClaimTap);
        // a tap anywhere on the row acts as its claim button while that one is shown
        Node.GetComponent<UiButton>()?.OnClick.AddListener(ClaimTap);
    }

    /// <summary>Shows <paramref name="tier"/> of the line with <paramref name="progressValue"/>.</summary>
    public void Init(Achievement tier, int progressValue)
    {
        Wire();
        playerData = PlayerDataManager.instance.playerData;
        curAchievement = tier;
        curAchievementID = tier.achievement_ID;
        curAchievementStr = tier.achievement_tips ?? "";
        curReward = ToInt(tier.achievement_quantity);
        ProgressUpdate(progressValue);
    }

    /// <summary>Shows a new progress of the current tier.</summary>
    private Achievement? _described;
    private string _progressOf = "";

    public void ProgressUpdate(int progressValue)
    {
        progress = progressValue;
        var tier = curAchievement;
        if (tier is null) return;
        float requirement = tier.achievement_requirement;
        float fill = requirement > 0 ? Math.Min(1f, progressValue / requirement) : 1f;
        if (float.IsNaN(fill) || fill < 0) fill = 0;
        if (Img_bar is not null) Img_bar.FillAmount = fill;
        if (!ReferenceEquals(tier, _described))
        {
            // the same tier's texts while its progress grows
            if (Txt_des is not null) Txt_des.Text = Describe(tier);
            if (Txt_rewardNum is not null) Txt_rewardNum.Text = Num(tier.achievement_quantity);
            _progressOf = "/" + Num(requirement);
            _described = tier;
        }
        Txt_progress?.SetNumber(progressValue, suffix: _progressOf); // no new string for each kill
        Btn_reward?.Node.SetActive(fill >= 1f);
        Go_unfinished?.SetActive(fill < 1f);
        if (fill == 1f) Node.SetAsFirstSibling();
    }

    /// <summary>The bar is full: the tier can be claimed.</summary>
    public bool CanReward() => Img_bar is not null ? Img_bar.FillAmount >= 1f : curAchievement is { } t && progress >= t.achievement_requirement;

    /// <summary>
    /// The tier's description: every "n" stands for the requirement, and enemies are called "敌人".
    /// </summary>
    public static string Describe(Achievement tier)
    {
        var text = (tier.achievement_text ?? "").Replace("n", "{0}", StringComparison.Ordinal).Replace("僵尸", "敌人", StringComparison.Ordinal);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, Num(tier.achievement_requirement));
        }
        catch (FormatException)
        {
            MyDebuger.LogError("成就描述无法格式化: " + tier.achievement_text);
            return (tier.achievement_text ?? "").Replace("僵尸", "敌人", StringComparison.Ordinal);
        }
    }

    /// <summary>A table number as the row shows it: whole numbers without a fraction or exponent.</summary>
    public static string Num(float value)
    {
        if (float.IsFinite(value) && value == MathF.Floor(value) && MathF.Abs(value) < 1e15f)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The popup's answer for the tier this row showed when it opened: pays its diamonds (twice when doubled),
    /// notes the tier as claimed and moves on to the next tier. An answer for a tier the row has left, or for a
    /// bar that is not full, pays nothing.
    /// </summary>
    public void HandleReward(int tierId, bool doubled)
    {
        var tier = curAchievement;
        if (tier is null || tier.achievement_ID != tierId || curAchievementID != tierId || !CanReward()) return;
        var pdm = PlayerDataManager.instance;
        var pd = playerData ??= pdm.playerData;
        long pay = doubled ? 2L * curReward : curReward;
        if (pay > 0) pdm.ChangeCurrency(CurrencyType.Diamond, (int)Math.Min(int.MaxValue, pay));
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        string line = curAchievementStr;
        pd.achievementRewardDic[line] = ToInt(tier.achievement_requirement);

        curAchievementID += 1;
        var next = DataManager.instance.achievementDataDic.GetValueOrDefault(curAchievementID);
        if (next is null)
        {
            curAchievement = null;
            Node.SetActive(false);
        }
        else
        {
            curAchievementStr = next.achievement_tips ?? "";
            pd.achievementDic.TryAdd(curAchievementStr, 0);
            Init(next, pd.achievementDic[curAchievementStr]);
            if (CanReward()) Node.SetAsFirstSibling();
            else Node.SetAsLastSibling();
        }
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, line, 0);
    }

    /// <summary>The claim button: asks the hall's diamond popup for the tier's diamonds.</summary>
    public void ClaimTap()
    {
        if (Btn_reward is null || !Btn_reward.Node.ActiveSelf || curAchievement is null) return;
        var popup = DiamondRewardPanel.FindInHall();
        if (popup is null)
        {
            MyDebuger.LogError("大厅没有钻石奖励弹窗，无法领取成就奖励");
            return;
        }
        int tierId = curAchievementID;
        popup.OnShowPanel(doubled => HandleReward(tierId, doubled), curReward);
    }

    protected override void OnFrame()
    {
        if (!Main.HasInstance || !Main.instance.isDebug) return;
        if (Runtime.Input.GetKeyDown(Key.F11) && Btn_reward is { Node.ActiveSelf: true }) ClaimTap();
    }

    private static int ToInt(float value) =>
        float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}

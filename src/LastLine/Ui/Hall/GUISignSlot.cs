using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// One day of the seven-day sign-in: the day, up to two reward cells, the claim marker once the day is reached
/// and the "tomorrow" marker on the day after the last reached one. The slot hides itself once its day is taken;
/// the cell it sits in keeps the day's place with its "taken" look.
/// </summary>
public sealed class GUISignSlot : Component
{
    public const string DayFormat = "第{0}天";

    public UiText? txt_day;
    /// <summary>The day's text on the cell's "taken" look, under the slot.</summary>
    public UiText? txt_takenDay;
    public Node? go_tomorrow;
    public Node? go_button;
    /// <summary>Shown instead of the claim marker when the day has nothing to pay (a broken table).</summary>
    public Node? go_empty;
    /// <summary>Shown on the days after tomorrow.</summary>
    public Node? go_later;
    public GUIReward? uiReward1;
    public GUIReward? uiReward2;

    public List<RewardData> rewardList = new();
    private int _day;
    private Action? ac;

    public int Day => _day;

    /// <summary>Whether the day's claim marker is up and the slot itself is shown.</summary>
    public bool IsClaimable => Node.ActiveSelf && go_button is { ActiveSelf: true };

    /// <summary>Fills the slot from award row <paramref name="rowId"/> for <paramref name="day"/>; <paramref name="callback"/> runs after a claim.</summary>
    public void Init(int rowId, int day, Action? callback)
    {
        _day = day;
        ac = callback;
        var pd = PlayerDataManager.instance.playerData;
        rewardList = AwardRewards.Read(DataManager.instance.GetAwardData(rowId), 2);

        // a day without anything to pay is never offered, so it cannot hold the claim button on itself
        bool payable = rewardList.Count > 0;
        go_button?.SetActive(payable && pd.loginDay >= day);
        go_tomorrow?.SetActive(payable && day == pd.loginDay + 1L);
        go_later?.SetActive(payable && day > pd.loginDay + 1L);
        go_empty?.SetActive(!payable);
        string dayText = string.Format(CultureInfo.InvariantCulture, DayFormat, day);
        if (txt_day is not null) txt_day.Text = dayText;
        if (txt_takenDay is not null) txt_takenDay.Text = dayText;

        Fill(uiReward1, 0);
        Fill(uiReward2, 1);
        Node.SetActive(!pd.CheckRewardedSign(day));
    }

    /// <summary>Claims the day: shows and credits its rewards, notes the day as taken and hides the slot.</summary>
    public void HandleReward()
    {
        var pd = PlayerDataManager.instance.playerData;
        if (!pd.CheckHasSignReward(_day) || rewardList.Count == 0) return;
        AwardRewards.ShowAndGrant(rewardList);
        pd.AddSignReward(_day);
        Node.SetActive(false);
        ac?.Invoke();
    }

    public List<RewardData> GetRewardDatas() => rewardList;

    private void Fill(GUIReward? cell, int index) => GUIReward.ShowEntry(cell, rewardList, index);
}

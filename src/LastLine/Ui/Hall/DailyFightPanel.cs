using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The daily challenge's entry popup: three entries a day for 5 energy each (6 needed), with a switch between the
/// normal and the hard difficulty, and the worn weapon and armor whose fragments a won challenge pays.
/// </summary>
public sealed class DailyFightPanel : LevelEntryPanel
{
    public const string TipsFormat = "今日次数(每日重置):{0}/3";
    public const int EnergyCost = 5;

    private UiButton? btnEnter;
    private UiText? txtCost;
    private UiText? txtTips2;

    // set with the template
    public UiToggle? Toggle_diff;
    public GUIReward? uIWPReward;
    public GUIReward? uIAMORReward;

    protected override void OnPopupCreated()
    {
        btnEnter = Node.Find("Btn_enter")?.GetComponent<UiButton>();
        txtCost = Node.Find("Btn_enter/Txt_cost")?.GetComponent<UiText>();
        txtTips2 = Node.Find("Txt_tips2")?.GetComponent<UiText>();
        if (TitleText is null || btnEnter is null || txtCost is null || txtTips2 is null || Toggle_diff is null)
            MyDebuger.LogError("DailyFightPanel 模板缺少 Img_Top/txt_title、Btn_enter、Btn_enter/Txt_cost、Txt_tips2 或 Toggle_diff");
        btnEnter?.OnClick.AddListener(OnEnterClicked);
        // the dimmed background around the popup closes it
        Node.Find("Bg")?.GetComponent<UiButton>()?.OnClick.AddListener(Close);

        var pd = Pd;
        Toggle_diff?.SetIsOnWithoutNotify(pd.dailyDiff > 1);
        MyUtils.DailyChallengeDiff = pd.dailyDiff;
        Toggle_diff?.OnValueChanged.AddListener(OnDiff);
    }

    public override void RefreshUI()
    {
        var pd = Pd;
        ShowTips();
        // the switch follows the record (a save loaded since, a debug change)
        Toggle_diff?.SetIsOnWithoutNotify(pd.dailyDiff > 1);
        MyUtils.DailyChallengeDiff = pd.dailyDiff > 1 ? 2 : 1;
        uIWPReward?.Init(new RewardData(pd.WeaponEquip.id));
        uIAMORReward?.Init(new RewardData(pd.ArmorEquip.id));
    }

    private void ShowTips()
    {
        if (txtTips2 is not null) txtTips2.Text = string.Format(CultureInfo.InvariantCulture, TipsFormat, Pd.dailyChallenge);
    }

    public void OnDiff(bool _)
    {
        var pd = Pd;
        pd.dailyDiff = pd.dailyDiff == 1 ? 2 : 1;
        MyUtils.DailyChallengeDiff = pd.dailyDiff;
    }

    private void OnEnterClicked()
    {
        var pd = Pd;
        if (pd.dailyChallenge <= 0) Toast("每日次数已用完");
        else if (pd.energy > EnergyCost) HandleEnter();
        else Toast("体力不足");
    }

    private void HandleEnter()
    {
        var pd = Pd;
        pd.energy -= EnergyCost;
        if (pd.energy < 0) pd.energy = 0;
        if (!(Main.HasInstance && Main.instance.isDebug)) pd.dailyChallenge -= 1;
        ShowTips();
        StartRun(pd, coinLevel: false, dailyChallenge: true);
    }

    private void Close()
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        ClosePopup();
    }
}

using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Hall;

/// <summary>
/// The gold earned while the game was closed, collected once or doubled by a reward request. The gold is
/// credited the moment it is collected; the coins that fly to the hall's gold icon are only the picture, so
/// quitting while they fly loses nothing.
/// </summary>
public sealed class OfflineRewardPanel : BasePanel
{
    public const string Title = "离线奖励";

    private UiText? txtTitle;
    private UiText? txtRewardGold;
    private UiButton? btnNormal;
    private UiButton? btnDouble;
    private UiButton? btnClose;
    private PlayerData? playerData;
    private bool askedDouble;
    private bool joined;

    /// <summary>The gold text shown ("+" and the amount).</summary>
    public string ShownGold => txtRewardGold?.Text ?? "";

    protected override void OnCreated()
    {
        txtTitle = Node.Find("Img_Top/txt_title")?.GetComponent<UiText>();
        txtRewardGold = Node.Find("txt_rewardgold")?.GetComponent<UiText>();
        btnNormal = Node.Find("Btn_normal")?.GetComponent<UiButton>();
        btnDouble = Node.Find("Btn_double")?.GetComponent<UiButton>();
        btnClose = Node.Find("Btn_close")?.GetComponent<UiButton>();
        if (txtTitle is null || txtRewardGold is null || btnNormal is null || btnDouble is null || btnClose is null)
            MyDebuger.LogError("OfflineRewardPanel 模板缺少 Img_Top/txt_title、txt_rewardgold、Btn_normal、Btn_double 或 Btn_close");
        btnNormal?.OnClick.AddListener(Collect);
        btnDouble?.OnClick.AddListener(AskDouble);
        btnClose?.OnClick.AddListener(CloseByTap);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(CloseByTap);
    }

    protected override void OnRemoved()
    {
        if (joined && AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
    }

    /// <summary>Joins the reward service once; done on the first opening, which follows the creation at once.</summary>
    private void Join()
    {
        if (joined) return;
        joined = true;
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    public override void OnEnter(object? obj)
    {
        playerData = PlayerDataManager.instance.playerData;
        askedDouble = false;
        Join();
        ShowPanelAnimation(null);
        int g = MyUtils.CalRewardForTalent(playerData);
        if (txtRewardGold is not null) txtRewardGold.Text = "+" + g.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => Node.SetActive(true);

    public override void OnExit()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        HidePanelAnimation(null);
    }

    /// <summary>"Btn_normal": credits the offline gold once and closes; with nothing gathered nothing happens.</summary>
    public void Collect()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        int g = MyUtils.CalRewardForTalent(pd);
        if (g <= 0) return;
        Pay(pd, g);
        EventCenter.Broadcast(EventDefine.OFFLINE_COIN_FULL, false);
    }

    /// <summary>Answer of the reward service: twice the gold, credited at once, then the popup closes.</summary>
    public void OnAdReward(ERewardType type)
    {
        if (type != ERewardType.DoubleOfflineReward || !askedDouble) return;
        askedDouble = false;
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        int g = MyUtils.CalRewardForTalent(pd);
        Pay(pd, (int)Math.Min(int.MaxValue, 2L * g));
    }

    private void AskDouble()
    {
        if (!Node.ActiveSelf) return;
        askedDouble = true;
        AdsManager.instance.ShowRewardAd(ERewardType.DoubleOfflineReward);
        askedDouble = false;
    }

    private void Pay(PlayerData pd, int gold)
    {
        SoundSystem.instance.Play(SoundDefine.COIN);
        // credited now: the coin flight is only the picture of it
        if (gold > 0) PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, gold);
        pd.offlineGold = 0;
        if (gold > 0 && Main.HasInstance) Main.instance.AddGoldAnim(gold, UIPanelLayer.Front, null);
        PopSelf();
    }

    private void CloseByTap()
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        PopSelf();
    }

    private void PopSelf()
    {
        if (!this.PopIfOnTop(UIPanelLayer.Front)) HidePanelAnimation(null);
    }
}

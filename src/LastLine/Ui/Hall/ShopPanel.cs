/*
 * Sells chests and gold, and runs the wait for the free chest. A chest purchase pays through Pay,
 * raises the daily price if the chest is a normal one, and hands over to the chest panel through
 * OpenChests; the free chest gets there from the ad callback instead. RefreshUI brings labels,
 * free-chest button and countdown in line with the record, so it runs whenever the page shows or
 * the chest panel closes. The countdown writes its progress into the record's freeBoxPassTime,
 * which decides whether the chest is ready.
 */
using System.Collections;
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The shop page of the hall: normal chests for gold (the price rises with each purchase of the day), rare
/// chests for diamonds, a free rare chest every four hours of real time, and three gold packs for diamonds.
/// A purchase the player cannot afford spends nothing and says why.
/// </summary>
public sealed class ShopPanel : BasePanel
{
    public const string TemplatePath = "Res/Prefabs/UI/Hall/ShopPanel";
    public const string NoGold = "金币不足";
    public const string NoDiamond = "钻石不足";
    private const string ContentPath = "Scroll View/Viewport/Content/";

    /// <summary>The gold packs: diamonds paid and gold credited.</summary>
    public static readonly (int diamonds, int gold)[] GoldPacks = [(30, 1600), (80, 5000), (200, 15000)];

    /// <summary>
    /// These references are looked up by path in OnCreated and stay null when the template lacks
    /// the node, so their users check for null.
    /// </summary>
    private UiButton? button_Btn_costOne;
    private UiText? text_Txt_needCoin;
    private UiButton? button_Btn_cost10;
    private UiText? text_Txt_needCoin10;
    private UiButton? button_Btn_costOneGem;
    private UiButton? button_Btn_costGem10;
    private UiButton? button_Btn_adBox;
    private UiText? text_txt_NextFreeTime;
    private UiButton? button_Btn_buy1;
    private UiButton? button_Btn_buy2;
    private UiButton? button_Btn_buy3;

    public ShopRewardPanel? ShopRewardPanel;
    public Node? rewardCoinPanel;
    public UiText? rewardCoin;

    public float _coinShowTime;
    /// <summary>
    /// The price last put on the labels. The purchases work it out again from the record and do not
    /// charge this value.
    /// </summary>
    public int _curNormalCost;
    public int _freeBoxTotalTime => 14400;
    private RoutineHandle? routineFreeBox;
    private PlayerData? playerData;
    private bool initialised;

    /// <summary>Price of one normal chest after <paramref name="normalBoxLv"/> purchases today (stops at the largest balance).</summary>
    public static int NormalCost(int normalBoxLv)
    {
        // The sum is made in long so that a huge purchase count cannot overflow before the cap. No
        // purchases give 1000, three give 2500; a negative count is priced as 0.
        long cost = 1000L + 500L * Math.Max(0, normalBoxLv);
        return cost > int.MaxValue ? int.MaxValue : (int)cost;
    }

    /// <summary>
    /// Pays a price. A price the balance cannot cover (or one beyond any balance) spends nothing and, with a
    /// refusal text, shows it as a toast. True when paid.
    /// </summary>
    public static bool Pay(CurrencyType type, long price, string? refusal)
    {
        var manager = PlayerDataManager.instance;
        // The range test comes first because the cast to int is valid only for prices up to
        // int.MaxValue, and a negative price would otherwise credit the balance. ChangeCurrency
        // comes last: it is the step that spends, so an earlier refusal leaves the balance alone.
        if (price < 0 || price > int.MaxValue || manager.GetCurrency(type) < price || !manager.ChangeCurrency(type, -(int)price))
        {
            if (refusal is not null) BattleDialogs.ShowTips(refusal);
            return false;
        }
        return true;
    }

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the countdown of the free chest is running.</summary>
    public bool IsCountingDown => routineFreeBox is { IsDone: false };

    protected override void OnCreated()
    {
        button_Btn_costOne = Button("normalBg/Btn_costOne");
        text_Txt_needCoin = Node.Find(ContentPath + "normalBg/Btn_costOne/Txt_needCoin")?.GetComponent<UiText>();
        button_Btn_cost10 = Button("normalBg/Btn_cost10");
        text_Txt_needCoin10 = Node.Find(ContentPath + "normalBg/Btn_cost10/Txt_needCoin10")?.GetComponent<UiText>();
        button_Btn_costOneGem = Button("rareBg/Btn_costOneGem");
        button_Btn_costGem10 = Button("rareBg/Btn_costGem10");
        button_Btn_adBox = Button("Imgadbg/Btn_adBox");
        text_txt_NextFreeTime = Node.Find(ContentPath + "Imgadbg/txtNextFreeTime/txt_NextFreeTime")?.GetComponent<UiText>();
        button_Btn_buy1 = Button("ImgCoinBg1/Btn_buy1");
        button_Btn_buy2 = Button("ImgCoinBg2/Btn_buy2");
        button_Btn_buy3 = Button("ImgCoinBg3/Btn_buy3");
        if (button_Btn_costOne is null || text_Txt_needCoin is null || button_Btn_cost10 is null || text_Txt_needCoin10 is null
            || button_Btn_costOneGem is null || button_Btn_costGem10 is null || button_Btn_adBox is null || text_txt_NextFreeTime is null
            || button_Btn_buy1 is null || button_Btn_buy2 is null || button_Btn_buy3 is null)
            MyDebuger.LogError("ShopPanel 模板缺少宝箱、免费宝箱或金币礼包的按钮");
        if (ShopRewardPanel is null || rewardCoinPanel is null || rewardCoin is null)
            MyDebuger.LogError("ShopPanel 模板缺少 ShopRewardPanel 或金币弹出");
    }

    private UiButton? Button(string path) => Node.Find(ContentPath + path)?.GetComponent<UiButton>();

    public override void OnInit()
    {
        // A second run would add the listeners again, and one tap would then buy twice.
        if (initialised) return;
        initialised = true;
        playerData = PlayerDataManager.instance.playerData;
        rewardCoinPanel?.SetActive(false);
        button_Btn_costOne?.OnClick.AddListener(BuyNormalOne);
        button_Btn_cost10?.OnClick.AddListener(BuyNormalTen);
        button_Btn_costOneGem?.OnClick.AddListener(() => BuyRare(false));
        button_Btn_costGem10?.OnClick.AddListener(() => BuyRare(true));
        button_Btn_adBox?.OnClick.AddListener(FreeBox);
        button_Btn_buy1?.OnClick.AddListener(() => BuyGold(0));
        button_Btn_buy2?.OnClick.AddListener(() => BuyGold(1));
        button_Btn_buy3?.OnClick.AddListener(() => BuyGold(2));

        if (ShopRewardPanel is not null)
        {
            ShopRewardPanel.OnInit();
            // the chest panel may have raised the price: the labels follow when it closes
            ShopRewardPanel.Closed = RefreshUI;
        }
        RefreshUI();

        if (button_Btn_adBox is not null)
        {
            var children = button_Btn_adBox.Node.Children;
            bool later = playerData.curUnlockedChapter > 1;
            // From chapter 2 on the button's second child shows and its first child sits at x =
            // 49; before that the second is hidden and the first is at x = 0.
            if (children.Count > 1) children[1].SetActive(later);
            if (children.Count > 0 && children[0].GetComponent<UiRect>() is { } r) r.Position = new(later ? 49f : 0f, r.Position.Y);
        }
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    public override void OnEnter(object? obj)
    {
        Node.SetActive(true);
        RefreshUI();
    }

    public override void OnResume()
    {
        Node.SetActive(true);
        RefreshUI();
    }

    public override void OnPause() => Node.SetActive(false);

    public override void OnExit() => Node.SetActive(false);

    protected override void OnActivated()
    {
        // a new day (daily reset) or the chest panel may have moved the price while the page was hidden
        if (initialised) RefreshUI();
    }

    protected override void OnRemoved()
    {
        // Takes back the subscription made in OnInit, so that a later ad reward does not call a
        // removed page. The countdown needs its own stop because it may be running on Main, which
        // outlives this node.
        if (AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
        routineFreeBox?.Stop();
    }

    public void OnAdReward(ERewardType type)
    {
        // The callback reports rewards of other types too; they are ignored here.
        if (type != ERewardType.FreeBoxReward) return;
        var pd = PlayerDataManager.instance.playerData;
        // The waiting time goes back to 0 before the refresh, so that RefreshUI finds the chest
        // not ready, hides its button and starts a new countdown. The chest then opens as a single
        // rare one marked as an ad reward.
        pd.freeBoxPassTime = 0;
        RefreshUI();
        OpenChests(false, true, false);
    }

    public void RefreshUI()
    {
        var pd = playerData = PlayerDataManager.instance.playerData;
        _curNormalCost = NormalCost(pd.normalBoxLv);
        if (text_Txt_needCoin is not null) text_Txt_needCoin.Text = Num(_curNormalCost);
        if (text_Txt_needCoin10 is not null) text_Txt_needCoin10.Text = Num(10L * _curNormalCost);
        // Ready means 14400 seconds or more have passed: at 14000 there are 400 left, and the time
        // label shows instead of the button.
        bool ready = _freeBoxTotalTime - pd.freeBoxPassTime <= 0;
        ShowFreeReady(ready);
        if (!ready)
        {
            if (text_txt_NextFreeTime is not null) text_txt_NextFreeTime.Text = MyUtils.ToDataTime(Remaining(pd), true);
            // RefreshUI runs often, and a second countdown beside the first would count each
            // second twice.
            if (!IsCountingDown) StartCountdown();
        }
    }

    /// <summary>
    /// A negative passed time counts as 0, so the label never shows more than the full 14400
    /// seconds.
    /// </summary>
    private int Remaining(PlayerData pd) => _freeBoxTotalTime - Math.Max(0, pd.freeBoxPassTime);

    private void ShowFreeReady(bool ready)
    {
        // The button and the time label are never shown together. The label's parent is switched
        // as well, so that the node around it disappears with it.
        button_Btn_adBox?.Node.SetActive(ready);
        text_txt_NextFreeTime?.Node.SetActive(!ready);
        text_txt_NextFreeTime?.Node.Parent?.SetActive(!ready);
    }

    private void StartCountdown()
    {
        // on the long-lived Main, so the countdown goes on while the page is hidden
        var routine = FreeBoxCountdown();
        // The handle is kept so that IsCountingDown can tell whether a countdown runs and
        // OnRemoved can stop it.
        if (Main.HasInstance) routineFreeBox = Main.instance.StartRoutine(routine);
        else if (Node.Runtime is { } runtime) routineFreeBox = runtime.Routines.Start(routine, owner: Node);
    }

    private IEnumerator FreeBoxCountdown()
    {
        var pd = PlayerDataManager.instance.playerData;
        if (pd.freeBoxPassTime < 0) pd.freeBoxPassTime = 0;
        while (_freeBoxTotalTime - pd.freeBoxPassTime > 0)
        {
            yield return new WaitRealSeconds(1f);
            // The record is fetched again after each wait, so that the second is added to the
            // current one even if the manager's record was replaced meanwhile.
            pd = PlayerDataManager.instance.playerData;
            if (pd.freeBoxPassTime < 0) pd.freeBoxPassTime = 0;
            if (pd.freeBoxPassTime < int.MaxValue) pd.freeBoxPassTime++;
            // The routine can outlive the page when it runs on Main. The second is counted in any
            // case, but the text is touched only while it still exists.
            if (text_txt_NextFreeTime is not null && !IsGone(text_txt_NextFreeTime))
                text_txt_NextFreeTime.Text = MyUtils.ToDataTime(Remaining(pd), true);
        }
        if (!IsGone(this)) ShowFreeReady(true);
        routineFreeBox = null;
    }

    private void BuyNormalOne()
    {
        var pd = PlayerDataManager.instance.playerData;
        // The price comes from the record at the moment of the tap. The level goes up only after
        // payment and before the chest panel opens, because that panel works out its own price
        // from the record on entry.
        if (!Pay(CurrencyType.Gold, NormalCost(pd.normalBoxLv), NoGold)) return;
        RaiseNormalLevel(pd);
        OpenChests(true, false, false);
    }

    private void BuyNormalTen()
    {
        var pd = PlayerDataManager.instance.playerData;
        // Ten chests cost ten times the current price but raise the level by one only: with no
        // purchases yet they cost 10000 gold, and the next single chest costs 1500. The long
        // factor keeps the product from overflowing; Pay refuses what exceeds an int.
        if (!Pay(CurrencyType.Gold, 10L * NormalCost(pd.normalBoxLv), NoGold)) return;
        RaiseNormalLevel(pd);
        OpenChests(true, false, true);
    }

    private void BuyRare(bool ten)
    {
        if (!Pay(CurrencyType.Diamond, ten ? ShopRewardPanel.RareTenCost : ShopRewardPanel.RareOneCost, NoDiamond)) return;
        OpenChests(false, false, ten);
    }

    private void RaiseNormalLevel(PlayerData pd)
    {
        if (pd.normalBoxLv < int.MaxValue) pd.normalBoxLv++;
        _curNormalCost = NormalCost(pd.normalBoxLv);
        if (text_Txt_needCoin is not null) text_Txt_needCoin.Text = Num(_curNormalCost);
        if (text_Txt_needCoin10 is not null) text_Txt_needCoin10.Text = Num(10L * _curNormalCost);
    }

    private void OpenChests(bool normal, bool ad, bool ten)
    {
        if (ShopRewardPanel is null) return;
        // Both flags must be set before OnEnter, which draws at once and reads them to choose the
        // box, the prices and the buttons.
        ShopRewardPanel._isNormal = normal;
        ShopRewardPanel._isAd = ad;
        ShopRewardPanel.OnEnter(ten);
    }

    private void FreeBox()
    {
        var pd = PlayerDataManager.instance.playerData;
        if (_freeBoxTotalTime - pd.freeBoxPassTime > 0) return; // not ready: nothing to claim
        SoundSystem.instance.Play(SoundDefine.CLICK);
        // Only the ad is requested here. The waiting time is reset and the chest opened in
        // OnAdReward, once the reward is reported.
        AdsManager.instance.ShowRewardAd(ERewardType.FreeBoxReward);
    }

    private void BuyGold(int pack)
    {
        var (diamonds, gold) = GoldPacks[pack];
        // The diamonds go first, so a refused payment credits no gold. Pack 1, for example, takes
        // 80 diamonds and gives 5000 gold.
        if (!Pay(CurrencyType.Diamond, diamonds, NoDiamond)) return;
        SoundSystem.instance.Play(SoundDefine.BUY);
        PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, gold);
        RewardCoin(gold);
    }

    public void RewardCoin(int amount)
    {
        // The popup stays for two seconds, counted down in OnFrame; another purchase in that time
        // starts the two seconds again.
        _coinShowTime = 2f;
        if (rewardCoinPanel is null) return;
        // A growth still running from the previous purchase is ended first, or it would go on
        // changing the scale that is reset to 0 below.
        Tweener.Kill(rewardCoinPanel, complete: true);
        rewardCoinPanel.LocalScale = new(0, 0, 1);
        rewardCoinPanel.SetActive(true);
        Tweener.Scale(rewardCoinPanel, 1f, 0.45f);
        if (rewardCoin is not null) rewardCoin.Text = "+" + Num(amount);
    }

    protected override void OnFrame()
    {
        if (_coinShowTime > 0f) _coinShowTime -= Runtime.Clock.DeltaTime;
        // The ActiveSelf test makes this hide the popup once instead of on each frame after the
        // time has run out.
        if (_coinShowTime <= 0f && rewardCoinPanel is { ActiveSelf: true }) rewardCoinPanel.SetActive(false);
    }
}

using System.Collections;
using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// What the victory and the defeat screen share: the parts they find, the texts of the chapter and the experience,
/// the staged scale-in, the level count-up of the experience bar, and the payout. A screen pays its rewards once
/// per run: the plain button pays the shown amounts, the video button twice that and then the shown amounts once
/// more; a second press, a late reward of the video kind or showing the screen again after a pause pays nothing.
/// The record is saved right after the payout, then the battle is left for the hall.
/// </summary>
public abstract class ResultPanel : BasePanel
{
    public const float StepTime = 0.25f;
    public const float RewardGap = 0.1f;
    public const float CountUpEndWait = 0.45f;
    /// <summary>Bar fill per second of the level count-up: one level in half a second.</summary>
    public const float CountUpSpeed = 2f;

    // set in the template
    public UiText? Txt_exp;
    public UiButton? Btn_back2;

    protected Node? image_Img_Top;
    protected UiText? text_txt_title;
    protected Node? image_Img_level;
    protected UiText? text_txt_level;
    protected Node? image_Img_chapter;
    protected UiText? text_txt_chapter;
    protected Node? go_barGroup;
    protected Node? image_Img_lvBg;
    protected UiImage? image_Img_lvBar;
    protected UiText? text_Txt_lv;
    protected Node? image_Btn_back;
    protected UiButton? button_Btn_back;
    protected Node? image_Btn_double;
    protected UiButton? button_Btn_double;
    protected Node? image_Img_reward1;
    protected UiText? text_txt_rewardgold;
    protected Node? image_Img_reward2;
    protected UiText? text_txt_rewardgem;

    protected PlayerData? playerData;
    public int rewardCoin;
    public int rewardGem;

    protected bool isLevelUp;
    protected float lvBar;

    private RoutineHandle? _routine;
    private bool _paid;
    private bool _leaving;
    private bool _animated;

    /// <summary>The coin bonus of the run that ended, applied to this screen's gold.</summary>
    protected float runCoinAdd;

    /// <summary>The reward kind of this screen's video button.</summary>
    protected abstract ERewardType DoubleKind { get; }

    /// <summary>Where this screen's bar group sits ("go_barGroup" on the victory screen, "BarGroup" on the defeat screen).</summary>
    protected abstract string BarGroupPath { get; }

    /// <summary>Where the first two reward slots sit, below the panel.</summary>
    protected abstract string RewardPrefix { get; }

    /// <summary>True once this screen's rewards were credited.</summary>
    public bool Paid => _paid;

    /// <summary>True while the scale-in and the count-up still run.</summary>
    public bool Animating => _routine is { IsDone: false };

    protected override void OnCreated()
    {
        image_Img_Top = Part("Img_Top");
        text_txt_title = Text("Img_Top/txt_title");
        image_Img_level = Part("Img_level");
        text_txt_level = Text("Img_level/txt_level");
        image_Img_chapter = Part("Img_chapter");
        text_txt_chapter = Text("Img_chapter/txt_chapter");
        go_barGroup = Part(BarGroupPath);
        image_Img_lvBg = Part(BarGroupPath + "/Img_lvBg");
        image_Img_lvBar = Part(BarGroupPath + "/Img_lvBar")?.GetComponent<UiImage>();
        text_Txt_lv = Text(BarGroupPath + "/Txt_lv");
        image_Btn_back = Part("Btn_back");
        button_Btn_back = image_Btn_back?.GetComponent<UiButton>();
        image_Btn_double = Part("Btn_double");
        button_Btn_double = image_Btn_double?.GetComponent<UiButton>();
        image_Img_reward1 = Part(RewardPrefix + "Img_reward1");
        text_txt_rewardgold = Text(RewardPrefix + "Img_reward1/txt_rewardgold");
        image_Img_reward2 = Part(RewardPrefix + "Img_reward2");
        text_txt_rewardgem = Text(RewardPrefix + "Img_reward2/txt_rewardgem");
        FindMore();
        if (Txt_exp is null || Btn_back2 is null) MyDebuger.LogError(GetType().Name + " 模板没有设置 Txt_exp 或 Btn_back2");
        if (image_Img_lvBar is null) MyDebuger.LogError(GetType().Name + " 模板的经验条不是图片: " + BarGroupPath + "/Img_lvBar");

        button_Btn_back?.OnClick.AddListener(OnBack);
        button_Btn_double?.OnClick.AddListener(OnDouble);
        Btn_back2?.OnClick.AddListener(OnBack);
        playerData = PlayerDataManager.instance.playerData;
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    protected override void OnRemoved()
    {
        if (AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
    }

    /// <summary>Finds the parts only one of the two screens has.</summary>
    protected virtual void FindMore() { }

    protected Node? Part(string path)
    {
        var node = Node.Find(path);
        if (node is null) MyDebuger.LogError(GetType().Name + " 模板缺少子物体 " + path);
        return node;
    }

    protected UiText? Text(string path)
    {
        var node = Part(path);
        if (node is null) return null;
        var text = node.GetComponent<UiText>();
        if (text is null) MyDebuger.LogError(GetType().Name + " 模板的 " + path + " 没有文字");
        return text;
    }

    public override void OnEnter(object? obj)
    {
        if (Node.Runtime is { } rt) rt.Clock.TimeScale = 1f;
        Node.SetActive(true);
        playerData = PlayerDataManager.instance.playerData;
        _paid = false;
        _leaving = false;
        PlaySound();
        Fill(obj);
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, playerData);
        var pd = playerData;
        isLevelUp = pd.playerEnterLevel < pd.playerLevel;
        lvBar = pd.curPlayerNextExp > 0 ? pd.curPlayerExpNoTotal / (float)pd.curPlayerNextExp : 0f;
        _animated = false;
        StopAnimation();
        _routine = StartRoutine(Run());
    }

    public override void OnPause() => Hide();

    /// <summary>Shown again; an animation cut short by the pause starts over (its buttons are not shown before its end).</summary>
    public override void OnResume()
    {
        Node.SetActive(true);
        if (!_animated && !_leaving) _routine = StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Animate();
        _animated = true;
    }

    public override void OnExit() => Hide();

    /// <summary>The sounds of the screen's entry.</summary>
    protected abstract void PlaySound();

    /// <summary>Fills the texts and computes the rewards.</summary>
    protected abstract void Fill(object? obj);

    /// <summary>The staged scale-in and the count-up.</summary>
    protected abstract IEnumerator Animate();

    /// <summary>Adds the drone chips of the victory (times the given factor); nothing on the defeat screen.</summary>
    protected virtual void CreditMore(int times) { }

    protected void Hide()
    {
        StopAnimation();
        Node.SetActive(false);
    }

    private void StopAnimation()
    {
        _routine?.Stop();
        _routine = null;
    }

    /// <summary>"{0}/{1}" of the player's experience in the level and the level's need.</summary>
    protected void ShowExp()
    {
        if (Txt_exp is not null && playerData is not null)
            Txt_exp.Text = Num(playerData.curPlayerExpNoTotal) + "/" + Num(playerData.curPlayerNextExp);
    }

    protected static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected static void Zero(Node? node)
    {
        if (node is not null) node.LocalScale = new System.Numerics.Vector3(0, 0, 1);
    }

    protected static void ScaleIn(Node? node)
    {
        if (node is null) return;
        Tweener.Kill(node);
        Tweener.Scale(node, 1f, StepTime);
    }

    protected void SetBar(float fill)
    {
        if (image_Img_lvBar is not null) image_Img_lvBar.FillAmount = fill;
    }

    /// <summary>The bar at the entry level, empty (the level-up flag and the bar's share are taken on entry).</summary>
    protected void SetUpBar()
    {
        var pd = playerData!;
        if (text_Txt_lv is not null) text_Txt_lv.Text = Num(pd.playerEnterLevel);
        SetBar(0f);
    }

    /// <summary>
    /// Counts the bar up from the level the run was entered at to the player's level, one level per half second
    /// of game time, raising the record's entry level with each one, then shows the bar's share of the level.
    /// </summary>
    protected IEnumerator CountUp()
    {
        var pd = playerData!;
        float fill = 0f;
        while (pd.playerEnterLevel < pd.playerLevel)
        {
            fill += CountUpSpeed * (Node.Runtime?.Clock.DeltaTime ?? 0f);
            if (fill >= 1f)
            {
                pd.playerEnterLevel += 1;
                fill = 0f;
                if (text_Txt_lv is not null) text_Txt_lv.Text = Num(pd.playerEnterLevel);
            }
            SetBar(fill);
            yield return null;
        }
        if (isLevelUp) SetBar(lvBar);
        ShowExp();
        yield return new WaitSeconds(CountUpEndWait);
    }

    /// <summary>The player-level card of the hall's common popup, after a level-up.</summary>
    protected void ShowLevelUp()
    {
        if (!isLevelUp) return;
        SoundSystem.instance.Play(SoundDefine.REWARD);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonPanel, CommonType.PlayerLevel);
    }

    /// <summary>Shows the plain back button, or the back and video buttons.</summary>
    protected void ShowButtons(bool offerDouble)
    {
        image_Btn_back?.SetActive(offerDouble);
        image_Btn_double?.SetActive(offerDouble);
        Btn_back2?.Node.SetActive(!offerDouble);
    }

    // ---- payout --------------------------------------------------------------------------------

    /// <summary>False when this result was paid already (shown again after its payout).</summary>
    protected virtual bool PaidBefore() => false;

    /// <summary>Notes that this result was paid.</summary>
    protected virtual void MarkPaid() { }

    private bool CanPay => !_paid && !PaidBefore();

    private void OnBack()
    {
        if (_leaving || !Node.ActiveInHierarchy) return;
        _leaving = true;
        if (CanPay)
        {
            Credit(1);
            Settle();
        }
        Leave();
    }

    private void OnDouble()
    {
        if (_leaving || !CanPay || !Node.ActiveInHierarchy) return;
        AdsManager.instance.ShowRewardAd(DoubleKind);
    }

    /// <summary>
    /// A granted reward: only this screen's kind, only while the screen is shown and has not paid. It pays twice
    /// the amounts, then the amounts once more as the plain button does, and leaves.
    /// </summary>
    private void OnAdReward(ERewardType type)
    {
        if (type != DoubleKind) return;
        if (_leaving || !CanPay || !Node.ActiveInHierarchy) return;
        _leaving = true;
        Credit(2);
        Credit(1);
        Settle();
        Leave();
    }

    private void Settle()
    {
        _paid = true;
        MarkPaid();
        if (!PlayerDataManager.instance.SaveData()) MyDebuger.LogError(GetType().Name + " 结算后存档失败，稍后自动存档再试");
    }

    private void Credit(int times)
    {
        var pd = playerData!;
        var manager = PlayerDataManager.instance;
        // the run's fight data may be reset by now: the gold takes the bonus the run ended with
        float kept = pd.nowCoinAdd;
        pd.nowCoinAdd = runCoinAdd;
        try
        {
            if (!manager.ChangeCurrency(CurrencyType.Gold, Times(rewardCoin, times))) MyDebuger.LogError(GetType().Name + " 金币未能发放");
        }
        finally
        {
            pd.nowCoinAdd = kept;
        }
        if (!manager.ChangeCurrency(CurrencyType.Diamond, Times(rewardGem, times))) MyDebuger.LogError(GetType().Name + " 钻石未能发放");
        CreditMore(times);
    }

    protected static int Times(int amount, int times) => (int)Math.Min(int.MaxValue, (long)amount * times);

    private void Leave()
    {
        if (!this.PopIfOnTop()) Hide();
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_2);
        GameManager.instance.OnBackMainSenceEvent();
    }
}

using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// One popup with two contents: the energy refill offer (15 energy for a reward request, a few times a day) and
/// the player-level card (level, its attack and HP, the experience bar in the hall, the battle power). Pushed with
/// the boxed <see cref="CommonType"/> to show; created on its first push and kept.
/// </summary>
public sealed class CommonPanel : BasePanel
{
    /// <summary>The dimmed full-screen button behind the frame; a tap on it closes the popup.</summary>
    public const string BackgroundPath = "Btn_bg";
    public const int RefillEnergy = 15;

    // set with the template
    public Node? EnergyGroup;
    public Node? PlayerGroup;
    public UiText? EnergyFreeNum;
    public UiText? Txt_exp;
    public UiImage? Img_bar;
    public Node? Go_barBg;
    public UiText? Txt_battleVal;

    private UiText? txtTitle;
    private UiButton? btnNothank;
    private UiButton? btnFreeEnergy;
    private UiButton? btnClose;
    private UiText? txtPlayerLevel;
    private UiText? txtPlayerAtk;
    private UiText? txtPlayerHp;

    private CommonType commonType;
    private PlayerData playerData = new();
    private VideoRewardDelegate? onAdReward;

    /// <summary>The kind shown now.</summary>
    public CommonType Kind => commonType;

    protected override void OnCreated()
    {
        playerData = PlayerDataManager.instance.playerData;
        txtTitle = Node.Find("Img_Top/txt_title")?.GetComponent<UiText>();
        btnNothank = Node.Find("Btn_nothank")?.GetComponent<UiButton>();
        btnFreeEnergy = Node.Find("Btn_freeEnergy")?.GetComponent<UiButton>();
        btnClose = Node.Find("Btn_close")?.GetComponent<UiButton>();
        txtPlayerLevel = Node.Find("PlayerGroup/iconStar/txt_playerLevel")?.GetComponent<UiText>();
        txtPlayerAtk = Node.Find("PlayerGroup/bg/txt_playeratk")?.GetComponent<UiText>();
        txtPlayerHp = Node.Find("PlayerGroup/bg/txt_playerhp")?.GetComponent<UiText>();
        if (txtTitle is null || btnNothank is null || btnFreeEnergy is null || btnClose is null
            || txtPlayerLevel is null || txtPlayerAtk is null || txtPlayerHp is null)
            MyDebuger.LogError("CommonPanel 模板缺少子物体 Img_Top/txt_title / Btn_nothank / Btn_freeEnergy / Btn_close / PlayerGroup/...");
        if (EnergyGroup is null || PlayerGroup is null || EnergyFreeNum is null || Txt_exp is null || Img_bar is null || Go_barBg is null || Txt_battleVal is null)
            MyDebuger.LogError("CommonPanel 模板缺少字段 EnergyGroup / PlayerGroup / EnergyFreeNum / Txt_exp / Img_bar / Go_barBg / Txt_battleVal");

        btnNothank?.OnClick.AddListener(Close);
        btnClose?.OnClick.AddListener(Close);
        Node.Find(BackgroundPath)?.GetComponent<UiButton>()?.OnClick.AddListener(Close);
        btnFreeEnergy?.OnClick.AddListener(OnFreeEnergyClicked);

        onAdReward = OnAdReward;
        AdsManager.instance.RewardCallback += onAdReward;
    }

    protected override void OnRemoved()
    {
        if (onAdReward is not null && AdsManager.HasInstance) AdsManager.instance.RewardCallback -= onAdReward;
    }

    public override void OnEnter(object? obj)
    {
        if (obj is CommonType kind) commonType = kind;
        ShowPanelAnimation(null);
        SetUI();
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        HidePanelAnimation(null);
    }

    private void SetUI()
    {
        switch (commonType)
        {
            case CommonType.Energy: SetEnergy(); break;
            case CommonType.PlayerLevel: SetPlayerLevel(); break;
        }
    }

    private void SetEnergy()
    {
        if (txtTitle is not null) txtTitle.Text = "体力不够了";
        if (EnergyFreeNum is not null) EnergyFreeNum.Text = "今日剩余免费次数: " + playerData.energyADNum.ToString(CultureInfo.InvariantCulture);
        EnergyGroup?.SetActive(true);
        PlayerGroup?.SetActive(false);
        btnFreeEnergy?.Node.SetActive(true);
        btnNothank?.Node.SetActive(true);
    }

    private void SetPlayerLevel()
    {
        var pd = playerData;
        bool inHall = HeroManager.instance.GetHeroBase() is null;
        if (txtTitle is not null) txtTitle.Text = inHall ? "角色等级" : "恭喜升级";
        EnergyGroup?.SetActive(false);
        PlayerGroup?.SetActive(true);
        if (txtPlayerLevel is not null) txtPlayerLevel.Text = pd.playerLevel.ToString(CultureInfo.InvariantCulture);

        var row = DataManager.instance.GetPlayerData(pd.playerLevel);
        float atk = row is null ? 0f : MathF.Ceiling(row.atk);
        float hp = row is null ? 0f : MathF.Ceiling(row.hp);
        if (txtPlayerAtk is not null) txtPlayerAtk.Text = "攻击力 +" + atk.ToString(CultureInfo.InvariantCulture);
        if (txtPlayerHp is not null) txtPlayerHp.Text = "生命值 +" + hp.ToString(CultureInfo.InvariantCulture);

        btnFreeEnergy?.Node.SetActive(false);
        btnNothank?.Node.SetActive(false);

        Go_barBg?.SetActive(inHall);
        if (inHall)
        {
            if (Txt_exp is not null) Txt_exp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pd.curPlayerExpNoTotal, pd.curPlayerNextExp);
            if (Img_bar is not null) Img_bar.FillAmount = pd.curPlayerNextExp > 0 ? (float)pd.curPlayerExpNoTotal / pd.curPlayerNextExp : 0f;
        }

        if (Txt_battleVal is not null) Txt_battleVal.Text = "战力: " + MyUtils.StringFromNumber(BattlePower(pd, atk));
    }

    /// <summary>
    /// The battle power the level card shows: the attack talent, the level's attack, the equipment attack weighed
    /// by the worn weapon's rate, the talent's extra when its video was watched, the drone, the jade and the shield.
    /// </summary>
    public static float BattlePower(PlayerData pd, float levelAtk)
    {
        var tables = DataManager.instance;
        var talent = pd.talentDatas.Count > (int)Talent.Attack ? pd.talentDatas[(int)Talent.Attack] : null;
        float sum = talent?.addVal ?? 0f;
        sum += levelAtk;
        var weapon = pd.WeaponEquip is { id: > 0 } w ? tables.GetWeaponData(w.id) : null;
        // a rate of 0 (a broken row) would divide by zero: the equipment attack then counts once
        int times = weapon is { weapon_rate: > 0 } ? (int)MathF.Ceiling(1f / weapon.weapon_rate) : 1;
        sum += Equipment.CalPlayerEquipAtk(pd) * times;
        if (talent is { isWatchAd: true }) sum += talent.extraVal;
        if (pd.droneLevel > 0 && tables.GetDroneData(pd.droneLevel) is { } drone) sum += drone.UAV_atk;
        if (pd.xianyuLevel > 0) sum += MyUtils.GetXianyuVal(pd.xianyuLevel, 0);
        if (pd.shieldLevel > 0) sum += MyUtils.GetShieldVal(pd.shieldLevel, 0);
        return sum;
    }

    private void Close()
    {
        SoundSystem.instance.Play(SoundDefine.CLICK);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
    }

    private void OnFreeEnergyClicked()
    {
        if (playerData.energyADNum <= 0) return;
        SoundSystem.instance.Play(SoundDefine.CLICK);
        AdsManager.instance.ShowRewardAd(ERewardType.FreeEnergy);
    }

    private void OnAdReward(ERewardType type)
    {
        // only the refill this popup asked for: a hidden popup neither pays nor closes another panel
        if (type != ERewardType.FreeEnergy || !Node.ActiveSelf) return;
        var pd = playerData;
        bool debug = Main.HasInstance && Main.instance.isDebug;
        if (!debug) pd.energyADNum -= 1;
        pd.energy += RefillEnergy;
        SoundSystem.instance.Play(SoundDefine.REWARD2);
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
    }
}

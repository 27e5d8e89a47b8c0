/*
 * Draws equipment from a weighted box table, grants it and plays the result. The caller sets
 * _isNormal and _isAd and then calls OnEnter, which has Draw collect the results of GetEquipId and
 * passes them to SingleOpening or TenOpening. Both reset the view with PrepareOpening, fill the
 * card or the cells from that list and end in Finish, which brings up the buttons. CostAgain and
 * TenOpen pay and enter again with the same flags, while OnExit hides the panel and tells the shop
 * through Closed.
 */
using System.Collections;
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The chest panel of the shop: opens one or ten chests, shows the result and offers to buy again. The draws of
/// an opening are made and granted when it starts, before its animation: the hall may hide the shop while the
/// chest opens, and what was paid for is then still granted exactly once. The animation runs on the panel's own
/// node, so it goes on while the page is hidden and the result is there when the page shows again.
/// </summary>
public sealed class ShopRewardPanel : BasePanel
{
    public const int NormalBoxId = 801;
    public const int RareBoxId = 802;
    public const string FallbackGoods = "211";
    public const string NormalAchievement = "抽普通宝箱";
    public const string RareAchievement = "抽稀有宝箱";
    public const int RareOneCost = 100;
    public const int RareTenCost = 1000;

    // template-assigned
    public UiButton? Btn_tenOpen;
    public UiImage? image_Img_coin2;
    public UiImage? image_Img_gem2;
    public UiText? text_Txt_needCoin2;
    public Node? Go_tenGroup;
    public List<GUIEquipReward> gUIEquipRewards = new();
    public Node? go_topBg;
    public ShopChestAnim? normalBoxAnim;
    public ShopChestAnim? rareBoxAnim;

    private UiButton? button_Btn_costAgain;
    private UiImage? image_Img_coin;
    private UiImage? image_Img_gem;
    private UiText? text_Txt_needCoin;
    private UiButton? button_Btn_noThank;
    private UiButton? button_Btn_confirm;
    private UiImage? image_Img_rarity;
    private UiImage? image_Img_EquipIcon;
    private UiImage? image_Img_MIniType;
    /// <summary>
    /// One name text for each quality from 1 to 5, at index quality - 1; FillCard shows at most one
    /// of them.
    /// </summary>
    private readonly UiText?[] nameTexts = new UiText?[5];
    private UiText? text_Txt_extra;

    /// <summary>
    /// Selects the box table, the currency, the chest and the achievement for the whole opening. It
    /// is read again while the animation runs, so change it only together with a new OnEnter.
    /// </summary>
    public bool _isNormal;
    /// <summary>
    /// Marks a free opening: buying again is blocked, and a confirm button takes the place of the
    /// three others.
    /// </summary>
    public bool _isAd;
    public int _curNormalCost;
    /// <summary>
    /// Filled anew for each draw, from goods group to weight. The groups keep the order in which
    /// the table row lists them.
    /// </summary>
    public readonly OrderedDictionary<string, float> weightDict = new();
    private PlayerData? playerData;
    private RoutineHandle? opening;

    /// <summary>Run when the panel closes (the shop refreshes its prices).</summary>
    public Action? Closed;

    /// <summary>The equipment ids of the last opening, in draw order (0 for a draw that was refused).</summary>
    public List<int> LastDraws { get; } = new();

    /// <summary>Whether an opening's animation is still running.</summary>
    public bool IsOpening => opening is { IsDone: false };

    protected override void OnCreated()
    {
        button_Btn_costAgain = Node.Find("Btn_costAgain")?.GetComponent<UiButton>();
        image_Img_coin = Node.Find("Btn_costAgain/Img_coin")?.GetComponent<UiImage>();
        image_Img_gem = Node.Find("Btn_costAgain/Img_gem")?.GetComponent<UiImage>();
        text_Txt_needCoin = Node.Find("Btn_costAgain/Txt_needCoin")?.GetComponent<UiText>();
        button_Btn_noThank = Node.Find("Btn_noThank")?.GetComponent<UiButton>();
        button_Btn_confirm = Node.Find("Btn_confirm")?.GetComponent<UiButton>();
        image_Img_rarity = Node.Find("Img_rarity")?.GetComponent<UiImage>();
        image_Img_EquipIcon = Node.Find("Img_rarity/Img_EquipIcon")?.GetComponent<UiImage>();
        image_Img_MIniType = Node.Find("Img_rarity/Img_MIniType")?.GetComponent<UiImage>();
        // The nodes count from 1 and the array from 0: index 0 holds Txt_name1.
        for (int i = 0; i < nameTexts.Length; i++)
            nameTexts[i] = Node.Find("Img_rarity/Txt_name" + (i + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<UiText>();
        text_Txt_extra = Node.Find("Txt_extra")?.GetComponent<UiText>();
        if (button_Btn_costAgain is null || text_Txt_needCoin is null || button_Btn_noThank is null || button_Btn_confirm is null
            || image_Img_rarity is null || text_Txt_extra is null || Btn_tenOpen is null || Go_tenGroup is null
            || normalBoxAnim is null || rareBoxAnim is null || gUIEquipRewards.Count == 0)
            MyDebuger.LogError("ShopRewardPanel 模板缺少按钮、结果卡、十连格子或宝箱");
        button_Btn_costAgain?.OnClick.AddListener(CostAgain);
        Btn_tenOpen?.OnClick.AddListener(TenOpen);
        button_Btn_noThank?.OnClick.AddListener(OnExit);
        button_Btn_confirm?.OnClick.AddListener(OnExit);
    }

    public override void OnInit()
    {
        playerData = PlayerDataManager.instance.playerData;
        Node.SetActive(false);
        button_Btn_confirm?.Node.SetActive(true);
        // The price follows the record's purchase count. OnEnter works it out again, because the
        // shop raises that count without touching this field.
        _curNormalCost = ShopPanel.NormalCost(playerData.normalBoxLv);
    }

    /// <summary>Opens one chest, or ten with a boxed true; <see cref="_isNormal"/> and <see cref="_isAd"/> are set first.</summary>
    public override void OnEnter(object? obj)
    {
        // Anything but a boxed true, null included, opens a single chest.
        bool isTen = obj is true;
        playerData = PlayerDataManager.instance.playerData;
        Node.SetActive(true);
        if (PanelCanvasGroup is { } group) group.Alpha = 1f;
        _curNormalCost = ShopPanel.NormalCost(playerData.normalBoxLv);
        // A running animation can be cut off without loss, since its draws were granted before it
        // began. Left running, it would change the same nodes as the new one.
        opening?.Stop();
        Tweener.Kill(Node);
        // The draws come before the routine starts, so the animation only displays a finished
        // result and never decides one.
        var draws = Draw(isTen ? 10 : 1);
        var routine = isTen ? TenOpening(draws) : SingleOpening(draws[0]);
        opening = Node.Runtime is { } runtime ? runtime.Routines.Start(routine, owner: Node) : StartRoutine(routine);
    }

    /// <summary>
    /// Pausing and resuming leave the panel and a running opening as they are.
    /// </summary>
    public override void OnPause() { }

    public override void OnResume() { }

    public override void OnExit()
    {
        // The routine is stopped before the node is hidden, so that it cannot switch parts of the
        // panel on afterwards. Closed comes last and lets the shop refresh its price labels.
        opening?.Stop();
        Node.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Makes and grants the draws of an opening and announces them.</summary>
    private List<(int id, bool owned)> Draw(int count)
    {
        LastDraws.Clear();
        var draws = new List<(int id, bool owned)>(count);
        for (int i = 0; i < count; i++)
        {
            var d = GetEquipId();
            draws.Add(d);
            LastDraws.Add(d.id);
        }
        // One message carries the whole count, 1 or 10, instead of one message per draw. A free
        // chest counts as a rare one, because _isNormal is false for it.
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, _isNormal ? NormalAchievement : RareAchievement, count);
        EventCenter.Broadcast(EventDefine.GET_EQUIP);
        return draws;
    }

    /// <summary>
    /// One draw and its grant: (equipment id, already in the bag). A drawn item that names no equipment of the
    /// tables (id 0, no item row, no equipment row) is granted nothing and logged; its id is then 0.
    /// </summary>
    public (int id, bool owned) GetEquipId()
    {
        var data = DataManager.instance;
        int boxId = _isNormal ? NormalBoxId : RareBoxId;
        // Without a table row there is nothing to draw from; the result is id 0, and the opening
        // goes on without an item.
        if (!data.boxProbabilityDataDic.TryGetValue(boxId, out var row))
        {
            MyDebuger.LogError("宝箱表缺少 " + boxId.ToString(CultureInfo.InvariantCulture) + "，本次抽取没有奖励");
            return (0, false);
        }
        // The dictionary is shared by all draws, so the groups of the previous draw, perhaps from
        // the other box, have to go first.
        weightDict.Clear();
        AddGoods(row.box_goods1, row.box_probability1);
        AddGoods(row.box_goods2, row.box_probability2);
        AddGoods(row.box_goods3, row.box_probability3);
        AddGoods(row.box_goods4, row.box_probability4);
        AddGoods(row.box_goods5, row.box_probability5);

        // The draw has two stages: the weights choose a whole goods group, then one of its items,
        // separated by "|", is picked at random. A group without a separator gives one piece, so
        // the index range is never empty.
        string goods = GetRanId();
        var pieces = goods.Split('|');
        string piece = pieces[RandomUtils.RandomRange(0, pieces.Length)].Trim();
        // Text that is no number and a number without an item row end the same way. The lookup
        // runs only after the parse has succeeded.
        if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int itemId)
            || !data.inventoryDataDic.TryGetValue(itemId, out var item))
        {
            MyDebuger.LogError($"宝箱 {boxId.ToString(CultureInfo.InvariantCulture)} 的物品 \"{piece}\" 在物品表中不存在，跳过");
            return (0, false);
        }
        int equipId = item.equip_ID;
        // The item row only points to an equipment id, which is checked separately, so that an
        // unknown id never reaches Grant.
        if (!RewardGrant.IsKnownEquip(data, equipId))
        {
            MyDebuger.LogError($"宝箱物品 {itemId.ToString(CultureInfo.InvariantCulture)} 对应的装备 {equipId.ToString(CultureInfo.InvariantCulture)} 不存在，跳过");
            return (0, false);
        }
        var pd = PlayerDataManager.instance.playerData;
        // Ownership has to be read before the grant below, which could otherwise make the new
        // piece look as if it had been there already.
        bool owned = pd.equipList.Exists(e => e is not null && e.id == equipId);
        RewardGrant.Grant(new RewardData(equipId), PlayerDataManager.instance, data);
        return (equipId, owned);
    }

    private void AddGoods(string? goods, float probability)
    {
        // A box may use fewer than five groups; blank ones get no entry.
        if (string.IsNullOrWhiteSpace(goods)) return;
        float weight = probability * 100f;
        // Written as a negated comparison so that NaN becomes 0 as well as a negative weight.
        if (!(weight > 0f)) weight = 0f;
        // Add would throw on a key that is already there, so the weights of a repeated group are
        // summed: 25 and 10 become 35.
        if (weightDict.TryGetValue(goods, out var had))
        {
            MyDebuger.LogError("宝箱表中有重复的物品组 " + goods + "，权重合并");
            weightDict[goods] = had + weight;
        }
        else
        {
            weightDict.Add(goods, weight);
        }
    }

    /// <summary>
    /// Whatever comes back, the fallback included, goes through the same split and table lookups in
    /// GetEquipId.
    /// </summary>
    public string GetRanId() => WeightedDraw.Draw(weightDict, FallbackGoods);

    public float GetTotalWeight() => WeightedDraw.Total(weightDict);

    private void CostAgain()
    {
        // The buttons appear while the last wait of Finish is still running, so taps are ignored
        // until the opening has ended. This also keeps a second tap from paying again during the
        // next opening.
        if (IsOpening || _isAd) return;
        if (_isNormal)
        {
            // Charges the price shown on the button, then raises the level, so that the new
            // opening displays the next price.
            if (!ShopPanel.Pay(CurrencyType.Gold, _curNormalCost, ShopPanel.NoGold)) return;
            RaiseNormalLevel();
        }
        else if (!ShopPanel.Pay(CurrencyType.Diamond, RareOneCost, ShopPanel.NoDiamond))
        {
            return;
        }
        // Reached only after a successful payment, as both refusals return above and leave the
        // current result on screen. The flags are unchanged, so the same kind of chest opens.
        OnEnter(false);
    }

    private void TenOpen()
    {
        if (IsOpening || _isAd) return;
        if (_isNormal)
        {
            // At a price of 1500, ten chests cost 15000, and the next price is 2000: like a single
            // purchase, ten chests raise the level once. The product is a long, so it cannot
            // overflow before Pay checks it.
            if (!ShopPanel.Pay(CurrencyType.Gold, 10L * _curNormalCost, ShopPanel.NoGold)) return;
            RaiseNormalLevel();
        }
        else if (!ShopPanel.Pay(CurrencyType.Diamond, RareTenCost, ShopPanel.NoDiamond))
        {
            return;
        }
        OnEnter(true);
    }

    private void RaiseNormalLevel()
    {
        // Only the record and this panel's price change here; the shop's own labels follow when
        // Closed runs.
        var pd = PlayerDataManager.instance.playerData;
        if (pd.normalBoxLv < int.MaxValue) pd.normalBoxLv++;
        _curNormalCost = ShopPanel.NormalCost(pd.normalBoxLv);
    }

    private ShopChestAnim? Chest => _isNormal ? normalBoxAnim : rareBoxAnim;

    /// <summary>
    /// Clears what the last opening left behind. The parts that appear later are scaled to 0 here,
    /// because their tweens grow them to 1 and would show no movement from a scale that is already
    /// 1.
    /// </summary>
    private void PrepareOpening(bool isTen)
    {
        if (_isNormal)
        {
            Set(text_Txt_needCoin, ShopPanel.Num(_curNormalCost));
            Set(text_Txt_needCoin2, ShopPanel.Num(10L * _curNormalCost));
        }
        else
        {
            Set(text_Txt_needCoin, ShopPanel.Num(RareOneCost));
            Set(text_Txt_needCoin2, ShopPanel.Num(RareTenCost));
        }
        image_Img_coin?.Node.SetActive(_isNormal);
        image_Img_coin2?.Node.SetActive(_isNormal);
        image_Img_gem?.Node.SetActive(!_isNormal);
        image_Img_gem2?.Node.SetActive(!_isNormal);
        // Shutting the chest also ends a shake or fade that is still running on it from an earlier
        // opening.
        Chest?.Trigger(ShopChestAnim.Close);
        text_Txt_extra?.Node.SetActive(false);
        go_topBg?.SetActive(false);
        button_Btn_costAgain?.Node.SetActive(false);
        button_Btn_noThank?.Node.SetActive(false);
        // the ten button and the confirm button show only in their mode
        Btn_tenOpen?.Node.SetActive(!_isAd);
        button_Btn_confirm?.Node.SetActive(_isAd);
        image_Img_rarity?.Node.SetActive(false);
        if (isTen && Go_tenGroup is not null) Go_tenGroup.LocalScale = new(0, 0, 1);
        Go_tenGroup?.SetActive(false);
        foreach (var n in new Node?[] { text_Txt_extra?.Node, go_topBg, button_Btn_costAgain?.Node, Btn_tenOpen?.Node,
                     button_Btn_noThank?.Node, button_Btn_confirm?.Node, image_Img_rarity?.Node })
            if (n is not null) n.LocalScale = new(0, 0, 1);
        // Finish faded the chest out last time, so the chosen one needs its alpha back at 1. The
        // other chest is made invisible.
        normalBoxAnim?.SetAlpha(_isNormal ? 1f : 0f);
        rareBoxAnim?.SetAlpha(_isNormal ? 0f : 1f);
    }

    /// <summary>
    /// The chest stays shut for 0.35 seconds and shakes for another 0.35, so the card appears at
    /// about 0.7. Finish starts at about 1.65, the buttons come at 2.0, and the routine ends at
    /// 2.35.
    /// </summary>
    private IEnumerator SingleOpening((int id, bool owned) draw)
    {
        PrepareOpening(false);
        yield return new WaitSeconds(0.35f);
        Chest?.Trigger(ShopChestAnim.Open);
        yield return new WaitSeconds(0.35f);
        SoundSystem.instance.Play(SoundDefine.REWARD);
        // For a refused draw the card stays hidden, but the rest of the sequence runs on, so that
        // the buttons still appear and the panel can be left.
        if (FillCard(draw.id))
        {
            image_Img_rarity!.Node.SetActive(true);
            Tweener.Scale(image_Img_rarity.Node, 1f, 0.35f);
        }
        yield return new WaitSeconds(0.95f);
        yield return Finish(draw.owned, -43f);
    }

    private IEnumerator TenOpening(List<(int id, bool owned)> draws)
    {
        PrepareOpening(true);
        yield return new WaitSeconds(0.35f);
        Chest?.Trigger(ShopChestAnim.Open);
        yield return new WaitSeconds(0.35f);
        SoundSystem.instance.Play(SoundDefine.REWARD);
        var data = DataManager.instance;
        bool owned = false;
        // The loop follows the cells of the template, not the draws: a cell beyond the last draw
        // gets id 0 and is hidden like a refused one.
        for (int i = 0; i < gUIEquipRewards.Count; i++)
        {
            var cell = gUIEquipRewards[i];
            if (cell is null) continue;
            int id = i < draws.Count ? draws[i].id : 0;
            // One owned piece among the ten is enough to show the extra text.
            if (i < draws.Count) owned |= draws[i].owned;
            // a refused draw shows an empty place rather than the last opening's item
            cell.Node.SetActive(FillCell(cell, data, id));
        }
        if (Go_tenGroup is not null)
        {
            // The cells are filled before the group becomes visible, so that items of an earlier
            // opening do not flash up.
            Go_tenGroup.SetActive(true);
            Tweener.Scale(Go_tenGroup, 1f, 0.35f);
        }
        yield return new WaitSeconds(0.95f);
        // The extra text sits at y = -170 here and at -43 after a single chest.
        yield return Finish(owned, -170f);
    }

    private IEnumerator Finish(bool owned, float extraY)
    {
        // The extra text appears only when something drawn was already in the bag. Its position is
        // set each time, since single and ten openings share this one text.
        if (owned && text_Txt_extra is not null)
        {
            text_Txt_extra.Node.SetActive(true);
            var p = text_Txt_extra.Node.GetComponent<UiRect>();
            if (p is not null) p.Position = new(p.Position.X, extraY);
            Tweener.Scale(text_Txt_extra.Node, 1f, 0.35f);
        }
        // The chest fades while the top background grows, both within the 0.35 seconds waited for
        // below.
        Chest?.FadeOut(0.35f);
        if (go_topBg is not null)
        {
            go_topBg.SetActive(true);
            Tweener.Scale(go_topBg, 1f, 0.35f);
        }
        yield return new WaitSeconds(0.35f);
        if (_isAd)
        {
            if (button_Btn_confirm is not null)
            {
                button_Btn_confirm.Node.SetActive(true);
                Tweener.Scale(button_Btn_confirm.Node, 1f, 0.35f);
            }
        }
        else
        {
            ShowScaled(button_Btn_costAgain?.Node);
            ShowScaled(Btn_tenOpen?.Node);
            ShowScaled(button_Btn_noThank?.Node);
        }
        // Keeps IsOpening true until the buttons have reached full size; before that CostAgain and
        // TenOpen do nothing.
        yield return new WaitSeconds(0.35f);
    }

    private static void ShowScaled(Node? node)
    {
        if (node is null) return;
        node.SetActive(true);
        Tweener.Scale(node, 1f, 0.35f);
    }

    /// <summary>Fills the single result card; false (card left hidden) for an id of no equipment range.</summary>
    private bool FillCard(int id)
    {
        if (image_Img_rarity is null) return false;
        // Each quality has its own text node, so the name from the last opening must be hidden
        // before another one is shown.
        foreach (var t in nameTexts) t?.Node.SetActive(false);
        var data = DataManager.instance;
        if (!Look(data, id, out int quality, out string? tips, out string kind, out string icon)) return false;
        // Quality 3 uses index 2, the node Txt_name3. A quality outside 1 to 5 shows no name, but
        // the card itself is still filled.
        if (quality is >= 1 and <= 5 && nameTexts[quality - 1] is { } name)
        {
            name.Node.SetActive(true);
            name.Text = tips ?? "";
        }
        EquipCardArt.Set(image_Img_rarity, EquipCardArt.RarityFrame(quality));
        EquipCardArt.Set(image_Img_MIniType, kind);
        EquipCardArt.Set(image_Img_EquipIcon, icon);
        return true;
    }

    private static bool FillCell(GUIEquipReward cell, DataManager data, int id)
    {
        // The id range tells which table to ask, and the row must exist too: an id inside a range
        // but without a row falls through to false, and the caller hides the cell.
        switch (id)
        {
            case >= EquipCardArt.WeaponFirst and <= EquipCardArt.WeaponLast when data.weaponDataDic.TryGetValue(id, out var w):
                cell.InitWeapon(w);
                return true;
            case >= EquipCardArt.ArmorFirst and <= EquipCardArt.ArmorLast when data.armorDataDic.TryGetValue(id, out var a):
                cell.InitArmor(a);
                return true;
            case >= EquipCardArt.GloveFirst and <= EquipCardArt.GloveLast when data.gloveDataDic.TryGetValue(id, out var g):
                cell.InitGlove(g);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Collects for the single card what the three tables store under different field names. Its
    /// ranges match those of FillCell, so a new equipment kind has to be added to both.
    /// </summary>
    private static bool Look(DataManager data, int id, out int quality, out string? tips, out string kind, out string icon)
    {
        // The out values need a setting before the switch, because the default case returns
        // without giving them one.
        quality = 0;
        tips = null;
        kind = "";
        icon = "";
        switch (id)
        {
            case >= EquipCardArt.WeaponFirst and <= EquipCardArt.WeaponLast when data.weaponDataDic.TryGetValue(id, out var w):
                (quality, tips, kind, icon) = (w.weapon_quality, w.weapon_tips, EquipCardArt.KindGun, EquipCardArt.WeaponIconRoot + EquipCardArt.Id(id));
                return true;
            case >= EquipCardArt.ArmorFirst and <= EquipCardArt.ArmorLast when data.armorDataDic.TryGetValue(id, out var a):
                (quality, tips, kind, icon) = (a.armor_quality, a.armor_tips, EquipCardArt.KindClothes, EquipCardArt.ArmorIconRoot + EquipCardArt.Id(id));
                return true;
            case >= EquipCardArt.GloveFirst and <= EquipCardArt.GloveLast when data.gloveDataDic.TryGetValue(id, out var g):
                (quality, tips, kind, icon) = (g.glove_quality, g.glove_tips, EquipCardArt.KindGlove, EquipCardArt.GloveIconRoot + EquipCardArt.Id(id));
                return true;
            default:
                return false;
        }
    }

    private static void Set(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}

/*
 * Sells talent level-ups and plays the roulette that hands them out. LevelAdd checks the limit,
 * takes the gold and starts Roulette, which draws the winner from weightDict, moves the ring to it
 * and calls UpgradeBuff to raise the level and open the reward popup. OnInit has to run first,
 * since it seeds the talents, the price, the weights and the listeners. curCost and weightDict are
 * derived from the record, so they must be worked out again whenever talent_count or a talent
 * level changes.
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
/// The talent page of the hall: a paid level-up runs a roulette over the six talents and the talent it stops on
/// gains a level. Low levels weigh more; the last talent can be won once; one level-up per player level. While
/// the roulette runs the level-up button does nothing and the hall's tabs are locked.
/// </summary>
public sealed class TalentPanel : BasePanel
{
    public const string TemplatePath = "Res/Prefabs/UI/Hall/TalentPanel";
    public const string Achievement = "升级天赋";
    public const string CountFormat = "已升级<color=#FF0000>{0}</color>次";
    public const string MaxLevelText = "最高级";

    public UiButton? Btn_levelUp;
    public UiText? Txt_cost;
    public Node? Go_lvTips;
    public UiText? talentLvUpCount;
    public UiText? atkLv, hpLv, healLv, defLv, coinLv, selectCardLv;
    public UiButton? Btn_atkLv, Btn_hpLv, Btn_healLv, Btn_defLv, Btn_coinLv, Btn_selectCardLv;
    public Node? buffParent;
    public UiImage? image_quan;
    public RewardPanel? rewardPanel;

    public int curCost;
    public bool isBuffAnim;
    /// <summary>
    /// Passes of the ring, the last one slow. It must be at least 1, because only the last pass
    /// reaches the stop that grants the level and leads to the unlock.
    /// </summary>
    public int turnsNum = 3;
    public int randomIndex;
    /// <summary>
    /// Talent index to draw weight. Insertion order matters, as the draw walks the entries with a
    /// running sum.
    /// </summary>
    public readonly OrderedDictionary<int, float> weightDict = new();
    private PlayerData? playerData;
    private bool initialised;
    private RoutineHandle? roulette;
    /// <summary>
    /// Kept in a field so that OnRemoved takes off the same delegate that OnInit added.
    /// </summary>
    private Action<string, int>? onAchievement;

    /// <summary>The levels of the six talents read by the page, in index order.</summary>
    private UiText?[] LevelTexts => [atkLv, hpLv, healLv, defLv, coinLv];

    protected override void OnCreated()
    {
        if (Btn_levelUp is null || Txt_cost is null || Go_lvTips is null || talentLvUpCount is null || buffParent is null
            || image_quan is null || rewardPanel is null || selectCardLv is null)
            MyDebuger.LogError("TalentPanel 模板缺少升级按钮、价格、提示、轮盘或结果弹窗");
        else if (buffParent.Children.Count != 6)
            MyDebuger.LogError("TalentPanel 的轮盘应有 6 个位置，模板中有 " + buffParent.Children.Count.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnInit()
    {
        // A second run would add every click handler again, and one tap would then act twice.
        if (initialised) return;
        initialised = true;
        var pd = playerData = PlayerDataManager.instance.playerData;
        if (pd.SeedTalents() && pd.talentDatas.Count > TalentData.Names.Length)
            MyDebuger.LogWarning("天赋列表比六个多，多出的不用");
        // Indexes the list directly, so it has to come after SeedTalents.
        for (int i = 0; i <= (int)Talent.Defense; i++) MyUtils.CalTalentLevelUpData(pd.talentDatas[i]);

        Btn_levelUp?.OnClick.AddListener(LevelAdd);
        var buttons = new[] { Btn_atkLv, Btn_hpLv, Btn_healLv, Btn_defLv, Btn_coinLv, Btn_selectCardLv };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each handler needs its own copy. Capturing i would leave all six sharing its final
            // value, 6, which is no talent's index.
            int index = i;
            buttons[i]?.OnClick.AddListener(() => ShowInfo(index));
        }
        rewardPanel?.OnInit();
        // Set before RefreshUI, which prints it.
        curCost = MyUtils.CalTalentCost(pd.talent_count);
        RefreshUI();
        RefreshWeight();
        image_quan?.Node.SetActive(false);
        onAchievement = OnPlayerLevelUp;
        EventCenter.AddListener(EventDefine.ACHIEVEMENT_UPDATE, onAchievement);
    }

    public override void OnEnter(object? obj)
    {
        Node.SetActive(true);
        if (initialised) RefreshUI();
    }

    public override void OnResume()
    {
        Node.SetActive(true);
        if (initialised) RefreshUI();
    }

    public override void OnPause() => Node.SetActive(false);

    public override void OnExit() => Node.SetActive(false);

    protected override void OnRemoved()
    {
        if (onAchievement is not null) EventCenter.RemoveListener(EventDefine.ACHIEVEMENT_UPDATE, onAchievement);
        // The lock is also held in UIPanelManager, which outlives this page; removing the page in
        // mid-roll would otherwise leave the hall's tabs locked.
        if (isBuffAnim) SetRolling(false);
    }

    private void ShowInfo(int index)
    {
        var pd = PlayerDataManager.instance.playerData;
        if (index >= pd.talentDatas.Count) return;
        foreach (var open in UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front))
            if (open is TalentInfoPanel) return; // one detail at a time
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.TalentInfoPanel, pd.talentDatas[index]);
    }

    public void RefreshUI()
    {
        var pd = playerData = PlayerDataManager.instance.playerData;
        if (Txt_cost is not null) Txt_cost.Text = ShopPanel.Num(curCost);
        var texts = LevelTexts;
        for (int i = 0; i < texts.Length; i++)
            if (texts[i] is { } t) t.Text = ShopPanel.Num(i < pd.talentDatas.Count ? pd.talentDatas[i].level : 0);
        if (selectCardLv is not null) selectCardLv.Text = Level(pd, Talent.SelectSkill) > 0 ? MaxLevelText : "0";
        if (talentLvUpCount is not null) talentLvUpCount.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, pd.talent_count);
        RefreshButton();
    }

    private void RefreshButton()
    {
        var pd = PlayerDataManager.instance.playerData;
        // At player level 3 with 2 level-ups bought, one more is allowed; after it the count is 3
        // and the tip replaces the button.
        bool allowed = pd.talent_count < pd.playerLevel;
        Btn_levelUp?.Node.SetActive(allowed);
        Go_lvTips?.SetActive(!allowed);
    }

    private static int Level(PlayerData pd, Talent t) => (int)t < pd.talentDatas.Count ? pd.talentDatas[(int)t].level : 0;

    public void OnPlayerLevelUp(string name, int amount)
    {
        // The event carries other achievements too, such as the one UpgradeBuff sends; only a new
        // player level can lift the limit here.
        if (name == LoginRules.PlayerLevelUpAchievement) RefreshButton();
    }

    public void RefreshWeight()
    {
        var pd = PlayerDataManager.instance.playerData;
        // Cleared first because Add throws on a key that is already there.
        weightDict.Clear();
        for (int i = 0; i <= (int)Talent.OfflineCoin; i++)
        {
            int level = Level(pd, (Talent)i);
            // Each level divides the weight by 2.5: level 0 weighs 100, level 1 weighs 40, level 2
            // weighs 16.
            weightDict.Add(i, level <= 0 ? 100f : 100f / MathF.Pow(2.5f, level));
        }
        // Once won it weighs 0. Being the last entry, it adds nothing to a sum that has already
        // reached the total, so the draw ends on an earlier talent.
        weightDict.Add((int)Talent.SelectSkill, Level(pd, Talent.SelectSkill) <= 0 ? 100f : 0f);
    }

    public float GetTotalWeight() => WeightedDraw.Total(weightDict);

    /// <summary>
    /// With index 0 at level 1 and the others at 0, the sums run 40, 140, 240, 340, 440, 540, so a
    /// draw of 130 gives index 1. Hp is the fallback when no sum reaches the draw.
    /// </summary>
    public int GetRanId() => WeightedDraw.Draw(weightDict, (int)Talent.Hp);

    public void LevelAdd()
    {
        if (isBuffAnim) return;
        var pd = PlayerDataManager.instance.playerData;
        if (pd.talent_count >= pd.playerLevel) return; // one level-up per player level
        // Payment is the last check, so a tap refused above costs nothing.
        if (!ShopPanel.Pay(CurrencyType.Gold, curCost, ShopPanel.NoGold)) return;
        // Counted on payment, not when the ring stops, so the limit and the next price already
        // include this level during the roll.
        if (pd.talent_count < int.MaxValue) pd.talent_count++;
        curCost = MyUtils.CalTalentCost(pd.talent_count);
        // the roulette runs on the page's own node: hiding the page does not lose the paid level
        var routine = Roulette();
        roulette = Node.Runtime is { } runtime ? runtime.Routines.Start(routine, owner: Node) : StartRoutine(routine);
    }

    private void SetRolling(bool rolling)
    {
        isBuffAnim = rolling;
        UIPanelManager.instance.isBuffAnim = rolling;
    }

    /// <summary>
    /// With six positions and three passes, the first two take 12 steps of 0.08 s and the last 0.2
    /// s a step. Stopping at position 3 takes 0.96 + 0.8 s, then 1.2 s for the flash before the
    /// level is granted.
    /// </summary>
    private IEnumerator Roulette()
    {
        SetRolling(true);
        // The winner is settled before the ring moves; the animation only leads up to it.
        randomIndex = GetRanId();
        int positions = buffParent?.Children.Count ?? 0;
        // fewer positions than talents: the ring stops on the last one it has
        int stop = positions == 0 ? 0 : Math.Min(randomIndex, positions - 1);
        for (int pass = 1; pass <= turnsNum; pass++)
        {
            // An empty ring still gets one step per pass, so stop 0 is reached and the paid level
            // is granted.
            for (int j = 0; j < Math.Max(positions, 1); j++)
            {
                yield return new WaitSeconds(pass < turnsNum ? 0.08f : 0.2f);
                SoundSystem.instance.Play(SoundDefine.TALENT_ROLL);
                if (positions > 0) SetCircle(buffParent!.Children[j], true);
                if (pass == turnsNum && j == stop)
                {
                    yield return null;
                    Flash();
                    yield return new WaitSeconds(1.2f);
                    // Takes the drawn index, not the stop: on a ring of 4, a draw of 5 halts at
                    // position 3 but still raises talent 5.
                    UpgradeBuff(randomIndex);
                    yield break;
                }
            }
        }
    }

    /// <summary>
    /// Two pulses of four chained 0.15 s tweens, 0.6 s in all, which fit in the 1.2 s wait in
    /// Roulette. Killing the old tween and resetting the scale makes each flash start from normal
    /// size.
    /// </summary>
    private void Flash()
    {
        if (image_quan is null) return;
        var ring = image_quan.Node;
        Tweener.Kill(ring);
        ring.LocalScale = new(1, 1, 1);
        Tweener.Scale(ring, 1.25f, 0.15f).OnComplete(() =>
            Tweener.Scale(ring, 1f, 0.15f).OnComplete(() =>
                Tweener.Scale(ring, 1.25f, 0.15f).OnComplete(() => Tweener.Scale(ring, 1f, 0.15f))));
    }

    /// <summary>
    /// One ring serves all positions and is moved by changing its parent, so its position and scale
    /// are reset to sit centred on the new slot.
    /// </summary>
    public void SetCircle(Node parent, bool active)
    {
        if (image_quan is null) return;
        var ring = image_quan.Node;
        ring.SetParent(parent);
        ring.SetAsFirstSibling(); // behind the icon: a gold glow around the slot
        ring.LocalPosition = new(0, 0, 0);
        ring.LocalScale = new(1, 1, 1);
        if (ring.GetComponent<UiRect>() is { } r) r.Position = new(0, 0);
        ring.SetActive(active);
    }

    /// <summary>
    /// The index counts from 0 and must be within the talent list.
    /// </summary>
    public void UpgradeBuff(int index)
    {
        var pd = PlayerDataManager.instance.playerData;
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, Achievement, 1);
        var talent = pd.talentDatas[index];
        if (talent.level < int.MaxValue) talent.level++;
        MyUtils.CalTalentLevelUpData(talent);
        var ring = image_quan?.Node;
        // The lock outlasts the upgrade by 0.25 s, so a tap on the level-up button in that time
        // starts no new roll.
        Runtime.Timers.After(0.25f, () =>
        {
            SetRolling(false);
            ring?.SetActive(false);
        }, owner: Node);
        RefreshUI();
        // Must follow the level change, or the next draw would use the old weights and could give
        // the last talent again.
        RefreshWeight();
        rewardPanel?.OnEnter(talent);
    }
}

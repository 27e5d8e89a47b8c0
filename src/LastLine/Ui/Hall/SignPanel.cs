using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// The seven-day sign-in. Day d can be claimed once the login-day count has reached it, once. The claim button
/// takes the first claimable day in day order, one day per tap, and shows the day's rewards in the reward list
/// (which credits them). The seven slots are built the first time the popup opens, from the record as it is then,
/// and afterwards change only through their own claims; a new day comes with a new start of the game.
/// </summary>
public sealed class SignPanel : BasePanel
{
    public const int Days = 7;
    public const int FirstRowId = 200000;

    /// <summary>The day-slot template, built once per day under <see cref="content"/>.</summary>
    public Template? slotPre;
    public Node? content;

    public readonly List<GUISignSlot> guiSignSlots = new();
    private UiButton? btnReward;
    private UiButton? btnBack;
    private PlayerData? playerData;
    private bool built;

    protected override void OnCreated()
    {
        btnReward = Node.Find("Btn_reward")?.GetComponent<UiButton>();
        btnBack = Node.Find("Btn_back")?.GetComponent<UiButton>();
        if (btnReward is null || btnBack is null || slotPre is null || content is null)
            MyDebuger.LogError("SignPanel 模板缺少 Btn_reward、Btn_back、slotPre 或 content");
        btnReward?.OnClick.AddListener(HandleReward);
        btnBack?.OnClick.AddListener(Close);
    }

    /// <summary>The award row of sign-in day <paramref name="day"/>.</summary>
    public static int RowId(int day) => FirstRowId + day;

    /// <summary>
    /// Whether the record has a sign-in day it can claim now: a day from 1 to the smaller of the login-day count
    /// and 7 that is not taken and has something to pay. The map page's red point follows this.
    /// </summary>
    public static bool HasClaimableDay(PlayerData pd)
    {
        int last = Math.Min(pd.loginDay, Days);
        var data = DataManager.instance;
        for (int d = 1; d <= last; d++)
        {
            if (!pd.CheckHasSignReward(d)) continue;
            if (data.awardDataDic.TryGetValue(RowId(d), out var row) && AwardRewards.Read(row, 2).Count > 0) return true;
        }
        return false;
    }

    public override void OnEnter(object? obj)
    {
        Build();
        ShowPanelAnimation(null);
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    /// <summary>The claim button: the first shown slot, in day order, whose claim marker is up.</summary>
    public void HandleReward()
    {
        foreach (var slot in guiSignSlots)
        {
            if (!slot.IsClaimable) continue;
            slot.HandleReward();
            return;
        }
    }

    /// <summary>After a claim: the claim button stays only while a day is left; the map page and the bag hear of it.</summary>
    public void OnRewarded()
    {
        bool left = AnyClaimable();
        btnReward?.Node.SetActive(left);
        EventCenter.Broadcast(EventDefine.GET_EQUIP);
        EventCenter.Broadcast(EventDefine.ON_SIGNREWARDED, left);
    }

    private void Build()
    {
        if (built) return;
        built = true;
        playerData = PlayerDataManager.instance.playerData;
        if (slotPre is not null && content is not null)
        {
            for (int d = 1; d <= Days; d++)
            {
                var node = slotPre.Instantiate(content);
                var slot = node.GetComponentInChildren<GUISignSlot>(includeInactive: true);
                if (slot is null)
                {
                    MyDebuger.LogError("签到格子模板没有 GUISignSlot");
                    node.Remove();
                    break;
                }
                node.Name = "Day" + d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                slot.Init(RowId(d), d, OnRewarded);
                guiSignSlots.Add(slot);
            }
        }
        btnReward?.Node.SetActive(AnyClaimable());
    }

    private bool AnyClaimable()
    {
        foreach (var slot in guiSignSlots)
            if (slot.IsClaimable) return true;
        return false;
    }

    private void Close() => this.PopIfOnTop(UIPanelLayer.Middle_1);

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        HidePanelAnimation(null);
    }
}

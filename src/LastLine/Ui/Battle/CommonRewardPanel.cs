using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The reward list: shows a list of rewards as a row of cells and credits every one to the save record while it
/// builds them (closing it grants nothing more). Entries that cannot be granted at all (an equipment id of 0 or
/// one no table knows) are logged and left out. When the fade-in completes it announces the changed record
/// ("PLAYDATA_CHANGE") and plays the reward chime; hidden before that, it announces at once and stays silent.
/// </summary>
public sealed class CommonRewardPanel : BasePanel
{
    private Node? imgTop;
    private UiButton? btnReward;
    private Node? content;
    private UiList<GUIReward>? cells;

    private readonly List<RewardData> shown = new();
    private List<RewardData>? rewardDatas;
    private PlayerData? playerData;
    private PlayerDataManager? playerDataManager;

    private bool entering;
    private object? queued;
    private bool hasQueued;
    private bool announcePending;

    /// <summary>The entries shown now, in order.</summary>
    public IReadOnlyList<RewardData> Shown => shown;

    protected override void OnCreated()
    {
        imgTop = Node.Find("Img_Top");
        btnReward = Node.Find("Btn_reward")?.GetComponent<UiButton>();
        content = Node.Find("Content") ?? Node.FindDeep("Content");
        if (imgTop is null || btnReward is null || content is null)
            MyDebuger.LogError("CommonRewardPanel 模板缺少 Img_Top、Btn_reward 或 Content");
        btnReward?.OnClick.AddListener(Close);
        if (content is not null)
        {
            var template = ResourceManager.Load<Template>(GUIReward.TemplatePath);
            if (template is null) MyDebuger.LogError("奖励格子模板读取失败 " + GUIReward.TemplatePath);
            cells = new UiList<GUIReward>(content, template, (cell, i) => cell.Init(shown[i]));
        }
    }

    public override void OnEnter(object? obj)
    {
        if (entering)
        {
            // a grant opened this list again (a handler of a new item): show that one once this one is built
            queued = obj;
            hasQueued = true;
            return;
        }
        entering = true;
        try
        {
            Enter(obj);
            while (hasQueued)
            {
                var next = queued;
                hasQueued = false;
                queued = null;
                Enter(next);
            }
        }
        finally
        {
            entering = false;
        }
    }

    private void Enter(object? obj)
    {
        rewardDatas = obj switch
        {
            List<RewardData> list => list,
            IEnumerable<RewardData> many => many.ToList(),
            RewardData one => [one],
            _ => null,
        };
        if (rewardDatas is null) MyDebuger.LogError("CommonRewardPanel 的参数不是奖励列表: " + (obj?.GetType().Name ?? "null"));
        Node.SetActive(true);
        playerDataManager = PlayerDataManager.instance;
        playerData = playerDataManager.playerData;
        var data = DataManager.instance;

        // a copy: a handler that changes the caller's list meanwhile changes nothing here
        var entries = rewardDatas is null ? new List<RewardData>() : new List<RewardData>(rewardDatas);
        shown.Clear();
        foreach (var entry in entries)
        {
            if (RewardGrant.IsShowable(data, entry)) shown.Add(entry);
            else MyDebuger.LogError("奖励无法发放，已跳过: " + (entry?.ToString() ?? "null"));
        }
        cells?.SetCount(shown.Count);
        foreach (var entry in shown.ToArray()) RewardGrant.Grant(entry, playerDataManager, data);

        announcePending = true;
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        ShowPanelAnimation(() =>
        {
            Announce();
            SoundSystem.instance.Play(SoundDefine.REWARD);
        });
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    private void Close() => this.PopIfOnTop();

    private void Announce()
    {
        if (!announcePending) return;
        announcePending = false;
        if (playerData is not null) EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, playerData);
    }

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        Node.SetActive(false);
        Announce();
    }
}

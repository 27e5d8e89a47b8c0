using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;

namespace LastLine.Ui.Battle;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Dialogs): enters one dialog of the scene with an argument made from
/// its fields on the first frame, as the game would open it, so that the window shows the dialog as a player sees
/// it. Reward lists are granted to a fresh record that is never saved.
/// </summary>
public sealed class DialogPreview : Component
{
    public BasePanel? panel;
    /// <summary>"tips", "res", "unlockUAV", "unlockSkin", "loading", "plain", "commonTips" or "reward".</summary>
    public string kind = "plain";
    public string text = "";
    public float progress;
    /// <summary>Reward items as item-table ids; 0 stands for a whole equipment item of the same place in <see cref="equips"/>.</summary>
    public int[] items = [];
    public int[] amounts = [];
    public int[] equips = [];
    public int style;
    public int[] languageIds = [];

    protected override void OnStarted()
    {
        if (panel is null) return;
        // the check scene has its own "SoundParent": the dialogs' chimes play as in the game
        if (GameBoot.Runtime is null) GameBoot.Attach(Runtime);
        SoundSystem.instance.OnInit();
        switch (kind)
        {
            case "tips": panel.OnEnter(new TipsInfo(text, CommonType.Tips)); break;
            case "res": panel.OnEnter(new TipsInfo(text, CommonType.ResReward)); break;
            case "unlockUAV": panel.OnEnter(new TipsInfo(text, CommonType.UnlockUAV)); break;
            case "unlockSkin": panel.OnEnter(new TipsInfo(text, CommonType.UnlockSkin)); break;
            case "loading":
                panel.OnEnter(null);
                EventCenter.Broadcast(EventDefine.LOADING, progress);
                break;
            case "commonTips":
                int Id(int i) => i < languageIds.Length ? languageIds[i] : -1;
                panel.OnEnter(new CommonTipsPanelInfo((CommonTipsBgStyle)style, Id(0), Id(1), "{0}", Id(2), Id(3), null, null));
                break;
            case "reward": panel.OnEnter(Rewards()); break;
            default: panel.OnEnter(null); break;
        }
    }

    private List<RewardData> Rewards()
    {
        var data = DataManager.instance;
        if (!data.IsLoaded) data.OnInit();
        var list = new List<RewardData>();
        for (int i = 0; i < items.Length; i++)
        {
            int num = i < amounts.Length ? amounts[i] : 1;
            if (items[i] == 0) list.Add(new RewardData(i < equips.Length ? equips[i] : 0));
            else if (data.inventoryDataDic.TryGetValue(items[i], out var row)) list.Add(new RewardData(row, num));
        }
        return list;
    }
}

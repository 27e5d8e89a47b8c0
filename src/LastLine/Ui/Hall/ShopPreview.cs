using System.Collections;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Shop): sets up the shop or the talent page on a fresh record
/// that is never saved and plays one step as a player would, so that the window shows the page at that moment.
/// Kinds: "shop" (the page with the free chest counting down), "ten" (a ten-chest opening), "talent" (a
/// level-up: the roulette runs, then the result shows).
/// </summary>
public sealed class ShopPreview : Component
{
    public BasePanel? panel;
    public string kind = "shop";
    public int gold = 50000;
    public int diamonds = 2000;
    public int playerLevel = 6;
    public int freeBoxPassTime = 14400;
    public int chapter = 3;
    /// <summary>Talent levels to start from, in index order.</summary>
    public int[] talentLevels = [];

    protected override void OnStarted()
    {
        if (panel is null) return;
        var data = CheckScenes.Prepare(Runtime);
        var pd = PlayerDataManager.instance.playerData = new PlayerData
        {
            playerLevel = playerLevel,
            curUnlockedChapter = chapter,
            freeBoxPassTime = freeBoxPassTime,
        };
        pd.currencyDic[CurrencyType.Gold] = gold;
        pd.currencyDic[CurrencyType.Diamond] = diamonds;
        pd.SeedTalents();
        for (int i = 0; i < talentLevels.Length && i < pd.talentDatas.Count; i++)
        {
            pd.talentDatas[i].level = talentLevels[i];
            MyUtils.CalTalentLevelUpData(pd.talentDatas[i]);
        }
        pd.talent_count = talentLevels.Sum();
        panel.OnInit();
        panel.OnEnter(null);
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        yield return null;
        switch (kind)
        {
            case "ten" when panel is ShopPanel:
                panel.Node.Find("Scroll View/Viewport/Content/normalBg/Btn_cost10")?.GetComponent<UiButton>()?.Click();
                break;
            case "talent" when panel is TalentPanel talent:
                talent.Btn_levelUp?.Click();
                break;
        }
        yield return new WaitSeconds(0f);
    }
}

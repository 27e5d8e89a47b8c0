using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;

namespace LastLine.Ui.Battle;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Cards): starts the real game, begins a run in the chapter asked
/// for, lets it play a second, then opens the card pick or the encounter over the running battle as the level
/// director does, so that the window shows them as a player sees them. The record lives in the data folder the
/// executable was given.
/// </summary>
public sealed class CardSelectCheckRun : Component
{
    /// <summary>"CardSelectPanel" or "EncounterPanel".</summary>
    public string panel = UIPanelType.CardSelectPanel;
    public int chapter = 2;
    /// <summary>The encounter opens in reward mode (else free mode).</summary>
    public bool rewardMode;
    /// <summary>The card pick goes on to the enhancement view of a card that has one.</summary>
    public bool enhance;
    /// <summary>The encounter offers diamonds and fragments of the run's weapon (else whatever it draws).</summary>
    public bool diamondsAndFragments;
    /// <summary>Frames of play before the panel opens.</summary>
    public int playFrames = 60;

    private bool driving;
    private int step;
    private int played;

    protected override void OnStarted()
    {
        if (driving) return;
        // the check scene goes when the game's scenes load: the run is driven from the persistent scene
        var driver = Runtime.Scenes.Persistent.CreateNode("CardSelectCheckRun").AddComponent<CardSelectCheckRun>();
        driver.panel = panel;
        driver.chapter = chapter;
        driver.rewardMode = rewardMode;
        driver.enhance = enhance;
        driver.playFrames = playFrames;
        driver.diamondsAndFragments = diamondsAndFragments;
        driver.driving = true;
        if (!Runtime.Scenes.Load(GameScenes.MainScene)) Log.Error("check run: the scene Main did not load");
    }

    protected override void OnFrame()
    {
        if (!driving) return;
        switch (step)
        {
            case 0:
                if (!Main.HasInstance || !Main.instance.IsInitialised || Main.instance.IsLoadingGameScene || Runtime.Scenes.Active.Name != GameScenes.Game) return;
                var pd = PlayerDataManager.instance.playerData;
                pd.curUnlockedChapter = Math.Max(pd.curUnlockedChapter, chapter);
                pd.curPlayChapter = chapter;
                pd.isFirstGame = false;
                GameManager.instance.ResetPlayerFightData();
                pd.curPlayLevel = 3;
                GameManager.instance.SetGameState_Ready();
                // as every entry into a battle does, the hall gives way to it
                UIPanelManager.instance.PopPanel(UIPanelLayer.Later);
                step = 1;
                break;
            case 1:
                if (PlayerDataManager.instance.playerData.gameState != GameState.Play || ++played < playFrames) return;
                Open();
                step = 2;
                break;
        }
    }

    private void Open()
    {
        var ac = LevelManager.instance.ac;
        if (panel == UIPanelType.EncounterPanel)
        {
            // the encounter draws its mode first: a seed whose first value falls on the side asked for
            for (int s = 1; ; s++)
            {
                if (new RandomSource(s).NextDouble() < EncounterPanel.RewardModeChance != rewardMode) continue;
                RandomSource.ReseedShared(s);
                break;
            }
        }
        // the level director raises the battle level before a pick
        if (panel == UIPanelType.CardSelectPanel) PlayerDataManager.instance.playerData.Bind_herolevel.Value += 1;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, panel, ac);
        if (diamondsAndFragments && UIPanelManager.instance.GetPanel(panel) is EncounterPanel encounter)
        {
            for (int tries = 0; tries < 200 && (encounter._leftRewardGold || encounter._rightRewardSkill); tries++) encounter.HandleRandom();
            return;
        }
        if (!enhance || UIPanelManager.instance.GetPanel(panel) is not CardSelectPanel pick) return;
        var pd = PlayerDataManager.instance.playerData;
        for (int tries = 0; tries < 100; tries++)
        {
            int at = pick.selectCardData.FindIndex(c => CardRules.GetEnhanced(c, pd.curUnlockedChapter, DataManager.instance.GetSkillData) is not null);
            if (at >= 0)
            {
                pick.SelectCard(at);
                return;
            }
            pick.GetCard();
        }
    }
}

/*
 * Drives the real game to one chosen moment of a fight and then quits. OnStarted hands Drive to
 * the runtime's routines and loads the main scene; Drive waits for the game scene, prepares the
 * player's data, enters the Ready state and polls for the battle HUD before it branches on the
 * moment. Press clicks HUD buttons by node path for the branches that need one. Each step relies
 * on state that the one before it has reached, so their order matters.
 */
using System.Collections;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// Check scenes only (templates under Res/GameTests/Fight): starts the real game as the start button does, begins a
/// run of chapter 1 from the hall, plays it to one moment of the battle HUD and quits there, so that the window's
/// last frame shows that moment: "play" (enemies coming, the speed toggled), "banner", "boss", "pause" (three
/// cards taken) or "revive" (the hero has died).
/// </summary>
public sealed class FightPreview : Component
{
    /// <summary>
    /// Read once in OnStarted, so a later change has no effect; a value that matches no case runs
    /// as "play".
    /// </summary>
    public string moment = "play";

    protected override void OnStarted()
    {
        var rt = Runtime;
        rt.Routines.Start(Drive(rt, moment));
        rt.Scenes.Load(GameScenes.MainScene);
    }

    private static IEnumerator Drive(Runtime rt, string moment)
    {
        // HasInstance is tested first so that Main.instance is read only once it exists. The wait
        // has no timeout.
        while (!(Main.HasInstance && Main.instance.IsInitialised && !Main.instance.IsLoadingGameScene && rt.Scenes.Active.Name == GameScenes.Game))
            yield return null;
        yield return new WaitRealSeconds(0.3f);
        var pd = PlayerDataManager.instance.playerData;
        var ui = UIPanelManager.instance;
        pd.curUnlockedChapter = 6;
        pd.curPlayChapter = 1;
        pd.timeScaleVal = 1;
        ui.PopPanel(UIPanelLayer.Later);
        var gm = GameManager.instance;
        gm.ResetPlayerFightData();
        // Set after the reset and before Ready, so that level 5 is in place when the state is
        // entered.
        if (moment == "boss") pd.curPlayLevel = 5;
        gm.SetGameState_Ready();
        FightPanel? hud = null;
        while (hud is null)
        {
            // Looks at the first entry of the layer only; unless it is an active FightPanel, the
            // check repeats next frame.
            if (ui.GetStackPanels(UIPanelLayer.Middle_2) is [FightPanel { Node.ActiveInHierarchy: true } top, ..]) hud = top;
            else yield return null;
        }
        switch (moment)
        {
            case "banner":
                yield return new WaitSeconds(0.75f);
                break;
            case "boss":
                yield return new WaitSeconds(0.6f);
                break;
            case "pause":
                yield return new WaitUntil(() => pd.gameState == GameState.Play);
                yield return new WaitSeconds(2.5f);
                // Added before the pause click; an id without skill data is skipped.
                foreach (int id in new[] { 9101, 9104, 9112 })
                    if (DataManager.instance.GetSkillData(id) is { } card) pd.cardPool.Add(card);
                Press(hud, "bgImage/Btn_pause");
                yield return new WaitRealSeconds(0.6f);
                break;
            case "revive":
                yield return new WaitUntil(() => pd.gameState == GameState.Play);
                yield return new WaitSeconds(1f);
                var hero = HeroManager.instance.GetHeroBase();
                // Hits once per frame until the hero reports dead; a null hero skips the loop, but
                // the wait for the revive panel still follows.
                while (hero is not null && !hero.IsDead())
                {
                    hero.SubHp(1e9f);
                    yield return null;
                }
                yield return new WaitUntil(() => ui.GetStackPanels(UIPanelLayer.Front) is [{ Node.Name: UIPanelType.RevivePanel }, ..]);
                yield return new WaitSeconds(2.3f);
                break;
            default:
                yield return new WaitUntil(() => pd.gameState == GameState.Play);
                Press(hud, "bgImage/Btn_addGameSpeed");
                yield return new WaitSeconds(2.2f);
                break;
        }
        Log.Info($"Fight preview: the moment \"{moment}\" is reached; state {pd.gameState}, level {pd.curPlayLevel}, enemies {Combat.AIManager.instance.aiBases.Count}.");
        rt.App.Quit();
    }

    private static void Press(FightPanel hud, string path)
    {
        // A missing node and a node without a button both end in the log line, and Drive carries
        // on.
        if (hud.Node.Find(path)?.GetComponent<UiButton>() is { } button) button.Click();
        else Log.Error($"Fight preview: no button at {path}");
    }
}

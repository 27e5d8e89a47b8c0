using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Scenes;

namespace LastLine.Desktop;

/// <summary>
/// The check scene <c>--test-scene battle-heavy</c>: the heaviest field drawn, played by the same script as the
/// speed bench (<see cref="HeavyBattle"/>): the battle scene with the real hero (invincible) firing the gatling with
/// the shot cards of a long run, its drone along, stepping under a monster tide of fliers kept at 200, every enemy
/// showing its bar and every hit its number. The window bench measures its frames beside the empty window.
/// </summary>
public static class HeavyBattleShowcase
{
    public const string Name = "battle-heavy";

    public static void Configure(Runtime runtime)
    {
        runtime.Clock.MaxDeltaTime = 1f / 60;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(Name, scene =>
        {
            if (CombatCheckField.BuildBattleScene(scene)) scene.CreateNode("HeavyBattle").AddComponent<Field>();
        });
        runtime.Scenes.Load(Name);
    }

    private sealed class Field : Component
    {
        private HeavyBattle? _battle;

        protected override void OnStarted()
        {
            CombatCheckField.StartManagers(static pd =>
            {
                pd.curPlayChapter = 2;
                pd.curPlayLevel = HeavyBattle.Level;
                pd.isCameraShake = false;
                pd.gameState = GameState.Play;
                pd.WeaponEquip = new EquipSaveData(10024, 6);
                pd.droneLevel = 3;
            }, realHero: true);
            var hero = HeroManager.instance.InitHero();
            if (hero is null) return;
            AIManager.instance.InitUAV();
            _battle = HeavyBattle.Begin(hero, warmPoolsAfter: HeavyBattle.ShowcaseWarmUpFrames);
        }

        protected override void OnFrame()
        {
            if (_battle is null) return;
            _battle.BeforeFrame();
            CombatCheckField.TickManagers(realHero: true);
        }
    }
}

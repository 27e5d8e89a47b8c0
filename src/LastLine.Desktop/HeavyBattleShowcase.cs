using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Desktop;

/// <summary>
/// The check scene <c>--test-scene battle-heavy</c>: the heaviest field drawn. The battle scene with the real hero
/// (invincible) firing the gatling with the shot cards of a long run (three bullets a shot, the back shot,
/// piercing), into a tide of walkers, fliers and shooters kept at 200, every enemy showing its bar and every hit its
/// number. Every other enemy stands thirty times its health, so that the tide reaches the hero while the rest keeps
/// dying and coming back. The window bench measures its frames beside the empty window.
/// </summary>
public static class HeavyBattleShowcase
{
    public const string Name = "battle-heavy";
    public const int Enemies = 200;
    public static readonly int[] Cards = [9208, 9210, 9211];
    private static readonly int[] Kinds =
        [AIDefine.NORMAL, AIDefine.SHOOT, AIDefine.FLY_SHOOT, AIDefine.BETTER_SHOOT, AIDefine.RAID_FLY, AIDefine.BETTER_FLY_SHOOT, AIDefine.ROCKET, AIDefine.THROW_BOMB];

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
        private HeroBase? _hero;
        private int _spawned, _kind, _shown;

        protected override void OnStarted()
        {
            CombatCheckField.StartManagers(static pd =>
            {
                pd.curPlayChapter = 2;
                pd.curPlayLevel = 15;
                pd.isCameraShake = false;
                pd.gameState = GameState.Play;
                pd.WeaponEquip = new EquipSaveData(10024, 6);
            }, realHero: true);
            _hero = HeroManager.instance.InitHero();
            if (_hero is null) return;
            _hero.isInvincible = true;
            SkillManager.instance.SetHero(_hero);
            foreach (int card in Cards)
                if (DataManager.instance.GetSkillData(card) is { } skill) SkillManager.instance.OnEnableSkill(skill);
            _hero.HandleGatling();
        }

        protected override void OnFrame()
        {
            if (_hero is null) return;
            if (_hero.currentAmmo < 50) _hero.currentAmmo = HeroBase.GatlingRounds; // the gatling never runs dry
            var ai = AIManager.instance;
            for (int i = 0; i < 20 && ai.aiBases.Count < Enemies; i++)
            {
                float side = (_spawned & 1) == 0 ? 1 : -1;
                float x = _hero.Node.Position.X + side * (3.5f + (_spawned * 0.37f) % 4f);
                ai.AddAI(Kinds[_kind++ % Kinds.Length], new Vector3(x, -3.83f, 0), false, 1f, false);
                _spawned++;
            }
            foreach (var e in ai.aiBases)
            {
                if (e.headInfoUI is not null || e.IsDead()) continue;
                if (_shown++ % 2 == 0) e.AddHp(e.nowMaxHp * 29);
                e.ShowHeadInfoUI();
            }
            CombatCheckField.TickManagers(realHero: true);
        }
    }
}

using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Physics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Desktop;

/// <summary>
/// The check scene <c>--test-scene battle-combat</c>: real enemies spawned by the enemy registry from their templates,
/// walking in from both sides towards a stand-in hero and shooting at it, with their head bars, projectiles, hits and
/// kill coins, all run by the combat managers as a battle runs them. It stands still after <see cref="FreezeAt"/>
/// seconds of game time so that a screenshot shows the same picture on every machine.
/// </summary>
public static class CombatShowcase
{
    public const string Name = "battle-combat";
    public const float FreezeAt = 2.2f;
    public const float Ground = CombatCheckField.Ground;

    public static void Configure(Runtime runtime)
    {
        runtime.Clock.MaxDeltaTime = 1f / 60;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(Name, Build);
        runtime.Scenes.Load(Name);
    }

    private static void Build(Scene scene)
    {
        CombatCheckField.Build(scene, -0.4f);
        scene.CreateNode("Battle").AddComponent<Battle>();
    }

    /// <summary>Starts the managers, spawns the wave and ticks the managers every frame; freezes the scene at the end.</summary>
    private sealed class Battle : Component
    {
        private bool _frozen;
        private AIBase? _victim;

        protected override void OnStarted()
        {
            CombatCheckField.StartManagers();

            // close ones shoot at once; the others walk in from both sides
            (int id, float x)[] wave =
            [
                (AIDefine.NORMAL, 0.85f), (AIDefine.BURN, -1.6f), (AIDefine.SHOOT, 3.6f), (AIDefine.BETTER_SHOOT, 4.9f),
                (AIDefine.SPIKE_SHIELD, -3.7f), (AIDefine.THROW_BOMB, -5.0f), (AIDefine.ROCKET, 2.4f),
            ];
            foreach (var (id, x) in wave)
            {
                var ai = AIManager.instance.AddAI(id, new Vector3(x, Ground, 0), false, 1f, false);
                ai?.SubHp(ai.nowMaxHp * 0.3f); // shows the head bar, part spent
            }
            _victim = AIManager.instance.AddAI(AIDefine.SHOOT, new Vector3(1.9f, Ground, 0), false, 1f, false);
        }

        protected override void OnFrame()
        {
            if (_frozen) return;
            if (_victim is not null && Runtime.Clock.Time > 1.2f)
            {
                _victim.BeAttacked(_victim.nowHp + 100, false, null, 0, true);
                _victim = null;
            }
            CombatCheckField.TickManagers();
            if (Runtime.Clock.Time >= FreezeAt)
            {
                _frozen = true;
                Runtime.Clock.TimeScale = 0;
            }
        }
    }
}

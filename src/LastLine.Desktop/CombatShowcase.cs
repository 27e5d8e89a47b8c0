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

    public static void Configure(Runtime runtime) => CombatCheckField.Configure<Battle>(runtime, Name);

    /// <summary>Starts the managers and spawns the wave.</summary>
    private sealed class Battle : CombatCheckField.FrozenBattle
    {
        protected override float FreezeAt => CombatShowcase.FreezeAt;
        protected override float VictimFallsAt => 1.2f;

        protected override void Spawn()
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
            Victim = AIManager.instance.AddAI(AIDefine.SHOOT, new Vector3(1.9f, Ground, 0), false, 1f, false);
        }
    }
}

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
/// The check scene <c>--test-scene battle-fly</c>: the flying kinds, the flying boss and the hero's drone spawned by the
/// enemy registry from their templates over a stand-in hero: aimed shots, fireballs and falling bombs on their way,
/// a flier falling after its death, and the drone shooting a walker, all run by the combat managers. It stands still after <see cref="FreezeAt"/>
/// seconds of game time so that a screenshot shows the same picture on every machine.
/// </summary>
public static class FlyShowcase
{
    public const string Name = "battle-fly";
    public const float FreezeAt = 2.2f;
    public const float Ground = CombatCheckField.Ground;

    public static void Configure(Runtime runtime) => CombatCheckField.Configure<Battle>(runtime, Name);

    /// <summary>Starts the managers and spawns the wave.</summary>
    private sealed class Battle : CombatCheckField.FrozenBattle
    {
        protected override float FreezeAt => FlyShowcase.FreezeAt;
        protected override float VictimFallsAt => 1.0f;
        private AIBase? _walker;

        protected override void Spawn()
        {
            var pd = CombatCheckField.StartManagers();

            (int id, float x)[] wave =
            [
                (AIDefine.FLY_SHOOT, 3.2f), (AIDefine.BETTER_FLY_SHOOT, -3.4f), (AIDefine.RAID_FLY, 1.6f),
                (AIDefine.RAID_BURN_FLY, -1.2f), (AIDefine.CUT_SPEED_FLY, 0.6f), (AIDefine.FLY_BOSS, 4.6f),
            ];
            foreach (var (id, x) in wave)
            {
                var ai = AIManager.instance.AddAI(id, new Vector3(x, Ground, 0), false, 1f, false);
                ai?.SubHp(ai.nowMaxHp * 0.3f); // shows the head bar, part spent
            }
            _walker = AIManager.instance.AddAI(AIDefine.NORMAL, new Vector3(-4.4f, Ground, 0), false, 1f, false);
            _walker?.AddHp(5000);
            Victim = AIManager.instance.AddAI(AIDefine.FLY_SHOOT, new Vector3(-2.2f, Ground, 0), false, 1f, false);
            pd.droneLevel = 3;
            AIManager.instance.InitUAV();
        }
    }
}

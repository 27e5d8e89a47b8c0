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
/// Check scenes of the ground enemy kinds, one per family, each fighting a stand-in hero on the road with its real
/// projectiles and effects: <c>battle-ground-shooters</c> (throwers of slime, bottles and bombs),
/// <c>battle-ground-missiles</c> (the bazookas and the missile boss), <c>battle-ground-melee</c> (claws, shields,
/// the self-bomber and the hammer boss) and <c>battle-ground-movers</c> (the drum, the bouncing blobs and the mine
/// layer). Each stands still at its own moment of game time so that a screenshot shows the same picture everywhere.
/// </summary>
public static class GroundCombatShowcase
{
    public const float Ground = CombatCheckField.Ground;

    private sealed record Family(string Name, float FreezeAt, (int Id, float X)[] Wave);

    private static readonly Family[] Families =
    [
        new("battle-ground-shooters", 1.45f, [(AIDefine.SHOOT, 3.4f), (AIDefine.BETTER_SHOOT, 5.0f), (AIDefine.BURN, -2.4f), (AIDefine.THROW_BOMB, -3.9f)]),
        new("battle-ground-missiles", 1.25f, [(AIDefine.ROCKET, 2.9f), (AIDefine.BETTER_ROCKET, -3.1f), (AIDefine.ROCKET_BOSS, 4.3f)]),
        new("battle-ground-melee", 1.5f, [(AIDefine.NORMAL, 1.0f), (AIDefine.BLAST_SHIELD, -1.2f), (AIDefine.SPIKE_SHIELD, 4.8f), (AIDefine.BOMB_SELF, -2.3f), (AIDefine.MELEE_BOSS, 2.6f)]),
        new("battle-ground-movers", 1.7f, [(AIDefine.MUTONG, 5.6f), (3013, 3.0f), (3013, -4.6f), (AIDefine.TRAP, -5.4f)]),
    ];

    public static IReadOnlyList<string> Names { get; } = Families.Select(f => f.Name).ToArray();

    public static void Configure(Runtime runtime, string name)
    {
        var family = Families.First(f => f.Name == name);
        runtime.Clock.MaxDeltaTime = 1f / 60;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(name, scene => Build(scene, family));
        runtime.Scenes.Load(name);
    }

    private static void Build(Scene scene, Family family)
    {
        CombatCheckField.Build(scene, -0.2f, groundCollider: true);
        scene.CreateNode("Battle").AddComponent<Battle>().Family = family;
    }

    /// <summary>Starts the managers, spawns the family and ticks the managers every frame; freezes the scene at its moment.</summary>
    private sealed class Battle : Component
    {
        public Family Family = null!;
        private bool _frozen;
        private bool _shieldBroken;
        private readonly List<AIBase> _spawned = new();

        protected override void OnStarted()
        {
            CombatCheckField.StartManagers();
            foreach (var (id, x) in Family.Wave)
            {
                var ai = AIManager.instance.AddAI(id, new Vector3(x, Ground, 0), false, 1f, false);
                if (ai is null) continue;
                ai.SubHp(ai.nowMaxHp * 0.2f); // shows the head bar, part spent
                _spawned.Add(ai);
            }
        }

        protected override void OnFrame()
        {
            if (_frozen) return;
            if (!_shieldBroken && Runtime.Clock.Time > 0.5f)
            {
                // the blast shield's shield gives way, so the picture shows its bare skin
                _shieldBroken = true;
                foreach (var ai in _spawned)
                    if (ai is BlastShieldAI shield) shield.BeAttacked(shield.nowShield + shield.nowDefense + 1, false, null, 0, false);
            }
            CombatCheckField.TickManagers();
            if (Runtime.Clock.Time >= Family.FreezeAt)
            {
                _frozen = true;
                Runtime.Clock.TimeScale = 0;
            }
        }
    }
}

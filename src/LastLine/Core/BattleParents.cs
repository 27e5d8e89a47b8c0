using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// The objects the battle's managers put what they make under, found by these names under <see cref="Main"/>
/// (or anywhere in a scene that has no <see cref="Main"/>: a check scene, a bench field).
/// </summary>
public static class BattleParents
{
    /// <summary>Effects (<see cref="EffectSystem"/>).</summary>
    public const string Effects = "EffectParent";

    /// <summary>Sound players (<see cref="SoundSystem"/>).</summary>
    public const string Sounds = "SoundParent";

    /// <summary>The head bars.</summary>
    public const string HeadBars = "UIParent";

    /// <summary>Pickups.</summary>
    public const string Props = "PropParent";

    /// <summary>Projectiles, mines and the other weapons.</summary>
    public const string Weapons = "WeaponParent";

    /// <summary>All five, in the order they sit under <see cref="Main"/>.</summary>
    public static IReadOnlyList<string> All { get; } = [Effects, Sounds, HeadBars, Props, Weapons];

    /// <summary>Makes the five as roots of <paramref name="scene"/>, for a field built without <see cref="Main"/>.</summary>
    public static void CreateIn(Scene scene)
    {
        foreach (var name in All) scene.CreateNode(name);
    }
}

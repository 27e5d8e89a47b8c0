using System.Collections.Concurrent;

namespace LastLine.Combat;

/// <summary>
/// Tells the flying enemies (the <c>FlyAIBase</c> family and its subclasses) from the walkers, for the rules that
/// treat them apart: extra hits of piercing shots, the air scan. Answered from the class chain once per kind.
/// </summary>
public static class FlyingEnemy
{
    public const string BaseClassName = "FlyAIBase";

    private static readonly ConcurrentDictionary<Type, bool> s_kinds = new();

    public static bool Is(AIBase? ai) => ai is not null && s_kinds.GetOrAdd(ai.GetType(), static t =>
    {
        for (var k = t; k is not null && k != typeof(AIBase); k = k.BaseType)
            if (k.Name == BaseClassName) return true;
        return false;
    });
}

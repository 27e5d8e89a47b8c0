using System.Reflection;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;

namespace LastLine.Tests.Harness;

/// <summary>
/// Puts the game's static state back to a fresh process: every singleton and scene singleton is forgotten and
/// every type of the game that keeps static state has its <c>ResetForTests</c> called. A subsystem that adds static
/// state gives it an <c>internal static void ResetForTests()</c> and is covered here without further work.
/// The bench compiles this file too, so a bench field starts as fresh as a test.
/// </summary>
public static class StaticState
{
    private static readonly Assembly Game = typeof(Main).Assembly;
    private static readonly BindingFlags StaticAny = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void ResetAll()
    {
        foreach (var type in Game.GetTypes().Concat(typeof(StaticState).Assembly.GetTypes()))
        {
            if (type.IsGenericTypeDefinition) continue;
            ResetGenericBase(type, typeof(Singleton<>));
            ResetGenericBase(type, typeof(MonoSingleton<>));
            var own = type.GetMethod("ResetForTests", StaticAny, Type.EmptyTypes);
            if (own is not null && own.DeclaringType == type) own.Invoke(null, null);
        }
        PlayerDataManager.Now = static () => DateTimeOffset.Now;
        LastLine.Engine.Storage.KeyValueStore.SetShared(null);
        Log.Enabled = true;
        Log.MinimumLevel = LogLevel.Info;
        MyDebuger.UseLog = true;
    }

    private static void ResetGenericBase(Type type, Type genericBase)
    {
        for (var b = type.BaseType; b is not null; b = b.BaseType)
        {
            if (!b.IsGenericType || b.GetGenericTypeDefinition() != genericBase) continue;
            b.GetMethod("ResetForTests", StaticAny, Type.EmptyTypes)?.Invoke(null, null);
            return;
        }
    }
}

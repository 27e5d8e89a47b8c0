using LastLine.Engine.Pools;

namespace LastLine.Core;

/// <summary>
/// Keeps reusable objects alive between uses. The owner says what an object is through four callbacks:
/// construct (from the request argument), destroy, enabled (handed out) and disabled (returned).
/// <para>Every object the pool made is either live (handed out) or idle (in a first-in-first-out queue) until
/// <see cref="PoolStore.Clear"/>. <see cref="PoolStore.Get"/> hands out the oldest idle object, or builds a new
/// one; <see cref="PoolStore.Remove"/> takes one back at the same cost however many are live. It is the store
/// behind every engine pool of the game (effects, sounds and the battle's pools): <see cref="Main"/> installs
/// <see cref="Create"/> as the runtime's pool store factory.</para>
/// </summary>
public class ObjectPool : PoolStore
{
    /// <summary>How many objects one construction batch makes.</summary>
    public ushort constructStep = 1;

    public ObjectPool(Func<object?, object?>? onConstruct, Action<object, object?>? onDestroy,
        Action<object, object?>? onEnabled, Action<object, object?>? onDisabled)
        : base(onConstruct, onDestroy, onEnabled, onDisabled)
    {
        if (onConstruct is null) MyDebuger.LogError("Construct callback is null.");
    }

    protected override int ConstructBatch => constructStep;

    /// <summary>The store factory of the game's engine pools.</summary>
    public static PoolStore Create(Func<object?, object?>? onConstruct, Action<object, object?>? onDestroy,
        Action<object, object?>? onEnabled, Action<object, object?>? onDisabled) =>
        new ObjectPool(onConstruct, onDestroy, onEnabled, onDisabled);
}

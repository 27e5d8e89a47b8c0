namespace LastLine.Engine.Pools;

/// <summary>Makes the store behind a pool from its four callbacks (construct, destroy, enabled, disabled).</summary>
public delegate PoolStore PoolStoreFactory(Func<object?, object?>? onConstruct, Action<object, object?>? onDestroy,
    Action<object, object?>? onEnabled, Action<object, object?>? onDisabled);

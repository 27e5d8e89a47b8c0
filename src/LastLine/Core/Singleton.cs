namespace LastLine.Core;

/// <summary>
/// Base of the game's managers: one plain instance per manager type, made on first use with the type's
/// parameterless constructor (which may be protected or private). Owners call <see cref="OnInit"/> once and
/// <see cref="OnUpdate"/> every frame themselves; nothing calls them automatically.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? s_instance;

    protected Singleton() { }

    /// <summary>The one manager of this type.</summary>
    public static T instance => s_instance ??= Create();

    public virtual void OnInit() { }

    public virtual void OnUpdate() { }

    /// <summary>Drops the manager so that the next use builds a fresh one. Tests only.</summary>
    internal static void ResetForTests() => s_instance = null;

    private static T Create() => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
}

using LastLine.Engine;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// Base of the long-lived scene components (<see cref="Core"/>, the application root). <see cref="instance"/>
/// gives the live component, finding one in the loaded scenes or making a new node for it. On creation the
/// component's node is named after the type and hung under <see cref="Core"/>, so that it survives scene loads.
/// The search (and the new node) is in the runtime the game was set up on (<see cref="GameBoot.Runtime"/>), or in
/// the runtime given to <see cref="InstanceIn"/>.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? s_Instance;

    /// <summary>The live component; a removed one counts as missing and is found or made anew.</summary>
    public static T instance
    {
        get
        {
            if (!IsGone(s_Instance)) return s_Instance!;
            var runtime = GameBoot.Runtime ?? throw new InvalidOperationException($"{typeof(T).Name}.instance: the game has not been set up on a runtime.");
            return InstanceIn(runtime);
        }
    }

    /// <summary>The live component, found in or made in <paramref name="runtime"/> when none is cached.</summary>
    public static T InstanceIn(Runtime runtime)
    {
        if (!IsGone(s_Instance)) return s_Instance!;
        s_Instance = null;
        var found = runtime.Scenes.FindComponent<T>(includeInactive: true);
        if (found is not null && !found.IsRemoved)
        {
            s_Instance = found;
            return found;
        }
        var node = runtime.Scenes.Active.CreateNode(typeof(T).Name);
        var made = node.AddComponent<T>();
        s_Instance = made;
        return made;
    }

    /// <summary>True while a live component of this type is cached (it is not looked for).</summary>
    public static bool HasInstance => !IsGone(s_Instance);

    protected override void OnCreated()
    {
        if (IsGone(s_Instance)) s_Instance = (T)this;
        Node.Name = typeof(T).Name;
        var root = Core.InstanceIn(Runtime);
        if (!ReferenceEquals(root, this) && !ReferenceEquals(Node.Parent, root.Node))
            Node.SetParent(root.Node);
    }

    /// <summary>Forgets the cached component. Tests only.</summary>
    internal static void ResetForTests() => s_Instance = null;
}

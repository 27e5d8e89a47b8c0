using LastLine.Engine;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// Base of the long-lived scene components (<see cref="Core"/>, the application root). <see cref="instance"/>
/// gives the live component, finding one in the loaded scenes or making a new node for it. On creation the
/// component's node is named after the type and hung under <see cref="Core"/>, so that it survives scene loads.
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
            s_Instance = null;
            var found = Runtime.Current.Scenes.FindComponent<T>(includeInactive: true);
            if (found is not null && !found.IsRemoved)
            {
                s_Instance = found;
                return found;
            }
            var node = Runtime.Current.Scenes.Active.CreateNode(typeof(T).Name);
            var made = node.AddComponent<T>();
            s_Instance = made;
            return made;
        }
    }

    /// <summary>True while a live component of this type is cached (it is not looked for).</summary>
    public static bool HasInstance => !IsGone(s_Instance);

    protected override void OnCreated()
    {
        if (IsGone(s_Instance)) s_Instance = (T)this;
        Node.Name = typeof(T).Name;
        var root = Core.instance;
        if (!ReferenceEquals(root, this) && !ReferenceEquals(Node.Parent, root.Node))
            Node.SetParent(root.Node);
    }

    /// <summary>Forgets the cached component. Tests only.</summary>
    internal static void ResetForTests() => s_Instance = null;
}

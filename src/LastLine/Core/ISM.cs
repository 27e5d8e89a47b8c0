namespace LastLine.Core;

/// <summary>A set of states that are all active at once, updated in the order they were added.</summary>
public class ISM : StateMachine
{
    public const string LOG_STATE = "Can't find out state:{0}.";

    protected readonly Dictionary<string, State?> m_StateMap = new(StringComparer.Ordinal);
    protected readonly List<State?> m_StateList = new();

    /// <summary>
    /// The state of that name: an existing one unchanged, else a new instance of <paramref name="type"/>
    /// (null stands in for a type that is not a <see cref="State"/>), bound, initialised and entered.
    /// </summary>
    public State? Add(string name, Type type, object? obj)
    {
        if (m_StateMap.TryGetValue(name, out var existing)) return existing;
        State? state = null;
        if (typeof(State).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            state = (State?)Activator.CreateInstance(type);
        m_StateMap[name] = state;
        m_StateList.Add(state);
        if (state is not null)
        {
            state.Init(this, name, obj);
            state.OnEnter();
        }
        return state;
    }

    public State? Get(string name) => m_StateMap.TryGetValue(name, out var s) ? s : null;

    public int Count => m_StateList.Count;

    public void Remove(string name)
    {
        if (!m_StateMap.TryGetValue(name, out var state)) return;
        state?.OnDestroy();
        m_StateMap.Remove(name);
        m_StateList.Remove(state);
    }

    /// <summary>Removes by the state's name: the state kept under that name is destroyed, this one leaves the list.</summary>
    public void Remove(State state)
    {
        if (!m_StateMap.TryGetValue(state.name, out var kept)) return;
        kept?.OnDestroy();
        m_StateMap.Remove(state.name);
        m_StateList.Remove(state);
    }

    public void Clear()
    {
        m_StateMap.Clear();
        foreach (var s in m_StateList) s?.OnDestroy();
        m_StateList.Clear();
    }

    public override void OnUpdate()
    {
        if (!enabled) return;
        for (int i = 0; i < m_StateList.Count; i++) m_StateList[i]?.OnUpdate();
    }

    public override void OnDestroy() => Clear();
}

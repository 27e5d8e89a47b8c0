namespace LastLine.Core;

/// <summary>One state of a <see cref="StateMachine"/>; its owner and name are set only by <see cref="Init"/>.</summary>
public abstract class State
{
    public StateMachine? stateMachine { get; private set; }

    public string name { get; private set; } = "";

    /// <summary>Binds the state to its machine and name, then runs <see cref="OnInit"/>.</summary>
    public void Init(StateMachine machine, string stateName, object? obj)
    {
        stateMachine = machine;
        name = stateName;
        OnInit(obj);
    }

    public virtual void OnInit(object? obj) { }

    public virtual void OnEnter() { }

    public virtual void OnExit() { }

    public virtual void OnUpdate() { }

    public virtual void OnDestroy() { }

    /// <summary>True when <paramref name="nextState"/> is another state than this one.</summary>
    public virtual bool OnCondition(string nextState) => nextState != name;
}

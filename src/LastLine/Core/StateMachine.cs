namespace LastLine.Core;

/// <summary>Base of the small state-set framework that actors carry.</summary>
public abstract class StateMachine
{
    public bool enabled = true;

    public virtual void OnUpdate() { }

    public virtual void OnDestroy() { }
}

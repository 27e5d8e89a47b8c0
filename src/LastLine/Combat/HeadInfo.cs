namespace LastLine.Combat;

/// <summary>How an actor's head bar is set up: the bar's kind, its height above the actor, whether it always shows, and who feeds it.</summary>
public struct HeadInfo
{
    public ActorType actorType;
    /// <summary>World units above the actor's position.</summary>
    public float height;
    public bool isAlwaysShow;
    public HeadInfoUIModule? headInfoUIModule;
}

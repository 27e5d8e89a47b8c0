namespace LastLine.Engine.Animation;

/// <summary>
/// A change of state: from <see cref="From"/> ("*": any other state) to <see cref="To"/>, when every condition
/// given holds: <see cref="Trigger"/> is set (it is used up), the bool <see cref="Bool"/> equals
/// <see cref="BoolValue"/>, and with <see cref="AfterEnd"/> the current state has played through once.
/// </summary>
public sealed class SpriteAnimatorTransition
{
    public string From = "*";
    public string To = "";
    public string? Trigger;
    public string? Bool;
    public bool BoolValue = true;
    public bool AfterEnd;
}

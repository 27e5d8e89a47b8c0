namespace LastLine.Combat;

/// <summary>A request for a pickup: its kind, its amount, whether it flies to the hero by itself and after how long.</summary>
public sealed class PropInfo
{
    public PropType propType;
    public int propValue = 1;
    public bool isAutoAdsorbent = true;
    public float delayAdsorbentTimer;
}

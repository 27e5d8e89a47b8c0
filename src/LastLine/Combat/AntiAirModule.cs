namespace LastLine.Combat;

/// <summary>
/// What an aimed shot of a flying enemy needs of its victim: the share of the shot's force that the victim's
/// anti-air cards take away (the hero implements it; 0 means none).
/// </summary>
public interface AntiAirModule
{
    float GetNowReduceHarm();
}

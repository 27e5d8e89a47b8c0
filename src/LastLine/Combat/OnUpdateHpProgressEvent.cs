namespace LastLine.Combat;

/// <summary>An actor's hp or shield changed; a head bar redraws its bars from these values.</summary>
public delegate void OnUpdateHpProgressEvent(float nowHp, float nowMaxHp, float nowShield, float nowMaxShield);

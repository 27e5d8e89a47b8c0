using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>What a head bar needs of the actor it shows.</summary>
public interface HeadInfoUIModule
{
    void BindUpdateHpEvent(OnUpdateHpProgressEvent handler);
    void RemoveUpdateHpEvent(OnUpdateHpProgressEvent handler);
    float GetNowHp();
    void BindUpdateSkillEvent(OnUpdateSkillProgressEvent handler);
    void RemoveUpdateSkillEvent(OnUpdateSkillProgressEvent handler);
    /// <summary>Attacks per skill charge.</summary>
    int GetUseSkillInterval();
    /// <summary>The node the bar follows: the actor's own.</summary>
    Node GetFollowTarget_HeadInfoUI();
}

namespace LastLine.Core;

/// <summary>What start-up needs of the reward service: its one start-up call.</summary>
public interface IAdsManager
{
    void InitSDK();
}

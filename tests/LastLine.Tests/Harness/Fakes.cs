using LastLine.Core;

namespace LastLine.Tests.Harness;

/// <summary>A shared, ordered record of calls made to the fakes (and of anything else a test adds).</summary>
public sealed class CallRecord
{
    public readonly List<string> Calls = new();
    public void Add(string call) => Calls.Add(call);
}

/// <summary>Stands in for the battle state machine and records every call.</summary>
public sealed class RecordingGameManager(CallRecord record) : IGameManager
{
    public int Updates;
    public Action? OnInitProbe;

    public void OnInit() { record.Add("GameManager.OnInit"); OnInitProbe?.Invoke(); }
    public void OnUpdate() => Updates++;
    public void OnGameSceneLoaded() => record.Add("GameManager.OnGameSceneLoaded");
    public void OnDisabled() => record.Add("GameManager.OnDisabled");
}

/// <summary>Stands in for the reward service and records its start-up call.</summary>
public sealed class RecordingAdsManager(CallRecord record) : IAdsManager
{
    public Action? Probe;
    public void InitSDK() { record.Add("AdsManager.InitSDK"); Probe?.Invoke(); }
}

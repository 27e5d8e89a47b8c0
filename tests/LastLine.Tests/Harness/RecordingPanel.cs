using LastLine.Core;

namespace LastLine.Tests.Harness;

/// <summary>A panel for tests: records every call of the panel stack, shown while entered.</summary>
public class RecordingPanel : BasePanel
{
    /// <summary>Calls of every recording panel, in order, as "Name.Call(arg)".</summary>
    public static readonly List<string> Calls = new();

    public object? LastArg;

    public override void OnEnter(object? obj)
    {
        LastArg = obj;
        Node.SetActive(true);
        Calls.Add($"{Name}.OnEnter({obj})");
    }

    public override void OnPause() => Calls.Add($"{Name}.OnPause");

    public override void OnResume() => Calls.Add($"{Name}.OnResume");

    public override void OnExit()
    {
        Node.SetActive(false);
        Calls.Add($"{Name}.OnExit");
    }

    internal static void ResetForTests() => Calls.Clear();
}

using LastLine.Core;

namespace LastLine.Services;

/// <summary>
/// The reward service. Every offer that would pay for a rewarded video asks it for a reward of one kind; on the
/// desktop there is no video, so every request is granted at once: each joined handler hears the kind, in the
/// order the panels joined, before <see cref="ShowRewardAd"/> returns, and the panel that asked pays in its own
/// handler. Nothing here waits on a network. The component hangs under the persistent root; a second one removes
/// itself.
/// </summary>
public sealed class AdsManager : MonoSingleton<AdsManager>, IAdsManager
{
    /// <summary>The start-up call of the application, made on the live service (created on first use).</summary>
    public static readonly IAdsManager StartUp = new StartUpLink();

    /// <summary>The handlers that granted requests are delivered to; a panel joins once, when it is created.</summary>
    public VideoRewardDelegate? RewardCallback;

    /// <summary>Extras a video placement would be loaded with; kept for the record, nothing reads them.</summary>
    public readonly Dictionary<string, string> jsonmap1 = new();

    /// <summary>How many requests have been granted since start-up.</summary>
    public int GrantedCount { get; private set; }

    protected override void OnCreated()
    {
        if (HasInstance && !ReferenceEquals(instance, this))
        {
            Node.Remove();
            return;
        }
        base.OnCreated();
    }

    /// <summary>
    /// The start-up call. There is no video service on the desktop, so nothing is started and nothing is
    /// subscribed; the call only notes in the log that rewards are granted at once.
    /// </summary>
    public void InitSDK() => MyDebuger.Log("奖励服务：桌面版无激励视频，所有奖励立即发放");

    /// <summary>
    /// Grants a reward of <paramref name="adType"/> at once: every joined handler is called with it, in the order
    /// they joined. A handler that throws is logged and the others still hear the kind. <paramref name="action"/>
    /// is run after the handlers when given. Always true.
    /// </summary>
    public bool ShowRewardAd(ERewardType adType, Action? action = null)
    {
        GrantedCount++;
        // the list is taken before the calls: a handler that opens a panel (which joins now) does not hear this grant
        var handlers = RewardCallback;
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((VideoRewardDelegate)d)(adType); }
                catch (Exception e) { MyDebuger.LogError("奖励回调出错 " + adType + ": " + e); }
            }
        }
        action?.Invoke();
        return true;
    }

    private sealed class StartUpLink : IAdsManager
    {
        public void InitSDK() => instance.InitSDK();
    }
}

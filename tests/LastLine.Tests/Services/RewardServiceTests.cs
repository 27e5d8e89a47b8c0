using LastLine.Core;
using LastLine.Services;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Services;

/// <summary>A panel that asks for rewards: it joins the reward service when it is created and pays only for its own kind.</summary>
public class RewardAskPanel : RecordingPanel
{
    /// <summary>Payouts of every asking panel, in order, as "Name:kind".</summary>
    public static readonly List<string> Paid = new();

    /// <summary>Every kind each panel heard, as "Name:kind".</summary>
    public static readonly List<string> Heard = new();

    /// <summary>A panel to push from inside the payout (a grant that opens another panel).</summary>
    public static string? OpenOnPay;

    public virtual ERewardType Kind => Name switch
    {
        "CommonPanel" => ERewardType.FreeEnergy,
        "ShopPanel" => ERewardType.FreeBoxReward,
        "RevivePanel" => ERewardType.Revive,
        _ => ERewardType.None,
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    public void OnAdReward(ERewardType type)
    {
        Heard.Add($"{Name}:{type}");
        if (type != Kind || Kind == ERewardType.None) return;
        Paid.Add($"{Name}:{type}");
        if (OpenOnPay is { } next)
        {
            OpenOnPay = null;
            UIPanelManager.instance.PushPanel(UIPanelLayer.Front, next, null);
        }
    }

    internal static new void ResetForTests()
    {
        Paid.Clear();
        Heard.Clear();
        OpenOnPay = null;
    }
}

/// <summary>
/// The reward service on the desktop: every request is granted at once, reaches every joined panel in join order,
/// and pays only in the panel of its kind; a payout that opens another panel is safe.
/// </summary>
public sealed class RewardServiceTests
{
    private const string Table = """
        [
          { "panelType": "CommonPanel", "path": "Test/CommonPanel" },
          { "panelType": "ShopPanel", "path": "Test/ShopPanel" },
          { "panelType": "RevivePanel", "path": "Test/RevivePanel" }
        ]
        """;

    private static GameHarness Boot(out TestAssets assets)
    {
        TestAssets? made = null;
        var h = new GameHarness(beforeBoot: _ =>
        {
            made = new TestAssets()
                .Text(UIPanelManager.PanelTableName, Table)
                .Panel<RewardAskPanel>("Test/CommonPanel", "CommonPanel")
                .Panel<RewardAskPanel>("Test/ShopPanel", "ShopPanel")
                .Panel<RewardAskPanel>("Test/RevivePanel", "RevivePanel");
        });
        h.BootToGame();
        assets = made!;
        RewardAskPanel.ResetForTests();
        return h;
    }

    [Fact]
    public void Start_up_links_the_service_and_its_start_call_starts_nothing()
    {
        using var h = Boot(out var assets);
        using var _ = assets;
        Assert.Same(AdsManager.StartUp, GameLinks.AdsManager);
        // the start-up call made the one service; no step of the start-up failed on it
        Assert.True(AdsManager.HasInstance);
        Assert.DoesNotContain(h.Logs.Entries, e => e.Message.Contains("AdsManager"));
        // the service hangs under the persistent root, so it outlives the scene loads
        Assert.NotNull(h.Runtime.Scenes.Persistent.Roots.Select(r => r.Find("AdsManager")).FirstOrDefault(n => n is not null));
    }

    [Theory]
    [InlineData(ERewardType.FreeEnergy, "CommonPanel:FreeEnergy")]
    [InlineData(ERewardType.FreeBoxReward, "ShopPanel:FreeBoxReward")]
    [InlineData(ERewardType.Revive, "RevivePanel:Revive")]
    [InlineData(ERewardType.None, "")]
    [InlineData(ERewardType.AchievementDoubleRewrard, "")]
    [InlineData(ERewardType.DoublePassReward, "")]
    public void A_request_is_granted_at_once_heard_by_every_panel_and_paid_only_by_its_own(ERewardType kind, string paid)
    {
        using var h = Boot(out var assets);
        using var _ = assets;
        foreach (var name in new[] { "ShopPanel", "CommonPanel", "RevivePanel" })
            UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, name, null);
        long frame = h.Runtime.Clock.FrameCount;

        Assert.True(AdsManager.instance.ShowRewardAd(kind, null));

        // paid before the request returns, within the same frame, and every joined panel heard it in join order
        Assert.Equal(frame, h.Runtime.Clock.FrameCount);
        Assert.Equal(paid, string.Join(" ", RewardAskPanel.Paid));
        Assert.Equal($"ShopPanel:{kind} CommonPanel:{kind} RevivePanel:{kind}", string.Join(" ", RewardAskPanel.Heard));
    }

    [Fact]
    public void Two_requests_pay_twice_and_a_request_with_no_panel_does_nothing_but_succeed()
    {
        using var h = Boot(out var assets);
        using var _ = assets;
        Assert.True(AdsManager.instance.ShowRewardAd(ERewardType.FreeEnergy));
        Assert.Empty(RewardAskPanel.Heard);

        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, "CommonPanel", null);
        AdsManager.instance.ShowRewardAd(ERewardType.FreeEnergy);
        AdsManager.instance.ShowRewardAd(ERewardType.FreeEnergy);
        Assert.Equal(["CommonPanel:FreeEnergy", "CommonPanel:FreeEnergy"], RewardAskPanel.Paid);
    }

    [Fact]
    public void A_payout_that_opens_another_panel_is_safe_and_the_new_panel_hears_the_next_request()
    {
        using var h = Boot(out var assets);
        using var _ = assets;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, "CommonPanel", null);
        RewardAskPanel.OpenOnPay = "RevivePanel";

        Assert.True(AdsManager.instance.ShowRewardAd(ERewardType.FreeEnergy));
        Assert.NotNull(UIPanelManager.instance.GetPanel("RevivePanel"));
        // the panel made during the payout joined then: it did not hear the grant that opened it
        Assert.Equal(["CommonPanel:FreeEnergy"], RewardAskPanel.Heard);

        AdsManager.instance.ShowRewardAd(ERewardType.Revive);
        Assert.Equal(["CommonPanel:FreeEnergy", "RevivePanel:Revive"], RewardAskPanel.Paid);
        h.Step(3);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_get_paid()
    {
        using var h = Boot(out var assets);
        using var _ = assets;
        AdsManager.instance.RewardCallback += _ => throw new InvalidOperationException("broken panel");
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, "ShopPanel", null);

        Assert.True(AdsManager.instance.ShowRewardAd(ERewardType.FreeBoxReward));
        Assert.Equal(["ShopPanel:FreeBoxReward"], RewardAskPanel.Paid);
        Assert.True(h.Logs.Contains("broken panel"));
    }

    [Fact]
    public void A_second_service_object_removes_itself()
    {
        using var h = Boot(out var assets);
        using var _ = assets;
        var first = AdsManager.instance;
        var node = h.ActiveScene.CreateNode("AnotherService");
        var second = node.AddComponent<AdsManager>();
        h.Step();
        Assert.True(node.IsRemoved);
        Assert.Same(first, AdsManager.instance);
        Assert.NotSame(first, second);
    }
}

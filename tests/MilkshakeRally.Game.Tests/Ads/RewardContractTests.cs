/*
 * Pins down when the callback given to ShowRewardedAdWithDelegate is called. A request stores the
 * callback in AdManager.NotifyReward and raises the waiting screen; about a second later the ad
 * shows, and the SDK's reward notice, coming from another thread, leads to the call on the main
 * thread. The first test varies the order of the notices and an early close, the second replaces
 * or clears the stored callback before the notice comes.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class RewardContractTests
{
    private const string RewardLine = "Rewarded user: 1 reward";

    /// <summary>
    /// The grants follow the reward notice and not the close: the order of the two does not matter,
    /// and a close without a reward pays 0.
    /// </summary>
    [Theory]
    [InlineData(RewardNoticeOrder.RewardThenClose, false, 1)]
    [InlineData(RewardNoticeOrder.CloseThenReward, false, 1)]
    [InlineData(RewardNoticeOrder.CloseWithoutReward, false, 0)]
    [InlineData(RewardNoticeOrder.RewardThenClose, true, 0)]
    public void The_callback_is_called_once_on_the_main_thread_only_when_the_sdk_reports_the_reward(
        RewardNoticeOrder order, bool closedEarly, int grants)
    {
        using var fx = AdRig.Game(AdRig.Quick.WithRewardOrder(order));
        var host = fx.Host;
        var overlay = host.Engine.Ads.Overlay;
        int testThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, bool HasEngine)>();
        Assert.True(AdRig.Max.isRewardedReadyToShow);

        // The callback records its thread and whether an engine is current there, so both can be
        // checked once the ad is over.
        AdRig.Ads.ShowRewardedAdWithDelegate(() => calls.Add((Environment.CurrentManagedThreadId, Engine.Current is not null)));
        Assert.Empty(calls);
        Assert.True(AdRig.Ads.RewardedVideoLoadingScreen!.ActiveSelf);
        Assert.Equal(0, fx.Store.ReadInt("RewardedAdCount")); // an ad was loaded: no load asked, nothing counted

        // Just past the one second the waiting screen stays up.
        host.RunSeconds(1.05f);
        Assert.Equal(FullScreenAdKind.Rewarded, overlay.Kind);
        Assert.True(overlay.IsFullScreenAdShown);
        Assert.False(AdRig.Ads.RewardedVideoLoadingScreen.ActiveSelf);
        Assert.True(AdRig.Ads.isStartedPlayingVideo);
        Assert.False(AdRig.Ads.CanShowAppOpen);
        if (closedEarly)
        {
            // Half a second into an ad that runs for one, so it is closed before the reward is
            // earned.
            host.RunSeconds(0.5f);
            Assert.True(overlay.Close());
        }
        host.RunSeconds(3f);

        Assert.False(overlay.IsFullScreenAdShown);
        Assert.Equal(grants, calls.Count);
        // With 0 grants the list is empty and this passes; the count above is what covers those
        // cases.
        Assert.All(calls, c => Assert.Equal((testThread, true), c));
        Assert.Equal(grants, host.Count(LogLevel.Info, RewardLine));
        Assert.NotEqual(testThread, host.Engine.Ads.Mediation.LastNoticeThreadId); // the SDK did speak from its own thread
        Assert.True(AdRig.Ads.CanShowAppOpen);
        Assert.True(AdRig.Max.isRewardedReadyToShow); // the next one loaded at once
        Assert.NotNull(AdManager.NotifyReward);       // a called callback stays stored
    }

    [Fact]
    public void Only_the_latest_request_is_rewarded_and_a_cleared_callback_is_never_called()
    {
        using var fx = AdRig.Game();
        var host = fx.Host;
        int first = 0, second = 0, third = 0;

        AdRig.Ads.ShowRewardedAdWithDelegate(() => first++);
        // No frame runs between the two requests, so this one replaces the stored callback before
        // an ad is up. One ad then serves both, and pays the second.
        AdRig.Ads.ShowRewardedAdWithDelegate(() => second++);
        host.RunSeconds(4f);
        Assert.Equal((0, 1), (first, second));

        AdRig.Ads.ShowRewardedAdWithDelegate(() => third++);
        host.RunSeconds(1.05f);
        Assert.True(host.Engine.Ads.Overlay.IsFullScreenAdShown);
        // The ad is already on screen, so this does not stop it; it clears the stored callback,
        // and the later notice finds nothing to call.
        AdRig.Ads.CloseRewardedVideoLoading();
        host.RunSeconds(3f);

        Assert.Equal((0, 1, 0), (first, second, third));
        Assert.Equal(2, host.Count(LogLevel.Info, RewardLine)); // the notice still comes, and only writes its line
        Assert.Null(AdManager.NotifyReward);
    }
}

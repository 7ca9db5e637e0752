/*
 * Pins down the mediation SDK simulation without an engine: load latency and fill rate per
 * profile, error codes, the order of show, reward and close notices, and delivery through
 * MainThreadQueue. Most tests build an AdFixture, get started ads from Mediated, advance simulated
 * time with Frame or Run, and compare the text lines gathered in Notices. Because those lines are
 * compared in order, tests clear them once the set-up steps are done. The queue tests build their
 * own MainThreadQueue, so work runs only when they call Drain.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Threading;

namespace MilkshakeRally.Platform.Tests.Ads;

public sealed class MediationAdSdkTests
{
    /// <summary>
    /// Large enough for the fill ranges below to hold for a random rate: Normal must fill 30 to 39
    /// of 40, so at least one load fails and yields an error code, and Flaky must fail at least 8,
    /// enough to show two different codes.
    /// </summary>
    private const int Loads = 40;

    [Theory]
    [InlineData(AdSimulationProfile.Instant, 0.0, 0.0, Loads, Loads, 0)]
    [InlineData(AdSimulationProfile.Normal, 0.8, 2.5, 30, Loads - 1, 1)]
    [InlineData(AdSimulationProfile.Flaky, 1.0, 6.0, 8, 32, 2)]
    [InlineData(AdSimulationProfile.None, 0.5, 1.5, 0, 0, 1)]
    public void Loads_take_the_profiles_latency_and_fill_at_its_rate(AdSimulationProfile profile, double minSeconds,
        double maxSeconds, int minFilled, int maxFilled, int minErrorCodes)
    {
        var fx = new AdFixture(profile);
        var ads = fx.Mediated(FullScreenAdKind.Interstitial);
        // Drops whatever setting up noted, so the count at the end is one notice per load and
        // nothing else.
        fx.Notices.Clear();
        var failures = new List<AdErrorCode>();
        ads.LoadFailed += (_, e) => failures.Add(e.Code);

        for (int i = 0; i < Loads; i++) ads.Load($"unit-{i}");
        // Checks the lower bound by stopping 0.1 s short of it. An instant profile has no such
        // moment, so the check is skipped when the minimum is 0.
        if (minSeconds > 0)
        {
            fx.Run(minSeconds - 0.1);
            Assert.Empty(fx.Notices);
        }
        // Runs the rest of the way to 0.1 s past the maximum. For Normal, 0.7 s have gone by, so
        // this adds 2.5 - 0.7 + 0.1 = 1.9 s and ends at 2.6 s; for Instant it is just 0.1 s.
        fx.Run(maxSeconds - Math.Max(0, minSeconds - 0.1) + 0.1);

        Assert.Equal(Loads, fx.Notices.Count);
        int filled = fx.Notices.Count(n => n.StartsWith("loaded", StringComparison.Ordinal));
        Assert.InRange(filled, minFilled, maxFilled);
        Assert.True(failures.Distinct().Count() >= minErrorCodes, string.Join(", ", failures.Distinct()));
        if (profile == AdSimulationProfile.None) Assert.All(failures, code => Assert.Equal(AdErrorCode.NoFill, code));
    }

    [Fact]
    public void Loads_that_cannot_be_made_fail_with_their_code()
    {
        var fx = new AdFixture();
        // Taken straight from the SDK and not through Mediated, since the first load has to be
        // made before Start. The test therefore attaches its own failure handler.
        var ads = fx.Ads.Mediation.Interstitials;
        ads.LoadFailed += (unit, e) => fx.Note($"{unit}:{e.Code}");

        ads.Load("early");  // before the start notice
        fx.Ads.Mediation.Start();
        fx.Frame();
        ads.Load("");
        fx.Frame();

        Assert.Equal(new[] { "early:Internal", ":InvalidRequest" }, fx.Notices);
    }

    [Fact]
    public void A_full_screen_ad_shows_once_and_showing_one_that_is_not_loaded_fails_with_a_notice()
    {
        var fx = new AdFixture();
        var ads = fx.Mediated(FullScreenAdKind.Interstitial);
        ads.Load("inter");
        fx.Frame();
        Assert.True(ads.IsReady("inter"));

        ads.Show("inter");
        // Show uses the ad up at once, before any frame runs, so a second Show finds nothing
        // ready.
        Assert.False(ads.IsReady("inter"));
        // Both of these report NotReady although an ad is already up: readiness is judged before
        // the screen is. Only a loaded ad, as in the second half, gets as far as AlreadyShowing.
        ads.Show("inter");
        ads.Show("never-loaded");
        fx.Frame();

        var overlay = fx.Ads.Overlay;
        Assert.True(overlay.IsFullScreenAdShown);
        Assert.Equal(FullScreenAdKind.Interstitial, overlay.Kind);
        Assert.Equal(AdOverlay.Title, "Advertisement — simulated");
        Assert.Equal(new[] { "loaded inter", "displayed", "revenue", "display failed NotReady", "display failed NotReady" }, fx.Notices);

        fx.Notices.Clear();
        ads.Load("inter");  // the next ad can load while this one is up
        fx.Frame();
        ads.Show("inter");
        fx.Frame();
        Assert.Equal(new[] { "loaded inter", "display failed AlreadyShowing" }, fx.Notices);
    }

    [Fact]
    public void An_interstitials_close_control_comes_only_when_its_countdown_ends()
    {
        var fx = new AdFixture();
        var ads = fx.Mediated(FullScreenAdKind.Interstitial);
        ads.Load("inter");
        fx.Frame();
        ads.Show("inter");
        var overlay = fx.Ads.Overlay;

        // With 0.1 s of the five left, the whole-second display rounds up to 1, so it reaches 0
        // only at the moment the close control appears.
        fx.Run(4.9);
        Assert.Equal(1, overlay.WholeSecondsLeft);
        Assert.False(overlay.IsCloseShown);
        // An early Close is refused through its return value and leaves the ad up; the same call
        // succeeds once the countdown ends.
        Assert.False(overlay.Close());
        fx.Run(0.1);
        Assert.True(overlay.IsCloseShown);
        Assert.Equal(0, overlay.WholeSecondsLeft);

        Assert.True(overlay.Close());
        fx.Frame();
        Assert.False(overlay.IsFullScreenAdShown);
        Assert.Equal("hidden", fx.Notices[^1]);
    }

    /// <summary>
    /// The last column tells whether the reward must already be noted while the ad is still open.
    /// In the third order even a fully watched ad pays nothing, so callers cannot take a finished
    /// countdown as proof of a reward.
    /// </summary>
    [Theory]
    [InlineData(RewardNoticeOrder.RewardThenClose, "displayed,revenue,reward 1 reward,hidden", true)]
    [InlineData(RewardNoticeOrder.CloseThenReward, "displayed,revenue,hidden,reward 1 reward", false)]
    [InlineData(RewardNoticeOrder.CloseWithoutReward, "displayed,revenue,hidden", false)]
    public void A_rewarded_ad_watched_to_the_end_reports_its_reward_in_the_drawn_order(RewardNoticeOrder order,
        string expected, bool rewardBeforeClose)
    {
        var fx = new AdFixture(AdSimulationSettings.For(AdSimulationProfile.Instant).WithRewardOrder(order));
        var ads = ShownRewarded(fx);

        fx.Run(15);
        Assert.True(fx.Ads.Overlay.IsCountdownDone);
        Assert.Equal(rewardBeforeClose, fx.Notices.Contains("reward 1 reward"));
        Assert.True(fx.Ads.Overlay.Close());
        // Leaves time for a reward that comes after the close; without it the CloseThenReward case
        // could be compared too soon.
        fx.Run(1);

        Assert.Equal(expected, string.Join(",", fx.Notices));
        Assert.False(ads.IsReady("rewarded"));
    }

    [Theory]
    [InlineData(RewardNoticeOrder.RewardThenClose)]
    [InlineData(RewardNoticeOrder.CloseThenReward)]
    public void Closing_a_rewarded_ad_early_grants_nothing(RewardNoticeOrder order)
    {
        var fx = new AdFixture(AdSimulationSettings.For(AdSimulationProfile.Instant).WithRewardOrder(order));
        ShownRewarded(fx);

        // Half a second short of the 15 s countdown. A rewarded ad can already be closed here,
        // unlike an interstitial, but closing now forfeits the reward.
        fx.Run(14.5);
        Assert.True(fx.Ads.Overlay.IsCloseShown);
        Assert.True(fx.Ads.Overlay.Close());
        // Waits well beyond the full countdown, so a reward that was merely late would still be
        // caught.
        fx.Run(20);

        Assert.Equal("displayed,revenue,hidden", string.Join(",", fx.Notices));
    }

    [Theory]
    [InlineData(AdSimulationProfile.Flaky, 3)]
    [InlineData(AdSimulationProfile.Instant, 1)]
    public void The_profile_decides_which_reward_orders_occur(AdSimulationProfile profile, int orders)
    {
        // Fill and display are made certain so that all 30 rounds reach the screen, and
        // CloseWhenDone ends each ad without a call to Close. What is left to vary is the reward
        // order drawn from the profile.
        var settings = AdSimulationSettings.For(profile) with { FillRate = 1, DisplayFailureRate = 0, CloseWhenDone = true };
        var fx = new AdFixture(settings);
        var ads = fx.Mediated(FullScreenAdKind.Rewarded);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            ads.Load("rewarded");
            // Seven seconds outlast Flaky's slowest load of 6 s; the 16 s after Show cover the 15
            // s countdown and one more for a reward that follows the close.
            fx.Run(7);
            fx.Notices.Clear();
            ads.Show("rewarded");
            fx.Run(16);
            // Keeps only the reward and close notices, so rounds differ by order alone: reward
            // then hidden, hidden then reward, or hidden by itself. The set thus holds at most one
            // entry per order.
            seen.Add(string.Join(",", fx.Notices.Where(n => n is "hidden" || n.StartsWith("reward", StringComparison.Ordinal))));
        }
        Assert.Equal(orders, seen.Count);
    }

    [Fact]
    public void Notices_run_on_the_worker_thread_and_reach_the_main_thread_only_through_the_queue()
    {
        var fx = new AdFixture();
        // Chosen before Start so that the start notice itself is raised on the worker.
        fx.Ads.Mediation.Delivery = NoticeDelivery.WorkerThread;
        var queue = new MainThreadQueue(new DebugLog(fx.Captured));
        int mainThread = Environment.CurrentManagedThreadId;
        int handlerThread = 0, workThread = 0;
        fx.Ads.Mediation.Started += _ =>
        {
            handlerThread = Environment.CurrentManagedThreadId;
            queue.Post(() => workThread = Environment.CurrentManagedThreadId);
        };

        fx.Ads.Mediation.Start();
        fx.Frame();

        // The ids are read right after Frame, so the test relies on the worker having run the
        // handler by the time Frame returns.
        Assert.NotEqual(0, handlerThread);
        Assert.NotEqual(mainThread, handlerThread);
        // Posting alone runs nothing: the action sits in the queue until this thread drains it.
        Assert.Equal(0, workThread);
        Assert.Equal(1, queue.Count);
        queue.Drain();
        Assert.Equal(mainThread, workThread);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_drain_and_a_failure_stops_nothing_else()
    {
        var captured = new CapturedLog();
        var queue = new MainThreadQueue(new DebugLog(captured));
        var ran = new List<string>();
        // The failing action is posted first, so "first" can run only if the drain carries on
        // after the exception and logs it.
        queue.Post(() => throw new InvalidOperationException("boom"));
        // Work posted from within a drain is left for the next one; otherwise an action that posts
        // itself again would keep a single drain going forever.
        queue.Post(() => { ran.Add("first"); queue.Post(() => ran.Add("later")); });

        queue.Drain();
        Assert.Equal(new[] { "first" }, ran);
        Assert.Contains(captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
        queue.Drain();
        Assert.Equal(new[] { "first", "later" }, ran);
    }

    /// <summary>
    /// Brings a rewarded ad on screen with its full 15 s still to run. The load notice is cleared
    /// before Show, so callers' expected lists begin with "displayed". One frame must be enough to
    /// load, which holds for the Instant settings its callers use.
    /// </summary>
    private static MediatedFullScreenAds ShownRewarded(AdFixture fx)
    {
        var ads = fx.Mediated(FullScreenAdKind.Rewarded);
        ads.Load("rewarded");
        fx.Frame();
        fx.Notices.Clear();
        ads.Show("rewarded");
        Assert.Equal(FullScreenAdKind.Rewarded, fx.Ads.Overlay.Kind);
        Assert.Equal(15, fx.Ads.Overlay.WholeSecondsLeft);
        return ads;
    }
}

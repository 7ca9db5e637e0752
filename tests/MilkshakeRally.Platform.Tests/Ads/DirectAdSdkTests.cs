/*
 * Checks the direct ad SDK: its start, app open ads, banners and the notices about the app going
 * to the background. Requests are answered through callbacks on a later fixture update, so tests
 * call Frame for instant settings and Run where simulated time must pass. Full screen ads and
 * banners appear on the fixture's Overlay, where the tests close or inspect them. LoadedAppOpen
 * gives the app open tests an ad that is ready to show.
 */
using MilkshakeRally.Platform.Ads;

namespace MilkshakeRally.Platform.Tests.Ads;

public sealed class DirectAdSdkTests
{
    /// <summary>
    /// Ids must have the form the SDK accepts; the load test shows that others, such as
    /// my-app-open-unit, fail with InvalidRequest.
    /// </summary>
    private const string AppOpenUnit = "ca-app-pub-3940256099942544/9257395921";
    private const string BannerUnit = "ca-app-pub-3940256099942544/6300978111";

    [Theory]
    [InlineData(AdSimulationProfile.Instant, 2)]
    [InlineData(AdSimulationProfile.Normal, 2)]
    [InlineData(AdSimulationProfile.Flaky, 1)]
    [InlineData(AdSimulationProfile.None, 0)]
    public void The_start_reports_every_adapter_with_the_profiles_readiness(AdSimulationProfile profile, int ready)
    {
        // Random start failures are switched off, because a failed start reports no status to
        // count.
        var fx = new AdFixture(AdSimulationSettings.For(profile) with { StartFailureRate = 0 });
        SdkStartStatus? status = null;
        int calls = 0;
        fx.Ads.Direct.Start(s => { status = s; calls++; });
        fx.Run(fx.Ads.Settings.StartSeconds + 0.1);

        Assert.Equal(1, calls);
        Assert.True(fx.Ads.Direct.IsStarted);
        // Both adapters are listed in this order even when none is ready, as with the None
        // profile.
        Assert.Equal(new[] { DirectAdSdk.DirectAdapterName, DirectAdSdk.PartnerAdapterName },
            status!.Adapters.Select(a => a.Key));
        Assert.Equal(ready, status.Adapters.Count(a => a.Value.State == AdapterState.Ready));
    }

    [Fact]
    public void A_failed_start_completes_without_status_and_a_later_start_can_succeed()
    {
        var fx = new AdFixture(AdSimulationSettings.For(AdSimulationProfile.Instant) with { StartFailureRate = 1 });
        var statuses = new List<SdkStartStatus?>();
        fx.Ads.Direct.Start(statuses.Add);
        fx.Frame();
        Assert.False(fx.Ads.Direct.IsStarted);
        // The request flag is cleared on failure, which leaves the way open for another start.
        Assert.False(fx.Ads.Direct.IsStartRequested);

        fx.Ads.Settings = AdSimulationSettings.For(AdSimulationProfile.Instant);
        fx.Ads.Direct.Start(statuses.Add);
        fx.Frame();
        Assert.Null(statuses[0]);
        Assert.NotNull(statuses[1]);
        Assert.True(fx.Ads.Direct.IsStarted);
    }

    /// <summary>
    /// Without a start the code is Internal, even for a good unit. With a start, an empty or
    /// malformed unit gives InvalidRequest.
    /// </summary>
    [Theory]
    [InlineData(false, AppOpenUnit, AdErrorCode.Internal)]
    [InlineData(true, "", AdErrorCode.InvalidRequest)]
    [InlineData(true, "my-app-open-unit", AdErrorCode.InvalidRequest)]
    public void App_open_loads_that_cannot_be_made_fail_with_their_code(bool start, string unit, AdErrorCode code)
    {
        var fx = new AdFixture();
        if (start) fx.Ads.Direct.Start(null);
        AdError? error = null;
        AppOpenAd? ad = null;
        fx.Ads.Direct.LoadAppOpenAd(unit, new AdLoadOptions(), (a, e) => { ad = a; error = e; });
        fx.Frame();

        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
    }

    [Fact]
    public void An_app_open_ad_expires_four_hours_after_its_load()
    {
        var fx = new AdFixture();
        var ad = LoadedAppOpen(fx);
        var failures = new List<AdErrorCode>();
        ad.FailedToOpenContent += e => failures.Add(e.Code);

        // The limit itself is excluded: one second before four hours the ad can be shown, at
        // exactly four hours it cannot. The age follows the local clock, so no frames are needed.
        fx.LocalNow += TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1);
        Assert.True(ad.CanShow());
        fx.LocalNow += TimeSpan.FromSeconds(1);
        Assert.False(ad.CanShow());

        // Showing an expired ad opens nothing and reports Expired through the event.
        ad.Show();
        fx.Frame();
        Assert.False(fx.Ads.Overlay.IsFullScreenAdShown);
        Assert.Equal(new[] { AdErrorCode.Expired }, failures);
    }

    [Fact]
    public void An_app_open_ad_shows_once_with_its_notices_and_then_needs_a_new_load()
    {
        var fx = new AdFixture();
        var ad = LoadedAppOpen(fx);
        var notices = new List<string>();
        ad.ContentOpened += () => notices.Add("opened");
        ad.ImpressionRecorded += () => notices.Add("impression");
        ad.Paid += v => notices.Add($"paid {v.CurrencyCode}");
        ad.ContentClosed += () => notices.Add("closed");
        ad.FailedToOpenContent += e => notices.Add($"failed {e.Code}");

        ad.Show();
        // The ad is used up as soon as it is shown, not only when it closes.
        Assert.False(ad.CanShow());
        Assert.Equal(FullScreenAdKind.AppOpen, fx.Ads.Overlay.Kind);
        // Leaves the ad up long enough for the close below to be accepted.
        fx.Run(5);
        Assert.True(fx.Ads.Overlay.Close());
        fx.Frame();
        // The second attempt adds only the AlreadyUsed failure to the list and no second
        // impression.
        ad.Show();
        fx.Frame();

        Assert.Equal(new[] { "opened", "impression", "paid USD", "closed", "failed AlreadyUsed" }, notices);
    }

    [Fact]
    public void Banners_are_anchored_strips_that_show_hide_and_go_away()
    {
        var fx = new AdFixture();
        fx.Ads.Direct.Start(null);
        var small = fx.Ads.Direct.CreateBannerView(BannerUnit, fx.Ads.Direct.AnchoredAdaptiveBannerSize(BannerSize.ScreenWidth), BannerPosition.Bottom);
        var mrec = fx.Ads.Direct.CreateBannerView(BannerUnit, BannerSize.MediumRectangle, BannerPosition.BottomLeft);
        int impressions = 0;
        small.ImpressionRecorded += () => impressions++;

        Assert.True(small.IsVisible);  // shown from creation, empty until loaded
        small.Load(new AdLoadOptions());
        // Hidden before the load arrives, so the ad is there but nobody has seen it and no
        // impression counts.
        small.Hide();
        fx.Frame();
        Assert.True(small.HasAd);
        Assert.False(small.IsVisible);
        Assert.Equal(0, impressions);

        small.Show();
        // A repeated Show must not count a second impression.
        small.Show();
        fx.Frame();
        Assert.True(small.IsVisible);
        Assert.Equal(1, impressions);

        // Layout works from the screen size passed in. The adaptive strip fills the width and sits
        // at the bottom: 720 - 90 = 630, and on the small screen 480 - 50 = 430. The rectangle
        // keeps its 300 by 250 in the left corner: 720 - 250 = 470.
        Assert.Equal(new AdRect(0, 630, 1280, 90), small.Layout(1280, 720));
        Assert.Equal(new AdRect(0, 470, 300, 250), mrec.Layout(1280, 720));
        Assert.Equal(new AdRect(0, 430, 320, 50), small.Layout(320, 480));
        Assert.Equal(new[] { small, mrec }, fx.Ads.Overlay.Banners);

        // A destroyed banner leaves the overlay's list; a hidden one would only stop being
        // visible.
        small.Destroy();
        Assert.Equal(new[] { mrec }, fx.Ads.Overlay.Banners);
        Assert.False(small.IsVisible);
    }

    [Fact]
    public void A_banner_whose_load_fails_stays_an_empty_strip()
    {
        var fx = new AdFixture(AdSimulationProfile.None);
        var banner = fx.Ads.Direct.CreateBannerView(BannerUnit, BannerSize.MediumRectangle, BannerPosition.BottomLeft);
        AdError? error = null;
        banner.LoadFailed += e => error = e;
        banner.Load(new AdLoadOptions());
        // This profile is not instant, so the failure needs simulated time to arrive.
        fx.Run(2);

        Assert.Equal(AdErrorCode.NoFill, error!.Code);
        Assert.False(banner.HasAd);
        Assert.Null(banner.ResponseInfo);
    }

    /// <summary>
    /// Minimising and restoring gives the first pair of notices in both rows. The ad adds a second
    /// pair only when full screen ads count as leaving the app. Losing the focus adds none.
    /// </summary>
    [Theory]
    [InlineData(true, "Background,Foreground,Background,Foreground")]
    [InlineData(false, "Background,Foreground")]
    public void App_state_notices_follow_the_window_being_minimised_and_full_screen_ads_not_the_focus(bool adsLeaveApp, string expected)
    {
        var fx = new AdFixture(AdSimulationSettings.For(AdSimulationProfile.Instant) with { FullScreenAdsLeaveApp = adsLeaveApp });
        var states = new List<AppState>();
        fx.Ads.Direct.AppStateNotice += states.Add;

        fx.App.NotifyFocus(false); // another window in front: still in the foreground
        fx.Frame();
        fx.App.NotifyFocus(true);
        fx.Frame();
        fx.App.NotifyShown(false); // minimised or hidden
        fx.Frame();
        fx.App.NotifyShown(true);
        fx.Frame();
        var ad = LoadedAppOpen(fx);
        ad.Show();
        fx.Run(5);
        fx.Ads.Overlay.Close();
        fx.Frame();

        Assert.Equal(expected, string.Join(",", states));
    }

    /// <summary>
    /// Starts the SDK and loads an ad within a single frame, so it works only with settings that
    /// start and load at once, such as the Instant profile.
    /// </summary>
    private static AppOpenAd LoadedAppOpen(AdFixture fx)
    {
        fx.Ads.Direct.Start(null);
        AppOpenAd? loaded = null;
        fx.Ads.Direct.LoadAppOpenAd(AppOpenUnit, new AdLoadOptions(), (ad, _) => loaded = ad);
        fx.Frame();
        Assert.NotNull(loaded);
        Assert.True(loaded.CanShow());
        return loaded;
    }
}

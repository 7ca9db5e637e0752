/*
 * Switches the fixture's InternetOverride between calls to place the loss of connection before a
 * load, during a load, or between load and show. The first test covers both mediated kinds through
 * the Notices list; the second covers app-open ads and banners, which report through callbacks and
 * events. Each goes back online at some point to prove the failure was not lasting.
 */
using MilkshakeRally.Platform.Ads;

namespace MilkshakeRally.Platform.Tests.Ads;

/// <summary>The simulated services read the same reachability check as the game: offline, loads fail with the
/// network code and shows never start; back online, loads fill again.</summary>
public sealed class OfflineAdTests
{
    private const string AppOpenUnit = "ca-app-pub-3940256099942544/9257395921";
    private const string BannerUnit = "ca-app-pub-3940256099942544/6300978111";

    [Theory]
    [InlineData(FullScreenAdKind.Interstitial)]
    [InlineData(FullScreenAdKind.Rewarded)]
    public void Mediated_loads_fail_offline_a_ready_ad_does_not_show_and_loads_fill_again_once_online(FullScreenAdKind kind)
    {
        // Random failures are switched off so that Network is the only reason left to fail, while
        // Normal's load latency stays and leaves a gap in which to cut the connection.
        var fx = new AdFixture(AdSimulationSettings.For(AdSimulationProfile.Normal) with { FillRate = 1, DisplayFailureRate = 0 });
        var ads = fx.Mediated(kind);

        fx.App.InternetOverride = false;
        ads.Load("u");
        fx.Run(5);
        Assert.Equal(new[] { "load failed u Network" }, fx.Notices);

        fx.App.InternetOverride = true;
        fx.Notices.Clear();
        ads.Load("u");
        fx.App.InternetOverride = false;  // the connection goes while the load runs
        // Five seconds outlast the slowest Normal load of 2.5 s. The load began online yet ends in
        // Network, so being reachable when Load is called is not enough.
        fx.Run(5);
        Assert.Equal(new[] { "load failed u Network" }, fx.Notices);

        fx.App.InternetOverride = true;
        fx.Notices.Clear();
        ads.Load("u");
        fx.Run(5);
        Assert.Equal(new[] { "loaded u" }, fx.Notices);

        fx.App.InternetOverride = false;  // ready, then offline: nothing is shown and nothing paid
        ads.Show("u");
        // Longer than either kind's countdown, so a late display, reward or close notice would
        // show up in the list.
        fx.Run(20);
        Assert.False(fx.Ads.Overlay.IsFullScreenAdShown);
        Assert.Equal(new[] { "loaded u", "display failed Network" }, fx.Notices);
        Assert.False(ads.IsReady("u"));
    }

    [Fact]
    public void App_open_ads_and_banners_fail_offline_with_the_network_code()
    {
        var fx = new AdFixture();
        fx.Ads.Direct.Start(null);
        fx.Frame();
        AppOpenAd? loaded = null;
        fx.Ads.Direct.LoadAppOpenAd(AppOpenUnit, new AdLoadOptions(), (a, _) => loaded = a);
        fx.Frame();
        // Loading once while online makes sure the later show fails for lack of a network and not
        // for lack of an ad.
        Assert.NotNull(loaded);

        fx.App.InternetOverride = false;
        AdError? loadError = null, openError = null;
        fx.Ads.Direct.LoadAppOpenAd(AppOpenUnit, new AdLoadOptions(), (_, e) => loadError = e);
        loaded!.FailedToOpenContent += e => openError = e;
        loaded.Show();
        var banner = fx.Ads.Direct.CreateBannerView(BannerUnit, BannerSize.MediumRectangle, BannerPosition.Bottom);
        AdError? bannerError = null;
        banner.LoadFailed += e => bannerError = e;
        banner.Load(new AdLoadOptions());
        // One frame delivers the results of all three offline attempts. A callback that did not
        // come leaves its error null, which fails the comparisons below.
        fx.Frame();

        Assert.Equal(AdErrorCode.Network, loadError?.Code);
        Assert.Equal(AdErrorCode.Network, openError?.Code);
        Assert.Equal(AdErrorCode.Network, bannerError?.Code);
        Assert.False(fx.Ads.Overlay.IsFullScreenAdShown);
        Assert.False(banner.HasAd);

        fx.App.InternetOverride = true;
        // The same view is loaded again: a failed load does not spoil it for later ones.
        banner.Load(new AdLoadOptions());
        fx.Frame();
        Assert.True(banner.HasAd);
        Assert.True(loaded.CanShow());  // the failed show did not use it up
        loaded.Show();
        Assert.True(fx.Ads.Overlay.IsFullScreenAdShown);
    }
}

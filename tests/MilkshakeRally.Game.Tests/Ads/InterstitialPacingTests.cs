/*
 * Checks when the ad code lets an interstitial up and what it does when it refuses one. A test
 * builds a simulated game through AdRig.Game, moves its clock with RunSeconds, then reads the
 * overlay, the log and the stored InterstitialAdCount. The cool-down starts at the load, so the
 * seconds a test runs count from the moment AdRig.Game returns with an ad loaded. The retry test
 * needs no show call: it listens for failed loads and measures the gaps between them.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class InterstitialPacingTests
{
    private const string NotAvailable = "QZL >> Max:Interstial Not Available";
    private const string TimeNotReached = "QZL >> Max:Interstial Time Not Reached";

    /// <summary>
    /// The first case waits 30 s, past the 20 s cool-down, so time cannot be the cause of the
    /// refusal. The third waits 60 s but at time scale 0, which shows that the cool-down counts
    /// game time.
    /// </summary>
    [Theory]
    [InlineData("no ad has loaded", 1f, 30f, NotAvailable)]
    [InlineData("the cool-down has 0.5 s to run", 1f, 19.5f, TimeNotReached)]
    [InlineData("the cool-down is frozen at time scale 0", 0f, 60f, TimeNotReached)]
    public void A_refused_interstitial_only_writes_why(string situation, float timeScale, float waitSeconds, string line)
    {
        // The expected line picks the settings: a fill rate of 0 keeps an ad from loading, while
        // the two time cases need a loaded ad.
        var settings = line == NotAvailable ? AdRig.Quick with { FillRate = 0 } : AdRig.Quick;
        using var fx = AdRig.Game(settings);
        var host = fx.Host;
        host.Engine.Time.TimeScale = timeScale;
        host.RunSeconds(waitSeconds);

        AdRig.Ads.ShowInrterstialAd();

        Assert.True(host.Count(LogLevel.Info, AdRig.Wrapped(line)) == 1, situation);
        Assert.False(host.Engine.Ads.Overlay.IsFullScreenAdShown);
        Assert.False(AdRig.Ads.interstitialLoadingScreen!.ActiveSelf);
        Assert.Equal(0, fx.Store.ReadInt("InterstitialAdCount"));
        Assert.True(AdRig.Ads.CanShowAppOpen);
    }

    [Fact]
    public void Twenty_seconds_after_the_load_the_interstitial_shows_behind_a_half_second_cover_and_counts_once()
    {
        using var fx = AdRig.Game();
        var host = fx.Host;
        var ads = AdRig.Ads;
        Assert.True(AdRig.Max.IsInterstitialReady());
        Assert.True(ads.interstitialShown);
        // Right after the load this reads about 20, so despite its name it is not the time
        // elapsed.
        Assert.Equal(20f, ads.TimeSinceLastInterstitial, 0.1f);

        host.RunSeconds(20.1f);
        ads.ShowInrterstialAd();

        Assert.Equal(FullScreenAdKind.Interstitial, host.Engine.Ads.Overlay.Kind);
        Assert.True(host.Engine.Ads.Overlay.IsFullScreenAdShown);
        Assert.False(ads.CanShowAppOpen);
        Assert.Equal(1, fx.Store.ReadInt("InterstitialAdCount"));
        var cover = ads.interstitialLoadingScreen!;
        Assert.True(cover.ActiveSelf);
        // The ad (1 s here) holds game time; the cover's half second of game time runs out after it.
        host.RunSeconds(1.45f);
        // 1 s of ad and 0.45 s of cover have passed, leaving 0.05 s; the next 0.1 s run past it.
        Assert.True(cover.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.False(cover.ActiveSelf);

        // Closed: app-open ads are allowed again, the next one loads and its load restarts the cool-down.
        host.RunSeconds(1.5f);
        Assert.False(host.Engine.Ads.Overlay.IsFullScreenAdShown);
        Assert.True(ads.CanShowAppOpen);
        Assert.True(AdRig.Max.IsInterstitialReady());
        ads.ShowInrterstialAd();
        Assert.Equal(1, host.Count(LogLevel.Info, AdRig.Wrapped(TimeNotReached)));
        Assert.Equal(1, fx.Store.ReadInt("InterstitialAdCount"));
    }

    [Fact]
    public void Failed_interstitial_loads_are_retried_after_a_doubling_wait_of_at_most_64_seconds()
    {
        var failedAt = new List<double>();
        // The handler goes in through AdRig.Game because the first failure must be on the list:
        // without it the first gap would be 4 s, not 2.
        using var fx = AdRig.Game(AdRig.Quick with { FillRate = 0 }, host =>
            host.Engine.Ads.Mediation.Interstitials.LoadFailed += (_, _) =>
            {
                lock (failedAt) failedAt.Add(host.Engine.Time.GameTimeExact);
            });
        var host = fx.Host;
        host.FrameStep = 0.05f;

        // The waits add up to 190 s; the last second makes room for waits that end a frame late.
        host.RunSeconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);

        double[] gaps;
        lock (failedAt) gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => b - a).ToArray();
        // Eight failures give these seven gaps. The second 64 shows the cap, where doubling would
        // give 128.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps.Take(7).Select(g => Math.Round(g)));
        // A retry may come up to about two frames of 0.05 s late, but not early.
        Assert.All(gaps, g => Assert.InRange(g - Math.Round(g), -0.001, 0.11));
    }
}

using BenchmarkDotNet.Attributes;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Threading;

namespace MilkshakeRally.Benchmarks;

/// <summary>
/// What the ad services cost a frame in the steady state — a banner up, an interstitial counting down,
/// nothing due — and what the renderer reads of the overlay: none of it may allocate.
/// </summary>
[MemoryDiagnoser]
public class AdFrameBenchmarks
{
    private AdServices _ads = null!;
    private MainThreadQueue _queue = null!;
    private double _realTime;

    [GlobalSetup]
    public void Setup()
    {
        var log = new DebugLog();
        _ads = new AdServices(log, new AppServices(log), settings: AdSimulationSettings.For(AdSimulationProfile.Instant)
            with
        { InterstitialSeconds = float.MaxValue });
        _queue = new MainThreadQueue(log);
        _ads.Direct.Start(null);
        _ads.Mediation.Start();
        _ads.Update(0);
        var banner = _ads.Direct.CreateBannerView("ca-app-pub-1/2", _ads.Direct.AnchoredAdaptiveBannerSize(BannerSize.ScreenWidth), BannerPosition.Bottom);
        banner.Load(new AdLoadOptions());
        _ads.Mediation.Interstitials.Load("inter");
        _ads.Update(0);
        _ads.Mediation.Interstitials.Show("inter");
        _ads.Update(0);
    }

    [Benchmark]
    public float UpdateDrainAndReadOverlay()
    {
        _realTime += 1.0 / 60;
        _ads.Update(_realTime);
        _queue.Drain();
        var overlay = _ads.Overlay;
        float sum = overlay.SecondsLeft + overlay.WholeSecondsLeft + (overlay.IsCloseShown ? 1 : 0);
        var banners = overlay.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsVisible) sum += banners[i].Layout(1280, 720).Height;
        return sum;
    }
}

using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Platform.Tests.Ads;

/// <summary>Ad services driven by hand: a real-time clock the test moves, a local clock it sets, and the
/// mediation notices written down as short texts, in the order they came.</summary>
internal sealed class AdFixture
{
    public readonly CapturedLog Captured = new();
    public readonly AppServices App;
    public readonly AdServices Ads;
    public readonly List<string> Notices = new();
    public DateTime LocalNow = new(2025, 3, 1, 12, 0, 0);
    public double Now;

    public AdFixture(AdSimulationSettings settings, string? folder = null, int seed = 7, string? folderNotWritable = null)
    {
        var log = new DebugLog(Captured);
        App = new AppServices(log) { LocalNow = () => LocalNow, InternetOverride = true };
        Ads = new AdServices(log, App, folder, seed, settings, folderNotWritable);
        Ads.Mediation.Delivery = NoticeDelivery.Synchronous;
    }

    public AdFixture(AdSimulationProfile profile = AdSimulationProfile.Instant, string? folder = null)
        : this(AdSimulationSettings.For(profile), folder) { }

    /// <summary>One update at the current time.</summary>
    public void Frame() => Ads.Update(Now);

    /// <summary>Moves real time on by <paramref name="seconds"/> in steps of a tenth of a second.</summary>
    public void Run(double seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-9)
        {
            Now = Math.Min(end, Now + 0.1);
            Frame();
        }
    }

    /// <summary>Starts the mediation SDK and writes down the notices of <paramref name="ads"/>.</summary>
    public MediatedFullScreenAds Mediated(FullScreenAdKind kind)
    {
        var ads = kind == FullScreenAdKind.Rewarded ? Ads.Mediation.Rewarded : Ads.Mediation.Interstitials;
        ads.Loaded += (unit, _) => Note($"loaded {unit}");
        ads.LoadFailed += (unit, e) => Note($"load failed {unit} {e.Code}");
        ads.Displayed += (unit, _) => Note("displayed");
        ads.DisplayFailed += (unit, e, _) => Note($"display failed {e.Code}");
        ads.Hidden += (unit, _) => Note("hidden");
        ads.Clicked += (unit, _) => Note("clicked");
        ads.RevenuePaid += (unit, _) => Note("revenue");
        ads.ReceivedReward += (unit, r, _) => Note($"reward {r.Amount} {r.Label}");
        Ads.Mediation.Start();
        Frame();
        Run(Ads.Settings.StartSeconds);
        Assert.True(Ads.Mediation.IsStarted);
        return ads;
    }

    public void Note(string text)
    {
        lock (Notices) Notices.Add(text);
    }
}

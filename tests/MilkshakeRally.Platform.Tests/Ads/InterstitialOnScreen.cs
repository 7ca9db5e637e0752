using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;

namespace MilkshakeRally.Platform.Tests.Ads;

internal static class InterstitialOnScreen
{
    /// <summary>Starts the mediation SDK with instant ads, loads an interstitial and puts it on screen.</summary>
    public static AdServices ShowInstantInterstitial(this HeadlessHost host)
    {
        var ads = host.Engine.Ads;
        ads.UseProfile(AdSimulationProfile.Instant);
        ads.Mediation.Delivery = NoticeDelivery.Synchronous;
        ads.Mediation.Start();
        host.Step();
        ads.Mediation.Interstitials.Load("inter");
        host.Step();
        ads.Mediation.Interstitials.Show("inter");
        return ads;
    }
}

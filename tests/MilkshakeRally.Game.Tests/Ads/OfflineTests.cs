/*
 * Takes the connection away from a game that has already loaded its ads, and checks that neither a
 * return to the app nor a rewarded request brings one up. The same request is then made online,
 * which shows that the missing connection was what held it back.
 */
using MilkshakeRally.Platform.Ads;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class OfflineTests
{
    [Fact]
    public void Offline_no_app_open_ad_shows_on_return_and_no_rewarded_ad_shows_or_pays_until_the_connection_is_back()
    {
        using var fx = AdRig.Game();
        var host = fx.Host;
        var overlay = host.Engine.Ads.Overlay;
        Assert.True(AdRig.Ads.CanShowAppOpenOnSplash);  // one loaded while online
        host.Engine.App.InternetOverride = false;

        host.Engine.App.NotifyShown(false);
        host.Step();
        host.Engine.App.NotifyShown(true);
        host.Step(3);  // the app-open ad would be up now, for a second
        Assert.False(overlay.IsFullScreenAdShown);

        bool paid = false;
        AdRig.Ads.ShowRewardedAdWithDelegate(() => paid = true);
        // Gives the refused request up to 1200 frames to show an ad by mistake, and stops early if
        // one appears.
        for (int i = 0; i < 60 * 20 && !overlay.IsFullScreenAdShown; i++) host.Step();
        Assert.False(overlay.IsFullScreenAdShown);
        Assert.False(paid);

        host.Engine.App.InternetOverride = true;
        AdRig.Ads.ShowRewardedAdWithDelegate(() => paid = true);
        Assert.True(host.RunUntil(() => paid, 60 * 90));
    }
}

using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class BannerTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void The_small_banner_shows_half_a_second_into_races_from_the_third_level_and_goes_at_the_finish(int levelNo, bool shown)
    {
        using var fx = AdRig.Game(beforeLoad: host => host.Engine.Store.WriteInt("LevelNo", levelNo));
        var host = fx.Host;
        var banner = Assert.Single(host.Engine.Ads.Overlay.Banners);
        Assert.Equal(BannerPosition.Bottom, banner.Position);
        Assert.True(banner.Size.IsAnchoredAdaptive);
        Assert.False(banner.IsVisible); // loaded, kept hidden until a race

        fx.Tap();
        host.RunSeconds(0.45f);
        Assert.False(banner.IsVisible);
        host.RunSeconds(0.1f);
        Assert.Equal(shown, banner.IsVisible);
        Assert.Equal(shown, AdRig.Ads.isShowingBanner);

        fx.Controller.ShowLevelComplete();
        Assert.False(banner.IsVisible);
        Assert.False(AdRig.Ads.isShowingBanner);
    }

    [Fact]
    public void Without_internet_a_hide_leaves_the_banner_up_and_a_second_show_changes_nothing()
    {
        using var fx = AdRig.Game();
        var host = fx.Host;
        var ads = AdRig.Ads;
        var banner = Assert.Single(host.Engine.Ads.Overlay.Banners);
        ads.ShowSmallBanner();
        Assert.True(banner.IsVisible);
        int lines = host.CapturedLog.Lines.Count;
        ads.ShowSmallBanner();
        Assert.Equal(lines, host.CapturedLog.Lines.Count);

        host.Engine.App.InternetOverride = false;
        ads.HideSmallBanner();
        Assert.True(banner.IsVisible);
        Assert.True(ads.isShowingBanner);
        Assert.Equal(1, host.Count(LogLevel.Info, AdRig.Wrapped("QZL >> Admob:SmallBanner:HideCall")));
        Assert.Equal(0, host.Count(LogLevel.Info, AdRig.Wrapped("QZL >> Admob:SmallBanner:Hidden")));
    }

    [Fact]
    public void With_the_test_switch_both_banners_load_the_published_test_unit()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        AdRig.Install(host, objects: false);
        host.Engine.KeepAliveScene.CreateObject("AdManager").Add(new AdManager
        {
            isTest = true,
            SmallBannerAdUnitId = "ca-app-pub-1111111111111111/1111111111",
            MRECBannerAdUnitId = "ca-app-pub-2222222222222222/2222222222",
        });
        host.Step(3);
        AdRig.Ads.ShowMRECBanner();
        host.Step(2);

        var banners = host.Engine.Ads.Overlay.Banners;
        Assert.Equal(2, banners.Count);
        Assert.All(banners, b => Assert.Equal("ca-app-pub-3940256099942544/6300978111", b.AdUnitId));
        Assert.Equal((BannerPosition.BottomLeft, 300, 250), (banners[1].Position, banners[1].Size.Width, banners[1].Size.Height));
        Assert.Equal(2, host.CapturedLog.Lines.Count(l => l.Text.Contains("Banner:Loaded:WithResponse:  Width : ")));
    }
}

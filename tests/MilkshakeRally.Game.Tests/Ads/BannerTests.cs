/*
 * Checks when banner ads appear, what room they take from the game's own controls, and which ad
 * unit they load. Most tests start the whole game scene through AdRig.Game, which returns with
 * consent answered and the small banner already created but hidden. They then compare three views
 * of it: the banner in the ad overlay, the isShowingBanner flag of AdManager and the captured log.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.UI;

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
        // LevelNo counts from zero, so 2 is the third level. It is written before the scene loads,
        // so that the game starts on that level.
        using var fx = AdRig.Game(beforeLoad: host => host.Engine.Store.WriteInt("LevelNo", levelNo));
        var host = fx.Host;
        var banner = Assert.Single(host.Engine.Ads.Overlay.Banners);
        Assert.Equal(BannerPosition.Bottom, banner.Position);
        Assert.True(banner.Size.IsAnchoredAdaptive);
        Assert.False(banner.IsVisible); // loaded, kept hidden until a race

        fx.Tap();
        // The two runs bracket the half-second delay: 0.45 s is just short of it and 0.55 s just
        // past.
        host.RunSeconds(0.45f);
        Assert.False(banner.IsVisible);
        host.RunSeconds(0.1f);
        Assert.Equal(shown, banner.IsVisible);
        Assert.Equal(shown, AdRig.Ads.isShowingBanner);

        fx.Controller.ShowLevelComplete();
        Assert.False(banner.IsVisible);
        Assert.False(AdRig.Ads.isShowingBanner);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(900, 500, true)]
    [InlineData(900, 500, false)]
    public void The_shape_bar_sits_above_a_banner_with_an_ad_and_a_banner_with_no_fill_covers_nothing(int width, int height, bool filled)
    {
        var settings = filled ? AdRig.Quick : AdRig.Quick with { FillRate = 0 };
        using var fx = AdRig.Game(settings, host => host.Engine.Store.WriteInt("LevelNo", 2));
        var host = fx.Host;
        // The UI and the ad overlay hold separate screen sizes. Both must be set, or the bar and
        // the banner would be laid out for different screens.
        host.Engine.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
        host.Engine.Ads.Overlay.SetScreenSize(width, height);
        var banner = Assert.Single(host.Engine.Ads.Overlay.Banners);
        fx.Tap();
        host.RunSeconds(3.5f); // the banner is up, the shape bar has its shapes
        // IsVisible says the game asked for the banner, IsOnScreen that there is an ad to draw.
        // With a fill rate of 0 the first is true and the second false.
        Assert.True(banner.IsVisible);
        Assert.Equal(filled, banner.IsOnScreen);

        float covered = host.Engine.Ads.Overlay.BottomBannerHeight();
        Assert.Equal(filled ? banner.Layout(width, height).Height : 0f, covered);
        Assert.True(host.Engine.Ui.TryGetScreenRect(fx.Controller.switchButtonParent, out var bar));
        // Y grows downwards, so the bar's lower edge is Y + Height and the banner's upper edge is
        // height - covered. Without an ad covered is 0, and the bar may reach the bottom of the
        // screen.
        Assert.True(bar.Y + bar.Height <= height - covered, $"the shape bar reaches {bar.Y + bar.Height}, the banner starts at {height - covered}");
        Assert.True(bar.Y >= 0);
        foreach (var b in fx.Controller.SwitchShapesButtons) // and the player can still press them
            if (b.Object.ActiveInHierarchy) Assert.True(host.Click(b.Object.Name));
    }

    [Fact]
    public void Without_internet_a_hide_leaves_the_banner_up_and_a_second_show_changes_nothing()
    {
        using var fx = AdRig.Game();
        var host = fx.Host;
        var ads = AdRig.Ads;
        var banner = Assert.Single(host.Engine.Ads.Overlay.Banners);
        // The banner is shown by a direct call, so the level and the race delay play no part here.
        ads.ShowSmallBanner();
        Assert.True(banner.IsVisible);
        // The log length stands in for work done: a second show that did anything it logs would
        // add lines.
        int lines = host.CapturedLog.Lines.Count;
        ads.ShowSmallBanner();
        Assert.Equal(lines, host.CapturedLog.Lines.Count);

        host.Engine.App.InternetOverride = false;
        ads.HideSmallBanner();
        Assert.True(banner.IsVisible);
        Assert.True(ads.isShowingBanner);
        // The hide logs that it was called but never that the banner was hidden, so without
        // internet it stops between the two, and the flag stays true along with the banner.
        Assert.Equal(1, host.Count(LogLevel.Info, AdRig.Wrapped("QZL >> Admob:SmallBanner:HideCall")));
        Assert.Equal(0, host.Count(LogLevel.Info, AdRig.Wrapped("QZL >> Admob:SmallBanner:Hidden")));
    }

    [Fact]
    public void With_the_test_switch_both_banners_load_the_published_test_unit()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        // The rig's ad objects are left out so that the AdManager added below, with its own
        // settings, is the only one.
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
        // Two different unit ids were configured, yet both banners carry the same one: the switch
        // overrides them.
        Assert.All(banners, b => Assert.Equal("ca-app-pub-3940256099942544/6300978111", b.AdUnitId));
        // The banner at index 1 is the one ShowMRECBanner brought up.
        Assert.Equal((BannerPosition.BottomLeft, 300, 250), (banners[1].Position, banners[1].Size.Width, banners[1].Size.Height));
        Assert.Equal(2, host.CapturedLog.Lines.Count(l => l.Text.Contains("Banner:Loaded:WithResponse:  Width : ")));
    }
}

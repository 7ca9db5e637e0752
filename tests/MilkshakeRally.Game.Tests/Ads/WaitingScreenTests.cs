/*
 * Follows the screen that covers the game between a rewarded request and its ad. With an ad loaded
 * it gives way after one second; with none it checks ten times, then swaps its loading part for a
 * popup with retry and cancel. The first two tests freeze game time, so a wait that counted game
 * seconds would never end. The last one checks that the screen keeps key presses from the controls
 * below it.
 */
using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class WaitingScreenTests
{
    [Fact]
    public void With_game_time_frozen_a_loaded_rewarded_ad_comes_up_one_real_second_after_the_request()
    {
        using var fx = AdRig.Game();
        var host = fx.Host;
        host.Engine.Time.TimeScale = 0;
        var screen = AdRig.Ads.RewardedVideoLoadingScreen!;

        AdRig.Ads.ShowRewardedAdWithDelegate(() => { });
        // 0.95 s and then 1.05 s bracket the one-second wait.
        host.RunSeconds(0.95f);
        Assert.True(screen.ActiveSelf);
        Assert.False(host.Engine.Ads.Overlay.IsFullScreenAdShown);

        host.RunSeconds(0.1f);
        Assert.Equal(FullScreenAdKind.Rewarded, host.Engine.Ads.Overlay.Kind);
        Assert.True(host.Engine.Ads.Overlay.IsFullScreenAdShown);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void With_no_ad_the_popup_comes_after_ten_checks_retry_gives_ten_more_and_cancel_ends_the_request()
    {
        using var fx = AdRig.Game(AdRig.Quick with { FillRate = 0 });
        var host = fx.Host;
        host.Engine.Time.TimeScale = 0;  // the checks count real seconds
        var screen = AdRig.Ads.RewardedVideoLoadingScreen!;
        var loading = host.Find("VideoLoading")!;
        var popup = host.Find("NoVideoPopup")!;
        int grants = 0;

        AdRig.Ads.ShowRewardedAdWithDelegate(() => grants++);
        Assert.Equal(1, fx.Store.ReadInt("RewardedAdCount")); // nothing was loaded: a load is asked for and counted
        // Both rounds look just before and just after the tenth check, at 9.9 s and 10.1 s. Retry
        // is pressed in the first round only, so the second ends with the popup up for the cancel
        // below.
        for (int round = 0; round < 2; round++)
        {
            host.RunSeconds(9.9f);
            Assert.Equal((true, true, false), (screen.ActiveSelf, loading.ActiveSelf, popup.ActiveSelf));
            host.RunSeconds(0.2f);
            Assert.Equal((true, false, true), (screen.ActiveSelf, loading.ActiveSelf, popup.ActiveSelf));
            if (round == 0) Assert.True(host.Click(ControlNames.RetryVideo));
        }

        Assert.True(host.Click(ControlNames.CancelVideo));
        Assert.False(screen.ActiveSelf);
        Assert.False(popup.ActiveSelf);
        // Ads fill again and the back-off finds one, but nothing of the cancelled request comes up.
        host.Engine.Time.TimeScale = 1;
        host.Engine.Ads.Settings = AdRig.Quick;
        // Longer than a 64 s back-off wait, the longest seen for interstitials, so a load is tried
        // again within it.
        host.RunSeconds(70f);
        // Without a ready ad the next check would prove nothing.
        Assert.True(AdRig.Max.IsRewardedAdReady());
        Assert.False(host.Engine.Ads.Overlay.IsFullScreenAdShown);
        Assert.Equal(0, grants);
        Assert.NotNull(AdManager.NotifyReward); // cancel leaves the callback stored
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_controls_under_the_waiting_screen_do_not_answer_their_keys(Key key)
    {
        using var fx = AdRig.Game(AdRig.Quick with { FillRate = 0 });
        var host = fx.Host;
        AdRig.Ads.ShowRewardedAdWithDelegate(() => { });

        host.PressKey(key);  // the tap-to-start control's key
        host.Step();
        Assert.False(fx.Controller.isRaceStarted);

        // With the screen gone the same key starts the race, so it was the screen that held it
        // back before.
        AdRig.Ads.CloseRewardedVideoLoading();
        host.Step(); // the first tap's release
        host.PressKey(key);
        host.Step();
        Assert.True(fx.Controller.isRaceStarted);
    }
}

/*
 * Checks when the two ad SDKs start and what the ad code logs. Rig builds a host with the ad
 * objects and two empty scenes, so nothing but a scene load can trigger a start. The first test
 * lets both starts fall through, restores the conditions and then loads the scenes in turn to see
 * which one tries again. The second reads the log lines of one failed start and one rewarded ad.
 */
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Ads;

public sealed class SdkStartTests
{
    /// <summary>The ad objects and two empty scenes: "MainMenu" and another.</summary>
    private static HeadlessHost Rig(bool internet, Platform.Ads.AdSimulationSettings settings)
    {
        // The connection is set before the first scene loads, because the ad code looks at it
        // around its first frame.
        var host = new HeadlessHost();
        AdRig.Install(host, settings);
        host.Engine.App.InternetOverride = internet;
        host.RegisterScene(0, "Splash", _ => { });
        host.RegisterScene(1, "MainMenu", _ => { });
        host.Load(0);
        host.Step(3);
        return host;
    }

    [Fact]
    public void Only_a_MainMenu_load_with_internet_starts_what_did_not_start()
    {
        // Two different failures at once: Max is held back by the missing connection, the direct
        // SDK by a start failure rate of 1.
        using var host = Rig(internet: false, AdRig.Quick with { StartFailureRate = 1 });
        host.ExpectErrors = true;
        var engine = host.Engine;
        Assert.False(AdRig.Max.isInitialized);              // no internet before its first frame
        Assert.False(engine.Ads.Direct.IsStartRequested);   // started without an internet test, and failed
        Assert.Equal(1, host.Count(LogLevel.Error, "Google Mobile Ads initialization failed."));

        engine.App.InternetOverride = true;
        // From here a start would succeed, so the load of scene 0 that follows shows that the
        // scene, not the conditions, keeps it from happening.
        engine.Ads.Settings = AdRig.Quick;
        host.Load(0);
        host.Step(3);
        Assert.False(AdRig.Max.isInitialized);
        Assert.Equal(1, host.Count(LogLevel.Info, AdRig.Wrapped("Google Mobile Ads Initializing.")));

        host.Load(1);
        host.Step(3);
        Assert.True(AdRig.Max.isInitialized);
        Assert.True(engine.Ads.Direct.IsStarted);
        Assert.Equal(1, host.Count(LogLevel.Info, "Google Mobile Ads initialization complete."));
        Assert.True(AdRig.Max.IsInterstitialReady());
        Assert.True(AdRig.Max.IsRewardedAdReady());

        host.Load(1);
        host.Step(3);
        // Still 2, one for the failed start and one for the retry: a MainMenu load leaves a
        // started SDK alone.
        Assert.Equal(2, host.Count(LogLevel.Info, AdRig.Wrapped("Google Mobile Ads Initializing.")));
    }

    [Fact]
    public void The_ad_code_writes_wrapped_plain_and_error_lines()
    {
        // The failing start gives the error line, while the rewarded ad still runs and pays, so
        // one run yields every kind of line.
        using var host = Rig(internet: true, AdRig.Quick with { StartFailureRate = 1 });
        host.ExpectErrors = true;
        AdRig.Ads.ShowRewardedAdWithDelegate(() => { });
        AdRig.Max.ShowRewardedAd(); // no waiting screen here: show it as that screen would
        host.RunSeconds(4f);

        var lines = host.CapturedLog.Lines;
        Assert.Contains(new LogLine(LogLevel.Info, "<b><color=green>Google Mobile Ads Initializing.</color></b>"), lines);
        Assert.Contains(new LogLine(LogLevel.Info, "<b><color=green>QZL >> Rewarded:ShowCall</color></b>"), lines);
        Assert.Contains(new LogLine(LogLevel.Info, "Rewarded user: 1 reward"), lines);
        Assert.Contains(new LogLine(LogLevel.Error, "Google Mobile Ads initialization failed."), lines);
    }
}

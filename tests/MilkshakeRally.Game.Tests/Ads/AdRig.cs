using MilkshakeRally.Game.Content;
using MilkshakeRally.Platform.Ads;
using MilkshakeRally.Platform.Hosting;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Tests.Ads;

/// <summary>
/// The ad objects of the splash on a headless host, with the instant ad simulation and the internet on.
/// Full-screen ads close themselves at the end of short countdowns, and they do not take the app to the
/// background, so app-state notices come only from the window's focus.
/// </summary>
internal static class AdRig
{
    public static readonly AdSimulationSettings Quick = AdSimulationSettings.For(AdSimulationProfile.Instant) with
    {
        CloseWhenDone = true,
        InterstitialSeconds = 1,
        RewardedSeconds = 2,
        AppOpenSeconds = 1,
        FullScreenAdsLeaveApp = false,
    };

    /// <summary>Simulation settings and internet; with <paramref name="objects"/>, the splash's ad objects kept alive;
    /// with <paramref name="answerConsent"/>, the consent dialog answered as soon as it comes up.</summary>
    public static void Install(HeadlessHost host, AdSimulationSettings? settings = null, bool objects = true, bool answerConsent = true)
    {
        host.Engine.App.InternetOverride = true;
        host.Engine.Ads.Settings = settings ?? Quick;
        if (objects) SplashScene.AddAdObjects(host.Engine.KeepAliveScene);
        if (answerConsent) AnswerConsent(host);
    }

    /// <summary>Someone at the screen who consents as soon as the consent dialog comes up, so that it never holds
    /// game time for long.</summary>
    public static void AnswerConsent(HeadlessHost host) =>
        host.Engine.KeepAliveScene.CreateObject("ConsentAnswer").Add<ConsentAnswer>();

    private sealed class ConsentAnswer : MilkshakeRally.Platform.Scene.Component
    {
        protected override void OnFrame()
        {
            if (Engine.Ads.Overlay.IsConsentDialogShown) Engine.Ads.Overlay.ChooseConsent(true);
        }
    }

    /// <summary>The game scene with the ad objects, run until the SDKs have started and the first ads loaded, with the
    /// consent dialog answered (consent) by its key.</summary>
    public static GameSceneFixture Game(AdSimulationSettings? settings = null, Action<HeadlessHost>? beforeLoad = null)
    {
        var fx = new GameSceneFixture(beforeLoad: host =>
        {
            Install(host, settings);
            beforeLoad?.Invoke(host);
        });
        fx.Host.Step(3);
        // A new install meets the consent dialog first; it covers the game until answered, as a player does.
        if (fx.Host.Engine.Ads.Overlay.IsConsentDialogShown)
        {
            fx.Host.Press(Platform.Scene.Key.Tab); // the dialog opens with neither choice focused
            fx.Host.Press(Platform.Scene.Key.Enter);
        }
        return fx;
    }

    public static AdManager Ads => AdManager.instance ?? throw new InvalidOperationException("No ad façade registered.");

    public static MaxAds Max => MaxAds.instance ?? throw new InvalidOperationException("No mediation driver registered.");

    public static string Wrapped(string text) => "<b><color=green>" + text + "</color></b>";

    /// <summary>How many lines of <paramref name="level"/> read exactly <paramref name="text"/>.</summary>
    public static int Count(this HeadlessHost host, LogLevel level, string text) =>
        host.CapturedLog.Lines.Count(l => l.Level == level && l.Text == text);
}

using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// The ad façade. The simulated ad services are not part of the game yet: no AdManager object exists in
/// any scene, so <see cref="instance"/> reads empty and callers skip their ad requests.
/// </summary>
public sealed class AdManager : Component
{
    private static readonly StaticRegistration<AdManager> Registration = new();

    public static AdManager? instance => Registration.Value;

    protected override void OnCreated() => Registration.TryRegister(this);

    /// <summary>Whether the splash screen may show an app-open ad.</summary>
    public bool CanShowAppOpenOnSplash = false;

    /// <summary>Puts an app-open ad on screen if one is loaded; returns at once either way.</summary>
    public void ShowAppOpenAd() { }

    /// <summary>Shows the small banner during a race.</summary>
    public void ShowSmallBanner() { }

    /// <summary>Hides the small banner if it is showing.</summary>
    public void HideSmallBanner() { }

    /// <summary>Shows a rewarded ad; <paramref name="reward"/> is called only when the ad is completed.</summary>
    public void ShowRewardedAdWithDelegate(RewardUserDelegate reward) { }

    /// <summary>Shows an interstitial when one is loaded and due; returns at once either way.</summary>
    public void ShowInrterstialAd() { }
}

using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// Marks the cover that hides the moment between an interstitial request and the ad coming up. The ad
/// façade shows it and takes it down 0.5 s later; it does nothing of its own.
/// </summary>
public sealed class InterstitialLoadingScreen : Component
{
}

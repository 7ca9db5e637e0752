using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// Marks the cover that hides the moment between an interstitial request and the ad coming up. The ad
/// façade shows it and takes it down 0.5 s later; it only tells the game scene's flow that it is up.
/// </summary>
public sealed class InterstitialLoadingScreen : Component
{
    protected override void OnEnabled() => GameController.instance?.Flow.Push(GameScreen.InterstitialWait);

    protected override void OnDisabled() => GameController.instance?.Flow.Pop(GameScreen.InterstitialWait);
}

using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Routines;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game;

/// <summary>
/// The rewarded waiting screen, where a requested rewarded ad is put on screen: once enabled it asks the
/// mediation ad SDK once per real-time second, at most ten times, whether the ad is ready, shows it and
/// closes. When no ad becomes ready it swaps its loading visual for the no-video popup, whose controls wait
/// for ten more checks or give up. It counts real seconds, so it works while game time is frozen.
/// </summary>
public sealed class RewardedVideoLoadingScreen : Component
{
    private const int Checks = 10;
    private const double SecondsBetweenChecks = 1;

    /// <summary>The loading visual shown while the screen waits.</summary>
    public SceneObject loadingBar;

    /// <summary>The no-video popup with its retry and cancel controls.</summary>
    public SceneObject popup;

    private static bool VideoStarted => AdManager.instance?.isStartedPlayingVideo ?? false;

    protected override void OnEnabled()
    {
        GameController.instance?.Flow.Push(GameScreen.RewardedWait);
        StartRoutine(runLoadingTimer());
    }

    protected override void OnDisabled() => GameController.instance?.Flow.Pop(GameScreen.RewardedWait);

    private IEnumerator<Wait> runLoadingTimer()
    {
        loadingBar.SetActive(true);
        popup.SetActive(false);
        if (VideoStarted)
        {
            Object.SetActive(false);
            yield break;
        }
        int timer = Checks;
        do
        {
            yield return Wait.RealSeconds(SecondsBetweenChecks);
            timer--;
            if (MaxAds.instance is { } max && max.IsRewardedAdReady())
            {
                max.ShowRewardedAd();
                timer = 0;
            }
        } while (timer > 0);

        if (VideoStarted)
        {
            Object.SetActive(false);
            yield break;
        }
        // Stays up showing the popup until the player retries or cancels.
        loadingBar.SetActive(false);
        popup.SetActive(true);
    }

    /// <summary>Ten more checks; loading goes on in the mediation driver, with its back-off.</summary>
    public void retryButtonClick() => StartRoutine(runLoadingTimer());

    /// <summary>Gives up: the screen goes, and with it any check still running. The reward callback stays stored.</summary>
    public void cancelButtonClick()
    {
        popup.SetActive(false);
        Object.SetActive(false);
    }
}

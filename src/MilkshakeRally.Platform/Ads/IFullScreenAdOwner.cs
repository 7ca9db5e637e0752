namespace MilkshakeRally.Platform.Ads;

/// <summary>The SDK side of one full-screen ad on the overlay: told what the player did with it.</summary>
internal interface IFullScreenAdOwner
{
    /// <summary>The countdown ran out while the ad was up.</summary>
    void OnCountdownDone();

    /// <summary>The ad went away; <paramref name="countdownDone"/> tells whether it was watched to the end.</summary>
    void OnClosed(bool countdownDone);

    /// <summary>The player clicked the ad's content.</summary>
    void OnClicked();
}

namespace MilkshakeRally.Game.Flow;

/// <summary>How high a screen is drawn, lowest first: a higher layer covers a lower one whatever came up first.</summary>
public enum ScreenLayer
{
    /// <summary>The game's own screens.</summary>
    Game,
    /// <summary>The game's popups (rate us).</summary>
    GamePopup,
    /// <summary>The internet popup, above the game's popups.</summary>
    NetPopup,
    /// <summary>The loading cover.</summary>
    Cover,
    /// <summary>The pause overlay.</summary>
    Pause,
    /// <summary>The options popup and its pages, over the pause they may be opened from.</summary>
    OptionPages,
    /// <summary>The interstitial's waiting screen.</summary>
    AdWait,
    /// <summary>The rewarded ad's waiting screen, above the interstitial's.</summary>
    RewardedAdWait,
}

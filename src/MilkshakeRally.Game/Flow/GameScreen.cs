namespace MilkshakeRally.Game.Flow;

/// <summary>The screens of the game scene, each with its own list of live controls in <see cref="ScreenTable"/>.</summary>
public enum GameScreen
{
    /// <summary>Waiting for the tap: tap-to-start, the upgrade panel from the third level, Quit.</summary>
    PreRace,
    /// <summary>The 2.5 s after the tap: the shape bar shuffles and cannot be pressed yet.</summary>
    Shuffle,
    /// <summary>The racers are let go: the shape bar and the menu control.</summary>
    Race,
    /// <summary>The 2 s after the player's finish, before the unlock screen or the level-complete panel.</summary>
    FinishWait,
    /// <summary>The coming shape fills up; continue or claim, or unlock it with an ad.</summary>
    Unlock,
    /// <summary>The reward counts up; "No thanks" or the doubling offer.</summary>
    LevelComplete,
    /// <summary>The cover between two levels.</summary>
    Loading,
    /// <summary>The race stands still under the "Paused" overlay.</summary>
    Paused,
    /// <summary>Popup: asks for a rating.</summary>
    RateUsPopup,
    /// <summary>Popup: the race waits for the internet.</summary>
    InternetPopup,
    /// <summary>The cover while an interstitial is on its way.</summary>
    InterstitialWait,
    /// <summary>The waiting screen of a rewarded ad, with its no-video popup.</summary>
    RewardedWait,
    /// <summary>Popup from the pre-race screen or the pause: volumes, display, focus pause.</summary>
    Options,
    /// <summary>Page of the options: every action with its key and pad button, rebound by pressing the new one.</summary>
    Controls,
    /// <summary>Page of the options: what a reset of the progress loses, and the choice.</summary>
    ResetProgress,
}

namespace MilkshakeRally.Game.Content.Interface;

/// <summary>
/// The written list of the game scene's screens and the controls that are live and shown on each, and which
/// screen is up now. The controller's operations keep to it; a test walks the running scene against it.
/// To add a screen: a value of <see cref="GameScreen"/>, a row below, and its test in <see cref="Current"/>
/// (topmost screens first).
/// </summary>
public static class ScreenTable
{
    // The sound switches sit at the top right of every screen that is not covered.
    private const string Music = "MusicButton", Sounds = "SoundsButton";

    public static readonly IReadOnlyList<ScreenControls> Rows = new ScreenControls[]
    {
        new(GameScreen.PreRace,
            Music, Sounds,
            "UpgradeBuy1", "UpgradeFree1", "UpgradeBuy2", "UpgradeFree2", "UpgradeBuy3", "UpgradeFree3",
            "TapToStart",
            "BackButton", "QuitButton"),
        new(GameScreen.Shuffle,
            new[] { "BackToMenu", Music, Sounds },
            new[] { "ShapeButton1", "ShapeButton2", "ShapeButton3" }),
        new(GameScreen.Race,
            "BackToMenu", Music, Sounds,
            "ShapeButton1", "ShapeButton2", "ShapeButton3"),
        new(GameScreen.FinishWait,
            Music, Sounds),
        new(GameScreen.Unlock,
            Music, Sounds,
            "GetShape", "Continue", "Claim"),
        new(GameScreen.LevelComplete,
            Music, Sounds,
            "DoubleReward", "NoThanks"),
        new(GameScreen.Loading),
        new(GameScreen.Paused,
            "PausePanel", "Continue", "PauseMenu"),
        new(GameScreen.RateUsPopup,
            "Rate", "Later"),
        new(GameScreen.InternetPopup,
            "TryAgain"),
        new(GameScreen.InterstitialWait),
        new(GameScreen.RewardedWait,
            "RetryVideo", "CancelVideo"),
    };

    /// <summary>The row of <paramref name="screen"/>.</summary>
    public static ScreenControls For(GameScreen screen)
    {
        foreach (var row in Rows)
            if (row.Screen == screen) return row;
        throw new ArgumentOutOfRangeException(nameof(screen), screen, "The screen has no row in the table.");
    }

    /// <summary>The topmost screen of the game scene that <paramref name="gc"/> controls.</summary>
    public static GameScreen Current(GameController gc)
    {
        var ads = AdManager.instance;
        if (ads?.RewardedVideoLoadingScreen is { ActiveInHierarchy: true }) return GameScreen.RewardedWait;
        if (ads?.interstitialLoadingScreen is { ActiveInHierarchy: true }) return GameScreen.InterstitialWait;
        if (RacePause.instance is { isPaused: true }) return GameScreen.Paused;
        if (gc.loadingScreen.ActiveInHierarchy) return GameScreen.Loading;
        if (gc.internetPopup.ActiveInHierarchy) return GameScreen.InternetPopup;
        if (gc.rateUsPopup.ActiveInHierarchy) return GameScreen.RateUsPopup;
        if (gc.LevelWinPanel.ActiveInHierarchy) return GameScreen.LevelComplete;
        if (gc.UnlockScreen.ActiveInHierarchy) return GameScreen.Unlock;
        if (gc.isRaceStarted) return gc.player.Enabled ? GameScreen.Race : GameScreen.Shuffle;
        if (gc.TapToStartButton.ActiveInHierarchy) return GameScreen.PreRace;
        return GameScreen.FinishWait;
    }
}

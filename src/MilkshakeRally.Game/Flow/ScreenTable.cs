using MilkshakeRally.Game.Flow;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// The written list of the game scene's screens and the controls that are live and shown on each. Which
/// screen is up is the state of <see cref="Flow.GameFlow"/>; a test walks the running scene against both.
/// To add a screen: a value of <see cref="GameScreen"/>, a row below, and its panels in <see cref="Flow.FlowScreens"/>.
/// </summary>
public static class ScreenTable
{
    // The sound switches sit at the top right of every screen that is not covered.
    private const string Music = ControlNames.MusicButton, Sounds = ControlNames.SoundsButton;

    public static readonly IReadOnlyList<ScreenControls> Rows = new ScreenControls[]
    {
        new(GameScreen.PreRace,
            Music, Sounds,
            ControlNames.UpgradeBuy1, ControlNames.UpgradeFree1, ControlNames.UpgradeBuy2, ControlNames.UpgradeFree2, ControlNames.UpgradeBuy3, ControlNames.UpgradeFree3,
            ControlNames.TapToStart,
            ControlNames.BackButton, ControlNames.QuitButton),
        new(GameScreen.Shuffle,
            new[] { ControlNames.BackToMenu, Music, Sounds },
            new[] { ControlNames.ShapeButton1, ControlNames.ShapeButton2, ControlNames.ShapeButton3 }),
        new(GameScreen.Race,
            ControlNames.BackToMenu, Music, Sounds,
            ControlNames.ShapeButton1, ControlNames.ShapeButton2, ControlNames.ShapeButton3),
        new(GameScreen.FinishWait,
            Music, Sounds),
        new(GameScreen.Unlock,
            Music, Sounds,
            ControlNames.GetShape, ControlNames.Continue, ControlNames.Claim),
        new(GameScreen.LevelComplete,
            Music, Sounds,
            ControlNames.DoubleReward, ControlNames.NoThanks),
        new(GameScreen.Loading),
        new(GameScreen.Paused,
            ControlNames.PausePanel, ControlNames.Continue, ControlNames.PauseMenu),
        new(GameScreen.RateUsPopup,
            ControlNames.Rate, ControlNames.Later),
        new(GameScreen.InternetPopup,
            ControlNames.TryAgain),
        new(GameScreen.InterstitialWait),
        new(GameScreen.RewardedWait,
            ControlNames.RetryVideo, ControlNames.CancelVideo),
    };

    /// <summary>The row of <paramref name="screen"/>.</summary>
    public static ScreenControls For(GameScreen screen)
    {
        foreach (var row in Rows)
            if (row.Screen == screen) return row;
        throw new ArgumentOutOfRangeException(nameof(screen), screen, "The screen has no row in the table.");
    }
}

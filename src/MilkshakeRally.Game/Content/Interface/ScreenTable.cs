namespace MilkshakeRally.Game.Content.Interface;

/// <summary>
/// The written list of the game scene's screens and the controls that are live and shown on each. Which
/// screen is up is the state of <see cref="Flow.GameFlow"/>; a test walks the running scene against both.
/// To add a screen: a value of <see cref="GameScreen"/>, a row below, and its panels in <see cref="Flow.FlowScreens"/>.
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
            "BackButton", "QuitButton", "OptionsButton"),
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
            "PausePanel", "Continue", "PauseOptions", "PauseMenu"),
        new(GameScreen.RateUsPopup,
            "Rate", "Later"),
        new(GameScreen.InternetPopup,
            "TryAgain"),
        new(GameScreen.InterstitialWait),
        new(GameScreen.RewardedWait,
            "RetryVideo", "CancelVideo"),
        new(GameScreen.Options,
            "OptionsClose",
            "MusicDown", "MusicUp", "EffectsDown", "EffectsUp",
            "Fullscreen", "WindowSize", "FramePacing", "Multisampling", "FpsReadout", "FocusPause",
            "OpenControls", "ResetProgress"),
        new(GameScreen.Controls, ControlsPage()),
        new(GameScreen.ResetProgress,
            "ResetCancel", "ResetConfirm"),
    };

    /// <summary>The controls page: its way back, a key and a pad button for every action, the defaults.</summary>
    private static string[] ControlsPage()
    {
        var names = new List<string> { "ControlsClose" };
        foreach (var action in Options.ActionTable.Actions)
        {
            names.Add($"{action}Key");
            names.Add($"{action}Pad");
        }
        names.Add("ControlsDefaults");
        return names.ToArray();
    }

    /// <summary>The row of <paramref name="screen"/>.</summary>
    public static ScreenControls For(GameScreen screen)
    {
        foreach (var row in Rows)
            if (row.Screen == screen) return row;
        throw new ArgumentOutOfRangeException(nameof(screen), screen, "The screen has no row in the table.");
    }
}

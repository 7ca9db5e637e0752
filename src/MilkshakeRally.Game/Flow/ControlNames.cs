namespace MilkshakeRally.Game.Flow;

/// <summary>
/// The object names of the game scene's controls: the content names its buttons with these, the screen table
/// lists them, and the bot, the tests and the benchmarks press them by these names.
/// </summary>
public static class ControlNames
{
    // Every screen that is not covered
    public const string MusicButton = "MusicButton";
    public const string SoundsButton = "SoundsButton";

    // Pre-race
    public const string TapToStart = "TapToStart";
    /// <summary>The first pre-race screen's Quit control (it goes at the first tap).</summary>
    public const string BackButton = "BackButton";
    /// <summary>The Quit control of every later pre-race screen.</summary>
    public const string QuitButton = "QuitButton";
    public const string UpgradeBuy1 = "UpgradeBuy1", UpgradeBuy2 = "UpgradeBuy2", UpgradeBuy3 = "UpgradeBuy3";
    public const string UpgradeFree1 = "UpgradeFree1", UpgradeFree2 = "UpgradeFree2", UpgradeFree3 = "UpgradeFree3";

    // Shuffle and race
    public const string BackToMenu = "BackToMenu";
    public const string ShapeButton1 = "ShapeButton1", ShapeButton2 = "ShapeButton2", ShapeButton3 = "ShapeButton3";

    // Unlock screen (Continue is also the pause overlay's)
    public const string GetShape = "GetShape";
    public const string Continue = "Continue";
    public const string Claim = "Claim";

    // Level complete
    public const string DoubleReward = "DoubleReward";
    public const string NoThanks = "NoThanks";

    // Pause overlay
    public const string PausePanel = "PausePanel";
    public const string PauseMenu = "PauseMenu";

    // Popups
    public const string Rate = "Rate";
    public const string Later = "Later";
    public const string TryAgain = "TryAgain";
    public const string RetryVideo = "RetryVideo";
    public const string CancelVideo = "CancelVideo";

    // The options popup and its pages.
    public const string OptionsButton = "OptionsButton";
    public const string PauseOptions = "PauseOptions";
    public const string OptionsClose = "OptionsClose";
    public const string MusicDown = "MusicDown", MusicUp = "MusicUp", EffectsDown = "EffectsDown", EffectsUp = "EffectsUp";
    public const string Fullscreen = "Fullscreen", WindowSize = "WindowSize", FramePacing = "FramePacing";
    public const string Multisampling = "Multisampling", FpsReadout = "FpsReadout", FocusPause = "FocusPause";
    public const string OpenControls = "OpenControls";
    public const string ResetProgress = "ResetProgress";
    public const string ControlsClose = "ControlsClose";
    public const string ControlsDefaults = "ControlsDefaults";
    public const string ResetCancel = "ResetCancel";
    public const string ResetConfirm = "ResetConfirm";

    /// <summary>The controls page's button for the key of <paramref name="action"/>.</summary>
    public static string ActionKey(Options.GameAction action) => action + "Key";

    /// <summary>The controls page's button for the pad button of <paramref name="action"/>.</summary>
    public static string ActionPad(Options.GameAction action) => action + "Pad";

    private static readonly string[] ShapeButtons = { ShapeButton1, ShapeButton2, ShapeButton3 };
    private static readonly string[] UpgradeBuys = { UpgradeBuy1, UpgradeBuy2, UpgradeBuy3 };
    private static readonly string[] UpgradeFrees = { UpgradeFree1, UpgradeFree2, UpgradeFree3 };

    /// <summary>The shape bar's button <paramref name="n"/> (1–3).</summary>
    public static string ShapeButton(int n) => ShapeButtons[n - 1];

    /// <summary>The buy control of upgrade card <paramref name="n"/> (1–3).</summary>
    public static string UpgradeBuy(int n) => UpgradeBuys[n - 1];

    /// <summary>The free (rewarded ad) control of upgrade card <paramref name="n"/> (1–3).</summary>
    public static string UpgradeFree(int n) => UpgradeFrees[n - 1];
}

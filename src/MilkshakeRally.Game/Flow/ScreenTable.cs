using MilkshakeRally.Platform.Scene;
using MilkshakeRally.Platform.UI;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// The written list of the game scene's screens and the controls that are live and shown on each. Which
/// screen is up is the state of <see cref="Flow.GameFlow"/>; a test walks the running scene against both.
/// To add a screen: a value of <see cref="GameScreen"/>, a row below, and its panels in <see cref="Flow.FlowScreens"/>.
/// A row's opening control is never one of <see cref="Guarded"/>; a screen with no safe choice shown yet opens on
/// nothing.
/// </summary>
public static class ScreenTable
{
    /// <summary>The controls that start an ad, open a page, spend milkshakes or give consent, with what they do:
    /// never a screen's opening focus, so a stray or held confirm key cannot press them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Guarded = new Dictionary<string, string>
    {
        [ControlNames.GetShape] = "starts a rewarded ad",
        [ControlNames.DoubleReward] = "starts a rewarded ad",
        [ControlNames.UpgradeFree1] = "starts a rewarded ad",
        [ControlNames.UpgradeFree2] = "starts a rewarded ad",
        [ControlNames.UpgradeFree3] = "starts a rewarded ad",
        [ControlNames.RetryVideo] = "starts a rewarded ad",
        [ControlNames.UpgradeBuy1] = "spends milkshakes",
        [ControlNames.UpgradeBuy2] = "spends milkshakes",
        [ControlNames.UpgradeBuy3] = "spends milkshakes",
        [ControlNames.Rate] = "opens the store page",
        [ControlNames.ResetConfirm] = "erases the saved progress",
    };

    // The sound switches sit at the top right of every screen that is not covered.
    private const string Music = ControlNames.MusicButton, Sounds = ControlNames.SoundsButton;

    public static readonly IReadOnlyList<ScreenControls> Rows = new ScreenControls[]
    {
        new(GameScreen.PreRace,
            Music, Sounds,
            ControlNames.UpgradeBuy1, ControlNames.UpgradeFree1, ControlNames.UpgradeBuy2, ControlNames.UpgradeFree2, ControlNames.UpgradeBuy3, ControlNames.UpgradeFree3,
            ControlNames.TapToStart,
            ControlNames.BackButton, ControlNames.QuitButton, ControlNames.OptionsButton) { OpensOn = [ControlNames.TapToStart] },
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
            ControlNames.GetShape, ControlNames.Continue, ControlNames.Claim) { OpensOn = [ControlNames.Continue, ControlNames.Claim] },
        new(GameScreen.LevelComplete,
            Music, Sounds,
            ControlNames.DoubleReward, ControlNames.NoThanks) { OpensOn = [ControlNames.NoThanks] },
        new(GameScreen.Loading),
        new(GameScreen.Paused,
            ControlNames.PausePanel, ControlNames.Continue, ControlNames.PauseOptions, ControlNames.PauseMenu) { OpensOn = [ControlNames.Continue] },
        new(GameScreen.RateUsPopup,
            ControlNames.Rate, ControlNames.Later) { OpensOn = [ControlNames.Later] },
        new(GameScreen.InternetPopup,
            ControlNames.TryAgain) { OpensOn = [ControlNames.TryAgain] },
        new(GameScreen.InterstitialWait),
        new(GameScreen.RewardedWait,
            ControlNames.RetryVideo, ControlNames.CancelVideo) { OpensOn = [ControlNames.CancelVideo] },
        new(GameScreen.Options,
            ControlNames.OptionsClose,
            ControlNames.MusicDown, ControlNames.MusicUp, ControlNames.EffectsDown, ControlNames.EffectsUp,
            ControlNames.Fullscreen, ControlNames.WindowSize, ControlNames.FramePacing, ControlNames.Multisampling,
            ControlNames.FpsReadout, ControlNames.FocusPause,
            ControlNames.OpenControls, ControlNames.ResetProgress) { OpensOn = [ControlNames.OptionsClose] },
        new(GameScreen.Controls, ControlsPage()) { OpensOn = [ControlNames.ControlsClose] },
        new(GameScreen.ResetProgress,
            ControlNames.ResetCancel, ControlNames.ResetConfirm) { OpensOn = [ControlNames.ResetCancel] },
    };

    /// <summary>The controls page: its way back, a key and a pad button for every action, the defaults.</summary>
    private static string[] ControlsPage()
    {
        var names = new List<string> { ControlNames.ControlsClose };
        foreach (var action in Options.ActionTable.Actions)
        {
            names.Add(ControlNames.ActionKey(action));
            names.Add(ControlNames.ActionPad(action));
        }
        names.Add(ControlNames.ControlsDefaults);
        return names.ToArray();
    }

    /// <summary>Marks the opening controls of every row on the buttons of <paramref name="scene"/>, so the focus
    /// opens where the table says; every other button opens nothing. Call once the interface is built.</summary>
    public static void MarkOpeningControls(Scene scene)
    {
        var buttons = new List<Button>();
        foreach (var root in scene.Roots) root.CollectInChildren(buttons);
        foreach (var b in buttons) b.OpensFocus = IsOpening(b.Object.Name);
    }

    private static bool IsOpening(string controlName)
    {
        foreach (var row in Rows)
            if (Array.IndexOf(row.OpensOn, controlName) >= 0) return true;
        return false;
    }

    /// <summary>The row of <paramref name="screen"/>.</summary>
    public static ScreenControls For(GameScreen screen)
    {
        foreach (var row in Rows)
            if (row.Screen == screen) return row;
        throw new ArgumentOutOfRangeException(nameof(screen), screen, "The screen has no row in the table.");
    }
}

/*
 * Derives the current screen from live panel and controller flags in a chain of early returns, so
 * the first match wins and the order of the tests is the stacking order. Ad waits come first, then
 * option panels, pause, loading, popups and result panels, with the race flags near the end.
 * FinishWait is the answer when nothing matched.
 */
using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Flow;

namespace MilkshakeRally.Game.Tests;

/// <summary>
/// Which screen the panels show, read from their flags alone (topmost first), apart from the flow's own state:
/// the two must agree at every step of a run.
/// </summary>
internal static class PanelReading
{
    public static GameScreen Screen(GameController gc)
    {
        var ads = AdManager.instance;
        if (ads?.RewardedVideoLoadingScreen is { ActiveInHierarchy: true }) return GameScreen.RewardedWait;
        if (ads?.interstitialLoadingScreen is { ActiveInHierarchy: true }) return GameScreen.InterstitialWait;
        // Reset and controls are tested before the options panel, so either one wins while the
        // options panel is also active.
        if (Game.Options.OptionsPopup.instance is { } options)
        {
            if (options.resetPanel is { ActiveInHierarchy: true }) return GameScreen.ResetProgress;
            if (options.controlsPanel is { ActiveInHierarchy: true }) return GameScreen.Controls;
            if (options.optionsPanel is { ActiveInHierarchy: true }) return GameScreen.Options;
        }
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

using MilkshakeRally.Game.Content.Interface;
using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Flow;

/// <summary>The game scene's screens, over the panels of its <see cref="GameController"/>.</summary>
public static class FlowScreens
{
    // Drawing layers, lowest first: the game's screens, its popups, the loading cover, the pause overlay, the
    // ad waiting screens (the rewarded one above the interstitial one).
    private const int Game = 0, GamePopup = 1, NetPopup = 2, Cover = 3, Pause = 4, OptionPages = 5, AdWait = 6, RewardedAdWait = 7;

    /// <param name="screenChanged">Called after every change of the base screen, with the new one.</param>
    public static GameFlow For(GameController gc, Action<GameScreen> screenChanged)
    {
        Func<SceneObject?> tap = () => gc.TapToStartButton, quit = () => gc.quitButton, options = () => OptionsPopup.instance?.openButton;
        Func<SceneObject?> bar = () => gc.switchButtonParent, play = () => gc.GamePlayPanel;
        var inRace = new[] { bar, play };
        return new GameFlow(GameScreen.PreRace, new FlowScreen[]
        {
            // The back control and the upgrade panel go at the tap; the set-up of a level brings the panel back.
            new(GameScreen.PreRace, false, Game, new[] { tap, quit, options }, new Func<SceneObject?>[] { () => gc.Upgrades, () => gc.backButton }),
            new(GameScreen.Shuffle, false, Game, inRace),
            new(GameScreen.Race, false, Game, inRace),
            new(GameScreen.FinishWait, false, Game),
            new(GameScreen.Unlock, false, Game, new Func<SceneObject?>[] { () => gc.UnlockScreen }),
            new(GameScreen.LevelComplete, false, Game, new Func<SceneObject?>[] { () => gc.LevelWinPanel }),
            // The next level is set up under the cover, its tap-to-start already in place.
            new(GameScreen.Loading, false, Cover, new[] { () => gc.loadingScreen, tap, quit, options }),
            new(GameScreen.Paused, true, Pause, new Func<SceneObject?>[] { () => RacePause.instance?.pausePanel }),
            new(GameScreen.RateUsPopup, true, GamePopup, new Func<SceneObject?>[] { () => gc.rateUsPopup }),
            new(GameScreen.InternetPopup, true, NetPopup, new Func<SceneObject?>[] { () => gc.internetPopup }),
            // The ad façade shows and hides its waiting screens; they report themselves here.
            new(GameScreen.InterstitialWait, true, AdWait),
            new(GameScreen.RewardedWait, true, RewardedAdWait),
            // The options and their pages stack in the order they are opened.
            new(GameScreen.Options, true, OptionPages, new Func<SceneObject?>[] { () => OptionsPopup.instance?.optionsPanel }),
            new(GameScreen.Controls, true, OptionPages, new Func<SceneObject?>[] { () => OptionsPopup.instance?.controlsPanel }),
            new(GameScreen.ResetProgress, true, OptionPages, new Func<SceneObject?>[] { () => OptionsPopup.instance?.resetPanel }),
        }, screenChanged);
    }
}

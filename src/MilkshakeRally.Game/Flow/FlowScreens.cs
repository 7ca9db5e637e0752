using MilkshakeRally.Game.Options;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Game.Flow;

/// <summary>The game scene's screens, over the panels of its <see cref="GameController"/> and what entering each does.</summary>
public static class FlowScreens
{
    /// <param name="screenChanged">Called after every change of the base screen, with the new one.</param>
    public static GameFlow For(GameController gc, Action<GameScreen> screenChanged)
    {
        Func<SceneObject?> tap = () => gc.TapToStartButton, quit = () => gc.quitButton, options = () => OptionsPopup.instance?.openButton;
        Func<SceneObject?> bar = () => gc.switchButtonParent, play = () => gc.GamePlayPanel;
        var inRace = new[] { bar, play };
        return new GameFlow(GameScreen.PreRace, new FlowScreen[]
        {
            // The back control and the upgrade panel go at the tap; the set-up of a level brings the panel back.
            // Back from a race, the racers are held and put on the start line again.
            new(GameScreen.PreRace, ScreenKind.Base, ScreenLayer.Game, new[] { tap, quit, options }, new Func<SceneObject?>[] { () => gc.Upgrades, () => gc.backButton },
                entered: from => gc.PreRaceScreen.Entered(from)),
            new(GameScreen.Shuffle, ScreenKind.Base, ScreenLayer.Game, inRace, entered: from => gc.ShuffleScreen.Entered(from)),
            // The racers are let go: enabled, at their race volumes.
            new(GameScreen.Race, ScreenKind.Base, ScreenLayer.Game, inRace, entered: _ => gc.Race.LetGo()),
            // The rivals halt, the level is counted and its reward falls due, once.
            new(GameScreen.FinishWait, ScreenKind.Base, ScreenLayer.Game, entered: from => gc.FinishWaitScreen.Entered(from)),
            new(GameScreen.Unlock, ScreenKind.Base, ScreenLayer.Game, new Func<SceneObject?>[] { () => gc.UnlockScreen }),
            new(GameScreen.LevelComplete, ScreenKind.Base, ScreenLayer.Game, new Func<SceneObject?>[] { () => gc.LevelWinPanel }),
            // The next level is set up under the cover, its tap-to-start already in place.
            new(GameScreen.Loading, ScreenKind.Base, ScreenLayer.Cover, new[] { () => gc.loadingScreen, tap, quit, options }),
            new(GameScreen.Paused, ScreenKind.Popup, ScreenLayer.Pause, new Func<SceneObject?>[] { () => RacePause.instance?.pausePanel }),
            new(GameScreen.RateUsPopup, ScreenKind.Popup, ScreenLayer.GamePopup, new Func<SceneObject?>[] { () => gc.rateUsPopup }),
            new(GameScreen.InternetPopup, ScreenKind.Popup, ScreenLayer.NetPopup, new Func<SceneObject?>[] { () => gc.internetPopup }),
            // The ad façade shows and hides its waiting screens; they report themselves here.
            new(GameScreen.InterstitialWait, ScreenKind.Popup, ScreenLayer.AdWait),
            new(GameScreen.RewardedWait, ScreenKind.Popup, ScreenLayer.RewardedAdWait),
            // The options and their pages stack in the order they are opened.
            new(GameScreen.Options, ScreenKind.Popup, ScreenLayer.OptionPages, new Func<SceneObject?>[] { () => OptionsPopup.instance?.optionsPanel }),
            new(GameScreen.Controls, ScreenKind.Popup, ScreenLayer.OptionPages, new Func<SceneObject?>[] { () => OptionsPopup.instance?.controlsPanel }),
            new(GameScreen.ResetProgress, ScreenKind.Popup, ScreenLayer.OptionPages, new Func<SceneObject?>[] { () => OptionsPopup.instance?.resetPanel }),
        }, screenChanged);
    }
}

using MilkshakeRally.Game.Flow;

namespace MilkshakeRally.Game.Screens;

/// <summary>
/// The 2 s after the player's finish. Entering it ends the race for everyone: the level is counted and saved,
/// the camera stops following, rivals still on the track stand where they are, the reward falls due (paid
/// once), the place badge shows, the banner goes, and the unlock screen (or, once every shape is owned, the
/// level-complete panel) is called for.
/// </summary>
public sealed class FinishWaitScreen
{
    /// <summary>Pause between the player's finish and the unlock screen or the level-complete panel.</summary>
    private const float UnlockScreenDelaySeconds = 2f;

    private readonly GameController _gc;

    public FinishWaitScreen(GameController gc) => _gc = gc;

    /// <summary>The screen is entered (from the race, the player's place fixed).</summary>
    public void Entered(GameScreen from)
    {
        var gc = _gc;
        gc.Unlocking.IsShapeClaimed = false;
        gc.cam.isFollow = false;
        gc.levelNo = gc.SavedProgress.CompleteLevel(gc.levelNo);
        gc.Race.HaltRivals();
        gc.Rewards.Open();
        gc.positionlabel.Sprite = gc.positionLabels[gc.myPosition - 1];
        if (gc.UnlockedShapesCount < gc.shapes.Length)
        {
            gc.CallLater(nameof(GameController.CheckAndShowUnlockScreen), UnlockScreenDelaySeconds);
            gc.Log.Info("Check For New Unlock!");
        }
        else
        {
            gc.CallLater(nameof(GameController.ShowLevelCompleteDelay), UnlockScreenDelaySeconds);
            gc.Log.Info("All Shapes Unlocked!");
        }
        AdManager.instance?.HideSmallBanner();
    }
}

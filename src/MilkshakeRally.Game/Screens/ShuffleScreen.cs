using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Game.Screens;

/// <summary>
/// The 2.5 s after the tap. Entering it makes every racer read its upgrade bonuses again, starts the shuffle
/// of the shape bar's icons and, from the third level on, the small banner 0.5 s later. At the end of the
/// shuffle the buttons take the level's shapes and the race starts.
/// </summary>
public sealed class ShuffleScreen
{
    /// <summary>Time the shape bar shuffles its icons before the race.</summary>
    private const float ShuffleSeconds = 2.5f;

    /// <summary>Time between two icon changes of the shuffle.</summary>
    private const float ShuffleStepSeconds = 0.1f;

    /// <summary>Delay of the small banner after the tap.</summary>
    private const float BannerDelaySeconds = 0.5f;

    private readonly GameController _gc;
    private RoutineHandle? _shuffle, _banner;

    public ShuffleScreen(GameController gc) => _gc = gc;

    /// <summary>The screen is entered (from the pre-race screen).</summary>
    public void Entered(GameScreen from)
    {
        _gc.Race.ReloadUpgrades();
        _shuffle = _gc.StartRoutine(_gc.ShowSwitchButtons());
        if (_gc.levelNo >= PreRaceScreen.UpgradesFromLevelNo) _banner = _gc.StartRoutine(_gc.ShowBannerAdWithDelay());
    }

    /// <summary>A race left before its end: the shuffle must not let the racers go (nor the banner show) behind the
    /// pre-race screen, and a banner already up goes.</summary>
    public void Cancel()
    {
        _gc.StopRoutine(_shuffle);
        _gc.StopRoutine(_banner);
        AdManager.instance?.HideSmallBanner();
    }

    /// <summary>Any unlocked shape may show on any button, repeats allowed, until the level's shapes take the buttons.</summary>
    public IEnumerator<Wait> Shuffle()
    {
        var gc = _gc;
        float totalTime = ShuffleSeconds;
        float startTime = gc.Time.GameTime;
        SoundManager.Instance?.PlayRaceStartSound();
        foreach (var button in gc.SwitchShapesButtons) button.SetPressable(false);

        while (gc.Time.GameTime - startTime < totalTime)
        {
            foreach (var button in gc.SwitchShapesButtons)
                button.icon.Sprite = gc.shapeSprites[gc.Random.Range(0, gc.UnlockedShapesCount)];
            yield return Wait.GameSeconds(ShuffleStepSeconds);
        }

        for (int i = 0; i < gc.selectedShapes.Count; i++)
        {
            int s = gc.selectedShapes[i];
            gc.SwitchShapesButtons[i].SelectShape((Shape)s, gc.shapeSprites[s]);
            gc.SwitchShapesButtons[i].SetPressable(true);
        }
        gc.StartRace();
    }

    /// <summary>The small banner, a moment after the tap.</summary>
    public static IEnumerator<Wait> BannerAfterDelay()
    {
        yield return Wait.GameSeconds(BannerDelaySeconds);
        AdManager.instance?.ShowSmallBanner();
    }
}

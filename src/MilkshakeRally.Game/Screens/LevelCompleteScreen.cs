using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Game.Screens;

/// <summary>
/// The level-complete panel and the cover after it: the reward of the finish is paid once, plainly (with an
/// interstitial) or doubled, then the next level is set up under the loading cover.
/// </summary>
public sealed class LevelCompleteScreen
{
    private const float NoDoubleNextLevelDelay = 0.5f;
    private const float DoubleNextLevelDelay = 2f;

    private readonly GameController _gc;

    public LevelCompleteScreen(GameController gc) => _gc = gc;

    /// <summary>Brings the panel up, normally after an interstitial (not when the shape was claimed by an ad).</summary>
    public void Show()
    {
        var gc = _gc;
        gc.currencyText.Text = gc.Rewards.Balance.ToString();
        gc.Flow.GoTo(GameScreen.LevelComplete);
        if (!gc.Unlocking.IsShapeClaimed) AdManager.instance?.ShowInrterstialAd();
    }

    /// <summary>Pays the plain reward (unless paid already) and goes on after an interstitial.</summary>
    public void PayPlain()
    {
        var gc = _gc;
        if (!gc.Rewards.TryPay(gc.GetMyReward())) return;
        gc.currencyText.Text = gc.Rewards.Balance.ToString();
        gc.SetMilkshake();
        AdManager.instance?.ShowInrterstialAd();
        gc.CallLater(nameof(GameController.NextLevel), NoDoubleNextLevelDelay);
    }

    /// <summary>Pays <paramref name="amountToAdd"/> (unless paid already) and goes on.</summary>
    public void PayDoubled(int amountToAdd)
    {
        var gc = _gc;
        if (!gc.Rewards.TryPay(amountToAdd)) return;
        gc.currencyText.Text = gc.Rewards.Balance.ToString();
        gc.SetMilkshake();
        gc.CallLater(nameof(GameController.NextLevel), DoubleNextLevelDelay);
    }

    /// <summary>The loading cover for <see cref="GameController.loadingTime"/>; the pre-race screen under it.</summary>
    public IEnumerator<Wait> Loading()
    {
        var gc = _gc;
        gc.Flow.GoTo(GameScreen.Loading);
        yield return Wait.GameSeconds(gc.loadingTime);
        if (gc.Flow.Screen == GameScreen.Loading) gc.Flow.GoTo(GameScreen.PreRace);
    }
}

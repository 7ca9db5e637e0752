using MilkshakeRally.Game.Flow;
using MilkshakeRally.Platform.Routines;

namespace MilkshakeRally.Game.Screens;

/// <summary>
/// The pre-race screen's behaviour: the start line and the upgrade panel. Entering it from a race (or its
/// shuffle) holds the racers and puts them back on the start line; from the loading cover the level was set
/// up under the cover already.
/// </summary>
public sealed class PreRaceScreen
{
    /// <summary>From this many completed levels on the upgrade panel appears.</summary>
    public const int UpgradesFromLevelNo = 2;

    /// <summary>Pause between showing the upgrade panel and filling its first card.</summary>
    private const float FirstCardDelaySeconds = 1f;

    /// <summary>Pause between filling one card and the next.</summary>
    private const float NextCardDelaySeconds = 0.5f;

    /// <summary>Cards on the upgrade panel that <see cref="ShowUpgrades"/> fills.</summary>
    private const int UpgradeCardsShown = 3;

    private readonly GameController _gc;
    private Func<Shape, bool>? _isOnUpgradeCard;

    public PreRaceScreen(GameController gc) => _gc = gc;

    /// <summary>The screen is entered, coming from <paramref name="from"/>.</summary>
    public void Entered(GameScreen from)
    {
        if (from is not (GameScreen.Shuffle or GameScreen.Race)) return;
        _gc.Race.Hold();
        ResetStartLine();
    }

    /// <summary>The upgrade panel from the third level, the racers on their start points, the shape bar's
    /// markers cleared, the level label, the bars at 0 and nobody over the line.</summary>
    public void ResetStartLine()
    {
        var gc = _gc;
        if (gc.levelNo >= UpgradesFromLevelNo)
        {
            gc.Upgrades.SetActive(true);
            ShowUpgrades();
        }

        gc.Race.ToStartPoints(gc.playerStartPoint.Position,
            [gc.yellowStartPoint.Position, gc.greenStartPoint.Position, gc.redStartPoint.Position]);

        foreach (var button in gc.SwitchShapesButtons) button.ResetSelected();

        gc.levelText.Text = "Level " + (gc.levelNo + 1);
        gc.playerDistanceSlider.Value = 0;
        gc.yellowDistanceSlider.Value = 0;
        gc.greenDistanceSlider.Value = 0;
        gc.redDistanceSlider.Value = 0;
        gc.Race.ClearStandings();
    }

    /// <summary>Reads every shape's level and fills the cards with the three least-upgraded shapes, one by one.</summary>
    public void ShowUpgrades()
    {
        var lowestLevels = _gc.Upgrading.ReadLowest(UpgradeCardsShown);
        foreach (var card in _gc.upgradeButtons) card.MarkUnfilled();
        _gc.StartRoutine(_gc.ShowUpgradeValues(lowestLevels));
    }

    /// <summary>Fills card i with entry i of <paramref name="lowestLevels"/>: the first after 1 s, then one every 0.5 s.</summary>
    public IEnumerator<Wait> FillCards(List<KeyValuePair<Shape, int>> lowestLevels)
    {
        yield return Wait.GameSeconds(FirstCardDelaySeconds);
        for (int i = 0; i < lowestLevels.Count; i++)
        {
            _gc.upgradeButtons[i].SetShape(lowestLevels[i].Key);
            yield return Wait.GameSeconds(NextCardDelaySeconds);
        }
    }

    /// <summary>The shape a card takes after <paramref name="updateShape"/> was upgraded: the least-upgraded shape
    /// that no card shows (the first in <see cref="UpgradeOrder.Order"/> among equals), or Car when every shape is on a card.</summary>
    public Shape NextMinimum(Shape updateShape) => _gc.Upgrading.NextMinimum(updateShape, _isOnUpgradeCard ??= IsOnUpgradeCard);

    private bool IsOnUpgradeCard(Shape s)
    {
        foreach (var card in _gc.upgradeButtons)
            if (card.shape == s) return true;
        return false;
    }

    /// <summary>Refreshes every card after a purchase: balance, prices, which control shows, stars.</summary>
    public void RefreshCards()
    {
        foreach (var card in _gc.upgradeButtons) card.SetLevelStats();
    }
}

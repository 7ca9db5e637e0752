using MilkshakeRally.Game.Flow;

namespace MilkshakeRally.Game.Screens;

/// <summary>
/// The rate-us popup: offered by chance after a level, it opens the store page on "Rate us". With no browser to
/// open the page the player is told, the popup stays and the offer stands; "Later" closes it.
/// </summary>
public sealed class RateUsScreen
{
    /// <summary>Shown on the popup when no browser could be started for the store page.</summary>
    public const string PageNotOpenedText = "Could not open the page";

    private readonly GameController _gc;

    public RateUsScreen(GameController gc) => _gc = gc;

    /// <summary>Brings the popup up when the offer's draw says so.</summary>
    public void Offer(int probability)
    {
        if (_gc.RateUsChance.Draw(probability)) _gc.Flow.Push(GameScreen.RateUsPopup);
    }

    /// <summary>"Rate us": the page first, and the offer is followed only when it opened.</summary>
    public void Follow()
    {
        var gc = _gc;
        if (!gc.App.OpenWebAddress(gc.StoreListingAddress))
        {
            if (gc.rateUsProblem is not null)
            {
                gc.rateUsProblem.Text = PageNotOpenedText;
                gc.rateUsProblem.Object.SetActive(true);
            }
            return;
        }
        gc.RateUsChance.MarkFollowed();
        Close();
    }

    /// <summary>"Later", or the page opened: the popup goes, its notice with it.</summary>
    public void Close()
    {
        _gc.rateUsProblem?.Object.SetActive(false);
        _gc.Flow.Pop(GameScreen.RateUsPopup);
    }
}

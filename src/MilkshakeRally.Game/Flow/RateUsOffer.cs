using MilkshakeRally.Game.Progression;
using MilkshakeRally.Platform.Services;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// Whether to ask for a rating: never again once the player has followed the link (kept in the store), else by
/// chance. <see cref="GameController"/> shows the popup and opens the address.
/// </summary>
public sealed class RateUsOffer
{
    private readonly Progress _progress;
    private readonly RandomSource _random;
    private bool hasRateUsShown;

    public RateUsOffer(Progress progress, RandomSource random)
    {
        _progress = progress;
        _random = random;
    }

    /// <summary>The player has followed the rate-us link, in this or an earlier launch.</summary>
    public bool HasBeenFollowed => hasRateUsShown;

    /// <summary>Reads from the store whether the link was followed.</summary>
    public void Load() => hasRateUsShown = _progress.RateUsFollowed;

    /// <summary>True with a chance of <paramref name="probability"/> percent, unless the link was followed.</summary>
    public bool Draw(int probability) => !hasRateUsShown && _random.Range(0, 100) < probability;

    /// <summary>The player follows the link: the offer never comes again.</summary>
    public void MarkFollowed()
    {
        hasRateUsShown = true;
        _progress.MarkRateUsFollowed();
    }

    /// <summary>The store listing of the app <paramref name="packageId"/> on <paramref name="storeHost"/>.</summary>
    public static string ListingAddress(string storeHost, string packageId) =>
        $"https://{storeHost}/store/apps/details?id={Uri.EscapeDataString(packageId)}";
}

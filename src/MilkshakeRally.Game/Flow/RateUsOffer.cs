using MilkshakeRally.Platform.Services;
using MilkshakeRally.Platform.Storage;

namespace MilkshakeRally.Game.Flow;

/// <summary>
/// Whether to ask for a rating: never again once the player has followed the link (kept in the store), else by
/// chance. <see cref="GameController"/> shows the popup and opens the address.
/// </summary>
public sealed class RateUsOffer
{
    private readonly KeyValueStore _store;
    private readonly RandomSource _random;
    private bool hasRateUsShown;

    public RateUsOffer(KeyValueStore store, RandomSource random)
    {
        _store = store;
        _random = random;
    }

    /// <summary>The player has followed the rate-us link, in this or an earlier launch.</summary>
    public bool HasBeenFollowed => hasRateUsShown;

    /// <summary>Reads from the store whether the link was followed.</summary>
    public void Load() => hasRateUsShown = _store.ReadInt(ProgressKeys.RateUsShown, 0) == 1;

    /// <summary>True with a chance of <paramref name="probability"/> percent, unless the link was followed.</summary>
    public bool Draw(int probability) => !hasRateUsShown && _random.Range(0, 100) < probability;

    /// <summary>The player follows the link: the offer never comes again.</summary>
    public void MarkFollowed()
    {
        hasRateUsShown = true;
        _store.WriteInt(ProgressKeys.RateUsShown, 1);
    }

    /// <summary>The store listing of the app <paramref name="packageId"/> on <paramref name="storeHost"/>.</summary>
    public static string ListingAddress(string storeHost, string packageId) =>
        $"https://{storeHost}/store/apps/details?id={Uri.EscapeDataString(packageId)}";
}

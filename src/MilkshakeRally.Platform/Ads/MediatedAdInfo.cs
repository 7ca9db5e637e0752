namespace MilkshakeRally.Platform.Ads;

/// <summary>The description of a mediated ad that comes with its notices.</summary>
public sealed class MediatedAdInfo
{
    internal MediatedAdInfo(string adUnitId, string networkName, double revenue, string? placement)
    {
        AdUnitId = adUnitId;
        NetworkName = networkName;
        Revenue = revenue;
        Placement = placement;
    }

    public string AdUnitId { get; }

    /// <summary>The simulated network that filled the ad ("" when none did).</summary>
    public string NetworkName { get; }

    /// <summary>What an impression of this ad earns, in US dollars.</summary>
    public double Revenue { get; }

    public string? Placement { get; }

    public override string ToString() => $"{AdUnitId} from {(NetworkName.Length == 0 ? "no network" : NetworkName)}";
}

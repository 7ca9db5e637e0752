namespace MilkshakeRally.Platform.Ads;

/// <summary>The description of a mediated ad that comes with its notices.</summary>
public sealed class MediatedAdDescription
{
    internal MediatedAdDescription(string adUnitId, string network, double revenueUsd, string? placement)
    {
        AdUnitId = adUnitId;
        Network = network;
        RevenueUsd = revenueUsd;
        Placement = placement;
    }

    public string AdUnitId { get; }

    /// <summary>The simulated network that filled the ad ("" when none did).</summary>
    public string Network { get; }

    /// <summary>What an impression of this ad earns, in US dollars.</summary>
    public double RevenueUsd { get; }

    public string? Placement { get; }

    public override string ToString() => $"{AdUnitId} from {(Network.Length == 0 ? "no network" : Network)}";
}

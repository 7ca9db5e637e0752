namespace MilkshakeRally.Platform.Ads;

/// <summary>How one network adapter of the direct ad SDK came out of the start.</summary>
public sealed class AdapterStatus
{
    internal AdapterStatus(AdapterState state, string description, int latencyMilliseconds)
    {
        State = state;
        Description = description;
        LatencyMilliseconds = latencyMilliseconds;
    }

    public AdapterState State { get; }

    /// <summary>A short text from the adapter: "Ready", or why it is not.</summary>
    public string Description { get; }

    /// <summary>How long the adapter took to start.</summary>
    public int LatencyMilliseconds { get; }
}

namespace MilkshakeRally.Platform.Ads;

/// <summary>What the direct ad SDK hands its start-completion callback: the status of every adapter.</summary>
public sealed class SdkStartStatus
{
    internal SdkStartStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters) => Adapters = adapters;

    /// <summary>Adapter name → status, in the SDK's order.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> Adapters { get; }
}

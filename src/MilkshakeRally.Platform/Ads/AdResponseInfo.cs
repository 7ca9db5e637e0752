namespace MilkshakeRally.Platform.Ads;

/// <summary>Where a loaded ad came from; only its text form is read.</summary>
public sealed class AdResponseInfo
{
    internal AdResponseInfo(string responseId, string networkName)
    {
        ResponseId = responseId;
        NetworkName = networkName;
    }

    public string ResponseId { get; }

    /// <summary>The simulated network that filled the request.</summary>
    public string NetworkName { get; }

    public override string ToString() => $"ResponseId: {ResponseId}, Network: {NetworkName}";
}

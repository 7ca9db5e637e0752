namespace MilkshakeRally.Platform.Ads;

/// <summary>Whether one network adapter of the direct ad SDK started.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}
